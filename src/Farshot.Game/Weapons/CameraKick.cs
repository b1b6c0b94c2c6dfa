using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Weapons;

/// <summary>
/// A short upward view kick per shot, laid over the camera's pitch after the look has set it for the frame, so the
/// kick never adds up into the aim and the next shot's ray starts from the true view. Only the pitch: the look keeps
/// the camera's yaw from frame to frame, so a sideways kick would stay in it.
/// </summary>
public class CameraKick : Behaviour
{
    /// <summary>Seconds for a kick to settle back.</summary>
    public float settle = 0.12f;
    public float pitch;

    public void Kick(float degrees)
    {
        pitch = MathF.Min(pitch + degrees, degrees * 2.5f);
    }

    protected override void LateUpdate()
    {
        if (pitch == 0f) return;
        var e = Transform.LocalEulerAngles;
        // looking up is a negative angle about +x
        Transform.LocalEulerAngles = new Vector3(e.X - pitch, e.Y, e.Z);
        pitch *= MathF.Exp(-Time.DeltaTime / MathF.Max(settle, 0.001f));
        if (MathF.Abs(pitch) < 0.01f) pitch = 0f;
    }
}
