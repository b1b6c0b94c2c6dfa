/*
 * Measures what soldiers and civilians add to the cost of a game frame by timing two levels built
 * by Level, one populated and one without characters. Run warms both, times them in alternating
 * blocks through FrameMs, then counts allocations and sight rays and hands the figures to
 * Program.Figure. Options divert it to Breakdown, AllocFrames or AllocTypes, which build levels of
 * their own to show where time or memory goes. The byte counts cover the calling thread, so work
 * on other threads is absent from them; AllocationListener listens to the runtime's events
 * instead.
 */
using System.Diagnostics;
using System.Numerics;
using Farshot.Engine;
using Farshot.Game;
using Farshot.Game.Art;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Npc;
using Farshot.Game.Player;

namespace Farshot.Bench;

/// <summary>
/// Frame cost of 30 soldiers and 10 civilians in a walled level with navigation, sight rays and animation:
/// some fight the player, some patrol, the civilians walk about.
/// </summary>
[BenchSuite("npc")]
public sealed class NpcBench : IBenchSuite
{
    const float Dt = 1f / 60f;

    public void Run(string[] args)
    {
        // The suite name is already stripped, so args[0] is the first option; anything but a whole
        // number leaves the default. The count must be at least 9, because integer division splits
        // it over nine blocks: 1200 gives 133 frames a block.
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 1200;
        if (args.Contains("--breakdown")) { Breakdown(); return; }
        if (args.Contains("--alloc-frames")) { AllocFrames(); return; }
        if (args.Contains("--alloc-types")) { AllocTypes(); return; }
        using var bare = Level(withNpcs: false, out _);
        using var full = Level(withNpcs: true, out var registry);
        using var quiet = Level(withNpcs: true, out _, playerHurts: false);
        // settle: paths, first sightings, the first fight
        for (int i = 0; i < 600; i++) { bare.Step(Dt); full.Step(Dt); }

        var withNpcs = new double[9];
        var without = new double[9];
        for (int k = 0; k < withNpcs.Length; k++)
        {
            // the two levels take turns, so drift in the machine's load falls on both alike
            without[k] = FrameMs(bare, frames / withNpcs.Length);
            withNpcs[k] = FrameMs(full, frames / withNpcs.Length);
        }
        // The middle of nine sorted blocks, index 4, ignores a few blocks disturbed from outside,
        // which a mean would absorb.
        Array.Sort(withNpcs); Array.Sort(without);
        double fullMs = withNpcs[withNpcs.Length / 2], bareMs = without[without.Length / 2];

        long before = GC.GetAllocatedBytesForCurrentThread();
        // raysDeferred is a running total, so the warm-up's share is noted here and subtracted
        // when the figure is printed.
        int raysBefore = registry.raysDeferred;
        int fights = 0, maxRays = 0;
        for (int i = 0; i < frames; i++)
        {
            full.Step(Dt);
            maxRays = Math.Max(maxRays, registry.raysUsedThisFrame);
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        foreach (var b in registry.npcs) if (b.state == NpcState.Attack) fights++;
        // This level has not been stepped yet, so it gets the same 600 frames to settle before its
        // allocations are read.
        for (int i = 0; i < 600; i++) quiet.Step(Dt);
        long quietBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) quiet.Step(Dt);
        double quietBytes = (GC.GetAllocatedBytesForCurrentThread() - quietBefore) / (double)frames;

        Program.Figure("npc_frame_ms", fullMs - bareMs, "ms");
        Program.Figure("npc_level_frame_ms", fullMs, "ms");
        Program.Figure("level_without_npcs_frame_ms", bareMs, "ms");
        // the player's own hurt flash (a timed sequence per hit) allocates; the second figure leaves it out
        Program.Figure("bytes_allocated_per_frame", bytes, "bytes");
        Program.Figure("bytes_allocated_per_frame_player_not_hurt", quietBytes, "bytes");
        Program.Figure("npc_rays_most_in_a_frame", maxRays, "rays");
        Program.Figure("npc_rays_deferred_per_frame", (registry.raysDeferred - raysBefore) / (double)frames, "rays");
        Program.Figure("npc_oldest_deferred_look", registry.oldestDeferredFrames, "frames");
        Program.Figure("npc_soldiers_fighting", fights, "soldiers");
    }

