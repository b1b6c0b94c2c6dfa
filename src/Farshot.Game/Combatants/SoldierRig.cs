using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Weapons;
using Farshot.Game.Platform.Sniper;
using Farshot.Game.Art;
using Farshot.Game.Platform.Npc;
using Farshot.Game.Player;

namespace Farshot.Game.Combatants;

public enum SoldierUniform { Olive, Desert }

/// <summary>The parts of one placed character, for levels and tests.</summary>
public sealed class SoldierBuild
{
    public required GameObject Root { get; init; }
    public required NpcBrain Brain { get; init; }
    public required CharacterDamage Damage { get; init; }
    public required NavMeshAgent Agent { get; init; }
    public required Animator Animator { get; init; }
    public required NpcRagdoll Ragdoll { get; init; }
    public required LocationDamage[] Parts { get; init; }
    public required LocationDamage Head { get; init; }
    /// <summary>The rifle and its shooter; null on a civilian.</summary>
    public NpcShooter? Shooter { get; init; }
    public Transform? Gun { get; init; }

    public LocationDamage Part(string name)
    {
        foreach (var p in Parts) if (p.Name == name) return p;
        throw new KeyNotFoundException($"{Root.Name} has no body part {name}");
    }
}

/// <summary>
/// Builds soldiers in their two uniforms and civilians as templates (hit zones on their layer with their
/// tag, a solid body part per limb that falls as a ragdoll, the brain, damage, agent, animator and, for
/// soldiers, the rifle with its shooter and the loose gun it drops), and places copies of them.
/// </summary>
public static class SoldierRig
{
    public const int HitZoneLayer = 13, CivilianLayer = 16;
    public const int SoldierFaction = 1, CivilianFaction = 7;

    // kilograms per limb; hands ride on the forearms
    static readonly Dictionary<string, float> Masses = new()
    {
        ["Hips"] = 12f, ["Chest"] = 18f, ["Head"] = 5f,
        ["LeftUpperArm"] = 2.5f, ["RightUpperArm"] = 2.5f, ["LeftLowerArm"] = 2f, ["RightLowerArm"] = 2f,
        ["LeftUpperLeg"] = 8f, ["RightUpperLeg"] = 8f, ["LeftLowerLeg"] = 5f, ["RightLowerLeg"] = 5f,
    };

    // how far each joint may swing and twist, in degrees
    static readonly Dictionary<string, (float Swing, float Twist)> Limits = new()
    {
        ["Chest"] = (25f, 15f), ["Head"] = (35f, 30f),
        ["LeftUpperArm"] = (75f, 30f), ["RightUpperArm"] = (75f, 30f), ["LeftLowerArm"] = (65f, 10f), ["RightLowerArm"] = (65f, 10f),
        ["LeftUpperLeg"] = (50f, 15f), ["RightUpperLeg"] = (50f, 15f), ["LeftLowerLeg"] = (60f, 5f), ["RightLowerLeg"] = (60f, 5f),
    };

    // the soldiers' machine holds a rifle; civilians walk, run, flinch and cower with empty hands
    static readonly Lazy<AnimatorController> CivilianMachine = new(() =>
    {
        var lib = ArtLibrary.Shared;
        string m = PeopleArt.CivilianRed;
        var c = new AnimatorController("civilian").AddFloat("speed").AddBool("crouch").AddBool("aim").AddTrigger("shoot").AddTrigger("hit").AddTrigger("die");
        foreach (var n in new[] { "Idle", "Walk", "Run", "CrouchWalk", "Hit", "Die" }) c.AddState(n, lib.Clip($"{m}/{n}"));
        c.AddTransition("Idle", "Walk", 0.25f).WhenAbove("speed", 0.3f).WhenFalse("crouch");
        c.AddTransition("Walk", "Idle", 0.25f).WhenBelow("speed", 0.2f);
        c.AddTransition("Walk", "Run", 0.25f).WhenAbove("speed", 3.5f);
        c.AddTransition("Run", "Walk", 0.25f).WhenBelow("speed", 3f);
        c.AddTransition("Idle", "CrouchWalk", 0.3f).WhenTrue("crouch");
        c.AddTransition("Walk", "CrouchWalk", 0.3f).WhenTrue("crouch");
        c.AddTransition("Run", "CrouchWalk", 0.3f).WhenTrue("crouch");
        c.AddTransition("CrouchWalk", "Idle", 0.3f).WhenFalse("crouch");
        c.AddAnyStateTransition("Hit", 0.05f).WhenTrue("hit");
        c.AddTransition("Hit", "Idle", 0.2f).AtExit(1f);
        c.AddAnyStateTransition("Die", 0.1f).WhenTrue("die");
        c.State("Die")!.Final = true;
        return c;
    });

