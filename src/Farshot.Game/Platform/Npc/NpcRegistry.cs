using System.Numerics;
using System.Runtime.CompilerServices;
using Farshot.Engine;

namespace Farshot.Game.Platform.Npc;

/// <summary>
/// The level's list of live characters, and what they share: the noise ring their ears read, the squads with
/// their attack tokens and shared last known position, reserved cover points and the per-frame ray budget.
/// </summary>
public class NpcRegistry : Behaviour
{
    static readonly ConditionalWeakTable<World, NpcRegistry> ByWorld = new();

    public readonly List<NpcBrain> npcs = new();
    public int raysPerFrame = NpcTuning.RaysPerFrame;

    readonly NpcNoise[] _noises = new NpcNoise[NpcTuning.NoiseSlots];
    int _noiseSequence;
    readonly NpcSquad[] _squads = [new(0), new(1), new(2), new(3), new(4), new(5), new(6), new(7)];
    readonly Vector3[] _reserved = new Vector3[64];
    readonly NpcBrain?[] _reservedBy = new NpcBrain?[64];
    int _raysLeft, _frame = -1, _nextId;
    uint _seed;
    bool _seeded;

    /// <summary>Rays asked for this frame and refused for want of budget, since the start.</summary>
    public int raysDeferred;
    public int raysUsedThisFrame;
    /// <summary>Frames the longest-waiting refused check has waited; soldiers report it when they get through.</summary>
    public int oldestDeferredFrames;

    /// <summary>The registry of a world, or null when its level has none.</summary>
    public static NpcRegistry? Of(World world) => ByWorld.TryGetValue(world, out var r) && !r.IsDestroyed ? r : null;

    /// <summary>The registry of a world, made on first use.</summary>
    public static NpcRegistry Ensure(World world)
    {
        if (Of(world) is { } r) return r;
        // known at once: a level under construction places many characters before anything wakes
        r = world.CreateObject("NPC registry").AddComponent<NpcRegistry>();
        ByWorld.AddOrUpdate(world, r);
        return r;
    }

    /// <summary>
    /// A shot was fired at <paramref name="position"/>, audible within <paramref name="radius"/> metres: the
    /// weapons call this from their fire sequence. Does nothing in a level without characters.
    /// </summary>
    public static void ShotFired(World world, Vector3 position, float radius) =>
        Of(world)?.MakeNoise(position, radius, NpcNoiseKind.Shot, position, 0);

    /// <summary>A bullet landed at <paramref name="point"/>: soldiers within 4 m learn the exact direction of <paramref name="shooter"/>.</summary>
    public static void BulletLanded(World world, Vector3 point, Vector3 shooter) =>
        Of(world)?.MakeNoise(point, 4f, NpcNoiseKind.BulletImpact, shooter, 0);

    protected override void Awake()
    {
        ByWorld.AddOrUpdate(World, this);
    }

    protected override void OnDestroy()
    {
        if (ByWorld.TryGetValue(World, out var r) && r == this) ByWorld.Remove(World);
    }

    /// <summary>Adds a character and gives it a stable id for its random stream (the rig's id, when it has one).</summary>
    public void Register(NpcBrain brain)
    {
        if (npcs.Contains(brain)) return;
        npcs.Add(brain);
        if (brain.id <= 0) brain.id = ++_nextId + 1000;
    }

    public void Unregister(NpcBrain brain)
    {
        npcs.Remove(brain);
        SquadOf(brain.factionNum).Leave(brain);
        ReleaseCover(brain);
    }

    public NpcSquad SquadOf(int faction) => _squads[(uint)faction % (uint)_squads.Length];

    /// <summary>A random stream of a character's own, from the world's seed and its id, so one more soldier shifts no other.</summary>
    public RandomSource StreamFor(int id, RandomSource? into = null)
    {
        if (!_seeded) { _seed = World.Random.NextUInt(); _seeded = true; }
        uint h = _seed ^ (uint)id * 0x9E3779B1u;
        h ^= h >> 16; h *= 0x85EBCA6Bu; h ^= h >> 13;
        if (into == null) return new RandomSource((int)h);
        into.Reseed((int)h);
        return into;
    }

    // ---- noises ----

    public void MakeNoise(Vector3 position, float radius, NpcNoiseKind kind, Vector3 source, int faction)
    {
        ref var n = ref _noises[_noiseSequence % _noises.Length];
        n.Position = position;
        n.Source = source;
        n.Radius = radius;
        n.Kind = kind;
        n.Faction = faction;
        n.Expires = Time.GameTime + NpcTuning.NoiseLife;
        n.Sequence = ++_noiseSequence;
    }

    public int NoiseSequence => _noiseSequence;

    /// <summary>The noise with this sequence number, if it is still in the ring and has not faded.</summary>
    public bool TryNoise(int sequence, out NpcNoise noise)
    {
        noise = _noises[(sequence - 1) % _noises.Length];
        return sequence > 0 && noise.Sequence == sequence && noise.Expires >= Time.GameTime;
    }

    // ---- the ray budget ----

    /// <summary>Takes <paramref name="count"/> rays from this frame's budget; false (and nothing taken) when too few are left.</summary>
    public bool TakeRays(int count)
    {
        int frame = Time.FrameCount;
        if (frame != _frame) { _frame = frame; _raysLeft = raysPerFrame; raysUsedThisFrame = 0; }
        if (_raysLeft < count) { raysDeferred++; return false; }
        _raysLeft -= count;
        raysUsedThisFrame += count;
        return true;
    }

    // ---- cover points ----

    public bool IsReserved(Vector3 p, float spacing, NpcBrain asking)
    {
        for (int i = 0; i < _reserved.Length; i++)
            if (_reservedBy[i] != null && _reservedBy[i] != asking && Vector3.DistanceSquared(_reserved[i], p) < spacing * spacing) return true;
        for (int i = 0; i < npcs.Count; i++)
            if (npcs[i] != asking && Vector3.DistanceSquared(npcs[i].Transform.Position, p) < spacing * spacing) return true;
        return false;
    }

    public void Reserve(NpcBrain brain, Vector3 p)
    {
        ReleaseCover(brain);
        for (int i = 0; i < _reserved.Length; i++)
            if (_reservedBy[i] == null) { _reservedBy[i] = brain; _reserved[i] = p; return; }
    }

    public void ReleaseCover(NpcBrain brain)
    {
        for (int i = 0; i < _reservedBy.Length; i++)
            if (_reservedBy[i] == brain) _reservedBy[i] = null;
    }

    public void NoteDeferredAge(int frames) { if (frames > oldestDeferredFrames) oldestDeferredFrames = frames; }
}
