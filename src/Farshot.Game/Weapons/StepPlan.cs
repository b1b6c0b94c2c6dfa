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
    /// <summary>Does one planned step whose time has come.</summary>
    void RunStep(int step);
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

    /// <summary>Steps a weapon can have planned at once without the plan growing: a shot's, a reload's and a throw's.</summary>
    public const int Room = 8;

    Entry[]? _items;
    int _count, _clears;

    /// <summary>A plan with its room made now, when the weapon is built, not at its first shot.</summary>
    public StepPlan(int room) => _items = new Entry[room];

    public readonly int Count => _count;

    public void Plan(IPlannedSteps owner, int step, float seconds)
    {
        var b = owner.Owner;
        _items ??= new Entry[Room];
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = new Entry { Step = step, At = b.Time.GameTimeAsDouble + seconds, Frame = b.Time.FrameCount + 1 };
        ShotClock.For(b.World).Wait(owner);
    }

    public void Clear() { _count = 0; _clears++; }

    /// <summary>
    /// Hands each due step, in order, to the weapon; steps planned meanwhile wait for a later frame.
    /// Returns whether any step is left.
    /// </summary>
    public bool RunDue(IPlannedSteps owner)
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
            owner.RunStep(e.Step);
            // a step that put the weapon away forgot the rest; whatever was planned after that stands
            if (_clears != clears) return _count > 0;
        }
        for (int i = n; i < _count; i++) _items[kept++] = _items[i];
        _count = kept;
        return kept > 0;
    }
}
