/*
 * Guards the snapshot's shortcut for unchanged scenes. Each theory builds a small scene, lets it
 * run quietly so that the cached sorting is in use, applies one named change and compares the next
 * snapshot with the expected counts. Build serves the plain static and moving meshes, Figure the
 * merged skin. The remaining test follows the object count and the static version through quiet
 * frames, creates, destroys and a scene load. Do and Then apply the change and return the expected
 * numbers together, so a case stays on one arm of its switch.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Rendering;

/// <summary>
/// The snapshot sorts renderers again only when something other than a pose changed: after frames of nothing, each
/// kind of change must still reach the very next snapshot.
/// </summary>
public class SnapshotChangeTests : WorldTest
{
    static readonly Material Body = new() { Name = "body" };

    sealed class Scene
    {
        public GameObject Holder = null!, Rock = null!, Crate = null!;
        public MeshRenderer RockRenderer = null!, CrateRenderer = null!;
    }

    /// <summary>
    /// The rock is a static unit box at the origin under Holder, and the crate a moving one at x =
    /// 4. Holder draws nothing; it is there so that a change to a parent can be tested on the rock.
    /// </summary>
    Scene Build()
    {
        var s = new Scene();
        s.Holder = World.CreateObject("Holder");
        s.Rock = World.CreateObject("Rock", s.Holder);
        s.RockRenderer = s.Rock.AddComponent<MeshRenderer>();
        s.RockRenderer.Mesh = MeshBuilder.BoxMesh(new Vector3(1), Color.White); s.RockRenderer.Material = Body; s.RockRenderer.Static = true;
        s.Crate = World.CreateObject("Crate");
        s.Crate.Transform.Position = new Vector3(4, 0, 0);
        s.CrateRenderer = s.Crate.AddComponent<MeshRenderer>();
        s.CrateRenderer.Mesh = MeshBuilder.BoxMesh(new Vector3(1), Color.White); s.CrateRenderer.Material = Body;
        return s;
    }

    public static TheoryData<string> Changes => new()
    {
        "rock renderer disabled", "rock deactivated", "rock's parent deactivated", "rock destroyed", "rock no longer static",
        "rock's mesh swapped", "rock's mesh edited in place", "rock's layer changed", "crate's material removed",
        "crate disabled", "crate made static", "another rock added",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_quiet_frames_shows_in_the_next_snapshot(string change)
    {
        var s = Build();
        // Several frames without a change come first; a change made before the first snapshot
        // would be picked up by the first sorting and prove nothing.
        Run.Step(5);
        Assert.Single(World.Frame.StaticMeshes.ToArray());
        Assert.Single(World.Frame.Meshes.ToArray());
        int version = World.Frame.StaticVersion;

        // statics expected, moving expected, the first static's layer and right edge
        (int statics, int moving, int layer, float maxX) want = change switch
        {
            "rock renderer disabled" => Do(() => s.RockRenderer.Enabled = false, 0, 1),
            "rock deactivated" => Do(() => s.Rock.SetActive(false), 0, 1),
            "rock's parent deactivated" => Do(() => s.Holder.SetActive(false), 0, 1),
            "rock destroyed" => Do(() => World.Destroy(s.Rock), 0, 1),
            "rock no longer static" => Do(() => s.RockRenderer.Static = false, 0, 2),
            "rock's mesh swapped" => Do(() => s.RockRenderer.Mesh = MeshBuilder.BoxMesh(new Vector3(3), Color.White), 1, 1, 0, 1.5f),
            "rock's mesh edited in place" => Do(() =>
            {
                // Writes into the mesh's own positions, so the renderer still holds the same mesh
                // object and a comparison of references would see no change.
                var m = s.RockRenderer.Mesh!;
                var p = m.Positions;
                for (int i = 0; i < p.Length; i++) p[i] *= 4f;
                // Plain writes to the array give no signal, so this call is what announces the
                // edit. Scaling by 4 moves the right edge from 0.5 to 2.
                m.MarkChanged();
            }, 1, 1, 0, 2f),
            "rock's layer changed" => Do(() => s.Rock.Layer = 5, 1, 1, 5),
            "crate's material removed" => Do(() => s.CrateRenderer.Material = null, 1, 0),
            "crate disabled" => Do(() => s.CrateRenderer.Enabled = false, 1, 0),
            "crate made static" => Do(() => s.CrateRenderer.Static = true, 2, 0),
            "another rock added" => Do(() =>
            {
                // Shares the first rock's mesh, layer and place, so the checks on the first static
                // hold whichever of the two comes first.
                var r = World.CreateObject("Rock 2").AddComponent<MeshRenderer>();
                r.Mesh = s.RockRenderer.Mesh; r.Material = Body; r.Static = true;
            }, 2, 1),
            _ => throw new ArgumentException(change),
        };
        // a destroy takes effect at the end of its frame
        Run.Step(change == "rock destroyed" ? 2 : 1);

        var statics = World.Frame.StaticMeshes.ToArray();
        Assert.Equal(want.statics, statics.Length);
        Assert.Equal(want.moving, World.Frame.Meshes.Length);
        // the static set moves on only when it changed
        bool staticSetChanged = change is not ("crate's material removed" or "crate disabled");
        // Ten of the twelve changes touch a static, making the crate static among them; the two
        // named above concern a crate that was never in the set. Only whether the version moved is
        // compared, not by how much.
        Assert.Equal(staticSetChanged, version != World.Frame.StaticVersion);
        if (want.statics > 0)
        {
            Assert.Equal(want.layer, statics[0].Layer);
            Assert.Equal(want.maxX, statics[0].Max.X, 3);
        }
    }

    /// <summary>
    /// Runs the change at once, so evaluating the switch is what alters the scene, and only the
    /// chosen arm's change is made. The default layer 0 and right edge 0.5 are those of the
    /// untouched rock, a unit box at the origin.
    /// </summary>
    static (int, int, int, float) Do(Action change, int statics, int moving, int layer = 0, float maxX = 0.5f)
    {
        change();
        return (statics, moving, layer, maxX);
    }

    [Fact]
    public void Quiet_frames_keep_the_static_set_and_the_object_count_follows_creates_destroys_and_scene_moves()
    {
        var s = Build();
        Run.Step(3);
        // Kept as a baseline, so the later counts are stated as differences from it.
        int version = World.Frame.StaticVersion, objects = World.Frame.ObjectCount;
        Assert.Equal(World.ObjectCount, objects);
        Run.Step(5);
        Assert.Equal(version, World.Frame.StaticVersion);

        // a moving crate's pose still reaches every frame
        s.Crate.Transform.Position = new Vector3(9, 0, 0);
        Run.Step();
        // A pose is the one change that needs no new sorting, yet the matrix must still be read
        // afresh each frame.
        Assert.Equal(9f, World.Frame.Meshes[0].World.M41, 4);

        World.CreateObject("Extra");
        Run.Step();
        Assert.Equal(objects + 1, World.Frame.ObjectCount);
        World.Destroy(s.Crate);
        Run.Step(2);
        // One object made and one destroyed since the baseline bring the count back to it.
        Assert.Equal(objects, World.Frame.ObjectCount);
        Assert.Equal(0, World.Frame.Meshes.Length);

        // objects kept across a load still count and draw; the rest of the old scene goes
        World.DontDestroyOnLoad(s.Holder);
        World.Scenes.Register(7, "next", _ => { });
        // The registered scene builds nothing, so what is left afterwards is just what was kept.
        World.Scenes.LoadNow(7);
        Run.Step();
        // Holder and its child Rock: keeping the parent keeps the child, while Extra goes with the
        // old scene.
        Assert.Equal(2, World.Frame.ObjectCount);
        Assert.Single(World.Frame.StaticMeshes.ToArray());
    }

    static readonly Material Glass = new() { Name = "glass", Transparent = true };

    /// <summary>
    /// The visor hangs on the body and not on the head, so it survives when a case destroys the
    /// head. Body, head and arm share a material and form the skin's three parts; the glass visor
    /// is drawn alone.
    /// </summary>
    GameObject Figure()
    {
        var root = World.CreateObject("Figure");
        MeshRenderer Part(string name, GameObject parent, float size, Material m, Vector3 at)
        {
            var go = World.CreateObject(name, parent); go.Transform.LocalPosition = at;
            var r = go.AddComponent<MeshRenderer>(); r.Mesh = MeshBuilder.BoxMesh(new Vector3(size), Color.White); r.Material = m;
            return r;
        }
        var body = Part("Body", root, 0.5f, Body, Vector3.Zero).GameObject;
        Part("Head", body, 0.25f, Body, new Vector3(0, 0.6f, 0));
        Part("Arm", body, 0.1f, Body, new Vector3(0.4f, 0.2f, 0));
        Part("Visor", body, 0.05f, Glass, new Vector3(0, 0.6f, 0.2f));
        root.AddComponent<RigidSkin>();
        return root;
    }

    public static TheoryData<string> SkinChanges => new()
    {
        "arm moved out of the figure", "head's mesh edited in place", "arm given another material", "skin disabled", "head destroyed",
    };

    [Theory]
    [MemberData(nameof(SkinChanges))]
    public void A_figure_changed_after_quiet_frames_is_drawn_right_in_the_next_snapshot(string change)
    {
        var figure = Figure();
        var arm = figure.Transform.Find("Body/Arm")!.GameObject;
        var head = figure.Transform.Find("Body/Head")!.GameObject;
        Run.Step(5);
        // Held so that its merged mesh can be compared with the one made after the change.
        var before = World.Frame.Skins[0];
        Assert.Equal(3, before.PartCount);
        Assert.Single(World.Frame.Meshes.ToArray()); // the visor, of another material

        // parts in the skin afterwards (0: no skin drawn), moving meshes drawn on their own
        (int parts, int moving) want = change switch
        {
            "arm moved out of the figure" => Then(() => arm.Transform.SetParent(null), 2, 2),
            "head's mesh edited in place" => Then(() =>
            {
                // The count of parts stays at 3 in this case, so a new merged mesh is the only
                // visible sign that the edit was noticed.
                var m = head.GetComponent<MeshRenderer>()!.Mesh!;
                var p = m.Positions;
                for (int i = 0; i < p.Length; i++) p[i] *= 2f;
                m.MarkChanged();
            }, 3, 1),
            "arm given another material" => Then(() => arm.GetComponent<MeshRenderer>()!.Material = new Material { Name = "sleeve" }, 2, 2),
            "skin disabled" => Then(() => figure.GetComponent<RigidSkin>()!.Enabled = false, 0, 4),
            "head destroyed" => Then(() => World.Destroy(head), 2, 1),
            _ => throw new ArgumentException(change),
        };
        Run.Step(change == "head destroyed" ? 2 : 1);

        // Arms that leave the skin are drawn alone beside the visor, giving 2 moving meshes; with
        // the skin disabled, its three parts and the visor give 4.
        var skins = World.Frame.Skins.ToArray();
        if (want.parts == 0) Assert.Empty(skins);
        else
        {
            Assert.Equal(want.parts, Assert.Single(skins).PartCount);
            // the merged mesh is made again from the parts' meshes as they are now
            Assert.NotSame(before.Mesh, skins[0].Mesh);
        }
        // A part must appear either in the skin or on its own; one lost or drawn twice would
        // change this count.
        Assert.Equal(want.moving, World.Frame.Meshes.Length);
    }

    /// <summary>
    /// Works as Do does: the change is made while the switch is evaluated, before the step that
    /// must show it.
    /// </summary>
    static (int, int) Then(Action change, int parts, int moving)
    {
        change();
        return (parts, moving);
    }
}
