using System.Numerics;

namespace Farshot.Engine;

/// <summary>
/// Rays against a heightfield straight from its samples: the cells along the ray are visited in order and only
/// those the ray dips into are tested, which is far cheaper than walking a tree of its triangles.
/// </summary>
internal sealed class TerrainRay
{
    readonly float[] _h; // scaled heights, x-major
    readonly int _nx, _nz;
    readonly float _dx, _dz, _sizeX, _sizeZ, _minH, _maxH;

    public TerrainRay(float[,] heights, Vector2 size, Vector3 scale)
    {
        _nx = heights.GetLength(0); _nz = heights.GetLength(1);
        _h = new float[_nx * _nz];
        _minH = float.MaxValue; _maxH = float.MinValue;
        for (int x = 0; x < _nx; x++)
            for (int z = 0; z < _nz; z++)
            {
                float v = heights[x, z] * scale.Y;
                _h[x * _nz + z] = v;
                _minH = MathF.Min(_minH, v); _maxH = MathF.Max(_maxH, v);
            }
        _sizeX = size.X * scale.X; _sizeZ = size.Y * scale.Z;
        _dx = _sizeX / (_nx - 1); _dz = _sizeZ / (_nz - 1);
    }

    public int CellsX => _nx - 1;
    public int CellsZ => _nz - 1;

