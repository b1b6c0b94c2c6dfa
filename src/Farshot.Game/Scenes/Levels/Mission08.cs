using System.Numerics;

namespace Farshot.Game.Scenes.Levels;

/// <summary>
/// Two bombs: bombs are set at a well and at a shed on either side of a small base. The player must reach both
/// (their markers show on screen) and kill the garrison; a second wave answers the fourth kill. Five minutes.
/// </summary>
public static class Mission08
{
    public static readonly MissionData Data = new()
    {
        LevelIndex = 7,
        Name = "MISSION 8: TWO BOMBS",
        Briefing = "Two bombs are set in the base ahead: follow the BOMB markers and walk onto each one to defuse it. " +
                   "Kill the four guards too; a second wave of two comes when the fourth falls. Defuse both bombs " +
                   "before the last guard dies, and do it all within five minutes.",
        Origin = new Vector3(1200f, 0f, 0f),
        TimeLimit = 300f,
        Props =
        [
            new(PropKind.Wall, new(-6f, 0f, 14f)), new(PropKind.Wall, new(6f, 0f, 16f)),
            new(PropKind.House, new(-18f, 0f, 38f)), new(PropKind.House, new(18f, 0f, 48f)),
            new(PropKind.Crate, new(0f, 0f, 30f)), new(PropKind.Crate, new(1f, 0f, 30.4f), 20f), new(PropKind.Truck, new(0f, 0f, 52f), 90f),
        ],
        BombSites = [new(-12f, 0f, 30f), new(12f, 0f, 40f)],
        Soldiers =
        [
            new(new(-4f, 0f, 24f), 180f),
            new(new(5f, 0f, 26f), 180f, 2f),
            new(new(-6f, 0f, 40f), 170f),
            new(new(6f, 0f, 46f), 190f),
        ],
        Staging = Staging.SecondWave,
        SecondGroup =
        [
            new(new(-4f, 0f, 58f), 180f),
            new(new(5f, 0f, 60f), 180f),
        ],
    };
}
