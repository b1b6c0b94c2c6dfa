using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform.Npc;
using Farshot.Game.State;

namespace Farshot.Game.Combatants;

/// <summary>
/// Hit points, rewards, kill counting and death of one NPC-kit character: a hit pays coins, may turn the brain
/// on its attacker, and below 2 hit points the character falls as a ragdoll or is swapped for a corpse.
/// </summary>
public class CharacterDamage : Behaviour
{
    /// <summary>A hit with the head flag pays this when it kills.</summary>
    public const float HeadShotReward = 100f;
    /// <summary>Every hit without the head flag pays this once the character took more than <see cref="BodyRewardAfter"/>.</summary>
    public const float BodyShotReward = 50f;
    public const float BodyRewardAfter = 99f;
    /// <summary>Below this share of its starting hit points the brain turns on whoever hits it.</summary>
    public const float ReactBelow = 0.65f;
    public const float BackstabFactor = 32f;
    public const float DeathBelow = 2f;
    public const float GunDropAhead = 0.45f;

    public Action? onDie;
    public NpcBrain? AIComponent;
    public NpcBodyRemoval? RemoveBodyComponent;
    public float hitPoints = 100f;
    public float initialHitPoints;
    public float attackForce = 2.75f;
    public GameObject? gunItem;
    public Transform? gunObj;
    public GameObject? gunInst;
    public Vector3 gunItemRotation = new(0f, 180f, 180f);
    public Rigidbody[] bodies = [];
    public bool ragdollActive;
    public bool ragdollState;
    public Transform? deadReplacement;
    public Transform? dead;
    public AudioClip? dieSound;
    public bool notParent;
    public bool removeBody;
    public float bodyStayTime = 15f;
    public float gunStayTime = -1f;
    public float sloMoDeathChance;
    public bool sloMoBackstab = true;
    public float sloMoDeathTime = 0.9f;
    public float sloMoBackstabTime = 0.9f;
    public Vector3 attackerPos2;
    public Vector3 attackDir2;
    public Transform? myTransform;
    public bool explosionCheck;
    public int raymask = 8192;
    public bool UIpenal;
    public float damagecout;
    public GameObject? UI;
    public GameObject? rig;

    /// <summary>The physical side of the body (joints, solid limbs), set by the rig; absent on a body without one.</summary>
    public NpcRagdoll? ragdoll;

    readonly List<Rigidbody> _bodyScratch = new();

    protected override void OnEnable()
    {
        myTransform = Transform;
        RemoveBodyComponent = GetComponent<NpcBodyRemoval>();
        if (removeBody && RemoveBodyComponent != null) RemoveBodyComponent.Enabled = false;
        AIComponent ??= GetComponent<NpcBrain>();
        initialHitPoints = hitPoints;
        TakeBodies();
    }

    /// <summary>Lists the limbs now, for one placed to be shown later: its first showing, mid-fight, finds them listed.</summary>
    public void PrepareLimbs() => TakeBodies();

    // shown again, or first shown after it was placed (a reinforcement held back at load), it has the same limbs:
    // the array is kept
    void TakeBodies()
    {
        _bodyScratch.Clear();
        GameObject.GetComponentsInChildren(_bodyScratch, true);
        if (!SameBodies()) bodies = _bodyScratch.ToArray();
        _bodyScratch.Clear();
    }

    bool SameBodies()
    {
        if (bodies.Length != _bodyScratch.Count) return false;
        for (int i = 0; i < bodies.Length; i++) if (bodies[i] != _bodyScratch[i]) return false;
        return true;
    }

    [NonSerialized] GameObject? _spareGun;

    // the gun that falls at death is made now, put away, so a death in the middle of a fight copies nothing
    protected override void Start() => PrepareDrop();

    /// <summary>
    /// Makes the gun that falls at death, put away with its physics built: at the latest when the character
    /// starts, or at once by the rig for one placed to be shown later.
    /// </summary>
    public void PrepareDrop()
    {
        if (gunItem == null || gunObj == null || _spareGun != null) return;
        _bodyScratch.Clear();
        GameObject.GetComponentsInChildren(_bodyScratch, true);
        int limbs = _bodyScratch.Count;
        _bodyScratch.Clear();
        if (limbs <= 1) return;
        _spareGun = Instantiate(gunItem);
        _spareGun.SetActive(false);
        Physics.Prepare(_spareGun);
    }

    // a character that goes before it died (a removed body, an ended level) takes its unused gun along
    protected override void OnDestroy()
    {
        if (_spareGun != null && !_spareGun.IsDestroyed) Destroy(_spareGun);
        _spareGun = null;
    }

