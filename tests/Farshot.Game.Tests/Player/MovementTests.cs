/*
 * Exercises the controller's ground movement: walking, running, jumping, crouching, the eased
 * camera height, the footstep loops and the values sent to the animators. Tests hold or tap
 * scripted keys, step frames and then read controller state or measure the distance covered.
 * Speeds are measured after half a second of held input, so that getting up to speed does not
 * count. Crouching runs through many of them, since it changes the height, the speed and the sound
 * loop.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Player;

namespace Farshot.Game.Tests.Player;

public class MovementTests : PlayerFixture
{
    [Fact]
    public void Walking_forward_moves_at_the_walking_speed_along_the_camera_yaw()
    {
        Standing();
        P.Player.Transform.Rotation = Rotation.Euler(0, 90, 0); // facing +x
        World.Input.Script.Hold(KeyCode.W);
        Run.StepSeconds(0.5f);
        // The start is taken only now, so the following second is walked at full speed and should
        // cover 4 units, all of them along x.
        var start = Pos;
        Run.StepSeconds(1f);
        var moved = Pos - start;
        Assert.InRange(moved.X, 3.8f, 4.2f);
        Assert.InRange(MathF.Abs(moved.Z), 0f, 0.05f);
        Assert.Equal(Pc.normalspeed, Pc.speed);
        Assert.False(Pc.running);
    }

    /// <summary>
    /// With the run button held in each row, just the standing forward case reaches 8. Backwards
    /// and sideways stay at the walking speed of 4, and crouching stays at 1.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.W, false, true, 8f)]
    [InlineData(KeyCode.S, false, false, 4f)]
    [InlineData(KeyCode.D, false, false, 4f)]
    [InlineData(KeyCode.W, true, false, 1f)]
    public void Running_needs_the_run_button_standing_and_forward_speed(KeyCode key, bool crouched, bool runs, float expectedSpeed)
    {
        Standing();
        // Crouching comes before the movement keys, so the player is already down when the run
        // button is first seen.
        if (crouched) { World.Input.Script.Tap(KeyCode.C); Run.Step(2); Assert.True(Pc.crouching); }
        World.Input.Script.Hold(key);
        World.Input.Script.Hold(KeyCode.LeftShift);
        Run.StepSeconds(0.5f);
        var start = Pos;
        Run.StepSeconds(1f);
        Assert.Equal(runs, Pc.running);
        Assert.Equal(expectedSpeed, Pc.speed);
        var flat = Pos - start; flat.Y = 0;
        Assert.InRange(flat.Length(), expectedSpeed * 0.95f, expectedSpeed * 1.05f);
    }

    /// <summary>
    /// Watches for the frame in which the animator's jump flag or the grounded state changes and
    /// notes the game time. Both flags start from a standing player, so the first recorded event is
    /// a real jump.
    /// </summary>
    [Fact]
    public void Holding_jump_jumps_again_only_after_the_interval_on_the_ground()
    {
        Standing();
        var jumps = new List<float>();
        var landings = new List<float>();
        bool wasGrounded = true, wasJumping = false;
        World.Input.Script.Hold(KeyCode.Space);
        for (int i = 0; i < 60 * 7; i++)
        {
            Run.Step();
            bool g = Pc.controller!.IsGrounded;
            bool jumping = Pc.weaponanimator!.GetBool("jump");
            if (jumping && !wasJumping) jumps.Add(World.Time.GameTime);
            wasJumping = jumping;
            if (g && !wasGrounded) landings.Add(World.Time.GameTime);
            wasGrounded = g;
        }
        Assert.True(jumps.Count >= 3, $"only {jumps.Count} jumps in 7 s");
        // The last jump may still be in the air when the 7 seconds end, so one landing fewer than
        // jumps is allowed.
        Assert.True(landings.Count >= jumps.Count - 1, $"jumps {string.Join(",", jumps)} landings {string.Join(",", landings)}");
        Assert.True(landings.Count >= jumps.Count - 1);
        // each jump after the first waits the interval from the landing before it, give or take a frame
        for (int j = 1; j < jumps.Count; j++)
        {
            float landed = landings.Last(t => t < jumps[j]);
            Assert.InRange(jumps[j] - landed, Pc.jumpinterval - 1e-3f, Pc.jumpinterval + 2f / 60f);
        }
    }

    [Fact]
    public void A_normal_jump_is_heard_taking_off_and_landing()
    {
        Standing();
        Run.StepSeconds(1f); // past the gap after the first landing
        int landings = Sounds.Count(Pc.landclip);
        World.Input.Script.Hold(KeyCode.Space);
        Assert.True(Run.StepUntil(() => Sounds.Count(Pc.jumpclip) > 0, 120), "no jump within two seconds");
        // Letting go at once prevents a second jump, which would add another landing and spoil the
        // count.
        World.Input.Script.Release(KeyCode.Space);
        Assert.True(Run.StepUntil(() => !Pc.controller!.IsGrounded, 30), "the jump never left the ground");
        Assert.True(Run.StepUntil(() => Pc.controller!.IsGrounded, 200), "the jump never came down");
        Assert.Equal(landings + 1, Sounds.Count(Pc.landclip));
    }

    /// <summary>
    /// Box takes a centre, so half its height of 1 is added to put the underside at ceilingBottom.
    /// At 2.1 the crouch is refused although the standing height is 2; at 2.4 it is allowed and the
    /// height halves to 1.
    /// </summary>
    [Theory]
    [InlineData(2.1f, false)]
    [InlineData(2.4f, true)]
    public void Crouching_needs_head_room_above_the_origin(float ceilingBottom, bool crouches)
    {
        Standing();
        Box("ceiling", new Vector3(0, ceilingBottom + 0.5f, 0), new Vector3(4, 1, 4));
        World.Input.Script.Tap(KeyCode.C);
        Run.Step(3);
        Assert.Equal(crouches, Pc.crouching);
        Assert.Equal(crouches ? 1f : 2f, Pc.controller!.Height);
    }

    [Fact]
    public void Under_a_low_ceiling_a_crouched_player_cannot_stand_and_a_jump_keeps_it_crouched()
    {
        Standing();
        World.Input.Script.Tap(KeyCode.C);
        Run.Step(3);
        Assert.True(Pc.crouching);
        // The underside at 1.6 leaves room for the crouched height of 1 but not for the standing
        // height of 2. The ceiling is added after crouching, since it would otherwise overlap the
        // standing player.
        Box("low ceiling", new Vector3(0, 1.6f + 0.5f, 0), new Vector3(4, 1, 4));
        World.Input.Script.Tap(KeyCode.C);
        Run.Step(3);
        Assert.True(Pc.crouching);
        // A jump is honoured only after jumpinterval on the ground, so the wait has to come before
        // the tap.
        Run.StepSeconds(1.5f);
        World.Input.Script.Tap(KeyCode.Space);
        Run.Step();
        Assert.True(Pc.weaponanimator!.GetBool("jump"));
        // Right after the jump frame the vertical speed is still exactly jumpHeight, with no
        // gravity taken off yet.
        Assert.Equal(Pc.jumpHeight, Pc.moveDirection.Y);
        Run.Step(30);
        Assert.True(Pc.crouching);
        Assert.Equal(Pc.crouchspeed, Pc.speed);
    }

    [Fact]
    public void The_camera_eases_down_when_crouching_and_back_up_when_standing()
    {
        Standing();
        Assert.Equal(1.75f, P.Camera.LocalPosition.Y, 2);
        World.Input.Script.Tap(KeyCode.C);
        Run.Step(2);
        float y1 = P.Camera.LocalPosition.Y;
        // After two frames the camera must have left 1.75 without having dropped all the way,
        // which rules out a jump cut. It settles close to its target, so the end positions are
        // checked as narrow ranges.
        Assert.InRange(y1, 0.9f, 1.74f);
        Run.Step(5);
        float y2 = P.Camera.LocalPosition.Y;
        Assert.True(y2 < y1, "the camera should keep sinking");
        Run.StepSeconds(2f);
        Assert.InRange(P.Camera.LocalPosition.Y, 0.9f, 0.95f);
        World.Input.Script.Tap(KeyCode.C);
        Run.StepSeconds(2f);
        Assert.False(Pc.crouching);
        Assert.InRange(P.Camera.LocalPosition.Y, 1.7f, 1.75f);
    }

    [Fact]
    public void Footstep_loops_follow_walking_running_crouching_and_pause_when_still()
    {
        Standing();
        // One audio source carries the three loops, so the test compares which clip it holds after
        // each change of movement.
        var steps = Pc.myAudioSource!;
        World.Input.Script.Hold(KeyCode.W);
        Run.StepSeconds(0.5f);
        Assert.Same(Pc.walkloop, steps.Clip);
        Assert.True(steps.IsPlaying && steps.Loop);
        World.Input.Script.Hold(KeyCode.LeftShift);
        Run.StepSeconds(0.5f);
        Assert.Same(Pc.runloop, steps.Clip);
        World.Input.Script.Release(KeyCode.LeftShift);
        World.Input.Script.Tap(KeyCode.C);
        Run.StepSeconds(0.5f);
        Assert.Same(Pc.crouchloop, steps.Clip);
        World.Input.Script.Release(KeyCode.W);
        Run.StepSeconds(0.5f);
        Assert.False(steps.IsPlaying);
    }

    [Fact]
    public void A_player_placed_crouched_on_the_ground_plays_the_crouch_loop_when_moving_off()
    {
        // as a mission places its player: on the ground, no landing first
        Floor();
        // The callback sets crouching before the first frame, so the crouch key is never involved.
        // The speed must be right before any movement, and no warning may be logged.
        Spawn(Vector3.Zero, pc => pc.crouching = true);
        Run.StepSeconds(1f);
        Assert.Equal(Pc.crouchspeed, Pc.speed);
        World.Input.Script.Hold(KeyCode.W);
        Run.StepSeconds(0.5f);
        Assert.Same(Pc.crouchloop, Pc.myAudioSource!.Clip);
        Assert.True(Pc.myAudioSource.IsPlaying);
        Assert.Equal(0, World.Log.WarningCount);
    }

    [Fact]
    public void Both_animators_get_grounded_and_a_damped_speed()
    {
        Standing();
        foreach (var a in new[] { Pc.weaponanimator!, Pc.headanimator! }) Assert.True(a.GetBool("grounded"));
        World.Input.Script.Hold(KeyCode.W);
        Run.Step(10);
        float early = Pc.weaponanimator!.GetFloat("speed");
        Run.StepSeconds(6f);
        float late = Pc.weaponanimator.GetFloat("speed");
        // After 10 frames the damped value still lags behind the walking speed of 4; six seconds
        // later it has nearly caught up. The head animator has to show the same value as the
        // weapon animator.
        Assert.InRange(early, 0.01f, 3f);
        Assert.InRange(late, 3.5f, 4.3f);
        Assert.Equal(late, Pc.headanimator!.GetFloat("speed"), 4);
    }
}
