using System.Numerics;

namespace Farshot.Game.Scenes.Levels;

/// <summary>
/// Knife's edge: five guards round a camp; the shot that follows the fifth kill wakes two sleepers by the house
/// right beside the player, lets the camp's dog loose on the player, sends the deer in the meadow running, and
/// unlocks the knife, the quiet way to finish the job.
/// </summary>
public static class Mission10
{
    public static readonly MissionData Data = new()
    {
        LevelIndex = 9,
        Name = "MISSION 10: KNIFE'S EDGE",
        Briefing = "Five guards hold the camp ahead. Take them out with the Blaster. Then two more come out of the " +
                   "house beside you and the camp's dog comes for you: press Q or the KNIFE button to draw your knife, close in and finish them with " +
                   "the left mouse button. Seven kills in all.",
        Origin = new Vector3(400f, 0f, 0f),
        Props =
        [
            new(PropKind.Sandbags, new(-1.5f, 0f, 7f)), new(PropKind.Sandbags, new(1.5f, 0f, 7f)),
            new(PropKind.Crate, new(-6f, 0f, 20f)), new(PropKind.Crate, new(6f, 0f, 22f)), new(PropKind.Truck, new(0f, 0f, 38f), 90f),
            new(PropKind.House, new(-14f, 0f, 30f)), new(PropKind.House, new(-9f, 0f, 4f), 90f),
        ],
        Soldiers =
        [
            new(new(-3f, 0f, 22f), 180f),
            new(new(3f, 0f, 24f), 180f, 2f),
            new(new(-6f, 0f, 30f), 170f),
            new(new(6f, 0f, 31f), 190f),
            new(new(0f, 0f, 33f), 180f, 2f),
        ],
        Dog = new Vector3(10f, 0f, 34f),
        DogKind = Farshot.Game.Wildlife.DogRunning.CrocodileType.attack,
        RunnerDeer = [new(-30f, 0f, 40f), new(28f, 0f, 50f)],
        Staging = Staging.KnifeGroup,
        SecondGroup =
        [
            new(new(-5f, 0f, 9f), 90f),
            new(new(-5f, 0f, 0f), 90f),
        ],
    };
}
