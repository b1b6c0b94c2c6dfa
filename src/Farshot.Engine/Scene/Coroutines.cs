/*
 * Runs timed sequences and delayed method calls for behaviours. Start takes the first step at
 * once; Advance then turns each yielded value into a wait kind with its data, and Ready tests that
 * wait in later frame passes. End-of-frame and physics waits are left to RunKind. Stopping or
 * cancelling only sets a flag, so it can happen while a pass is walking the lists, and finished
 * entries are removed afterwards by Compact and RunInvokes.
 */
using System.Collections;

namespace Farshot.Engine;

/// <summary>Wait this many game seconds (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) { public float Seconds { get; } = seconds; }
/// <summary>Wait this many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) { public float Seconds { get; } = seconds; }
/// <summary>Resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame { public static readonly WaitForEndOfFrame Instance = new(); }
/// <summary>Resume after the next physics step.</summary>
public sealed class WaitForFixedUpdate { public static readonly WaitForFixedUpdate Instance = new(); }
/// <summary>
/// The condition is first tested in the frame after the yield, then once per frame pass. If it
/// throws, the sequence ends.
/// </summary>
public sealed class WaitUntil(Func<bool> condition) { public Func<bool> Condition { get; } = condition; }
public sealed class WaitWhile(Func<bool> condition) { public Func<bool> Condition { get; } = condition; }

/// <summary>A running timed sequence. Yield it from another sequence to wait for its end.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// EndOfFrame and Fixed are resumed by RunKind; the other kinds are polled by RunFramePass
    /// through Ready.
    /// </summary>
    internal enum Wait { NextFrame, GameTime, RealTime, EndOfFrame, Fixed, Until, While, Routine, Load }

    internal Behaviour Owner = null!;
    internal IEnumerator Routine = null!;
    internal string? MethodName;
    internal Wait Kind;
    /// <summary>
    /// Measured on the game clock for GameTime and on the unscaled clock for RealTime.
    /// </summary>
    internal double ResumeAt;
    /// <summary>
    /// Earliest frame in which a frame-based or timed wait may end; the Routine, Load, EndOfFrame
    /// and Fixed kinds don't use it.
    /// </summary>
    internal int ResumeFrame;
    internal Func<bool>? Condition;
    internal Coroutine? Child;
    internal SceneLoad? Load;
    /// <summary>
    /// Set when the sequence runs out, is stopped, throws or was refused at the start. Waiting
    /// sequences look at nothing else, so each of these ends their wait.
    /// </summary>
    public bool IsDone { get; internal set; }
}

internal sealed class CoroutineRunner
{
    readonly World _world;
    readonly List<Coroutine> _running = new();
    readonly List<InvokeEntry> _invokes = new();
    /// <summary>
    /// Set by Finish, so Compact does no work when nothing has ended.
    /// </summary>
    bool _dirty;

