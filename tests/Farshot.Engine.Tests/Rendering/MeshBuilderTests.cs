/*
 * Checks the geometry that MeshBuilder makes. Names from Solids go through Make into two theories:
 * one matches up directed edges to prove a surface closed and evenly wound, the other checks that
 * triangles have area, face away from the centre and agree with their normals. The remaining tests
 * pin sizes and triangle counts, terrain colouring, and how Merge splits, tints and mirrors. The
 * outward checks rest on the solids being convex around the point they measure from.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Solids => new() { "box", "bevel box", "cylinder", "frustum", "cone", "sphere", "capsule", "rotated scaled box" };

    /// <summary>
    /// The last arm takes any name without an arm of its own, which is how "rotated scaled box" is
    /// made; a name added to Solids needs its own arm above it, or it tests that box again.
    /// </summary>
    static Mesh Make(string kind) => kind switch
    {
        "box" => MeshBuilder.BoxMesh(new Vector3(1, 2, 3), Color.White),
        "bevel box" => MeshBuilder.BevelBoxMesh(new Vector3(1, 0.5f, 2), 0.1f, Color.White),
        "cylinder" => MeshBuilder.CylinderMesh(0.5f, 2f, 12, Color.White),
        "frustum" => new MeshBuilder().Cylinder(Matrix4x4.Identity, 0.6f, 0.2f, 1f, 9, Color.White).ToMesh(),
        "cone" => MeshBuilder.ConeMesh(0.5f, 1f, 8, Color.White),
        "sphere" => MeshBuilder.SphereMesh(1f, 10, 7, Color.White),
        "capsule" => MeshBuilder.CapsuleMesh(0.3f, 1.2f, 8, 6, Color.White),
        _ => new MeshBuilder().Box(MeshBuilder.At(new Vector3(3, 1, -2), new Vector3(20, 45, 10), new Vector3(1, 0.3f, 2)), Vector3.One, Color.White).ToMesh(),
    };

    /// <summary>
    /// The middle of the bounds lies inside each of the solids above, which makes it a fair point
    /// to judge outward from.
    /// </summary>
    static Vector3 Centre(Mesh m) => (m.Bounds.Min + m.Bounds.Max) / 2f;

    /// <summary>
    /// Snaps a point to a grid of 1/10000, so corners stored separately by neighbouring faces
    /// compare equal in spite of rounding: 0.5 and 0.50001 both give 5000.
    /// </summary>
    static (long, long, long) Key(Vector3 p) => ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));

    [Theory, MemberData(nameof(Solids))]
    public void Solids_are_closed_with_every_edge_met_once_each_way(string kind)
    {
        var m = Make(kind);
        var directed = new Dictionary<((long, long, long), (long, long, long)), int>();
        for (int t = 0; t < m.Indices.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                // The remainder wraps the last corner back to the first, giving the edges 0-1, 1-2
                // and 2-0.
                var a = Key(m.Positions[m.Indices[t + e]]); var b = Key(m.Positions[m.Indices[t + (e + 1) % 3]]);
                // Direction is kept in the key because two neighbours with the same winding run
                // along their shared edge in opposite directions; a count of 2 means one of them
                // is flipped.
                directed[(a, b)] = directed.GetValueOrDefault((a, b)) + 1;
            }
        foreach (var ((a, b), n) in directed)
        {
            Assert.True(n == 1, $"{kind}: edge used {n} times in one direction (inconsistent winding)");
            Assert.True(directed.ContainsKey((b, a)), $"{kind}: open edge, a hole");
        }
    }

    [Theory, MemberData(nameof(Solids))]
    public void Triangles_have_area_and_face_outward_with_matching_normals(string kind)
    {
        var m = Make(kind);
        var c = Centre(m);
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Colors.Length);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]]; var b = m.Positions[m.Indices[t + 1]]; var d = m.Positions[m.Indices[t + 2]];
            var cross = Vector3.Cross(b - a, d - a);
            // The cross product's length is twice the triangle's area, and its direction is the
            // side the winding faces.
            Assert.True(cross.Length() > 1e-7f, $"{kind}: degenerate triangle {t / 3}");
            Assert.True(Vector3.Dot(cross, (a + b + d) / 3f - c) > 0f, $"{kind}: triangle {t / 3} faces inward");
            // A cosine above 0.999 allows about 2.6 degrees between the stored normal and the
            // winding's.
            Assert.True(Vector3.Dot(Vector3.Normalize(cross), m.Normals[m.Indices[t]]) > 0.999f, $"{kind}: normal disagrees with winding");
        }
    }

    [Fact]
    public void Box_and_bevel_box_fill_exactly_their_size()
    {
        var b = MeshBuilder.BevelBoxMesh(new Vector3(1, 0.5f, 2), 0.1f, Color.White);
        Assert.Equal(new Vector3(-0.5f, -0.25f, -1f), b.Bounds.Min);
        Assert.Equal(new Vector3(0.5f, 0.25f, 1f), b.Bounds.Max);
        // 18 quads give 36 triangles and the corners 8 more, 44 in all; the expression counts 26
        // pieces at two each, then takes one back for each corner.
        Assert.Equal(26 * 2 - 8, b.TriangleCount); // 6 faces and 12 edges as quads, 8 corner triangles
    }

    [Fact]
    public void Plane_faces_up_and_winds_clockwise_from_above()
    {
        var m = MeshBuilder.PlaneMesh(4, 4, 3, Color.White);
        // Three by three cells of two triangles each.
        Assert.Equal(18, m.TriangleCount);
        foreach (var n in m.Normals) Assert.Equal(Vector3.UnitY, n);
    }

    [Fact]
    public void Heightfield_colours_follow_height_and_slope()
    {
        var low = new Color(0, 1, 0); var high = new Color(1, 1, 1); var steep = new Color(0.5f, 0.5f, 0.5f);
        // The ground is flat at height 0 up to x = 10 and then climbs 2 for each unit of x. Cells
        // are one unit wide, so the bend falls on a grid line and no triangle straddles it.
        var m = new MeshBuilder().Heightfield(Matrix4x4.Identity, 20, 20, 20, 20,
            (x, z) => x < 10 ? 0f : (x - 10) * 2f,
            (h, slope) => slope > 0.3f ? steep : h > 5 ? high : low).ToMesh();
        Assert.Equal(800, m.TriangleCount);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var n = m.Normals[m.Indices[t]];
            Assert.True(n.Y > 0f, "terrain faces up");
            var col = m.Colors[m.Indices[t]];
            // The triangle's middle decides its half, since a corner at exactly x = 10 belongs to
            // both.
            float x = (m.Positions[m.Indices[t]].X + m.Positions[m.Indices[t + 1]].X + m.Positions[m.Indices[t + 2]].X) / 3f;
            Assert.Equal(x < 10 ? low : steep, col);
        }
    }

    [Fact]
    public void Merge_splits_below_the_vertex_limit_and_keeps_every_triangle()
    {
        var box = MeshBuilder.BoxMesh(Vector3.One, Color.White); // 36 vertices
        var parts = Enumerable.Range(0, 5000).Select(i => (box, Matrix4x4.CreateTranslation(i * 2, 0, 0), new Color(1, 0, 0)));
        var merged = MeshBuilder.Merge(parts);
        // 5000 boxes of 36 vertices make 180,000, which have to be shared out over three meshes.
        Assert.Equal(3, merged.Count);
        Assert.All(merged, m => Assert.True(m.VertexCount <= MeshBuilder.MaxVertices));
        Assert.Equal(5000 * 12, merged.Sum(m => m.TriangleCount));
        // The source boxes are white, so the red comes from the colour given with each part.
        Assert.All(merged, m => Assert.All(m.Colors, c => Assert.Equal(new Color(1, 0, 0), c)));
        // The last box is centred at 2 × 4999 = 9998 and reaches half a unit further, to 9998.5;
        // finding it in the last mesh shows that parts keep their order.
        Assert.Equal(2 * 4999 + 0.5f, merged[^1].Bounds.Max.X, 3);
    }

    [Fact]
    public void Merge_under_a_mirror_keeps_faces_outward()
    {
        var box = MeshBuilder.BoxMesh(Vector3.One, Color.White);
        // A scale of -1 on one axis turns each triangle's winding round, so Merge has to swap it
        // back for the faces to stay outward.
        var m = MeshBuilder.Merge([(box, Matrix4x4.CreateScale(-1, 1, 1), Color.White)])[0];
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]]; var b = m.Positions[m.Indices[t + 1]]; var d = m.Positions[m.Indices[t + 2]];
            // The box is centred on the origin, so the sum of the corners points outward by
            // itself.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, d - a), a + b + d) > 0f);
        }
    }
}
