/*
 * Checks what a stepped world hands to its renderer in World.Frame. SmallScene or Figure fills the
 * world with one or more of each drawable thing, Run.Step advances it, and the tests read the
 * snapshot's arrays: cameras, lights, static and moving meshes, merged skins, particles, lines,
 * labels, UI and GUI. Other tests guard the costs around that hand-over, namely that warmed-up
 * frames allocate nothing, that copies of a figure share a merged mesh, and that the static set's
 * version stays put while that set does. The two materials are shared by the tests, and comparing
 * against them is how a drawn mesh is recognised.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Rendering;

public class FrameSnapshotTests : WorldTest
{
    static readonly Material Body = new() { Name = "body" };
    static readonly Material Glass = new() { Name = "glass", Transparent = true };

    sealed class HudGui : Behaviour
    {
        protected internal override void OnGUI() => GUI.Label(new Rect(5, 6, 100, 20), "ammo 30");
    }

    sealed class Recorder : IFramePresenter
    {
        public readonly List<int> Frames = new();
        public int Labels;
        /// <summary>
        /// Takes plain numbers out during the call instead of keeping the frame, so the record
        /// cannot change when later frames are filled.
        /// </summary>
        public void Present(FrameSnapshot frame) { Frames.Add(frame.FrameCount); Labels = frame.Labels.Length; }
    }

    static Mesh Box(float size) => MeshBuilder.BoxMesh(new Vector3(size), Color.White);

    static MeshRenderer Draw(GameObject go, Mesh mesh, Material material, bool isStatic = false)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh; r.Material = material; r.Static = isStatic;
        return r;
    }

    /// <summary>A figure of a body, a head and an arm under one skin, and a visor of glass on the head.</summary>
    GameObject Figure(string name, Vector3 at)
    {
        var root = World.CreateObject(name);
        root.Transform.Position = at;
        var body = World.CreateObject("Body", root); Draw(body, Box(0.5f), Body);
        var head = World.CreateObject("Head", body); head.Transform.LocalPosition = new Vector3(0, 0.6f, 0); Draw(head, Box(0.25f), Body);
        var arm = World.CreateObject("Arm", body); arm.Transform.LocalPosition = new Vector3(0.4f, 0.2f, 0); Draw(arm, Box(0.1f), Body);
        var visor = World.CreateObject("Visor", head); Draw(visor, Box(0.05f), Glass);
        // Body, head and arm share one material and so become skin parts 0, 1 and 2, the order in
        // which they were made; the tests index PartMatrices by that order.
        root.AddComponent<RigidSkin>();
        return root;
    }

    void SmallScene()
    {
        using (World.BeginBuild())
        {
            var weapon = World.CreateObject("Weapon Camera");
            // Made before the main camera yet expected after it in the snapshot, so cameras handed
            // over in order of creation would fail the test.
            var wc = weapon.AddComponent<Camera>(); wc.ClearFlags = CameraClearFlags.DepthOnly; wc.Depth = 1; wc.CullingMask = 1 << 8;
            var main = World.CreateObject("Main Camera"); main.Tag = Camera.MainCameraTag;
            main.Transform.Position = new Vector3(0, 2, -10);
            main.AddComponent<Camera>().FieldOfView = 50;
            var sun = World.CreateObject("Sun").AddComponent<Light>(); sun.Type = LightType.Directional;
            var lamp = World.CreateObject("Lamp"); lamp.Transform.Position = new Vector3(1, 2, 3);
            // Type is left unset on purpose of the later check: the snapshot must report this
            // light as a point light by default.
            var l = lamp.AddComponent<Light>(); l.Color = new Color(1, 0.5f, 0); l.Intensity = 2; l.Range = 4;
            var ground = World.CreateObject("Ground"); Draw(ground, Box(10), Body, isStatic: true);
            var crate = World.CreateObject("Crate"); crate.Transform.Position = new Vector3(3, 0, 0); crate.Transform.Rotation = Rotation.Euler(0, 90, 0);
            Draw(crate, Box(2), Body);
            Figure("Soldier", new Vector3(-2, 0, 0));
            var sparks = World.CreateObject("Sparks").AddComponent<ParticleSystem>();
            // With no play on awake, only the five particles emitted by hand exist, and a lifetime
            // of 100 seconds keeps them alive through the steps of these tests.
            sparks.PlayOnAwake = false; sparks.Lifetime = 100f; sparks.StartSpeed = 0f;
            var tracer = World.CreateObject("Tracer").AddComponent<LineRenderer>();
            tracer.PositionCount = 2;
            tracer.SetPosition(0, Vector3.Zero); tracer.SetPosition(1, new Vector3(0, 0, 5));
            var label = World.CreateObject("Label"); label.Transform.Position = new Vector3(0, 3, 0);
            var tm = label.AddComponent<TextMesh>(); tm.Text = "-10"; tm.Color = Color.Red;
            var canvas = World.CreateObject("Canvas"); canvas.AddComponent<Canvas>();
            var panel = World.CreateObject("Panel", canvas);
            // At the 1920 by 1080 screen set below, this 192 by 108 panel must come out as the
            // same number of pixels, so canvas units and pixels match one to one here.
            panel.AddComponent<RectTransform>().At(Vector2.Zero, new Vector2(0, 0), new Vector2(192, 108));
            panel.AddComponent<Image>().Color = Color.Blue;
            var text = World.CreateObject("Coins", panel);
            text.AddComponent<RectTransform>().Stretch();
            text.AddComponent<UiText>().Text = "350";
            World.CreateObject("Hud").AddComponent<HudGui>();
        }
        World.Screen.Resize(1920, 1080);
        World.FindObjectOfType<ParticleSystem>()!.Emit(5);
    }

    [Fact]
    public void A_small_scene_is_handed_over_whole_in_one_snapshot()
    {
        SmallScene();
        Run.Step(2);
        var f = World.Frame;

        Assert.Equal(World.Time.FrameCount, f.FrameCount);
        // Compared with the world's own count instead of a fixed number, so adding an object to
        // SmallScene does not break this line.
        Assert.Equal(World.ObjectCount, f.ObjectCount);
        Assert.Equal(2, f.Cameras.Length);
        Assert.True(f.Cameras[0].IsMain);
        Assert.Equal(50f, f.Cameras[0].FieldOfView);
        Assert.Equal(new Rect(0, 0, 1, 1), f.Cameras[0].Viewport);
        Assert.Equal(CameraClearFlags.DepthOnly, f.Cameras[1].ClearFlags);
        Assert.Equal(0, f.MainCameraIndex);
        // the view matrix takes the camera's own position to its origin
        Assert.True(Vector3.Transform(new Vector3(0, 2, -10), f.Cameras[0].WorldToCamera).Length() < 1e-4f);

        Assert.Equal(2, f.Lights.Length);
        var lamp = f.Lights[1];
        Assert.Equal(LightType.Point, lamp.Type);
        Assert.Equal(new Vector3(1, 2, 3), lamp.Position);
        // The snapshot's light colour already includes intensity: (1, 0.5, 0) times 2 is (2, 1,
        // 0).
        Assert.Equal(new Vector3(2, 1, 0), lamp.Color);

        Assert.Equal(1, f.StaticMeshes.Length);
        // the crate moves, so it is drawn on its own at its matrix, with its turned box as bounds
        var crate = Assert.Single(f.Meshes.ToArray(), d => d.Material == Body);
        // Translation sits in the fourth row of these matrices, so M41, M42 and M43 are the world
        // x, y and z.
        Assert.Equal(3f, crate.World.M41, 4);
        // A cube of edge 2 centred at x = 3 spans 2 to 4, and a quarter turn leaves its extents as
        // they were; the tolerance absorbs the rounding of the rotation.
        Assert.Equal(new Vector3(4, 1, 1), crate.Max, new Vec3Tolerance(1e-4f));
        // the visor's glass cannot join the skin's body material, so it is drawn alone
        var visor = Assert.Single(f.Meshes.ToArray(), d => d.Material == Glass);
        // The visor has no offset of its own, so its height is the head's 0.6 above a body
        // standing at zero.
        Assert.Equal(0.6f, visor.World.M42, 4);

        var skin = Assert.Single(f.Skins.ToArray());
        Assert.Equal(3, skin.PartCount);
        // The first part is the body, which sits on the root at x = -2; the next one is the head.
        Assert.Equal(-2f, f.PartMatrices[skin.FirstPart].M41, 4);
        Assert.Equal(0.6f, f.PartMatrices[skin.FirstPart + 1].M42, 4);
        // A box has the same vertex count at any size, so Box(1) can stand for each of the three
        // differently sized parts.
        Assert.Equal(3 * Box(1).VertexCount, skin.Mesh.Mesh.VertexCount);
        // Each vertex names the part that moves it. Distinct keeps the order of first sight, so
        // this also pins the vertices of part 0 ahead of those of parts 1 and 2.
        Assert.Equal([0, 1, 2], skin.Mesh.PartIndices.Distinct().Select(b => (int)b));

        Assert.Equal(5, Assert.Single(f.ParticleBatches.ToArray()).Count);
        Assert.Equal(5, f.Particles.Length);
        Assert.Equal(2, Assert.Single(f.Lines.ToArray()).Count);
        var label = Assert.Single(f.Labels.ToArray());
        Assert.Equal("-10", f.TextOf(label).ToString());
        Assert.Equal(Color.Red, label.Color);

        // The panel's image comes before its child text, so the text is drawn over it; the canvas
        // object adds no item itself.
        Assert.Equal(2, f.Ui.Length);
        Assert.Equal(UiItemKind.Image, f.Ui[0].Kind);
        Assert.Equal(new Rect(0, 0, 192, 108), f.Ui[0].Rect);
        Assert.Equal("350", f.TextOf(f.Ui[1]).ToString());
        // Two frames have run and one entry is left, so GUI entries are replaced from frame to
        // frame and do not pile up.
        var gui = Assert.Single(f.Gui.ToArray());
        Assert.Equal("ammo 30", gui.Text);
    }

    [Fact]
    public void A_second_frame_fills_the_snapshot_without_allocating()
    {
        SmallScene();
        // Three frames come first so that one-time costs, such as making the merged mesh and
        // growing buffers, fall outside the measured ten.
        Run.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run.Step(10);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers the calling thread alone. Checks that copy arrays, like the one
        // below, must stay after the second reading or their own garbage would be counted.
        Assert.Equal(0, after - before);
        Assert.Single(World.Frame.Skins.ToArray());
    }

    [Fact]
    public void A_second_character_of_a_look_already_drawn_is_first_drawn_without_allocating()
    {
        SmallScene();
        // a copy held back as a level holds its reinforcements; the first soldier's drawing makes the look's mesh
        var second = World.Instantiate(World.Find("Soldier")!, new Vector3(2, 0, 0), Quaternion.Identity);
        second.SetActive(false);
        Run.Step(3);
        second.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Filling is called directly, so the measurement covers the snapshot and not the rest of a
        // step.
        World.FillFrameSnapshot();
        // Taken before the asserts, which may allocate.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(2, World.Frame.Skins.Length);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_presenter_gets_each_frame_after_the_gui_pass_and_the_static_set_version_moves_only_with_that_set()
    {
        SmallScene();
        var rec = new Recorder();
        // Set before the first step, since the test expects frame 1 to be presented as well.
        World.Presenter = rec;
        Run.Step(3);
        Assert.Equal([1, 2, 3], rec.Frames);
        Assert.Single(World.Frame.Gui.ToArray());
        Assert.Equal(1, rec.Labels);

        int version = World.Frame.StaticVersion;
        Run.Step();
        Assert.Equal(version, World.Frame.StaticVersion);
        Draw(World.CreateObject("Rock"), Box(1), Body, isStatic: true);
        Run.Step();
        // Exactly one higher: the quiet step above left the version alone, and one added static
        // moves it once however many meshes the set holds.
        Assert.Equal(version + 1, World.Frame.StaticVersion);
        Assert.Equal(2, World.Frame.StaticMeshes.Length);
    }

    [Fact]
    public void Copies_of_a_figure_share_one_merged_mesh_and_a_hidden_part_is_left_out()
    {
        var template = Figure("Template", Vector3.Zero);
        var a = World.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var b = World.Instantiate(template, new Vector3(-5, 0, 0), Quaternion.Identity);
        // Switched off before the first step, so the two skins counted below are the copies, a
        // first and b second.
        template.SetActive(false);
        Run.Step();
        var skins = World.Frame.Skins.ToArray();
        Assert.Equal(2, skins.Length);
        Assert.Same(skins[0].Mesh, skins[1].Mesh);
        Assert.Equal(5f, World.Frame.PartMatrices[skins[0].FirstPart].M41, 4);

        // a switched-off arm collapses to nothing; the others still move with their parts
        a.Transform.Find("Body/Arm")!.GameObject.SetActive(false);
        a.Transform.Find("Body/Head")!.LocalPosition = new Vector3(0, 1f, 0);
        Run.Step();
        var first = World.Frame.Skins[0];
        // The hidden arm keeps its slot with an all-zero matrix, which squeezes its vertices to a
        // point. Because the slot stays, the head's index holds and the merged mesh need not be
        // rebuilt.
        Assert.Equal(default, World.Frame.PartMatrices[first.FirstPart + 2]);
        Assert.Equal(1f, World.Frame.PartMatrices[first.FirstPart + 1].M42, 4);

        // a new mesh on a part makes a new merged mesh for that figure alone
        b.Transform.Find("Body/Head")!.GetComponent<MeshRenderer>()!.Mesh = Box(0.3f);
        Run.Step();
        skins = World.Frame.Skins.ToArray();
        Assert.NotSame(skins[0].Mesh, skins[1].Mesh);
        // Nothing in the body material is drawn alone, so skin parts are not drawn twice and the
        // hidden arm does not slip back in as a separate mesh.
        Assert.DoesNotContain(World.Frame.Meshes.ToArray(), d => d.Material == Body);
    }

    sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// One hash for all vectors keeps the rule that equal values hash alike, which rounding
        /// could not promise for two points just either side of a boundary.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