    sealed class InvokeEntry
    {
        public Behaviour Owner = null!;
        public string Method = "";
        public double Due;
        /// <summary>
        /// Seconds between calls; 0 or less means the call runs once.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    public CoroutineRunner(World world) => _world = world;

    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine, string? methodName)
    {
        var co = new Coroutine { Owner = owner, Routine = routine, MethodName = methodName };
        if (!owner.GameObject.ActiveInHierarchy)
        {
            _world.Log.Error($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            // The refused sequence is returned already done rather than as null, so a sequence
            // that yields it isn't held up for good.
            co.IsDone = true;
            return co;
        }
        // Counted and listed before the first step, because that step may already finish the
        // sequence or stop it through its owner, and both need the entry in place.
        owner.RunningCoroutines++;
        _running.Add(co);
        // the first step runs at once, as callers expect
        Advance(co);
        return co;
    }

    /// <summary>
    /// Safe to repeat: the early return keeps the owner's count from being lowered twice. The entry
    /// stays in _running, since a pass may be indexing the list.
    /// </summary>
    void Finish(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        co.Owner.RunningCoroutines--;
        _dirty = true;
    }

    void Advance(Coroutine co)
    {
        bool more;
        try
        {
            more = co.Routine.MoveNext();
        }
        catch (Exception e)
        {
            // An exception ends this sequence only; the pass goes on with the others.
            _world.Log.Error($"exception in timed sequence of {co.Owner}: {e}");
            Finish(co);
            return;
        }
        if (co.IsDone) return; // stopped from inside itself
        if (!more) { Finish(co); return; }
        var clock = _world.Time;
        switch (co.Routine.Current)
        {
            case null:
                co.Kind = Coroutine.Wait.NextFrame; co.ResumeFrame = clock.FrameCount + 1; break;
            case WaitForSeconds w:
                // Yielding 0.5 seconds in frame 100 at game time 5.0 resumes in the first pass
                // with frame 101 or later and game time 5.5 or later.
                co.Kind = Coroutine.Wait.GameTime; co.ResumeAt = clock.GameTimeAsDouble + w.Seconds; co.ResumeFrame = clock.FrameCount + 1; break;
            case WaitForSecondsRealtime r:
                co.Kind = Coroutine.Wait.RealTime; co.ResumeAt = clock.UnscaledTimeAsDouble + r.Seconds; co.ResumeFrame = clock.FrameCount + 1; break;
            case WaitForEndOfFrame:
                co.Kind = Coroutine.Wait.EndOfFrame; break;
            case WaitForFixedUpdate:
                co.Kind = Coroutine.Wait.Fixed; break;
            case WaitUntil u:
                co.Kind = Coroutine.Wait.Until; co.Condition = u.Condition; co.ResumeFrame = clock.FrameCount + 1; break;
            case WaitWhile ww:
                co.Kind = Coroutine.Wait.While; co.Condition = ww.Condition; co.ResumeFrame = clock.FrameCount + 1; break;
            case Coroutine other:
                // No resume frame is set, so if the awaited sequence stands earlier in the list
                // and ends in this pass, the waiting one can go on in the same pass.
                co.Kind = Coroutine.Wait.Routine; co.Child = other; break;
            case IEnumerator nested:
                // A plain enumerator becomes a sequence of its own under the same owner, and its
                // first step runs here. It has no method name, so stopping by name doesn't match
                // it.
                co.Kind = Coroutine.Wait.Routine; co.Child = Start(co.Owner, nested, null); break;
            case SceneLoad load:
                co.Kind = Coroutine.Wait.Load; co.Load = load; break;
            default:
                // Any other value, such as a yielded number, waits one frame just as null does.
                co.Kind = Coroutine.Wait.NextFrame; co.ResumeFrame = clock.FrameCount + 1; break;
        }
    }

    bool Ready(Coroutine co)
    {
        var clock = _world.Time;
        switch (co.Kind)
        {
            case Coroutine.Wait.NextFrame: return clock.FrameCount >= co.ResumeFrame;
            // any wait, even of 0 seconds, lasts into the next frame at least
            case Coroutine.Wait.GameTime: return clock.FrameCount >= co.ResumeFrame && clock.GameTimeAsDouble >= co.ResumeAt;
            case Coroutine.Wait.RealTime: return clock.FrameCount >= co.ResumeFrame && clock.UnscaledTimeAsDouble >= co.ResumeAt;
            case Coroutine.Wait.Until: return clock.FrameCount >= co.ResumeFrame && Check(co, true);
            case Coroutine.Wait.While: return clock.FrameCount >= co.ResumeFrame && !Check(co, true);
            case Coroutine.Wait.Routine: return co.Child == null || co.Child.IsDone;
            case Coroutine.Wait.Load: return co.Load == null || co.Load.IsDone;
            default: return false;
        }
    }

    /// <summary>
    /// A throwing condition finishes the sequence and, as both callers pass true, returns false.
    /// For While that negates to ready, which is why RunFramePass looks at IsDone again before
    /// advancing.
    /// </summary>
    bool Check(Coroutine co, bool fallback)
    {
        try { return co.Condition!(); }
        catch (Exception e) { _world.Log.Error($"exception in wait condition of {co.Owner}: {e}"); Finish(co); return !fallback; }
    }

    /// <summary>The pass after the frame's updates.</summary>
    public void RunFramePass()
    {
        // The count is fixed up front: sequences started during the pass are appended beyond it
        // and have already taken their first step. Indexing is needed because adding to the list
        // would break a foreach.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            if (co.Kind is Coroutine.Wait.EndOfFrame or Coroutine.Wait.Fixed) continue;
            if (Ready(co) && !co.IsDone) Advance(co);
        }
        // Runs after the sequences, so a call with no delay that one of them has just requested is
        // made in this same pass.
        RunInvokes();
        Compact();
    }

