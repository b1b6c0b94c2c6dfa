using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform.Npc;

namespace Farshot.Game.Combatants;

/// <summary>One body part of an NPC-kit character: passes each hit on to the character's damage component.</summary>
public class LocationDamage : Behaviour
{
    public NpcBrain? AIComponent;
    public float damageMultiplier = 1f;
    public float damageForce = 2.75f;
    public AudioClip? headShot;
    public bool headShotState;
    public float sloMoKillChance;
    public float sloMoTime = 0.9f;
    public bool Headshotdead1 = true;
    public Transform? myTransform;
    public Rigidbody? thisRigidBody;
    public float damagecout;

    protected override void OnEnable()
    {
        myTransform = Transform;
        headShotState = false;
        thisRigidBody = GetComponent<Rigidbody>();
    }

    /// <summary>Takes one hit on this part.</summary>
    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer,
        bool isExplosion, bool head)
    {
        var character = AIComponent?.damageComponent;
        if (AIComponent is null || character is null)
        {
            Log.Info("<color=red>LocationDamage:</color> NPC body part hit without reference to its main AI script component, please set reference in inspector.");
            return;
        }
        damagecout += damage;
        character.ApplyDamage(damage, attackDir, attackerPos, attacker, isPlayer, isExplosion, head, thisRigidBody, damageForce);
        if (isPlayer)
        {
            if (headShot is not null && !headShotState && character.hitPoints <= 0f && !isExplosion) headShotState = true;
        }
        // a shot from another character is one hit: it has been delivered above and is not passed on again
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // a living body stops bumping into the limbs of the dead
        if (AIComponent == null || !AIComponent.Enabled) return;
        var other = collision.Collider.GetComponent<LocationDamage>();
        if (other?.AIComponent == null || other.AIComponent.Enabled) return;
        var own = GetComponent<Collider>();
        if (own != null) Physics.IgnoreCollision(collision.Collider, own);
    }
}
