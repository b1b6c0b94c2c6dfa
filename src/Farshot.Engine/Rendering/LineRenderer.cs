/*
 * Holds the points of two kinds of line that are drawn as strips. LineRenderer keeps points its
 * caller sets by index, in an array that grows with PositionCount. TrailRenderer records its own:
 * each LateUpdate drops expired points from a ring buffer and adds the object's position once it
 * has moved far enough.
 */
using System.Numerics;

namespace Farshot.Engine;

/// <summary>A strip of segments through world points (the sniper bullet's trail, tracers).</summary>
public sealed class LineRenderer : Component
{
    Vector3[] _points = new Vector3[2];

    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            // At least doubles, so adding points one by one rarely reallocates: going from 2 to 3
            // makes room for 4. Shrinking keeps the array, so old points reappear if the count
            // grows back.
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            _count = value;
        }
    }
    int _count;

    public float StartWidth { get; set; } = 0.05f;
    public float EndWidth { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Points are in the object's space instead of world space.</summary>
    public bool UseLocalSpace { get; set; }

    public void SetPosition(int index, Vector3 p)
    {
        // As uint, a negative index becomes huge, so one comparison covers both ends.
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"line has {_count} points");
        _points[index] = p;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"line has {_count} points");
        return _points[index];
    }

    /// <summary>The point in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseLocalSpace ? Transform.TransformPoint(GetPosition(index)) : GetPosition(index);

    /// <summary>
    /// Gives the clone its own array, so setting a point on one does not move the other's.
    /// </summary>
    protected internal override void OnCloned(Component source) => _points = (Vector3[])_points.Clone();
}

/// <summary>Leaves a fading line behind its moving object (the bullet's trail).</summary>
public sealed class TrailRenderer : Behaviour
{
    Vector3[] _points = new Vector3[64];
    float[] _times = new float[64];
    /// <summary>
    /// _start is the slot of the oldest point; the _count points from there on wrap past the end of
    /// both arrays.
    /// </summary>
    int _start, _count;

    /// <summary>Seconds a point stays.</summary>
    public float TrailTime { get; set; } = 0.5f;
    public float StartWidth { get; set; } = 0.05f;
    public float EndWidth { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>A new point is added once the object moved this far.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;
    public int PointCount => _count;

    /// <summary>Point i, 0 the oldest.</summary>
    public Vector3 GetPoint(int i) => _points[(_start + i) % _points.Length];
    public float GetPointAge(int i) => Time.GameTime - _times[(_start + i) % _points.Length];

    public void Clear() { _start = 0; _count = 0; }

    protected internal override void LateUpdate()
    {
        float now = Time.GameTime;
        // Points are in time order, so the loop can stop at the first one young enough. It runs
        // before the distance test so that a resting object's trail still fades.
        while (_count > 0 && now - _times[_start] > TrailTime) { _start = (_start + 1) % _points.Length; _count--; }
        var p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(GetPoint(_count - 1), p) < MinVertexDistance * MinVertexDistance) return;
        // When full, the oldest point gives up its slot: _start 5 with 64 points becomes 6 with
        // 63, and the new point lands in (6 + 63) % 64 = 5.
        if (_count == _points.Length) { _start = (_start + 1) % _points.Length; _count--; }
        int i = (_start + _count) % _points.Length;
        _points[i] = p; _times[i] = now; _count++;
    }

    protected internal override void OnCloned(Component source)
    {
        // A clone starts with an empty trail and arrays of its own.
        _points = new Vector3[_points.Length]; _times = new float[_times.Length]; _start = _count = 0;
    }
}
