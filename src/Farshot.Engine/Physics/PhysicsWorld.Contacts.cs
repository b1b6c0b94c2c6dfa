using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Farshot.Engine;

// Collision enter comes from the native contact events, merged per collider pair; triggers are our own
// overlap tests after each step, diffed against the previous step.
public sealed partial class PhysicsWorld
{
    readonly struct ShapePair(ulong a, ulong b) : IEquatable<ShapePair>
    {
        public readonly ulong A = Math.Min(a, b), B = Math.Max(a, b);
        public bool Equals(ShapePair o) => A == o.A && B == o.B;
        public override bool Equals(object? o) => o is ShapePair p && Equals(p);
        public override int GetHashCode() => HashCode.Combine(A, B);
    }

    readonly record struct PendingEnter(Collider A, Collider B, ulong ShapeA, ulong ShapeB, Vector3 RelativeVelocity);
    readonly record struct TriggerPair(Collider Trigger, Collider Other);
    enum TriggerStep { Enter, Stay, Exit }

    // room for a firefight's worth of touching pairs up front: growing mid-fight copies the whole table each time
    const int TouchingRoom = 512;
    readonly HashSet<ShapePair> _touchingShapes = new(TouchingRoom);
    readonly Dictionary<long, int> _touchingColliders = new(TouchingRoom);
    // a step where a fight's casings and ragdolls land at once: as many first touches as there are touching pairs
    readonly List<PendingEnter> _enters = new(TouchingRoom), _dispatching = new(TouchingRoom);
    Action<Arbiter> _onBegin = null!, _onEnd = null!;

    Dictionary<long, TriggerPair> _inside = new(), _insideNext = new();
    readonly List<(long Key, TriggerPair Pair, TriggerStep Step)> _triggerEvents = new();
    // a collider's behaviours a message goes to, gathered per delivery
    readonly List<Behaviour> _receivers = new(16);

    // made with the world: as static fields they were made at the first contact of a process, mid-fight
    readonly Comparison<PendingEnter> EnterOrder = static (x, y) =>
    {
        int c = PairKey(x.A._serial, x.B._serial).CompareTo(PairKey(y.A._serial, y.B._serial));
        return c;
    };

    readonly Comparison<(long Key, TriggerPair Pair, TriggerStep Step)> TriggerOrder = static (x, y) =>
    {
        int c = ((int)x.Step).CompareTo((int)y.Step);
        return c != 0 ? c : x.Key.CompareTo(y.Key);
    };

    int _reservedContacts;

    /// <summary>
    /// Room made now in the native side's contact table and its store of spare contacts for
    /// <paramref name="pairs"/> touching shape pairs at once, so the first fight where that many touch copies no
    /// table and makes no contacts. The native world has no capacity setting: the room is made by opening that
    /// many contacts under ids of their own and closing them before any step sees them.
    /// </summary>
    public void ReserveContacts(int pairs)
    {
        if (pairs <= _reservedContacts) return;
        int more = pairs - _reservedContacts;
        var ids = Jitter2.World.RequestId(more * 2);
        var opened = new Arbiter[more];
        var nobody = _native.NullBody;
        for (int i = 0; i < more; i++)
            _native.GetOrCreateArbiter(ids.min + (ulong)(2 * i), ids.min + (ulong)(2 * i + 1), nobody, nobody, out opened[i]);
        for (int i = 0; i < more; i++) _native.Remove(opened[i]);
        NativeRoom.ForContactTable(_native, pairs);
        _reservedContacts = pairs;
    }

    /// <summary>
    /// Room in the native side's own sets for a fight (see <see cref="BodyRoom"/>), made just before the next step for
    /// every body in the world then (a level's scenery joins once its build ends), those switched off and waiting to
    /// be shown included. Nothing of the simulation changes: only the room its sets start with.
    /// </summary>
    public void ReserveBodyRoom(BodyRoom room)
    {
        _roomWanted = room;
        // the library's sets are looked up, and its first sweep and first contacts made once, now while the level
        // loads rather than in its first playable frame or first fall (together some 60 ms the first time in a process)
        _ = NativeRoom.Missing.Count;
        NativeRoom.WarmUpOnce();
    }

    BodyRoom? _roomWanted;

