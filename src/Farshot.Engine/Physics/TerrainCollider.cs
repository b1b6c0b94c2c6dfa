using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Farshot.Engine;

/// <summary>
/// A heightfield: a grid of heights spanning <see cref="Size"/> on x and z from the object's origin.
/// Heights[x, z] is the height at column x, row z. Walkable for navigation unless told otherwise.
/// </summary>
public sealed class TerrainCollider : Collider
{
    float[,] _heights = new float[2, 2];
    Vector2 _size = new(10f, 10f);

    internal TerrainRay? _ray;
    /// <summary>Stands for the whole field in the all-hits buffer.</summary>
    internal TerrainHitEntity _proxyForHits;

    public TerrainCollider()
    {
        NavigationRole = NavigationRole.Walkable;
        _proxyForHits = new TerrainHitEntity(this);
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _ray = null;
        _proxyForHits = new TerrainHitEntity(this);
    }

    public float[,] Heights { get => _heights; set { _heights = value ?? throw new ArgumentNullException(nameof(value)); Rebuild(); } }
    public Vector2 Size { get => _size; set { _size = value; Rebuild(); } }

    /// <summary>The surface height at a world point's x and z, bilinear between samples, or null outside the field.</summary>
    public float? SampleHeight(Vector3 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint);
        int nx = _heights.GetLength(0), nz = _heights.GetLength(1);
        float fx = local.X / _size.X * (nx - 1), fz = local.Z / _size.Y * (nz - 1);
        if (fx < 0 || fz < 0 || fx > nx - 1 || fz > nz - 1) return null;
        int x0 = Math.Min((int)fx, nx - 2), z0 = Math.Min((int)fz, nz - 2);
        float tx = fx - x0, tz = fz - z0;
        float h = (_heights[x0, z0] * (1 - tx) + _heights[x0 + 1, z0] * tx) * (1 - tz)
                + (_heights[x0, z0 + 1] * (1 - tx) + _heights[x0 + 1, z0 + 1] * tx) * tz;
        return Transform.TransformPoint(new Vector3(local.X, h, local.Z)).Y;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        int nx = _heights.GetLength(0), nz = _heights.GetLength(1);
        if (nx < 2 || nz < 2) return;
        var pos = new Vector3[nx * nz];
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
            {
                var p = new Vector3(_size.X * x / (nx - 1), _heights[x, z], _size.Y * z / (nz - 1));
                pos[x * nz + z] = offset + Vector3.Transform(p * scale, rotation);
            }
        var idx = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int x = 0; x < nx - 1; x++)
            for (int z = 0; z < nz - 1; z++)
            {
                int a = x * nz + z, b = a + 1, c = a + nz, d = c + 1;
                // clockwise seen from above: a -> b (+z) -> c (+x)
                idx[k++] = a; idx[k++] = b; idx[k++] = c;
                idx[k++] = b; idx[k++] = d; idx[k++] = c;
            }
        MeshShapes.Build(this, pos, idx, into);
    }
}
