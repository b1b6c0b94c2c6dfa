/*
 * Drives the mission with keys, window focus and the pointer, and checks that each ends as a click
 * on the same buttons, read from ClickCount, or as a new S.PanelKeys.Selected. An interstitial can
 * cover the pause and result panels and hold the keys back, so tests clear it before they use a
 * panel's keys. Scripted input is only seen when frames are stepped, so each press is followed by
 * Run.Step. The overlay class lays a further panel over the pause panel and checks that it owns
 * the keys until it is hidden.
 */
using Farshot.Engine;
using Farshot.Game.Mission;

namespace Farshot.Game.Tests.Mission;

public class KeysTests : MissionTest
{
    // a tap holds the key for one frame, and the next tap needs a frame with it up
    void Tap(KeyCode key) { World.Input.Script.Tap(key); Run.Step(2); }

    /// <summary>
    /// Does nothing when no ad is up. An ad watched to its end may still be current, so it is
    /// looked up again before its close button is pressed; the three frames let the game take the
    /// keys back.
    /// </summary>
    void CloseAnyAd()
    {
        // the pause's interstitial plays over the panel; the keys wait for it
        if (Overlay.Current != null) WatchCurrentToEnd();
        if (Overlay.Current != null) { Overlay.PressClose(); Run.Step(3); }
    }

    [Fact]
    public void Escape_in_play_presses_pause_and_escape_on_the_pause_panel_presses_resume()
    {
        Mission(levelIndex: 1);
        Run.Step(2);
        Tap(KeyCode.Escape);
        Assert.True(S.Pause.ActiveSelf);
        Assert.Equal(1, S.PauseButton.ClickCount);
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.Equal(1, Interstitials);
        Assert.Equal(1, Events("Level_Number_2_Pause"));
        CloseAnyAd();
        Tap(KeyCode.Escape);
        Assert.False(S.Pause.ActiveSelf);
        Assert.Equal(1, S.Resume.ClickCount);
        Assert.Equal(1f, World.Time.TimeScale);
        Run.Step(2);
        Assert.Equal(CursorLockMode.Locked, World.Cursor.LockState);
    }

    [Fact]
    public void Losing_window_focus_in_play_presses_pause_once()
    {
        Mission();
        Run.Step(2);
        World.Application.SetPaused(true);
        Run.Step(2);
        Assert.True(S.Pause.ActiveSelf);
        Assert.Equal(1, S.PauseButton.ClickCount);
        Assert.Equal(1, Interstitials);
        // Focus returns and is lost again with no frame between. The pause panel is already open,
        // so the count of presses stays at 1.
        World.Application.SetPaused(false);
        World.Application.SetPaused(true);
        Run.Step(2);
        Assert.Equal(1, S.PauseButton.ClickCount);
    }

    [Fact]
    public void Escape_and_focus_loss_leave_the_briefing_and_the_results_alone()
    {
        // Index 5 opens behind a briefing, unlike indexes 0 to 4, so play has not started when
        // Escape and the focus loss arrive.
        Mission(levelIndex: 5);
        Run.Step(2);
        Tap(KeyCode.Escape);
        World.Application.SetPaused(true);
        Run.Step();
        Assert.False(S.Pause.ActiveSelf);
        Assert.True(S.Briefing.ActiveSelf);
        World.Application.SetPaused(false);
        Run.Step();
        CloseAnyAd(); // coming back may bring an app-open ad
        // Return presses the briefing's close button, which starts the clock; from here on the
        // mission can be won.
        Tap(KeyCode.Return);
        Assert.False(S.Briefing.ActiveSelf);
        Assert.Equal(1f, World.Time.TimeScale);

        Game.State.GameManager.EnemiesKill = Game.State.GameManager.EnemiesToBeKilled;
        Run.Step();
        CloseAnyAd();
        Tap(KeyCode.Escape);
        Assert.False(S.Pause.ActiveSelf);
        // The count covers the whole test: neither key nor focus loss pressed pause, in the
        // briefing or on the result panel.
        Assert.Equal(0, S.PauseButton.ClickCount);
    }

