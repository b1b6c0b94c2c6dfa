/*
 * Checks small screen components one at a time in a test world: the coin label, the health bar, a
 * timed background, the description screen and a diagnostic. Each test puts the component on a
 * fresh object, lets frames pass with Run.Step and then reads what the component left in the UI,
 * the preferences, the scene list or the log. Nothing advances between steps, so a check made
 * without a step expects the effect at once.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Mission;
using Farshot.Game.Player;
using Farshot.Game.Scenes;
using Farshot.Game.State;

namespace Farshot.Game.Tests.Mission;

public class WidgetTests : GameTest
{
    [Fact]
    public void A_coin_label_on_a_first_run_shows_350_in_the_same_frame_and_grants_only_once()
    {
        GameObject go;
        UiText text;
        // The text reference is assigned inside the build scope, and the label must already read
        // 350 when the scope closes, with no frame stepped.
        using (World.BeginBuild())
        {
            go = World.CreateObject("coins");
            text = go.AddComponent<UiText>();
            go.AddComponent<cointxt>()._CoinText = text;
        }
        Assert.Equal("350", text.Text);
        Assert.Equal(2, World.Prefs.GetInt(PrefKeys.Coinfirt));
        World.Prefs.SetFloat(PrefKeys.CoinCollected, 120f);
        // Switching off and on makes the label read the stored amount again. It shows 120 and not
        // 350, which proves that the second start grants nothing; the later 170 is picked up by an
        // ordinary frame.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("120", text.Text);
        World.Prefs.SetFloat(PrefKeys.CoinCollected, 170f);
        Run.Step();
        Assert.Equal("170", text.Text);
    }

    [Theory]
    [InlineData(1000f, 1f)]
    [InlineData(250f, 0.25f)]
    [InlineData(0f, 0f)]
    public void The_health_bar_fills_with_hit_points_out_of_1000(float hitpoints, float fill)
    {
        var player = PlayerRig.Build(World, Vector3.Zero);
        // Without this, regeneration would add hit points before the bar reads them, and 250 would
        // no longer give 0.25.
        player.Controller.regen = 0f;
        var go = World.CreateObject("bar");
        var image = go.AddComponent<Image>();
        go.AddComponent<PlayerHealth>().HealthImage = image;
        Run.Step();
        player.Controller.hitpoints = hitpoints;
        Run.Step();
        Assert.Equal(fill, image.FillAmount, 3);
    }

    [Fact]
    public void The_display_background_hides_a_second_of_game_time_after_its_first_frame_and_not_while_time_stands()
    {
        var go = World.CreateObject("bg");
        go.AddComponent<destoryDisplayBG>();
        Run.Step();
        // 200 frames at time scale 0 must not count towards the delay. Afterwards 0.9 s is still
        // too short, while 0.9 + 0.15 = 1.05 s is past the second.
        World.Time.TimeScale = 0f;
        Run.Step(200);
        Assert.True(go.ActiveSelf);
        World.Time.TimeScale = 1f;
        Run.StepSeconds(0.9f);
        Assert.True(go.ActiveSelf);
        Run.StepSeconds(0.15f);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void The_description_screen_goes_back_on_escape_and_on_to_the_first_gameplay_scene()
    {
        var d = World.CreateObject("description").AddComponent<descripotion>();
        Run.Step();
        World.Input.Script.Tap(KeyCode.Escape);
        Run.Step();
        Run.Step();
        Assert.Equal(BuildList.Splash, World.Scenes.ActiveIndex);
        var again = World.CreateObject("description").AddComponent<descripotion>();
        again.next();
        Run.Step();
        Assert.Equal(BuildList.GameplayA, World.Scenes.ActiveIndex);
    }

    [Fact]
    public void The_diagnostic_stops_time_and_writes_the_time_scale_every_frame()
    {
        World.CreateObject("diagnostic").AddComponent<testscript>();
        Run.Step(3);
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.Equal(3, World.Log.Lines.Count(l => l.Text == "0"));
    }
}
