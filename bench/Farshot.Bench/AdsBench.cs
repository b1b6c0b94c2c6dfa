/*
 * Times whole headless frames of a world with simulated ads, in two runs that each reset the
 * static state and build a world of their own. The idle run asks for a banner, settles, then
 * reports time and allocated bytes per frame. The busy run fires ad calls at random under the
 * "flaky" preset and reports time alone. No empty-world baseline is subtracted, so the figures
 * include the rest of the step.
 */
using System.Diagnostics;
using Farshot.Engine;
using Farshot.Game.Platform;
using Farshot.Game.Services;
using Farshot.Game.State;

namespace Farshot.Bench;

/// <summary>The ad layer's share of a frame: idle with everything loaded, and busy on flaky networks.</summary>
[BenchSuite("ads")]
public sealed class AdsBench : IBenchSuite
{
    public void Run(string[] args)
    {
        Idle();
        Busy();
    }

    static void Idle()
    {
        StaticState.ResetAll();
        using var world = new World();
        SimulatedAds.Configure(world, AdSimSettings.Preset("on"));
        AdFront.Create(world).ShowBannerAdmob(true);
        var run = new HeadlessRunner(world);
        // Steps left out of the figures, so that start-up work is over before the byte count and
        // the clock begin.
        run.Step(600);
        const int frames = 20000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        run.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Milliseconds times 1000 over frames gives microseconds: 50 ms for 20000 frames is 2.5
        // us.
        Program.Figure("ads_idle_frame", sw.Elapsed.TotalMilliseconds * 1000 / frames, "us");
        Program.Figure("ads_idle_alloc_per_frame", (double)bytes / frames, "bytes");
    }

    static void Busy()
    {
        StaticState.ResetAll();
        using var world = new World();
        SimulatedAds.Configure(world, AdSimSettings.Preset("flaky"));
        var front = AdFront.Create(world);
        var run = new HeadlessRunner(world, 0.1f);
        // The fixed seed repeats the same calls on the same frames in each run.
        var rnd = new Random(1);
        // 18000 frames of 0.1 s are 1800 s, the 30 simulated minutes in the figure's name.
        const int frames = 18000;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // Each call has its own draw, so one frame may make several; 5% of 18000 is about 900
            // requests of each kind.
            if (rnd.NextDouble() < 0.05) front.ExecuteSequence_Interstitial(0);
            if (rnd.NextDouble() < 0.05) front.ExecuteSequence_Rewarded(0);
            if (rnd.NextDouble() < 0.02) front.ShowBannerAdmob(rnd.Next(2) == 0);
            run.Step();
        }
        sw.Stop();
        Program.Figure("ads_flaky_30min_wall", sw.Elapsed.TotalMilliseconds, "ms");
        Program.Figure("ads_flaky_frame", sw.Elapsed.TotalMilliseconds * 1000 / frames, "us");
    }
}
