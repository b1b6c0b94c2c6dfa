using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Wildlife;

/// <summary>
/// Keeps an animal that moves by its own transform on the ground under it, or, for a swimmer, on the water's
/// surface where there is water (a trigger volume tagged "water" whose top is the surface).
/// </summary>
public class GroundFollower : Behaviour
{
    /// <summary>How far above its feet it looks for ground, so it can walk up a slope.</summary>
    public const float ProbeHeight = 3f;
    public const float ProbeDepth = 6f;

    public bool swims;
    /// <summary>How deep a swimmer lies below the surface.</summary>
    public float draught = 0.15f;
    /// <summary>What counts as ground: set by the rig to leave out hit zones and the player.</summary>
    public int mask = Layers.DefaultRaycastLayers;

    protected override void LateUpdate() => Settle();

    /// <summary>Puts the object on the surface below it now; false when there is none within reach.</summary>
    public bool Settle()
    {
        var p = Transform.Position;
        var from = p + new Vector3(0f, ProbeHeight, 0f);
        var triggers = swims ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, ProbeHeight + ProbeDepth, mask, triggers)) return false;
        if (hit.Collider!.IsTrigger && !hit.Collider.CompareTag("water"))
        {
            // some other volume (a pick-up, a ladder): look again for solid ground only
            if (!Physics.Raycast(from, -Vector3.UnitY, out hit, ProbeHeight + ProbeDepth, mask, QueryTriggerInteraction.Ignore)) return false;
        }
        float y = hit.Point.Y;
        if (swims && hit.Collider!.CompareTag("water")) y -= draught;
        if (MathF.Abs(y - p.Y) > 1e-5f) Transform.Position = new Vector3(p.X, y, p.Z);
        return true;
    }
}
