using System.Numerics;

namespace Farshot.Game.Scenes.Levels;

/// <summary>
/// Village sweep: three guards among four houses. One walks the lane in plain view, the lesson; the second
/// stands behind the near house on the right and the third behind the far house on the left, so the player
/// has to move up the lane, crate to wall, and look round each corner.
/// </summary>
public static class Mission01
{
    public static readonly MissionData Data = new()
    {
        LevelIndex = 0,
        Name = "MISSION 1: VILLAGE SWEEP",
        Origin = new Vector3(0f, 0f, 0f),
        Props =
        [
            new(PropKind.Crate, new(2.5f, 0f, 9f)), new(PropKind.Crate, new(3.6f, 0f, 9.2f), 15f), new(PropKind.Wall, new(-4f, 0f, 12f)),
            new(PropKind.House, new(-10f, 0f, 22f), 90f), new(PropKind.House, new(10f, 0f, 26f), -90f),
            new(PropKind.House, new(-9f, 0f, 40f), 90f), new(PropKind.House, new(11f, 0f, 44f), -90f),
            new(PropKind.Tree, new(-18f, 0f, 8f)), new(PropKind.Tree, new(17f, 0f, 12f)), new(PropKind.Fence, new(0f, 0f, 55f)),
        ],
        Soldiers =
        [
            new(new(-1f, 0f, 28f), 180f, 3f),
            new(new(14f, 0f, 27f), 240f),
            new(new(-13f, 0f, 45f), 130f, 2f),
        ],
    };
}
