/*
 * Assembles two templates from the same creeper model, a living one driven by an agent and a
 * physics body without animation. Place copies the living template; Template gets the other
 * through Body and links it in spawnobject, so the link is set before a copy is placed. Each
 * template has its own key in w.Templates.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;
using Farshot.Game.Platform.Npc;

namespace Farshot.Game.Combatants;

/// <summary>Builds the creeper from its art: agent, voice, growls and the body it leaves when it dies.</summary>
public static class CreeperRig
{
    public static GameObject Template(World w) => w.Templates.Get("npc:creeper", world =>
    {
        var lib = ArtLibrary.Shared;
        var go = world.Instantiate(Models.Get(world, AnimalArt.Creeper));
        go.Name = "Creeper";
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = 2f;
        agent.AngularSpeed = 240f;
        agent.StoppingDistance = 1f;
        go.AddComponent<AudioSource>().MinDistance = 6f;
        var c = go.AddComponent<creeper>();
        c.wanderRadius = 10f;
        c.wanderTimer = 6f;
        c.mask = Layers.AllExcept(Layers.IgnoreRaycast, 8, 9, 13, 16);
        // Keeps the order and length of SoundArt.CreeperGrowls; an entry may be null.
        var growls = new AudioClip?[SoundArt.CreeperGrowls.Length];
        for (int i = 0; i < growls.Length; i++) growls[i] = lib.Sound(SoundArt.CreeperGrowls[i]);
        c.hurtSounds = growls;
        c.spawnobject = Body(world).Transform;
        return go;
    });

    /// <summary>
    /// The result is never null only as long as Template adds the creeper component.
    /// </summary>
    public static creeper Place(World w, Vector3 position, float yaw = 0f) =>
        w.Instantiate(Template(w), position, Rotation.Euler(0f, yaw, 0f)).GetComponent<creeper>()!;

    /// <summary>What is left of it: its frame, falling as one body, removed after a while.</summary>
    static GameObject Body(World w) => w.Templates.Get("npc:creeper.body", world =>
    {
        var go = world.Instantiate(Models.Get(world, AnimalArt.Creeper));
        go.Name = "Creeper body";
        if (go.GetComponent<Animator>() is { } a) world.DestroyImmediate(a);
        // Must run before the box is added, or the sweep would destroy that too.
        foreach (var z in go.GetComponentsInChildren<Collider>(true)) world.DestroyImmediate(z);
        var box = go.AddComponent<BoxCollider>();
        // Centre 0.9 with height 1.8 spans 0 to 1.8, so the box's bottom sits at the model's
        // origin.
        box.Center = new Vector3(0f, 0.9f, 0f);
        box.Size = new Vector3(0.55f, 1.8f, 0.45f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 60f;
        rb.AngularDrag = 0.5f;
        go.AddComponent<NpcBodyRemoval>().stayTime = 20f;
        return go;
    });
}
