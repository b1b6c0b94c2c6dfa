using System.Numerics;
using Farshot.Desktop.Rendering;
using Farshot.Engine;

namespace Farshot.Desktop.Tests;

/// <summary>The far stand-ins of props and the pull that keeps flush surfaces apart, without a window.</summary>
public class FarDetailTests
{
    static MeshSimplifier.Result Simplify(Mesh m, int cells)
    {
        var r = new MeshSimplifier.Result();
        MeshSimplifier.Cluster(m.Positions, m.Colors, m.Indices, cells, r);
        return r;
    }

    [Theory]
    [InlineData("box", 3, 8)]
    [InlineData("sphere", 3, 26)]
    [InlineData("capsule", 4, 64)]
    // the coarsest level, for props a few dozen pixels across
    [InlineData("box", 2, 8)]
    [InlineData("sphere", 2, 8)]
    [InlineData("capsule", 2, 8)]
    public void A_far_stand_in_keeps_few_vertices_and_faces_outwards_in_its_own_winding(string shape, int cells, int maxVertices)
    {
        var b = new MeshBuilder();
        var centre = new Vector3(3, 1, -2);
        switch (shape)
        {
            case "box": b.Box(centre, new Vector3(1.2f, 0.8f, 1f), Color.White); break;
            case "sphere": b.Sphere(centre, 0.9f, 16, 10, Color.White); break;
            default: b.Capsule(Matrix4x4.CreateTranslation(centre), 0.4f, 1f, 12, 6, Color.White); break;
        }
        var mesh = b.ToMesh(shape);
        var r = Simplify(mesh, cells);
        Assert.InRange(r.Pos.Count, 4, maxVertices);
        Assert.True(r.Idx.Count >= 12, $"{r.Idx.Count / 3} triangles left");
        Assert.True(r.Pos.Count < mesh.VertexCount);
        // every normal and every triangle's front (clockwise, as the engine's meshes) point away from the middle
        for (int i = 0; i < r.Pos.Count; i++) Assert.True(Vector3.Dot(r.Nrm[i], r.Pos[i] - centre) > 0f, $"normal {i} points inwards");
        int outwards = 0;
        for (int t = 0; t < r.Idx.Count; t += 3)
        {
            var (p, q, s) = (r.Pos[r.Idx[t]], r.Pos[r.Idx[t + 1]], r.Pos[r.Idx[t + 2]]);
            if (Vector3.Dot(Vector3.Cross(q - p, s - p), (p + q + s) / 3f - centre) > 0f) outwards++;
        }
        Assert.Equal(r.Idx.Count / 3, outwards);
    }

