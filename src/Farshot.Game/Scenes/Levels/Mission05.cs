using System.Numerics;

namespace Farshot.Game.Scenes.Levels;

/// <summary>
/// Ridge watch: the player lies on a rock ridge above a river; three sentries guard a camp 70 to 95 m out, a
/// farmer works beside the nearest tent. Every shot is a long one: wait for the farmer to step clear.
/// </summary>
public static class Mission05
{
    public const float RidgeHeight = 6f;

    public static readonly MissionData Data = new()
    {
        LevelIndex = 4,
        Name = "MISSION 5: RIDGE WATCH",
        Origin = new Vector3(0f, 0f, 0f),
        Extent = 90f,
        PlayerStart = new Vector3(0f, RidgeHeight + 0.05f, 0f),
        Props =
        [
            new(PropKind.Ridge, new(0f, 0f, 0f), 0f, RidgeHeight),
            new(PropKind.Truck, new(-10f, 0f, 88f), 80f), new(PropKind.Crate, new(4f, 0f, 86f)), new(PropKind.Sandbags, new(-4f, 0f, 72f)),
            new(PropKind.Tree, new(-22f, 0f, 60f)), new(PropKind.Tree, new(18f, 0f, 66f)), new(PropKind.Rock, new(12f, 0f, 100f)),
        ],
        RiverZ = 40f,
        Soldiers =
        [
            new(new(-5f, 0f, 75f), 180f),
            new(new(6f, 0f, 82f), 190f),
            new(new(-1f, 0f, 95f), 170f, 2f),
        ],
        Civilians = [new(10f, 0f, 80f)],
        Deer = [new(-28f, 0f, 58f), new(30f, 0f, 104f)],
    };
}
