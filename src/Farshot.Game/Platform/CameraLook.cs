using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Platform;

/// <summary>
/// Tilts the camera up and down from "Mouse Y" within limits; the player object turns for the horizontal part.
/// Recoil messages are accepted and ignored: a hit does not kick the view.
/// </summary>
public class CameraLook : Behaviour
{
    // the same as the horizontal turn's, so a diagonal hand movement moves the view diagonally
    public float sensitivityY = 6f;
    public float aimSensitivityY = 2f;
    public float minimumY = -70f;
    public float maximumY = 70f;
    public bool invertY;
    /// <summary>Degrees above the horizon (positive looks up).</summary>
    public float rotationY;

    protected override void Update()
    {
        float sens = Input.GetButton("Aim") ? aimSensitivityY : sensitivityY;
        float dy = Input.GetAxis("Mouse Y") * sens * 0.5f * Time.DeltaTime;
        rotationY = Mathf.Clamp(rotationY + (invertY ? -dy : dy), minimumY, maximumY);
        // pitch about +x looks down in a left-handed frame, so looking up is a negative angle
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(-rotationY, e.Y, e.Z);
    }

    public void dorecoil(float amount) { }
}