    void MakeBodyRoom()
    {
        var room = _roomWanted!.Value;
        _roomWanted = null;
        int rigid = 0, all = 0;
        foreach (var n in _native.RigidBodies)
        {
            all++;
            bool moves = n.Tag is PhysicsBody { Rigidbody: not null };
            if (moves) rigid++;
            double touches = (double)room.TouchesPerShape * Math.Max(1, n.Shapes.Count);
            // what can lie on a piece of scenery grows with its ground, not with its shapes (the terrain is one box)
            if (!moves) touches += room.TouchesPerSquareMetre * FootprintOf(n);
            NativeRoom.ForBody(n, (int)Math.Min(touches, MaxTouchesPerBody), moves ? room.LinksPerBody : 0);
        }
        // our own lists too: a body switched off leaves them and comes back when shown
        _bodies.EnsureCapacity(all);
        _rigid.EnsureCapacity(rigid);
        _lazyBodies.EnsureCapacity(all);
        _staleBodies.EnsureCapacity(all);
        NativeRoom.ForTree(_queryTree);
        NativeRoom.ForTree(_native.DynamicTree);
        NativeRoom.ForIslands(_native, room.BodiesPerIsland, rigid);
        // this is the thread that steps
        NativeRoom.ForThisThread(room.BodiesPerIsland);
        NativeRoom.ForWorld(_native, Math.Max(_reservedContacts, room.FallingShapes), room.FallingShapes, room.TouchesPerShape);
    }

    /// <summary>Square metres a body's shapes cover seen from above.</summary>
    static double FootprintOf(RigidBody n)
    {
        double area = 0;
        foreach (var shape in n.Shapes)
        {
            var box = shape.WorldBoundingBox;
            area += (double)(box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z);
        }
        return area;
    }

    /// <summary>Touching shapes one body gets room for however many shapes it has (the terrain: what lies on it).</summary>
    public const int MaxTouchesPerBody = 256;

    /// <summary>What the native library lacks where <see cref="ReserveBodyRoom"/> makes its room (nothing, for the version in use).</summary>
    public static IReadOnlyList<string> NativeRoomMissing => NativeRoom.Missing;

    void InitContacts()
    {
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
    }

    void HookContacts(RigidBody native)
    {
        native.BeginCollide += _onBegin;
        native.EndCollide += _onEnd;
    }

    void BeginContactStep() => _enters.Clear();

