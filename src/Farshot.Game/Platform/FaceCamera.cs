using Farshot.Engine;

namespace Farshot.Game.Platform;

/// <summary>Turns a floating label so its text reads straight at the target camera every frame.</summary>
public class FaceCamera : Behaviour
{
    public GameObject? Target;

    protected override void LateUpdate()
    {
        if (Target == null || Target.IsDestroyed) return;
        var away = Transform.Position - Target.Transform.Position;
        if (away.LengthSquared() < 1e-8f) return;
        // text reads along +z, so point the label away from the eye (upright against the camera's own up)
        Transform.Rotation = Rotation.LookRotation(away, Target.Transform.Up);
    }
}
