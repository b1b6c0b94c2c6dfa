using System.Numerics;

namespace Farshot.Engine;

/// <summary>
/// Blends weighted clip samples onto the transforms below one animated object. Where the weights of a channel
/// add up to less than one, the rest comes from the pose the transform had when first bound, so a fade-out
/// settles back to the model's own pose.
/// </summary>
internal sealed class PoseMixer
{
    Transform _root;
    readonly Dictionary<string, int> _slotByPath = new();
    // a reused mixer keeps each clip's slot array and fills it again for its new root (same clip, same length)
    readonly Dictionary<AnimationClip, (int[] Slots, int Use)> _bindings = new(ReferenceEqualityComparer.Instance);
    int _use;
    Transform?[] _targets = new Transform?[8];
    Vector3[] _restPos = new Vector3[8], _restScale = new Vector3[8];
    Quaternion[] _restRot = new Quaternion[8];
    Vector3[] _accPos = new Vector3[8], _accScale = new Vector3[8];
    Quaternion[] _accRot = new Quaternion[8];
    float[] _wPos = new float[8], _wRot = new float[8], _wScale = new float[8];
    int _count;

    public PoseMixer(Transform root) => _root = root;

    public int SlotCount => _count;

    /// <summary>Slot per curve of the clip (−1 where the path names no transform), made once per clip.</summary>
    public int[] Bind(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var known) && known.Use == _use) return known.Slots;
        clip.Bake();
        var b = known.Slots is { } old && old.Length == clip.Curves.Count ? old : new int[clip.Curves.Count];
        for (int i = 0; i < b.Length; i++) b[i] = SlotFor(clip.Curves[i].Path);
        _bindings[clip] = (b, _use);
        return b;
    }

    /// <summary>Forgets the old object's transforms and binds below another root, keeping the arrays.</summary>
    internal void Rebind(Transform root)
    {
        _root = root;
        _slotByPath.Clear();
        Array.Clear(_targets, 0, _count);
        _count = 0;
        _use++;
    }

    int SlotFor(string path)
    {
        if (_slotByPath.TryGetValue(path, out int s)) return s;
        var t = path.Length == 0 ? _root : _root.Find(path);
        if (t == null) { _slotByPath[path] = -1; return -1; }
        if (_count == _targets.Length) Grow();
        s = _count++;
        _targets[s] = t;
        _restPos[s] = t.LocalPosition; _restRot[s] = t.LocalRotation; _restScale[s] = t.LocalScale;
        _slotByPath[path] = s;
        return s;
    }

    void Grow()
    {
        int n = _targets.Length * 2;
        Array.Resize(ref _targets, n);
        Array.Resize(ref _restPos, n); Array.Resize(ref _restRot, n); Array.Resize(ref _restScale, n);
        Array.Resize(ref _accPos, n); Array.Resize(ref _accRot, n); Array.Resize(ref _accScale, n);
        Array.Resize(ref _wPos, n); Array.Resize(ref _wRot, n); Array.Resize(ref _wScale, n);
    }

    public void Begin()
    {
        Array.Clear(_wPos, 0, _count); Array.Clear(_wRot, 0, _count); Array.Clear(_wScale, 0, _count);
    }

    /// <summary>Adds the clip's pose at <paramref name="time"/> (already wrapped into the clip) with a weight.</summary>
    public void Add(AnimationClip clip, int[] binding, float time, float weight)
    {
        if (weight <= 0f) return;
        int last = clip.SampleCount - 1;
        float f = time / clip.Length * last;
        if (f < 0f) f = 0f; else if (f > last) f = last;
        int i = (int)f;
        if (i >= last) i = last - 1;
        float u = f - i;
        var curves = clip.Curves;
        bool relative = clip.Relative;
        for (int c = 0; c < binding.Length; c++)
        {
            int s = binding[c];
            if (s < 0) continue;
            var curve = curves[c];
            if (curve.PosSamples is { } ps)
            {
                var p = Vector3.Lerp(ps[i], ps[i + 1], u);
                if (relative) p += _restPos[s];
                if (_wPos[s] == 0f) _accPos[s] = p * weight; else _accPos[s] += p * weight;
                _wPos[s] += weight;
            }
            if (curve.RotSamples is { } rs)
            {
                var a = rs[i]; var b = rs[i + 1];
                var q = new Quaternion(a.X + (b.X - a.X) * u, a.Y + (b.Y - a.Y) * u, a.Z + (b.Z - a.Z) * u, a.W + (b.W - a.W) * u);
                if (relative) q = _restRot[s] * q;
                if (Quaternion.Dot(q, _restRot[s]) < 0f) q = -q;
                if (_wRot[s] == 0f) _accRot[s] = q * weight; else _accRot[s] += q * weight;
                _wRot[s] += weight;
            }
            if (curve.ScaleSamples is { } ss)
            {
                var p = Vector3.Lerp(ss[i], ss[i + 1], u);
                if (relative) p *= _restScale[s];
                if (_wScale[s] == 0f) _accScale[s] = p * weight; else _accScale[s] += p * weight;
                _wScale[s] += weight;
            }
        }
    }

    public void Apply()
    {
        for (int s = 0; s < _count; s++)
        {
            var t = _targets[s];
            if (t == null || t.IsDestroyed) continue;
            float w = _wPos[s];
            if (w > 0f) t.LocalPosition = w >= 1f ? _accPos[s] / w : _accPos[s] + _restPos[s] * (1f - w);
            w = _wRot[s];
            if (w > 0f)
            {
                var q = w >= 1f ? _accRot[s] : _accRot[s] + _restRot[s] * (1f - w);
                // the transform normalises what it is given
                if (q.LengthSquared() > 1e-12f) t.LocalRotation = q;
            }
            w = _wScale[s];
            if (w > 0f) t.LocalScale = w >= 1f ? _accScale[s] / w : _accScale[s] + _restScale[s] * (1f - w);
        }
    }
}

