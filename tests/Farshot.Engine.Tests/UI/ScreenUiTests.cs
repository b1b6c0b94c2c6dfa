/*
 * Tests the on-screen widgets: layout against the window size, mouse clicks and drags, touch
 * buttons, and the state each widget keeps. The layout and mouse tests build elements under one
 * canvas, step once so rectangles are laid out, then move the scripted mouse and step again so the
 * UI reacts. Results are read from the widget, from its listeners or from the virtual buttons in
 * the input layer. A second class sets widget properties directly and needs neither canvas nor
 * steps.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.UI;

/// <summary>A canvas with a few widgets, driven through the scripted mouse.</summary>
public class ScreenUiTests : WorldTest
{
    readonly GameObject _canvas;

    public ScreenUiTests()
    {
        // At 1920 by 1080 the canvas scale is 1, so positions and sizes given to Element equal
        // screen pixels until a test resizes the window.
        World.Screen.Resize(1920, 1080);
        _canvas = World.CreateObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    /// <summary>
    /// The anchor serves as the fixed point on both the parent and the element. With anchor (1, 1),
    /// position (-20, -20) and size 100, the element's right edge lies at 1900 and its left edge at
    /// 1800. Without a parent the element goes on the canvas.
    /// </summary>
    GameObject Element(string name, Vector2 anchor, Vector2 pos, Vector2 size, GameObject? parent = null)
    {
        var go = World.CreateObject(name, parent ?? _canvas);
        go.AddComponent<RectTransform>().At(anchor, pos, size);
        return go;
    }

    void Click(Vector2 at)
    {
        World.Input.Script.MousePosition = at;
        World.Input.Script.Tap(KeyCode.Mouse0);
        // A click needs a press and a release, and two steps give the UI time to handle both.
        Run.Step(2);
    }

    sealed class Controller : Behaviour
    {
        public readonly List<string> Clicks = new();
        /// <summary>
        /// BindMessage finds this method by the text "OnButtonClick", so renaming it breaks the
        /// binding without a compile error.
        /// </summary>
        public void OnButtonClick(string name) => Clicks.Add(name);
    }

    /// <summary>
    /// The scale is the geometric mean of the width and height ratios. For 1280 by 1080 these are
    /// 2/3 and 1, the mean is about 0.816, and 200 by 100 becomes 163.3 by 81.6.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 0f, 200f, 100f)]
    [InlineData(960, 540, 0f, 0f, 100f, 50f)]
    [InlineData(1280, 1080, 0f, 0f, 163.3f, 81.6f)]
    public void Top_left_anchored_panel_scales_with_the_window(int w, int h, float x, float y, float pw, float ph)
    {
        var rt = Element("panel", Vector2.Zero, Vector2.Zero, new Vector2(200, 100)).GetComponent<RectTransform>()!;
        World.Screen.Resize(w, h);
        Run.Step();
        Assert.Equal(x, rt.ScreenRect.X, 1);
        Assert.Equal(y, rt.ScreenRect.Y, 1);
        // Precision 0 compares rounded whole pixels, since the expected sizes are themselves
        // rounded.
        Assert.Equal(pw, rt.ScreenRect.Width, 0);
        Assert.Equal(ph, rt.ScreenRect.Height, 0);
    }

    [Fact]
    public void Bottom_right_anchor_stays_in_the_corner_after_resize()
    {
        var rt = Element("pause", Vector2.One, new Vector2(-20, -20), new Vector2(100, 100)).GetComponent<RectTransform>()!;
        Run.Step();
        Assert.Equal(new Rect(1800, 960, 100, 100), rt.ScreenRect);
        World.Screen.Resize(1280, 720);
        Run.Step();
        // Both sizes are 16:9, so the width ratio alone gives the scale. The margin of 20 shrinks
        // to about 13.3 pixels along with the element.
        float s = 1280f / 1920f;
        Assert.Equal(1280 - 20 * s, rt.ScreenRect.XMax, 2);
        Assert.Equal(720 - 20 * s, rt.ScreenRect.YMax, 2);
    }

    [Fact]
    public void Stretched_child_fills_its_parent_inset()
    {
        var panel = Element("panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var child = World.CreateObject("fill", panel);
        // The centred panel covers x 760 to 1160 and y 440 to 640. An inset of 10 on each side
        // leaves 380 by 180 starting at (770, 450).
        var rt = child.AddComponent<RectTransform>().Stretch(10);
        Run.Step();
        Assert.Equal(new Rect(770, 450, 380, 180), rt.ScreenRect);
    }

    [Fact]
    public void A_click_calls_the_handler_bound_in_the_scene_with_the_buttons_name()
    {
        var ctrl = World.CreateObject("GameController").AddComponent<Controller>();
        var go = Element("Pause", Vector2.Zero, new Vector2(100, 100), new Vector2(200, 80));
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.BindMessage(ctrl.GameObject, "OnButtonClick", go.Name);
        Run.Step();
        Click(new Vector2(150, 130));
        Assert.Equal(["Pause"], ctrl.Clicks);
        // The button covers x 100 to 300 and y 100 to 180, so this point misses it and the list
        // keeps its single entry.
        Click(new Vector2(50, 50));
        Assert.Single(ctrl.Clicks);
    }

    [Fact]
    public void Top_most_target_takes_the_click_and_non_targets_let_it_through()
    {
        int under = 0, over = 0;
        var a = Element("under", Vector2.Zero, Vector2.Zero, new Vector2(300, 300));
        a.AddComponent<Image>(); a.AddComponent<Button>().OnClick.AddListener(() => under++);
        var b = Element("over", Vector2.Zero, Vector2.Zero, new Vector2(300, 300));
        b.AddComponent<Image>(); b.AddComponent<Button>().OnClick.AddListener(() => over++);
        // Later siblings lie on top, so the label covers both buttons. Having only text, it does
        // not catch the mouse, and the click goes on to the button called "over".
        var label = Element("label", Vector2.Zero, Vector2.Zero, new Vector2(300, 300));
        label.AddComponent<UiText>().Text = "on top but not a target";
        Run.Step();
        Click(new Vector2(100, 100));
        Assert.Equal((0, 1), (under, over));
        // Deactivating the upper button must also take it out of the hit test, so the same point
        // now reaches the lower one.
        b.SetActive(false);
        Run.Step();
        Click(new Vector2(100, 100));
        Assert.Equal((1, 1), (under, over));
    }

    [Fact]
    public void Press_then_release_outside_is_no_click_and_hover_and_press_show()
    {
        int clicks = 0;
        var go = Element("b", Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        World.Input.Script.MousePosition = new Vector2(50, 50);
        Run.Step();
        Assert.Equal(SelectionState.Highlighted, button.State);
        World.Input.Script.Hold(KeyCode.Mouse0);
        Run.Step();
        Assert.Equal(SelectionState.Pressed, button.State);
        // The pointer leaves and the key is released within the same step. A click needs the
        // release to be over the pressed button, so none is raised and the state returns to
        // Normal.
        World.Input.Script.MousePosition = new Vector2(500, 500);
        World.Input.Script.Release(KeyCode.Mouse0);
        Run.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Normal, button.State);
    }

    [Fact]
    public void Locked_cursor_leaves_the_ui_alone_and_disabled_buttons_ignore_clicks()
    {
        int clicks = 0;
        var go = Element("b", Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        World.Cursor.LockState = CursorLockMode.Locked;
        Run.Step();
        // A locked cursor means the mouse belongs to the game, so a press at a point inside the
        // button must not reach it.
        Click(new Vector2(50, 50));
        Assert.Equal(0, clicks);
        World.Cursor.LockState = CursorLockMode.None;
        button.Interactable = false;
        Click(new Vector2(50, 50));
        Assert.Equal(0, clicks);
        button.Interactable = true;
        // The same point now works, which shows that the two earlier clicks were stopped by the
        // lock and the flag and not by a wrong position.
        Click(new Vector2(50, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Slider_follows_the_drag_and_clamps()
    {
        var go = Element("s", Vector2.Zero, Vector2.Zero, new Vector2(1000, 40));
        var slider = go.AddComponent<Slider>();
        slider.MinValue = 0; slider.MaxValue = 10;
        float seen = -1; slider.OnValueChanged.AddListener(v => seen = v);
        Run.Step();
        World.Input.Script.MousePosition = new Vector2(250, 20);
        World.Input.Script.Hold(KeyCode.Mouse0);
        Run.Step();
        // The slider starts at x 0 and is 1000 wide, so x 250 is a quarter of the way, which is
        // 2.5 on a range of 0 to 10.
        Assert.Equal(2.5f, slider.Value, 3);
        Assert.Equal(2.5f, seen, 3);
        // The key is still held, so the drag continues although the pointer has left the slider,
        // and the value stops at the maximum.
        World.Input.Script.MousePosition = new Vector2(5000, 20);
        Run.Step();
        Assert.Equal(10f, slider.Value);
        slider.WholeNumbers = true;
        slider.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
        slider.Value = -3f;
        Assert.Equal(0f, slider.Value);
        slider.SetValueWithoutNotify(7f);
        // The last value the listener heard was the clamped 0. Had SetValueWithoutNotify raised
        // the event, this would be 7.
        Assert.Equal(0f, seen);
    }

    [Fact]
    public void Touch_button_holds_its_virtual_button_while_pressed()
    {
        var go = Element("FireBtn", Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        go.AddComponent<Image>();
        var tb = go.AddComponent<TouchButton>(); tb.ButtonName = "Fire1";
        Run.Step();
        World.Input.Script.MousePosition = new Vector2(50, 50);
        World.Input.Script.Hold(KeyCode.Mouse0);
        // The press passes from the mouse through the UI to the virtual button, and the test
        // allows two steps for that, both here and after the release.
        Run.Step(2);
        Assert.True(World.Input.GetButton("Fire1"));
        World.Input.Script.Release(KeyCode.Mouse0);
        Run.Step(2);
        Assert.False(World.Input.GetButton("Fire1"));
    }

    [Fact]
    public void Press_mode_touch_button_gives_one_frame_of_button_down()
    {
        var go = Element("JumpBtn", Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        go.AddComponent<Image>();
        var tb = go.AddComponent<TouchButton>(); tb.ButtonName = "Jump"; tb.Mode = TouchButtonMode.Press;
        Run.Step();
        World.Input.Script.MousePosition = new Vector2(50, 50);
        World.Input.Script.Hold(KeyCode.Mouse0);
        Run.Step();
        int downs = 0, helds = 0;
        // The mouse stays held for all five steps, yet the button is down and held in only one of
        // them. In Press mode a long touch therefore counts as a single tap.
        for (int i = 0; i < 5; i++) { Run.Step(); if (World.Input.GetButtonDown("Jump")) downs++; if (World.Input.GetButton("Jump")) helds++; }
        Assert.Equal(1, downs);
        Assert.Equal(1, helds);
    }
}

public class WidgetStateTests : WorldTest
{
    /// <summary>
    /// NaN needs care because it compares false with every number, so an ordinary clamp lets it
    /// through. Here it must end up as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_kept_between_0_and_1(float set, float expected)
    {
        var img = World.CreateObject("bar").AddComponent<Image>();
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }

    [Fact]
    public void Text_numbers_change_the_text_only_when_the_digits_change()
    {
        var t = World.CreateObject("coins").AddComponent<UiText>();
        t.SetNumber(350);
        Assert.Equal("350", t.Text);
        int v = t.Version;
        t.SetNumber(350);
        // Setting the same number again leaves Version alone, so code that compares versions sees
        // no change and has nothing to redo.
        Assert.Equal(v, t.Version);
        t.SetNumber(12.5, "0.0");
        Assert.Equal("12.5", t.Text);
        t.Text = "Mission complete";
        Assert.Equal("Mission complete", t.Text);
        Assert.Equal("Mission complete", new string(t.Chars));
        // Null is stored as an empty string, so readers of Text get a string in this case too.
        t.Text = null!;
        Assert.Equal("", t.Text);
    }

    [Fact]
    public void Handler_exception_is_logged_and_later_handlers_still_run()
    {
        var b = World.CreateObject("b").AddComponent<Button>();
        bool second = false;
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => second = true);
        // Click runs the listeners directly. The first one throws, but the exception is logged as
        // an error instead of reaching the caller, and the second listener still gets its turn.
        b.Click();
        Assert.True(second);
        Assert.Equal(1, World.Log.ErrorCount);
    }

    [Fact]
    public void Open_url_takes_only_web_pages()
    {
        var opened = new List<string>();
        // Replacing the opener records the addresses, so no browser starts. The final check shows
        // that refused texts, null among them, do not reach it.
        World.Application.UrlOpener = opened.Add;
        Assert.True(World.Application.OpenURL("https://example.org/privacy"));
        Assert.False(World.Application.OpenURL("file:///etc/passwd"));
        Assert.False(World.Application.OpenURL("-rf; ls"));
        Assert.False(World.Application.OpenURL(null));
        Assert.Equal(["https://example.org/privacy"], opened);
    }
}
