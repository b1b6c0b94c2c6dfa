using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Platform.HudMarkers;

/// <summary>
/// Puts its object on the heads-up display: an icon at the object's screen position with its distance in metres,
/// held at the screen's edge with an arrow while the object is off screen or behind. The scene's marker manager
/// draws it.
/// </summary>
public class HudMarker : Behaviour
{
    public string label = "";
    public Color color = new(1f, 0.78f, 0.2f, 1f);
    /// <summary>Where on the object the marker points, from its origin (a head, a bomb's top).</summary>
    public Vector3 offset = new(0f, 1f, 0f);
    public bool showDistance = true;
    /// <summary>Whether it stays on the screen's edge when its object is out of view.</summary>
    public bool clampToEdge = true;

    public Vector3 Target => Transform.Position + offset;
}
