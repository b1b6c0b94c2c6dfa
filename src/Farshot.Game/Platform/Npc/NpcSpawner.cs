using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Platform.Npc;

/// <summary>Makes characters from a template at its spawn points and keeps the list of those still alive.</summary>
public class NpcSpawner : Behaviour
{
    public GameObject? template;
    public Transform[] spawnPoints = [];
    /// <summary>How many to keep alive at once; 0 spawns only on request.</summary>
    public int keepAlive;
    public float interval = 5f;
    public NpcRegistry? registry;
    public readonly List<NpcBrain> spawnedNpcs = new();
    float _next;
    int _point;

    protected override void Update()
    {
        if (keepAlive <= 0 || spawnedNpcs.Count >= keepAlive || Time.GameTime < _next) return;
        _next = Time.GameTime + interval;
        var at = spawnPoints.Length > 0 && spawnPoints[_point % spawnPoints.Length] is { } p ? p : Transform;
        _point++;
        Spawn(at.Position, at.Rotation);
    }

    /// <summary>A new character from the template at a pose, marked as spawned.</summary>
    public NpcBrain? Spawn(Vector3 position, Quaternion rotation)
    {
        if (template == null) { Log.Error($"NPC spawner {Name}: no template"); return null; }
        var go = Instantiate(template, position, rotation);
        var brain = go.GetComponent<NpcBrain>();
        if (brain == null) { Log.Error($"NPC spawner {Name}: template {template.Name} has no NPC brain"); return null; }
        brain.spawned = true;
        brain.spawner = this;
        brain.registry ??= registry ?? NpcRegistry.Ensure(World);
        spawnedNpcs.Add(brain);
        return brain;
    }

    public void Remove(NpcBrain brain) => spawnedNpcs.Remove(brain);
}
