namespace Farshot.Engine;

public enum PlayMode { StopSameLayer, StopAll }

public enum QueueMode
{
    /// <summary>Starts once every other clip has stopped.</summary>
    CompleteOthers,
    PlayNow,
}

/// <summary>The playing state of one clip in a legacy animation player.</summary>
public sealed class AnimationState
{
    public AnimationClip Clip { get; }
    public string Name { get; }
    /// <summary>Seconds since the clip started, not wrapped.</summary>
    public float Time { get; set; }
    public float Speed { get; set; } = 1f;
    public float Weight { get; set; }
    public bool Enabled { get; set; }
    public WrapMode WrapMode { get; set; }
    public float Length => Clip.Length;
    public float NormalizedTime { get => Time / Clip.Length; set => Time = value * Clip.Length; }

    internal float TargetWeight, FadeRate;
    internal bool StopWhenFaded;
    internal int[]? Binding;

    internal AnimationState(AnimationClip clip, string name)
    {
        Clip = clip;
        Name = name;
        WrapMode = clip.WrapMode;
    }

    internal AnimationState CopyFor() => new(Clip, Name) { Speed = Speed, WrapMode = WrapMode };

    internal WrapMode EffectiveWrap => WrapMode == WrapMode.Default ? WrapMode.Once : WrapMode;
}

/// <summary>
/// The legacy animation player: clips by name, play, cross-fade, queue, stop, is-playing and lengths. A clip that
/// plays once stops by itself at its end, which is what a gun's fire rate waits for.
/// </summary>
public sealed class Animation : Component, IAnimationPlayer
{
    // a copy makes its own in OnCloned: copying the template's first would only be thrown away
    [NonSerialized] List<AnimationState> _states = new();
    [NonSerialized] List<(AnimationState State, float Fade)> _queue = new();
    PoseMixer? _mixer;
    bool _registered, _startedOnce;

    /// <summary>The clip <see cref="Play()"/> plays and that starts by itself when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip { get; set; }
    public bool PlayAutomatically { get; set; } = true;
    /// <summary>Multiplies the speed of every clip.</summary>
    public float Speed { get; set; } = 1f;
    public int ClipCount => _states.Count;
    public IReadOnlyList<AnimationState> States => _states;

    public AnimationState? this[string name]
    {
        get
        {
            for (int i = 0; i < _states.Count; i++) if (_states[i].Name == name) return _states[i];
            return null;
        }
    }

