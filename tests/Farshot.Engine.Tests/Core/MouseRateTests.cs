/*
 * Checks mouse axes that report motion per second rather than per frame. Motion is scripted for
 * one frame and read after the step, at different frame lengths and next to a held key and an
 * ordinary axis.
 */
using Farshot.Engine;

namespace Farshot.Engine.Tests.Core;

public class MouseRateTests : WorldTest
{
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 120f)]
    public void A_rate_axis_reads_mouse_motion_per_second_of_the_current_frame(float frameTime)
    {
        Run.FrameTime = frameTime;
        var axis = World.Input.Bindings.Axes["Mouse X"];
        axis.MouseAsRate = true;
        axis.MouseSensitivity = 0.5f;
        // 300 pixels a second
        World.Input.Script.MoveMouse(300f * frameTime, 0f);
        Run.Step();
        // At a thirtieth of a second the mouse moves 10 pixels: 10 × 0.5 × 30 = 150. At 1/120 it
        // moves 2.5, with the same result.
        Assert.Equal(150f, World.Input.GetAxis("Mouse X"), 2);
        Assert.Equal(150f, World.Input.GetAxisRaw("Mouse X"), 2);
        Run.Step();
        Assert.Equal(0f, World.Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Keys_on_a_rate_axis_are_not_scaled_and_other_axes_stay_per_frame()
    {
        var axis = World.Input.Bindings.Axes["Mouse X"];
        axis.MouseAsRate = true;
        axis.Positive.Add(KeyCode.E);
        World.Input.Script.Hold(KeyCode.E);
        Run.Step(60);
        // Dividing a held key by the frame time as well would give 60 instead of 1.
        Assert.Equal(1f, World.Input.GetAxisRaw("Mouse X"));
        World.Input.Script.MoveMouse(0f, 20f);
        Run.Step();
        // This axis keeps the plain scale: 20 × 0.1, with the sign flipped.
        Assert.Equal(-2f, World.Input.GetAxis("Mouse Y"), 3);
    }
}