    /// <summary>The cells under a box given relative to the field's corner; false when it misses the field.</summary>
    public bool CellRange(Vector3 min, Vector3 max, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor(min.X / _dx)); x1 = Math.Min(_nx - 2, (int)MathF.Floor(max.X / _dx));
        z0 = Math.Max(0, (int)MathF.Floor(min.Z / _dz)); z1 = Math.Min(_nz - 2, (int)MathF.Floor(max.Z / _dz));
        return x0 <= x1 && z0 <= z1 && max.Y >= _minH - 1e-3f && min.Y <= _maxH + 1e-3f;
    }

    /// <summary>
    /// Whether a capsule segment swept from (s1, s2) to (e1, e2), relative to the field's corner, can reach the
    /// plane of one of the cell's triangles (0 or 1) within <paramref name="radius"/>; most triangles under a walking
    /// character are clear of it, and the costly sweep is skipped for them.
    /// </summary>
    public bool MayTouch(int x, int z, int triangle, Vector3 s1, Vector3 s2, Vector3 e1, Vector3 e2, float radius)
    {
        int i = x * _nz + z;
        var a = new Vector3(x * _dx, _h[i], z * _dz);
        var b = new Vector3(x * _dx, _h[i + 1], (z + 1) * _dz);
        var c = new Vector3((x + 1) * _dx, _h[i + _nz], z * _dz);
        var e = new Vector3((x + 1) * _dx, _h[i + _nz + 1], (z + 1) * _dz);
        Vector3 p, q, r;
        if (triangle == 0) { p = a; q = b; r = c; } else { p = b; q = e; r = c; }
        var n = Vector3.Normalize(Vector3.Cross(q - p, r - p));
        float d1 = Vector3.Dot(s1 - p, n), d2 = Vector3.Dot(s2 - p, n), d3 = Vector3.Dot(e1 - p, n), d4 = Vector3.Dot(e2 - p, n);
        float lo = MathF.Min(MathF.Min(d1, d2), MathF.Min(d3, d4)), hi = MathF.Max(MathF.Max(d1, d2), MathF.Max(d3, d4));
        float r2 = radius + 1e-3f;
        return !(lo > r2 || hi < -r2);
    }

    /// <summary>Corners of one of the cell's triangles (0 or 1), relative to the field's corner, as the collision triangles split it.</summary>
    public void Corners(int x, int z, int triangle, out Vector3 p, out Vector3 q, out Vector3 r)
    {
        int i = x * _nz + z;
        if (triangle == 0)
        {
            p = new Vector3(x * _dx, _h[i], z * _dz);
            q = new Vector3(x * _dx, _h[i + 1], (z + 1) * _dz);
        }
        else
        {
            p = new Vector3(x * _dx, _h[i + 1], (z + 1) * _dz);
            q = new Vector3((x + 1) * _dx, _h[i + _nz + 1], (z + 1) * _dz);
        }
        r = new Vector3((x + 1) * _dx, _h[i + _nz], z * _dz);
    }

    /// <summary>The first front-face hit within <paramref name="maxDistance"/>; <paramref name="origin"/> relative to the field's corner.</summary>
    public bool Cast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = default;
        // clip to the field's box
        float t0 = 0f, t1 = maxDistance;
        if (!Clip(origin.X, dir.X, 0f, _sizeX, ref t0, ref t1) || !Clip(origin.Y, dir.Y, _minH - 1e-3f, _maxH + 1e-3f, ref t0, ref t1)
            || !Clip(origin.Z, dir.Z, 0f, _sizeZ, ref t0, ref t1)) return false;
        float fx = (origin.X + dir.X * t0) / _dx, fz = (origin.Z + dir.Z * t0) / _dz;
        int x = Math.Clamp((int)fx, 0, _nx - 2), z = Math.Clamp((int)fz, 0, _nz - 2);
        int stepX = dir.X > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
        float tDeltaX = dir.X != 0 ? MathF.Abs(_dx / dir.X) : float.PositiveInfinity;
        float tDeltaZ = dir.Z != 0 ? MathF.Abs(_dz / dir.Z) : float.PositiveInfinity;
        float tMaxX = dir.X != 0 ? ((dir.X > 0 ? x + 1 : x) * _dx - origin.X) / dir.X : float.PositiveInfinity;
        float tMaxZ = dir.Z != 0 ? ((dir.Z > 0 ? z + 1 : z) * _dz - origin.Z) / dir.Z : float.PositiveInfinity;
        float enter = t0;
        while (true)
        {
            float exit = MathF.Min(MathF.Min(tMaxX, tMaxZ), t1);
            // the ray's lowest point over this cell against the cell's highest corner
            float low = origin.Y + dir.Y * (dir.Y < 0 ? exit : enter);
            int i = x * _nz + z;
            float top = MathF.Max(MathF.Max(_h[i], _h[i + 1]), MathF.Max(_h[i + _nz], _h[i + _nz + 1]));
            if (low <= top + 1e-4f && CellHit(x, z, origin, dir, t1, out distance, out normal)) return true;
            if (exit >= t1) return false;
            enter = exit;
            if (tMaxX < tMaxZ) { x += stepX; tMaxX += tDeltaX; if ((uint)x > (uint)(_nx - 2)) return false; }
            else { z += stepZ; tMaxZ += tDeltaZ; if ((uint)z > (uint)(_nz - 2)) return false; }
        }
    }

    static bool Clip(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    bool CellHit(int x, int z, Vector3 o, Vector3 d, float max, out float distance, out Vector3 normal)
    {
        int i = x * _nz + z;
        var a = new Vector3(x * _dx, _h[i], z * _dz);
        var b = new Vector3(x * _dx, _h[i + 1], (z + 1) * _dz);
        var c = new Vector3((x + 1) * _dx, _h[i + _nz], z * _dz);
        var e = new Vector3((x + 1) * _dx, _h[i + _nz + 1], (z + 1) * _dz);
        // the same split as the collision triangles: (a, b, c) and (b, e, c)
        bool h1 = Triangle(a, b, c, o, d, max, out float t1, out var n1);
        bool h2 = Triangle(b, e, c, o, d, max, out float t2, out var n2);
        if (h1 && (!h2 || t1 <= t2)) { distance = t1; normal = n1; return true; }
        if (h2) { distance = t2; normal = n2; return true; }
        distance = 0f; normal = default;
        return false;
    }

    // front faces only, as the triangle shapes answer
    static bool Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 o, Vector3 d, float max, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (det <= 1e-9f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -1e-6f || u > 1f + 1e-6f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -1e-6f || u + v > 1f + 1e-6f) return false;
        t = Vector3.Dot(e2, q) * inv;
        if (t <= 0f || t > max) return false;
        normal = Vector3.Normalize(Vector3.Cross(e1, e2));
        return true;
    }
}
