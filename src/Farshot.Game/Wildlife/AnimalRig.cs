/*
 * Turns a spawned model into a working animal and hands back its parts as an AnimalBuild. Deer,
 * Crocodile and Dog take the same path: open a build scope, spawn through Model, add and fill in
 * the behaviour, run the caller's configure, then pass the root to Finish. Finish adds what the
 * kinds share and ties the hit zones and the carcass to the behaviour. Waypoints stands apart and
 * is called first, since its result is an argument of Deer.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;
using Farshot.Game.Player;

namespace Farshot.Game.Wildlife;

/// <summary>
/// Builds an animal as a level holds it: the model with its state machine, the behaviour, head and body hit
/// zones on the hit-zone layer wired to the behaviour, the ground (or water) follower and the body it leaves;
/// the dog also gets its navigation agent, rigid body and voice.
/// </summary>
public static class AnimalRig
{
    /// <summary>The layer the player's bullets treat as body-part hit zones.</summary>
    public const int HitZoneLayer = 13;

    /// <summary>Ground is anything solid but hit zones, the player and what rays ignore.</summary>
    public static readonly int GroundMask = Layers.AllExcept(Layers.IgnoreRaycast, HitZoneLayer, PlayerRig.PlayerLayer);

    public const float DogAgentRadius = 0.35f;
    public const float DogTurnRate = 540f;

    /// <summary>
    /// configure runs after the kind and waypoints are set, so it can override them, but before
    /// Finish, so hit zones, follower and carcass are not there yet. With null waypoints the deer
    /// takes its own position as target, so a patrol goes idle on its first update.
    /// </summary>
    public static AnimalBuild<DeerBehaviour> Deer(World w, Vector3 position, float yaw, DeerType kind,
        Transform[]? waypoints = null, Action<DeerBehaviour>? configure = null)
    {
        using var _ = w.BeginBuild();
        var root = Model(w, AnimalArt.Deer, position, yaw);
        var deer = root.AddComponent<DeerBehaviour>();
        deer.deerType = kind;
        deer.waypoints = waypoints ?? [];
        configure?.Invoke(deer);
        return Finish(w, root, deer, DeerBehaviour.RemoveDelay, swims: false);
    }

    /// <summary>
    /// Without a deer, a DeerHunter neither turns, moves nor bites, because its hunt returns early.
    /// </summary>
    public static AnimalBuild<CrocodileBehaviour> Crocodile(World w, Vector3 position, float yaw, CrocodileBehaviour.CrocodileType kind,
        Transform? deer = null, Action<CrocodileBehaviour>? configure = null)
    {
        using var _ = w.BeginBuild();
        var root = Model(w, AnimalArt.Crocodile, position, yaw);
        var croc = root.AddComponent<CrocodileBehaviour>();
        croc.currentType = kind;
        croc.deer = deer;
        configure?.Invoke(croc);
        return Finish(w, root, croc, CrocodileBehaviour.RemoveDelay, swims: true);
    }

    public static AnimalBuild<DogRunning> Dog(World w, Vector3 position, float yaw, DogRunning.CrocodileType kind,
        float attackRange, float damageAmt, Transform? deer = null, Action<DogRunning>? configure = null)
    {
        using var _ = w.BeginBuild();
        var root = Model(w, AnimalArt.Dog, position, yaw);
        var body = root.AddComponent<Rigidbody>();
        // Kinematic, so forces and collisions do not push the dog about.
        body.IsKinematic = true;
        body.UseGravity = false;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = 0f;
        agent.AngularSpeed = DogTurnRate;
        agent.Acceleration = 20f;
        var voice = root.AddComponent<AudioSource>();
        var dog = root.AddComponent<DogRunning>();
        dog.currentType = kind;
        dog.attackRange = attackRange;
        // Both ranges start from the one argument; configure can set them apart.
        dog.attackLookRange = attackRange;
        dog.damageAmt = damageAmt;
        dog.deer = deer;
        dog.agent = agent;
        dog.voice = voice;
        dog.barkClip = ArtLibrary.Shared.Sound("dog_bark");
        dog.biteClip = ArtLibrary.Shared.Sound("dog_bite");
        configure?.Invoke(dog);
        var b = Finish(w, root, dog, DogRunning.RemoveDelay, swims: false);
        // The properties are init-only, so the dog's three extras need a second AnimalBuild. An
        // optional property added there must be copied here too, or it stays null for dogs.
        return new AnimalBuild<DogRunning>
        {
            Root = b.Root, Behaviour = b.Behaviour, Animator = b.Animator, Body = b.Body, Head = b.Head, Ground = b.Ground,
            Carcass = b.Carcass, Agent = agent, Rigidbody = body, Voice = voice,
        };
    }

    /// <summary>Marker objects a deer walks or flees along, in order.</summary>
    public static Transform[] Waypoints(World w, string name, params Vector3[] points)
    {
        var parent = w.CreateObject(name);
        var result = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            // Names count from 1 while the array counts from 0: "path 1" is result[0].
            var p = w.CreateObject($"{name} {i + 1}", parent);
            p.Transform.Position = points[i];
            result[i] = p.Transform;
        }
        return result;
    }

    static GameObject Model(World w, string key, Vector3 position, float yaw)
    {
        var root = Models.Spawn(w, key, position, Rotation.Euler(0f, yaw, 0f));
        root.SetActive(true);
        return root;
    }

    static AnimalBuild<T> Finish<T>(World w, GameObject root, T animal, float removeDelay, bool swims) where T : Behaviour, IAnimalHits
    {
        AnimalHitZone? head = null, body = null;
        foreach (var shape in root.GetComponentsInChildren<HitZoneShape>(true))
        {
            shape.GameObject.Layer = HitZoneLayer;
            var zone = shape.GameObject.AddComponent<AnimalHitZone>();
            zone.animal = animal;
            zone.head = shape.Head;
            // Every shape gets a working zone, but the build records just the first of each kind:
            // with body, head, body, the second body zone still passes damage on.
            if (shape.Head) head ??= zone; else body ??= zone;
        }
        if (head == null || body == null) throw new InvalidOperationException($"{root.Name} has no head and body hit zones");
        var ground = root.AddComponent<GroundFollower>();
        ground.swims = swims;
        ground.mask = GroundMask;
        var animator = root.GetComponent<Animator>() ?? throw new InvalidOperationException($"{root.Name} has no animator");
        var carcass = root.AddComponent<AnimalCarcass>();
        carcass.animal = animal;
        carcass.animator = animator;
        // Must match the delay the behaviour gives Destroy. The carcass leaves a body on
        // destruction only from removeDelay less 0.25 s after death, 1.25 s for a deer's 1.5; too
        // large a value would lose the body when the death clip is cut short.
        carcass.removeDelay = removeDelay;
        return new AnimalBuild<T> { Root = root, Behaviour = animal, Animator = animator, Body = body, Head = head, Ground = ground, Carcass = carcass };
    }
}
