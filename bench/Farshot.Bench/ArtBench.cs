/*
 * Measures the art code in three ways: building the library and the model templates, blending
 * clips on synthetic figures, and stepping a crowd of spawned models. Times are medians of five
 * samples taken through Time and Median. Allocation is the growth of the calling thread's byte
 * counter over a second batch of frames, after an identical-length first batch has warmed things
 * up.
 */
using System.Diagnostics;
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;

namespace Farshot.Bench;

/// <summary>Cost of making the art and of playing it: library build, clip blending per transform, allocations per frame.</summary>
[BenchSuite("art")]
public sealed class ArtBench : IBenchSuite
{
    const int PartCount = 14;

    public void Run(string[] args)
    {
        _ = new ArtLibrary(); // first build compiles the code paths
        Program.Figure("art_build_ms", Median(5, () => Time(() => _ = new ArtLibrary())), "ms");
        Program.Figure("art_templates_ms", Median(5, () =>
        {
            // Each sample gets a fresh world, made before Time starts and disposed after it
            // returns, so neither cost is in the sample.
            using var w = new World();
            return Time(() => { foreach (var k in Models.Keys) Models.Get(w, k); });
        }), "ms");
        Program.Figure("animation_eval_ns_per_transform", EvalNsPerTransform(), "ns");
        Program.Figure("bytes_allocated_per_frame", BytesPerFrame(), "bytes");
    }

    static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Sorts the samples and takes index n / 2: the third of five, or the upper of the two middle
    /// ones when n is even. One slow outlier therefore does not move the result.
    /// </summary>
    static double Median(int n, Func<double> f)
    {
        var v = new double[n];
        for (int i = 0; i < n; i++) v[i] = f();
        Array.Sort(v);
        return v[n / 2];
    }

    /// <summary>A 14-part figure blending two clips that key position and rotation on every part.</summary>
    static double EvalNsPerTransform()
    {
        using var w = new World();
        var walk = new AnimationClip("a", 1f, WrapMode.Loop);
        var run = new AnimationClip("b", 0.6f, WrapMode.Loop);
        string path = "";
        for (int i = 0; i < PartCount; i++)
        {
            // Builds "P0", "P0/P1", "P0/P1/P2" and so on. These paths must match the chain of
            // objects created under each figure below, so change both together.
            path = i == 0 ? "P0" : path + "/P" + i;
            walk.Rotate(path, [0f, 0.5f, 1f], new(0, 0, 0), new(20, 5, 0), new(0, 0, 0)).Move(path, [0f, 1f], new(0, 0.1f, 0), new(0, 0.1f, 0));
            run.Rotate(path, [0f, 0.3f, 0.6f], new(-10, 0, 0), new(30, 0, 5), new(-10, 0, 0)).Move(path, [0f, 0.6f], new(0, 0.1f, 0), new(0, 0.12f, 0));
        }
        const int figures = 200;
        for (int f = 0; f < figures; f++)
        {
            var root = w.CreateObject("fig" + f);
            var parent = root;
            for (int i = 0; i < PartCount; i++) parent = w.CreateObject("P" + i, parent);
            var anim = root.AddComponent<Animation>();
            anim.AddClip(walk); anim.AddClip(run);
            anim.Play("a");
            // The warm-up and five samples make 1200 ticks, or 20 s of animation, a tiny part of
            // the million-second fade.
            anim.CrossFade("b", 1e6f); // held mid-blend: both clips sampled every frame
        }
        // Ticking the system directly keeps the rest of the world's step out of the time.
        var system = w.GetSystem<AnimationSystem>()!;
        for (int i = 0; i < 200; i++) system.Tick(1f / 60f);
        double ms = Median(5, () => Time(() => { for (int i = 0; i < 200; i++) system.Tick(1f / 60f); }));
        // One sample covers 200 ticks x 200 figures x 14 parts = 560,000 transforms, so 56 ms
        // comes out as 100 ns each.
        return ms * 1e6 / (200.0 * figures * PartCount);
    }

    /// <summary>100 soldiers and 20 animals playing and cross-fading clips through whole frames.</summary>
    static double BytesPerFrame()
    {
        using var w = new World();
        var anims = new List<Animation>();
        for (int i = 0; i < 100; i++)
        {
            var go = Models.Spawn(w, i % 2 == 0 ? PeopleArt.SoldierOlive : PeopleArt.CivilianBlue, new Vector3(i * 2, 0, 0), Quaternion.Identity);
            anims.Add(go.GetComponent<Animation>()!);
        }
        var animators = new List<Animator>();
        for (int i = 0; i < 20; i++)
            animators.Add(Models.Spawn(w, i % 2 == 0 ? AnimalArt.Dog : AnimalArt.Creeper, new Vector3(i * 3, 0, 10), Quaternion.Identity).GetComponent<Animator>()!);
        string[] clips = ["Walk", "Run", "Aim", "Shoot", "Idle"];
        // The offset carries the frame number on from one batch to the next, so the schedule of
        // clips and triggers continues instead of restarting.
        void Frames(int n, int offset)
        {
            for (int f = 0; f < n; f++)
            {
                int frame = f + offset;
                // Twice a simulated second everyone fades to another clip, staggered by index:
                // person 3 at frame 60 gets (3 + 2) % 5 = 0, "Walk".
                if (frame % 30 == 0)
                    for (int i = 0; i < anims.Count; i++) anims[i].CrossFade(clips[(i + frame / 30) % clips.Length], 0.2f);
                for (int i = 0; i < animators.Count; i++)
                {
                    var a = animators[i];
                    // Dogs switch trigger every 40 frames and creepers change target speed every
                    // 50: at frame 130 a dog gets "BiteFlag" and a creeper 2.
                    if (i % 2 == 0) a.SetTrigger((frame / 40) % 2 == 0 ? "IsFired" : "BiteFlag");
                    else a.SetFloat("speed", (frame / 50) % 3, 0.5f, 1f / 60f);
                }
                w.Step(1f / 60f);
            }
        }
        // 600 frames hold 20 clip changes, enough for each person to go through all five clips
        // before counting starts.
        Frames(600, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600, 600);
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (after - before) / 600.0;
    }
}
