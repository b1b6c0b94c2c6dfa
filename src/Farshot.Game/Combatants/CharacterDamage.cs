using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform.Npc;

namespace Farshot.Game.Combatants;

/// <summary>Hit points, rewards, kill counting and death of one NPC-kit character.</summary>
public class CharacterDamage : Behaviour
{
    public NpcBrain? AIComponent;
    public float hitPoints = 100f;

    /// <summary>Takes one hit.</summary>
    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer,
        bool isExplosion, bool headshoot, Rigidbody? hitBody, float bodyForce)
    {
        // Seam only: the intake rules arrive with the combatants work.
        hitPoints -= damage;
    }
}
