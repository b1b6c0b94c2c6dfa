using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Farshot.Engine;

/// <summary>
/// The world's physics: bodies, contacts and queries. Stepped once per fixed step. Colliders join it when
/// they become enabled on an active object and leave it at once when disabled, deactivated or destroyed.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem, IDisposable
{
    readonly World _world;
    readonly JWorld _native;
    readonly List<PhysicsBody> _bodies = new();
    readonly List<PhysicsBody> _rigid = new(); // rigid bodies, parents before children
    readonly Dictionary<ulong, Collider> _byShape = new();
    readonly List<Collider> _triggers = new();
    // rays walk a tree of their own without the heightfields' many triangles; those answer from their samples
    readonly DynamicTree _queryTree = new(static (_, _) => false);
    readonly List<TerrainCollider> _terrains = new();
    readonly uint[] _layerCollides = new uint[32];
    // room for every ragdoll's joined limbs and the guns dropped beside them: growing mid-fight copies it all
    const int IgnoreRoom = 2048;
    readonly HashSet<long> _ignoredPairs = new(IgnoreRoom);
    readonly List<RigidBodyShape> _shapeScratch = new();
    int _nextSerial = 1;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _native = new JWorld();
        _native.BroadPhaseFilter = new ContactFilter(this);
        // the tree records a pair for every two boxes that overlap when one is inserted, static level geometry
        // included (every box resting on the terrain: hundreds of thousands of pairs walked each step); lone
        // colliders' bodies stay static for life, so pairs of two such bodies can never touch and are not kept
        // the same holds for kinematic bodies (animated hit zones, characters): the native side makes no contacts
        // between two bodies of which neither is dynamic, so such pairs are not kept either (a body that turns
        // dynamic is filed again, see BecameDynamic)
        var sameBody = _native.DynamicTree.Filter;
        _native.DynamicTree.Filter = (a, b) => sameBody(a, b) && !(IsFixed(a) && IsFixed(b));
        for (int i = 0; i < 32; i++) _layerCollides[i] = uint.MaxValue;
        InitQueries();
        InitContacts();
    }

    public World World => _world;

    /// <summary>World gravity in units per second squared; (0, -9.81, 0) unless changed.</summary>
    public Vector3 Gravity { get => ToV(_native.Gravity); set => _native.Gravity = ToJ(value); }

    /// <summary>Whether queries report triggers when they leave it to the world (the default: they do).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>What the window draws on top of the scene for debugging.</summary>
    public PhysicsDebugView DebugView { get; } = new();

    /// <summary>Colliders currently in the world (for debug drawing and tests).</summary>
    public int ColliderCount => _byColliderCount;
    int _byColliderCount;

    internal JWorld Native => _native;

    protected internal override void FixedStep(float dt) => StepBodies(dt);

    partial void OnStep(float dt);

    readonly List<CharacterJoint> _pendingJoints = new();

    /// <summary>Joints connect at the next step, once both of their bodies exist.</summary>
    internal void ConnectJointLater(CharacterJoint j)
    {
        if (!j.TryConnect() && !_pendingJoints.Contains(j)) _pendingJoints.Add(j);
    }

    void ConnectPendingJoints()
    {
        for (int i = _pendingJoints.Count - 1; i >= 0; i--)
        {
            var j = _pendingJoints[i];
            if (j.IsDestroyed || j.TryConnect()) _pendingJoints.RemoveAt(i);
        }
    }

    void StepBodies(float dt)
    {
        if (_pendingJoints.Count > 0) ConnectPendingJoints();
        if (_roomWanted != null) MakeBodyRoom();
        NativeRoom.ForThisThreadOnce();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncBodies(dt);
        BeginContactStep();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        _native.Step(dt, multiThread: UseThreads());
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        WriteBack(dt);
        OnStep(dt);
        DispatchCollisions();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        RunTriggers();
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastStepTimings = (Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t2), Ms(t4 - t3));
    }

    static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Milliseconds of the last step: syncing transforms, the native solve, write-back with collision events, triggers.</summary>
    public (double Sync, double Solve, double Contacts, double Triggers) LastStepTimings { get; private set; }

    /// <summary>
    /// Unless <see cref="Repeatable"/>, steps with the worker threads once this many bodies move.
    /// 0 always threads, int.MaxValue never does.
    /// </summary>
    public int ThreadedStepThreshold { get; set; } = 48;

    /// <summary>
    /// Steps on one thread whatever the number of moving bodies: the threaded solver's results depend on how the
    /// work was shared out, so two runs of the same input part after a few steps.
    /// </summary>
    public bool Repeatable { get; set; } = true;

    int _movingCount;

    /// <summary>Bodies that were awake at the last step.</summary>
    public int MovingBodyCount => _movingCount;

    bool UseThreads() => !Repeatable && _movingCount >= ThreadedStepThreshold;

    // ---- layers and ignored pairs ----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        if (ignore) { _layerCollides[layerA] &= ~(1u << layerB); _layerCollides[layerB] &= ~(1u << layerA); }
        else { _layerCollides[layerA] |= 1u << layerB; _layerCollides[layerB] |= 1u << layerA; }
        // contacts that already exist between the layers end at once
        if (ignore) foreach (var b in _bodies) if (b.Moving) b.Native.ClearContactCache();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        return (_layerCollides[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>The layers whose objects collide with objects on <paramref name="layer"/>.</summary>
    public int GetLayerCollisionMask(int layer) { CheckLayer(layer); return (int)_layerCollides[layer]; }

    static void CheckLayer(int l)
    {
        if ((uint)l > 31) throw new ArgumentOutOfRangeException(nameof(l), $"layer {l} is outside 0-31");
    }

    /// <summary>Makes the two colliders pass through each other (or collide again).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a); ArgumentNullException.ThrowIfNull(b);
        EnsureSerial(a); EnsureSerial(b);
        long key = PairKey(a._serial, b._serial);
        if (ignore)
        {
            if (_ignoredPairs.Add(key))
            {
                a._ignoring++; b._ignoring++;
                a._body?.Native.ClearContactCache();
                b._body?.Native.ClearContactCache();
                ForgetCollisionPair(a, b);
            }
        }
        else if (_ignoredPairs.Remove(key)) { a._ignoring--; b._ignoring--; }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a._serial != 0 && b._serial != 0 && _ignoredPairs.Contains(PairKey(a._serial, b._serial));

    /// <summary>Collider pairs told to ignore each other; they go with their colliders.</summary>
    internal int IgnoredPairCount => _ignoredPairs.Count;

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void EnsureSerial(Collider c) { if (c._serial == 0) c._serial = _nextSerial++; }

    /// <summary>Whether two colliders may touch: layers, ignored pairs, same body.</summary>
    internal bool MayCollide(Collider a, Collider b)
    {
        if (a == b || !a._live || !b._live) return false;
        if (a._body == b._body) return false;
        if ((_layerCollides[a.GameObject.Layer] & (1u << b.GameObject.Layer)) == 0) return false;
        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a._serial, b._serial))) return false;
        return true;
    }

    static bool IsFixed(IDynamicTreeProxy p) => p is RigidBodyShape { RigidBody.MotionType: not MotionType.Dynamic };

    /// <summary>A body turned dynamic: its shapes are filed again, so the native tree finds the pairs it left out while fixed.</summary>
    internal void BecameDynamic(PhysicsBody body)
    {
        SyncNativeTree();
        var colliders = body.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var shapes = colliders[i]._shapes;
            for (int j = 0; j < shapes.Count; j++) _native.DynamicTree.Update(shapes[j]);
        }
    }

    sealed class ContactFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return false;
            var a = sa.Collider; var b = sb.Collider;
            if (a.IsTrigger || b.IsTrigger) return false;
            return physics.MayCollide(a, b);
        }
    }

    // ---- joining and leaving ----

    internal void Attach(Collider c)
    {
        if (c._live) return;
        EnsureSerial(c);
        var rb = FindRigidbody(c);
        // a rigid body on the collider's own object that joins in this same pass takes the collider along:
        // filed first on a parent's body or one of its own, it would be built twice and moved over
        if ((rb == null || rb.GameObject != c.GameObject) && c is not CharacterController
            && c.GameObject.GetComponent<Rigidbody>() is { _body: null, Enabled: true, EnabledCalled: false } && c.GameObject.ActiveInHierarchy)
            return;
        PhysicsBody body = rb?._body ?? TakeOwnBody(c);
        AddToBody(c, body);
    }

    /// <summary>
    /// The collider leaves the world. Its shapes and, for a lone collider, its own body are kept aside, switched
    /// off, so that showing the object again (a pooled effect, a reinforcement) makes nothing.
    /// </summary>
    internal void Detach(Collider c)
    {
        if (!c._live) return;
        var body = c._body!;
        RemoveFromBody(c, body, keepShapes: true);
        if (body.Rigidbody == null && body.Colliders.Count == 0)
        {
            if (c._parkedOwn == null && body.Index >= 0)
            {
                UnlistBody(body);
                SwitchOff(body);
                c._parkedOwn = body;
            }
            else RemoveBody(body);
        }
    }

    internal void RebuildCollider(Collider c)
    {
        var body = c._body;
        if (body == null) return;
        RemoveFromBody(c, body, keepShapes: false);
        AddToBody(c, body);
    }

    static Rigidbody? FindRigidbody(Collider c)
    {
        if (c is CharacterController) return null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb._body != null) return rb;
        }
        return null;
    }

    PhysicsBody TakeOwnBody(Collider c)
    {
        var t = c.Transform;
        PhysicsBody body;
        if (c._parkedOwn is { } parked)
        {
            // the body it had before it was switched off, where the transform is now
            c._parkedOwn = null;
            body = parked;
            body.SyncedVersion = t.Version;
            body.BuiltScale = t.LossyScale;
        }
        else
        {
            body = new PhysicsBody(_native.CreateRigidBody(), t, null) { Character = c.OwnBodyKinematic, SyncedVersion = t.Version, BuiltScale = t.LossyScale };
            body.Native.AffectedByGravity = false;
            HookContacts(body.Native);
        }
        var native = body.Native;
        native.Position = ToJ(t.Position);
        // a character's capsule stays upright whatever way it faces
        if (!body.Character) native.Orientation = ToJ(t.Rotation);
        native.MotionType = body.Character ? MotionType.Kinematic : MotionType.Static;
        AddBody(body);
        return body;
    }

    void AddBody(PhysicsBody body)
    {
        body.Index = _bodies.Count;
        _bodies.Add(body);
        if (body.Rigidbody == null) return;
        int depth = 0;
        for (var t = body.Transform.Parent; t != null; t = t.Parent) depth++;
        body.Depth = depth;
        int at = _rigid.Count;
        while (at > 0 && _rigid[at - 1].Depth > depth) at--;
        _rigid.Insert(at, body);
    }

    internal PhysicsBody CreateRigidBody(Rigidbody rb)
    {
        var t = rb.Transform;
        PhysicsBody body;
        if (rb._parked is { } parked && parked.Native.IsValid)
        {
            // switched off when its object was hidden: the same native body (and its joints) comes back
            rb._parked = null;
            body = parked;
            body.SyncedVersion = t.Version;
            body.WakeAtStep = true;
        }
        else
        {
            rb._parked = null;
            body = new PhysicsBody(_native.CreateRigidBody(), t, rb) { SyncedVersion = t.Version };
            HookContacts(body.Native);
        }
        var native = body.Native;
        native.Position = ToJ(t.Position);
        native.Orientation = ToJ(t.Rotation);
        AddBody(body);
        return body;
    }

    void RemoveBody(PhysicsBody body)
    {
        UnlistBody(body);
        _native.Remove(body.Native);
    }

    void UnlistBody(PhysicsBody body)
    {
        int i = body.Index;
        if (i >= 0 && i < _bodies.Count && _bodies[i] == body)
        {
            var last = _bodies[^1];
            _bodies[i] = last;
            last.Index = i;
            _bodies.RemoveAt(_bodies.Count - 1);
        }
        body.Index = -1;
        if (body.Rigidbody != null)
        {
            // by reference: List.Remove made the default comparer of the type on the first park of a process, about 16 KB mid-fight
            for (int k = _rigid.Count - 1; k >= 0; k--)
                if (ReferenceEquals(_rigid[k], body)) { _rigid.RemoveAt(k); break; }
        }
    }

    /// <summary>A rigid body became active: colliders below it that belong to it move over.</summary>
    internal void AdoptColliders(Rigidbody rb)
    {
        var list = _adoptScratch;
        list.Clear();
        rb.GameObject.GetComponentsInChildren(list);
        foreach (var c in list)
        {
            if (c is CharacterController) continue;
            if (!c._live)
            {
                // one that waited for this body (see Attach)
                if (c.EnabledCalled && !c.IsDestroyed && FindRigidbody(c) == rb) AddToBody(c, rb._body!);
                continue;
            }
            if (FindRigidbody(c) != rb || c._body == rb._body) continue;
            Detach(c);
            AddToBody(c, rb._body!);
        }
        list.Clear();
    }

    // a soldier's colliders, gathered when its body comes alive
    readonly List<Collider> _adoptScratch = new(64);
    readonly List<Collider> _releaseScratch = new(64);

    /// <summary>A rigid body is switched off on an object that stays: its colliders fall back to bodies of their own.</summary>
    internal void ReleaseColliders(Rigidbody rb)
    {
        var body = rb._body!;
        var list = _releaseScratch;
        list.Clear();
        list.AddRange(body.Colliders);
        foreach (var c in list) RemoveFromBody(c, body, keepShapes: true);
        RemoveBody(body);
        rb._body = null;
        foreach (var c in list)
            if (!c.IsDestroyed && c.IsActiveAndEnabled) Attach(c);
        list.Clear();
    }

    void AddToBody(Collider c, PhysicsBody body)
    {
        var bt = body.Transform;
        var ct = c.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        var offset = Vector3.Transform(ct.Position - bt.Position, inv);
        var rot = Quaternion.Normalize(inv * ct.Rotation);
        var scale = ct.LossyScale;
        // shapes kept from before fit again if they sit in the body as they did (a pooled casing, a limb)
        bool reuse = c._spare && SamePlace(c, offset, rot, scale);
        c._spare = false;
        if (!reuse)
        {
            // kept ones that no longer fit go, and their entries with them
            DropShapes(c);
            _shapeScratch.Clear();
            try { c.BuildShapes(_shapeScratch, offset, rot, scale); }
            catch (Exception e) { _world.Log.Error($"collider {c} could not be built: {e.Message}"); _shapeScratch.Clear(); }
            c._shapes.AddRange(_shapeScratch);
            c._builtOffset = offset; c._builtTurn = rot; c._builtScale = scale;
        }
        c._body = body;
        c._live = true;
        _byColliderCount++;
        body.Colliders.Add(c);
        bool dynamic = body.Native.MotionType == MotionType.Dynamic;
        bool triangles = _shapeScratch.Count > 0 && _shapeScratch[0] is MeshTriangle;
        if (triangles && dynamic)
        {
            _world.Log.Error($"{c}: a mesh collider on a moving rigid body is not supported; it is left out of the body");
            c._shapes.Clear();
        }
        foreach (var s in c._shapes) _byShape[s.ShapeId] = c;
        if (c._shapes.Count > 0)
        {
            // one at a time: the list handed over as a sequence would box its enumerator
            var native = body.Native;
            for (int i = 0; i < c._shapes.Count; i++) native.AddShape(c._shapes[i], MassInertiaUpdateMode.Preserve);
            if (dynamic) native.SetMassInertia();
        }
        if (c is TerrainCollider tc && body.Rigidbody == null && IsUpright(bt.Rotation) && c._shapes.Count > 0
            && c._shapes.Count == (tc.Heights.GetLength(0) - 1) * (tc.Heights.GetLength(1) - 1) * 2)
        {
            tc._ray = new TerrainRay(tc.Heights, tc.Size, ct.LossyScale);
            _terrains.Add(tc);
        }
        else if (reuse && c._proxies.Count == c._shapes.Count)
            foreach (var proxy in c._proxies)
            {
                proxy.Refile();
                _queryTree.AddProxy(proxy, false);
            }
        else
        {
            c._proxies.Clear();
            foreach (var s in c._shapes)
            {
                var proxy = new QueryProxy(s, c);
                _queryTree.AddProxy(proxy, false);
                c._proxies.Add(proxy);
            }
        }
        if (body.Rigidbody is { } rb) rb.ApplyMass();
        if (c.IsTrigger) { _triggers.Add(c); c._lastTriggerCenter = new Vector3(float.NaN); }
    }

    void RemoveFromBody(Collider c, PhysicsBody body, bool keepShapes)
    {
        var native = body.Native;
        if (c._shapes.Count > 0)
        {
            bool dynamic = native.MotionType == MotionType.Dynamic;
            // one at a time: the list handed over as a sequence would box its enumerator and make a set of ids
            for (int i = 0; i < c._shapes.Count; i++) native.RemoveShape(c._shapes[i], MassInertiaUpdateMode.Preserve);
            if (dynamic && native.Shapes.Count > 0) native.SetMassInertia();
        }
        foreach (var proxy in c._proxies) _queryTree.RemoveProxy(proxy);
        if (c is TerrainCollider tc && tc._ray != null) { _terrains.Remove(tc); tc._ray = null; }
        // while the shapes are still known: the native side raises no end of contact for a removed shape
        ForgetContactsOf(c);
        body.Colliders.Remove(c);
        // a heightfield's or mesh's triangles are many and never shown again mid-fight: not worth keeping
        keepShapes &= c._shapes.Count > 0 && c._shapes[0] is not MeshTriangle;
        c._spare = keepShapes;
        // kept shapes stay filed by id (no contact names them while off), so the table does not shrink and grow
        // again each time something is hidden and shown
        if (!keepShapes) DropShapes(c);
        c._live = false;
        c._body = null;
        _byColliderCount--;
        _triggers.Remove(c);
        if (body.Rigidbody is { } rb && rb._body == body) rb.ApplyMass();
    }

    static bool IsUpright(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-5f;

    /// <summary>After a body moved: its colliders' entries in the query tree follow.</summary>
    void RefreshProxies(PhysicsBody b)
    {
        var list = b.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var proxies = list[i]._proxies;
            for (int j = 0; j < proxies.Count; j++)
                if (proxies[j].Refit()) _queryTree.Update(proxies[j]);
        }
    }

    internal Collider? ColliderOf(ulong shapeId) => _byShape.TryGetValue(shapeId, out var c) ? c : null;

    // ---- transforms and bodies ----

    /// <summary>Moves bodies to transforms that were changed from outside the physics.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Rigidbody is { IsKinematic: true }) continue;
            if (b.Transform.Version != b.SyncedVersion) Teleport(b);
        }
    }

    readonly List<PhysicsBody> _staleBodies = new();

    internal void MoveCharacter(CharacterController cc)
    {
        if (cc._body is not { } b) return;
        NativeRoom.ForThisThreadOnce();
        var t = b.Transform;
        // the native tree's re-insertion costs more than the rest of a move; the body's pose and shape boxes
        // change now (our queries and the narrow phase read those), the native tree catches up before it is used
        b.Native.Data.Position = ToJ(t.Position);
        ShapeBoxesMoved(b, t);
        if (!b.NativeStale) { b.NativeStale = true; _staleBodies.Add(b); }
    }

    /// <summary>The body's shapes' world boxes and our query proxies follow its new pose.</summary>
    void ShapeBoxesMoved(PhysicsBody b, Transform t)
    {
        var colliders = b.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var shapes = colliders[i]._shapes;
            for (int j = 0; j < shapes.Count; j++) ((IUpdatableBoundingBox)shapes[j]).UpdateWorldBoundingBox(0f);
        }
        b.SyncedVersion = t.Version;
        RefreshProxies(b);
    }

    /// <summary>Brings the native tree up to date with bodies moved since; before a step and any query through it.</summary>
    void SyncNativeTree()
    {
        if (_staleBodies.Count == 0) return;
        for (int i = 0; i < _staleBodies.Count; i++)
        {
            var b = _staleBodies[i];
            b.NativeStale = false;
            if (b.Index < 0) continue; // removed meanwhile
            b.Native.Position = b.Native.Data.Position;
        }
        _staleBodies.Clear();
    }

    readonly List<PhysicsBody> _lazyBodies = new();

    static bool OnlyTriggers(PhysicsBody b)
    {
        var list = b.Colliders;
        if (list.Count == 0) return false;
        for (int i = 0; i < list.Count; i++) if (!list[i].IsTrigger || list[i] is TerrainCollider) return false;
        return true;
    }

    /// <summary>
    /// A lone trigger moved by its transform (an animated hit zone): the native step never touches it, so its
    /// pose and boxes change in our data now and the native tree learns of it only before a query that could
    /// report it: a moving trigger's overlap test or a query that hits triggers.
    /// </summary>
    void MoveLazily(PhysicsBody b)
    {
        var t = b.Transform;
        ref var data = ref b.Native.Data;
        data.Position = ToJ(t.Position);
        data.Orientation = ToJ(t.Rotation);
        ShapeBoxesMoved(b, t);
        if (!b.NativeLazy) { b.NativeLazy = true; _lazyBodies.Add(b); }
    }

    /// <summary>Before a query through the native tree: bodies moved since, and lone triggers too if it may report them.</summary>
    void SyncNativeTreeForQuery()
    {
        NativeRoom.ForThisThreadOnce();
        SyncNativeTree();
        if (_qTriggers) SyncLazyBodies();
    }

    void SyncLazyBodies()
    {
        if (_lazyBodies.Count == 0) return;
        for (int i = 0; i < _lazyBodies.Count; i++)
        {
            var b = _lazyBodies[i];
            b.NativeLazy = false;
            if (b.Index < 0) continue; // removed meanwhile
            // the setters file the body again in the native tree at the pose it already holds
            b.Native.Position = b.Native.Data.Position;
        }
        _lazyBodies.Clear();
    }

    // a scale read back from a turning hierarchy wobbles in its last bits; only a real change rebuilds the shapes
    static bool ScaleChanged(Vector3 now, Vector3 built)
    {
        var d = Vector3.Abs(now - built);
        var tol = Vector3.Max(Vector3.Abs(built), new Vector3(1e-3f)) * 1e-4f;
        return d.X > tol.X || d.Y > tol.Y || d.Z > tol.Z;
    }

    void Teleport(PhysicsBody b)
    {
        var t = b.Transform;
        if (b.Rigidbody == null && b.Colliders.Count > 0 && ScaleChanged(t.LossyScale, b.BuiltScale))
        {
            // a lone collider scaled at run time: its shapes take the new size, in place where they can
            b.BuiltScale = t.LossyScale;
            bool inPlace = !b.Character;
            for (int i = 0; i < b.Colliders.Count && inPlace; i++)
            {
                inPlace = b.Colliders[i].ScaleInPlace(t.LossyScale);
                if (inPlace) b.Colliders[i]._builtScale = t.LossyScale;
            }
            if (!inPlace)
            {
                b.Native.Position = ToJ(t.Position);
                if (!b.Character) b.Native.Orientation = ToJ(t.Rotation);
                for (int i = b.Colliders.Count - 1; i >= 0; i--) RebuildCollider(b.Colliders[i]);
            }
        }
        if (b.Rigidbody == null && !b.Character && OnlyTriggers(b))
        {
            MoveLazily(b);
            return;
        }
        b.Native.Position = ToJ(t.Position);
        if (!b.Character) b.Native.Orientation = ToJ(t.Rotation);
        b.SyncedVersion = t.Version;
        if (b.Native.MotionType == MotionType.Dynamic) b.Native.SetActivationState(true);
        RefreshProxies(b);
        // a heightfield answers rays in its own frame: turned or moved, it is set up again
        for (int i = b.Colliders.Count - 1; i >= 0; i--)
            if (b.Colliders[i] is TerrainCollider tc && (tc._ray != null) != IsUpright(t.Rotation))
                RebuildCollider(tc);
    }

    void SyncBodies(float dt)
    {
        SyncNativeTree();
        int moving = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Rigidbody is { } rb)
            {
                if (b.WakeAtStep)
                {
                    b.WakeAtStep = false;
                    if (b.Native.MotionType == MotionType.Dynamic) b.Native.SetActivationState(true);
                }
                if (b.Native.IsActive) moving++;
                if (rb.IsKinematic) DriveKinematic(b, dt);
                else if (b.Transform.Version != b.SyncedVersion) Teleport(b);
                rb.ApplyPending(dt);
            }
            else if (b.Transform.Version != b.SyncedVersion) Teleport(b);
        }
        _movingCount = moving;
    }

    static void DriveKinematic(PhysicsBody b, float dt)
    {
        // moving by velocity lets a kinematic body push what it meets
        var t = b.Transform;
        var target = ToJ(t.Position);
        var n = b.Native;
        n.Velocity = (target - n.Position) * (1f / dt);
        var q = ToV(n.Orientation);
        var dq = Quaternion.Normalize(t.Rotation * Quaternion.Inverse(q));
        if (dq.W < 0) dq = -dq;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        float s = MathF.Sqrt(MathF.Max(1f - dq.W * dq.W, 0f));
        n.AngularVelocity = s < 1e-5f ? JVector.Zero : ToJ(new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt));
    }

    void WriteBack(float dt)
    {
        for (int i = 0; i < _rigid.Count; i++)
        {
            var b = _rigid[i];
            var rb = b.Rigidbody!;
            var n = b.Native;
            if (rb.IsKinematic)
            {
                // land exactly where the transform says; moving a body re-inserts it in the native tree, so a
                // body the step already brought there (within a tenth of a millimetre) is left alone
                var tp = b.Transform.Position;
                var tq = b.Transform.Rotation;
                if (Vector3.DistanceSquared(ToV(n.Position), tp) > 1e-8f) n.Position = ToJ(tp);
                if (MathF.Abs(Quaternion.Dot(ToV(n.Orientation), tq)) < 1f - 1e-7f) n.Orientation = ToJ(tq);
                b.SyncedVersion = b.Transform.Version;
                RefreshProxies(b);
                continue;
            }
            if (!n.IsActive) continue;
            b.Transform.SetPositionAndRotation(ToV(n.Position), ToV(n.Orientation));
            b.SyncedVersion = b.Transform.Version;
            RefreshProxies(b);
        }
    }

    protected internal override void SceneUnloading(Scene scene) { }

    /// <summary>Rebuilds the query tree for speed; worth calling once a level's static geometry is in place.</summary>
    public void OptimizeQueries(int sweeps = 100) => _native.DynamicTree.Optimize(sweeps, 0.01f, false);

    public void Dispose() => _native.Dispose();

    // ---- conversions ----

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToV(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
