using System.Collections;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Farshot.Engine;

/// <summary>
/// Room in the native world's own growing sets, made at load: each body's set of contacts and list of bodies it is
/// linked to, each island's set of bodies, and the lists its continuous collision works through. Jitter2 2.13 sizes
/// none of these through its API; each grows the first time a fight needs it (a limb landing, a ragdoll joined up, a
/// fast fall). They are found by name in the library; where a later version has moved one, that room is not made and
/// <see cref="Missing"/> says which.
/// </summary>
static class NativeRoom
{
    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    static readonly Assembly Lib = typeof(JWorld).Assembly;
    static readonly List<string> _missing = new();

    static readonly FieldInfo? BodyContacts = Find(typeof(RigidBody), "InternalContacts", typeof(HashSet<Arbiter>));
    static readonly FieldInfo? BodyLinks = Find(typeof(RigidBody), "InternalConnections", typeof(List<RigidBody>));
    static readonly FieldInfo? IslandBodies = Find(typeof(Island), "InternalBodies", typeof(HashSet<RigidBody>));
    static readonly FieldInfo? IslandPool = Find(typeof(JWorld), "islandPool", typeof(Stack<Island>));
    static readonly FieldInfo? CcdBodies = Find(typeof(JWorld), "ccdBodies", typeof(List<RigidBody>));
    static readonly FieldInfo? CcdBodySet = Find(typeof(JWorld), "ccdBodySet", typeof(HashSet<RigidBody>));
    static readonly FieldInfo? CcdShapes = Find(typeof(JWorld), "ccdShapes", typeof(List<Jitter2.Collision.Shapes.RigidBodyShape>));
    static readonly FieldInfo? CcdContacts = Find(typeof(JWorld), "ccdContacts", typeof(List<Arbiter>));
    static readonly FieldInfo? CcdPairs = Find(typeof(JWorld), "ccdPairs", typeof(Dictionary<ArbiterKey, Arbiter>));
    // contacts made, broken and reported in a step pass through these
    static readonly FieldInfo? Dispatching = Find(typeof(JWorld), "dispatchArbiters", typeof(List<Arbiter>));
    static readonly FieldInfo? Retired = Find(typeof(JWorld), "retiredArbiters", typeof(List<Arbiter>));
    static readonly FieldInfo? Deferred = Find(typeof(JWorld), "deferredArbiters", null);
    static readonly FieldInfo? Broken = Find(typeof(JWorld), "brokenArbiters", null);
    // the library's own bag keeps its growing private
    static readonly MethodInfo? DeferredGrow = Grow(Deferred), BrokenGrow = Grow(Broken);
    // the sweeps' per-shape queries are a private class of the world's, each with its own list of hits
    static readonly Type? CcdQuery = FindType("Jitter2.World+CcdQuery");
    static readonly FieldInfo? CcdQueries = CcdQuery == null ? null : Find(typeof(JWorld), "ccdQueries", typeof(List<>).MakeGenericType(CcdQuery));
    static readonly FieldInfo? CcdHits = CcdQuery == null ? null : Find(CcdQuery, "Hits", null);
    // the world's table of contacts is split into shards by the pair's hash, each a dictionary of its own
    static readonly FieldInfo? Arbiters = Find(typeof(JWorld), "arbiters", null);
    static readonly FieldInfo? ArbiterShards = Arbiters == null ? null : Find(Arbiters.FieldType, "dictionaries", typeof(Dictionary<ArbiterKey, Arbiter>[]));
    // a tree keeps the slots of removed proxies for the next ones
    static readonly FieldInfo? TreeFree = Find(typeof(DynamicTree), "freeNodes", typeof(Stack<int>));
    static readonly FieldInfo? TreeNodes = Find(typeof(DynamicTree), "nodes", null);
    // each thread that steps or queries keeps its own: the island split's queues and lists, the narrow phase's solver
    // and the tree's query stack, made the first time that thread needs them
    static readonly Type? Splitter = FindType("Jitter2.Collision.IslandHelper");
    static readonly FieldInfo?[] SplitterLists = Splitter == null ? [] :
        [Find(Splitter, "leftSearchQueue", typeof(Queue<RigidBody>)), Find(Splitter, "rightSearchQueue", typeof(Queue<RigidBody>)),
         Find(Splitter, "visitedBodiesLeft", typeof(List<RigidBody>)), Find(Splitter, "visitedBodiesRight", typeof(List<RigidBody>))];
    static readonly FieldInfo? Solver = Find(typeof(NarrowPhase), "_solver", null);
    static readonly FieldInfo? TreeStack = Find(typeof(DynamicTree), "_stack", typeof(Stack<int>));