    /// <summary>Takes one hit.</summary>
    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer,
        bool isExplosion, bool headshoot, Rigidbody? hitBody, float bodyForce)
    {
        UIpenal = true;

        // rewards come first, whoever shoots and whatever the character is
        if (!headshoot)
        {
            damagecout += damage;
            if (damagecout > BodyRewardAfter)
            {
                Pay(BodyShotReward);
                GameManager.BodyShots++;
            }
        }
        else if (damage > hitPoints)
        {
            GameManager.HeadShots++;
            Pay(HeadShotReward);
        }

        if (hitPoints <= 0f)
        {
            // an innocent: the mission fails, nothing else changes
            GameManager.PeopleKill = true;
            return;
        }

        var brain = AIComponent;
        if (brain != null && !brain.damaged && !brain.huntPlayer && initialHitPoints > 0f
            && hitPoints / initialHitPoints < ReactBelow && attacker != null && !isExplosion)
        {
            if (isPlayer)
            {
                if (!brain.ignoreFriendlyFire)
                {
                    brain.target = brain.playerObj != null ? brain.playerObj.Transform : null;
                    brain.targetBrain = null;
                    brain.playerAttacked = true;
                    brain.damaged = true;
                }
            }
            else if (attacker.GetComponent<NpcBrain>() is { } other && other.factionNum != brain.factionNum)
            {
                brain.target = attacker;
                brain.targetBrain = other;
                brain.damaged = true;
                brain.targetEyeHeight = other.eyeHeight;
            }
        }

        if (hitPoints - damage < 0f) hitPoints = 0f;
        else if (brain != null && brain.playerIsBehind)
        {
            hitPoints -= BackstabFactor * damage;
            Log.Info("player shot");
            if (sloMoBackstab) Log.Info("dead person");
        }
        else hitPoints -= damage;

        attackerPos2 = attackerPos;
        attackDir2 = attackDir;
        explosionCheck = isExplosion;
        if (brain != null)
        {
            brain.attackedTime = Time.GameTime;
            brain.NoteHit(attackerPos, attacker, isPlayer);
        }

        if (hitPoints < DeathBelow)
        {
            GameManager.EnemiesKill++;
            if (bodies.Length <= 1) Die();
            else if (!ragdollActive) RagDollDie(hitBody, bodyForce);
        }
    }

    void Pay(float coins)
    {
        Prefs.SetFloat(PrefKeys.CoinCollectedEnm, Prefs.GetFloat(PrefKeys.CoinCollectedEnm) + coins);
        Prefs.SetFloat(PrefKeys.CoinCollected, Prefs.GetFloat(PrefKeys.CoinCollected) + coins);
    }

    void Unregister()
    {
        var brain = AIComponent;
        if (brain == null) return;
        brain.registry?.Unregister(brain);
        if (brain.spawned && brain.spawner != null) brain.spawner.Remove(brain);
    }

    /// <summary>Death without ragdoll: the character gives way to its corpse model.</summary>
    public void Die()
    {
        Log.Info("enem dead call final");
        Unregister();
        var brain = AIComponent;
        if (brain != null)
        {
            brain.agent?.Stop();
            brain.StopAllCoroutines();
        }
        if (deadReplacement == null) return;

        var self = myTransform ?? Transform;
        dead = Instantiate(deadReplacement.GameObject, self.Position, self.Rotation).Transform;
        RemoveBodyComponent = dead.GetComponent<NpcBodyRemoval>();
        CopyTransformsRecurse(self, dead);

        if (Physics.SphereCast(attackerPos2, 0.2f, attackDir2, out var hit, 750f, raymask)
            && hit.Rigidbody != null && attackDir2.X != 0f)
        {
            hit.Rigidbody.AddForce(10f * attackDir2, ForceMode.Impulse);
        }
        else
        {
            _bodyScratch.Clear();
            dead.GameObject.GetComponentsInChildren(_bodyScratch, true);
            foreach (var body in _bodyScratch)
            {
                if (explosionCheck)
                {
                    var from = attackerPos2 - 2.5f * Vector3.UnitY;
                    body.AddForce((self.Position - from).Normalized() * Random.Range(4.5f, 7.5f), ForceMode.Impulse);
                }
                else if (body.Name == "Chest")
                    body.AddForce((self.Position - attackerPos2).Normalized() * 10f, ForceMode.Impulse);
            }
        }

        StartRemoval();
        Destroy(notParent && self.Parent != null ? self.Parent.GameObject : GameObject);
    }

    /// <summary>Death as a ragdoll: the brain, shooter, agent and animator stop; the body falls on the next frame.</summary>
    public void RagDollDie(Rigidbody? hitBody, float bodyForce)
    {
        Unregister();
        var brain = AIComponent;
        if (brain?.animator != null) brain.animator.Enabled = false;
        ragdollActive = true;
        if (brain?.shooter != null)
        {
            if (brain.shooter.muzzleFlash != null) brain.shooter.muzzleFlash.Enabled = false;
            brain.shooter.Enabled = false;
        }
        if (brain != null)
        {
            brain.StopAllCoroutines();
            if (brain.agent != null) brain.agent.Enabled = false;
            brain.Enabled = false;
        }
        // the push waits for the fresh ragdoll to fall; kept in fields, not a timed sequence, so a death makes nothing
        _pushPending = true;
        _pushBody = hitBody;
        _pushAt = Time.GameTimeAsDouble + PushDelay;
        _pushFrame = Time.FrameCount + 1;
        StartRemoval();
    }

    void StartRemoval()
    {
        if (RemoveBodyComponent == null) return;
        if (removeBody)
        {
            RemoveBodyComponent.stayTime = bodyStayTime;
            RemoveBodyComponent.Enabled = true;
        }
        else RemoveBodyComponent.Enabled = false;
    }

    const float PushDelay = 0.02f;
    bool _pushPending;
    Rigidbody? _pushBody;
    double _pushAt;
    int _pushFrame;

    /// <summary>Pushes the fresh ragdoll once it has started to fall.</summary>
    void ApplyForce(Rigidbody? body)
    {
        var self = myTransform ?? Transform;
        if (explosionCheck)
        {
            var from = attackerPos2 - 2.5f * Vector3.UnitY;
            foreach (var b in bodies)
                b.AddForce((self.Position - from).Normalized() * Random.Range(2.5f, 4.5f), ForceMode.Impulse);
        }
        else body?.AddForce(attackForce * attackDir2, ForceMode.Impulse);
    }

    protected override void Update()
    {
        if (bodies.Length <= 1) return;
        if (!ragdollActive && !ragdollState)
        {
            foreach (var b in bodies) b.IsKinematic = true;
            ragdoll?.Stiffen();
            if (AIComponent?.animator != null) AIComponent.animator.Enabled = true;
            if (gunObj != null)
            {
                gunObj.GameObject.SetActive(true);
                if (gunInst != null) Destroy(gunInst);
            }
            ragdollState = true;
        }
        else if (ragdollActive && ragdollState)
        {
            if (AIComponent?.animator != null) AIComponent.animator.Enabled = false;
            ragdoll?.GoLimp();
            foreach (var b in bodies) b.IsKinematic = false;
            if (gunObj != null) DropGun();
            ragdollState = false;
        }
        // after the bodies went dynamic: a kinematic one takes no push
        if (_pushPending && Time.FrameCount >= _pushFrame && Time.GameTimeAsDouble >= _pushAt)
        {
            _pushPending = false;
            var body = _pushBody;
            _pushBody = null;
            ApplyForce(body);
        }
    }

    void DropGun()
    {
        gunObj!.GameObject.SetActive(false);
        if (gunItem == null) return;
        if (_spareGun != null && !_spareGun.IsDestroyed)
        {
            gunInst = _spareGun;
            gunInst.Transform.SetPositionAndRotation(gunObj.Position, gunObj.Rotation);
            gunInst.SetActive(true);
        }
        else gunInst = Instantiate(gunItem, gunObj.Position, gunObj.Rotation);
        _spareGun = null;
        var loose = gunInst.GetComponentInChildren<Collider>();
        if (loose != null && AIComponent != null)
            foreach (var c in AIComponent.colliders)
                if (c != null) Physics.IgnoreCollision(c, loose);
        gunInst.Transform.Rotate(gunItemRotation, Space.Self);
        gunInst.Transform.Position += GunDropAhead * (myTransform ?? Transform).Forward;
    }

    /// <summary>Poses <paramref name="dst"/> and its children like their namesakes under <paramref name="src"/>.</summary>
    public static void CopyTransformsRecurse(Transform src, Transform dst)
    {
        dst.SetPositionAndRotation(src.Position, src.Rotation);
        foreach (var child in dst.Children)
        {
            Transform? twin = null;
            foreach (var s in src.Children)
                if (s.Name == child.Name) { twin = s; break; }
            if (twin != null) CopyTransformsRecurse(twin, child);
        }
    }
}
