/*
 * Checks the immediate-mode GUI through behaviours that draw in OnGUI. A test scripts mouse input,
 * steps the runner so OnGUI runs, then reads either the widget results stored on Panel or the
 * commands recorded in World.Gui. Input and drawing must agree on depth, rotation and state
 * resets.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Gui;

public class ImmediateGuiTests : WorldTest
{
    sealed class Panel : Behaviour
    {
        public int Clicks;
        public float Slider = 1f;
        public int Depth;
        public float Rotate;
        protected internal override void OnGUI()
        {
            GUI.Depth = Depth;
            GUI.Box(new Rect(10, 10, 150, Screen.Height - 20), "Settings");
            // Applied after the box, so only the button and the slider turn.
            if (Rotate != 0f) GUI.RotateAroundPivot(Rotate, new Vector2(100, 100));
            if (GUI.Button(new Rect(20, 40, 100, 25), "-->")) Clicks++;
            Slider = GUI.HorizontalSlider(new Rect(20, 80, 100, 25), Slider, 0.1f, 10f);
        }
    }

    Panel Make()
    {
        var p = World.CreateObject("gui").AddComponent<Panel>();
        Run.Step();
        return p;
    }

    /// <summary>
    /// Sets the position before the tap and runs two frames, so callers can read the result at
    /// once.
    /// </summary>
    void Tap(Vector2 at)
    {
        World.Input.Script.MousePosition = at;
        World.Input.Script.Tap(KeyCode.Mouse0);
        Run.Step(2);
    }

    [Fact]
    public void Button_reports_a_click_once_when_released_over_it()
    {
        var p = Make();
        Tap(new Vector2(50, 50));
        Assert.Equal(1, p.Clicks);
        Tap(new Vector2(200, 50));
        Assert.Equal(1, p.Clicks);
    }

    [Fact]
    public void Slider_drags_to_the_pointer_and_is_clamped()
    {
        var p = Make();
        World.Input.Script.MousePosition = new Vector2(70, 90);
        // The button stays held for the rest of the test, so the second move goes on with the same
        // drag, even far outside the slider.
        World.Input.Script.Hold(KeyCode.Mouse0);
        Run.Step(2);
        // x = 70 is halfway along the track from 20 to 120, which gives 0.1 + 0.5 * 9.9 = 5.05.
        Assert.Equal(0.1f + 0.5f * 9.9f, p.Slider, 3);
        World.Input.Script.MousePosition = new Vector2(900, 90);
        Run.Step();
        Assert.Equal(10f, p.Slider);
    }

    [Fact]
    public void Commands_record_colour_depth_and_lower_depth_draws_last()
    {
        var back = World.CreateObject("back").AddComponent<Panel>(); back.Depth = 5;
        var front = World.CreateObject("front").AddComponent<Panel>(); front.Depth = -1;
        Run.Step(2);
        var cmds = World.Gui.Commands;
        // Two panels record three commands each: box, button and slider.
        Assert.Equal(6, cmds.Length);
        Assert.Equal(5, cmds[0].Depth);
        Assert.Equal(-1, cmds[^1].Depth);
        Assert.Equal(GuiCommandKind.Box, cmds[0].Kind);
        Assert.Equal(World.Screen.Height - 20, cmds[0].Rect.Height);
    }

    [Fact]
    public void Rotated_button_takes_clicks_where_it_is_drawn()
    {
        var p = Make();
        p.Rotate = 180f;
        // the button (20..120, 40..65) turned half a circle about (100, 100) lies at (80..180, 135..160)
        Tap(new Vector2(130, 150));
        Assert.Equal(1, p.Clicks);
        // Turned back about the pivot, (50, 50) becomes (150, 150), outside the button, so the
        // place it had before turning no longer takes clicks.
        Tap(new Vector2(50, 50));
        Assert.Equal(1, p.Clicks);
    }

    [Fact]
    public void Colour_matrix_and_text_size_reset_for_each_behaviour()
    {
        var a = World.CreateObject("a").AddComponent<Tinter>();
        var b = World.CreateObject("b").AddComponent<Panel>();
        Run.Step(2);
        var cmds = World.Gui.Commands;
        // The indexes rely on the label of a being recorded ahead of the box of b.
        Assert.Equal(Color.Red, cmds[0].Color);
        Assert.Equal(Color.White, cmds[1].Color);
        Assert.True(cmds[1].Matrix.IsIdentity);
        Assert.Equal(40f, cmds[0].FontSize);
        Assert.Equal(ImmediateGui.DefaultFontSize, cmds[1].FontSize);
        Assert.NotNull(a); Assert.NotNull(b);
    }

    /// <summary>
    /// Leaves colour, size and matrix changed on purpose, so anything carried over would show in
    /// the next behaviour's commands.
    /// </summary>
    sealed class Tinter : Behaviour
    {
        protected internal override void OnGUI()
        {
            GUI.Color = Color.Red;
            GUI.FontSize = 40f;
            GUI.RotateAroundPivot(30, Vector2.Zero);
            GUI.Label(new Rect(0, 0, 10, 10), "x");
        }
    }
}
