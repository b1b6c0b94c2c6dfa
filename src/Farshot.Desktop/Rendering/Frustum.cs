/*
 * Tests a sphere in view space, where the eye is the origin and z grows forwards, against near,
 * far and the four side planes; a sphere near a corner can pass while lying wholly outside.
 */
using System.Numerics;

namespace Farshot.Desktop.Rendering;

/// <summary>Sphere-against-frustum test in the engine's space, from the camera's inverse pose.</summary>
readonly struct Frustum(Matrix4x4 view, float tanH, float tanV, float near, float far)
{
    readonly float _ch = 1f / MathF.Sqrt(1 + tanH * tanH), _sh = tanH / MathF.Sqrt(1 + tanH * tanH);
    readonly float _cv = 1f / MathF.Sqrt(1 + tanV * tanV), _sv = tanV / MathF.Sqrt(1 + tanV * tanV);

    public bool Sphere(Vector3 center, float r)
    {
        var p = Vector3.Transform(center, view);
        if (p.Z < near - r || p.Z > far + r) return false;
        // Unit normals make these distances: with tanH 1, x 3 and z 1 give about 1.41 beyond the
        // plane.
        if (p.X * _ch - p.Z * _sh > r || -p.X * _ch - p.Z * _sh > r) return false;
        if (p.Y * _cv - p.Z * _sv > r || -p.Y * _cv - p.Z * _sv > r) return false;
        return true;
    }
}