    /// <summary>
    /// Resumes every sequence waiting for this kind, without a readiness test. One that yields the
    /// same kind again waits for the next call, since each index is visited once. Finished entries
    /// stay until Compact.
    /// </summary>
    public void RunKind(Coroutine.Wait kind)
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (!co.IsDone && co.Kind == kind) Advance(co);
        }
    }

    public void Compact()
    {
        if (!_dirty) return;
        // Moves the unfinished entries forward in their order, then cuts the tail: with A,
        // finished B and C, w ends at 2 and one entry is removed. It shifts indexes, so it must
        // not run inside a pass.
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
            if (!_running[r].IsDone) _running[w++] = _running[r];
        _running.RemoveRange(w, _running.Count - w);
        _dirty = false;
    }

    public void Stop(Coroutine co) => Finish(co);

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        // Finish changes no list, so calling it within the foreach is allowed.
        foreach (var co in _running) if (co.Owner == owner && co.Routine == routine) Finish(co);
    }

    public void Stop(Behaviour owner, string method)
    {
        foreach (var co in _running) if (co.Owner == owner && co.MethodName == method) Finish(co);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.RunningCoroutines == 0) return;
        foreach (var co in _running) if (co.Owner == owner) Finish(co);
    }

    public void Invoke(Behaviour owner, string method, float delay, float repeat)
    {
        // The name is checked now, so a wrong one is reported at the request and not when the
        // delay has passed.
        if (!Messages.HasNoArgMethod(owner.GetType(), method))
        {
            _world.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{method} couldn't be called.");
            return;
        }
        _invokes.Add(new InvokeEntry { Owner = owner, Method = method, Due = _world.Time.GameTimeAsDouble + delay, Repeat = repeat });
    }

    public void CancelInvoke(Behaviour owner, string? method)
    {
        // Only marks the entries, so an invoked method may cancel calls while RunInvokes is
        // looping; they are removed there.
        foreach (var e in _invokes) if (e.Owner == owner && (method == null || e.Method == method)) e.Cancelled = true;
    }

    public bool IsInvoking(Behaviour owner, string? method)
    {
        foreach (var e in _invokes) if (!e.Cancelled && e.Owner == owner && (method == null || e.Method == method)) return true;
        return false;
    }

    void RunInvokes()
    {
        if (_invokes.Count == 0) return;
        double now = _world.Time.GameTimeAsDouble;
        int n = _invokes.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var e = _invokes[i];
            if (e.Cancelled) { any = true; continue; }
            if (e.Owner.IsDestroyed) { e.Cancelled = true; any = true; continue; }
            if (now < e.Due) continue;
            // Settled before the call, so the method can cancel its own repeat. The next time
            // counts from Due, not from now, so the rhythm doesn't drift. Each entry runs at most
            // once per pass: with Due 2.0, repeat 0.5 and now 3.2, Due becomes 2.5 and the missed
            // calls follow in later frames.
            if (e.Repeat > 0f) e.Due += e.Repeat; else { e.Cancelled = true; any = true; }
            Messages.InvokeNoArg(e.Owner, e.Method);
        }
        if (any) _invokes.RemoveAll(static e => e.Cancelled);
    }

    /// <summary>Timed sequences and delayed calls end with their object's activation.</summary>
    public void OwnerDeactivated(Behaviour owner)
    {
        StopAll(owner);
        CancelInvoke(owner, null);
    }
}
