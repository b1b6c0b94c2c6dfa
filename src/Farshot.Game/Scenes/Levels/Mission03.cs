using System.Numerics;

namespace Farshot.Game.Scenes.Levels;

/// <summary>
/// Compound gate: a walled yard 30 m across with its gate facing the player. Two guards hold the gate, two more
/// wait inside behind crates; the gate posts are the only cover on the way in, so the carbine's fast clip matters.
/// </summary>
public static class Mission03
{
    public static readonly MissionData Data = new()
    {
        LevelIndex = 2,
        Name = "MISSION 3: COMPOUND GATE",
        Origin = new Vector3(800f, 0f, 0f),
        Sandy = true,
        Props = Compound.Walls(new Vector3(0f, 0f, 40f)).Concat(
        [
            new Prop(PropKind.Sandbags, new(-2.5f, 0f, 12f)), new Prop(PropKind.Sandbags, new(2.5f, 0f, 12f)),
            new Prop(PropKind.Crate, new(-6f, 0f, 40f)), new Prop(PropKind.Crate, new(6f, 0f, 44f)), new Prop(PropKind.House, new(0f, 0f, 50f)),
        ]).ToArray(),
        Soldiers =
        [
            new(new(-4f, 0f, 27f), 180f),
            new(new(4f, 0f, 27f), 180f),
            new(new(-7f, 0f, 38f), 160f, 2f),
            new(new(7f, 0f, 42f), 200f),
        ],
    };
}
