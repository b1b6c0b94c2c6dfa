using System.Numerics;

namespace Farshot.Engine;

/// <summary>What a clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>The clip's own mode; for a clip that means once.</summary>
    Default = 0,
    Once = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Holds the last frame and keeps playing.</summary>
    ClampForever = 8,
}

/// <summary>A call made when a playing clip passes its time: a message by name to the animated object.</summary>
public sealed class AnimationEvent
{
    public float Time { get; init; }
    public string FunctionName { get; init; } = "";
    /// <summary>Sent as the message's argument when set; otherwise the message carries none.</summary>
    public object? Parameter { get; init; }
}

/// <summary>
/// Keys for one transform below the animated object, found by its path of names ("" is the object itself).
/// Rotations are keyed as Euler angles in degrees so a swing of more than 180° can be written as it is meant.
/// </summary>
public sealed class TransformCurve
{
    public string Path { get; }
    internal float[]? PosTimes, RotTimes, ScaleTimes;
    internal Vector3[]? PosKeys, RotKeys, ScaleKeys;
    // baked at the clip's sample rate
    internal Vector3[]? PosSamples, ScaleSamples;
    internal Quaternion[]? RotSamples;

    internal TransformCurve(string path) => Path = path;
    public bool HasPosition => PosKeys != null;
    public bool HasRotation => RotKeys != null;
    public bool HasScale => ScaleKeys != null;
}

/// <summary>
/// An animation: curves on child transforms by path, a length, a wrap mode and events. Keys are joined by smooth
/// (Catmull-Rom) curves and baked once into evenly spaced samples, so playing costs one blend per channel.
/// Clips are shared by every copy of a model; playing state lives in the player.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>Baked samples per second.</summary>
    public const float SampleRate = 60f;

    readonly List<TransformCurve> _curves = new();
    readonly List<AnimationEvent> _events = new();
    bool _baked;
    int _sampleCount;

    public string Name { get; }
    public float Length { get; }
    public WrapMode WrapMode { get; set; }
    /// <summary>
    /// Keys are offsets from the pose each transform had when first animated (added position, rotation applied
    /// after the resting one, scale multiplied), so a sway or bob rides on wherever the scene placed the object.
    /// </summary>
    public bool Relative { get; set; }
    public IReadOnlyList<TransformCurve> Curves => _curves;
    public IReadOnlyList<AnimationEvent> Events => _events;
    /// <summary>Keys of a looping clip wrap around, so its first and last key should match.</summary>
    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Once)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), $"clip {name} needs a positive length");
        Name = name;
        Length = length;
        WrapMode = wrapMode;
    }

    TransformCurve Curve(string path)
    {
        foreach (var c in _curves) if (c.Path == path) return c;
        var n = new TransformCurve(path);
        _curves.Add(n);
        _baked = false;
        return n;
    }

    static void Check(string path, float[] times, int count)
    {
        if (times.Length == 0 || times.Length != count) throw new ArgumentException($"curve {path}: {times.Length} times for {count} keys");
        for (int i = 1; i < times.Length; i++)
            if (times[i] <= times[i - 1]) throw new ArgumentException($"curve {path}: key times must rise");
    }

    /// <summary>Local positions of the transform at <paramref name="path"/> at the given times.</summary>
    public AnimationClip Move(string path, float[] times, params Vector3[] positions)
    {
        Check(path, times, positions.Length);
        var c = Curve(path); c.PosTimes = times; c.PosKeys = positions; _baked = false;
        return this;
    }

    /// <summary>Local rotations (Euler degrees) of the transform at <paramref name="path"/> at the given times.</summary>
    public AnimationClip Rotate(string path, float[] times, params Vector3[] eulerDegrees)
    {
        Check(path, times, eulerDegrees.Length);
        var c = Curve(path); c.RotTimes = times; c.RotKeys = eulerDegrees; _baked = false;
        return this;
    }

    public AnimationClip Scale(string path, float[] times, params Vector3[] scales)
    {
        Check(path, times, scales.Length);
        var c = Curve(path); c.ScaleTimes = times; c.ScaleKeys = scales; _baked = false;
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, object? parameter = null)
    {
        if (time < 0f || time > Length) throw new ArgumentOutOfRangeException(nameof(time), $"event {functionName} at {time} lies outside clip {Name}");
        var e = new AnimationEvent { Time = time, FunctionName = functionName, Parameter = parameter };
        int i = 0;
        while (i < _events.Count && _events[i].Time <= time) i++;
        _events.Insert(i, e);
        return this;
    }

    internal int SampleCount { get { Bake(); return _sampleCount; } }

    /// <summary>Turns the keys into samples; done once, before the first play.</summary>
    public void Bake()
    {
        if (_baked) return;
        _sampleCount = Math.Max(2, (int)MathF.Ceiling(Length * SampleRate) + 1);
        foreach (var c in _curves)
        {
            if (c.PosKeys != null) c.PosSamples = BakeVectors(c.PosTimes!, c.PosKeys);
            if (c.ScaleKeys != null) c.ScaleSamples = BakeVectors(c.ScaleTimes!, c.ScaleKeys);
            if (c.RotKeys != null)
            {
                var e = BakeVectors(c.RotTimes!, c.RotKeys);
                var q = new Quaternion[e.Length];
                for (int i = 0; i < e.Length; i++)
                {
                    q[i] = Rotation.Euler(e[i]);
                    // keep neighbours in one hemisphere so blending between samples takes the short way
                    if (i > 0 && Quaternion.Dot(q[i], q[i - 1]) < 0f) q[i] = -q[i];
                }
                c.RotSamples = q;
            }
        }
        _baked = true;
    }

    Vector3[] BakeVectors(float[] times, Vector3[] keys)
    {
        var s = new Vector3[_sampleCount];
        for (int i = 0; i < _sampleCount; i++)
            s[i] = Evaluate(times, keys, Length * i / (_sampleCount - 1));
        return s;
    }

    Vector3 Evaluate(float[] times, Vector3[] keys, float t)
    {
        int n = keys.Length;
        if (n == 1 || t <= times[0] && !IsLooping) return keys[0];
        if (t >= times[n - 1] && !IsLooping) return keys[n - 1];
        if (IsLooping)
        {
            // the segment from the last key back to the first spans the clip's end
            if (t < times[0] || t >= times[n - 1])
            {
                float span = times[0] + Length - times[n - 1];
                float u = span <= 0f ? 0f : ((t < times[0] ? t + Length : t) - times[n - 1]) / span;
                return CatmullRom(keys[(n - 2 + n) % n], keys[n - 1], keys[0], keys[1 % n], u);
            }
        }
        int k = 0;
        while (k < n - 2 && t >= times[k + 1]) k++;
        float f = (t - times[k]) / (times[k + 1] - times[k]);
        // a loop written with matching first and last keys continues through them
        bool closed = IsLooping && n > 2 && times[0] <= 0f && times[n - 1] >= Length;
        var p0 = k > 0 ? keys[k - 1] : closed ? keys[n - 2] : IsLooping ? keys[n - 1] : keys[k];
        var p3 = k + 2 < n ? keys[k + 2] : closed ? keys[1] : IsLooping ? keys[0] : keys[k + 1];
        return CatmullRom(p0, keys[k], keys[k + 1], p3, f);
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {WrapMode})";
}