/// <summary>Something the animation system advances once a frame.</summary>
internal interface IAnimationPlayer
{
    void Tick(float dt);
}

/// <summary>Advances every enabled animation player once a frame, after the late update step.</summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly List<IAnimationPlayer> _players = new();
    readonly List<IAnimationPlayer> _removed = new();
    bool _ticking;

    public int PlayerCount => _players.Count;

    // effects made and destroyed all fight long (impacts, casings) hand their mixers on instead of each making one
    readonly Stack<PoseMixer> _spareMixers = new();

    internal PoseMixer RentMixer(Transform root)
    {
        if (!_spareMixers.TryPop(out var m)) return new PoseMixer(root);
        m.Rebind(root);
        return m;
    }

    internal void ReturnMixer(PoseMixer m)
    {
        // a spare must not keep a destroyed object's transforms alive
        m.Rebind(null!);
        if (_spareMixers.Count < MaxSpareMixers) _spareMixers.Push(m);
    }

    const int MaxSpareMixers = 64;

    /// <summary>
    /// Room for <paramref name="players"/> more animations playing at once than play now: made when a level loads,
    /// so effects and characters first shown mid-fight do not grow the list.
    /// </summary>
    public static void Reserve(World world, int players)
    {
        var s = For(world);
        s._players.EnsureCapacity(s._players.Count + players);
    }

    internal static AnimationSystem For(World world)
    {
        var s = world.GetSystem<AnimationSystem>();
        if (s == null) { s = new AnimationSystem { World = world }; world.AddSystem(s); }
        return s;
    }

    internal void Add(IAnimationPlayer p)
    {
        _removed.Remove(p);
        if (!_players.Contains(p)) _players.Add(p);
    }

    internal void Remove(IAnimationPlayer p)
    {
        if (_ticking) { if (!_removed.Contains(p)) _removed.Add(p); }
        else _players.Remove(p);
    }

    protected internal override void AfterLateUpdate() => Tick(World?.Time.DeltaTime ?? 0f);

    internal World? World;

    /// <summary>Advances every player by <paramref name="dt"/> seconds; the frame calls this with the frame time.</summary>
    public void Tick(float dt)
    {
        _ticking = true;
        try
        {
            int n = _players.Count;
            for (int i = 0; i < n; i++)
            {
                var p = _players[i];
                if (_removed.Count > 0 && _removed.Contains(p)) continue;
                p.Tick(dt);
            }
        }
        finally { _ticking = false; }
        if (_removed.Count > 0)
        {
            foreach (var p in _removed) _players.Remove(p);
            _removed.Clear();
        }
    }
}
