/*
 * Drives the world's input through scripted keys, mouse motion and touch-style calls, then reads
 * buttons and axes after stepping. Scripted changes are made between frames and checked after the
 * next step, so each assertion describes one frame's view of the input. The numbers rest on a
 * frame of a sixtieth of a second and a key sensitivity of 3 a second.
 */
using Farshot.Engine;

namespace Farshot.Engine.Tests.Core;

public class InputTests : WorldTest
{
    [Fact]
    public void Held_key_gives_down_once_held_each_frame_and_up_on_release()
    {
        var input = World.Input;
        input.Script.Hold(KeyCode.Space);
        Run.Step();
        Assert.True(input.GetButtonDown("Jump"));
        Assert.True(input.GetKeyDown(KeyCode.Space));
        Run.Step();
        Assert.False(input.GetButtonDown("Jump"));
        Assert.True(input.GetButton("Jump"));
        input.Script.Release(KeyCode.Space);
        Run.Step();
        Assert.True(input.GetButtonUp("Jump"));
        Assert.True(input.GetKeyUp(KeyCode.Space));
        Assert.False(input.GetButton("Jump"));
    }

    [Fact]
    public void Touch_button_press_and_release_between_frames_still_counts_one_frame()
    {
        var input = World.Input;
        // Both calls come before a step, yet down shows on the first frame and up on the second,
        // so a quick tap is not lost.
        input.SetButtonDown("Crouch");
        input.SetButtonUp("Crouch");
        Run.Step();
        Assert.True(input.GetButtonDown("Crouch"));
        Run.Step();
        Assert.True(input.GetButtonUp("Crouch"));
        Assert.False(input.GetButton("Crouch"));
    }

    [Fact]
    public void Keyboard_axis_eases_to_full_and_back_while_raw_jumps()
    {
        var input = World.Input;
        input.Script.Hold(KeyCode.W);
        Run.Step();
        Assert.Equal(1f, input.GetAxisRaw("Vertical"));
        // One frame eases by 3/60 = 0.05; the 30 frames after it would pass 1, so the value must
        // stop there exactly.
        Assert.InRange(input.GetAxis("Vertical"), 0.01f, 0.1f);
        Run.Step(30);
        Assert.Equal(1f, input.GetAxis("Vertical"));
        input.Script.Release(KeyCode.W);
        input.Script.Hold(KeyCode.S);
        Run.Step();
        // Easing from 1 without the snap would still give about 0.95 here.
        Assert.True(input.GetAxis("Vertical") <= 0f); // snaps through zero
        input.SetAxis("Horizontal", 0.4f);
        Run.Step();
        Assert.Equal(0.4f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Key_smoothing_uses_this_frames_time_step()
    {
        var input = World.Input;
        Run.Step(10);
        input.Script.Hold(KeyCode.W);
        // A step of 0.1 gives 3 × 0.1 = 0.3; using the previous frame's length would give 0.05.
        World.Step(0.1f);
        // sensitivity 3 a second over a tenth of a second, not over the last frame's sixtieth
        Assert.Equal(0.3f, input.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void Mouse_motion_reaches_the_look_axes_and_unknown_names_log_once()
    {
        var input = World.Input;
        input.Script.MoveMouse(20, -10);
        Run.Step();
        // Motion is scaled by 0.1 and the vertical sign flips: 20 becomes 2 and -10 becomes 1.
        Assert.Equal(2f, input.GetAxis("Mouse X"), 3);
        Assert.Equal(1f, input.GetAxis("Mouse Y"), 3);
        Run.Step();
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.False(input.GetButton("Nonsense"));
        Assert.False(input.GetButton("Nonsense"));
        Assert.Equal(1, World.Log.ErrorCount);
    }
}
