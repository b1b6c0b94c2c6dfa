namespace Farshot.Engine;

/// <summary>
/// Runs an animation state machine on its object: parameters set by gameplay code pick transitions between
/// states, each state plays its clip, and a transition blends the two clips over its duration. A trigger stays
/// set until a transition that tests it runs; a trigger that asks for the state already playing is spent
/// without restarting it.
/// </summary>
public sealed class Animator : Component, IAnimationPlayer
{
    AnimatorController? _controller;
    float[] _values = [];
    float[] _velocity = [];
    int _current = -1, _next = -1;
    float _currentTime, _nextTime, _transitionTime, _transitionDuration;
    PoseMixer? _mixer;
    Dictionary<int, int[]> _bindings = new();
    bool _registered;
    HashSet<string>? _warned;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Reset();
        }
    }

    /// <summary>Playback speed of the whole machine.</summary>
    public float Speed { get; set; } = 1f;

    public bool IsInTransition => _next >= 0;
    public string? CurrentStateName => _controller != null && _current >= 0 ? _controller.States[_current].Name : null;
    public string? NextStateName => _controller != null && _next >= 0 ? _controller.States[_next].Name : null;
    /// <summary>Time in the current state over its clip's length (grows past 1 in a looping state).</summary>
    public float NormalizedTime => _controller != null && _current >= 0 ? _currentTime / _controller.States[_current].Clip.Length : 0f;
    /// <summary>0 at the start of a transition, 1 at its end.</summary>
    public float TransitionProgress => _next >= 0 && _transitionDuration > 0f ? Math.Min(1f, _transitionTime / _transitionDuration) : 0f;

    public bool IsInState(string name) => CurrentStateName == name;

    void Reset()
    {
        _bindings.Clear();
        _mixer = null;
        _next = -1;
        _currentTime = _nextTime = _transitionTime = 0f;
        if (_controller == null) { _values = []; _velocity = []; _current = -1; return; }
        _controller.Compile();
        _values = new float[_controller.Parameters.Count];
        _velocity = new float[_values.Length];
        for (int i = 0; i < _values.Length; i++) _values[i] = _controller.Parameters[i].DefaultValue;
        _current = _controller.DefaultState?.Index ?? -1;
    }

    // ---- parameters ----

    int Index(string name, AnimatorParameterType type)
    {
        int i = _controller?.ParameterIndex(name) ?? -1;
        if (i >= 0 && _controller!.Parameters[i].Type == type) return i;
        _warned ??= new();
        if (_warned.Add(name) && _gameObject != null)
            World.Log.Warning(i < 0 ? $"Parameter '{name}' does not exist. (animator on {Name})" : $"Parameter '{name}' is not a {type}. (animator on {Name})");
        return -1;
    }

    public void SetFloat(string name, float value) { int i = Index(name, AnimatorParameterType.Float); if (i >= 0) { _values[i] = value; _velocity[i] = 0f; } }

    /// <summary>Moves the parameter towards <paramref name="value"/> like a critically damped spring that takes about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Index(name, AnimatorParameterType.Float);
        if (i < 0) return;
        if (dampTime <= 0f) { _values[i] = value; _velocity[i] = 0f; return; }
        _values[i] = Mathf.SmoothDamp(_values[i], value, ref _velocity[i], dampTime, deltaTime);
    }

    public float GetFloat(string name) { int i = Index(name, AnimatorParameterType.Float); return i >= 0 ? _values[i] : 0f; }
    public void SetInteger(string name, int value) { int i = Index(name, AnimatorParameterType.Int); if (i >= 0) _values[i] = value; }
    public int GetInteger(string name) { int i = Index(name, AnimatorParameterType.Int); return i >= 0 ? (int)_values[i] : 0; }
    public void SetBool(string name, bool value) { int i = Index(name, AnimatorParameterType.Bool); if (i >= 0) _values[i] = value ? 1f : 0f; }
    public bool GetBool(string name) { int i = Index(name, AnimatorParameterType.Bool); return i >= 0 && _values[i] != 0f; }
    public void SetTrigger(string name) { int i = Index(name, AnimatorParameterType.Trigger); if (i >= 0) { _values[i] = 1f; EnsureRegistered(); } }
    public void ResetTrigger(string name) { int i = Index(name, AnimatorParameterType.Trigger); if (i >= 0) _values[i] = 0f; }
    /// <summary>Whether the trigger is set and not yet spent.</summary>
    public bool IsTriggerSet(string name) { int i = Index(name, AnimatorParameterType.Trigger); return i >= 0 && _values[i] != 0f; }

    /// <summary>Jumps straight to a state, without a blend.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = _controller?.State(stateName);
        if (s == null) { _gameObject?.World.Log.Warning($"Animator on {Name}: no state {stateName}"); return; }
        _current = s.Index;
        _next = -1;
        _currentTime = normalizedTime * s.Clip.Length;
    }

    // ---- lifetime ----

    void EnsureRegistered()
    {
        if (_registered || _gameObject == null || !IsActiveAndEnabled) return;
        AnimationSystem.For(World).Add(this);
        _registered = true;
    }

    protected internal override void OnEnable() => EnsureRegistered();

    protected internal override void OnDisable()
    {
        if (_registered) { AnimationSystem.For(World).Remove(this); _registered = false; }
    }

    protected internal override void OnCloned(Component source)
    {
        var src = (Animator)source;
        _values = (float[])src._values.Clone();
        _velocity = new float[_values.Length];
        _current = src._current; _next = -1;
        _currentTime = _nextTime = _transitionTime = 0f;
        _mixer = null;
        _bindings = new();
        _registered = false;
        _warned = null;
    }

    // ---- the step ----

    void IAnimationPlayer.Tick(float dt)
    {
        var c = _controller;
        if (c == null || _current < 0 || _gameObject == null || IsDestroyed) return;
        dt *= Speed;
        ChooseTransition(c);
        var cur = c.States[_current];
        float prev = _currentTime;
        _currentTime += dt * StateSpeed(cur);
        Animation.FireEvents(GameObject, cur.Clip, Wrap(cur.Clip), prev, _currentTime);
        if (IsDestroyed || _controller != c) return;
        if (_next >= 0)
        {
            var nx = c.States[_next];
            prev = _nextTime;
            _nextTime += dt * StateSpeed(nx);
            Animation.FireEvents(GameObject, nx.Clip, Wrap(nx.Clip), prev, _nextTime);
            if (IsDestroyed || _controller != c) return;
            _transitionTime += dt;
            if (_transitionTime >= _transitionDuration)
            {
                _current = _next; _currentTime = _nextTime; _next = -1;
            }
        }
        Evaluate(c);
    }

    float StateSpeed(AnimatorState s) => s.SpeedParameterIndex >= 0 ? s.Speed * _values[s.SpeedParameterIndex] : s.Speed;

    // a non-looping state holds its last frame
    static WrapMode Wrap(AnimationClip clip) => clip.IsLooping ? clip.WrapMode : WrapMode.ClampForever;

    void ChooseTransition(AnimatorController c)
    {
        // any-state transitions may cut into a running blend; a state's own wait for the blend to end
        bool final = c.States[_next >= 0 ? _next : _current].Final;
        if (!final)
        foreach (var t in c._anyState)
        {
            int target = _next >= 0 ? _next : _current;
            if (!Passes(t, t.To.Index == _current && _next < 0 ? _currentTime : 0f, c)) continue;
            if (t.To.Index == target && !t.CanTransitionToSelf)
            {
                Consume(t);
                continue;
            }
            Start(t);
            return;
        }
        if (_next >= 0) return;
        foreach (var t in c._fromState[_current])
        {
            if (!Passes(t, _currentTime, c)) continue;
            Start(t);
            return;
        }
    }

    bool Passes(AnimatorTransition t, float stateTime, AnimatorController c)
    {
        if (t.HasExitTime && t.From != null && stateTime / t.From.Clip.Length < t.ExitTime) return false;
        if (t._conditions.Count == 0 && !t.HasExitTime) return false;
        foreach (var cond in t._conditions)
        {
            float v = _values[cond.Parameter];
            bool ok = cond.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cond.Threshold,
                AnimatorConditionMode.Less => v < cond.Threshold,
                AnimatorConditionMode.Equals => v == cond.Threshold,
                _ => v != cond.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Consume(AnimatorTransition t)
    {
        var ps = _controller!.Parameters;
        foreach (var cond in t._conditions)
            if (ps[cond.Parameter].Type == AnimatorParameterType.Trigger) _values[cond.Parameter] = 0f;
    }

    void Start(AnimatorTransition t)
    {
        Consume(t);
        if (_next >= 0) { _current = _next; _currentTime = _nextTime; }
        if (t.Duration <= 0f)
        {
            _current = t.To.Index; _currentTime = 0f; _next = -1;
            return;
        }
        _next = t.To.Index;
        _nextTime = 0f;
        _transitionTime = 0f;
        _transitionDuration = t.Duration;
    }

    /// <summary>
    /// Binds every state's clip to the parts below now, taking their present pose as the rest pose, as the first
    /// evaluation would, and looks up the receivers of their events: for a character made at load and first shown
    /// mid-fight.
    /// </summary>
    public void Prepare()
    {
        if (_controller == null) return;
        if (_mixer == null) Bind(_controller);
        if (_gameObject != null)
            for (int i = 0; i < _controller.States.Count; i++) Animation.PrepareEvents(_gameObject, _controller.States[i].Clip);
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_mixer))]
    void Bind(AnimatorController c)
    {
        // every state's clip is bound at once, so a state first entered late in play allocates nothing then
        _mixer = new PoseMixer(Transform);
        _bindings.EnsureCapacity(c.States.Count);
        for (int i = 0; i < c.States.Count; i++) _bindings[c.States[i].Index] = _mixer.Bind(c.States[i].Clip);
    }

    void Evaluate(AnimatorController c)
    {
        if (_mixer == null) Bind(c);
        _mixer.Begin();
        float w = _next >= 0 ? TransitionProgress : 0f;
        Add(c.States[_current], _currentTime, 1f - w);
        if (_next >= 0) Add(c.States[_next], _nextTime, w);
        _mixer.Apply();
    }

    void Add(AnimatorState s, float time, float weight)
    {
        if (!_bindings.TryGetValue(s.Index, out var b)) { b = _mixer!.Bind(s.Clip); _bindings[s.Index] = b; }
        _mixer!.Add(s.Clip, b, Animation.WrapTime(time, s.Clip.Length, Wrap(s.Clip)), weight);
    }
}
