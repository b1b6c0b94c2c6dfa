using System.Numerics;

namespace Farshot.Game.Scenes.Levels;

/// <summary>
/// The crossing: from a watchtower the player covers a ford where four raiders wait among shepherds and their
/// dog. Two minutes before the raiders move on; the shepherds stand close to them.
/// </summary>
public static class Mission06
{
    public static readonly MissionData Data = new()
    {
        LevelIndex = 5,
        Name = "MISSION 6: THE CROSSING",
        Briefing = "Raiders wait at the ford, 60 to 110 m from your watchtower. Take out all four with the sniper rifle " +
                   "before they move on: you have two minutes. Shepherds and their dog are down there with them; " +
                   "hit a shepherd and the mission is over. Hold the right mouse button to look through the scope.",
        Origin = new Vector3(400f, 0f, 0f),
        Extent = 100f,
        TimeLimit = 120f,
        PlayerStart = new Vector3(0f, 5.2f, 0f),
        Props =
        [
            new(PropKind.Tower, new(0f, 0f, 0f)),
            new(PropKind.House, new(-14f, 0f, 96f)), new(PropKind.Fence, new(6f, 0f, 70f)), new(PropKind.Fence, new(10f, 0f, 70f), 20f),
            new(PropKind.Rock, new(-6f, 0f, 64f)), new(PropKind.Tree, new(20f, 0f, 90f)), new(PropKind.Tree, new(-30f, 0f, 75f)),
        ],
        RiverZ = 45f,
        Soldiers =
        [
            new(new(-3f, 0f, 62f), 180f),
            new(new(8f, 0f, 76f), 200f, 2f),
            new(new(-9f, 0f, 90f), 170f),
            new(new(4f, 0f, 108f), 180f, 3f),
        ],
        Civilians = [new(12f, 0f, 73f), new(-4f, 0f, 96f)],
        Deer = [new(26f, 0f, 60f)],
        Dog = new Vector3(14f, 0f, 78f),
    };
}
