using System.Diagnostics;
using Farshot.Engine;
using Farshot.Game;
using Farshot.Game.Mission.Autoplay;
using Farshot.Game.Scenes;
using Farshot.Game.State;

namespace Farshot.Bench;

/// <summary>
/// The missions: how long each takes from the level list's start to its first playable frame, and the headless
/// frame cost and allocations of the busiest with the bot playing it.
/// </summary>
[BenchSuite("missions")]
public sealed class MissionsBench : IBenchSuite
{
    const float Dt = 1f / 60f;

    public void Run(string[] args)
    {
        if (args.Contains("--alloc-types")) { AllocTypes(args); return; }
        if (args.Contains("--repeat")) { Repeat(args); return; }
        // the first mission of a run comes from the menu, which has built the shared art already
        double cold = Load(1, out _, fromMenu: true);
        Program.Figure("mission_load_ms_first_of_run", cold, "ms (from the menu scene)");
        double worst = 0;
        int worstMission = 0;
        for (int n = 1; n <= 10; n++)
        {
            double load = Median(n);
            Program.Figure($"mission_{n}_load_ms", load, "ms");
            if (load > worst) { worst = load; worstMission = n; }
        }
        Program.Figure("mission_load_ms", worst, $"ms (mission {worstMission}, the slowest)");

        int busiest = int.TryParse(args.FirstOrDefault(), out int b) ? b : 10;
        var (idleMs, idleBytes, _) = Play(busiest, withBot: false);
        Program.Figure("sim_ms_per_frame_without_bot", idleMs, "ms");
        Program.Figure("bytes_allocated_per_frame_without_bot", idleBytes, "bytes");
        var (ms, bytes, frames) = Play(busiest, copied: out int copied);
        Program.Figure("sim_ms_per_frame", ms, $"ms (mission {busiest}, bot playing, {frames} frames)");
        Program.Figure("bytes_allocated_per_frame", bytes, "bytes");
        Program.Figure("bytes_allocated_before_the_last_frame", fightBytes, $"bytes (the {frames - 1} frames of the fight)");
        Program.Figure("bytes_allocated_in_the_last_frame", lastFrameBytes, "bytes (the frame the mission ends in: result panel, interstitial, analytics, log line)");
        Program.Figure("effects_copied_in_fight", copied, "(impacts, casings, bullets copied because the level's pools ran dry)");
        // the same run once more in this process: what is left once the process-wide first-use caches are made
        var (msAgain, again, _) = Play(busiest, copied: out _);
        Program.Figure("sim_ms_per_frame_second_run", msAgain, "ms (same mission and seed again, same process: no first-time compiling)");
        Program.Figure("bytes_allocated_per_frame_second_run", again, "bytes (same mission and seed again, same process)");

        if (Farshot.Desktop.WindowHost.NoDisplayReason() is string why) Console.WriteLine($"# frame_ms: no display ({why}); run under Xvfb for the window figures");
        else Windowed(busiest);
    }