    [Fact]
    public void Arrows_move_between_the_pause_buttons_skip_the_greyed_settings_and_enter_presses_the_chosen_one()
    {
        Mission();
        Run.Step(2);
        Tap(KeyCode.Escape);
        CloseAnyAd();
        Run.Step();
        Assert.Same(S.Resume, S.PanelKeys.Selected);
        Assert.True(S.Resume.Transform.Find(MissionStyle.FocusFrameName)!.GameObject.ActiveSelf);
        Tap(KeyCode.DownArrow);
        Assert.Same(S.Restart, S.PanelKeys.Selected);
        Assert.False(S.Resume.Transform.Find(MissionStyle.FocusFrameName)!.GameObject.ActiveSelf);
        Tap(KeyCode.DownArrow);
        Assert.Same(S.Home, S.PanelKeys.Selected);   // settings has no handler in the fixture
        Tap(KeyCode.DownArrow);
        Assert.Same(S.Resume, S.PanelKeys.Selected); // round again
        Tap(KeyCode.UpArrow);
        Assert.Same(S.Home, S.PanelKeys.Selected);
        // Up from Home passes over the greyed settings again and lands on Restart, which Return
        // then presses.
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.Return);
        Assert.Equal(1, S.Restart.ClickCount);
        Assert.True(S.Loading.ActiveSelf);
    }

    [Fact]
    public void Enter_on_the_complete_panel_presses_next_and_the_mouse_reaches_home()
    {
        Mission();
        Run.Step(2);
        Game.State.GameManager.EnemiesKill = Game.State.GameManager.EnemiesToBeKilled;
        Run.Step();
        CloseAnyAd();
        Assert.Equal(CursorLockMode.None, World.Cursor.LockState);
        Assert.Same(S.Next, S.PanelKeys.Selected);

        // the pointer: press and let go over home
        Run.Step();
        var at = S.CompleteHome.GetComponent<RectTransform>()!.ScreenRect.Center;
        // The pointer starts 3 pixels left of the centre and then moves onto it, so a frame sees
        // it move over the button. That movement takes the selection from Next to Home.
        World.Input.Script.MousePosition = at - new System.Numerics.Vector2(3, 0);
        Run.Step();
        World.Input.Script.MousePosition = at;
        Run.Step();
        Assert.Same(S.CompleteHome, S.PanelKeys.Selected);
        // Press and release fall in separate frames, and the pair counts as one click.
        World.Input.Script.Hold(KeyCode.Mouse0);
        Run.Step();
        World.Input.Script.Release(KeyCode.Mouse0);
        Run.Step();
        Assert.Equal(1, S.CompleteHome.ClickCount);
        Assert.Equal(0, S.Next.ClickCount);
    }

    [Fact]
    public void A_settings_handler_gets_the_settings_message_from_the_pause_panel()
    {
        // Put together by hand because Mission() has no parameter for a settings handler.
        // ReadyFront still comes first, as it does there.
        ReadyFront();
        var handler = World.CreateObject("Settings screen");
        var probe = handler.AddComponent<SettingsProbe>();
        World.Prefs.SetInt(Game.State.PrefKeys.Levelnumber, 0);
        var player = Game.Player.PlayerRig.Build(World, System.Numerics.Vector3.Zero);
        var screens = MissionScreens.Build(World, player, new MissionScreenOptions { SettingsHandler = handler, Timed = false });
        // A target of 0 would win in the first frame, before pause could be clicked.
        Game.State.GameManager.EnemiesToBeKilled = 3;
        Run.Step(2);
        screens.PauseButton.Click();
        // The handler is what makes this button usable; in the fixture, which has none, the arrow
        // keys skip it.
        Assert.True(screens.Settings.Interactable);
        screens.Settings.Click();
        Assert.Equal(["Settings"], probe.Opened);
    }

    /// <summary>
    /// Keeps each argument it is called with, so one check covers both the number of calls and the
    /// text passed.
    /// </summary>
    public sealed class SettingsProbe : Behaviour
    {
        public List<string> Opened = new();
        public void OpenSettings(string from) => Opened.Add(from);
    }
}

/// <summary>
/// Shows which panel gets the keys when two are open at once.
/// </summary>
public class OverlayPanelTests : MissionTest
{
    [Fact]
    public void An_overlay_panel_over_the_pause_panel_takes_the_keys_and_escape_leaves_the_pause_panel_alone()
    {
        Mission();
        var overlay = World.CreateObject("Settings panel");
        overlay.AddComponent<RectTransform>();
        var back = overlay.AddComponent<Button>();
        S.AddOverlayPanel(overlay, [back]);
        // Hidden once it is registered, so the pause panel opens first and the overlay is laid
        // over it afterwards.
        overlay.SetActive(false);
        Run.Step(2);
        S.PauseButton.Click();
        if (Overlay.Current != null) { WatchCurrentToEnd(); if (Overlay.Current != null) { Overlay.PressClose(); Run.Step(3); } }
        overlay.SetActive(true);
        Run.Step();
        Assert.Same(back, S.PanelKeys.Selected);
        // On the pause panel Escape would press resume. With the overlay in front it must not get
        // that far, so the pause panel stays open.
        World.Input.Script.Tap(KeyCode.Escape);
        Run.Step(2);
        Assert.True(S.Pause.ActiveSelf);
        World.Input.Script.Tap(KeyCode.Return);
        Run.Step(2);
        Assert.Equal(1, back.ClickCount);
        Assert.False(S.Radar.Enabled);
        overlay.SetActive(false);
        Run.Step();
        // Once the overlay is hidden, the keys go back to the pause panel and its Resume button.
        Assert.Same(S.Resume, S.PanelKeys.Selected);
    }
}
