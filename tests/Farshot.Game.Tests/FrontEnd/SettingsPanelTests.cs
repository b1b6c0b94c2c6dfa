/*
 * Works the settings panel with clicks, keys and the mouse, and checks that a change reaches the
 * panel's labels, the live World.Settings and the file that PlayerSettings.Load reads back. Tests
 * that use the panel begin with OpenSettings, which also hooks up the saving that the file checks
 * count on. Rebind then drives a key button through its prompt, and KeyLabel reads the result.
 * Input is scripted, so a frame has to be stepped before its effect can be checked.
 */
using Farshot.Engine;
using Farshot.Game.FrontEnd;

namespace Farshot.Game.Tests.FrontEnd;

public sealed class SettingsPanelTests : MenuTest
{
    SettingsPanel P => M.Settings;
    /// <summary>
    /// KeyButtons follows the order of KeyActions.All, so a label's place in one list finds its
    /// button in the other. An unknown label gives -1, and the lookup in KeyLabel then fails.
    /// </summary>
    int Index(string label) => Array.FindIndex(KeyActions.All, a => a.Label == label);
    UiText KeyLabel(string label) => MenuUi.LabelOf(P.KeyButtons[Index(label)]!);

    /// <summary>
    /// The save handler is attached before the panel opens, so changes made on the panel find it
    /// already listening.
    /// </summary>
    SettingsPanel OpenSettings()
    {
        MainMenu();
        // saved at once on every change, as the desktop does
        World.Settings.SettingsChanged += s => s.Save(DataDir, World.Log);
        Press("Settings");
        return P;
    }

    /// <summary>
    /// The prompt is checked between the click and the tap: if the button were not yet waiting for
    /// a key, the tap would act as ordinary input.
    /// </summary>
    void Rebind(string label, KeyCode key)
    {
        M.Button(label + " key").Click();
        Run.Step();
        Assert.Equal(SettingsPanel.PressKeyText, KeyLabel(label).Text);
        Tap(key);
    }

    [Fact]
    public void A_rebound_key_and_a_changed_sensitivity_survive_a_restart()
    {
        OpenSettings();
        Rebind("Jump", KeyCode.K);
        Assert.Equal("K", KeyLabel("Jump").Text);
        World.Input.Script.Hold(KeyCode.K);
        Run.Step();
        Assert.True(World.Input.GetButton("Jump"));
        World.Input.Script.Release(KeyCode.K);

        ClickWithMouse("SettingsBack");
        Press("Settings");
        P.Sensitivity!.Value = 2.5f;
        Run.Step();
        Assert.Equal(2.5f, World.Settings.MouseSensitivity);
        Assert.Equal("2.50", P.SensitivityValue!.Text);

        // A second settings object read from the same directory plays the restarted game: it knows
        // only what was written to the file.
        var again = PlayerSettings.Load(DataDir, World.Log);
        Assert.Equal(2.5f, again.MouseSensitivity);
        // Rebinding replaces the keyboard entry alone; the joystick button keeps its second place.
        Assert.Equal(["K", "JoystickButton0"], again.Buttons["Jump"]);
        var bindings = again.MakeBindings();
        Assert.Contains(KeyCode.K, bindings.Buttons["Jump"]);
        Assert.DoesNotContain(KeyCode.Space, bindings.Buttons["Jump"]);
    }

    [Fact]
    public void The_arrow_keys_move_a_focused_slider_and_the_change_applies_at_once()
    {
        OpenSettings();
        float music = World.Settings.MusicVolume;
        ClickWithMouse(P.MusicVolume!);
        // The click can move the slider as well as focus it, so the volume is read again here to
        // measure the arrow key by itself.
        float after = World.Settings.MusicVolume;
        Assert.Same(P.MusicVolume, M.Navigator.Focus);
        Tap(KeyCode.RightArrow);
        Assert.True(World.Settings.MusicVolume > after);
        Assert.Equal(World.Settings.MusicVolume, World.Audio.MusicVolume);
        Assert.NotEqual(music, World.Settings.MusicVolume);
        Assert.Equal(World.Settings.MusicVolume, PlayerSettings.Load(DataDir, World.Log).MusicVolume);
    }

    [Fact]
    public void A_key_two_actions_share_is_shown_with_both_names_and_Escape_keeps_the_old_key()
    {
        OpenSettings();
        // Crouch is on C at this point, so giving C to Jump makes both labels turn to the warning
        // colour and both names appear in the conflict text.
        Rebind("Jump", KeyCode.C);
        Assert.Equal(MenuUi.Warn, KeyLabel("Jump").Color);
        Assert.Equal(MenuUi.Warn, KeyLabel("Crouch").Color);
        Assert.Contains("Jump", P.ConflictText!.Text);
        Assert.Contains("Crouch", P.ConflictText.Text);

        M.Button("Jump key").Click();
        Run.Step();
        Tap(KeyCode.Escape);
        Assert.Equal("C", KeyLabel("Jump").Text);
        // Escape went to the rebinding, not to the screen
        Assert.True(P.Penal!.ActiveSelf);

        Press("SettingsReset");
        Assert.Equal("Space", KeyLabel("Jump").Text);
        Assert.Equal(MenuUi.Ink, KeyLabel("Jump").Color);
        Assert.Equal("", P.ConflictText.Text);
        // The dictionary is empty although the label reads Space, so a default key is not stored
        // as an override.
        Assert.Empty(World.Settings.Buttons);
    }

