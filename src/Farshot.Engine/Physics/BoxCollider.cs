/*
 * Turns a box's centre and size into one physics shape: a PlainBox when it sits unturned at the
 * origin, otherwise a PlacedShape that carries the offset and turn. Changing Center or Size calls
 * Rebuild, while ScaleInPlace resizes the existing shape and returns false when that shape can't
 * take the new scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Farshot.Engine;

public sealed class BoxCollider : Collider
{
    Vector3 _center, _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; Rebuild(); } }
    /// <summary>Full extents along the object's own axes, before its scale.</summary>
    public Vector3 Size { get => _size; set { _size = value; Rebuild(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var s = Vector3.Abs(_size * scale);
        // Keeps a flat box solid: a size of (2, 0, 2) becomes (2, 0.001, 2).
        float x = MathF.Max(s.X, 1e-3f), y = MathF.Max(s.Y, 1e-3f), z = MathF.Max(s.Z, 1e-3f);
        var at = offset + Vector3.Transform(_center * scale, rotation);
        into.Add(Placement.IsIdentity(at, rotation) ? new PlainBox(this, x, y, z) : new PlacedShape(this, new BoxShape(x, y, z), at, rotation));
    }

    // a breathing animal's zones are scaled every frame: the box changes size without new shapes
    internal override bool ScaleInPlace(Vector3 scale)
    {
        if (_shapes.Count != 1) return false;
        var s = Vector3.Abs(_size * scale);
        var size = new JVector(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f));
        var at = _center * scale;
        switch (_shapes[0])
        {
            case PlainBox plain when Placement.IsIdentity(at, Quaternion.Identity):
                plain.Size = size;
                return true;
            // The new place is worked out without a turn, so only unturned boxes qualify.
            case PlacedShape { OriginalShape: BoxShape inner } placed when !Placement.IsIdentity(at, Quaternion.Identity)
                                                                         && Placement.IsIdentity(Vector3.Zero, placed.Turn):
                inner.Size = size;
                // The shape's half size goes along with its new place.
                placed.Move(at, PhysicsWorld.ToV(size) * 0.5f);
                return true;
        }
        return false;
    }
}
