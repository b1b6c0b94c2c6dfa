using Farshot.Engine;

namespace Farshot.Game.Weapons;

/// <summary>A weapon whose later steps (a flash going out, a reload's halves, a blade landing) the shot clock runs.</summary>
public interface IPlannedSteps
{
    /// <summary>Runs the steps whose time has come; false once none is left.</summary>
    bool RunDueSteps();
    /// <summary>Whether the shot clock has it on its list.</summary>
    bool WaitListed { get; set; }
    /// <summary>The weapon itself, for whether it is still there and in which scene.</summary>
    Behaviour Owner { get; }
}

/// <summary>
/// Steps a weapon planned for later, in the order planned, each due once the game clock reaches its time and never in
/// the frame that planned it: what a timed wait would do, kept in the weapon's own fields so nothing is made per step.
/// </summary>
public struct StepPlan
{
    struct Entry
    {
        public int Step;
        public double At;
        public int Frame;
    }

    Entry[]? _items;
    int _count, _clears;

    public readonly int Count => _count;

    public void Plan(IPlannedSteps owner, int step, float seconds)
    {
        var b = owner.Owner;
        _items ??= new Entry[8];
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = new Entry { Step = step, At = b.Time.GameTimeAsDouble + seconds, Frame = b.Time.FrameCount + 1 };
        ShotClock.For(b.World).Wait(owner);
    }

    public void Clear() { _count = 0; _clears++; }

    /// <summary>
    /// Hands each due step, in order, to <paramref name="run"/>; steps planned meanwhile wait for a later frame.
    /// Returns whether any step is left.
    /// </summary>
    public bool RunDue<T>(T owner, Action<T, int> run) where T : class, IPlannedSteps
    {
        if (_count == 0 || _items == null) return false;
        var clock = owner.Owner.Time;
        double now = clock.GameTimeAsDouble;
        int frame = clock.FrameCount;
        int kept = 0, n = _count, clears = _clears;
        for (int i = 0; i < n; i++)
        {
            var e = _items[i];
            if (frame < e.Frame || now < e.At) { _items[kept++] = e; continue; }
            run(owner, e.Step);
            // a step that put the weapon away forgot the rest; whatever was planned after that stands
            if (_clears != clears) return _count > 0;
        }
        for (int i = n; i < _count; i++) _items[kept++] = _items[i];
        _count = kept;
        return kept > 0;
    }
}
