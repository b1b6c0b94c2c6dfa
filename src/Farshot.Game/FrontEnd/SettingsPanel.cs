using System.Globalization;
using Farshot.Engine;

namespace Farshot.Game.FrontEnd;

/// <summary>
/// The settings screen, on the main menu and on a mission's pause panel: each change goes into the player's
/// settings and is announced at once, so it applies and is saved straight away. Keys are rebound by pressing the
/// new key; a key that two actions share is shown in red with the names of both.
/// </summary>
public partial class SettingsPanel : Behaviour
{
    public static readonly (int W, int H)[] WindowSizes = [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440)];
    public const string PressKeyText = "Press a key...";

    /// <summary>The screen itself, shown by <see cref="Open"/>.</summary>
    public GameObject? Penal;
    public GameObject? ReturnTo;

    public Slider? Sensitivity, FieldOfView, MasterVolume, MusicVolume, EffectsVolume;
    public UiText? SensitivityValue, FieldOfViewValue, MasterValue, MusicValue, EffectsValue;
    public Button? Invert, WindowMode, WindowSize, FrameLimit, BulletTime, TouchControls;
    public Button?[] KeyButtons = new Button?[KeyActions.All.Length];
    public UiText? ConflictText;

    const float DragNotifyInterval = 0.2f;
    bool _pending;
    float _lastNotify = float.NegativeInfinity;
    int _capturing = -1;
    int _captureFrame, _releasedFrame = -1;
    bool _refreshing;

    PlayerSettings S => World.Settings;

    /// <summary>Every button of the screen, for a host that registers the screen with its own key handling.</summary>
    public List<Button> Buttons => Penal?.GetComponentsInChildren<Button>(true) ?? new List<Button>();

    /// <summary>A key is being rebound: the keyboard belongs to the rebinding until a key (or Escape) is pressed.</summary>
    public bool Capturing => _capturing >= 0;
    /// <summary>Capturing, or the key that ended it went down this frame (so it is not also a menu key).</summary>
    public bool HoldsKeys => _capturing >= 0 || Time.FrameCount == _releasedFrame;
    public int CapturingIndex => _capturing;

    /// <summary>Shows the screen in place of <paramref name="returnTo"/>, which comes back on "Back".</summary>
    public void Open(GameObject? returnTo)
    {
        ReturnTo = returnTo;
        returnTo?.SetActive(false);
        Penal?.SetActive(true);
        _capturing = -1;
        Refresh();
    }

    /// <summary>
    /// The message a mission's pause panel sends ("OpenSettings" with its button's name): opens over the screen set in
    /// <see cref="ReturnTo"/>, which comes back on "Back".
    /// </summary>
    public void OpenSettings(string caller) => Open(ReturnTo);

    public void Back()
    {
        if (_pending) { _pending = false; S.NotifyChanged(); }
        _capturing = -1;
        Penal?.SetActive(false);
        ReturnTo?.SetActive(true);
    }

    public void ResetToDefaults()
    {
        var d = new PlayerSettings();
        var s = S;
        s.MouseSensitivity = d.MouseSensitivity; s.InvertMouseY = d.InvertMouseY; s.MouseSmoothing = d.MouseSmoothing;
        s.FieldOfView = d.FieldOfView;
        s.MasterVolume = d.MasterVolume; s.MusicVolume = d.MusicVolume; s.EffectsVolume = d.EffectsVolume;
        s.Fullscreen = d.Fullscreen; s.WindowWidth = d.WindowWidth; s.WindowHeight = d.WindowHeight;
        s.FpsCap = d.FpsCap; s.BulletTime = d.BulletTime; s.TouchControls = d.TouchControls;
        s.Buttons.Clear(); s.Axes.Clear();
        _capturing = -1;
        Changed();
    }

    public void ToggleInvert() { S.InvertMouseY = !S.InvertMouseY; Changed(); }
    public void ToggleWindowMode() { S.Fullscreen = !S.Fullscreen; Changed(); }
    public void ToggleBulletTime() { S.BulletTime = !S.BulletTime; Changed(); }
    public void ToggleTouchControls() { S.TouchControls = !S.TouchControls; Changed(); }

    public void NextWindowSize()
    {
        int i = Array.FindIndex(WindowSizes, z => z.W == S.WindowWidth && z.H == S.WindowHeight);
        var next = WindowSizes[(i + 1) % WindowSizes.Length];
        S.WindowWidth = next.W; S.WindowHeight = next.H;
        Changed();
    }

    public void NextFrameLimit()
    {
        var caps = PlayerSettings.FpsCaps;
        int i = Array.IndexOf(caps, S.FpsCap);
        S.FpsCap = caps[(i + 1) % caps.Length];
        Changed();
    }

    /// <summary>Starts rebinding the action at <paramref name="index"/> of <see cref="KeyActions.All"/>.</summary>
    public void BeginRebind(int index)
    {
        if (index < 0 || index >= KeyActions.All.Length) return;
        _capturing = index;
        _captureFrame = Time.FrameCount;
        Refresh();
    }

    protected override void Update()
    {
        NotifyIfDue();
        if (_capturing < 0 || Time.FrameCount == _captureFrame) return;
        if (Input.GetKeyDown(KeyCode.Escape)) { _capturing = -1; _releasedFrame = Time.FrameCount; Refresh(); return; }
        for (var k = KeyCode.A; k < KeyCode.JoystickButton0; k++)
        {
            if (!Input.GetKeyDown(k)) continue;
            var action = KeyActions.All[_capturing];
            _capturing = -1;
            _releasedFrame = Time.FrameCount;
            KeyActions.Rebind(S, action, k);
            Changed();
            return;
        }
    }

    void SliderChanged()
    {
        if (_refreshing) return;
        var s = S;
        if (Sensitivity != null) s.MouseSensitivity = Sensitivity.Value;
        if (FieldOfView != null) s.FieldOfView = FieldOfView.Value;
        if (MasterVolume != null) s.MasterVolume = MasterVolume.Value / 100f;
        if (MusicVolume != null) s.MusicVolume = MusicVolume.Value / 100f;
        if (EffectsVolume != null) s.EffectsVolume = EffectsVolume.Value / 100f;
        _pending = true;
        NotifyIfDue();
        Refresh();
    }

    // a dragged slider changes every frame; the file is written a few times a second then, and once on letting go
    void NotifyIfDue()
    {
        if (!_pending) return;
        if (Input.GetMouseButton(0) && Time.UnscaledTime - _lastNotify < DragNotifyInterval) return;
        _pending = false;
        _lastNotify = Time.UnscaledTime;
        S.NotifyChanged();
    }

    void Changed()
    {
        _pending = false;
        S.NotifyChanged();
        Refresh();
    }

    /// <summary>Shows the settings as they are.</summary>
    public void Refresh()
    {
        var s = S;
        _refreshing = true;
        Sensitivity?.SetValueWithoutNotify(s.MouseSensitivity);
        FieldOfView?.SetValueWithoutNotify(s.FieldOfView);
        MasterVolume?.SetValueWithoutNotify(MathF.Round(s.MasterVolume * 100f));
        MusicVolume?.SetValueWithoutNotify(MathF.Round(s.MusicVolume * 100f));
        EffectsVolume?.SetValueWithoutNotify(MathF.Round(s.EffectsVolume * 100f));
        _refreshing = false;
        Set(SensitivityValue, s.MouseSensitivity.ToString("0.00", CultureInfo.InvariantCulture));
        Set(FieldOfViewValue, s.FieldOfView.ToString("0", CultureInfo.InvariantCulture) + " deg");
        Set(MasterValue, Percent(s.MasterVolume));
        Set(MusicValue, Percent(s.MusicVolume));
        Set(EffectsValue, Percent(s.EffectsVolume));
        Label(Invert, s.InvertMouseY ? "Inverted" : "Normal");
        Label(WindowMode, s.Fullscreen ? "Fullscreen" : "Windowed");
        Label(WindowSize, $"{s.WindowWidth} x {s.WindowHeight}");
        Label(FrameLimit, s.FpsCap == 0 ? "Unlimited" : $"{s.FpsCap} fps");
        Label(BulletTime, s.BulletTime ? "On" : "Off");
        Label(TouchControls, s.TouchControls ? "On" : "Off");

        string conflicts = "";
        for (int i = 0; i < KeyActions.All.Length; i++)
        {
            var b = KeyButtons[i];
            if (b == null) continue;
            var a = KeyActions.All[i];
            var label = MenuUi.LabelOf(b);
            if (i == _capturing)
            {
                label.Text = PressKeyText;
                label.Color = MenuUi.Accent;
                continue;
            }
            var key = KeyActions.PrimaryOf(s, a);
            label.Text = KeyActions.NameOf(key);
            var clash = KeyActions.ConflictsOf(s, a);
            label.Color = clash.Count > 0 ? MenuUi.Warn : MenuUi.Ink;
            if (clash.Count > 0 && conflicts.Length == 0)
                conflicts = $"{KeyActions.NameOf(key)} is used by {a.Label} and {clash[0].Label}";
        }
        Set(ConflictText, _capturing >= 0 ? "Press the new key for " + KeyActions.All[_capturing].Label + ", or Escape to keep the old one" : conflicts);
        if (ConflictText != null) ConflictText.Color = _capturing >= 0 ? MenuUi.Dim : MenuUi.Warn;
    }

    static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    static void Set(UiText? t, string text) { if (t != null) t.Text = text; }
    static void Label(Button? b, string text) { if (b != null) MenuUi.LabelOf(b).Text = text; }
}
