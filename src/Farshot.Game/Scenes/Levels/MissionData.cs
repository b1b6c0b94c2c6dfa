using System.Numerics;
using Farshot.Game.Combatants;

namespace Farshot.Game.Scenes.Levels;

/// <summary>What a level places: a piece of cover or scenery at a point of the mission's ground, turned by a yaw.</summary>
public enum PropKind { House, Wall, Crate, Sandbags, Truck, Tree, Rock, Ridge, Tower, Barrels, Fence }

public readonly record struct Prop(PropKind Kind, Vector3 At, float Yaw = 0f, float Size = 1f);

/// <summary>A soldier's post: where it stands, which way it looks, how far it wanders.</summary>
public readonly record struct Post(Vector3 At, float Yaw = 180f, float Patrol = 0f, SoldierUniform Uniform = SoldierUniform.Olive);

/// <summary>What staging a mission's second group of soldiers waits for.</summary>
public enum Staging { None, Reinforcements, SecondWave, SecondGroup, KnifeGroup }

/// <summary>
/// One mission's data: where it lies in its scene, where the player starts, what it places, how many kills it
/// needs and its time limit (0: no timer). Positions are relative to <see cref="Origin"/>; the player faces +z.
/// </summary>
public sealed class MissionData
{
    public required int LevelIndex { get; init; }
    public required string Name { get; init; }
    /// <summary>Briefing text (shown for the missions with a briefing).</summary>
    public string Briefing { get; init; } = "";
    public required Vector3 Origin { get; init; }
    public Vector3 PlayerStart { get; init; }
    public float TimeLimit { get; init; }
    public bool Sandy { get; init; }
    /// <summary>Half the ground's side, from the start; the ground runs from -Extent to +2 Extent along z.</summary>
    public float Extent { get; init; } = 80f;
    public Prop[] Props { get; init; } = [];
    public Post[] Soldiers { get; init; } = [];
    public Staging Staging { get; init; }
    /// <summary>Soldiers held back until the staging step shows them.</summary>
    public Post[] SecondGroup { get; init; } = [];
    public Vector3[] Civilians { get; init; } = [];
    public Vector3[] BombSites { get; init; } = [];
    public Vector3[] Deer { get; init; } = [];
    /// <summary>A river across the ground at this z, with a crocodile on its near bank; null for none.</summary>
    public float? RiverZ { get; init; }
    public Vector3? Dog { get; init; }
    /// <summary>What the dog does: asleep ones flee at the knife moment's shot, attack dogs go for the player then.</summary>
    public Farshot.Game.Wildlife.DogRunning.CrocodileType DogKind { get; init; } = Farshot.Game.Wildlife.DogRunning.CrocodileType.Sleepy;
    /// <summary>Deer that graze until the knife moment's shot, then flee round a loop for good.</summary>
    public Vector3[] RunnerDeer { get; init; } = [];

    /// <summary>Every soldier counts: the kill target is the whole garrison.</summary>
    public int KillTarget => Soldiers.Length + SecondGroup.Length;
}
