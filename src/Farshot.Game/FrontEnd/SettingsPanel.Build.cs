/*
 * Builds the settings screen's object tree and wires it to the other half of SettingsPanel. Build
 * makes an always-active holder with the component, a hidden root with two cards of rows, and
 * stores each control in the panel's fields. Buttons reach the panel by method name through the
 * holder, while sliders call SliderChanged directly. Values and choice labels stay blank until
 * Open calls Refresh, so nothing is read from the settings here. BuildOverlay wraps the same
 * screen in its own canvas for use over a mission.
 */
using System.Numerics;
using Farshot.Engine;
using static Farshot.Game.FrontEnd.MenuUi;

namespace Farshot.Game.FrontEnd;

public partial class SettingsPanel
{
    /// <summary>
    /// Builds the settings screen under <paramref name="parent"/> (a canvas or a full-screen element of one), hidden.
    /// A screen opens it with <c>Open(itself)</c> (bind a button with <c>BindMessage(panel.GameObject, "Open", screen)</c>);
    /// "Back" and Escape bring that screen back. Without a <paramref name="navigator"/> the panel brings its own.
    /// </summary>
    /// <summary>
    /// The settings screen on a canvas of its own, drawn over the other screens of a scene (a mission's pause panel):
    /// hand its object to the pause panel as the receiver of "OpenSettings" and set <see cref="ReturnTo"/> to the pause panel.
    /// </summary>
    public static SettingsPanel BuildOverlay(World w, int sortOrder = 50)
    {
        var canvas = w.CreateObject("Settings Canvas");
        canvas.AddComponent<Canvas>().SortOrder = sortOrder;
        canvas.AddComponent<RectTransform>().Stretch();
        // No navigator is passed, so the overlay gets its own. ReturnTo is still empty at this
        // point, and the caller must set it before "OpenSettings" arrives, as ForMission does.
        return Build(w, canvas);
    }

