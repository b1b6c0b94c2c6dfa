using System.Numerics;
using Jitter2.Collision.Shapes;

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
        var box = new BoxShape(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f));
        into.Add(new PlacedShape(this, box, offset + Vector3.Transform(_center * scale, rotation), rotation));
    }
}
