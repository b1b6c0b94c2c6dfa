/*
 * Turns a centre and radius into one physics sphere, rebuilt whenever either changes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Farshot.Engine;

public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; Rebuild(); } }
    public float Radius { get => _radius; set { _radius = value; Rebuild(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        // The largest axis wins, so the sphere stays round: radius 0.5 at scale (1, -3, 2) gives
        // 1.5.
        float r = MathF.Max(_radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-3f);
        var at = offset + Vector3.Transform(_center * scale, rotation);
        // Within 1e-6 of the body's origin no placement is needed.
        into.Add(at.LengthSquared() < 1e-12f ? new PlainSphere(this, r) : new PlacedShape(this, new SphereShape(r), at, rotation));
    }
}
