/*
 * Covers a fraction of the remaining distance and turn to one CameraViews entry per step, so
 * changing CameraViewNum is enough to glide elsewhere.
 */
using Farshot.Engine;

namespace Farshot.Game.Demo;

/// <summary>Eases the camera toward the chosen viewpoint every physics step.</summary>
public class CameraScript : Behaviour
{
    public List<GameObject> CameraViews = new();
    public int CameraViewNum;
    public float Speed = 1f;
    public float RotateSpeed = 1f;

    protected override void FixedUpdate()
    {
        if (CameraViews.Count == 0) return;
        // Stored back in the field: 7 with three views becomes 2.
        CameraViewNum = Mathf.Clamp(CameraViewNum, 0, CameraViews.Count - 1);
        var view = CameraViews[CameraViewNum];
        if (view == null || view.IsDestroyed) return;
        float dt = Time.DeltaTime;
        // Clamping prevents overshoot; speed 1 with a 0.02 s step closes 2% of the gap.
        Transform.Position = Mathf.Lerp(Transform.Position, view.Transform.Position, Mathf.Clamp01(Speed * dt));
        Transform.Rotation = Rotation.Slerp(Transform.Rotation, view.Transform.Rotation, Mathf.Clamp01(RotateSpeed * dt));
    }
}
