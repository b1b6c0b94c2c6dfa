/*
 * Finds the first thing an upright capsule meets when moved along a direction. CapsuleCast resets
 * the shared best-hit fields, then offers candidates from two sources, the query tree and the
 * registered heightfields, to SweepTriangle or SweepShape. Each of those shortens _sweepBest when
 * it accepts a hit, so later candidates must be at least as near. CapsuleCastNative answers the
 * same question through the native tree and does not use the best-hit fields directly.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Farshot.Engine;

// The character's capsule sweeps walk the query tree and take heightfield triangles straight from the cells
// under the sweep, instead of walking the native tree with every triangle of the terrain in it.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Starts at the full distance and only shrinks: after a hit at 3, one at 4 is dropped, while
    /// another at exactly 3 replaces the first.
    /// </summary>
    float _sweepBest;
    bool _sweepFound;
    IColliderShape? _sweepHit;
    /// <summary>
    /// The normal is kept in the native sweep's sign, opposite to the one reported; CapsuleCast
    /// negates it at the end.
    /// </summary>
    JVector _sweepPoint, _sweepNormal;

    /// <summary>
    /// Distances count in lengths of dir, so dir must be a unit vector for hit.Distance to be in
    /// world units.
    /// </summary>
    internal bool CapsuleCast(Vector3 centre, float radius, float halfLength, Vector3 dir, float distance, int layerMask,
        Collider self, out RaycastHit hit)
    {
        hit = default;
        Begin(layerMask, QueryTriggerInteraction.Ignore);
        _qExcludeBody = self._body;
        _qSelf = self;
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        // Half extents of the upright capsule plus a small margin: radius 0.4 and halfLength 0.6
        // give 0.41 sideways and 1.01 in height.
        var ext = new Vector3(radius, radius + halfLength, radius) + new Vector3(0.01f);
        var end = centre + dir * distance;
        var min = Vector3.Min(centre, end) - ext; var max = Vector3.Max(centre, end) + ext;
        _sweepBest = distance; _sweepFound = false; _sweepHit = null;
        var o = ToJ(centre); var d = ToJ(dir);

        // the shapes' own boxes are the cheap last check before each sweep
        _candidates.Clear();
        QueryBox(min, max);
        foreach (var p in _candidates)
        {
            var qp = (QueryProxy)p;
            if (qp.Shape is MeshTriangle tri)
            {
                // These vertices are already in world space, hence the zero offset.
                tri.GetWorldVertices(out var ja, out var jb, out var jc);
                SweepTriangle(centre, radius, halfLength, dir, Vector3.Zero, ToV(ja), ToV(jb), ToV(jc), qp);
            }
            else SweepShape(capsule, qp.Shape, qp, o, d);
        }
        _candidates.Clear();
        for (int i = 0; i < _terrains.Count; i++)
        {
            var tc = _terrains[i];
            // Heightfields in this list have no proxies in the query tree, so the filter has to be
            // applied here.
            if (!Passes(tc)) continue;
            // Only unrotated heightfields are listed, so subtracting the position is enough to
            // enter their frame.
            var basePos = ToV(tc._body!.Native.Position);
            if (!tc._ray!.CellRange(min - basePos, max - basePos, out int x0, out int x1, out int z0, out int z1)) continue;
            var entity = tc._proxyForHits;
            var up = new Vector3(0f, halfLength, 0f);
            var s1 = centre - basePos - up; var s2 = centre - basePos + up;
            var move = dir * distance;
            var e1 = s1 + move; var e2 = s2 + move;
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    for (int k = 0; k < 2; k++)
                    {
                        // Tests the capsule's segment at the start (s1, s2) and end (e1, e2) of
                        // the full move, to skip the exact sweep where it can.
                        if (!tc._ray.MayTouch(x, z, k, s1, s2, e1, e2, radius)) continue;
                        tc._ray.Corners(x, z, k, out var ta, out var tb, out var tcr);
                        SweepTriangle(centre, radius, halfLength, dir, basePos, ta, tb, tcr, entity);
                    }
                }
        }
        if (!_sweepFound) return false;
        hit.Collider = _sweepHit!.Collider;
        hit.Distance = _sweepBest;
        hit.Point = ToV(_sweepPoint);
        hit.Normal = -ToV(_sweepNormal);
        return true;
    }

    // triangles answer in closed form; corners are given relative to offset
    void SweepTriangle(Vector3 centre, float radius, float halfLength, Vector3 dir, Vector3 offset, Vector3 a, Vector3 b, Vector3 c, IColliderShape owner)
    {
        var up = new Vector3(0f, halfLength, 0f);
        var local = centre - offset;
        if (!CapsuleTriangle.Sweep(local - up, local + up, radius, dir, _sweepBest, a, b, c, out float t, out var n, out var p)) return;
        if (t > _sweepBest) return;
        _sweepBest = t; _sweepFound = true; _sweepHit = owner;
        // Back to world space, with the normal flipped to match what SweepShape stores.
        _sweepPoint = ToJ(p + offset); _sweepNormal = ToJ(-n);
    }

    void SweepShape(in SupportPrimitives.Capsule capsule, RigidBodyShape shape, IColliderShape owner, in JVector origin, in JVector dir)
    {
        var q = JQuaternion.Identity;
        if (!shape.Sweep(capsule, q, origin, dir, out _, out var pointB, out var normal, out float lambda)) return;
        // touching or overlapping at the start is the depenetration's business, as with the native sweep
        if (lambda <= 0f && normal.LengthSquared() == 0f) return;
        // A lambda of 0 with a real normal still counts as a hit at the start.
        if (lambda < 0f || lambda > _sweepBest) return;
        _sweepBest = lambda; _sweepFound = true; _sweepHit = owner;
        _sweepPoint = pointB; _sweepNormal = normal;
    }

    /// <summary>The same capsule sweep through the native tree, to check the walk above against.</summary>
    internal bool CapsuleCastNative(Vector3 centre, float radius, float halfLength, Vector3 dir, float distance, int layerMask,
        Collider self, out RaycastHit hit)
    {
        hit = default;
        Begin(layerMask, QueryTriggerInteraction.Ignore);
        _qExcludeBody = self._body;
        _qSelf = self;
        var q = JQuaternion.Identity;
        var o = ToJ(centre); var d = ToJ(dir);
        // MoveCharacter leaves the native tree behind the bodies' poses, so it must catch up
        // before the cast.
        SyncNativeTreeForQuery();
        if (!_native.DynamicTree.SweepCastCapsule(radius, halfLength, q, o, d, distance, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        if (proxy is not IColliderShape s) return false;
        hit = new RaycastHit { Collider = s.Collider, Distance = lambda, Point = ToV(pointB), Normal = -ToV(normal) };
        return true;
    }
}
