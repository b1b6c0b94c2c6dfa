/*
 * Feeds scripted mouse movement to the player and compares the resulting turn and camera tilt with
 * worked-out angles. Turning is done by P.Rotate on the player's body and tilting by P.Look on the
 * camera, so yaw and pitch are read from different objects. At default settings 1 pixel is worth
 * 0.09 degrees, or 0.03 while aiming.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform;
using Farshot.Game.Player;

namespace Farshot.Game.Tests.Player;

public class LookTests : PlayerFixture
{
    /// <summary>
    /// Returns the sum of rotationX over the frames, each value being the turn of one frame. Pixels
    /// are scaled by the frame time, so 600 a second for 0.5 s is 300 in total, whether sent as 15
    /// frames of 20 or as 72 smaller ones.
    /// </summary>
    float TurnFor(float frameTime, float pixelsPerSecond, float seconds, bool aiming = false)
    {
        Run.FrameTime = frameTime;
        Standing();
        if (aiming) World.Input.Script.Hold(KeyCode.Mouse1);
        float yaw0 = P.Player.Transform.EulerAngles.Y;
        int frames = (int)MathF.Round(seconds / frameTime);
        float total = 0f;
        for (int i = 0; i < frames; i++)
        {
            World.Input.Script.MoveMouse(pixelsPerSecond * frameTime, 0);
            Run.Step();
            total += P.Rotate.rotationX;
        }
        Assert.Equal(0f, P.Player.Transform.EulerAngles.X, 3);
        Assert.Equal(0f, P.Player.Transform.EulerAngles.Z, 3);
        return total;
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void A_mouse_movement_turns_the_player_equally_far_at_any_frame_rate(float frameTime)
    {
        float turned = TurnFor(frameTime, 600f, 0.5f);
        // 300 pixels at 0.03 per pixel-second, sensitivity 6 × smooth 0.5: 27 degrees
        Assert.InRange(turned, 27f * 0.93f, 27f * 1.07f);
    }

    [Fact]
    public void Aiming_turns_a_third_as_fast()
    {
        // The same 300 pixels now give 300 × 0.03 = 9 degrees, because aimSens takes the place of
        // the normal sensitivity.
        float turned = TurnFor(1f / 60f, 600f, 0.5f, aiming: true);
        Assert.InRange(turned, 9f * 0.93f, 9f * 1.07f);
        Assert.Equal(P.Rotate.aimSens, P.Rotate.sensitivityX);
    }

    [Fact]
    public void The_camera_tilts_within_its_limits_and_ignores_recoil()
    {
        Standing();
        // 120 × 40 pixels would tilt the camera by some 430 degrees, far beyond the limit, so
        // rotationY must stop at maximumY.
        for (int i = 0; i < 120; i++) { World.Input.Script.MoveMouse(0, -40); Run.Step(); }
        Assert.Equal(P.Look.maximumY, P.Look.rotationY, 3);
        var before = P.Camera.LocalRotation;
        P.Camera.GameObject.SendMessage("dorecoil", 3f);
        Assert.Equal(before, P.Camera.LocalRotation);
        Assert.Equal(0, World.Log.ErrorCount);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2.5f, false)]
    [InlineData(1f, true)]
    public void Looking_up_and_down_is_as_fast_as_turning_and_follows_the_settings(float sensitivity, bool invert)
    {
        Standing();
        World.Settings.MouseSensitivity = sensitivity;
        World.Settings.InvertMouseY = invert;
        // The new settings are announced and given one frame before the starting angles are taken,
        // so the measured movement uses them from its first pixel.
        World.Settings.NotifyChanged();
        Run.Step();
        float yaw0 = P.Player.Transform.EulerAngles.Y, pitch0 = P.Look.rotationY;
        for (int i = 0; i < 10; i++) { World.Input.Script.MoveMouse(6f, -6f); Run.Step(); }
        // Yaw wraps at 360 degrees, hence DeltaAngle, while rotationY can simply be subtracted.
        float turned = Mathf.DeltaAngle(yaw0, P.Player.Transform.EulerAngles.Y);
        float raised = P.Look.rotationY - pitch0;
        // 60 pixels each way; moving the mouse away from you looks up unless inverted
        Assert.InRange(turned, 60f * 0.09f * sensitivity * 0.93f, 60f * 0.09f * sensitivity * 1.07f);
        Assert.Equal(invert ? -turned : turned, raised, 2);
    }
}