    [Fact]
    public void A_stand_in_takes_the_mean_colour_of_what_it_merges()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), new Color(1, 0, 0));
        b.Box(new Vector3(0, 3.5f, 0), new Vector3(1, 1, 1), new Color(0, 0, 1));
        var r = Simplify(b.ToMesh("two"), 3);
        // the two boxes are far apart: the bottom cells keep red, the top ones blue
        for (int i = 0; i < r.Pos.Count; i++)
        {
            if (r.Pos[i].Y < 1.5f) Assert.Equal(new Color(1, 0, 0), r.Col[i]);
            else if (r.Pos[i].Y > 2.5f) Assert.Equal(new Color(0, 0, 1), r.Col[i]);
        }
    }

    [Fact]
    public void Flush_surfaces_part_smaller_things_outwards_more_and_points_at_one_place_move_alike()
    {
        float platform = StaticBatches.Push(6.4f), column = StaticBatches.Push(14.6f), terrain = StaticBatches.Push(300f);
        Assert.True(platform - column > 0.001f, $"platform {platform} column {column}");
        Assert.True(terrain > 0f && terrain <= column);
        Assert.True(StaticBatches.Push(0.5f) <= 0.006f);

        var centre = new Vector3(0, 13.85f, 0);
        // the top face's corners all rise by the push; a corner shared by two faces moves the same for both
        var a = StaticBatches.Pushed(new Vector3(2, 14, 3.5f), centre, platform);
        var b = StaticBatches.Pushed(new Vector3(-2, 14, 3.5f), centre, platform);
        Assert.Equal(14f + platform, a.Y, 5);
        Assert.Equal(14f + platform, b.Y, 5);
        Assert.Equal(2f + platform, a.X, 5);
        Assert.Equal(-2f - platform, b.X, 5);
    }

    [Fact]
    public void A_characters_stand_in_keeps_each_vertex_with_its_own_part()
    {
        using var w = new World();
        var root = w.CreateObject("Figure");
        var parts = new[] { ("Body", Vector3.Zero, 0.6f), ("Head", new Vector3(0, 0.7f, 0), 0.3f), ("Arm", new Vector3(0.5f, 0.3f, 0), 0.15f) };
        var material = new Material();
        foreach (var (name, at, size) in parts)
        {
            var go = w.CreateObject(name, root);
            go.Transform.LocalPosition = at;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = new MeshBuilder().Sphere(Vector3.Zero, size, 12, 8, Color.White).ToMesh(name);
            r.Material = material;
        }
        root.AddComponent<RigidSkin>();
        w.Step(1f / 60f);
        var skin = Assert.Single(w.Frame.Skins.ToArray()).Mesh;
        var (mesh, partOf) = MeshSimplifier.Skin(skin);
        Assert.True(mesh.VertexCount < skin.Mesh.VertexCount / 4, $"{mesh.VertexCount} of {skin.Mesh.VertexCount} vertices");
        Assert.Equal(mesh.VertexCount, partOf.Length);
        Assert.Equal([0, 1, 2], partOf.Distinct().Order().Select(b => (int)b));
        // each vertex stays in its own part's space: inside that part's sphere
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.True(mesh.Positions[i].Length() <= parts[partOf[i]].Item3 + 1e-4f, $"vertex {i} of part {partOf[i]} at {mesh.Positions[i]}");
    }

    [Fact]
    public void Static_scenery_merged_before_the_window_keeps_every_triangle_and_its_version()
    {
        using var w = new World();
        Material ground = new() { Name = "ground" }, stone = new() { Name = "stone" };
        void Static(string name, Vector3 at, Vector3 size, Material m)
        {
            var go = w.CreateObject(name);
            go.Transform.Position = at;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.BoxMesh(size, Color.White); r.Material = m; r.Static = true;
        }
        Static("Ground", Vector3.Zero, new Vector3(60, 1, 60), ground);
        Static("Rock", new Vector3(3, 1, 3), Vector3.One, stone);
        Static("Rock 2", new Vector3(4, 1, 3), Vector3.One, stone);
        w.FillFrameSnapshot();
        var plan = StaticBatches.Prepare(w.Frame);

        Assert.Equal(w.Frame.StaticVersion, plan.Version);
        int triangles = 0;
        foreach (var list in plan.Groups.Values) foreach (var piece in list) triangles += piece.Idx.Count / 3;
        Assert.Equal(3 * 12, triangles);
        // the ground is wider than a chunk, so it is cut along chunk lines; both rocks share one chunk and material
        Assert.True(plan.Groups.Keys.Count(k => k.Item1 == ground) > 1);
        var rocks = Assert.Single(plan.Groups, g => g.Key.Item1 == stone).Value;
        Assert.Equal(2, rocks.Count);
        // the batches are filled there too, every triangle in one, and left for the drawing thread to upload
        Assert.Equal(3 * 12, plan.Ready.Sum(b => b.Mesh.TriangleCount));
        Assert.All(plan.Ready, b => Assert.Equal(0u, b.Mesh.VaoId));
        Assert.Equal(2, Assert.Single(plan.Ready, b => b.Material == stone).Mesh.TriangleCount / 12);
        // the first frame fills again with nothing changed: the plan is still the one for its static set
        w.Step(1f / 60f);
        Assert.Equal(plan.Version, w.Frame.StaticVersion);
        Static("Rock 3", new Vector3(9, 1, 9), Vector3.One, stone);
        w.Step(1f / 60f);
        Assert.NotEqual(plan.Version, w.Frame.StaticVersion);
    }

    [Theory]
    // a house seen across a village must stay a house, not a smear of roof and wall colours
    [InlineData("house", false)]
    [InlineData("watchtower", false)]
    [InlineData("rock.small", true)]
    [InlineData("tree.pine", true)]
    public void Only_small_props_of_the_game_get_a_simplified_stand_in(string key, bool simplified)
    {
        using var w = new World();
        var go = w.CreateObject(key);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Farshot.Game.Art.ArtLibrary.Shared.Mesh(key);
        r.Material = new Material { Name = "solid" };
        r.Static = true;
        w.FillFrameSnapshot();
        var plan = StaticBatches.Prepare(w.Frame);
        var pieces = plan.Groups.Values.SelectMany(l => l).ToList();
        Assert.NotEmpty(pieces);
        Assert.Equal(simplified, pieces.Any(p => p.Coarse != null));
    }
}
