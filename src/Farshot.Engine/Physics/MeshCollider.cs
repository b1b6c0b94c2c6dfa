using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Farshot.Engine;

/// <summary>A static triangle mesh (floors, ramps, walls, props). Faces wind clockwise seen from outside; rays hit front faces only.</summary>
public sealed class MeshCollider : Collider
{
    Mesh? _mesh;

    public Mesh? Mesh { get => _mesh; set { _mesh = value; Rebuild(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (_mesh == null || _mesh.Indices.Length < 3) return;
        var pos = new Vector3[_mesh.Positions.Length];
        for (int i = 0; i < pos.Length; i++) pos[i] = offset + Vector3.Transform(_mesh.Positions[i] * scale, rotation);
        MeshShapes.Build(this, pos, _mesh.Indices, into);
    }
}
