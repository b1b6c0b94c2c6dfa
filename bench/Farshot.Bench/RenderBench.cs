using System.Diagnostics;
using Farshot.Desktop;
using Farshot.Desktop.Rendering;
using Farshot.Engine;
using Raylib_cs;

namespace Farshot.Bench;

/// <summary>
/// Frame cost of the window at 1280×720, uncapped, on a stand-in mission view made of the game's art (terrain, 2,000
/// static props, 40 trees, 30 walking soldiers and civilians, 6 animals, an explosion's flash, 200 particles, the test
/// HUD; `--scene test` for the window's test scene instead); and the same frame's final draw list, sky, particles,
/// lines, labels, UI and GUI included, replayed by a bare raylib loop.
/// </summary>
[BenchSuite("render")]
public sealed class RenderBench : IBenchSuite
{
    /// <summary>CPU time of the calling thread from the system's per-thread counters, or -1 where there are none.</summary>
    static double ThreadCpuMs()
    {
        try
        {
            string stat = File.ReadAllText("/proc/thread-self/stat");
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime, fields 14 and 15 of the line, in clock ticks of 10 ms
            return (long.Parse(f[11]) + long.Parse(f[12])) * 10.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { return -1; }
    }

    public void Run(string[] args)
    {
        if (WindowHost.NoDisplayReason() is string why) { Console.Error.WriteLine($"render: {why} (Xvfb is fine)"); Environment.ExitCode = 2; return; }
        int Opt(string name, int d) { int i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : d; }
        int frames = Opt("--frames", 600);
        int props = Opt("--props", 2000), figures = Opt("--figures", 40), particles0 = Opt("--particles", 200), cells = Opt("--terrain", 64);
        int people = Opt("--people", 30), animals = Opt("--animals", 6), trees = Opt("--trees", 40);
        int si = Array.IndexOf(args, "--scene");
        bool testScene = si >= 0 && si + 1 < args.Length && args[si + 1] == "test";

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        bool msaa = Array.IndexOf(args, "--msaa") >= 0;
        if (msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Farshot bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("render: no window"); Environment.ExitCode = 2; return; }
        Raylib.SetTargetFPS(0);

        var world = new World(new WorldOptions { Seed = 1 });
        if (testScene)
            world.Scenes.Register(100, "bench", w => Farshot.Desktop.TestScene.TestScene.Build(w, new Farshot.Desktop.TestScene.TestScene.Options
            {
                Props = props, Figures = figures, Particles = particles0, TerrainCells = cells,
            }));
        else
            world.Scenes.Register(100, "bench", w => MissionView.Build(w, new MissionView.Options
            {
                Props = props, Trees = trees, People = people, Animals = animals, Particles = particles0, TerrainCells = cells,
            }));
        var presenter = new WindowPresenter(world);
        if (Opt("--chunk", 0) is int chunk and > 0) presenter.Scene.ChunkSize = chunk;
        if (Opt("--coarse", 0) is int coarse and > 0) presenter.Scene.CoarseStaticDistance = coarse;
        if (Opt("--far", 0) is int farStatic and > 0) presenter.Scene.FarStaticDistance = farStatic;
        if (Opt("--simple", 0) is int simple and > 0) presenter.Scene.SimpleSkinDistance = simple;
        if (Opt("--boxes", 0) is int boxes and > 0) presenter.Scene.CoarseDistance = boxes;
        world.Presenter = presenter;
        world.Screen.Resize(1280, 720);
        world.Scenes.LoadNow(100);

        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
        var times = new double[frames];
        var submit = new double[frames];
        var swap = new double[frames];
        var logic = new double[frames];
        var proc = Process.GetCurrentProcess();
        var cpu0 = proc.TotalProcessorTime;
        double main0 = ThreadCpuMs();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            world.Step(1f / 60f);
            times[i] = sw.Elapsed.TotalMilliseconds;
            submit[i] = presenter.LastSubmitMs;
            swap[i] = presenter.LastSwapMs;
            logic[i] = times[i] - submit[i] - swap[i];
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double mainMs = (ThreadCpuMs() - main0) / frames;
        proc.Refresh();
        // all threads, the rasteriser's included: steadier than wall time on a shared machine
        double cpuMs = (proc.TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        int drawCalls = presenter.Scene.DrawCalls, skinDraws = presenter.Scene.SkinDraws;
        int particles = 0;
        foreach (var ps in world.FindObjectsOfType<ParticleSystem>()) particles += ps.ParticleCount;

        // the same final list, overlays included, drawn with nothing around it
        presenter.Draws.Recording = true;
        world.Step(1f / 60f);
        presenter.Draws.Recording = false;
        var list = new List<DrawCommand>(presenter.Draws.Commands);
        presenter.Draws.Commands.Clear();
        var raw = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            presenter.Draws.Replay(list);
            Raylib.EndDrawing();
            raw[i] = sw.Elapsed.TotalMilliseconds;
        }
        // --shots A B: the game's frame and the replayed one, to check the yardstick draws the same picture
        int shot = Array.IndexOf(args, "--shots");
        if (shot >= 0 && shot + 2 < args.Length)
        {
            presenter.CapturePath = Path.GetFullPath(args[shot + 1]);
            world.Step(1f / 60f);
            presenter.Draws.Recording = true;
            world.Step(1f / 60f);
            presenter.Draws.Recording = false;
            var last = new List<DrawCommand>(presenter.Draws.Commands);
            presenter.Draws.Commands.Clear();
            Raylib.BeginDrawing();
            presenter.Draws.Replay(last);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, Path.GetFullPath(args[shot + 2]));
            Raylib.UnloadImage(img);
            Raylib.EndDrawing();
        }

        Array.Sort(times); Array.Sort(raw); Array.Sort(submit); Array.Sort(swap); Array.Sort(logic);
        double median = times[frames / 2], p99 = times[Math.Min(frames - 1, (int)(frames * 0.99))], rawMedian = raw[frames / 2];
        Program.Figure("frame_ms_median", median, "ms");
        Program.Figure("frame_ms_p99", p99, "ms");
        Program.Figure("submit_ms_median", submit[frames / 2], "ms");
        Program.Figure("cpu_ms_per_frame", cpuMs, "ms");
        // the calling thread alone (logic, our submission, llvmpipe's vertex work and binning): less shaken by a busy machine than wall time
        if (mainMs >= 0) Program.Figure("main_thread_cpu_ms_per_frame", mainMs, "ms");
        Program.Figure("swap_ms_median", swap[frames / 2], "ms");
        // the frame's game logic and snapshot, outside the drawing (the replayed yardstick has none of it)
        Program.Figure("logic_ms_median", logic[frames / 2], "ms");
        Program.Figure("draw_calls", drawCalls, "calls");
        Program.Figure("skinned_draws", skinDraws, "calls");
        Program.Figure("draw_list_commands", list.Count, "commands");
        // llvmpipe transforms and sets up every submitted vertex and triangle on the calling thread
        long verts = 0, tris = 0;
        foreach (var c in list) if (c.Op == DrawOp.Mesh) { verts += c.Mesh.VertexCount; tris += c.Mesh.TriangleCount; }
        Program.Figure("mesh_vertices", verts, "vertices");
        Program.Figure("mesh_triangles", tris, "triangles");
        Program.Figure("static_batches", presenter.Scene.StaticBatchCount, "batches");
        Program.Figure("live_particles", particles, "particles");
        Program.Figure("raw_raylib_frame_ms_median", rawMedian, "ms");
        Program.Figure("raw_raylib_ratio", median / rawMedian, "x");
        Program.Figure("bytes_allocated_per_frame", bytes / (double)frames, "bytes");

        world.Presenter = null;
        presenter.Dispose();
        world.Dispose();
        Raylib.CloseWindow();
    }
}
