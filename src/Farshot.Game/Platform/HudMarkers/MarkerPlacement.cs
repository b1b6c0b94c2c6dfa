using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Platform.HudMarkers;

/// <summary>Where a marker goes on screen for a camera, in pixels from the top left.</summary>
public readonly record struct MarkerPlacement(Vector2 Position, bool OnScreen, float ArrowDegrees, float Distance)
{
    /// <summary>
    /// On screen: the projected point. Off screen or behind: the point where the line from the screen's centre
    /// towards the target leaves a frame <paramref name="margin"/> pixels inside the edge, with the arrow's angle
    /// (0 points right, 90 down).
    /// </summary>
    public static MarkerPlacement For(Camera camera, Vector3 target, int width, int height, float margin)
    {
        var t = camera.Transform;
        float distance = Vector3.Distance(t.Position, target);
        var local = t.InverseTransformPoint(target);
        float f = 1f / MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad * 0.5f);
        float aspect = width / (float)height;
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        if (local.Z > camera.NearClipPlane)
        {
            var p = new Vector2((local.X * f / aspect / local.Z * 0.5f + 0.5f) * width, (0.5f - local.Y * f / local.Z * 0.5f) * height);
            if (p.X >= margin && p.X <= width - margin && p.Y >= margin && p.Y <= height - margin)
                return new MarkerPlacement(p, true, 0f, distance);
        }
        // the direction on screen, the same whether the target is in front or behind: only its side matters
        var d = new Vector2(local.X * f / aspect * width, -local.Y * f * height);
        if (d.LengthSquared() < 1e-8f) d = new Vector2(0f, 1f); // straight behind: point down
        float hx = MathF.Max(1f, centre.X - margin), hy = MathF.Max(1f, centre.Y - margin);
        float k = MathF.Min(d.X != 0f ? hx / MathF.Abs(d.X) : float.PositiveInfinity, d.Y != 0f ? hy / MathF.Abs(d.Y) : float.PositiveInfinity);
        var edge = centre + d * k;
        return new MarkerPlacement(edge, false, MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg, distance);
    }
}
