using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.FrontEnd;

/// <summary>
/// Keyboard and gamepad for the screen UI: arrows, WASD or the left stick move the focus among the buttons and
/// sliders of the top-most screen, Enter or the pad's A presses, Escape or B goes back, left and right move a
/// slider. The pointer moves the focus too, so the two never disagree. The focus is drawn as a frame.
/// </summary>
public class MenuNavigator : Behaviour
{
    const float FirstRepeat = 0.4f, Repeat = 0.13f, StickThreshold = 0.55f;

    readonly List<Component> _candidates = new();
    Component? _focus;
    MenuScreen? _screen;
    Vector2 _lastPointer;
    float _repeatTimer;
    Vector2 _heldDirection;

    /// <summary>While set, keys go to someone else (a key being rebound) and the navigator does nothing.</summary>
    public Func<bool>? Suspended;
    /// <summary>Played when the focus moves.</summary>
    public Action? Moved;

    public Component? Focus => _focus;
    public MenuScreen? CurrentScreen => _screen;

    protected override void Update()
    {
        var screen = TopScreen();
        if (screen != _screen)
        {
            _screen = screen;
            _focus = null;
        }
        if (screen == null) return;
        Gather(screen);
        if (_focus != null && !_candidates.Contains(_focus)) _focus = null;
        if (Suspended?.Invoke() == true) return;

        var pointer = Input.MousePosition;
        if (pointer != _lastPointer)
        {
            _lastPointer = pointer;
            int hit = World.Ui.HitTest(pointer);
            if (hit >= 0 && World.Ui.Nodes[hit].Handler is Component c && _candidates.Contains(c)) _focus = c;
        }

        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1))
        {
            if (screen.BackButton is { } back && back.IsActiveAndEnabled) back.Click();
            return;
        }

        var dir = Direction();
        if (_focus == null && (dir != Vector2.Zero || Submitted()))
        {
            _focus = screen.FirstButton != null && _candidates.Contains(screen.FirstButton) ? screen.FirstButton : First();
            Moved?.Invoke();
            return;
        }
        if (_focus == null) return;
        if (Submitted())
        {
            if (_focus is Button b) b.Click();
            return;
        }
        if (dir == Vector2.Zero) return;
        if (_focus is Slider s && dir.Y == 0f)
        {
            float step = s.WholeNumbers ? 1f : (s.MaxValue - s.MinValue) / 20f;
            s.Value += dir.X * step;
            return;
        }
        var next = Nearest(_focus, dir);
        if (next != null) { _focus = next; Moved?.Invoke(); }
    }

    bool Submitted() => Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.JoystickButton0);

    /// <summary>A direction on the frame it is pressed, then again after a delay while held (keys and stick alike).</summary>
    Vector2 Direction()
    {
        var now = Vector2.Zero;
        if (Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W)) now = new(0, -1);
        else if (Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S)) now = new(0, 1);
        else if (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A)) now = new(-1, 0);
        else if (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D)) now = new(1, 0);
        else
        {
            float x = Input.GetAxisRaw("Horizontal"), y = Input.GetAxisRaw("Vertical");
            if (MathF.Abs(y) >= StickThreshold && MathF.Abs(y) >= MathF.Abs(x)) now = new(0, -MathF.Sign(y));
            else if (MathF.Abs(x) >= StickThreshold) now = new(MathF.Sign(x), 0);
        }
        if (now == Vector2.Zero) { _heldDirection = Vector2.Zero; return now; }
        if (now != _heldDirection)
        {
            _heldDirection = now;
            _repeatTimer = FirstRepeat;
            return now;
        }
        _repeatTimer -= Time.UnscaledDeltaTime;
        if (_repeatTimer > 0f) return Vector2.Zero;
        _repeatTimer = Repeat;
        return now;
    }

    MenuScreen? TopScreen()
    {
        var nodes = World.Ui.Nodes;
        for (int i = nodes.Length - 1; i >= 0; i--)
        {
            var s = nodes[i].RectTransform.GetComponent<MenuScreen>();
            if (s != null && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    /// <summary>The screen's buttons and sliders that the pointer could reach (not under a lock or another pop-up).</summary>
    void Gather(MenuScreen screen)
    {
        _candidates.Clear();
        var nodes = World.Ui.Nodes;
        var root = screen.Transform;
        for (int i = 0; i < nodes.Length; i++)
        {
            ref readonly var n = ref nodes[i];
            Component? c = n.Button is { Interactable: true } ? n.Button : n.Slider is { Interactable: true } ? n.Slider : null;
            if (c == null || !n.RectTransform.Transform.IsChildOf(root)) continue;
            int hit = World.Ui.HitTest(n.Rect.Center);
            if (hit < 0 || !ReferenceEquals(nodes[hit].Handler, c)) continue;
            _candidates.Add(c);
        }
    }

    Component? First()
    {
        Component? best = null;
        float by = float.MaxValue, bx = float.MaxValue;
        foreach (var c in _candidates)
        {
            var r = RectOf(c);
            if (r.Y < by - 1f || (MathF.Abs(r.Y - by) <= 1f && r.X < bx)) { best = c; by = r.Y; bx = r.X; }
        }
        return best;
    }

    /// <summary>The closest candidate whose centre lies in the direction, favouring ones straight ahead.</summary>
    Component? Nearest(Component from, Vector2 dir)
    {
        var origin = RectOf(from).Center;
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c, from)) continue;
            var d = RectOf(c).Center - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    static Rect RectOf(Component c) => c.GetComponent<RectTransform>()?.ScreenRect ?? default;

    protected override void OnGUI()
    {
        if (_focus == null || _focus.IsDestroyed || !_focus.IsActiveAndEnabled) return;
        var r = RectOf(_focus);
        var gui = GUI;
        gui.Depth = -100;
        // the GUI box darkens its tint to a tenth at 70 % cover; this undoes it for a solid accent line
        gui.Color = new Color(MenuUi.Accent.R * 10f, MenuUi.Accent.G * 10f, MenuUi.Accent.B * 10f, 1f / 0.7f);
        float t = MathF.Max(3f, r.Height * 0.05f);
        gui.Box(new Rect(r.X - t, r.Y - t, r.Width + 2 * t, t));
        gui.Box(new Rect(r.X - t, r.YMax, r.Width + 2 * t, t));
        gui.Box(new Rect(r.X - t, r.Y, t, r.Height));
        gui.Box(new Rect(r.XMax, r.Y, t, r.Height));
    }
}
