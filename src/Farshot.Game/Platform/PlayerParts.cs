using Farshot.Engine;

namespace Farshot.Game.Platform;

/// <summary>Small pieces the player rig and its templates share; drawing parts plug in here.</summary>
public static class PlayerParts
{
    /// <summary>Makes the object a camera the renderer draws from.</summary>
    public static void AddCamera(GameObject go)
    {
        // the renderer's camera component joins here once drawing is in
    }
}
