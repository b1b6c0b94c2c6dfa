using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Farshot.Engine;

// The character's capsule sweeps walk the query tree and take heightfield triangles straight from the cells
// under the sweep, instead of walking the native tree with every triangle of the terrain in it.
public sealed partial class PhysicsWorld
{
    float _sweepBest;
    bool _sweepFound;
    IColliderShape? _sweepHit;
    JVector _sweepPoint, _sweepNormal;

    internal bool CapsuleCast(Vector3 centre, float radius, float halfLength, Vector3 dir, float distance, int layerMask,
        Collider self, out RaycastHit hit)
    {
        hit = default;
        Begin(layerMask, QueryTriggerInteraction.Ignore);
        _qExcludeBody = self._body;
        _qSelf = self;
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var ext = new Vector3(radius, radius + halfLength, radius) + new Vector3(0.01f);
        var end = centre + dir * distance;
        var min = Vector3.Min(centre, end) - ext; var max = Vector3.Max(centre, end) + ext;
        _sweepBest = distance; _sweepFound = false; _sweepHit = null;
        var o = ToJ(centre); var d = ToJ(dir);

        var tree = _queryTree;
        int root = tree.Root;
        if (root != DynamicTree.NullNode)
        {
            var nodes = tree.Nodes;
            var jmin = ToJ(min); var jmax = ToJ(max);
            int sp = 0;
            _rayStack[sp++] = root;
            while (sp > 0)
            {
                ref readonly var node = ref nodes[_rayStack[--sp]];
                ref readonly var box = ref node.ExpandedBox;
                if (box.Min.X > jmax.X || box.Max.X < jmin.X || box.Min.Y > jmax.Y || box.Max.Y < jmin.Y || box.Min.Z > jmax.Z || box.Max.Z < jmin.Z) continue;
                if (node.IsLeaf)
                {
                    if (node.Proxy is QueryProxy qp && PreFilter(qp)) SweepShape(capsule, qp.Shape, qp, o, d);
                    continue;
                }
                if (sp + 2 > _rayStack.Length) { Array.Resize(ref _rayStack, _rayStack.Length * 2); Array.Resize(ref _rayStackT, _rayStackT.Length * 2); }
                _rayStack[sp++] = node.Left;
                _rayStack[sp++] = node.Right;
            }
        }
        for (int i = 0; i < _terrains.Count; i++)
        {
            var tc = _terrains[i];
            if (!Passes(tc)) continue;
            var basePos = ToV(tc._body!.Native.Position);
            if (!tc._ray!.CellRange(min - basePos, max - basePos, out int x0, out int x1, out int z0, out int z1)) continue;
            int cellsZ = tc._ray.CellsZ;
            var entity = tc._proxyForHits;
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    int t = (x * cellsZ + z) * 2;
                    SweepShape(capsule, tc._shapes[t], entity, o, d);
                    SweepShape(capsule, tc._shapes[t + 1], entity, o, d);
                }
        }
        if (!_sweepFound) return false;
        hit.Collider = _sweepHit!.Collider;
        hit.Distance = _sweepBest;
        hit.Point = ToV(_sweepPoint);
        hit.Normal = -ToV(_sweepNormal);
        return true;
    }

    void SweepShape(in SupportPrimitives.Capsule capsule, RigidBodyShape shape, IColliderShape owner, in JVector origin, in JVector dir)
    {
        var q = JQuaternion.Identity;
        if (!shape.Sweep(capsule, q, origin, dir, out _, out var pointB, out var normal, out float lambda)) return;
        // touching or overlapping at the start is the depenetration's business, as with the native sweep
        if (lambda <= 0f && normal.LengthSquared() == 0f) return;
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
        if (!_native.DynamicTree.SweepCastCapsule(radius, halfLength, q, o, d, distance, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        if (proxy is not IColliderShape s) return false;
        hit = new RaycastHit { Collider = s.Collider, Distance = lambda, Point = ToV(pointB), Normal = -ToV(normal) };
        return true;
    }
}
