using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Platform.Npc;

/// <summary>
/// How far off a soldier's shot goes: an angle that shrinks the longer it has watched its target, grows with
/// the target's speed across the line of fire, and is multiplied by what makes aiming harder.
/// </summary>
public static class NpcAim
{
    const float Rad2Deg = 57.2958f;

    /// <summary>The spread in degrees after <paramref name="sightTime"/> seconds of sight of a target crossing at <paramref name="omega"/> rad/s.</summary>
    public static float Sigma(float sightTime, float omega, float multiplier) =>
        (NpcTuning.SigmaMin + (NpcTuning.SigmaStart - NpcTuning.SigmaMin) * MathF.Exp(-MathF.Max(0f, sightTime) / NpcTuning.SigmaTau)) * multiplier
        + MathF.Abs(omega) * NpcTuning.AimLag * Rad2Deg;

    /// <summary>Angular speed of a target moving at <paramref name="velocity"/>, seen from <paramref name="from"/>.</summary>
    public static float Omega(Vector3 from, Vector3 target, Vector3 velocity)
    {
        var line = target - from;
        float d = line.Length();
        if (d < 0.5f) return 0f;
        var across = velocity - Vector3.Dot(velocity, line / d) * (line / d);
        return across.Length() / d;
    }

    /// <summary>A normal draw cut at the tuning's limit, by the polar method.</summary>
    public static float Gaussian(RandomSource r)
    {
        for (int guard = 0; guard < 16; guard++)
        {
            float u = r.Range(-1f, 1f), v = r.Range(-1f, 1f);
            float s = u * u + v * v;
            if (s <= 1e-6f || s >= 1f) continue;
            float g = u * MathF.Sqrt(-2f * MathF.Log(s) / s);
            if (MathF.Abs(g) <= NpcTuning.SigmaCut) return g;
        }
        return 0f;
    }

    /// <summary><paramref name="direction"/> turned by a random error of spread <paramref name="sigmaDegrees"/> sideways and up.</summary>
    public static Vector3 Perturb(Vector3 direction, float sigmaDegrees, RandomSource r)
    {
        var d = direction.Normalized();
        float yaw = Gaussian(r) * sigmaDegrees, pitch = Gaussian(r) * sigmaDegrees;
        var side = Vector3.Cross(Vector3.UnitY, d);
        if (side.LengthSquared() < 1e-6f) side = Vector3.UnitX;
        side = Vector3.Normalize(side);
        var q = Rotation.AngleAxis(yaw, Vector3.UnitY) * Rotation.AngleAxis(pitch, side);
        return Vector3.Transform(d, q);
    }
}
