/*
 * Checks that game, unscaled and fixed time stay accurate over long runs and large values. Each
 * test drives the world with its own HeadlessRunner, whose frame time it chooses, instead of the
 * shared Run.
 */
using Farshot.Engine;

namespace Farshot.Engine.Tests.Core;

public class ClockTests : WorldTest
{
    [Fact]
    public void Game_time_does_not_drift_over_a_long_run_of_16_ms_frames()
    {
        var run = new HeadlessRunner(World, 0.016f);
        run.Step(200_000);
        // the frame time itself is a float: 0.016f is 0.0160000008 s
        double expected = 200_000 * (double)0.016f;
        Assert.Equal(expected, World.Time.GameTimeAsDouble, 6);
        Assert.Equal(expected, World.Time.UnscaledTimeAsDouble, 6);
        Assert.Equal(3200f, World.Time.GameTime, 0.01f);
        // Fixed time moves in whole steps, so it may trail the game clock by up to 0.02 s but must
        // not pass it.
        Assert.InRange(World.Time.FixedTimeAsDouble, expected - 0.02, expected);
    }

    [Fact]
    public void Clocks_still_advance_after_six_days()
    {
        // Raised first, or the 1000 s frames would be clamped. 525 of them pass 524,288 (2^19),
        // where neighbouring floats lie 0.0625 apart and adding 0.016 would round back to the same
        // value.
        World.Time.MaximumDeltaTime = 1000f;
        var run = new HeadlessRunner(World, 1000f);
        run.Step(525);
        Assert.True(World.Time.GameTimeAsDouble > 524_288.0);
        double before = World.Time.GameTimeAsDouble, fixedBefore = World.Time.FixedTimeAsDouble;
        run.FrameTime = 0.016f;
        World.Time.MaximumDeltaTime = 0.1f;
        run.Step(100);
        Assert.Equal(before + 100 * (double)0.016f, World.Time.GameTimeAsDouble, 6);
        Assert.InRange(World.Time.FixedTimeAsDouble - fixedBefore, 1.6 - 0.04, 1.6 + 0.04);
    }

    [Fact]
    public void A_timed_wait_started_after_six_days_still_ends()
    {
        World.Time.MaximumDeltaTime = 1000f;
        var run = new HeadlessRunner(World, 1000f);
        run.Step(525);
        run.FrameTime = 1f / 60f;
        World.Time.MaximumDeltaTime = 0.1f;
        var go = World.CreateObject("later");
        var marker = go.AddComponent<Marker>();
        run.Step();
        World.Destroy(go, 0.5f);
        run.StepSeconds(0.45f);
        Assert.False(go.IsDestroyed);
        run.StepSeconds(0.1f);
        Assert.True(go.IsDestroyed);
    }

    sealed class Marker : Behaviour { }
}
