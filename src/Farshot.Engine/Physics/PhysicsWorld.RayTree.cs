using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Farshot.Engine;

// The native ray cast visits every tree node along the whole segment. Ours walks the same tree near child
// first and drops nodes behind the best hit so far, which is what makes long rays over terrain cheap.
public sealed partial class PhysicsWorld
{
    int[] _rayStack = new int[256];
    float[] _rayStackT = new float[256];

    /// <summary>First hit (or, with <paramref name="all"/>, every hit through <see cref="CollectRayHit"/>) along a unit direction.</summary>
    bool WalkRay(Vector3 origin, Vector3 dir, float maxDistance, bool all, out IDynamicTreeProxy? hitProxy, out Vector3 hitNormal, out float hitLambda)
    {
        hitProxy = null; hitNormal = default; hitLambda = 0f;
        var tree = _queryTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return false;
        var nodes = tree.Nodes;
        var o = ToJ(origin); var d = ToJ(dir);
        float ix = 1f / dir.X, iy = 1f / dir.Y, iz = 1f / dir.Z;
        float best = maxDistance;
        int sp = 0;
        if (!Slab(nodes[root].ExpandedBox, origin, ix, iy, iz, best, out float t0)) return false;
        _rayStack[sp] = root; _rayStackT[sp] = t0; sp++;
        bool found = false;
        while (sp > 0)
        {
            sp--;
            if (_rayStackT[sp] > best) continue;
            ref readonly var node = ref nodes[_rayStack[sp]];
            if (node.IsLeaf)
            {
                var proxy = node.Proxy;
                if (proxy is not QueryProxy qp || !PreFilter(proxy)) continue;
                var shape = qp.Shape;
                JVector n; float l;
                if (shape is PlacedShape { IsBox: true } box ? !box.BoxRay(o, d, out n, out l) : !shape.RayCast(o, d, out n, out l)) continue;
                if (l > best || (l <= 0f && n.LengthSquared() == 0f)) continue; // started inside
                if (all)
                {
                    CollectRayHit(new DynamicTree.RayCastResult { Entity = proxy, Lambda = l, Normal = n });
                    continue;
                }
                best = l; found = true;
                hitProxy = proxy; hitNormal = ToV(n); hitLambda = l;
                continue;
            }
            bool hl = Slab(nodes[node.Left].ExpandedBox, origin, ix, iy, iz, best, out float tl);
            bool hr = Slab(nodes[node.Right].ExpandedBox, origin, ix, iy, iz, best, out float tr);
            if (sp + 2 > _rayStack.Length) { Array.Resize(ref _rayStack, _rayStack.Length * 2); Array.Resize(ref _rayStackT, _rayStackT.Length * 2); }
            // push the far child first so the near one is taken next
            if (hl && hr)
            {
                if (tl <= tr) { Push(node.Right, tr, ref sp); Push(node.Left, tl, ref sp); }
                else { Push(node.Left, tl, ref sp); Push(node.Right, tr, ref sp); }
            }
            else if (hl) Push(node.Left, tl, ref sp);
            else if (hr) Push(node.Right, tr, ref sp);
        }
        return found;
    }

    void Push(int node, float t, ref int sp) { _rayStack[sp] = node; _rayStackT[sp] = t; sp++; }

    static bool Slab(in TreeBox box, Vector3 o, float ix, float iy, float iz, float max, out float entry)
    {
        float tx1 = (box.Min.X - o.X) * ix, tx2 = (box.Max.X - o.X) * ix;
        float tmin = MathF.Min(tx1, tx2), tmax = MathF.Max(tx1, tx2);
        float ty1 = (box.Min.Y - o.Y) * iy, ty2 = (box.Max.Y - o.Y) * iy;
        tmin = MathF.Max(tmin, MathF.Min(ty1, ty2)); tmax = MathF.Min(tmax, MathF.Max(ty1, ty2));
        float tz1 = (box.Min.Z - o.Z) * iz, tz2 = (box.Max.Z - o.Z) * iz;
        tmin = MathF.Max(tmin, MathF.Min(tz1, tz2)); tmax = MathF.Min(tmax, MathF.Max(tz1, tz2));
        // NaN from 0 × ∞ (ray in a face plane) counts as a hit, to be safe
        if (float.IsNaN(tmin) || float.IsNaN(tmax)) { entry = 0f; return true; }
        entry = MathF.Max(tmin, 0f);
        return tmax >= entry && entry <= max;
    }
}
