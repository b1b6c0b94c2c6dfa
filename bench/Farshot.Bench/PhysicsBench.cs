/*
 * Times the engine's physics and navigation on a generated level and prints the figures through
 * Program.Figure. Run builds heightfield, boxes, bodies and a fixed set of rays, warms the
 * queries, then measures them, a character, physics steps, allocations and a navigation bake, in
 * that order on one shared world, so reordering the sections changes what later figures see.
 * MedianNs times calls in batches, while PathMs and PileRepeats work in worlds of their own. The
 * options --path-only and --tiny end the run early; the others alter the set-up or print more
 * detail.
 */
using System.Diagnostics;
using System.Numerics;
using Farshot.Engine;
using Jitter2.Collision.Shapes;

namespace Farshot.Bench;

/// <summary>Query, step, character and path costs on a generated level: 5,000 static boxes on a 400 × 400 heightfield, 200 dynamic bodies.</summary>
[BenchSuite("physics")]
public sealed class PhysicsBench : IBenchSuite
{
    /// <summary>
    /// Length of the ray arrays and the default count of MedianNs, whose index goes straight into
    /// them, so a larger count passed there would run past their end.
    /// </summary>
    const int Rays = 2000;

    public void Run(string[] args)
    {
        if (args.Contains("--path-only")) { Program.Figure("path_ms", PathMs(true), "ms"); return; }
        // One box on the z axis gives the cost of a ray with almost nothing to search. The first
        // origin aims straight at it, the second starts 5 units aside, and the last loop asks the
        // shape directly, so the gap between first and last is the price of the query layer.
        if (args.Contains("--tiny"))
        {
            using var w = new World();
            var b = w.CreateObject("b"); b.Transform.Position = new Vector3(0, 0, 10); b.AddComponent<BoxCollider>();
            var p = w.Physics;
            for (int i = 0; i < 1000; i++) p.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 200f);
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 100000; i++) p.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 200f);
            Program.Figure("tiny_raycast_ns", Stopwatch.GetElapsedTime(t0).TotalNanoseconds / 100000, "ns");
            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 100000; i++) p.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out _, 200f);
            Program.Figure("tiny_raycast_miss_ns", Stopwatch.GetElapsedTime(t0).TotalNanoseconds / 100000, "ns");
            var shape = b.GetComponent<BoxCollider>()!._shapes[0];
            var o = new Jitter2.LinearMath.JVector(0, 0, 0); var d = new Jitter2.LinearMath.JVector(0, 0, 1);
            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 100000; i++) shape.RayCast(o, d, out _, out _);
            Program.Figure("tiny_shape_raycast_ns", Stopwatch.GetElapsedTime(t0).TotalNanoseconds / 100000, "ns");
            return;
        }
        // The fixed seeds give the same level on each run; --threads gives up repeatable physics
        // for the steps on it.
        using var world = new World(new WorldOptions { Seed = 7, RepeatablePhysics = !args.Contains("--threads") });
        var rng = new Random(7);
        var physics = world.Physics;
        var terrain = world.CreateObject("terrain");
        terrain.Transform.Position = new Vector3(-200, 0, -200);
        var heights = new float[400, 400];
        for (int x = 0; x < 400; x++) for (int z = 0; z < 400; z++) heights[x, z] = 3f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f);
        var tc = terrain.AddComponent<TerrainCollider>();
        tc.Size = new Vector2(400, 400);
        tc.Heights = args.Contains("--small-terrain") ? new float[40, 40] : heights;
        for (int i = 0; i < 5000; i++)
        {
            var go = world.CreateObject("box" + i);
            go.Transform.Position = new Vector3(rng.NextSingle() * 390 - 195, rng.NextSingle() * 4, rng.NextSingle() * 390 - 195);
            go.Transform.Rotation = Engine.Rotation.Euler(0, rng.NextSingle() * 360, 0);
            go.AddComponent<BoxCollider>().Size = new Vector3(1 + rng.NextSingle() * 3, 1 + rng.NextSingle() * 3, 1 + rng.NextSingle() * 3);
        }
        for (int i = 0; i < 200; i++)
        {
            var go = world.CreateObject("body" + i);
            go.Transform.Position = new Vector3(rng.NextSingle() * 100 - 50, 10 + rng.NextSingle() * 20, rng.NextSingle() * 100 - 50);
            if (i % 2 == 0) go.AddComponent<SphereCollider>(); else go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
        }
        // Queries come before any physics step, so the transforms set above must be pushed into
        // the physics world here.
        physics.SyncTransforms();

        var origins = new Vector3[Rays]; var dirs = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            origins[i] = new Vector3(rng.NextSingle() * 300 - 150, 1 + rng.NextSingle() * 10, rng.NextSingle() * 300 - 150);
            // The y part lies between -0.3 and 0.1, so the rays lean down more often than up. They
            // are normalised so that the 200 limit is a distance in world units.
            var d = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 0.4f - 0.3f, rng.NextSingle() * 2 - 1);
            dirs[i] = Vector3.Normalize(d);
        }

        // A separate layer lets the masks 1 << 8 and ~(1 << 8) ask for the terrain alone or for
        // everything else.
        terrain.Layer = 8;
        // let the JIT settle on optimised code before anything is timed
        for (int r = 0; r < 15; r++)
        {
            for (int i = 0; i < Rays; i++)
            {
                physics.Raycast(origins[i], dirs[i], out _, 200f);
                physics.RaycastAll(origins[i], dirs[i], 200f);
                physics.SphereCast(origins[i], 0.3f, dirs[i], out _, 200f);
                physics.OverlapSphere(origins[i], 3f);
            }
            Thread.Sleep(20);
        }
        // This option and the next act before the ray figures, so they affect all that follow;
        // --steps lets the bodies fall for 50 × 0.02 = 1 second first.
        if (args.Contains("--optimize")) physics.OptimizeQueries();
        if (args.Contains("--steps")) for (int i = 0; i < 50; i++) physics.FixedStep(0.02f);
        if (args.Contains("--detail"))
        {
            Program.Figure("raycast_no_terrain_ns", MedianNs(i => physics.Raycast(origins[i], dirs[i], out _, 200f, ~(1 << 8))), "ns");
            Program.Figure("raycast_terrain_only_ns", MedianNs(i => physics.Raycast(origins[i], dirs[i], out _, 200f, 1 << 8)), "ns");
        }
        if (args.Contains("--detail"))
        {
            // The same rays in a plain loop, without delegate or boxing: a mean to hold against
            // the batch median of raycast_ns.
            long t0 = Stopwatch.GetTimestamp();
            for (int r = 0; r < 10; r++) for (int i = 0; i < Rays; i++) physics.Raycast(origins[i], dirs[i], out _, 200f);
            Program.Figure("raycast_mean_loop_ns", Stopwatch.GetElapsedTime(t0).TotalNanoseconds / (10 * Rays), "ns");
            int hits = 0; for (int i = 0; i < Rays; i++) if (physics.Raycast(origins[i], dirs[i], out _, 200f)) hits++;
            Console.WriteLine($"hit fraction {hits / (double)Rays}");
        }
        if (args.Contains("--detail")) Console.WriteLine($"query tree nodes {physics.Native.DynamicTree.Nodes.Length}");
        double rayNs = MedianNs(i => physics.Raycast(origins[i], dirs[i], out _, 200f));
        Program.Figure("raycast_ns", rayNs, "ns");

        var shapes = new List<RigidBodyShape>();
        // Collected before the player exists, so nothing of the player's enters the brute-force
        // list or the obstacle marking near the end, which reuses this list.
        var all = new List<Collider>(); world.ForEachComponent(all);
        foreach (var c in all) shapes.AddRange(c._shapes);
        // Testing over 5,000 shapes per ray is slow, so 2000 / 20 = 100 rays must do, which makes
        // five batches. A ratio above 1 means the query structure beats the plain scan.
        double bruteNs = MedianNs(i => BruteForce(shapes, origins[i], dirs[i], 200f), Rays / 20);
        Program.Figure("raycast_bruteforce_ratio", bruteNs / rayNs, "x");
        Program.Figure("raycast_all_ns", MedianNs(i => physics.RaycastAll(origins[i], dirs[i], 200f).Length), "ns");
        Program.Figure("spherecast_ns", MedianNs(i => physics.SphereCast(origins[i], 0.3f, dirs[i], out _, 200f)), "ns");
        Program.Figure("overlap_sphere_ns", MedianNs(i => physics.OverlapSphere(origins[i], 3f).Length), "ns");

        var player = world.CreateObject("player");
        player.Transform.Position = new Vector3(0, 10, 0);
        var cc = player.AddComponent<CharacterController>();
        cc.Center = new Vector3(0, 1, 0);
        // Up to 200 × 0.2 = 40 units of downward travel, to bring the character from y = 10 onto
        // the ground before moves are timed.
        for (int i = 0; i < 200; i++) cc.Move(new Vector3(0, -0.2f, 0));
        // The heading turns with i, a full circle in about 628 moves, so the character stays near
        // its start; the slight downward part keeps pressing it to the ground. Unlike the ray
        // queries, each move starts where the last one ended.
        double moveNs = MedianNs(i => cc.Move(new Vector3(MathF.Sin(i * 0.01f), -0.05f, MathF.Cos(i * 0.01f)) * 0.08f));
        Program.Figure("character_move_us", moveNs / 1000.0, "us");
        if (args.Contains("--detail"))
        {
            Console.WriteLine($"controller grounded {cc.IsGrounded} at {cc.Transform.Position}, ground {tc.SampleHeight(cc.Transform.Position)}");
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 1000; i++) physics.CapsuleCast(cc.Transform.Position + new Vector3(0, 1, 0), 0.5f, 0.5f, Vector3.UnitX, 0.1f, -1, cc, out _);
            Console.WriteLine($"one short sweep {Stopwatch.GetElapsedTime(t0).TotalMicroseconds / 1000:0.##} us");

            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 1000; i++) physics.CapsuleCast(cc.Transform.Position + new Vector3(0, 1, 0), 0.5f, 0.5f, Vector3.UnitX, 0.1f, 1 << 8, cc, out _);
            Console.WriteLine($"of which the terrain {Stopwatch.GetElapsedTime(t0).TotalMicroseconds / 1000:0.##} us");
            Span<(Vector3, float)> pen = stackalloc (Vector3, float)[16];
            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 1000; i++) physics.CapsuleOverlaps(cc.Transform.Position + new Vector3(0, 1, 0), 0.5f, 0.5f, -1, cc, pen);
            Console.WriteLine($"one overlap pass {Stopwatch.GetElapsedTime(t0).TotalMicroseconds / 1000:0.##} us");
            var basePos = cc.Transform.Position;
            t0 = Stopwatch.GetTimestamp();
            // The position alternates between two spots 0.05 apart, so that the calls keep having
            // a change to handle; the native loop below does the same for comparison.
            for (int i = 0; i < 1000; i++) { cc.Transform.Position = basePos + new Vector3((i % 2) * 0.05f, 0, 0); physics.MoveCharacter(cc); }
            Console.WriteLine($"one body move {Stopwatch.GetElapsedTime(t0).TotalMicroseconds / 1000:0.##} us");
            var nb = cc._body!.Native;
            var jp = nb.Position;
            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 1000; i++) nb.Position = jp + new Jitter2.LinearMath.JVector((i % 2) * 0.05f, 0, 0);
            Console.WriteLine($"a native position set for comparison {Stopwatch.GetElapsedTime(t0).TotalMicroseconds / 1000:0.##} us");
        }

        for (int i = 0; i < 5; i++) physics.FixedStep(0.02f);
        var steps = new List<double>();
        var parts = new double[4];
        var fallTimings = new double[(int)Jitter2.World.Timings.Last];
        for (int i = 0; i < 100; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            physics.FixedStep(0.02f);
            steps.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            var lt = physics.LastStepTimings;
            parts[0] += lt.Sync; parts[1] += lt.Solve; parts[2] += lt.Contacts; parts[3] += lt.Triggers;
            var dt = physics.Native.DebugTimings;
            // Dividing while adding yields the mean over the 100 steps, whereas parts holds plain
            // sums that are divided when printed. The double bound covers arrays of different
            // length.
            for (int k = 0; k < dt.Length && k < fallTimings.Length; k++) fallTimings[k] += dt[k] / 100;
        }
        if (args.Contains("--detail"))
            for (int k = 0; k < fallTimings.Length; k++) Console.WriteLine(FormattableString.Invariant($"falling {(Jitter2.World.Timings)k}: {fallTimings[k]:0.###} ms"));
        if (args.Contains("--detail")) Console.WriteLine(FormattableString.Invariant($"mean parts: sync {parts[0] / 100:0.###} solve {parts[1] / 100:0.###} contacts {parts[2] / 100:0.###} triggers {parts[3] / 100:0.###} ms"));
        Program.Figure("physics_step_ms", Median(steps), "ms"); // the first two seconds: 200 bodies falling into the boxes
        // Six simulated seconds for the bodies to come to rest; the list is then emptied so that
        // falling and settled steps do not mix.
        for (int i = 0; i < 300; i++) physics.FixedStep(0.02f);
        steps.Clear();
        for (int i = 0; i < 50; i++) { long t0 = Stopwatch.GetTimestamp(); physics.FixedStep(0.02f); steps.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds); }
        Program.Figure("physics_step_settled_ms", Median(steps), "ms"); // the same level once they lie still
        if (args.Contains("--detail"))
        {
            var native = new List<double>();
            // Steps Jitter directly, without the engine's work around it, so the gap to
            // physics_step_settled_ms shows what that work costs.
            for (int i = 0; i < 50; i++) { long t0 = Stopwatch.GetTimestamp(); physics.Native.Step(0.02f, false); native.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds); }
            Program.Figure("native_step_ms", Median(native), "ms");
            var mt = new List<double>();
            for (int i = 0; i < 50; i++) { long t0 = Stopwatch.GetTimestamp(); physics.Native.Step(0.02f, true); mt.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds); }
            Program.Figure("native_step_threaded_ms", Median(mt), "ms");
            var lt = physics.LastStepTimings;
            Program.Figure("step_sync_ms", lt.Sync, "ms"); Program.Figure("step_solve_ms", lt.Solve, "ms");
            Program.Figure("step_contacts_ms", lt.Contacts, "ms"); Program.Figure("step_triggers_ms", lt.Triggers, "ms");
            var t = physics.Native.DebugTimings;
            for (int i = 0; i < t.Length; i++) Program.Figure("timing_" + (Jitter2.World.Timings)i, t[i], "ms");
        }

        // allocation per query, after warming up
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Four queries per ray, hence the divisor 4 × 2000 = 8000. Calling them directly avoids
        // the boxing that MedianNs brings.
        for (int i = 0; i < Rays; i++)
        {
            physics.Raycast(origins[i], dirs[i], out _, 200f);
            physics.RaycastAll(origins[i], dirs[i], 200f);
            physics.SphereCast(origins[i], 0.3f, dirs[i], out _, 200f);
            physics.OverlapSphere(origins[i], 3f);
        }
        Program.Figure("bytes_allocated_per_query", (GC.GetAllocatedBytesForCurrentThread() - before) / (4.0 * Rays), "bytes");

        Program.Figure("path_ms", PathMs(), "ms");
        Console.WriteLine($"deterministic: {(PileRepeats() ? "yes" : "no")}");

        // the level's own grid: the heightfield walkable, the boxes in the way
        foreach (var c in all) if (c is BoxCollider) c.NavigationRole = NavigationRole.Obstacle;
        // The bake depends on the roles just set, so the marking has to come first. The result may
        // be null, which the detail line allows for.
        long tb = Stopwatch.GetTimestamp();
        var levelGrid = NavGrid.Bake(world);
        Program.Figure("nav_bake_level_ms", Stopwatch.GetElapsedTime(tb).TotalMilliseconds, "ms");
        if (args.Contains("--detail")) Console.WriteLine($"level grid {levelGrid?.Width}x{levelGrid?.Depth}, walkable {levelGrid?.WalkableCount}");
    }

    /// <summary>
    /// Finds the nearest hit by testing shape after shape, the yardstick for the query structure.
    /// best starts at max and shrinks: hits at 50, 30 and 40 take it to 50, then 30, and 40 is
    /// rejected. Distances of zero, or of max and more, do not count.
    /// </summary>
    static bool BruteForce(List<RigidBodyShape> shapes, Vector3 o, Vector3 d, float max)
    {
        var jo = new Jitter2.LinearMath.JVector(o.X, o.Y, o.Z); var jd = new Jitter2.LinearMath.JVector(d.X, d.Y, d.Z);
        float best = max; bool hit = false;
        foreach (var s in shapes)
            if (s.RayCast(jo, jd, out _, out float l) && l > 0 && l < best) { best = l; hit = true; }
        return hit;
    }

    /// <summary>100 boxes and three box figures stepped twice for 600 frames: the same poses to the bit?</summary>
    static bool PileRepeats()
    {
        // Each call builds and disposes of its own world, so the second run starts afresh. Poses
        // come back as integers, which are compared exactly rather than within a tolerance.
        int[] Run()
        {
            using var world = new World(new WorldOptions { Seed = 5 });
            var bodies = Farshot.Engine.Tests.Physics.BoxPile.Build(world);
            var run = new HeadlessRunner(world, 1f / 60f);
            run.Step(600);
            return Farshot.Engine.Tests.Physics.BoxPile.Poses(bodies);
        }
        return Run().AsSpan().SequenceEqual(Run());
    }

    /// <summary>
    /// Median time of one corner-to-corner search in a world of its own. Obstacle centres stay
    /// within 90 and half sides within 3.5, so nothing reaches beyond 93.5 and both end points at
    /// 99 remain clear.
    /// </summary>
    static double PathMs(bool detail = false)
    {
        using var world = new World(new WorldOptions { Seed = 9 });
        var rng = new Random(9);
        var ground = world.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var g = ground.AddComponent<BoxCollider>();
        g.Size = new Vector3(200, 1, 200);
        g.NavigationRole = NavigationRole.Walkable;
        for (int i = 0; i < 400; i++)
        {
            var go = world.CreateObject("obstacle" + i);
            go.Transform.Position = new Vector3(rng.NextSingle() * 180 - 90, 1, rng.NextSingle() * 180 - 90);
            var b = go.AddComponent<BoxCollider>();
            b.Size = new Vector3(1 + rng.NextSingle() * 6, 2, 1 + rng.NextSingle() * 6);
            b.NavigationRole = NavigationRole.Obstacle;
        }
        var nav = NavigationSystem.Of(world);
        var grid = nav.Grid!;
        var corners = new List<Vector3>();
        var times = new List<double>();
        // Thirty untimed searches and the pause let optimised code take over; the one corners list
        // serves every search, so its growth is paid for here.
        for (int i = 0; i < 30; i++) grid.FindPath(new Vector3(-99, 0, -99), new Vector3(99, 0, 99), corners, out _);
        Thread.Sleep(100);
        for (int i = 0; i < 30; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            grid.FindPath(new Vector3(-99, 0, -99), new Vector3(99, 0, 99), corners, out _);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        if (detail) Console.WriteLine($"search {grid.LastSearchTicks * 1000.0 / Stopwatch.Frequency:0.###} ms; expanded {grid.LastExpanded} pushes {grid.LastPushes} of {grid.Width * grid.Depth}, corners {corners.Count}");
        return Median(times);
    }

    /// <summary>
    /// Runs the queries once untimed, then times them in batches of 20, because a single one is
    /// very short for the clock: 2000 queries make 100 samples. count has to be at least 20, or
    /// there is no batch to take a median of, and a remainder below 20 goes untimed. Returning
    /// object boxes value types such as bool, and that cost is part of the figure.
    /// </summary>
    static double MedianNs(Func<int, object> query, int count = Rays)
    {
        for (int i = 0; i < count; i++) query(i);
        const int batch = 20;
        var per = new List<double>();
        for (int start = 0; start + batch <= count; start += batch)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = start; i < start + batch; i++) query(i);
            per.Add(Stopwatch.GetElapsedTime(t0).TotalNanoseconds / batch);
        }
        return Median(per);
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the upper middle, index 50 of 100 values. An
    /// empty list throws.
    /// </summary>
    static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
}
