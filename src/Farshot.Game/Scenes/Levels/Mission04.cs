using System.Numerics;

namespace Farshot.Game.Scenes.Levels;

/// <summary>
/// Supply depot: five guards among trucks and crate stacks inside a walled yard, four minutes before the convoy
/// leaves. The trucks block the long lines; the player clears the yard lane by lane.
/// </summary>
public static class Mission04
{
    public static readonly MissionData Data = new()
    {
        LevelIndex = 3,
        Name = "MISSION 4: SUPPLY DEPOT",
        Origin = new Vector3(1200f, 0f, 0f),
        Sandy = true,
        TimeLimit = 240f,
        Props = Compound.Walls(new Vector3(0f, 0f, 42f)).Concat(
        [
            new Prop(PropKind.Truck, new(-6f, 0f, 36f), 10f), new Prop(PropKind.Truck, new(6f, 0f, 46f), -8f),
            new Prop(PropKind.Crate, new(0f, 0f, 32f)), new Prop(PropKind.Crate, new(1f, 0f, 32f)), new Prop(PropKind.Crate, new(0.5f, 1f, 32f)),
            new Prop(PropKind.Barrels, new(-2f, 0f, 50f)), new Prop(PropKind.Wall, new(0f, 0f, 14f)),
        ]).ToArray(),
        Soldiers =
        [
            new(new(-3f, 0f, 28f), 180f),
            new(new(3f, 0f, 29f), 180f, 2f),
            new(new(-2f, 0f, 40f), 170f),
            new(new(9f, 0f, 38f), 220f),
            new(new(2f, 0f, 52f), 180f, 3f),
        ],
    };
}
