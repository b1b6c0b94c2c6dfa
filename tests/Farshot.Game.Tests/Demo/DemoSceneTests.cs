/*
 * Plays the full demo scene without a display and checks its totals, which way labels turn, how
 * many contact pairs stay open, and whether equal seeds give equal runs. Each test loads the scene
 * through the scene list, then advances it frame by frame and reads components found by tag, type
 * or name. The HitPointTally on the object tagged Player is the main measure: its counts must
 * agree with the target's hit points and with the text of the run summary.
 */
using Farshot.Engine;
using Farshot.Game.Demo;
using Farshot.Game.Platform;
using Farshot.Game.Scenes;

namespace Farshot.Game.Tests.Demo;

public class DemoSceneTests : GameTest
{
    [Fact]
    public void Ten_seconds_of_the_demo_scene_hit_the_target_label_every_hit_and_tally_up()
    {
        World.Scenes.LoadNow(BuildList.HitPointDemo);
        var target = World.FindWithTag("Player")!;
        Assert.Equal("Beryl", World.FindObjectOfType<ProjectileShooterScript>()!.Transform.Find("Beryl")!.Name);
        Assert.Equal(100f, target.GetComponent<HPScript>()!.HP);
        Assert.NotNull(target.GetComponent<PlayerCollisionScript>());
        Assert.True(World.FindObjectOfType<CameraScript>()!.CameraViews.Count >= 3);
        Assert.NotNull(World.Find("Main Camera"));
        Assert.NotNull(World.Find("Ground"));

        // Counts frames in which an explosion exists, not explosions, so only "more than none" can
        // be read from it.
        int explosions = 0;
        for (int i = 0; i < 600; i++)
        {
            Run.Step();
            if (World.Find("Explosion") != null) explosions++;
        }
        var tally = target.GetComponent<HitPointTally>()!;
        Assert.InRange(tally.Hits, 30, 40); // a shot every 0.25 s for 10 s, less the ones in the air
        Assert.Equal(tally.Hits, tally.Labels);
        // The scene's shots carry a damage of -1, so the sum is minus the hits: 36 hits deliver
        // -36 and leave 64 hit points.
        Assert.Equal(-tally.Hits, tally.Delivered);
        Assert.Equal(tally.Delivered, tally.Change);
        Assert.Equal(100f + tally.Delivered, target.GetComponent<HPScript>()!.HP);
        Assert.True(explosions > 0);
        Assert.Equal(0, World.Log.ErrorCount);
        // labels and explosions clear away: only the last second or two of them is left
        Assert.InRange(World.FindObjectsOfType<FloatingLabelFadeOut>().Count, 1, 8);
        Assert.InRange(World.FindObjectsOfType<ExplosionBurst>().Count, 1, 10);
        var summary = Run.Summary();
        Assert.Contains($"demo_labels={tally.Labels}", summary);
        Assert.Contains($"demo_hp_change={tally.Change}", summary);
        Assert.Contains($"demo_damage_sum={tally.Delivered}", summary);
    }

    [Fact]
    public void Labels_face_the_main_camera_of_the_scene()
    {
        World.Scenes.LoadNow(BuildList.HitPointDemo);
        Assert.True(Run.StepUntil(() => World.FindObjectOfType<FloatingLabelFadeOut>() != null, 200));
        Run.Step(2);
        var label = World.FindObjectOfType<FloatingLabelFaceCamera>()!;
        Assert.Same(World.Find("Main Camera"), label.Target);
    }

    [Fact]
    public void Contact_pairs_of_burst_projectiles_do_not_pile_up()
    {
        World.Scenes.LoadNow(BuildList.HitPointDemo);
        var tally = World.FindWithTag("Player")!.GetComponent<HitPointTally>()!;
        int most = 0;
        for (int i = 0; i < 60 * 60; i++)
        {
            Run.Step();
            // Keeps the peak over the minute, so pairs that pile up and later drain still show.
            most = Math.Max(most, World.Physics.TouchingPairCounts.Shapes);
        }
        // Guards the pair limit below from passing because nothing was fired; one shot per 0.25 s
        // offers about 240 a minute.
        Assert.True(tally.Hits > 200, $"{tally.Hits} hits in a minute");
        // a shot that burst leaves no pair behind: at most the few in flight that touch something
        Assert.InRange(most, 0, 20);
    }

    [Fact]
    public void Two_runs_of_the_demo_with_the_same_seed_end_alike()
    {
        string RunOnce(World world)
        {
            world.Scenes.LoadNow(BuildList.HitPointDemo);
            var run = new HeadlessRunner(world, 1f / 60f);
            run.Step(1800);
            var target = world.FindWithTag("Player")!;
            var shots = world.FindObjectsOfType<ProjectileScript>();
            // The "R" format round-trips a float, so a difference in the last bit of a position
            // fails the comparison; the order of the shots counts too.
            return run.Summary() + $" hp={target.GetComponent<HPScript>()!.HP} shots={shots.Count} "
                + string.Join(";", shots.Select(s => s.Transform.Position.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));
        }
        string first = RunOnce(World);
        // The seed must equal that of the fixture's World, or the two strings differ.
        using var again = new World(new WorldOptions { Seed = 7 });
        GameSetup.Configure(again);
        Assert.Equal(first, RunOnce(again));
    }
}
