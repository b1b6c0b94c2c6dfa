using System.Numerics;

namespace Farshot.Game.Scenes.Levels;

/// <summary>
/// Hill fort: four guards in a desert yard, and three more in the barracks who come out when the fourth falls.
/// The yard's crates are the cover; the barracks door faces the player.
/// </summary>
public static class Mission09
{
    public static readonly MissionData Data = new()
    {
        LevelIndex = 8,
        Name = "MISSION 9: DESERT FORT",
        Briefing = "Four guards patrol the yard of the fort ahead. Take them out with the Blaster. When the fourth " +
                   "falls, the three in the barracks come out: be behind cover and reloaded by then. Kill all seven.",
        Origin = new Vector3(0f, 0f, 0f),
        Sandy = true,
        Props = Compound.Walls(new Vector3(0f, 0f, 34f)).Concat(
        [
            new Prop(PropKind.Crate, new(-3f, 0f, 12f)), new Prop(PropKind.Crate, new(3f, 0f, 12f)),
            new Prop(PropKind.Crate, new(-5f, 0f, 30f)), new Prop(PropKind.Barrels, new(5f, 0f, 32f)), new Prop(PropKind.House, new(0f, 0f, 44f)),
        ]).ToArray(),
        Soldiers =
        [
            new(new(-3f, 0f, 24f), 180f),
            new(new(3f, 0f, 25f), 180f, 2f),
            new(new(-8f, 0f, 32f), 160f),
            new(new(8f, 0f, 36f), 200f),
        ],
        Staging = Staging.SecondGroup,
        SecondGroup =
        [
            new(new(-4f, 0f, 39f), 180f),
            new(new(0f, 0f, 39f), 180f),
            new(new(4f, 0f, 39f), 180f),
        ],
    };
}