    public static string StyleOf(SoldierUniform u) => u == SoldierUniform.Olive ? PeopleArt.SoldierOlive : PeopleArt.SoldierDesert;

    /// <summary>The soldier template of a uniform (inactive; copy it, or hand it to a spawner).</summary>
    public static GameObject SoldierTemplate(World w, SoldierUniform u) =>
        w.Templates.Get("npc:" + StyleOf(u), world => Build(world, StyleOf(u), soldier: true));

    /// <summary>The civilian template of one of the art's civilian styles.</summary>
    public static GameObject CivilianTemplate(World w, string style) =>
        w.Templates.Get("npc:" + style, world => Build(world, style, soldier: false));

    /// <summary>A soldier at a point, facing <paramref name="yaw"/> degrees, wired into the level's registry.</summary>
    public static SoldierBuild PlaceSoldier(World w, SoldierUniform u, Vector3 position, float yaw = 0f, Action<NpcBrain>? configure = null)
    {
        var build = Place(w, SoldierTemplate(w, u), position, yaw);
        configure?.Invoke(build.Brain);
        return build;
    }

    /// <summary>A civilian at a point; with 0 hit points it is an innocent whose first hit fails the mission.</summary>
    public static SoldierBuild PlaceCivilian(World w, string style, Vector3 position, float yaw = 0f, float hitPoints = 100f, Action<NpcBrain>? configure = null)
    {
        var build = Place(w, CivilianTemplate(w, style), position, yaw, hitPoints);
        configure?.Invoke(build.Brain);
        return build;
    }

