using System.Numerics;

namespace Farshot.Game.Platform.Npc;

public partial class NpcBrain
{
    /// <summary>The side the player is on: its soldiers fight the others and leave the player alone.</summary>
    public const int PlayerSide = 0;

    float _nextTargetScan;

    /// <summary>
    /// Twice a second a soldier that does not see its target looks for the nearest armed enemy of another side
    /// instead; the player's enemies prefer the player when it is as near.
    /// </summary>
    void PickTarget(float now)
    {
        if (now < _nextTargetScan || shooter == null || registry == null) return;
        _nextTargetScan = now + 0.5f;
        if (seesTarget && target != null) return;
        var pos = Transform.Position;
        NpcBrain? best = null;
        float bestD = sightRange * sightRange;
        var list = registry.npcs;
        for (int i = 0; i < list.Count; i++)
        {
            var n = list[i];
            if (n == this || !n.Enabled || n.factionNum == factionNum || n.shooter == null) continue;
            float d = Vector3.DistanceSquared(n.Transform.Position, pos);
            if (d < bestD) { bestD = d; best = n; }
        }
        if (factionNum != PlayerSide && playerObj != null)
        {
            float dp = Vector3.DistanceSquared(playerObj.Transform.Position, pos);
            if (best == null || dp <= bestD) best = null;
        }
        var want = best != null ? best.Transform : factionNum != PlayerSide ? playerObj?.Transform : null;
        if (want == target) return;
        target = want;
        targetBrain = best;
        targetEyeHeight = best != null ? best.eyeHeight : targetEyeHeight;
        if (best == null) CachePlayer();
        sightTime = 0f;
    }
}
