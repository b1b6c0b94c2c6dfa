/*
 * Answers rays, sphere sweeps, sphere overlaps, closest-point requests and capsule penetrations
 * against the world's colliders. Casts and overlaps check their input, call Begin to set the
 * shared filter fields, and then walk a tree whose entries are judged by PreFilter and Passes from
 * those fields. Raycast, RaycastAll and CapsuleOverlaps use the query tree and test heightfields
 * apart through _terrains, while sphere queries and the two Native checks use the native tree,
 * which SyncNativeTreeForQuery must bring up to date first. Begin clears the exclusions, so a
 * query that needs one sets it after that call. InitQueries has to run before the first query that
 * hands a filter delegate to the native tree.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Farshot.Engine;

// Queries run on the main thread and share scratch state, so none of them allocates per call.
public sealed partial class PhysicsWorld
{
    const float Unlimited = 1e7f;

    /// <summary>
    /// The filters are kept as delegates because turning the instance method PreFilter into one at
    /// each call would allocate.
    /// </summary>
    DynamicTree.RayCastFilterPre _rayPre = null!;
    DynamicTree.RayCastFilterPost _rayPostFirst = null!;
    DynamicTree.SweepCastFilterPre _sweepPre = null!;
    DynamicTree.SweepCastFilterPost _sweepPost = null!;
    int _qMask;
    bool _qTriggers;
    /// <summary>
    /// Narrowing beyond mask and triggers; Begin sets all of these to null, so nothing carries over
    /// from the previous query.
    /// </summary>
    Collider? _qExclude, _qSelf, _qOnly;
    PhysicsBody? _qExcludeBody;
    RaycastHit[] _hits = new RaycastHit[64];
    int _hitCount;
    /// <summary>
    /// Where CollectRayHit writes: a caller's array of fixed length, or null for _hits, which may
    /// grow.
    /// </summary>
    RaycastHit[]? _hitsTarget;
    Collider[] _overlaps = new Collider[64];
    readonly List<IDynamicTreeProxy> _candidates = new(256);
    /// <summary>
    /// Start and unit direction of the running all-hits ray, kept here because MakeHit gets only a
    /// distance and needs them to work out the point.
    /// </summary>
    Vector3 _qOrigin, _qDir;

    void InitQueries()
    {
        _rayPre = PreFilter;
        _sweepPre = PreFilter;
        // Zero distance together with a zero normal marks a cast that began inside the shape;
        // refusing it lets the cast go on to what lies beyond. A hit at distance zero with a real
        // normal still counts.
        _rayPostFirst = static r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
        _sweepPost = static r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
    }

    /// <summary>
    /// Tree entries that carry no collider are turned away here, so callers can read the Collider
    /// of whatever passes.
    /// </summary>
    bool PreFilter(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Passes(s.Collider);

    /// <summary>
    /// The order matters: a collider that is not live fails whatever else is asked, and _qOnly
    /// decides before layer and trigger are looked at, so a single-collider query ignores both.
    /// </summary>
    bool Passes(Collider c)
    {
        if (!c._live || c == _qExclude) return false;
        if (_qOnly != null) return c == _qOnly;
        if (_qExcludeBody != null)
        {
            // Compares bodies rather than colliders, so every collider riding on the asker's body
            // is skipped, not just the asker.
            if (c._body == _qExcludeBody) return false;
            if (_ignoredPairs.Count > 0 && _qSelf != null && _ignoredPairs.Contains(PairKey(_qSelf._serial, c._serial))) return false;
        }
        // The layer is a bit index into the mask: layer 3 is tested with 1 << 3 = 8, so a mask of
        // 8 lets only that layer through.
        if ((_qMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger && !_qTriggers) return false;
        return true;
    }

    /// <summary>
    /// Starts at -1, which no frame count from zero up equals, so the very first query syncs too.
    /// </summary>
    int _syncedFrame = -1;

    /// <summary>
    /// The frame is noted before SyncTransforms runs, so a query made from inside the sync would
    /// not start it again. A transform moved after the frame's first query is not picked up by the
    /// later ones through this path.
    /// </summary>
    void Begin(int mask, QueryTriggerInteraction triggers)
    {
        // transforms moved since the last step are picked up once per frame, not per query
        if (_syncedFrame != _world.Time.FrameCount) { _syncedFrame = _world.Time.FrameCount; SyncTransforms(); }
        _qMask = mask;
        // Anything other than Ignore or Collide follows QueriesHitTriggers as it stands at the
        // moment of the call.
        _qTriggers = triggers switch { QueryTriggerInteraction.Ignore => false, QueryTriggerInteraction.Collide => true, _ => QueriesHitTriggers };
        _qExclude = null;
        _qOnly = null;
        _qSelf = null;
        _qExcludeBody = null;
    }

    /// <summary>Penetration of a capsule into the collidable shapes around it, for the character controller.</summary>
    internal int CapsuleOverlaps(Vector3 centre, float radius, float halfLength, int layerMask, Collider self, Span<(Vector3 Normal, float Depth)> into)
    {
        Begin(layerMask, QueryTriggerInteraction.Ignore);
        _qExcludeBody = self._body;
        _qSelf = self;
        // Half extents of the upright capsule plus a margin of 0.01: radius 0.4 and half length
        // 0.5 give 0.41, 0.91, 0.41. The half length counts only the straight part, so the cap's
        // radius is added in Y.
        var ext = new Vector3(radius + 0.01f, radius + halfLength + 0.01f, radius + 0.01f);
        var min = centre - ext; var max = centre + ext;
        // Centre plus and minus this are the ends of the capsule's inner segment, the form the
        // triangle test takes.
        var up = new Vector3(0f, halfLength, 0f);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        int n = 0;
        _candidates.Clear();
        QueryBox(min, max);
        foreach (var p in _candidates)
        {
            // Penetration writes without a bounds check of its own, so room must be made sure of
            // before each call; when the span is full the remaining overlaps are left out.
            if (n == into.Length) break;
            // The cast holds because QueryBox adds nothing but QueryProxy entries.
            var shape = ((QueryProxy)p).Shape;
            // the cheap yes/no test first: a controller that keeps its gap rarely overlaps anything
            if (shape is MeshTriangle tri)
            {
                tri.GetWorldVertices(out var ja, out var jb, out var jc);
                if (!CapsuleTriangle.Touches(centre - up, centre + up, radius, ToV(ja), ToV(jb), ToV(jc))) continue;
            }
            else if (!NarrowPhase.Overlap(capsule, shape, JQuaternion.Identity, shape.RigidBody.Data.Orientation, ToJ(centre), shape.RigidBody.Data.Position)) continue;
            Penetration(capsule, shape, centre, into, ref n);
        }
        _candidates.Clear();
        // Heightfields are looked up by cell instead of through the tree: the box picks a range of
        // cells and only their triangles are tested.
        for (int i = 0; i < _terrains.Count && n < into.Length; i++)
        {
            var tc = _terrains[i];
            if (!Passes(tc)) continue;
            // The heightfield's corners are relative to its body's position, so box and capsule
            // are shifted into that space; no rotation is applied.
            var basePos = ToV(tc._body!.Native.Position);
            if (!tc._ray!.CellRange(min - basePos, max - basePos, out int x0, out int x1, out int z0, out int z1)) continue;
            var local = centre - basePos;
            int cellsZ = tc._ray.CellsZ;
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    for (int k = 0; k < 2; k++)
                    {
                        tc._ray.Corners(x, z, k, out var ta, out var tb, out var tcr);
                        // The cheap test works on the shifted capsule, whereas Penetration below
                        // gets the world centre, since the shape brings its body's pose with it.
                        if (!CapsuleTriangle.Touches(local - up, local + up, radius, ta, tb, tcr)) continue;
                        if (n == into.Length) return n;
                        // Two triangles per cell, Z running fastest, so _shapes must keep that
                        // order: with cellsZ = 10, cell x = 2, z = 3 and k = 1 is shape (2 * 10 +
                        // 3) * 2 + 1 = 47.
                        Penetration(capsule, tc._shapes[(x * cellsZ + z) * 2 + k], centre, into, ref n);
                    }
        }
        return n;
    }

    /// <summary>The same overlaps through the native tree and the general tests, to check the pass above against.</summary>
    internal int CapsuleOverlapsNative(Vector3 centre, float radius, float halfLength, int layerMask, Collider self, Span<(Vector3 Normal, float Depth)> into)
    {
        Begin(layerMask, QueryTriggerInteraction.Ignore);
        _qExcludeBody = self._body;
        _qSelf = self;
        var c = ToJ(centre);
        var ext = new JVector(radius + 0.01f, radius + halfLength + 0.01f, radius + 0.01f);
        _candidates.Clear();
        // Must come before the tree is asked, or the candidates would reflect the tree's state
        // before the sync.
        SyncNativeTreeForQuery();
        _native.DynamicTree.Query(_candidates, new JBoundingBox(c - ext, c + ext));
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        int n = 0;
        foreach (var p in _candidates)
        {
            if (n == into.Length) break;
            // This tree query takes no filter, so layer, trigger and exclusion rules are applied
            // to each candidate afterwards.
            if (!PreFilter(p) || p is not RigidBodyShape shape) continue;
            if (!NarrowPhase.Overlap(capsule, shape, JQuaternion.Identity, shape.RigidBody.Data.Orientation, c, shape.RigidBody.Data.Position)) continue;
            Penetration(capsule, shape, centre, into, ref n);
        }
        _candidates.Clear();
        return n;
    }

    /// <summary>
    /// Adds at most one normal and depth for the pair and leaves n alone when there is nothing
    /// usable. The caller must have checked that n is below the span's length.
    /// </summary>
    static void Penetration(in SupportPrimitives.Capsule capsule, RigidBodyShape shape, Vector3 centre, Span<(Vector3 Normal, float Depth)> into, ref int n)
    {
        var body = shape.RigidBody;
        var io = JQuaternion.Identity;
        if (!NarrowPhase.MprEpa(capsule, shape, io, body.Data.Orientation, ToJ(centre), body.Data.Position, out _, out var pb, out var normal, out float depth, 1e-4f)) return;
        // Written as a negated comparison so that a NaN depth is dropped along with touching
        // contacts of 1e-5 or less.
        if (!(depth > 1e-5f)) return;
        var nv = ToV(normal);
        // A normal this short has no dependable direction, and normalizing a zero one would give
        // NaN.
        if (nv.LengthSquared() < 1e-12f) return;
        nv = Vector3.Normalize(nv);
        // push the capsule away from the other shape
        if (Vector3.Dot(nv, centre - ToV(pb)) < 0f) nv = -nv;
        into[n++] = (nv, depth);
    }

    /// <summary>Query-tree entries whose shape boxes meet the box and that pass the query's filter, into the candidates.</summary>
    void QueryBox(Vector3 min, Vector3 max)
    {
        // Walks the tree with an explicit stack and appends to _candidates without clearing it;
        // callers empty the list before and after.
        var tree = _queryTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return;
        var nodes = tree.Nodes;
        var jmin = ToJ(min); var jmax = ToJ(max);
        int sp = 0;
        _rayStack[sp++] = root;
        while (sp > 0)
        {
            ref readonly var node = ref nodes[_rayStack[--sp]];
            ref readonly var box = ref node.ExpandedBox;
            // A node that misses the box takes its whole subtree with it. The comparisons are
            // strict, so boxes that merely touch are kept.
            if (box.Min.X > jmax.X || box.Max.X < jmin.X || box.Min.Y > jmax.Y || box.Max.Y < jmin.Y || box.Min.Z > jmax.Z || box.Max.Z < jmin.Z) continue;
            if (node.IsLeaf)
            {
                if (node.Proxy is QueryProxy qp && PreFilter(qp))
                {
                    // The node's box is an enlarged one, so the shape's own box is tested again to
                    // spare the narrow phase a candidate that is only near.
                    var sb = qp.Shape.WorldBoundingBox;
                    if (sb.Min.X > jmax.X || sb.Max.X < jmin.X || sb.Min.Y > jmax.Y || sb.Max.Y < jmin.Y || sb.Min.Z > jmax.Z || sb.Max.Z < jmin.Z) continue;
                    _candidates.Add(qp);
                }
                continue;
            }
            // Both children are pushed below, so two free slots are needed. _rayStackT is doubled
            // as well so that the two stacks keep growing together.
            if (sp + 2 > _rayStack.Length) { Array.Resize(ref _rayStack, _rayStack.Length * 2); Array.Resize(ref _rayStackT, _rayStackT.Length * 2); }
            _rayStack[sp++] = node.Left;
            _rayStack[sp++] = node.Right;
        }
    }

    /// <summary>
    /// Negative distances become 0, while infinity and NaN become Unlimited, which keeps the trees
    /// working with a finite length: -3 gives 0, 25 gives 25, positive infinity gives 1e7.
    /// </summary>
    static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? MathF.Max(0f, maxDistance) : Unlimited;

    // ---- rays ----

    /// <summary>The nearest collider along the ray. Rays that start inside a collider do not hit it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        float len = direction.Length();
        // A direction with no length cannot be normalized, so it counts as a miss rather than
        // sending NaN through the tree.
        if (len < 1e-12f || float.IsNaN(len)) return false;
        var dir = direction / len;
        Begin(layerMask, triggers);
        float max = Limit(maxDistance);
        Collider? found = null;
        if (WalkRay(origin, dir, max, false, out var proxy, out var normal, out float lambda) && proxy is IColliderShape s)
        {
            found = s.Collider;
            // The tree's hit shortens the ray for the heightfields: after a hit at 12, ground at
            // 15 is out of reach and ground at 9 takes over. That is why a terrain hit below
            // replaces the result without comparing distances.
            max = lambda;
        }
        if (_terrains.Count > 0 && TerrainRay(origin, dir, max, out var tc, out float tl, out var tn))
        {
            found = tc; lambda = tl; normal = tn;
        }
        if (found == null) return false;
        hit.Collider = found;
        // The direction has unit length, so lambda is already the distance in world units.
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Every collider along the ray, one hit each, in no particular order (callers sort, for example with
    /// <see cref="RaycastHit.ByDistance"/>). The span is the world's own buffer, valid until the next all-hits query.
    /// </summary>
    public Span<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _hitsTarget = null;
        int n = CollectRay(origin, direction, maxDistance, layerMask, triggers);
        return _hits.AsSpan(0, n);
    }

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/>, into the caller's buffer; returns how many were written (at most its length).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        _hitsTarget = results;
        // The finally keeps a failed query from leaving the caller's array behind as the target,
        // or holding on to it.
        try { return CollectRay(origin, direction, maxDistance, layerMask, triggers); }
        finally { _hitsTarget = null; }
    }

    int CollectRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // Reset before the direction is checked, so a query that ends early leaves no count from
        // the last one.
        _hitCount = 0;
        float len = direction.Length();
        if (len < 1e-12f || float.IsNaN(len)) return 0;
        _qOrigin = origin;
        _qDir = direction / len;
        Begin(layerMask, triggers);
        // The outs for a nearest hit are of no use here; what counts is what CollectRayHit has put
        // in the buffer.
        WalkRay(origin, _qDir, Limit(maxDistance), true, out _, out _, out _);
        for (int i = 0; i < _terrains.Count; i++)
        {
            var tc = _terrains[i];
            // Each heightfield gets the full distance, unlike in TerrainRay, because a farther hit
            // is wanted as well as a nearer one.
            if (!Passes(tc) || !CastTerrain(tc, origin, _qDir, Limit(maxDistance), out float t, out var n)) continue;
            // Dressed up as a tree result so that heightfields share the same one-hit-per-collider
            // and buffer rules.
            CollectRayHit(new DynamicTree.RayCastResult { Entity = tc._proxyForHits, Lambda = t, Normal = ToJ(n) });
        }
        return _hitCount;
    }

    /// <summary>
    /// Returns false on every path: as a post filter that refuses the hit, so the cast never
    /// settles on a nearest one and goes on to the rest.
    /// </summary>
    bool CollectRayHit(DynamicTree.RayCastResult r)
    {
        if (r.Lambda <= 0f && r.Normal.LengthSquared() == 0f) return false;
        if (r.Entity is not IColliderShape s) return false;
        var buf = _hitsTarget ?? _hits;
        var c = s.Collider;
        // one hit per collider: a mesh answers once per crossed triangle
        for (int i = 0; i < _hitCount; i++)
        {
            if (buf[i].Collider != c) continue;
            // Triangles may come in any order, so the nearer one replaces the slot: crossings at 7
            // and then 4 leave a single hit at 4.
            if (r.Lambda < buf[i].Distance) buf[i] = MakeHit(c, r);
            return false;
        }
        if (_hitCount == buf.Length)
        {
            // A full caller's array drops further colliders, and those kept are the first met, not
            // the nearest. Colliders already in it can still get a nearer hit, as the search above
            // runs first.
            if (_hitsTarget != null) return false;
            Array.Resize(ref _hits, _hits.Length * 2);
            // Array.Resize puts a new array in _hits, so buf has to be read again or the write
            // would go past the end of the old one.
            buf = _hits;
        }
        buf[_hitCount++] = MakeHit(c, r);
        return false;
    }

    RaycastHit MakeHit(Collider c, in DynamicTree.RayCastResult r) =>
        new() { Collider = c, Distance = r.Lambda, Point = _qOrigin + _qDir * r.Lambda, Normal = ToV(r.Normal) };

    /// <summary>A ray against one collider only (its triggers included).</summary>
    internal bool RaycastCollider(Collider only, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        var dir = direction / len;
        Begin(Layers.AllLayers, QueryTriggerInteraction.Collide);
        // Set after Begin, which would clear it. From here the filter passes this collider alone,
        // so the hit can name it without looking at the proxy.
        _qOnly = only;
        try
        {
            if (!WalkRay(origin, dir, Limit(maxDistance), false, out var proxy, out var normal, out float lambda)) return false;
            hit = new RaycastHit { Collider = only, Distance = lambda, Point = origin + dir * lambda, Normal = normal };
            return true;
        }
        finally { _qOnly = null; }
    }

    /// <summary>The same ray through the native tree and triangle shapes, to check the fast paths against.</summary>
    internal bool RaycastNative(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var dir = Vector3.Normalize(direction);
        Begin(layerMask, QueryTriggerInteraction.UseGlobal);
        SyncNativeTreeForQuery();
        if (!_native.DynamicTree.RayCast(ToJ(origin), ToJ(dir), Limit(maxDistance), _rayPre, _rayPostFirst, out var proxy, out var normal, out float lambda)
            || proxy is not IColliderShape s) return false;
        hit = new RaycastHit { Collider = s.Collider, Distance = lambda, Point = origin + dir * lambda, Normal = ToV(normal) };
        return true;
    }

    /// <summary>The nearest heightfield hit closer than <paramref name="max"/>.</summary>
    bool TerrainRay(Vector3 origin, Vector3 dir, float max, out TerrainCollider? hitTerrain, out float distance, out Vector3 normal)
    {
        // The distance doubles as the running limit: each heightfield is cast only as far as the
        // best hit so far, so the last one accepted is the nearest. With no hit it stays at max.
        hitTerrain = null; distance = max; normal = default;
        for (int i = 0; i < _terrains.Count; i++)
        {
            var tc = _terrains[i];
            if (!Passes(tc) || !CastTerrain(tc, origin, dir, distance, out float t, out var n)) continue;
            hitTerrain = tc; distance = t; normal = n;
        }
        return hitTerrain != null;
    }

    /// <summary>
    /// Only the origin is shifted; a shift changes neither direction nor length, so t and the
    /// normal hold in world space as they are. Callers ask Passes first, because the collider needs
    /// its body and its _ray here.
    /// </summary>
    static bool CastTerrain(TerrainCollider tc, Vector3 origin, Vector3 dir, float max, out float t, out Vector3 n)
    {
        var basePos = ToV(tc._body!.Native.Position);
        return tc._ray!.Cast(origin - basePos, dir, max, out t, out n);
    }

    // ---- sweeps ----

    /// <summary>Sweeps a sphere along the direction; the first collider it would touch. Colliders it starts in are skipped.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        float len = direction.Length();
        // The negated comparison refuses a NaN radius as well as zero and negative ones.
        if (len < 1e-12f || float.IsNaN(len) || !(radius > 0f)) return false;
        var dir = direction / len;
        Begin(layerMask, triggers);
        var o = ToJ(origin); var d = ToJ(dir);
        SyncNativeTreeForQuery();
        if (!_native.DynamicTree.SweepCastSphere(radius, o, d, Limit(maxDistance), _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        if (proxy is not IColliderShape s) return false;
        hit.Collider = s.Collider;
        // How far the sphere's centre travels before touching, so origin + dir * lambda is the
        // centre at contact, while Point lies on the collider that was hit.
        hit.Distance = lambda;
        hit.Point = ToV(pointB);
        // The sweep's normal is turned round before it is handed out, whereas the ray queries pass
        // theirs on unchanged.
        hit.Normal = -ToV(normal);
        return true;
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers);

    // ---- overlaps ----

    /// <summary>Colliders touching the sphere, once each. The span is the world's own buffer, valid until the next overlap query.</summary>
    public Span<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // A null target selects _overlaps, which grows when full, so no collider is left out for
        // want of room.
        int n = CollectSphere(center, radius, layerMask, triggers, null);
        return _overlaps.AsSpan(0, n);
    }

    /// <summary>
    /// The return value is how many entries were written; once the array is full the search stops,
    /// and older entries past the count are left as they were.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return CollectSphere(center, radius, layerMask, triggers, results);
    }

    /// <summary>
    /// Stops at the first overlap instead of gathering them all. It still writes that collider into
    /// _overlaps, so a span held from OverlapSphere changes under its holder.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        CollectSphere(center, radius, layerMask, triggers, null, firstOnly: true) > 0;

    int CollectSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, Collider[]? target, bool firstOnly = false)
    {
        // Zero is allowed and asks about a point; negative and NaN radii find nothing.
        if (!(radius >= 0f)) return 0;
        Begin(layerMask, triggers);
        var c = ToJ(center);
        var r = new JVector(radius);
        var box = new JBoundingBox(c - r, c + r);
        _candidates.Clear();
        SyncNativeTreeForQuery();
        _native.DynamicTree.Query(_candidates, box);
        // The narrow phase gets a radius of at least 1e-4 so that a zero radius still has a solid
        // shape to test; the box above keeps the radius as given.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var buf = target ?? _overlaps;
        int count = 0;
        foreach (var p in _candidates)
        {
            if (!PreFilter(p) || p is not RigidBodyShape shape) continue;
            var col = ((IColliderShape)p).Collider;
            bool seen = false;
            // Looked up before the narrow test, so the further shapes of a collider already found
            // cost only this short search.
            for (int i = 0; i < count; i++) if (buf[i] == col) { seen = true; break; }
            if (seen) continue;
            var body = shape.RigidBody;
            var ori = body.Data.Orientation; var pos = body.Data.Position;
            var io = JQuaternion.Identity;
            if (!NarrowPhase.Overlap(sphere, shape, io, ori, c, pos)) continue;
            if (count == buf.Length)
            {
                if (target != null) break;
                Array.Resize(ref _overlaps, _overlaps.Length * 2);
                buf = _overlaps;
            }
            buf[count++] = col;
            if (firstOnly) break;
        }
        _candidates.Clear();
        return count;
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the point itself inside it.</summary>
    internal Vector3 ClosestPoint(Collider col, Vector3 position)
    {
        // Begin is not called, so neither layers nor triggers matter and moved transforms are not
        // synced first: the shapes are taken where their bodies now stand. A collider out of the
        // world gives the position back, the same answer as for a point inside.
        if (!col._live || col._shapes.Count == 0) return position;
        var best = position; float bestD = float.MaxValue;
        var point = SupportPrimitives.CreatePoint();
        var p = ToJ(position);
        foreach (var shape in col._shapes)
        {
            var body = shape.RigidBody;
            var ori = body.Data.Orientation; var pos = body.Data.Position;
            var io = JQuaternion.Identity;
            // False means the point and the shape overlap, and being inside one shape is being
            // inside the collider, so the other shapes need no look.
            if (!NarrowPhase.Distance(point, shape, io, ori, p, pos, out _, out var pointB, out _, out float dist))
                return position; // inside
            // The nearest shape wins: distances of 3 and then 1.5 leave the point found at 1.5.
            if (dist < bestD) { bestD = dist; best = ToV(pointB); }
        }
        return best;
    }
}

/// <summary>A half line: origin and direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>
    /// Direction need not have unit length but must not be zero: with (0, 0, 5) and a distance of 2
    /// the point is Origin + (0, 0, 2).
    /// </summary>
    public Vector3 GetPoint(float distance) => Origin + Vector3.Normalize(Direction) * distance;
}
