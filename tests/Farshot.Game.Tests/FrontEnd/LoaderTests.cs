/*
 * Exercises scripts that leave one scene for another, by a background load with a bar or by a
 * direct switch, and one that merely hides level buttons. BarAndText supplies the canvas, bar and
 * text that the loaders fill, and the tests hand these over before the first frame. The tests then
 * step the world and watch the active scene, keeping in mind that a switch destroys the objects of
 * the scene left behind.
 */
using Farshot.Engine;
using Farshot.Game.FrontEnd;
using Farshot.Game.Scenes;
using Farshot.Game.State;

namespace Farshot.Game.Tests.FrontEnd;

/// <summary>The two background loaders and the two older selectors, each on a small scene of its own.</summary>
public sealed class LoaderTests : GameTest
{
    (Image Bar, UiText Text) BarAndText()
    {
        var canvas = World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var bar = MenuUi.Bar(World, canvas, "bar", MenuUi.Centre, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 30));
        var text = MenuUi.Text(World, canvas, "percent", "", 30, MenuUi.Centre, new System.Numerics.Vector2(0, 50), new System.Numerics.Vector2(200, 40));
        return (bar, text);
    }

    [Fact]
    public void laodingScene_follows_the_load_and_fills_the_bar_in_the_frame_it_lets_the_switch_through()
    {
        // A fifth of the load per frame spreads it over several frames, so the bar can be seen at
        // values in between.
        World.Scenes.AsyncProgressPerFrame = 0.2f;
        var (bar, _) = BarAndText();
        var loader = World.CreateObject("Loader").AddComponent<laodingScene>();
        loader._LoadingBar = bar;
        loader.LoadingSceneIndex = BuildList.GameplayB;
        var fills = new List<float>();
        // The switch destroys the bar, so -1 stands for a frame in which it is gone. The limit of
        // 30 frames ends the loop if the scene does not come.
        for (int i = 0; i < 30 && World.Scenes.ActiveIndex != BuildList.GameplayB; i++) { Run.Step(); fills.Add(bar.IsDestroyed ? -1f : bar.FillAmount); }
        Assert.Equal(BuildList.GameplayB, World.Scenes.ActiveIndex);
        Assert.Contains(World.Log.Lines, l => l.Text == "Code over Loading");
        Assert.Contains(World.Log.Lines, l => l.Text == "No error over");
        var before = fills.TakeWhile(f => f >= 0f).ToList();
        Assert.Equal(1f, before[^1]);
        // The last fill before the switch is 1 and the earlier ones stay below 0.9, so the bar
        // jumps to full in that one frame.
        Assert.All(before.SkipLast(1), f => Assert.True(f < 0.9f));
    }

    [Fact]
    public void loadmenu_shows_its_bar_then_loads_the_menu_between_nine_and_eleven_seconds()
    {
        var (bar, text) = BarAndText();
        var m = World.CreateObject("loadmenu").AddComponent<loadmenu>();
        m.loadingBar = bar; m.Loadingpercent = text;
        Run.StepSeconds(5f);
        // The bounds allow a fill time of 8 to 10 seconds: after 5 s the bar is between 0.5 and
        // 0.625, with 0.02 to spare on each side.
        Assert.InRange(bar.FillAmount, 5f / 10f - 0.02f, 5f / 8f + 0.02f);
        Assert.EndsWith("%", text.Text);
        Assert.NotEqual(BuildList.Menu, World.Scenes.ActiveIndex);
        // Seven more seconds bring the clock to about 12, beyond the 11.2 allowed next, so a
        // slightly late switch fails on its time.
        Assert.True(Run.StepUntil(() => World.Scenes.ActiveIndex == BuildList.Menu, 60 * 7));
        Assert.InRange(World.Time.GameTime, 9f, 11.2f);
    }

    [Theory]
    [InlineData(nameof(leveklselection.level1), 3)]
    [InlineData(nameof(leveklselection.level4), 6)]
    [InlineData(nameof(leveklselection.gotomenu), 0)]
    public void The_older_selector_plays_its_crash_through_the_switch_and_loads_directly(string button, int scene)
    {
        var sel = World.CreateObject("selector").AddComponent<leveklselection>();
        sel.crash1 = new AudioClip("crash", new float[22050]);
        Run.Step();
        // The message finds the method by its name, which is why the rows use nameof.
        sel.GameObject.SendMessage(button);
        Run.Step(2);
        Assert.Equal(scene, World.Scenes.ActiveIndex);
        var sound = World.Find("One shot audio");
        Assert.NotNull(sound);
        // The sound was started in the scene that has just been left, so its object has to outlive
        // the switch and then remove itself when the clip is over.
        Assert.True(sound!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(20f, sound.GetComponent<AudioSource>()!.MinDistance);
        Run.StepSeconds(1.2f);
        Assert.Null(World.Find("One shot audio"));
    }

    [Fact]
    public void The_oldest_selector_hides_by_keys_nothing_else_writes()
    {
        var sel = World.CreateObject("levelselection").AddComponent<levelselection>();
        sel.Level2 = World.CreateObject("Level2"); sel.Level3 = World.CreateObject("Level3"); sel.Level4 = World.CreateObject("Level4");
        World.Prefs.SetInt(PrefKeys.Playlevels, 9);
        Run.Step(2);
        // Progress of 9 changes nothing here, because this selector goes by keys of its own.
        Assert.True(sel.Level2.ActiveSelf && sel.Level3.ActiveSelf && sel.Level4.ActiveSelf);
        World.Prefs.SetInt(PrefKeys.Level2, 1);
        Run.Step();
        Assert.True(sel.Level2.ActiveSelf);
        // The key named for level 2 hides the object of level 3, and its neighbours stay visible.
        Assert.False(sel.Level3.ActiveSelf);
        Assert.True(sel.Level4.ActiveSelf);
    }
}
