using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Art;

/// <summary>
/// The box a body part's collider should have, in the part's own space: models carry it so the physics layer
/// can add a box collider to each part when colliders exist.
/// </summary>
public sealed class HitZoneShape : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>True on the head: the damage senders read it to pick head-shot damage.</summary>
    public bool Head { get; set; }
}
