using Farshot.Engine;

namespace Farshot.Game.Platform;

/// <summary>Small pieces the player rig and its templates share.</summary>
public static class PlayerParts
{
    /// <summary>Makes the object the view the renderer draws from and the ears sounds are heard with.</summary>
    public static void AddCamera(GameObject go, float fieldOfView = 65f)
    {
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 1200f;
        go.AddComponent<AudioListener>();
    }
}
