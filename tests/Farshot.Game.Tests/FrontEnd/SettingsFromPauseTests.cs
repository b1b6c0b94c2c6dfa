/*
 * Checks two ways from a paused mission into the settings screen and back. One panel shares the
 * mission's canvas and gets the pause panel as the argument of Open; the other is an overlay that
 * answers OpenSettings and learns from ReturnTo which panel to show again. Both tests build the
 * pause panel and its button by hand, click, step the runner so the message is handled, then leave
 * and check that the two panels have changed places.
 */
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
        // Frames still run at a time scale of 0 while game time stands still, so the screen has to
        // answer clicks and Escape without it.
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

    [Fact]
    public void The_pause_panels_OpenSettings_message_opens_the_overlay_over_it_and_back_returns()
    {
        var settings = SettingsPanel.BuildOverlay(World);
        var canvas = World.CreateObject("Mission screens");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var pause = MenuUi.Panel(World, canvas, "Pause", MenuUi.Shade);
        var button = MenuUi.Button(World, pause, "Settings", "SETTINGS", MenuUi.Centre, Vector2.Zero, new Vector2(300, 80));
        button.BindMessage(settings.GameObject, "OpenSettings", "Settings");
        // a screen-wide element made later on the mission's canvas, that would take the clicks if drawn on top
        MenuUi.Panel(World, canvas, "Hud", new Color(0f, 0f, 0f, 0.01f));
        // The message carries only the text "Settings", so the panel to show again is handed over
        // here, before the click.
        settings.ReturnTo = pause;
        Run.Step(2);

        button.Click();
        Run.Step();
        Assert.True(settings.Penal!.ActiveSelf);
        Assert.False(pause.ActiveSelf);
        // drawn over every other screen, so its buttons take the pointer
        var back = settings.Penal.GetComponentsInChildren<Button>().First(b => b.Name == "SettingsBack");
        // Unlike Click(), this goes through the pointer, so a panel lying on top at this point
        // would take the press and fail the test.
        World.Input.Script.MousePosition = back.GetComponent<RectTransform>()!.ScreenRect.Center;
        World.Input.Script.Hold(KeyCode.Mouse0);
        Run.Step();
        World.Input.Script.Release(KeyCode.Mouse0);
        Run.Step(2);
        Assert.True(pause.ActiveSelf);
        Assert.False(settings.Penal.ActiveSelf);
        Assert.Equal(0, World.Log.ErrorCount);
    }
}
