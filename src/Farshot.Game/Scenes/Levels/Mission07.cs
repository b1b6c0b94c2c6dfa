using System.Numerics;

namespace Farshot.Game.Scenes.Levels;

/// <summary>
/// Blaster camp: four soldiers round a fire behind sandbags; when two of them are down, a truck's worth of
/// reinforcements runs in from the far side. The sandbags in front give the player cover to reload behind.
/// </summary>
public static class Mission07
{
    public static readonly MissionData Data = new()
    {
        LevelIndex = 6,
        Name = "MISSION 7: BLASTER CAMP",
        Briefing = "A camp of four soldiers lies 20 m ahead, behind sandbags. Take them out with the Blaster: " +
                   "it is deadly up close and weak beyond 50 m. Once two are down, reinforcements come in from the " +
                   "truck behind the camp. Kill all six. Reload behind the sandbags in front of you.",
        Origin = new Vector3(800f, 0f, 0f),
        Props =
        [
            new(PropKind.Sandbags, new(-1.5f, 0f, 6f)), new(PropKind.Sandbags, new(1.5f, 0f, 6f)),
            new(PropKind.Sandbags, new(-3f, 0f, 20f), 20f), new(PropKind.Sandbags, new(3f, 0f, 21f), -20f),
            new(PropKind.Crate, new(-8f, 0f, 24f)), new(PropKind.Truck, new(0f, 0f, 40f), 90f), new(PropKind.House, new(12f, 0f, 32f)),
        ],
        Soldiers =
        [
            // far enough apart that one blast never drops two, or the reinforcements' cue at two kills is missed
            new(new(-6f, 0f, 23f), 180f),
            new(new(5f, 0f, 26f), 180f),
            new(new(-11f, 0f, 31f), 160f),
            new(new(10f, 0f, 33f), 200f),
        ],
        Staging = Staging.Reinforcements,
        SecondGroup =
        [
            new(new(-3f, 0f, 36f), 180f),
            new(new(4f, 0f, 36f), 180f),
        ],
    };
}
