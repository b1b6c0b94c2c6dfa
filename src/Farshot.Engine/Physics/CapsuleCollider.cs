/*
 * Turns a capsule's radius, height and axis into one physics shape, reduced to a sphere when no
 * straight part is left. Each property setter calls Rebuild; BuildShapes works out the scaled
 * sizes and Shape picks the kind of shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Farshot.Engine;

/// <summary>Which local axis a capsule lies along.</summary>
public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f, _height = 2f;
    CapsuleAxis _axis = CapsuleAxis.Y;

    public Vector3 Center { get => _center; set { _center = value; Rebuild(); } }
    public float Radius { get => _radius; set { _radius = value; Rebuild(); } }
    /// <summary>End to end, caps included.</summary>
    public float Height { get => _height; set { _height = value; Rebuild(); } }
    public CapsuleAxis Direction { get => _axis; set { _axis = value; Rebuild(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = _axis switch { CapsuleAxis.X => a.X, CapsuleAxis.Z => a.Z, _ => a.Y };
        // The round section can't stretch unevenly, so the larger of the two cross scales sets the
        // radius.
        float across = _axis switch { CapsuleAxis.X => MathF.Max(a.Y, a.Z), CapsuleAxis.Z => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = MathF.Max(_radius * across, 1e-3f);
        // Straight part between the caps: radius 0.5 and height 2 leave 1. Doubling only the cross
        // scale makes the radius 1 and leaves 0, a sphere.
        float length = MathF.Max(_height * along - 2f * r, 0f);
        // the native capsule lies along y
        var turn = _axis switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // The axis turn applies first, then the given rotation.
        Shape(into, r, length, offset + Vector3.Transform(_center * scale, rotation), rotation * turn);
    }

    /// <summary>
    /// A sphere looks the same however turned, so only its position decides between plain and
    /// placed.
    /// </summary>
    void Shape(List<RigidBodyShape> into, float r, float length, Vector3 at, Quaternion rot) =>
        into.Add(length > 1e-4f
            ? Placement.IsIdentity(at, rot) ? new PlainCapsule(this, r, length) : new PlacedShape(this, new CapsuleShape(r, length), at, rot)
            : at.LengthSquared() < 1e-12f ? new PlainSphere(this, r) : new PlacedShape(this, new SphereShape(r), at, rot));
}
