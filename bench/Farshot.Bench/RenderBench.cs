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
/// lines, labels, UI and GUI included, replayed by a bare raylib loop. The two are measured in alternating blocks of
/// frames, and # lines say where the slow frames' time went.
/// </summary>
[BenchSuite("render")]
public sealed class RenderBench : IBenchSuite
{
    struct Row
    {
        public double Wall, Submit, Swap, Logic;
        public int Collections;
        public long Bytes;
        public FrameProbe.Sample Probe;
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
        var list = new List<DrawCommand>();
        void Record()
        {
            presenter.Draws.Recording = true;
            world.Step(1f / 60f);
            presenter.Draws.Recording = false;
            list.Clear();
            list.AddRange(presenter.Draws.Commands);
            presenter.Draws.Commands.Clear();
        }
        var sw = new Stopwatch();
        void Bare(ref Row row)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            presenter.Draws.Replay(list);
            row.Submit = sw.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            row.Wall = sw.Elapsed.TotalMilliseconds;
            row.Swap = row.Wall - row.Submit;
        }
        Record();
        var scratch = new Row();
        for (int i = 0; i < 30; i++) Bare(ref scratch);

        // Our frames and the bare replay in alternating blocks, so a change of load on the shared machine falls on both
        // alike; the list replayed is re-recorded before each block by a frame that is not measured, so it stays the
        // scene's own as the walkers move.
        int block = Math.Max(1, Opt("--block", 20));
        var ours = new Row[frames];
        var bare = new Row[frames];
        var blockRatios = new List<double>();
        var blockScratch = new double[2 * block];
        // the scene's build and the warm-up leave garbage of their own: collect it before, not during, the measured frames
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var probe = new FrameProbe();
        string load0 = LoadAverage();
        var (busy0, steal0) = CpuTicks();
        long bytes = 0;
        int gcs0 = GC.CollectionCount(0);
        for (int g = 0; g < frames;)
        {
            int n = Math.Min(block, frames - g);
            probe.Mark();
            for (int k = 0; k < n; k++)
            {
                ref var row = ref ours[g + k];
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                int c0 = GC.CollectionCount(0);
                sw.Restart();
                world.Step(1f / 60f);
                row.Wall = sw.Elapsed.TotalMilliseconds;
                row.Bytes = GC.GetAllocatedBytesForCurrentThread() - b0; bytes += row.Bytes;
                row.Collections = GC.CollectionCount(0) - c0;
                row.Submit = presenter.LastSubmitMs;
                row.Swap = presenter.LastSwapMs;
                row.Logic = row.Wall - row.Submit - row.Swap;
                row.Probe = probe.Take();
            }
            Record();
            probe.Mark();
            for (int k = 0; k < n; k++)
            {
                ref var row = ref bare[g + k];
                Bare(ref row);
                row.Probe = probe.Take();
            }
            blockRatios.Add(Median(ours, g, n, blockScratch) / Median(bare, g, n, blockScratch));
            g += n;
        }
        int gcs = GC.CollectionCount(0) - gcs0;
        var (busy1, steal1) = CpuTicks();
        string load1 = LoadAverage();
        int drawCalls = presenter.Scene.DrawCalls, skinDraws = presenter.Scene.SkinDraws;
        int particles = 0;
        foreach (var ps in world.FindObjectsOfType<ParticleSystem>()) particles += ps.ParticleCount;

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

        double median = Median(ours, 0, frames, null), p99 = Percentile(ours, 0.99), rawMedian = Median(bare, 0, frames, null);
        Program.Figure("frame_ms_median", median, "ms");
        Program.Figure("frame_ms_p99", p99, "ms");
        Program.Figure("submit_ms_median", MedianOf(ours, static r => r.Submit), "ms");
        // all threads, the rasteriser's included: steadier than wall time on a shared machine
        Program.Figure("cpu_ms_per_frame", MeanOf(ours, static r => r.Probe.ProcessCpuMs), "ms");
        // the calling thread alone (logic, our submission, llvmpipe's vertex work and binning): less shaken by a busy machine than wall time
        Program.Figure("main_thread_cpu_ms_per_frame", MeanOf(ours, static r => r.Probe.MainCpuMs), "ms");
        Program.Figure("swap_ms_median", MedianOf(ours, static r => r.Swap), "ms");
        // the frame's game logic and snapshot, outside the drawing (the replayed yardstick has none of it)
        Program.Figure("logic_ms_median", MedianOf(ours, static r => r.Logic), "ms");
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
        Program.Figure("raw_raylib_frame_ms_p99", Percentile(bare, 0.99), "ms");
        Program.Figure("raw_raylib_ratio", median / rawMedian, "x");
        blockRatios.Sort();
        // each block of our frames over the bare block right after it: what a change of load between blocks cannot move
        Program.Figure("raw_raylib_ratio_block_median", blockRatios[blockRatios.Count / 2], "x");
        Program.Figure("bytes_allocated_per_frame", bytes / (double)frames, "bytes");
        // --rows FILE: every measured frame of both kinds as CSV, to look at the slow ones
        int ri = Array.IndexOf(args, "--rows");
        if (ri >= 0 && ri + 1 < args.Length) WriteRows(Path.GetFullPath(args[ri + 1]), ours, bare);
        Report(ours, bare, blockRatios, probe, gcs, block, load0, load1, busy1 - busy0, steal1 - steal0);