    /// <summary>What this version of the library does not have where the room is made; empty for Jitter2 2.13.</summary>
    public static IReadOnlyList<string> Missing => _missing;

    static FieldInfo? Find(Type owner, string name, Type? type)
    {
        var f = owner.GetField(name, Fields);
        if (f == null || (type != null && f.FieldType != type)) { _missing.Add($"{owner.Name}.{name}"); return null; }
        return f;
    }

    static MethodInfo? Grow(FieldInfo? bag)
    {
        if (bag == null) return null;
        var m = bag.FieldType.GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);
        if (m == null) _missing.Add($"{bag.Name}.EnsureCapacity");
        return m;
    }

    static Type? FindType(string name)
    {
        var t = Lib.GetType(name);
        if (t == null) _missing.Add(name);
        return t;
    }

    /// <summary>A body's contact set holds <paramref name="contacts"/> and its list of linked bodies <paramref name="links"/> without growing.</summary>
    public static void ForBody(RigidBody body, int contacts, int links)
    {
        (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(contacts);
        (BodyLinks?.GetValue(body) as List<RigidBody>)?.EnsureCapacity(links);
    }

    /// <summary>
    /// Every island, in play or waiting in the pool, holds <paramref name="bodies"/> bodies without growing, and the
    /// pool has <paramref name="spare"/> islands at least, so bodies coming alive or splitting apart make none.
    /// </summary>
    public static void ForIslands(JWorld world, int bodies, int spare)
    {
        foreach (var island in world.Islands) (IslandBodies?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(bodies);
        if (IslandPool?.GetValue(world) is Stack<Island> pool)
        {
            while (pool.Count < spare) pool.Push(new Island());
            foreach (var island in pool) (IslandBodies?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(bodies);
        }
    }

    [ThreadStatic] static bool t_ready;

    /// <summary>
    /// The calling thread's own working objects, made the first time it steps or queries any world, so they are not
    /// made at its first contact, split or query mid-fight.
    /// </summary>
    public static void ForThisThreadOnce()
    {
        if (!t_ready) ForThisThread(ThreadSplitRoom);
    }

    // bodies an island split walks on a thread no level has sized: a ragdoll and what it lies on
    const int ThreadSplitRoom = 32;

    /// <summary>What the calling thread keeps of its own for stepping, made now with room for <paramref name="bodies"/> bodies in an island split.</summary>
    public static void ForThisThread(int bodies)
    {
        t_ready = true;
        foreach (var f in SplitterLists)
        {
            if (f == null) continue;
            switch (f.GetValue(null))
            {
                case Queue<RigidBody> q: q.EnsureCapacity(bodies); break;
                case List<RigidBody> l: l.EnsureCapacity(bodies); break;
                case null:
                    f.SetValue(null, f.FieldType == typeof(Queue<RigidBody>) ? new Queue<RigidBody>(bodies) : new List<RigidBody>(bodies));
                    break;
            }
        }
        if (Solver != null && Solver.GetValue(null) == null) Solver.SetValue(null, Activator.CreateInstance(Solver.FieldType, nonPublic: true));
        if (TreeStack != null)
        {
            if (TreeStack.GetValue(null) is Stack<int> st) st.EnsureCapacity(TreeStackRoom);
            else TreeStack.SetValue(null, new Stack<int>(TreeStackRoom));
        }
    }

    static int _warmed;

    /// <summary>
    /// Once a process, in a world of its own: a box swept onto the ground, and a second one landing on it and taken
    /// away again. The library makes what it caches on first use then (what the sweeps are sorted with, what a
    /// first contact between two moving bodies needs), now and not in a fight's first fast fall or first limb
    /// landing on another.
    /// </summary>
    public static void WarmUpOnce()
    {
        // a level may be built on a loading thread while another world steps: once, whichever comes first
        if (Interlocked.Exchange(ref _warmed, 1) == 1) return;
        using var w = new JWorld();
        var ground = w.CreateRigidBody();
        ground.AddShape(new Jitter2.Collision.Shapes.BoxShape(10f, 1f, 10f));
        ground.MotionType = MotionType.Static;
        var box = w.CreateRigidBody();
        box.AddShape(new Jitter2.Collision.Shapes.BoxShape(0.3f));
        box.Position = new Jitter2.LinearMath.JVector(0f, 1.5f, 0f);
        box.Velocity = new Jitter2.LinearMath.JVector(0f, -60f, 0f);
        box.EnableCcd = true;
        for (int i = 0; i < 3; i++) w.Step(1f / 50f, multiThread: false);
        var top = w.CreateRigidBody();
        top.AddShape(new Jitter2.Collision.Shapes.BoxShape(0.3f));
        top.Position = new Jitter2.LinearMath.JVector(0f, 1f, 0f);
        top.BeginCollide += static _ => { };
        top.EndCollide += static _ => { };
        for (int i = 0; i < 30; i++) w.Step(1f / 50f, multiThread: false);
        top.Position = new Jitter2.LinearMath.JVector(5f, 5f, 5f);
        for (int i = 0; i < 3; i++) w.Step(1f / 50f, multiThread: false);
    }

    // a query walks the tree depth first; the stack holds about one node per level and side
    const int TreeStackRoom = 256;

    /// <summary>
    /// The world's step lists hold <paramref name="contacts"/> contacts made, broken or reported in one step, and
    /// continuous collision sweeps <paramref name="shapes"/> shapes at once, each with <paramref name="hits"/> hits,
    /// without growing.
    /// </summary>
    public static void ForWorld(JWorld world, int contacts, int shapes, int hits)
    {
        (Dispatching?.GetValue(world) as List<Arbiter>)?.EnsureCapacity(contacts);
        (Retired?.GetValue(world) as List<Arbiter>)?.EnsureCapacity(contacts);
        if (Deferred?.GetValue(world) is { } deferred) DeferredGrow?.Invoke(deferred, [contacts]);
        if (Broken?.GetValue(world) is { } broken) BrokenGrow?.Invoke(broken, [contacts]);

        (CcdBodies?.GetValue(world) as List<RigidBody>)?.EnsureCapacity(shapes);
        (CcdBodySet?.GetValue(world) as HashSet<RigidBody>)?.EnsureCapacity(shapes);
        (CcdShapes?.GetValue(world) as List<Jitter2.Collision.Shapes.RigidBodyShape>)?.EnsureCapacity(shapes);
        (CcdContacts?.GetValue(world) as List<Arbiter>)?.EnsureCapacity(shapes);
        (CcdPairs?.GetValue(world) as Dictionary<ArbiterKey, Arbiter>)?.EnsureCapacity(shapes);
        if (CcdQuery == null || CcdHits == null || CcdQueries?.GetValue(world) is not IList queries) return;
        SetCapacity(queries, shapes);
        // the world makes a query the first time it sweeps that many shapes and keeps it; made now, it finds them there
        while (queries.Count < shapes) queries.Add(Activator.CreateInstance(CcdQuery, world));
        foreach (var q in queries)
            if (CcdHits.GetValue(q) is IList h) SetCapacity(h, hits);
    }

    /// <summary>
    /// Every shard of the world's contact table holds its share of <paramref name="pairs"/> touching pairs without
    /// growing. Which shard a pair lands in follows its shapes' ids, which differ from run to run, so each gets
    /// twice an even share and a few more: the contacts opened ahead to make room fill the shards by their own ids,
    /// and a fight's pairs then overflowed one now and then (a table copied mid-fight).
    /// </summary>
    public static void ForContactTable(JWorld world, int pairs)
    {
        if (ArbiterShards == null || Arbiters?.GetValue(world) is not { } table || ArbiterShards.GetValue(table) is not Dictionary<ArbiterKey, Arbiter>[] shards) return;
        int each = 2 * pairs / Math.Max(1, shards.Length) + 8;
        foreach (var shard in shards) shard.EnsureCapacity(each);
    }

    /// <summary>A tree can give back the slots of all its proxies at once without growing its list of free ones.</summary>
    public static void ForTree(DynamicTree tree)
    {
        if (TreeFree?.GetValue(tree) is Stack<int> free && TreeNodes?.GetValue(tree) is Array nodes) free.EnsureCapacity(nodes.Length);
    }

    // for the lists of the library's private types, which no typed call can reach
    static void SetCapacity(IList list, int n)
    {
        var p = list.GetType().GetProperty("Capacity");
        if (p != null && (int)p.GetValue(list)! < n) p.SetValue(list, n);
    }
}
