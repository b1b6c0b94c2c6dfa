using System.Numerics;

namespace Farshot.Desktop.Rendering;

/// <summary>
/// The light every surface gets from the sun, the ambient and the sky-to-ground hemisphere, in raylib's space: what
/// the per-vertex program works out from a normal, done here once for geometry that never moves.
/// </summary>
public readonly record struct SkyLight(Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient, Vector3 Sky, Vector3 Ground)
{
    /// <summary>The light on a surface facing <paramref name="normal"/>, as the shader has it.</summary>
    public Vector3 At(Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        float t = n.Y * 0.5f + 0.5f;
        return Ambient + (Ground * (1f - t) + Sky * t) * 0.35f + SunColor * MathF.Max(Vector3.Dot(n, -SunDirection), 0f);
    }
}
