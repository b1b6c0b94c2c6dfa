/*
 * Measures the engine core's per-item costs with tiny behaviours that do almost nothing
 * themselves. Updates and coroutines are found by difference: a world with the items is timed
 * against one without, and the gap is divided by the number of items. Instantiate and SendMessage
 * are timed directly in loops. Each measurement warms up first and reports a median, and each
 * builds its own worlds, so their order in Run carries no shared world state.
 */
using System.Collections;
using System.Diagnostics;
using Farshot.Engine;

namespace Farshot.Bench;

/// <summary>Frame cost of the engine core: behaviour steps, timed sequences, instantiate, messages.</summary>
[BenchSuite("core")]
public sealed class CoreBench : IBenchSuite
{
    /// <summary>
    /// The override is empty, so what is timed is the engine reaching and calling it.
    /// </summary>
    sealed class Empty : Behaviour
    {
        protected internal override void Update() { }
    }

    sealed class Looper : Behaviour
    {
        public int Count;
        /// <summary>
        /// Does one increment per resume and never ends, so each looper costs one coroutine step
        /// for as long as the world is stepped.
        /// </summary>
        public IEnumerator Loop()
        {
            while (true) { Count++; yield return null; }
        }
    }

    sealed class Target : Behaviour
    {
        public float Total;
        public void Damage(float amount) => Total += amount;
    }

    /// <summary>
    /// Neither this nor Third has a Damage method; they give the message target components that do
    /// not answer, and the template a value field and an object reference.
    /// </summary>
    sealed class Other : Behaviour { public int x = 1; }
    sealed class Third : Behaviour { public GameObject? link; }

    public void Run(string[] args)
    {
        double updateNs = MeasureUpdates();
        double coroutineNs = MeasureCoroutines(out double bytesPerFrame);
        Program.Figure("update_ns_per_behaviour", updateNs, "ns");
        Program.Figure("coroutine_ns_per_step", coroutineNs, "ns");
        Program.Figure("bytes_allocated_per_frame", bytesPerFrame, "bytes");
        Program.Figure("instantiate_us", MeasureInstantiate(), "us");
        Program.Figure("send_message_ns", MeasureMessages(), "ns");
    }

    /// <summary>
    /// Average nanoseconds per frame: 200 frames in 100 ms give 500,000. Running many frames per
    /// reading keeps the clock's own cost small.
    /// </summary>
    static double TimeFrames(World w, int frames)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) w.Step(1f / 60f);
        return sw.Elapsed.TotalMilliseconds * 1e6 / frames;
    }

    static double MeasureUpdates()
    {
        using var bare = new World();
        double baseline = Median(() => TimeFrames(bare, 200));
        using var w = new World();
        for (int i = 0; i < 10_000; i++) w.CreateObject("b" + i).AddComponent<Empty>();
        TimeFrames(w, 100);
        double frame = Median(() => TimeFrames(w, 200));
        // Removes the empty world's frame cost before sharing out the rest: 310,000 ns against
        // 10,000 ns leaves 30 ns per behaviour.
        return (frame - baseline) / 10_000;
    }

    static double MeasureCoroutines(out double bytesPerFrame)
    {
        using var plain = new World();
        using var w = new World();
        // Both worlds get the same 10,000 empty behaviours, so they cancel out and the difference
        // is the host with its 1000 loopers.
        foreach (var world in new[] { plain, w })
            for (int i = 0; i < 10_000; i++) world.CreateObject("b" + i).AddComponent<Empty>();
        var host = w.CreateObject("host");
        for (int i = 0; i < 1000; i++)
        {
            var l = host.AddComponent<Looper>();
            l.StartCoroutine(l.Loop());
        }
        TimeFrames(plain, 200);
        TimeFrames(w, 200);
        // the two worlds alternate, so drift in the machine's load falls on both alike
        var diffs = new double[15];
        // Each pair is subtracted before the median is taken, so a reading is compared with its
        // neighbour in time; the middle of the 15 is index 7.
        for (int k = 0; k < diffs.Length; k++) diffs[k] = TimeFrames(w, 200) - TimeFrames(plain, 200);
        Array.Sort(diffs);
        // Bytes are not a difference: they cover the whole frame of the world with both the empty
        // behaviours and the coroutines.
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 1000;
        for (int i = 0; i < frames; i++) w.Step(1f / 60f);
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        return diffs[diffs.Length / 2] / 1000;
    }

    static double MeasureInstantiate()
    {
        using var w = new World();
        var template = w.Templates.Get("bench", world =>
        {
            var root = world.CreateObject("root");
            var parent = root;
            for (int i = 0; i < 49; i++)
            {
                // Each fifth part hangs from the root and the next four hang one below another,
                // giving ten chains of five. With the root the template has 50 objects.
                var go = world.CreateObject("part" + i, i % 5 == 0 ? root : parent);
                parent = go;
            }
            foreach (var t in root.GetComponentsInChildren<Transform>(true))
            {
                t.GameObject.AddComponent<Target>();
                t.GameObject.AddComponent<Other>();
                t.GameObject.AddComponent<Third>().link = root;
            }
            return root;
        });
        // Destroying each copy and stepping the world keeps copies from piling up during the
        // warm-up.
        for (int i = 0; i < 3000; i++) { w.Destroy(w.Instantiate(template)); w.Step(1f / 60f); }
        // the warm-up's copies have been promoted by young collections alone; until a full collection clears them
        // every copy costs 60 us instead of 35 here, and which state the samples meet depended on how much the
        // warm-up happened to allocate, so the samples start after a full collection, as a benchmark harness does
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return Median(() =>
        {
            const int n = 200;
            // The watch is started and stopped around Instantiate alone and adds up over the loop,
            // so destroying and stepping are left out. 7 ms over 200 copies is 35 us.
            var sw = new Stopwatch();
            for (int i = 0; i < n; i++)
            {
                sw.Start();
                var copy = w.Instantiate(template);
                sw.Stop();
                w.Destroy(copy);
                w.Step(1f / 60f);
            }
            w.Step(1f / 60f);
            return sw.Elapsed.TotalMilliseconds * 1000 / n;
        });
    }

    static double MeasureMessages()
    {
        using var w = new World();
        var go = w.CreateObject("target");
        go.AddComponent<Other>();
        go.AddComponent<Third>();
        // The receiver is added last, behind two components that do not handle the message.
        var t = go.AddComponent<Target>();
        for (int i = 0; i < 10_000; i++) go.SendMessage("Damage", 1f);
        return Median(() =>
        {
            const int n = 200_000;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) go.SendMessage("Damage", 1f);
            // Nanoseconds per call: 200,000 calls in 20 ms are 100 ns each.
            return sw.Elapsed.TotalMilliseconds * 1e6 / n;
        });
    }

    /// <summary>
    /// Takes the upper middle value of the sorted samples, index 3 for the default seven. The
    /// samples run one after another on the same world, so a callback must leave it fit for the
    /// next.
    /// </summary>
    static double Median(Func<double> sample, int runs = 7)
    {
        var xs = new double[runs];
        for (int i = 0; i < runs; i++) xs[i] = sample();
        Array.Sort(xs);
        return xs[runs / 2];
    }
}
