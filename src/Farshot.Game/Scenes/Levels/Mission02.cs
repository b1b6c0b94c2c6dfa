using System.Numerics;

namespace Farshot.Game.Scenes.Levels;

/// <summary>
/// Market day: four gunmen hold the square while a trader stays at his stall by the well. The houses split the
/// square into lanes; the trader stands off the main lane, so a careful player shoots past him, not through him.
/// </summary>
public static class Mission02
{
    public static readonly MissionData Data = new()
    {
        LevelIndex = 1,
        Name = "MISSION 2: MARKET DAY",
        Origin = new Vector3(400f, 0f, 0f),
        Props =
        [
            new(PropKind.Wall, new(0f, 0f, 10f)), new(PropKind.Crate, new(-5f, 0f, 14f)), new(PropKind.Barrels, new(6f, 0f, 15f)),
            new(PropKind.House, new(-12f, 0f, 26f), 90f), new(PropKind.House, new(12f, 0f, 26f), -90f),
            new(PropKind.House, new(-12f, 0f, 44f), 90f), new(PropKind.House, new(12f, 0f, 44f), -90f),
            new(PropKind.Crate, new(-2f, 0f, 30f)), new(PropKind.Crate, new(3f, 0f, 36f), 30f), new(PropKind.Truck, new(0f, 0f, 56f), 90f),
        ],
        Soldiers =
        [
            new(new(-3f, 0f, 28f), 180f),
            new(new(4f, 0f, 32f), 190f, 2f),
            new(new(-5f, 0f, 42f), 170f),
            new(new(5f, 0f, 48f), 180f, 3f),
        ],
        // the trader wanders his stall in the middle of the square, between the guards
        Civilians = [new(-1.5f, 0f, 38f)],
    };
}
