/*
 * Steps one seeded pile of boxes and figures in two fresh worlds and compares the final poses
 * exactly, so any drift between the runs fails the test.
 */
using Farshot.Engine;

namespace Farshot.Engine.Tests.Physics;

public class RepeatabilityTests
{
    static int[] StepPile(WorldOptions options, int frames, out int moving)
    {
        using var world = new World(options);
        var bodies = BoxPile.Build(world);
        var run = new HeadlessRunner(world, 1f / 60f);
        run.Step(60);
        // Sampled after 60 frames, while the pile is still in motion; frames must therefore be at
        // least 60.
        moving = world.Physics.MovingBodyCount;
        run.Step(frames - 60);
        Assert.Equal(0, world.Log.ErrorCount);
        return BoxPile.Poses(bodies);
    }

    [Fact]
    public void A_pile_of_boxes_and_figures_stepped_twice_ends_in_the_same_poses_to_the_bit()
    {
        var first = StepPile(new WorldOptions { Seed = 5 }, 600, out int moving);
        var second = StepPile(new WorldOptions { Seed = 5 }, 600, out _);
        // enough moving bodies that a threaded step would have been taken
        Assert.True(moving >= 48, $"only {moving} bodies moving");
        Assert.Equal(first, second);
    }
}
