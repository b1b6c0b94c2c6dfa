/*
 * Checks how scenes replace one another: immediately with LoadNow, at the next frame with
 * LoadScene, or in the background with LoadSceneAsync. The constructor registers two scenes and
 * loads the first, so each test starts with index 0 active. Tests then request a change and step
 * the runner, since deferred loads take effect only while frames run.
 */
using Farshot.Engine;

namespace Farshot.Engine.Tests.Core;

public class SceneTests : WorldTest
{
    public SceneTests()
    {
        World.Scenes.Register(0, "first", w => w.CreateObject("in first"));
        World.Scenes.Register(1, "second", w => w.CreateObject("in second"));
        World.Scenes.LoadNow(0);
    }

    [Fact]
    public void Direct_load_switches_at_the_start_of_the_next_frame()
    {
        World.Scenes.LoadScene(1);
        Assert.Equal(0, World.Scenes.ActiveIndex);
        Assert.NotNull(World.Find("in first"));
        Run.Step();
        Assert.Equal(1, World.Scenes.ActiveIndex);
        Assert.Null(World.Find("in first"));
        Assert.NotNull(World.Find("in second"));
        // One frame lasts 1/60 s, about 0.0167, so the limit of 0.02 proves the level clock
        // restarted with the switch.
        Assert.True(World.Time.TimeSinceLevelLoad < 0.02f);
    }

    [Fact]
    public void Sky_fog_and_ambient_light_reset_on_a_scene_load()
    {
        // A fresh instance supplies the expected values, so the test keeps working when the
        // defaults change.
        var defaults = new RenderSettings();
        World.Scenes.Register(2, "foggy", w =>
        {
            w.RenderSettings.FogDensity = 0.05f;
            w.RenderSettings.FogColor = new Color(0.5f, 0.5f, 0.5f);
            w.RenderSettings.Ambient = new Color(0.1f, 0.1f, 0.1f);
            w.RenderSettings.SkyTop = Color.Black;
            w.RenderSettings.Fog = false;
        });
        World.Scenes.LoadNow(2);
        Assert.Equal(0.05f, World.RenderSettings.FogDensity);
        World.Scenes.LoadScene(1);
        Run.Step();
        var now = World.RenderSettings;
        Assert.Equal((defaults.FogDensity, defaults.FogColor, defaults.Ambient, defaults.SkyTop, defaults.Fog),
            (now.FogDensity, now.FogColor, now.Ambient, now.SkyTop, now.Fog));
    }

    [Fact]
    public void Background_load_rises_holds_at_exactly_point_nine_and_switches_when_allowed()
    {
        var op = World.Scenes.LoadSceneAsync(1);
        // Holding activation back keeps the old scene active and the progress at 0.9, however many
        // frames pass.
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 10; i++) { Run.Step(); seen.Add(op.Progress); }
        Assert.True(seen[0] > 0f && seen[0] < 0.9f);
        Assert.Equal(0.9f, seen[^1]);
        Assert.False(op.IsDone);
        Assert.Equal(0, World.Scenes.ActiveIndex);

        op.AllowSceneActivation = true;
        Run.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, World.Scenes.ActiveIndex);
    }

    [Fact]
    public void Unknown_scene_is_an_error_line_and_nothing_changes()
    {
        World.Scenes.LoadScene(9);
        var op = World.Scenes.LoadSceneAsync(9);
        Run.Step(3);
        Assert.Equal(0, World.Scenes.ActiveIndex);
        // The failed operation still reports done, so code waiting on it does not wait forever.
        // The two errors are one from each call.
        Assert.True(op.IsDone);
        Assert.Equal(2, World.Log.ErrorCount);
    }
}