        world.Presenter = null;
        presenter.Dispose();
        world.Dispose();
        Raylib.CloseWindow();
    }

    static void WriteRows(string path, Row[] ours, Row[] bare)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        using var w = new StreamWriter(path);
        w.WriteLine("kind,frame,wall_ms,submit_ms,swap_ms,logic_ms,main_cpu_ms,main_wait_ms,process_cpu_ms,raster_cpu_ms,raster_wait_ms,worst_thread_wait_ms,gcs,bytes");
        foreach (var (kind, rows) in new[] { ("ours", ours), ("bare", bare) })
            for (int i = 0; i < rows.Length; i++)
            {
                var r = rows[i]; var p = r.Probe;
                w.WriteLine(string.Create(inv, $"{kind},{i},{r.Wall:0.###},{r.Submit:0.###},{r.Swap:0.###},{r.Logic:0.###},{p.MainCpuMs:0.###},{p.MainWaitMs:0.###},{p.ProcessCpuMs:0.###},{p.RasterCpuMs:0.###},{p.RasterWaitMs:0.###},{p.RasterWaitMaxMs:0.###},{r.Collections},{r.Bytes}"));
            }
    }

    static double Median(Row[] rows, int first, int count, double[]? scratch)
    {
        var w = scratch ?? new double[count];
        for (int i = 0; i < count; i++) w[i] = rows[first + i].Wall;
        Array.Sort(w, 0, count);
        return w[count / 2];
    }

    static double Percentile(Row[] rows, double q)
    {
        var w = new double[rows.Length];
        for (int i = 0; i < rows.Length; i++) w[i] = rows[i].Wall;
        Array.Sort(w);
        return w[Math.Min(w.Length - 1, (int)(w.Length * q))];
    }

    static double MedianOf(Row[] rows, Func<Row, double> f)
    {
        var v = new double[rows.Length];
        for (int i = 0; i < rows.Length; i++) v[i] = f(rows[i]);
        Array.Sort(v);
        return v[v.Length / 2];
    }

    static double MeanOf(Row[] rows, Func<Row, double> f)
    {
        double s = 0;
        foreach (var r in rows) s += f(r);
        return s / rows.Length;
    }

    static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }

    /// <summary>All CPU ticks of the machine and those the hypervisor took for other guests (steal), from /proc/stat.</summary>
    static (long All, long Steal) CpuTicks()
    {
        try
        {
            var f = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            long all = 0;
            for (int i = 1; i < f.Length; i++) all += long.Parse(f[i]);
            return (all, f.Length > 8 ? long.Parse(f[8]) : 0);
        }
        catch (Exception e) when (e is IOException or FormatException) { return (0, 0); }
    }

    /// <summary>
    /// Where the slow frames' time went, as # lines: the middle tenth of frames against the slowest hundredth, for ours
    /// and for the bare replay, split into submission, swap, the calling thread's CPU and its waiting for a core, the
    /// rasteriser threads' CPU and waiting; and how closely each part follows the wall time over all frames.
    /// </summary>
    static void Report(Row[] ours, Row[] bare, List<double> blockRatios, FrameProbe probe, int gcs, int block,
        string load0, string load1, long ticks, long steal)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string lp = Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } v ? $"LP_NUM_THREADS={v}" : "LP_NUM_THREADS unset: one per core";
        Console.WriteLine($"# renderer: {Gl.Renderer()}; {probe.RasterThreads} rasteriser threads ({lp}), {Environment.ProcessorCount} cores");
        Console.WriteLine($"# measured: {ours.Length} of our frames and {bare.Length} bare replays in alternating blocks of {block}");
        Console.WriteLine(string.Create(inv, $"# machine: load average {load0} before, {load1} after; hypervisor steal {(ticks > 0 ? 100.0 * steal / ticks : 0):0.0} % of CPU time"));
        Console.WriteLine(string.Create(inv, $"# block ratios (ours / bare, {blockRatios.Count} pairs): min {blockRatios[0]:0.000}, p10 {blockRatios[blockRatios.Count / 10]:0.000}, median {blockRatios[blockRatios.Count / 2]:0.000}, p90 {blockRatios[blockRatios.Count * 9 / 10]:0.000}, max {blockRatios[^1]:0.000}"));
        if (!probe.HasSchedulerStats) Console.WriteLine("# no scheduler statistics here: waiting times read 0");
        Console.WriteLine("# mean ms of each group       wall  submit  swap  logic  main-cpu  main-wait  raster-cpu  raster-wait  worst-thread-wait  GCs");
        double[] Group(string name, Row[] rows, double from, double to)
        {
            var order = new int[rows.Length];
            for (int i = 0; i < order.Length; i++) order[i] = i;
            Array.Sort(order, (a, b) => rows[a].Wall.CompareTo(rows[b].Wall));
            int lo = (int)(rows.Length * from), hi = Math.Max(lo + 1, (int)(rows.Length * to));
            double w = 0, su = 0, sp = 0, lg = 0, mc = 0, mw = 0, rc = 0, rw = 0, rx = 0; int gc = 0;
            for (int k = lo; k < hi; k++)
            {
                var r = rows[order[k]];
                w += r.Wall; su += r.Submit; sp += r.Swap; lg += r.Logic; mc += r.Probe.MainCpuMs; mw += r.Probe.MainWaitMs;
                rc += r.Probe.RasterCpuMs; rw += r.Probe.RasterWaitMs; rx += r.Probe.RasterWaitMaxMs; gc += r.Collections;
            }
            double n = hi - lo;
            Console.WriteLine(string.Create(inv,
                $"# {name,-27} {w / n,5:0.0}  {su / n,6:0.0}  {sp / n,4:0.0}  {lg / n,5:0.0}  {mc / n,8:0.0}  {mw / n,9:0.00}  {rc / n,10:0.0}  {rw / n,11:0.00}  {rx / n,17:0.00}  {gc,3}"));
            return [w / n, su / n, sp / n, lg / n, mc / n, mw / n, rw / n, rx / n, gc];
        }
        var mid = Group("ours, middle 10 %", ours, 0.45, 0.55);
        var slow = Group("ours, slowest 1 %", ours, 0.99, 1.0);
        Group("bare, middle 10 %", bare, 0.45, 0.55);
        Group("bare, slowest 1 %", bare, 0.99, 1.0);
        static double Corr(Row[] rows, Func<Row, double> f)
        {
            double mx = 0, my = 0;
            foreach (var r in rows) { mx += r.Wall; my += f(r); }
            mx /= rows.Length; my /= rows.Length;
            double sxy = 0, sxx = 0, syy = 0;
            foreach (var r in rows) { double dx = r.Wall - mx, dy = f(r) - my; sxy += dx * dy; sxx += dx * dx; syy += dy * dy; }
            return sxx > 0 && syy > 0 ? sxy / Math.Sqrt(sxx * syy) : 0;
        }
        // the slow frames against the middle ones, part by part
        Console.WriteLine(string.Create(inv,
            $"# our slowest 1 % take {slow[0] - mid[0]:+0.0;-0.0} ms over the middle: swap {slow[2] - mid[2]:+0.0;-0.0}, submit {slow[1] - mid[1]:+0.0;-0.0}, logic {slow[3] - mid[3]:+0.0;-0.0}; main-thread CPU {slow[4] - mid[4]:+0.0;-0.0} and waiting for a core {slow[5] - mid[5]:+0.0;-0.0}; rasteriser threads waiting {slow[6] - mid[6]:+0.0;-0.0} (worst thread {slow[7] - mid[7]:+0.0;-0.0}); {slow[8]:0} collections among them"));
        Console.WriteLine(string.Create(inv,
            $"# our frames' wall time follows (correlation): submit {Corr(ours, static r => r.Submit):0.00}, swap {Corr(ours, static r => r.Swap):0.00}, logic {Corr(ours, static r => r.Logic):0.00}, main-cpu {Corr(ours, static r => r.Probe.MainCpuMs):0.00}, main-wait {Corr(ours, static r => r.Probe.MainWaitMs):0.00}, raster-cpu {Corr(ours, static r => r.Probe.RasterCpuMs):0.00}, raster-wait {Corr(ours, static r => r.Probe.RasterWaitMs):0.00}"));
        static string Spread(Row[] rows, Func<Row, double> f)
        {
            var v = new double[rows.Length];
            for (int i = 0; i < v.Length; i++) v[i] = f(rows[i]);
            Array.Sort(v);
            return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{v[v.Length / 10]:0.0} / {v[v.Length / 2]:0.0} / {v[v.Length * 9 / 10]:0.0}");
        }
        // the same submission taking longer on the calling thread without it waiting for a core: the core itself was slower
        Console.WriteLine($"# main-thread CPU ms per frame, p10 / median / p90: ours {Spread(ours, static r => r.Probe.MainCpuMs)}, bare {Spread(bare, static r => r.Probe.MainCpuMs)}");
        Console.WriteLine($"# garbage collections during our measured frames: {gcs}");
    }
}