    void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        var pair = new ShapePair(key.Key1, key.Key2);
        if (!_touchingShapes.Add(pair)) return;
        var a = ColliderOf(pair.A); var b = ColliderOf(pair.B);
        if (a == null || b == null || a.IsTrigger || b.IsTrigger) return;
        long ck = PairKey(a._serial, b._serial);
        _touchingColliders.TryGetValue(ck, out int n);
        _touchingColliders[ck] = n + 1;
        if (n == 0)
        {
            var va = a._body!.Native.Velocity; var vb = b._body!.Native.Velocity;
            _enters.Add(new PendingEnter(a, b, pair.A, pair.B, ToV(vb - va)));
        }
    }

    void OnEndCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        var pair = new ShapePair(key.Key1, key.Key2);
        if (!_touchingShapes.Remove(pair)) return;
        var a = ColliderOf(pair.A); var b = ColliderOf(pair.B);
        if (a == null || b == null) return;
        long ck = PairKey(a._serial, b._serial);
        if (_touchingColliders.TryGetValue(ck, out int n))
        {
            if (n <= 1) _touchingColliders.Remove(ck); else _touchingColliders[ck] = n - 1;
        }
    }

    /// <summary>A collider left: its contacts end without events (the native side raises none on removal).</summary>
    void ForgetContactsOf(Collider c)
    {
        if (c._shapes.Count > 0 && _touchingShapes.Count > 0)
        {
            _goneShapes.Clear();
            foreach (var p in _touchingShapes)
                if (OwnsShape(c, p.A) || OwnsShape(c, p.B)) _goneShapes.Add(p);
            foreach (var p in _goneShapes) _touchingShapes.Remove(p);
            _goneShapes.Clear();
        }
        if (_touchingColliders.Count > 0)
        {
            _goneColliders.Clear();
            // the pairs themselves, not the key view: that view is made on first use, mid-fight
            foreach (var (k, _) in _touchingColliders)
                if ((int)(k >> 32) == c._serial || (int)k == c._serial) _goneColliders.Add(k);
            foreach (var k in _goneColliders) _touchingColliders.Remove(k);
            _goneColliders.Clear();
        }
        for (int i = _enters.Count - 1; i >= 0; i--)
            if (_enters[i].A == c || _enters[i].B == c) _enters.RemoveAt(i);
    }

    static bool OwnsShape(Collider c, ulong id)
    {
        var shapes = c._shapes;
        for (int i = 0; i < shapes.Count; i++) if (shapes[i].ShapeId == id) return true;
        return false;
    }

    // a ragdoll's limb or a casing leaving takes its few pairs along
    readonly List<ShapePair> _goneShapes = new(64);
    readonly List<long> _goneColliders = new(64);

    /// <summary>Touching shape pairs and collider pairs kept between steps; they go with their colliders.</summary>
    public (int Shapes, int Colliders) TouchingPairCounts => (_touchingShapes.Count, _touchingColliders.Count);

    void ForgetCollisionPair(Collider a, Collider b) => _touchingColliders.Remove(PairKey(a._serial, b._serial));

    void DispatchCollisions()
    {
        if (_enters.Count == 0) return;
        _enters.Sort(EnterOrder);
        // handlers may add or remove colliders: work on a copy of this step's list
        var list = _dispatching;
        list.Clear();
        list.AddRange(_enters);
        _enters.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.A._live || !e.B._live) continue;
            FirstContact(e, out var point, out var normalToB);
            // each side sees the other's velocity relative to its own
            var forB = new Collision { Collider = e.A, Point = point, Normal = normalToB, RelativeVelocity = -e.RelativeVelocity };
            var forA = new Collision { Collider = e.B, Point = point, Normal = -normalToB, RelativeVelocity = e.RelativeVelocity };
            Deliver(e.A, Step.Collision, null, forA);
            Deliver(e.B, Step.Collision, null, forB);
        }
        list.Clear();
    }

    /// <summary>The first valid contact of the pair, and the normal pointing from A towards B.</summary>
    void FirstContact(in PendingEnter e, out Vector3 point, out Vector3 normalToB)
    {
        point = (e.A.Transform.Position + e.B.Transform.Position) * 0.5f;
        normalToB = Vector3.Normalize(e.B.Transform.Position - e.A.Transform.Position);
        if (float.IsNaN(normalToB.X)) normalToB = Vector3.UnitY;
        if (!_native.GetArbiter(e.ShapeA, e.ShapeB, out var arb) && !_native.GetArbiter(e.ShapeB, e.ShapeA, out arb)) return;
        ref var cd = ref arb.Handle.Data;
        uint mask = cd.UsageMask;
        ContactData.Contact c;
        if ((mask & 1) != 0) c = cd.Contact0;
        else if ((mask & 2) != 0) c = cd.Contact1;
        else if ((mask & 4) != 0) c = cd.Contact2;
        else if ((mask & 8) != 0) c = cd.Contact3;
        else return;
        point = ToV(arb.Body1.Position + c.RelativePosition1);
        var n = ToV(c.Normal); // pushes Body2 away from Body1
        bool aIsBody1 = e.A._body!.Native == arb.Body1;
        normalToB = aIsBody1 ? n : -n;
    }

    /// <summary>Calls every behaviour on the collider's object, and on its rigid body's object when that is another one.
    /// Contact steps reach disabled behaviours too, so a script can switch itself on in response.</summary>
    enum Step { Enter, Stay, Exit, Collision }

    void Deliver(Collider c, Step step, Collider? other, in Collision collision)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        _receivers.Clear();
        Collect(c.GameObject);
        var rb = c.AttachedRigidbody;
        if (rb != null && rb.GameObject != c.GameObject) Collect(rb.GameObject);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (b.IsDestroyed) continue;
            try
            {
                switch (step)
                {
                    case Step.Enter: b.OnTriggerEnter(other!); break;
                    case Step.Stay: b.OnTriggerStay(other!); break;
                    case Step.Exit: b.OnTriggerExit(other!); break;
                    default: b.OnCollisionEnter(collision); break;
                }
            }
            catch (Exception ex) { _world.Log.Error($"exception in contact step of {b}: {ex}"); }
        }
    }

    void Collect(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed) _receivers.Add(b);
    }

    // ---- triggers ----

    void RunTriggers()
    {
        _insideNext.Clear();
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trig = _triggers[t];
            if (!trig._live) continue;
            foreach (var shape in trig._shapes) FindOverlaps(trig, shape);
            SweepFastTrigger(trig);
        }
        _triggerEvents.Clear();
        foreach (var kv in _insideNext)
            _triggerEvents.Add((kv.Key, kv.Value, _inside.ContainsKey(kv.Key) ? TriggerStep.Stay : TriggerStep.Enter));
        foreach (var kv in _inside)
            if (!_insideNext.ContainsKey(kv.Key)) _triggerEvents.Add((kv.Key, kv.Value, TriggerStep.Exit));
        (_inside, _insideNext) = (_insideNext, _inside);
        if (_triggerEvents.Count == 0) return;
        _triggerEvents.Sort(TriggerOrder);
        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            var (_, pair, ts) = _triggerEvents[i];
            var step = ts switch { TriggerStep.Enter => Step.Enter, TriggerStep.Stay => Step.Stay, _ => Step.Exit };
            Deliver(pair.Trigger, step, pair.Other, default);
            Deliver(pair.Other, step, pair.Trigger, default);
        }
    }

    /// <summary>
    /// A small trigger on a fast body (a bullet) can pass a wall between two steps: a sphere the size of the
    /// trigger swept from its last position finds the first thing it crossed.
    /// </summary>
    void SweepFastTrigger(Collider trig)
    {
        var body = trig._body!;
        var now = trig.Bounds.Center;
        var before = trig._lastTriggerCenter;
        trig._lastTriggerCenter = now;
        if (body.Rigidbody is not { IsKinematic: false } || float.IsNaN(before.X)) return;
        var travel = now - before;
        float dist = travel.Length();
        float r = MathF.Max(MathF.Min(trig.Bounds.Extents.X, MathF.Min(trig.Bounds.Extents.Y, trig.Bounds.Extents.Z)), 0.01f);
        if (dist <= r) return;
        Begin(GetLayerCollisionMask(trig.GameObject.Layer), QueryTriggerInteraction.Ignore);
        _qExcludeBody = body;
        _qSelf = trig;
        SyncNativeTree();
        bool hit = _native.DynamicTree.SweepCastSphere(r, ToJ(before), ToJ(travel / dist), dist, _sweepPre, _sweepPost,
            out var proxy, out _, out _, out _, out _);
        _qExcludeBody = null; _qSelf = null;
        if (!hit || proxy is not IColliderShape s) return;
        var o = s.Collider;
        if (!MayCollide(trig, o)) return;
        long key = PairKey(trig._serial, o._serial);
        if (!_insideNext.ContainsKey(key)) _insideNext[key] = new TriggerPair(trig, o);
    }

    void FindOverlaps(Collider trig, RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        _candidates.Clear();
        bool trigMoving = trig._body!.Moving;
        // a fixed trigger reports only moving things, and those the native tree always holds where they are
        SyncNativeTree();
        if (trigMoving) SyncLazyBodies();
        _native.DynamicTree.Query(_candidates, box);
        var tb = shape.RigidBody;
        var tOri = tb.Data.Orientation; var tPos = tb.Data.Position;
        foreach (var p in _candidates)
        {
            if (p is not IColliderShape s || p is not RigidBodyShape other) continue;
            var o = s.Collider;
            if (!o._live || o == trig) continue;
            if (!trigMoving && !o._body!.Moving) continue; // two fixed things never report
            if (!MayCollide(trig, o)) continue;
            long key = PairKey(trig._serial, o._serial);
            if (_insideNext.ContainsKey(key)) continue;
            var ob = other.RigidBody;
            var oOri = ob.Data.Orientation; var oPos = ob.Data.Position;
            if (!NarrowPhase.Overlap(shape, other, tOri, oOri, tPos, oPos)) continue;
            // both triggers: keep one order so the pair is reported once
            _insideNext[key] = o.IsTrigger && o._serial < trig._serial ? new TriggerPair(o, trig) : new TriggerPair(trig, o);
        }
        _candidates.Clear();
    }
}
