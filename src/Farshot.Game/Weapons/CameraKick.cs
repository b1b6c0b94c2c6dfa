using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Weapons;

/// <summary>
/// A short view kick per shot, laid over the camera's look after the look has set it for the frame, so the kick
/// never adds up into the aim and the next shot's ray starts from the true view.
/// </summary>
public class CameraKick : Behaviour
{
    /// <summary>Seconds for a kick to settle back.</summary>
    public float settle = 0.12f;
    public float pitch, yaw;

    public void Kick(float degrees)
    {
        pitch = MathF.Min(pitch + degrees, degrees * 2.5f);
        yaw += Random.Range(-0.3f, 0.3f) * degrees;
    }

    protected override void LateUpdate()
    {
        if (pitch == 0f && yaw == 0f) return;
        var e = Transform.LocalEulerAngles;
        // looking up is a negative angle about +x
        Transform.LocalEulerAngles = new Vector3(e.X - pitch, e.Y + yaw, e.Z);
        float k = MathF.Exp(-Time.DeltaTime / MathF.Max(settle, 0.001f));
        pitch *= k; yaw *= k;
        if (MathF.Abs(pitch) < 0.01f) pitch = 0f;
        if (MathF.Abs(yaw) < 0.01f) yaw = 0f;
    }
}