    public static SettingsPanel Build(World w, GameObject parent, MenuNavigator? navigator = null, Action? clicked = null)
    {
        // The scope is released when the method returns, so everything below is created inside it.
        using var _ = w.BeginBuild();
        // the component sits on an object that stays active, so a button's message reaches it while the screen is hidden
        var holder = Element(w, parent, "Settings");
        holder.GetComponent<RectTransform>()!.Stretch();
        var panel = holder.AddComponent<SettingsPanel>();
        var root = Panel(w, holder, "SettingsPenal", new Color(0.03f, 0.05f, 0.06f, 0.94f));
        panel.Penal = root;
        var screen = root.AddComponent<MenuScreen>();

        Text(w, root, "Title", "SETTINGS", 72, Top, new Vector2(0, 40), new Vector2(900, 90), TextAnchor.MiddleCenter, Accent);

        // The two cards span 110 to 930 and 990 to 1810, which leaves equal margins of 110 in the
        // 1920 reference width.
        var left = Box(w, root, "View and sound", TopLeft, new Vector2(110, 160), new Vector2(820, 760), Card);
        var right = Box(w, root, "Keys", TopLeft, new Vector2(990, 160), new Vector2(820, 760), Card);
        Text(w, left, "Heading", "CONTROLS, VIEW AND SOUND", 30, TopLeft, new Vector2(30, 16), new Vector2(700, 44), color: Dim);
        Text(w, right, "Heading", "KEYS  (Enter or click, then press the new key)", 30, TopLeft, new Vector2(30, 16), new Vector2(760, 44), color: Dim);

        // Shared by both row makers, which each move it down by rowH, so the order of the calls
        // below is the order on screen: rows start at 72, 134, 196 and so on. The eleven rows end
        // at 754, just inside the card's 760; another row needs a taller card or a smaller rowH.
        float y = 72f;
        const float rowH = 62f;
        (Slider, UiText) SliderRow(string label, float min, float max, bool whole)
        {
            Text(w, left, label, label, 30, TopLeft, new Vector2(30, y), new Vector2(300, rowH - 8));
            var go = Element(w, left, label + " slider").Place(TopLeft, new Vector2(340, y + 12), new Vector2(330, rowH - 32));
            var s = go.AddComponent<Slider>();
            s.MinValue = min; s.MaxValue = max; s.WholeNumbers = whole;
            s.FillColor = Accent;
            // Attached after the range is set, so setting up the slider cannot reach
            // SliderChanged, which would write the unfilled sliders' values into the player's
            // settings.
            s.OnValueChanged.AddListener(_ => panel.SliderChanged());
            var value = Text(w, left, label + " value", "", 30, TopLeft, new Vector2(690, y), new Vector2(110, rowH - 8), TextAnchor.MiddleRight);
            y += rowH;
            return (s, value);
        }
        // The handler is looked up by name on the holder, so pass it with nameof to keep it right
        // through a rename. The button's text is empty because Refresh writes the current choice
        // into it.
        Button ChoiceRow(string label, string handler)
        {
            Text(w, left, label, label, 30, TopLeft, new Vector2(30, y), new Vector2(300, rowH - 8));
            var b = MenuUi.Button(w, left, label + " button", "", TopLeft, new Vector2(340, y + 4), new Vector2(460, rowH - 14), 28);
            b.BindMessage(holder, handler);
            y += rowH;
            return b;
        }

        (panel.Sensitivity, panel.SensitivityValue) = SliderRow("Mouse sensitivity", 0.1f, 5f, false);
        panel.Invert = ChoiceRow("Look up and down", nameof(ToggleInvert));
        (panel.FieldOfView, panel.FieldOfViewValue) = SliderRow("Field of view", 50f, 100f, true);
        (panel.MasterVolume, panel.MasterValue) = SliderRow("Master volume", 0f, 100f, true);
        (panel.MusicVolume, panel.MusicValue) = SliderRow("Music volume", 0f, 100f, true);
        (panel.EffectsVolume, panel.EffectsValue) = SliderRow("Effects volume", 0f, 100f, true);
        panel.WindowMode = ChoiceRow("Window mode", nameof(ToggleWindowMode));
        panel.WindowSize = ChoiceRow("Window size", nameof(NextWindowSize));
        panel.FrameLimit = ChoiceRow("Frame limit", nameof(NextFrameLimit));
        panel.BulletTime = ChoiceRow("Bullet time", nameof(ToggleBulletTime));
        panel.TouchControls = ChoiceRow("On-screen buttons", nameof(ToggleTouchControls));

        // At 44 units a row, the card holds 15 actions (72 + 15 × 44 = 732); a sixteenth would run
        // past 760.
        float ky = 72f;
        const float keyH = 44f;
        for (int i = 0; i < KeyActions.All.Length; i++)
        {
            var a = KeyActions.All[i];
            Text(w, right, a.Label, a.Label, 28, TopLeft, new Vector2(30, ky), new Vector2(340, keyH - 4));
            var b = MenuUi.Button(w, right, a.Label + " key", "", TopLeft, new Vector2(400, ky + 2), new Vector2(390, keyH - 6), 26);
            b.BindMessage(holder, nameof(BeginRebind), i);
            // The index must match KeyActions.All, because Refresh labels the button by it and
            // BeginRebind receives the same number.
            panel.KeyButtons[i] = b;
            ky += keyH;
        }
        panel.ConflictText = Text(w, root, "Conflicts", "", 30, TopLeft, new Vector2(110, 930), new Vector2(1700, 44), TextAnchor.MiddleCenter, Warn);

        var reset = MenuUi.Button(w, root, "SettingsReset", "RESET TO DEFAULTS", TopLeft, new Vector2(110, 985), new Vector2(520, 72), 32);
        reset.BindMessage(holder, nameof(ResetToDefaults));
        var back = MenuUi.Button(w, root, "SettingsBack", "BACK", TopRight, new Vector2(-110, 985), new Vector2(360, 72), 36, AccentFace);
        back.BindMessage(holder, nameof(Back));
        screen.BackButton = back;
        // With nothing focused, the first arrow or Enter only puts the focus on Back; it takes
        // another Enter to press it.
        screen.FirstButton = back;

        if (navigator == null)
        {
            // It sits on the holder so that it stays active with the screen. A scene that already
            // has a navigator should pass it in, since each one searches all the UI nodes and both
            // would act on the same key press.
            navigator = holder.AddComponent<MenuNavigator>();
        }
        // Copied first so the host's own condition still counts; reading navigator.Suspended
        // inside the lambda would make it call itself. HoldsKeys stays true for the frame that
        // ends a rebind, so the Escape that cancels it does not also press Back.
        var previous = navigator.Suspended;
        navigator.Suspended = () => panel.HoldsKeys || previous?.Invoke() == true;
        // Runs once all the buttons exist, so the key buttons, Reset and Back get the callback
        // too.
        if (clicked != null) foreach (var b in root.GetComponentsInChildren<Button>(true)) b.OnClick.AddListener(clicked);
        root.SetActive(false);
        return panel;
    }
}
