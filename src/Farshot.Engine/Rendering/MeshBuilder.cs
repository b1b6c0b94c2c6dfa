using System.Numerics;

namespace Farshot.Engine;

/// <summary>
/// Collects flat-shaded, vertex-coloured triangles into a mesh. Every primitive takes a transform and a colour,
/// so a model is a few calls on one builder. Triangles are wound so that cross(b − a, c − a) points out of the
/// surface: clockwise seen from outside in the left-handed world.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>The most vertices one mesh may hold (16-bit indices on the drawing side).</summary>
    public const int MaxVertices = 65535;

    readonly List<Vector3> _pos = new();
    readonly List<Vector3> _nrm = new();
    readonly List<Color> _col = new();
    readonly List<int> _idx = new();
    readonly List<Vector3> _scratch = new();

    public int VertexCount => _pos.Count;
    public int TriangleCount => _idx.Count / 3;

    public void Clear() { _pos.Clear(); _nrm.Clear(); _col.Clear(); _idx.Clear(); }

    public Mesh ToMesh(string name = "mesh")
    {
        if (_pos.Count > MaxVertices) throw new InvalidOperationException($"mesh {name} has {_pos.Count} vertices, more than {MaxVertices}");
        var m = new Mesh { Name = name, Positions = _pos.ToArray(), Normals = _nrm.ToArray(), Colors = _col.ToArray(), Indices = _idx.ToArray() };
        m.MarkChanged();
        return m;
    }

    // ---- triangles ----

    /// <summary>One flat triangle as given (a, b, c clockwise seen from its front).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        float l = n.Length();
        if (l < 1e-12f) return; // degenerate: nothing to draw
        n /= l;
        int i = _pos.Count;
        _pos.Add(a); _pos.Add(b); _pos.Add(c);
        _nrm.Add(n); _nrm.Add(n); _nrm.Add(n);
        _col.Add(color); _col.Add(color); _col.Add(color);
        _idx.Add(i); _idx.Add(i + 1); _idx.Add(i + 2);
    }

    /// <summary>One triangle facing away from <paramref name="inside"/> (for convex shapes).</summary>
    public void TriangleOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) Triangle(a, c, b, color);
        else Triangle(a, b, c, color);
    }

    /// <summary>A flat convex polygon, its points in any order, facing along <paramref name="outward"/>.</summary>
    public void Polygon(IReadOnlyList<Vector3> points, Vector3 outward, Color color)
    {
        int n = points.Count;
        if (n < 3) return;
        var centre = Vector3.Zero;
        for (int i = 0; i < n; i++) centre += points[i];
        centre /= n;
        var axis = Vector3.Normalize(outward);
        var u = points[0] - centre;
        u -= axis * Vector3.Dot(u, axis);
        if (u.LengthSquared() < 1e-14f) return;
        u = Vector3.Normalize(u);
        var v = Vector3.Cross(axis, u);
        // sort by angle around the centre, then fan
        Span<int> order = n <= 64 ? stackalloc int[n] : new int[n];
        Span<float> angle = n <= 64 ? stackalloc float[n] : new float[n];
        for (int i = 0; i < n; i++)
        {
            var d = points[i] - centre;
            angle[i] = MathF.Atan2(Vector3.Dot(d, v), Vector3.Dot(d, u));
            order[i] = i;
        }
        for (int i = 1; i < n; i++)
        {
            int k = order[i]; float a = angle[k]; int j = i - 1;
            while (j >= 0 && angle[order[j]] > a) { order[j + 1] = order[j]; j--; }
            order[j + 1] = k;
        }
        for (int i = 1; i + 1 < n; i++)
        {
            var a = points[order[0]]; var b = points[order[i]]; var c = points[order[i + 1]];
            var nn = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(nn, axis) < 0f) Triangle(a, c, b, color); else Triangle(a, b, c, color);
        }
    }

    /// <summary>A quad a-b-c-d in order around its edge, facing away from <paramref name="inside"/>.</summary>
    public void QuadOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Color color)
    {
        TriangleOutward(a, b, c, inside, color);
        TriangleOutward(a, c, d, inside, color);
    }

    // ---- primitives (all in the space given by the transform) ----

    /// <summary>A box of the given size centred on the transform's origin.</summary>
    public MeshBuilder Box(Matrix4x4 xf, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = Vector3.Transform(new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), xf);
        var mid = Vector3.Transform(Vector3.Zero, xf);
        QuadOutward(c[1], c[3], c[7], c[5], mid, color); // +x
        QuadOutward(c[0], c[4], c[6], c[2], mid, color); // -x
        QuadOutward(c[2], c[6], c[7], c[3], mid, color); // +y
        QuadOutward(c[0], c[1], c[5], c[4], mid, color); // -y
        QuadOutward(c[4], c[5], c[7], c[6], mid, color); // +z
        QuadOutward(c[0], c[2], c[3], c[1], mid, color); // -z
        return this;
    }

    public MeshBuilder Box(Vector3 centre, Vector3 size, Color color) => Box(Matrix4x4.CreateTranslation(centre), size, color);

    /// <summary>A box with its edges and corners cut at <paramref name="bevel"/>, which reads softer in the light.</summary>
    public MeshBuilder BevelBox(Matrix4x4 xf, Vector3 size, float bevel, Color color)
    {
        var h = size * 0.5f;
        float b = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        if (b <= 1e-4f) return Box(xf, size, color);
        var mid = Vector3.Transform(Vector3.Zero, xf);
        // three points per corner, one on each face the corner touches
        Vector3 P(int axis, int sx, int sy, int sz)
        {
            var p = new Vector3(sx * (h.X - b), sy * (h.Y - b), sz * (h.Z - b));
            if (axis == 0) p.X = sx * h.X; else if (axis == 1) p.Y = sy * h.Y; else p.Z = sz * h.Z;
            return Vector3.Transform(p, xf);
        }
        var pts = _scratch;
        var rot = xf with { M41 = 0, M42 = 0, M43 = 0 };
        for (int axis = 0; axis < 3; axis++)
            for (int s = -1; s <= 1; s += 2)
            {
                pts.Clear();
                for (int a = -1; a <= 1; a += 2)
                    for (int c = -1; c <= 1; c += 2)
                        pts.Add(axis == 0 ? P(0, s, a, c) : axis == 1 ? P(1, a, s, c) : P(2, a, c, s));
                var dir = axis == 0 ? new Vector3(s, 0, 0) : axis == 1 ? new Vector3(0, s, 0) : new Vector3(0, 0, s);
                Polygon(pts, Vector3.TransformNormal(dir, rot), color);
            }
        // edges: between two faces, along the third axis
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
            {
                QuadOutward(P(0, sx, sy, -1), P(0, sx, sy, 1), P(1, sx, sy, 1), P(1, sx, sy, -1), mid, color); // along z
                QuadOutward(P(0, sx, -1, sy), P(0, sx, 1, sy), P(2, sx, 1, sy), P(2, sx, -1, sy), mid, color); // along y
                QuadOutward(P(1, -1, sx, sy), P(1, 1, sx, sy), P(2, 1, sx, sy), P(2, -1, sx, sy), mid, color); // along x
            }
        for (int i = 0; i < 8; i++)
        {
            int sx = (i & 1) != 0 ? 1 : -1, sy = (i & 2) != 0 ? 1 : -1, sz = (i & 4) != 0 ? 1 : -1;
            TriangleOutward(P(0, sx, sy, sz), P(1, sx, sy, sz), P(2, sx, sy, sz), mid, color);
        }
        return this;
    }

    public MeshBuilder BevelBox(Vector3 centre, Vector3 size, float bevel, Color color) =>
        BevelBox(Matrix4x4.CreateTranslation(centre), size, bevel, color);

    /// <summary>A cylinder along the transform's y axis, base at y = 0, radii at bottom and top (a frustum when they differ).</summary>
    public MeshBuilder Cylinder(Matrix4x4 xf, float radiusBottom, float radiusTop, float height, int segments, Color color)
    {
        segments = Math.Max(3, segments);
        var inside = Vector3.Transform(new Vector3(0, height * 0.5f, 0), xf);
        var bottom = new List<Vector3>(segments); var top = new List<Vector3>(segments);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            bottom.Add(Vector3.Transform(d * radiusBottom, xf));
            top.Add(Vector3.Transform(d * radiusTop + new Vector3(0, height, 0), xf));
        }
        var rot = xf with { M41 = 0, M42 = 0, M43 = 0 };
        var up = Vector3.TransformNormal(Vector3.UnitY, rot);
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            if (radiusTop > 1e-5f && radiusBottom > 1e-5f) QuadOutward(bottom[i], bottom[j], top[j], top[i], inside, color);
            else if (radiusTop > 1e-5f) TriangleOutward(bottom[i], top[j], top[i], inside, color);
            else TriangleOutward(bottom[i], bottom[j], top[i], inside, color);
        }
        if (radiusBottom > 1e-5f) Polygon(bottom, -up, color);
        if (radiusTop > 1e-5f) Polygon(top, up, color);
        return this;
    }

    public MeshBuilder Cylinder(Vector3 basePoint, float radius, float height, int segments, Color color) =>
        Cylinder(Matrix4x4.CreateTranslation(basePoint), radius, radius, height, segments, color);

    /// <summary>A cone along y, base at y = 0, tip at <paramref name="height"/>.</summary>
    public MeshBuilder Cone(Matrix4x4 xf, float radius, float height, int segments, Color color)
    {
        segments = Math.Max(3, segments);
        var inside = Vector3.Transform(new Vector3(0, height * 0.25f, 0), xf);
        var tip = Vector3.Transform(new Vector3(0, height, 0), xf);
        var ring = new List<Vector3>(segments);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            ring.Add(Vector3.Transform(new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius), xf));
        }
        for (int i = 0; i < segments; i++) TriangleOutward(ring[i], ring[(i + 1) % segments], tip, inside, color);
        var rot = xf with { M41 = 0, M42 = 0, M43 = 0 };
        Polygon(ring, -Vector3.TransformNormal(Vector3.UnitY, rot), color);
        return this;
    }

    public MeshBuilder Cone(Vector3 basePoint, float radius, float height, int segments, Color color) =>
        Cone(Matrix4x4.CreateTranslation(basePoint), radius, height, segments, color);

    /// <summary>A faceted sphere centred on the transform's origin.</summary>
    public MeshBuilder Sphere(Matrix4x4 xf, float radius, int segments, int rings, Color color) =>
        Capsule(xf, radius, 0f, segments, rings, color);

    public MeshBuilder Sphere(Vector3 centre, float radius, int segments, int rings, Color color) =>
        Sphere(Matrix4x4.CreateTranslation(centre), radius, segments, rings, color);

    /// <summary>
    /// A capsule along y centred on the origin: two half-spheres joined by a straight part of length
    /// <paramref name="straight"/> (0 gives a sphere). <paramref name="rings"/> counts latitude bands over the whole sphere.
    /// </summary>
    public MeshBuilder Capsule(Matrix4x4 xf, float radius, float straight, int segments, int rings, Color color)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        if (rings % 2 == 1 && straight > 0f) rings++;
        var inside = Vector3.Transform(Vector3.Zero, xf);
        // latitude rows from the bottom pole to the top pole
        var rows = new List<Vector3[]>();
        float half = straight * 0.5f;
        for (int r = 1; r < rings; r++)
        {
            float phi = -MathF.PI / 2f + r * MathF.PI / rings;
            float y = MathF.Sin(phi) * radius, rr = MathF.Cos(phi) * radius;
            if (straight > 0f && r == rings / 2)
            {
                rows.Add(Row(y - half, rr)); rows.Add(Row(y + half, rr));
                continue;
            }
            rows.Add(Row(phi < 0 ? y - half : phi > 0 ? y + half : y, rr));
        }
        Vector3[] Row(float y, float rr)
        {
            var row = new Vector3[segments];
            for (int i = 0; i < segments; i++)
            {
                float a = i * MathF.Tau / segments;
                row[i] = Vector3.Transform(new Vector3(MathF.Sin(a) * rr, y, MathF.Cos(a) * rr), xf);
            }
            return row;
        }
        var south = Vector3.Transform(new Vector3(0, -radius - half, 0), xf);
        var north = Vector3.Transform(new Vector3(0, radius + half, 0), xf);
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            TriangleOutward(south, rows[0][j], rows[0][i], inside, color);
            TriangleOutward(rows[^1][i], rows[^1][j], north, inside, color);
            for (int r = 0; r + 1 < rows.Count; r++)
                QuadOutward(rows[r][i], rows[r][j], rows[r + 1][j], rows[r + 1][i], inside, color);
        }
        return this;
    }

    /// <summary>A single-sided rectangle in the transform's xz plane facing +y, split into cells.</summary>
    public MeshBuilder Plane(Matrix4x4 xf, float sizeX, float sizeZ, int cellsX, int cellsZ, Color color)
    {
        cellsX = Math.Max(1, cellsX); cellsZ = Math.Max(1, cellsZ);
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                float x0 = -sizeX / 2 + sizeX * x / cellsX, x1 = -sizeX / 2 + sizeX * (x + 1) / cellsX;
                float z0 = -sizeZ / 2 + sizeZ * z / cellsZ, z1 = -sizeZ / 2 + sizeZ * (z + 1) / cellsZ;
                var a = Vector3.Transform(new Vector3(x0, 0, z0), xf);
                var b = Vector3.Transform(new Vector3(x0, 0, z1), xf);
                var c = Vector3.Transform(new Vector3(x1, 0, z1), xf);
                var d = Vector3.Transform(new Vector3(x1, 0, z0), xf);
                // seen from above (+y), a → b → c runs clockwise
                Triangle(a, b, c, color);
                Triangle(a, c, d, color);
            }
        return this;
    }

    /// <summary>
    /// A height field of cells × cells squares over <paramref name="size"/>, its corner at the transform's origin,
    /// heights from <paramref name="height"/>(x, z) in local units and colours from <paramref name="shade"/>(height, slope 0–1).
    /// </summary>
    public MeshBuilder Heightfield(Matrix4x4 xf, float sizeX, float sizeZ, int cellsX, int cellsZ,
        Func<float, float, float> height, Func<float, float, Color> shade)
    {
        cellsX = Math.Max(1, cellsX); cellsZ = Math.Max(1, cellsZ);
        var h = new float[cellsX + 1, cellsZ + 1];
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
                h[x, z] = height(sizeX * x / cellsX, sizeZ * z / cellsZ);
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                float x0 = sizeX * x / cellsX, x1 = sizeX * (x + 1) / cellsX, z0 = sizeZ * z / cellsZ, z1 = sizeZ * (z + 1) / cellsZ;
                var a = new Vector3(x0, h[x, z], z0); var b = new Vector3(x0, h[x, z + 1], z1);
                var c = new Vector3(x1, h[x + 1, z + 1], z1); var d = new Vector3(x1, h[x + 1, z], z0);
                // alternate the diagonal so the facets do not all lean one way
                if (((x + z) & 1) == 0) { Cell(a, b, c); Cell(a, c, d); }
                else { Cell(a, b, d); Cell(b, c, d); }
            }
        void Cell(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            float slope = 1f - MathF.Abs(n.Y);
            var col = shade((a.Y + b.Y + c.Y) / 3f, slope);
            Triangle(Vector3.Transform(a, xf), Vector3.Transform(b, xf), Vector3.Transform(c, xf), col);
        }
        return this;
    }

    /// <summary>Appends another mesh, moved by <paramref name="xf"/>; a mesh without colours takes <paramref name="tint"/>.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 xf, Color tint)
    {
        int start = _pos.Count;
        bool hasColours = mesh.Colors.Length == mesh.Positions.Length;
        Matrix4x4.Invert(xf with { M41 = 0, M42 = 0, M43 = 0 }, out var inv);
        var nxf = Matrix4x4.Transpose(inv);
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            _pos.Add(Vector3.Transform(mesh.Positions[i], xf));
            var n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], nxf) : Vector3.UnitY;
            _nrm.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _col.Add(hasColours ? mesh.Colors[i] * tint : tint);
        }
        // a mirroring transform turns the winding over
        bool flip = xf.GetDeterminant() < 0f;
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            _idx.Add(start + mesh.Indices[i]);
            _idx.Add(start + mesh.Indices[flip ? i + 2 : i + 1]);
            _idx.Add(start + mesh.Indices[flip ? i + 1 : i + 2]);
        }
        return this;
    }

    /// <summary>
    /// Merges static meshes, each with its transform and tint, into as few meshes as fit under
    /// <see cref="MaxVertices"/> vertices each. A single part larger than the limit is an error.
    /// </summary>
    public static List<Mesh> Merge(IEnumerable<(Mesh Mesh, Matrix4x4 Transform, Color Tint)> parts, string name = "merged", int maxVertices = MaxVertices)
    {
        var result = new List<Mesh>();
        var b = new MeshBuilder();
        foreach (var (mesh, xf, tint) in parts)
        {
            if (mesh.VertexCount > maxVertices) throw new ArgumentException($"mesh {mesh.Name} alone has {mesh.VertexCount} vertices, more than {maxVertices}");
            if (b.VertexCount + mesh.VertexCount > maxVertices)
            {
                result.Add(b.ToMesh($"{name} {result.Count}"));
                b.Clear();
            }
            b.Append(mesh, xf, tint);
        }
        if (b.VertexCount > 0 || result.Count == 0) result.Add(b.ToMesh(result.Count == 0 ? name : $"{name} {result.Count}"));
        return result;
    }

    // ---- one-call meshes ----

    public static Mesh BoxMesh(Vector3 size, Color color) => new MeshBuilder().Box(Matrix4x4.Identity, size, color).ToMesh("box");
    public static Mesh BevelBoxMesh(Vector3 size, float bevel, Color color) => new MeshBuilder().BevelBox(Matrix4x4.Identity, size, bevel, color).ToMesh("bevel box");
    public static Mesh CylinderMesh(float radius, float height, int segments, Color color) => new MeshBuilder().Cylinder(Matrix4x4.Identity, radius, radius, height, segments, color).ToMesh("cylinder");
    public static Mesh ConeMesh(float radius, float height, int segments, Color color) => new MeshBuilder().Cone(Matrix4x4.Identity, radius, height, segments, color).ToMesh("cone");
    public static Mesh SphereMesh(float radius, int segments, int rings, Color color) => new MeshBuilder().Sphere(Matrix4x4.Identity, radius, segments, rings, color).ToMesh("sphere");
    public static Mesh CapsuleMesh(float radius, float straight, int segments, int rings, Color color) => new MeshBuilder().Capsule(Matrix4x4.Identity, radius, straight, segments, rings, color).ToMesh("capsule");
    public static Mesh PlaneMesh(float sizeX, float sizeZ, int cells, Color color) => new MeshBuilder().Plane(Matrix4x4.Identity, sizeX, sizeZ, cells, cells, color).ToMesh("plane");

    /// <summary>A transform from a position, Euler angles in degrees and a scale, for placing primitives.</summary>
    public static Matrix4x4 At(Vector3 position, Vector3? eulerDegrees = null, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) *
        Matrix4x4.CreateFromQuaternion(eulerDegrees is { } e ? Rotation.Euler(e) : Quaternion.Identity) *
        Matrix4x4.CreateTranslation(position);
}