    public void AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) { _states[i] = new AnimationState(clip, name); return; }
        _states.Add(new AnimationState(clip, name));
        Clip ??= clip;
    }

    public void RemoveClip(string name)
    {
        for (int i = _states.Count - 1; i >= 0; i--) if (_states[i].Name == name) _states.RemoveAt(i);
    }

    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    /// <summary>Length of the named clip in seconds; 0 (and a warning) when there is no such clip.</summary>
    public float ClipLength(string name)
    {
        var s = this[name];
        if (s != null) return s.Length;
        Missing(name, "measured");
        return 0f;
    }

    public bool IsPlaying()
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].Enabled) return true;
        return false;
    }

    public bool IsPlaying(string name)
    {
        var s = this[name];
        return s != null && s.Enabled;
    }

    public bool Play() => Clip != null && Play(Clip.Name);

    public bool Play(PlayMode mode) => Clip != null && Play(Clip.Name, mode);

    /// <summary>Plays the clip at full weight and stops the others; a clip already playing goes on from where it is.</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = this[name];
        if (s == null) { Missing(name, "played"); return false; }
        for (int i = 0; i < _states.Count; i++)
            if (_states[i] != s) StopState(_states[i]);
        if (!s.Enabled) s.Time = 0f;
        s.Enabled = true;
        s.Weight = s.TargetWeight = 1f;
        s.FadeRate = 0f;
        s.StopWhenFaded = false;
        EnsureRegistered();
        return true;
    }

    /// <summary>Fades the clip in and every other clip out over <paramref name="fadeLength"/> seconds.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = this[name];
        if (s == null) { Missing(name, "cross-faded"); return; }
        if (fadeLength <= 0f) { Play(name, mode); return; }
        float rate = 1f / fadeLength;
        for (int i = 0; i < _states.Count; i++)
        {
            var o = _states[i];
            if (o == s || !o.Enabled) continue;
            o.TargetWeight = 0f; o.FadeRate = rate; o.StopWhenFaded = true;
        }
        if (!s.Enabled) { s.Time = 0f; s.Weight = 0f; s.Enabled = true; }
        s.TargetWeight = 1f; s.FadeRate = rate; s.StopWhenFaded = false;
        EnsureRegistered();
    }

    /// <summary>Plays the clip after the ones playing now have ended (or at once with <see cref="QueueMode.PlayNow"/>).</summary>
    public void PlayQueued(string name, QueueMode queue = QueueMode.CompleteOthers) => Queue(name, 0f, queue);

    public void CrossFadeQueued(string name, float fadeLength = 0.3f, QueueMode queue = QueueMode.CompleteOthers) => Queue(name, fadeLength, queue);

    void Queue(string name, float fade, QueueMode queue)
    {
        var s = this[name];
        if (s == null) { Missing(name, "queued"); return; }
        if (queue == QueueMode.PlayNow || !IsPlaying())
        {
            if (fade > 0f) CrossFade(name, fade); else Play(name);
            return;
        }
        _queue.Add((s, fade));
        EnsureRegistered();
    }

    public void Stop()
    {
        for (int i = 0; i < _states.Count; i++) StopState(_states[i]);
        _queue.Clear();
    }

    public void Stop(string name)
    {
        var s = this[name];
        if (s != null) StopState(s);
    }

    public void Rewind(string name) { var s = this[name]; if (s != null) s.Time = 0f; }
    public void Rewind() { foreach (var s in _states) s.Time = 0f; }

    /// <summary>Poses the transforms for the current times without advancing them.</summary>
    public void Sample() => Evaluate();

    static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Weight = s.TargetWeight = 0f;
        s.FadeRate = 0f;
        s.StopWhenFaded = false;
        s.Time = 0f;
    }

    void Missing(string name, string what) =>
        _gameObject?.World.Log.Warning($"The animation state {name} could not be {what} because it couldn't be found! (object {Name})");

    void EnsureRegistered()
    {
        if (_registered || _gameObject == null || !IsActiveAndEnabled) return;
        AnimationSystem.For(World).Add(this);
        _registered = true;
    }

    protected internal override void OnEnable()
    {
        EnsureRegistered();
        if (!_startedOnce)
        {
            _startedOnce = true;
            if (PlayAutomatically && Clip != null && !IsPlaying()) Play(Clip.Name);
            // bound now rather than at the first tick of the frame: a copy made at load (a pooled effect) has
            // its mixer when first shown mid-fight
            BindPlaying();
        }
    }

    /// <summary>
    /// Rents the mixer and binds every clip now, changing no pose, and looks up the receivers of the clips' events:
    /// one first played mid-fight (a gun drawn late, the knife when it is offered) then makes nothing.
    /// </summary>
    public void Prepare()
    {
        if (_gameObject == null || IsDestroyed) return;
        _mixer ??= AnimationSystem.For(World).RentMixer(Transform);
        for (int i = 0; i < _states.Count; i++)
        {
            _states[i].Binding ??= _mixer.Bind(_states[i].Clip);
            PrepareEvents(GameObject, _states[i].Clip);
        }
    }

    /// <summary>
    /// The receivers of the clip's events on <paramref name="go"/>, looked up now: the first event of a kind sent
    /// mid-fight (a grazing deer looking up) looked them up and compiled its call then, some 7 KB.
    /// </summary>
    internal static void PrepareEvents(GameObject go, AnimationClip clip)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // typed as Send types them
            switch (e.Parameter)
            {
                case null: go.PrepareMessage(e.FunctionName); break;
                case float: go.PrepareMessage<float>(e.FunctionName); break;
                case int: go.PrepareMessage<int>(e.FunctionName); break;
                case string: go.PrepareMessage<string>(e.FunctionName); break;
                default: go.PrepareMessage<object>(e.FunctionName); break;
            }
        }
    }

    /// <summary>Rents the mixer and binds the states that play now, as the first evaluation would.</summary>
    void BindPlaying()
    {
        if (_gameObject == null) return;
        bool any = false;
        for (int i = 0; i < _states.Count && !any; i++) any = _states[i].Enabled && _states[i].Weight > 0f;
        if (!any) return;
        _mixer ??= AnimationSystem.For(World).RentMixer(Transform);
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Enabled && s.Weight > 0f) s.Binding ??= _mixer.Bind(s.Clip);
        }
    }

    protected internal override void OnDisable()
    {
        if (_registered) { AnimationSystem.For(World).Remove(this); _registered = false; }
    }

    protected internal override void OnDestroy()
    {
        if (_mixer == null) return;
        // the states' slot arrays belong to the mixer, which goes on to another object
        foreach (var s in _states) s.Binding = null;
        World.GetSystem<AnimationSystem>()?.ReturnMixer(_mixer);
        _mixer = null;
    }

    protected internal override void OnCloned(Component source)
    {
        // clips are shared; playing state is each copy's own
        var src = (Animation)source;
        _states = new List<AnimationState>(src._states.Count);
        foreach (var s in src._states) _states.Add(s.CopyFor());
        _queue = new();
        _mixer = null;
        _registered = false;
        _startedOnce = false;
    }

    void IAnimationPlayer.Tick(float dt)
    {
        if (_gameObject == null || IsDestroyed) return;
        dt *= Speed;
        bool any = false;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Enabled) continue;
            float prev = s.Time;
            s.Time += dt * s.Speed;
            if (s.FadeRate > 0f)
            {
                s.Weight = Mathf.MoveTowards(s.Weight, s.TargetWeight, s.FadeRate * dt);
                if (s.Weight == s.TargetWeight) s.FadeRate = 0f;
                if (s.StopWhenFaded && s.Weight <= 0f) { StopState(s); continue; }
            }
            any = true;
            FireEvents(GameObject, s.Clip, s.EffectiveWrap, prev, s.Time);
            if (IsDestroyed || !s.Enabled) continue;
        }
        if (any) Evaluate();
        // clips that play once end after their last frame was shown
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Enabled && s.EffectiveWrap == WrapMode.Once && s.Time >= s.Length) StopState(s);
        }
        if (_queue.Count > 0 && !IsPlaying())
        {
            var (next, fade) = _queue[0];
            _queue.RemoveAt(0);
            if (fade > 0f) CrossFade(next.Name, fade); else Play(next.Name);
            Evaluate();
        }
    }

    /// <summary>Sends the clip's events whose times the step from <paramref name="from"/> to <paramref name="to"/> passed.</summary>
    internal static void FireEvents(GameObject go, AnimationClip clip, WrapMode wrap, float from, float to)
    {
        var events = clip.Events;
        if (events.Count == 0 || to <= from) return;
        float len = clip.Length;
        if (wrap is WrapMode.Once or WrapMode.ClampForever)
        {
            if (from >= len) return;
            Fire(go, events, from, MathF.Min(to, len), from == 0f);
            return;
        }
        // looping: walk each pass of the clip the step covered
        int guard = 0;
        while (from < to && guard++ < 16)
        {
            float pass = MathF.Floor(from / len) * len;
            float a = from - pass, b = MathF.Min(to - pass, len);
            if (!Fire(go, events, a, b, a == 0f)) return;
            from = pass + len;
        }
    }

    static bool Fire(GameObject go, IReadOnlyList<AnimationEvent> events, float a, float b, bool includeStart)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > a && e.Time <= b || includeStart && e.Time == a)
            {
                Send(go, e);
                if (go.IsDestroyed) return false;
            }
        }
        return true;
    }

    /// <summary>Sends an event's message with its argument typed as written, so receivers taking a float or an int match.</summary>
    internal static void Send(GameObject go, AnimationEvent e)
    {
        const SendMessageOptions opt = SendMessageOptions.DontRequireReceiver;
        switch (e.Parameter)
        {
            case null: go.SendMessage(e.FunctionName, opt); break;
            case float f: go.SendMessage(e.FunctionName, f, opt); break;
            case int n: go.SendMessage(e.FunctionName, n, opt); break;
            case string str: go.SendMessage(e.FunctionName, str, opt); break;
            default: go.SendMessage(e.FunctionName, e.Parameter, opt); break;
        }
    }

    void Evaluate()
    {
        if (_gameObject == null) return;
        _mixer ??= AnimationSystem.For(World).RentMixer(Transform);
        _mixer.Begin();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Enabled || s.Weight <= 0f) continue;
            s.Binding ??= _mixer.Bind(s.Clip);
            _mixer.Add(s.Clip, s.Binding, WrapTime(s.Time, s.Length, s.EffectiveWrap), s.Weight);
        }
        _mixer.Apply();
    }

    internal static float WrapTime(float t, float len, WrapMode wrap) => wrap switch
    {
        WrapMode.Loop => Mathf.Repeat(t, len),
        WrapMode.PingPong => Mathf.PingPong(t, len),
        _ => Mathf.Clamp(t, 0f, len),
    };
}
