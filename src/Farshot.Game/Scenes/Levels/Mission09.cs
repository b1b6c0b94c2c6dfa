using System.Numerics;

namespace Farshot.Game.Scenes.Levels;

/// <summary>
/// Desert fort: a walled yard whose only gate is on its east side, away from the player. Four guards inside, three
/// more in the barracks who come out when the fourth falls. The way in is round the wall to the gate, past the
/// rocks outside it; inside, the crates are the cover.
/// </summary>
public static class Mission09
{
    public static readonly MissionData Data = new()
    {
        LevelIndex = 8,
        Name = "MISSION 9: DESERT FORT",
        Briefing = "Four guards hold the walled fort ahead; its only gate is round the right-hand side. Work round to it " +
                   "and take them out with the Blaster. When the fourth falls, the three in the barracks come out: be " +
                   "behind cover and reloaded by then. Kill all seven.",
        Origin = new Vector3(0f, 0f, 0f),
        Sandy = true,
        Props = Compound.Walls(new Vector3(0f, 0f, 34f), GateSide.East).Concat(
        [
            new Prop(PropKind.Rock, new(24f, 0f, 26f)), new Prop(PropKind.Rock, new(23f, 0f, 42f), 40f),
            new Prop(PropKind.Crate, new(8f, 0f, 30f)), new Prop(PropKind.Crate, new(8f, 0f, 38f)),
            new Prop(PropKind.Crate, new(-5f, 0f, 30f)), new Prop(PropKind.Barrels, new(5f, 0f, 26f)), new Prop(PropKind.House, new(-6f, 0f, 44f)),
        ]).ToArray(),
        Soldiers =
        [
            new(new(12f, 0f, 34f), 90f),
            new(new(3f, 0f, 25f), 90f, 2f),
            new(new(-8f, 0f, 32f), 100f),
            new(new(2f, 0f, 42f), 110f, 2f),
        ],
        Staging = Staging.SecondGroup,
        SecondGroup =
        [
            new(new(-10f, 0f, 40f), 90f),
            new(new(-2f, 0f, 39f), 90f),
            new(new(-6f, 0f, 38f), 90f),
        ],
    };
}
