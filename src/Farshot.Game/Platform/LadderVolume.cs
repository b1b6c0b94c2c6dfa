using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Player;

namespace Farshot.Game.Platform;

/// <summary>
/// A trigger in front of a ladder. Its transform stands on the ladder's axis, forward pointing away from the wall
/// and up along the rungs; while the player is inside, the controller climbs along it.
/// </summary>
public class LadderVolume : Behaviour
{
    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var pc = other.GetComponent<playercontroller>();
        if (pc == null) return;
        var t = Transform;
        var up = t.Up;
        var offset = pc.Transform.Position - t.Position;
        pc.climbladder = true;
        pc.ladderposition = t.Position + up * Vector3.Dot(offset, up);
        pc.ladderforward = -t.Forward;
        pc.climbdirection = up;
        pc.ladderRotation = t.Rotation;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var pc = other.GetComponent<playercontroller>();
        if (pc != null) pc.climbladder = false;
    }
}
