using System.Numerics;
using Farshot.Engine;
using Farshot.Game.FrontEnd;

namespace Farshot.Game.Tests.FrontEnd;

/// <summary>The settings screen on a mission's pause panel: built there, opened by its button, closed back to the pause.</summary>
public sealed class SettingsFromPauseTests : GameTest
{
    [Fact]
    public void A_pause_panel_opens_the_settings_and_Escape_brings_the_pause_back_with_time_stopped()
    {
        var canvas = World.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var pause = MenuUi.Panel(World, canvas, "PausePenal", MenuUi.Shade);
        var button = MenuUi.Button(World, pause, "Settings", "SETTINGS", MenuUi.Centre, Vector2.Zero, new Vector2(300, 80));
        var settings = SettingsPanel.Build(World, canvas);
        button.BindMessage(settings.GameObject, nameof(SettingsPanel.Open), pause);
        World.Time.TimeScale = 0f;
        Run.Step(2);

        button.Click();
        Run.Step();
        Assert.True(settings.Penal!.ActiveSelf);
        Assert.False(pause.ActiveSelf);
        settings.FieldOfView!.Value = 80f;
        Assert.Equal(80f, World.Settings.FieldOfView);

        World.Input.Script.Tap(KeyCode.Escape);
        Run.Step(2);
        Assert.False(settings.Penal.ActiveSelf);
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.Equal(0, World.Log.ErrorCount);
    }
}
