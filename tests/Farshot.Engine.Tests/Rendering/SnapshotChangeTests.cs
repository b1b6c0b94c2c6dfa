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
                var m = s.RockRenderer.Mesh!;
                var p = m.Positions;
                for (int i = 0; i < p.Length; i++) p[i] *= 4f;
                m.MarkChanged();
            }, 1, 1, 0, 2f),
            "rock's layer changed" => Do(() => s.Rock.Layer = 5, 1, 1, 5),
            "crate's material removed" => Do(() => s.CrateRenderer.Material = null, 1, 0),
            "crate disabled" => Do(() => s.CrateRenderer.Enabled = false, 1, 0),
            "crate made static" => Do(() => s.CrateRenderer.Static = true, 2, 0),
            "another rock added" => Do(() =>
            {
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
        Assert.Equal(staticSetChanged, version != World.Frame.StaticVersion);
        if (want.statics > 0)
        {
            Assert.Equal(want.layer, statics[0].Layer);
            Assert.Equal(want.maxX, statics[0].Max.X, 3);
        }
    }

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
        int version = World.Frame.StaticVersion, objects = World.Frame.ObjectCount;
        Assert.Equal(World.ObjectCount, objects);
        Run.Step(5);
        Assert.Equal(version, World.Frame.StaticVersion);

        // a moving crate's pose still reaches every frame
        s.Crate.Transform.Position = new Vector3(9, 0, 0);
        Run.Step();
        Assert.Equal(9f, World.Frame.Meshes[0].World.M41, 4);

        World.CreateObject("Extra");
        Run.Step();
        Assert.Equal(objects + 1, World.Frame.ObjectCount);
        World.Destroy(s.Crate);
        Run.Step(2);
        Assert.Equal(objects, World.Frame.ObjectCount);
        Assert.Equal(0, World.Frame.Meshes.Length);

        // objects kept across a load still count and draw; the rest of the old scene goes
        World.DontDestroyOnLoad(s.Holder);
        World.Scenes.Register(7, "next", _ => { });
        World.Scenes.LoadNow(7);
        Run.Step();
        Assert.Equal(2, World.Frame.ObjectCount);
        Assert.Single(World.Frame.StaticMeshes.ToArray());
    }
}