    /// <summary>Where the time goes: the level again with one kind of part switched off at a time.</summary>
    static void Breakdown()
    {
        // A fresh level for each case keeps one switch from influencing the next; "none" is the
        // baseline the others are read against.
        foreach (var off in new[] { "none", "single-thread", "brains", "shooters", "animators", "agents", "bodies", "all" })
        {
            using var w = Level(true, out _);
            if (off == "single-thread") w.Physics.ThreadedStepThreshold = int.MaxValue;
            for (int i = 0; i < 200; i++) w.Step(Dt);
            foreach (var b in w.FindObjectsOfType<NpcBrain>())
            {
                if (off is "brains" or "all") b.Enabled = false;
                if (off is "shooters") { b.shooter?.GetType(); if (b.shooter != null) b.shooter.Enabled = false; b.shootRange = 0f; }
                if (off is "animators" or "all") b.animator!.Enabled = false;
                if (off is "agents" or "all") b.agent!.Enabled = false;
                if (off is "bodies" or "all") foreach (var rb in b.GetComponent<CharacterDamage>()!.bodies) rb.Enabled = false;
            }
            for (int i = 0; i < 60; i++) w.Step(Dt);
            var ms = new double[5];
            for (int k = 0; k < ms.Length; k++) ms[k] = FrameMs(w, 120);
            Array.Sort(ms);
            // Middle of five sorted means of 120 frames each. The baseline prints as
            // frame_ms_none_off.
            Program.Figure("frame_ms_" + off + "_off", ms[2], "ms");
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++) w.Step(Dt);
            Program.Figure("bytes_per_frame_" + off + "_off", (GC.GetAllocatedBytesForCurrentThread() - b0) / 600.0, "bytes");
            if (off == "none")
            {
                double sy = 0, so = 0, co = 0, tr = 0; int n = 0;
                for (int i = 0; i < 300; i++)
                {
                    w.Step(Dt);
                    var t = w.Physics.LastStepTimings;
                    sy += t.Sync; so += t.Solve; co += t.Contacts; tr += t.Triggers; n++;
                }
                Program.Figure("physics_sync_ms", sy / n, "ms");
                Program.Figure("physics_solve_ms", so / n, "ms");
                Program.Figure("physics_writeback_ms", co / n, "ms");
                Program.Figure("physics_triggers_ms", tr / n, "ms");
            }
        }
    }

    /// <summary>Names the frames that allocate, with what the soldiers were doing, to find the culprit.</summary>
    static void AllocFrames()
    {
        using var w = Level(true, out var registry, playerHurts: false);
        for (int i = 0; i < 600; i++) w.Step(Dt);
        int shown = 0;
        for (int i = 0; i < 6000 && shown < 25; i++)
        {
            // Shots are summed before the byte counter is first read and again after its second
            // reading, so the tallying stays outside the measured span; the difference is this
            // frame's shots.
            int shots = 0; foreach (var b in registry.npcs) shots += b.shooter?.shotsFired ?? 0;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            w.Step(Dt);
            long d = GC.GetAllocatedBytesForCurrentThread() - b0;
            int shots2 = 0; foreach (var b in registry.npcs) shots2 += b.shooter?.shotsFired ?? 0;
            if (d == 0) continue;
            shown++;
            // Built after d was taken, so the report's own strings are not charged to the frame it
            // describes.
            var sb = new System.Text.StringBuilder();
            foreach (var b in registry.npcs) if (b.state != NpcState.Idle && b.state != NpcState.Patrol) sb.Append($" {b.id}:{b.state}/{b.activity}");
            Console.WriteLine($"frame {i}: {d} bytes, shots {shots2 - shots}, deferred {registry.raysDeferred}{sb}");
        }
    }

    /// <summary>The runtime's allocation samples (one per ~100 KB) over a long run, by type.</summary>
    static void AllocTypes()
    {
        using var w = Level(true, out _, playerHurts: false);
        for (int i = 0; i < 600; i++) w.Step(Dt);
        // Created after the settling frames, since it starts counting at once and would otherwise
        // pick up samples from loading.
        using var listener = new AllocationListener();
        // Samples are sparse, so the run is long: at one per 100 KB, a level allocating 100 bytes
        // a frame gives about 40 samples in 40000 frames.
        for (int i = 0; i < 40000; i++) w.Step(Dt);
        foreach (var (type, n) in listener.Types) Console.WriteLine($"{n} x {type}");
    }

    /// <summary>
    /// Counts allocation samples by type name. The base constructor may already call
    /// OnEventSourceCreated for sources that exist; Types is ready by then because C# runs field
    /// initialisers before the base constructor.
    /// </summary>
    internal sealed class AllocationListener : System.Diagnostics.Tracing.EventListener
    {
        public readonly Dictionary<string, int> Types = new();
        bool _off;
        /// <summary>Counts only while on; the samples between runs (loading) are not the frame's.</summary>
        public void Listen(bool on) => _off = !on;
        /// <summary>
        /// Subscribes to the runtime's own source under its GC keyword; the Verbose level lets the
        /// allocation ticks through.
        /// </summary>
        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }
        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            // The prefix match accepts the version suffix the runtime appends to the event name,
            // such as GCAllocationTick_V4.
            if (_off || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            string t = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            // Samples can arrive on whichever thread allocated, hence the lock.
            lock (Types) Types[t] = Types.GetValueOrDefault(t) + 1;
        }
    }

    /// <summary>
    /// Mean wall time of one frame over the block. frames must be above zero, and warming up is the
    /// caller's job.
    /// </summary>
    static double FrameMs(World w, int frames)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) w.Step(Dt);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
    }

    /// <summary>
    /// Builds the same layout on every call, as world and layout use fixed seeds. The walls are
    /// drawn before the soldiers' headings, so levels with and without characters have identical
    /// walls; a new draw placed earlier would shift everything after it. The caller owns the world
    /// and must dispose of it.
    /// </summary>
    static World Level(bool withNpcs, out NpcRegistry registry, bool playerHurts = true)
    {
        var w = new World(new WorldOptions { Seed = 7 });
        GameSetup.Configure(w);
        var floor = w.CreateObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(160f, 1f, 160f);
        box.NavigationRole = NavigationRole.Walkable;
        var rng = new Random(3);
        // walls and blocks to hide behind
        for (int i = 0; i < 40; i++)
        {
            var wall = w.CreateObject("wall " + i);
            // A centre at half the 2.5 height stands the wall on the floor. Next excludes its
            // upper bound, so positions run from -70 to 69 and the lengths below from 2 to 7.
            wall.Transform.Position = new Vector3(rng.Next(-70, 70), 1.25f, rng.Next(-70, 70));
            wall.Transform.Rotation = Rotation.Euler(0f, rng.Next(0, 4) * 90f, 0f);
            var c = wall.AddComponent<BoxCollider>();
            c.Size = new Vector3(rng.Next(2, 8), 2.5f, 0.4f);
            c.NavigationRole = NavigationRole.Obstacle;
        }
        var player = PlayerRig.Build(w, new Vector3(0f, 0.05f, 0f), 0f, pc => { pc.maxhitpoints = pc.hitpoints = 1e9f; });
        if (!playerHurts) player.Controller.Enabled = false;
        registry = NpcRegistry.Ensure(w);
        if (withNpcs)
        {
            for (int i = 0; i < 30; i++)
            {
                // a third close enough to fight, the rest on patrol about the level
                float r = i < 10 ? 14f + i : 30f + 3f * i;
                // 2.4 radians is about 137.5 degrees, so successive soldiers land on different
                // sides of the player. Soldier 0 stands 14 units out, soldier 9 at 23, and the
                // outer group begins at 60.
                float a = i * 2.4f;
                var at = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                SoldierRig.PlaceSoldier(w, i % 2 == 0 ? SoldierUniform.Olive : SoldierUniform.Desert, at, rng.Next(0, 360), b => b.patrolRadius = i < 10 ? 0f : 12f);
            }
            string[] styles = [PeopleArt.CivilianRed, PeopleArt.CivilianBlue, PeopleArt.CivilianYellow];
            for (int i = 0; i < 10; i++)
                SoldierRig.PlaceCivilian(w, styles[i % 3], new Vector3(-60f + 12f * i, 0f, -50f), 0f, 100f, b => b.patrolRadius = 8f);
        }
        return w;
    }
}