    [Fact]
    public void Moving_keys_can_be_rebound_and_the_arrows_stay()
    {
        OpenSettings();
        Rebind("Move forward", KeyCode.I);
        World.Input.Script.Hold(KeyCode.I);
        Run.Step(5);
        Assert.True(World.Input.GetAxisRaw("Vertical") > 0f);
        World.Input.Script.Release(KeyCode.I);
        Assert.Equal(["I", "UpArrow"], World.Settings.Axes["Vertical"].Positive);
        Assert.Equal(["S", "DownArrow"], World.Settings.Axes["Vertical"].Negative);
    }

    [Fact]
    public void The_choices_cycle_and_reset_brings_the_defaults_back()
    {
        OpenSettings();
        Press("Look up and down button");
        Press("Window mode button");
        Press("Window size button");
        Press("Frame limit button");
        Press("Bullet time button");
        Press("On-screen buttons button");
        var s = World.Settings;
        Assert.True(s.InvertMouseY);
        Assert.True(s.Fullscreen);
        // Each choice was pressed once, so these are the values one step on from where it stood.
        Assert.Equal((1366, 768), (s.WindowWidth, s.WindowHeight));
        Assert.Equal(120, s.FpsCap);
        Assert.False(s.BulletTime);
        Assert.True(s.TouchControls);
        Assert.Equal("Inverted", MenuUi.LabelOf(P.Invert!).Text);
        Assert.Equal("120 fps", MenuUi.LabelOf(P.FrameLimit!).Text);

        Press("SettingsReset");
        var d = new PlayerSettings();
        Assert.Equal((d.InvertMouseY, d.Fullscreen, d.WindowWidth, d.FpsCap, d.BulletTime, d.TouchControls, d.MouseSensitivity, d.FieldOfView),
            (s.InvertMouseY, s.Fullscreen, s.WindowWidth, s.FpsCap, s.BulletTime, s.TouchControls, s.MouseSensitivity, s.FieldOfView));
        // The press above had turned this on, so reading false from the file shows that the reset
        // was saved too.
        Assert.False(PlayerSettings.Load(DataDir, World.Log).TouchControls);
    }

    [Fact]
    public void A_settings_file_with_a_bad_value_costs_only_that_value()
    {
        // The bad value is text where a number belongs, and it comes first, so the two good values
        // after it show that reading goes on. The bad one falls back to 1 and costs one warning.
        File.WriteAllText(Path.Combine(DataDir, PlayerSettings.FileName),
            """{ "MouseSensitivity": "fast", "InvertMouseY": true, "FieldOfView": 75 }""");
        int warnings = World.Log.WarningCount;
        var s = PlayerSettings.Load(DataDir, World.Log);
        Assert.Equal(warnings + 1, World.Log.WarningCount);
        Assert.Equal(1f, s.MouseSensitivity);
        Assert.True(s.InvertMouseY);
        Assert.Equal(75f, s.FieldOfView);
    }

    [Fact]
    public void Dragging_a_slider_applies_as_it_goes_but_writes_the_file_a_few_times_a_second()
    {
        OpenSettings();
        int notices = 0;
        World.Settings.SettingsChanged += _ => notices++;
        var r = P.MasterVolume!.GetComponent<RectTransform>()!.ScreenRect;
        // The pointer rests just inside the left edge for a frame before the button goes down, so
        // the drag begins on the slider.
        World.Input.Script.MousePosition = new System.Numerics.Vector2(r.X + 2, r.Center.Y);
        Run.Step();
        World.Input.Script.Hold(KeyCode.Mouse0);
        for (int i = 0; i < 60; i++)
        {
            World.Input.Script.MousePosition = new System.Numerics.Vector2(r.X + r.Width * i / 60f, r.Center.Y);
            Run.Step();
        }
        // The pointer moves on 60 frames but only 3 to 8 notices may come. The handler from
        // OpenSettings saves once per notice, so this also bounds the file writes.
        Assert.InRange(notices, 3, 8);
        World.Input.Script.Release(KeyCode.Mouse0);
        Run.Step(2);
        // The last position is 59/60 of the width, about 0.98, which must not be lost between two
        // notices: the release has to leave the final value in the settings, the file and the
        // audio.
        Assert.InRange(World.Settings.MasterVolume, 0.9f, 1f);
        Assert.Equal(World.Settings.MasterVolume, PlayerSettings.Load(DataDir, World.Log).MasterVolume);
        Assert.Equal(World.Settings.MasterVolume, World.Audio.MasterVolume);
    }
}