    /// <summary>The busiest mission in a 1280×720 window with the bot playing, uncapped: frame times.</summary>
    static void Windowed(int mission)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        Raylib_cs.Raylib.InitWindow(1280, 720, "Farshot missions bench");
        Raylib_cs.Raylib.SetTargetFPS(0);
        StaticState.ResetAll();
        var w = new World(new WorldOptions { Seed = 5 });
        GameSetup.Configure(w);
        Autoplay.Enable(w);
        var presenter = new Farshot.Desktop.WindowPresenter(w);
        w.Presenter = presenter;
        w.Screen.Resize(1280, 720);
        w.Scenes.LoadNow(BuildList.StartMission(w, mission));
        for (int i = 0; i < 90; i++) w.Step(Dt);
        var bot = w.FindObjectOfType<MissionBot>()!;
        var times = new List<double>();
        var sw = new Stopwatch();
        while (!bot.report.Finished && times.Count < 60 * 120)
        {
            sw.Restart();
            w.Step(Dt);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        Program.Figure("frame_ms_median", times[times.Count / 2], $"ms (1280x720, {times.Count} frames, bot {bot.report.Outcome})");
        Program.Figure("frame_ms_p99", times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))], "ms");
        w.Presenter = null;
        presenter.Dispose();
        w.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }

    static double Median(int mission)
    {
        var t = new double[3];
        for (int i = 0; i < t.Length; i++) t[i] = Load(mission, out _);
        Load(mission, out int objects);
        Console.WriteLine($"# mission {mission}: {objects} objects");
        Array.Sort(t);
        return t[1];
    }

    /// <summary>Milliseconds from storing the level to the end of the mission scene's first frame.</summary>
    static double Load(int mission, out int objects, bool fromMenu = false)
    {
        StaticState.ResetAll();
        var world = new World(new WorldOptions { Seed = 5 });
        GameSetup.Configure(world);
        if (fromMenu)
        {
            world.Scenes.LoadScene(BuildList.Menu);
            for (int i = 0; i < 30; i++) world.Step(Dt);
        }
        var sw = Stopwatch.StartNew();
        int scene = BuildList.StartMission(world, mission);
        world.Scenes.LoadScene(scene);
        // the switch happens at the start of a frame; the frame after it is the first one played
        while (world.Scenes.ActiveIndex != scene) world.Step(Dt);
        world.Step(Dt);
        double ms = sw.Elapsed.TotalMilliseconds;
        objects = world.ObjectCount;
        world.Dispose();
        return ms;
    }

    // its own frame on a profiler's stacks: the measured frames apart from loading and the run-up
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void PlayedFrame(World w) => w.Step(Dt);

    static int MissionArg(string[] args) => args.TakeWhile(a => a != "--repeat").Select(a => int.TryParse(a, out int n) ? n : 0).FirstOrDefault(n => n > 0, 10);

    /// <summary>The runtime's allocation samples (one per ~100 KB) over many bot runs of a mission, by type.</summary>
    static void AllocTypes(string[] args)
    {
        int mission = MissionArg(args);
        using var listener = new NpcBench.AllocationListener();
        listener.Listen(false);
        for (int run = 0; run < 60; run++) Play(mission, listening: listener);
        foreach (var (type, n) in listener.Types.OrderByDescending(kv => kv.Value)) Console.WriteLine($"{n} x {type}");
    }

    /// <summary>The bot's run of a mission again and again, for a profiler to watch.</summary>
    static void Repeat(string[] args)
    {
        int mission = MissionArg(args);
        int runs = args.SkipWhile(a => a != "--repeat").Skip(1).Select(a => int.TryParse(a, out int n) ? n : 0).FirstOrDefault(40);
        for (int run = 0; run < runs; run++)
        {
            var (ms, bytes, frames) = Play(mission);
            Console.WriteLine(FormattableString.Invariant($"# run {run}: {ms:0.###} ms, {bytes:0} bytes, {frames} frames"));
        }
    }

    static (double Ms, double Bytes, int Frames) Play(int mission, bool withBot = true, NpcBench.AllocationListener? listening = null) =>
        Play(mission, out _, withBot, listening);

    // the bot run's bytes before the frame the mission ended in, and in that frame (result panel, ads, analytics)
    static long fightBytes, lastFrameBytes;

    static (double Ms, double Bytes, int Frames) Play(int mission, out int copied, bool withBot = true, NpcBench.AllocationListener? listening = null)
    {
        copied = 0;
        StaticState.ResetAll();
        using var w = new World(new WorldOptions { Seed = 5 });
        GameSetup.Configure(w);
        if (!withBot)
        {
            // the soldiers at their posts, nobody playing: what the scene costs by itself
            w.Scenes.LoadScene(BuildList.StartMission(w, mission));
            for (int i = 0; i < 90; i++) w.Step(Dt);
            w.FindObjectOfType<Farshot.Game.Mission.PlayerControll>()!.ClickBtnDisplay();
            for (int i = 0; i < 60; i++) w.Step(Dt);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var s0 = Stopwatch.StartNew();
            for (int i = 0; i < 600; i++) w.Step(Dt);
            return (s0.Elapsed.TotalMilliseconds / 600, (GC.GetAllocatedBytesForCurrentThread() - b0) / 600.0, 600);
        }
        Autoplay.Enable(w);
        w.Scenes.LoadScene(BuildList.StartMission(w, mission));
        // past the briefing and the gun's ready time, into the fight
        for (int i = 0; i < 90; i++) w.Step(Dt);
        var bot = w.FindObjectOfType<MissionBot>()!;
        var pool = Farshot.Game.Weapons.EffectPool.For(w);
        int copied0 = pool.Copied;
        listening?.Listen(true);
        var jit0 = System.Runtime.JitInfo.GetCompilationTime(true);
        long methods0 = System.Runtime.JitInfo.GetCompiledMethodCount(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        int frames = 0;
        long lastStart = before;
        while (!bot.report.Finished && frames < 60 * 120) { lastStart = GC.GetAllocatedBytesForCurrentThread(); PlayedFrame(w); frames++; }
        sw.Stop();
        long end = GC.GetAllocatedBytesForCurrentThread();
        double ms = sw.Elapsed.TotalMilliseconds / Math.Max(frames, 1);
        double bytes = (end - before) / (double)Math.Max(frames, 1);
        lastFrameBytes = end - lastStart;
        fightBytes = lastStart - before;
        listening?.Listen(false);
        copied = pool.Copied - copied0;
        Console.WriteLine($"# {bot.report}");
        // the runtime compiling code met for the first time (a first kill, a first reload) is timed with the frames
        double jitMs = (System.Runtime.JitInfo.GetCompilationTime(true) - jit0).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"# compiled {System.Runtime.JitInfo.GetCompiledMethodCount(true) - methods0} methods in {jitMs:0.0} ms of the {sw.Elapsed.TotalMilliseconds:0.0} ms played"));
        return (ms, bytes, frames);
    }
}