    static SoldierBuild Place(World w, GameObject template, Vector3 position, float yaw, float? hitPoints = null)
    {
        ConfigurePhysics(w);
        var registry = NpcRegistry.Ensure(w);
        GameObject go;
        using (w.BeginBuild())
        {
            go = w.Instantiate(template, position, Rotation.Euler(0f, yaw, 0f));
            var b = Read(go);
            b.Brain.registry = registry;
            b.Brain.id = CountPlaced(w) + 1;
            if (hitPoints is { } hp) b.Damage.hitPoints = hp;
            // what its first showing and its death would otherwise make mid-fight is made now, also for one the
            // level holds back in a hidden group: its bodies and shapes (switched off), the gun it drops, its
            // limbs' list and its fall's room, its animation's bindings, its cover search's room and random stream
            w.Physics.Prepare(go);
            b.Damage.PrepareDrop();
            b.Damage.PrepareLimbs();
            b.Ragdoll.PrepareFall();
            b.Animator.Prepare();
            b.Brain.PrepareCover();
        }
        return Read(go);
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, StrongBox> Placed = new();
    sealed class StrongBox { public int Count; }
    static int CountPlaced(World w) => Placed.GetOrCreateValue(w).Count++;

    /// <summary>Living hit zones neither block the player nor are blocked by the ground; dead ones lie on it.</summary>
    public static void ConfigurePhysics(World w)
    {
        w.Physics.IgnoreLayerCollision(PlayerRig.PlayerLayer, HitZoneLayer);
        w.Physics.IgnoreLayerCollision(PlayerRig.PlayerLayer, CivilianLayer);
        // the walk blocker is for bodies, not for the sniper bullet: it must reach the zones inside
        w.Physics.IgnoreLayerCollision(GunRig.BulletLayer, Layers.IgnoreRaycast);
    }

    /// <summary>The build record of a placed character.</summary>
    public static SoldierBuild Read(GameObject root)
    {
        var parts = root.GetComponentsInChildren<LocationDamage>(true).ToArray();
        LocationDamage? head = null;
        foreach (var p in parts) if (p.Headshotdead1) head = p;
        var damage = root.GetComponent<CharacterDamage>() ?? throw new InvalidOperationException($"{root.Name} is not a character");
        return new SoldierBuild
        {
            Root = root,
            Brain = root.GetComponent<NpcBrain>()!,
            Damage = damage,
            Agent = root.GetComponent<NavMeshAgent>()!,
            Animator = root.GetComponent<Animator>()!,
            Ragdoll = root.GetComponent<NpcRagdoll>()!,
            Parts = parts,
            Head = head ?? parts[0],
            Shooter = root.GetComponent<NpcShooter>(),
            Gun = damage.gunObj,
        };
    }

    static GameObject Build(World w, string style, bool soldier)
    {
        var lib = ArtLibrary.Shared;
        var root = w.Instantiate(Models.Get(w, style));
        root.Name = soldier ? $"Soldier ({style["soldier.".Length..]})" : $"Civilian ({style["civilian.".Length..]})";
        if (root.GetComponent<Animation>() is { } legacy) w.DestroyImmediate(legacy);
        var animator = root.AddComponent<Animator>();
        animator.Controller = soldier ? lib.Controller(RigArt.Soldier) : CivilianMachine.Value;

        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = NpcTuning.WalkSpeed;
        agent.AngularSpeed = 360f;
        agent.StoppingDistance = 0.3f;
        var voice = root.AddComponent<AudioSource>();
        voice.MinDistance = 8f;

        var brain = root.AddComponent<NpcBrain>();
        brain.factionNum = soldier ? SoldierFaction : CivilianFaction;
        brain.animator = animator;
        brain.agent = agent;
        var damage = root.AddComponent<CharacterDamage>();
        damage.AIComponent = brain;
        brain.damageComponent = damage;
        damage.removeBody = true;
        var removal = root.AddComponent<NpcBodyRemoval>();
        removal.Enabled = false;
        var ragdoll = root.AddComponent<NpcRagdoll>();
        // bullets and eyes pass the capsule (they look for the hit zones); the player bumps into it
        var body = w.CreateObject("Blocker", root);
        body.Layer = Layers.IgnoreRaycast;
        var blocker = body.AddComponent<CapsuleCollider>();
        blocker.Radius = 0.3f;
        blocker.Height = 1.8f;
        blocker.Center = new Vector3(0f, 0.9f, 0f);
        ragdoll.blocker = blocker;
        damage.ragdoll = ragdoll;
        damage.raymask = 1 << (soldier ? HitZoneLayer : CivilianLayer);

        var zones = root.GetComponentsInChildren<HitZoneShape>(true);
        var colliders = new List<Collider>();
        var bodies = new List<Rigidbody>();
        var centres = new List<Vector3>();
        var joints = new List<CharacterJoint>();
        var headShot = lib.Sound("impact_flesh");
        var blood = GunRig.Effect(w, EffectArt.Blood, 3f);
        foreach (var zone in zones)
        {
            var part = zone.GameObject;
            var box = part.GetComponent<BoxCollider>()!;
            // solid: living zones are kept off the player by the layer matrix, dead ones must lie on the ground
            box.IsTrigger = false;
            colliders.Add(box);
            var loc = part.AddComponent<LocationDamage>();
            loc.AIComponent = brain;
            loc.Headshotdead1 = zone.Head;
            if (zone.Head) loc.headShot = headShot;
            // the sniper bullet's slow-motion view starts on these
            HittableSurface fx = zone.Head ? part.AddComponent<Hit_Head>() : part.AddComponent<Hit_Box>();
            fx.ParticleHit = blood;
            if (!Masses.TryGetValue(part.Name, out float mass)) continue;
            var rb = part.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.IsKinematic = true;
            rb.Drag = 0.1f;
            rb.AngularDrag = 1.5f;
            bodies.Add(rb);
            centres.Add(zone.Center);
        }
        foreach (var rb in bodies)
        {
            var parentBody = rb.Transform.Parent?.GetComponent<Rigidbody>();
            if (parentBody == null || !Limits.TryGetValue(rb.Name, out var limit)) continue;
            var joint = rb.GameObject.AddComponent<CharacterJoint>();
            joint.ConnectedBody = parentBody;
            joint.Anchor = Vector3.Zero;
            bool upward = rb.Name is "Chest" or "Head";
            joint.Axis = upward ? Vector3.UnitY : -Vector3.UnitY;
            joint.SwingLimit = limit.Swing;
            joint.LowTwistLimit = -limit.Twist;
            joint.HighTwistLimit = limit.Twist;
            joint.Enabled = false;
            joints.Add(joint);
        }
        brain.colliders = colliders.ToArray();
        ragdoll.parts = bodies.ToArray();
        ragdoll.centres = centres.ToArray();
        ragdoll.joints = joints.ToArray();
        brain.eyeHeight = 1.6f;

        if (soldier)
        {
            var gun = root.Transform.FindDeep("Gun")!;
            var flash = ArtKit.Part(w, gun.GameObject, "Muzzle flash", lib.Mesh("fx/flash"), new Vector3(0f, 0.035f, 0.52f), null, ArtKit.Glow);
            var shooter = root.AddComponent<NpcShooter>();
            shooter.muzzleFlash = flash.GetComponent<MeshRenderer>();
            shooter.shotSound = lib.Sound("shot_rifle");
            shooter.audioSource = voice;
            shooter.brain = brain;
            brain.shooter = shooter;
            damage.gunObj = gun;
            damage.gunItem = LooseGun(w);
        }
        return root;
    }

    /// <summary>The rifle as a loose object: it falls, tumbles and stays where it lands.</summary>
    public static GameObject LooseGun(World w) => w.Templates.Get("npc:gun.loose", world =>
    {
        var go = world.Instantiate(Models.Get(world, GunArt.LooseGun));
        go.Name = "GunItem";
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0f, 0.1f);
        box.Size = new Vector3(0.07f, 0.14f, 0.78f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 3.5f;
        rb.AngularDrag = 0.8f;
        return go;
    });
}
