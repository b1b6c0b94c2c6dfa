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

    /// <summary>Marks a part as a hit zone: its box, and a trigger collider of that box so shots find it.</summary>
    public static HitZoneShape Attach(GameObject part, Vector3 center, Vector3 size, bool head)
    {
        var zone = part.AddComponent<HitZoneShape>();
        zone.Center = center; zone.Size = size; zone.Head = head;
        var box = part.AddComponent<BoxCollider>();
        box.Center = center; box.Size = size;
        // bullets see triggers; bodies walking past must not snag on limbs
        box.IsTrigger = true;
        return zone;
    }
}
