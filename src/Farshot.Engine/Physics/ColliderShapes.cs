using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Farshot.Engine;

/// <summary>A native shape that knows the collider it belongs to.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A convex shape placed inside its body's frame.</summary>
internal sealed class PlacedShape : TransformedShape, IColliderShape
{
    public Collider Collider { get; }

    /// <summary>Half extents when the placed shape is a box, for the analytic ray test.</summary>
    public Vector3 BoxHalf { get; private set; }
    public readonly bool IsBox;
    public Vector3 Offset { get; private set; }
    public readonly Quaternion Turn;

    public PlacedShape(Collider owner, RigidBodyShape shape, Vector3 offset, Quaternion rotation)
        : base(shape, PhysicsWorld.ToJ(offset), JMatrix.CreateFromQuaternion(PhysicsWorld.ToJ(rotation)))
    {
        Collider = owner;
        Offset = offset;
        Turn = rotation;
        if (shape is BoxShape box) { IsBox = true; BoxHalf = PhysicsWorld.ToV(box.Size) * 0.5f; }
    }

    /// <summary>The box inside takes a new size and place in the body (the caller has resized it).</summary>
    public void Move(Vector3 offset, Vector3 boxHalf)
    {
        Offset = offset;
        BoxHalf = boxHalf;
        Translation = PhysicsWorld.ToJ(offset);
    }

    /// <summary>A ray against the placed box in its own frame: the slab test, instead of the generic cast.</summary>
    public bool BoxRay(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = default; lambda = 0f;
        var body = RigidBody;
        var bodyRot = PhysicsWorld.ToV(body.Data.Orientation);
        var toLocal = Quaternion.Conjugate(bodyRot * Turn);
        var o = Vector3.Transform(PhysicsWorld.ToV(origin) - PhysicsWorld.ToV(body.Data.Position) - Vector3.Transform(Offset, bodyRot), toLocal);
        var d = Vector3.Transform(PhysicsWorld.ToV(direction), toLocal);
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z, di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? BoxHalf.X : i == 1 ? BoxHalf.Y : BoxHalf.Z;
            if (MathF.Abs(di) < 1e-12f) { if (oi < -hi || oi > hi) return false; continue; }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        // starting inside answers like the native cast: distance 0, no normal
        if (tmax < 0f) return false;
        if (tmin < 0f || axis < 0) return true;
        lambda = tmin;
        var n = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = PhysicsWorld.ToJ(Vector3.Transform(n, bodyRot * Turn));
        return true;
    }
}

// Unwrapped shapes keep the native analytic ray tests (a wrapped one falls back to a generic, slower cast).
internal sealed class PlainBox(Collider owner, float x, float y, float z) : BoxShape(x, y, z), IColliderShape
{
    public Collider Collider { get; } = owner;
}

internal sealed class PlainSphere(Collider owner, float r) : SphereShape(r), IColliderShape
{
    public Collider Collider { get; } = owner;
}

internal sealed class PlainCapsule(Collider owner, float r, float length) : CapsuleShape(r, length), IColliderShape
{
    public Collider Collider { get; } = owner;
}

internal static class Placement
{
    public static bool IsIdentity(Vector3 offset, Quaternion rotation) =>
        offset.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-6f;
}

/// <summary>One triangle of a static mesh or heightfield.</summary>
internal sealed class MeshTriangle : TriangleShape, IColliderShape
{
    public Collider Collider { get; }

    public MeshTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Collider = owner;
}

internal static class MeshShapes
{
    /// <summary>Turns positions (already in the body's frame) and clockwise-from-outside indices into triangle shapes.</summary>
    public static void Build(Collider owner, ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, List<RigidBodyShape> into)
    {
        if (indices.Length < 3) return;
        var verts = new JVector[positions.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = PhysicsWorld.ToJ(positions[i]);
        var mesh = new TriangleMesh(verts, indices, ignoreDegenerated: true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new MeshTriangle(owner, mesh, i));
    }
}

/// <summary>A collider shape's entry in the query tree, which holds everything but heightfields (those answer rays directly).</summary>
internal sealed class QueryProxy(RigidBodyShape shape, Collider collider) : Jitter2.Collision.IDynamicTreeProxy, IColliderShape
{
    public readonly RigidBodyShape Shape = shape;
    public Collider Collider { get; } = collider;
    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => Shape.Velocity;
    // the tree files this box, not the shape's: the tree's own update re-inserts every time and adds no margin,
    // so a moving shape keeps a loose box and is filed again only once it leaves it (queries test the shape's box)
    JBoundingBox _box = shape.WorldBoundingBox;
    public JBoundingBox WorldBoundingBox => _box;

    /// <summary>Files the shape's box as it is now, for a proxy put back in the tree.</summary>
    public void Refile() => _box = Shape.WorldBoundingBox;

    /// <summary>Whether the shape left its filed box; if so the box is widened around it and must be filed again.</summary>
    public bool Refit()
    {
        var b = Shape.WorldBoundingBox;
        if (b.Min.X >= _box.Min.X && b.Min.Y >= _box.Min.Y && b.Min.Z >= _box.Min.Z
            && b.Max.X <= _box.Max.X && b.Max.Y <= _box.Max.Y && b.Max.Z <= _box.Max.Z) return false;
        // about ten steps of travel at the current speed, and a walking limb's few steps at rest speed
        float m = Margin + 0.2f * Shape.Velocity.Length();
        var d = new JVector(m, m, m);
        _box = new JBoundingBox(b.Min - d, b.Max + d);
        return true;
    }

    const float Margin = 0.1f;
}

/// <summary>Names a heightfield in a ray's hit list (it has no single native shape).</summary>
internal sealed class TerrainHitEntity(Collider collider) : Jitter2.Collision.IDynamicTreeProxy, IColliderShape
{
    public Collider Collider { get; } = collider;
    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => default;
}
