/*
 * Holds the description of an animation state machine, built in code and then flattened into
 * arrays for reading at run time. Parameters are declared first, then states, then transitions,
 * since a transition looks up its two states by name when it is added and a condition looks up its
 * parameter by name when it is attached. Both lookups throw ArgumentException for an unknown name,
 * so mistakes surface while building. Compile then sorts the transitions by source state, resolves
 * speed parameters to indices and bakes the clips. It keeps its result until another state or
 * transition is added.
 */
namespace Farshot.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

/// <summary>
/// Parameter is a position in the controller's Parameters list, not a name. The list is only ever
/// appended to, so the number stays valid once taken.
/// </summary>
public sealed record AnimatorCondition(int Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>A state of the machine: it plays one clip at a speed.</summary>
public sealed class AnimatorState
{
    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; set; } = 1f;
    /// <summary>A float parameter that multiplies the speed, or null.</summary>
    public string? SpeedParameter { get; set; }
    /// <summary>No any-state transition leaves a final state (a death pose stays down).</summary>
    public bool Final { get; set; }
    /// <summary>
    /// Position in the owning controller's state list, and so also the row of this state's
    /// transitions in _fromState.
    /// </summary>
    internal int Index;
    /// <summary>
    /// Filled by Compile; -1 means no parameter scales the speed, either because none is named or
    /// because the name is not declared.
    /// </summary>
    internal int SpeedParameterIndex = -1;
    internal AnimatorState(string name, AnimationClip clip) { Name = name; Clip = clip; }
}

/// <summary>A way from one state (or from any state) to another, with conditions, exit time and blend time.</summary>
public sealed class AnimatorTransition
{
    readonly AnimatorController _owner;
    internal readonly List<AnimatorCondition> _conditions = new();
    /// <summary>Null for an any-state transition.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    /// <summary>Blend time in seconds.</summary>
    public float Duration { get; set; }
    public bool HasExitTime { get; set; }
    /// <summary>Normalised time of the source state after which the transition may run.</summary>
    public float ExitTime { get; set; } = 1f;
    /// <summary>For any-state transitions: whether one may restart the state already playing.</summary>
    public bool CanTransitionToSelf { get; set; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    internal AnimatorTransition(AnimatorController owner, AnimatorState? from, AnimatorState to, float duration)
    {
        _owner = owner; From = from; To = to; Duration = duration;
    }

    /// <summary>
    /// Attaches a condition and returns the same transition so that calls can be chained. The
    /// parameter must already be declared, because its name is turned into an index here.
    /// </summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        int p = _owner.ParameterIndex(parameter);
        if (p < 0) throw new ArgumentException($"controller {_owner.Name} has no parameter {parameter}");
        var type = _owner.Parameters[p].Type;
        // Each side asks whether one half is boolean, and a mismatch throws. Greater on a Bool
        // gives false != true and is refused; If on a Trigger gives true != true and passes, as
        // does Equals on a Float.
        if ((mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot) != (type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger))
            throw new ArgumentException($"condition {mode} does not suit the {type} parameter {parameter}");
        _conditions.Add(new AnimatorCondition(p, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrue(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorTransition WhenFalse(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorTransition WhenAbove(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition WhenBelow(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);

    public AnimatorTransition AtExit(float normalizedTime = 1f) { HasExitTime = true; ExitTime = normalizedTime; return this; }
}

/// <summary>
/// The shared description of a state machine: parameters, states and transitions. Every animator that uses it
/// keeps its own parameter values and current state.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> _parameters = new();
    readonly Dictionary<string, int> _parameterIndex = new();
    readonly List<AnimatorState> _states = new();
    readonly List<AnimatorTransition> _transitions = new();
    /// <summary>
    /// One row per state, indexed by AnimatorState.Index; empty until Compile runs. Rows hold the
    /// transition objects themselves, so a condition added later is seen without compiling again.
    /// </summary>
    internal AnimatorTransition[][] _fromState = [];
    internal AnimatorTransition[] _anyState = [];
    bool _compiled;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController(string name) => Name = name;

    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>
    /// Every parameter type shares this path and stores its default as a float, so a Bool arrives
    /// as 1 or 0.
    /// </summary>
    AnimatorController Add(string name, AnimatorParameterType type, float value)
    {
        if (_parameterIndex.ContainsKey(name)) throw new ArgumentException($"controller {Name} already has a parameter {name}");
        // The count is read before the append, so it equals the slot the parameter is about to
        // take: 0 for the first, 1 for the second.
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, type, value));
        return this;
    }

    public AnimatorController AddFloat(string name, float value = 0f) => Add(name, AnimatorParameterType.Float, value);
    public AnimatorController AddInt(string name, int value = 0) => Add(name, AnimatorParameterType.Int, value);
    public AnimatorController AddBool(string name, bool value = false) => Add(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public AnimatorController AddTrigger(string name) => Add(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>Adds a state; the first one added is the default state.</summary>
    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        // Names must be unique because State and the transition methods find a state by name and
        // stop at the first match.
        foreach (var s in _states) if (s.Name == name) throw new ArgumentException($"controller {Name} already has a state {name}");
        var st = new AnimatorState(name, clip) { Speed = speed, Index = _states.Count };
        _states.Add(st);
        // Assigns only while no default is set, so a default chosen by the caller survives later
        // additions.
        DefaultState ??= st;
        _compiled = false;
        return st;
    }

    public AnimatorState? State(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    AnimatorState Need(string name) => State(name) ?? throw new ArgumentException($"controller {Name} has no state {name}");

    public AnimatorTransition AddTransition(string from, string to, float duration = 0.25f)
    {
        var t = new AnimatorTransition(this, Need(from), Need(to), duration);
        _transitions.Add(t);
        _compiled = false;
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to, float duration = 0.25f)
    {
        var t = new AnimatorTransition(this, null, Need(to), duration);
        _transitions.Add(t);
        _compiled = false;
        return t;
    }

    /// <summary>
    /// Does nothing when the arrays are already current, so repeated calls are cheap.
    /// </summary>
    internal void Compile()
    {
        if (_compiled) return;
        var from = new List<AnimatorTransition>[_states.Count];
        for (int i = 0; i < from.Length; i++) from[i] = new();
        var any = new List<AnimatorTransition>();
        // Keeps the order of adding within each group. With states A (0) and B (1), adding A to B,
        // any to A, then B to A gives rows [A to B] and [B to A], and one any-state entry.
        foreach (var t in _transitions)
            if (t.From == null) any.Add(t); else from[t.From.Index].Add(t);
        _fromState = Array.ConvertAll(from, l => l.ToArray());
        _anyState = any.ToArray();
        foreach (var s in _states)
        {
            // Resolved here rather than when the state is set up, so a speed parameter may be
            // declared after the state that names it.
            s.SpeedParameterIndex = s.SpeedParameter == null ? -1 : ParameterIndex(s.SpeedParameter);
            s.Clip.Bake();
        }
        _compiled = true;
    }
}
