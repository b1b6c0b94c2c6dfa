/*
 * Steps the scene from MissionView in a world with no presenter and reports what a frame of its
 * logic costs. The scene is registered, loaded at once and run for 300 frames before anything is
 * recorded. With "--alloc-types" it then lists sampled allocations by type and stops; otherwise it
 * prints frame times, bytes and the physics stages.
 */
using System.Diagnostics;
using Farshot.Engine;

namespace Farshot.Bench;

/// <summary>
/// The render suite's mission-like scene stepped without a window: the logic cost each drawn frame carries
/// (walkers and animals with their animated hit zones and triggers).
/// </summary>
[BenchSuite("mission-logic")]
public sealed class MissionLogicBench : IBenchSuite
{
    public void Run(string[] args)
    {
        // Reads the integer after the first occurrence of an option. The default is used when the
        // option is absent, stands last or is followed by something else: "--frames 600" gives
        // 600, "--frames x" gives 1200.
        int Opt(string name, int d) { int i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : d; }
        int frames = Opt("--frames", 1200);
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Register(100, "bench", w => MissionView.Build(w, new MissionView.Options
        {
            Props = Opt("--props", 2000), Trees = Opt("--trees", 40), People = Opt("--people", 30), Animals = Opt("--animals", 6),
        }));
        world.Screen.Resize(1280, 720);
        world.Scenes.LoadNow(100);
        // Five simulated seconds, to get past loading and first-time work.
        for (int i = 0; i < 300; i++) world.Step(1f / 60f);

        if (args.Contains("--alloc-types"))
        {
            // the runtime's allocation samples (one per ~100 KB) over a long run, by type
            using var listener = new NpcBench.AllocationListener();
            for (int i = 0; i < 20000; i++) world.Step(1f / 60f);
            foreach (var (type, n) in listener.Types) Console.WriteLine($"{n} x {type}");
            return;
        }
        var ms = new double[frames];
        double sync = 0, solve = 0, contacts = 0, triggers = 0;
        int steps = 0;
        // The array of times is allocated above this point, so it is not counted against the
        // frames.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var t = world.Physics.LastStepTimings;
            sync += t.Sync; solve += t.Solve; contacts += t.Contacts; triggers += t.Triggers; steps++;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
        // Sorting turns positions into percentiles: of 1200 frames, index 600 is the median and
        // 1188 the 99th percentile.
        Array.Sort(ms);
        Program.Figure("logic_ms_median", ms[frames / 2], "ms");
        Program.Figure("logic_ms_p99", ms[frames * 99 / 100], "ms");
        Program.Figure("bytes_allocated_per_frame", bytes, "bytes");
        // the last step's figures, sampled once a frame
        Program.Figure("physics_sync_ms", sync / steps, "ms");
        Program.Figure("physics_solve_ms", solve / steps, "ms");
        // The value printed under this name is the Contacts timing summed above.
        Program.Figure("physics_writeback_ms", contacts / steps, "ms");
        Program.Figure("physics_triggers_ms", triggers / steps, "ms");
        Program.Figure("colliders", world.Physics.ColliderCount, "colliders");
    }
}
