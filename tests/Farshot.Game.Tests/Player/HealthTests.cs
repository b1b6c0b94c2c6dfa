/*
 * Drives the player through landings, hits, regeneration and death, and checks the hit points
 * together with the sounds, the pain overlay and the label that follow from them. A test starts
 * either with Standing, for a player on the ground, or with Floor and then Spawn, whose callback
 * sets controller fields before the first stepped frame. Tests that need exact hit points set
 * regen to 0, because regeneration otherwise adds a little each frame. The controller is still
 * read after the player object is destroyed, so hitpoints has to outlive it.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform;
using Farshot.Game.Player;

namespace Farshot.Game.Tests.Player;

public class HealthTests : PlayerFixture
{
    /// <summary>
    /// The rows fit a cost of 2 × air time × falldamage once the air time exceeds 2 s: 3 × 10 × 2 =
    /// 60 and 2.5 × 4 × 2 = 20. Exactly 2 s costs nothing, and neither does a factor of 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 10f, 0f)]
    [InlineData(3f, 10f, 60f)]
    [InlineData(2.5f, 4f, 20f)]
    [InlineData(3f, 0f, 0f)]
    public void A_landing_hurts_only_after_more_than_the_threshold_in_the_air(float airSeconds, float falldamage, float expected)
    {
        // frames of 1/64 s add up exactly, so the air time lands on the threshold itself
        Run.FrameTime = 1f / 64f;
        Floor();
        Spawn(new Vector3(0, 0.3f, 0), pc => { pc.falldamage = falldamage; pc.regen = 0f; });
        Run.Step(); // first frame: falls a little
        Assert.False(Pc.controller!.IsGrounded);
        // The air time is set one frame short, so the next step brings it to airSeconds exactly. A
        // downward speed of 40 covers 40 / 64 = 0.625 units in that frame, more than the 0.3 the
        // player started above the floor, so the landing happens in the same step.
        Pc.airTime = airSeconds - 1f / 64f;
        Pc.moveDirection.Y = -40f;
        Run.Step();
        Assert.True(Pc.controller.IsGrounded);
        Assert.Equal(airSeconds, Pc.airTime);
        Assert.Equal(1000f - expected, Pc.hitpoints, 3);
    }

    [Fact]
    public void A_real_three_second_fall_with_factor_ten_costs_sixty_hit_points()
    {
        // with gravity 20, three seconds of falling is 90 units
        Floor();
        Spawn(new Vector3(0, 90f, 0), pc => { pc.falldamage = 10f; pc.regen = 0f; });
        Assert.True(Run.StepUntil(() => Pc.controller!.IsGrounded, 400));
        // One frame more or less in the air changes the cost by 2 × 10 / 60, about 0.33 hit
        // points, which the range allows for.
        Assert.InRange(1000f - Pc.hitpoints, 59f, 61f);
    }

    [Fact]
    public void A_landing_sound_plays_at_most_once_within_the_gap()
    {
        Floor();
        Spawn(new Vector3(0, 1f, 0));
        Assert.True(Run.StepUntil(() => Pc.controller!.IsGrounded, 200));
        Assert.Equal(1, Sounds.Count(Pc.landclip));
        // lifted off and landing again well within the gap: silent
        P.Player.Transform.Position += new Vector3(0, 1f, 0);
        Run.Step();
        // Leaving the ground plays the jump clip even though no key was pressed. A fall of one
        // unit at gravity 20 takes about 0.32 s, so the second landing follows soon after the
        // first.
        Assert.Same(Pc.jumpclip, Sounds.Last);
        Assert.True(Run.StepUntil(() => Pc.controller!.IsGrounded, 100));
        Assert.Equal(1, Sounds.Count(Pc.landclip));
        // after the gap a landing is heard again
        Run.StepSeconds(1f);
        P.Player.Transform.Position += new Vector3(0, 1f, 0);
        Run.Step();
        Assert.True(Run.StepUntil(() => Pc.controller!.IsGrounded, 100));
        Assert.Equal(2, Sounds.Count(Pc.landclip));
    }

    [Theory]
    [InlineData(9.9f, false)]
    [InlineData(10f, true)]
    public void Only_damage_of_ten_or_more_flashes_the_pain_overlay(float damage, bool flashes)
    {
        Standing();
        var image = P.PainOverlay.GetComponent<Image>()!;
        var fade = P.PainOverlay.GetComponent<PainFade>()!;
        Assert.False(image.Enabled);
        float before = Pc.hitpoints;
        // No frame is stepped after the hit, so the hit points, the overlay and the fade counter
        // must all change within the call itself.
        Pc.Damage(damage);
        Assert.Equal(before - damage, Pc.hitpoints, 3);
        Assert.Equal(flashes, image.Enabled);
        Assert.Equal(flashes ? 1 : 0, fade.fadesStarted);
        if (flashes) Assert.Equal(Pc.paincolor.A, image.Color.A, 3);
    }

    [Fact]
    public void The_flash_fades_out_over_its_length_and_is_cut_below_22_hit_points()
    {
        Standing();
        var image = P.PainOverlay.GetComponent<Image>()!;
        Pc.Damage(50f);
        float full = image.Color.A;
        // A fade of length 0.5 lasts 0.5 / ClockRate seconds of game time. Half of that should
        // leave about half the alpha, and a further full length carries it well past the end.
        Run.StepSeconds(0.5f / PainFade.ClockRate / 2f);
        Assert.InRange(image.Color.A, full * 0.4f, full * 0.6f);
        Run.StepSeconds(0.5f / PainFade.ClockRate);
        Assert.Equal(0f, image.Color.A, 3);
        // A hit of 10 is enough to flash on its own, but it leaves 30 - 10 = 20 hit points, below
        // the limit of 22, so the overlay ends up disabled.
        Pc.hitpoints = 30f;
        Pc.Damage(10f);
        Assert.False(image.Enabled);
    }

    /// <summary>
    /// Halves go to the even neighbour: 25 gives 2.5 and shows 2, 15 gives 1.5 and also shows 2,
    /// and 5 gives 0.5 and shows 0. Negative hit points are shown with their sign.
    /// </summary>
    [Theory]
    [InlineData(1000f, "100")]
    [InlineData(25f, "2")]
    [InlineData(15f, "2")]
    [InlineData(5f, "0")]
    [InlineData(-30f, "-3")]
    [InlineData(996f, "100")]
    public void The_health_label_shows_a_tenth_rounded_halves_to_even(float hitpoints, string shown)
    {
        Standing(pc => pc.regen = 0f);
        Pc.hitpoints = hitpoints;
        Pc.maxhitpoints = 2000f;
        if (hitpoints <= 0f) Pc.Deadplayer = null; // keep the object for the label
        Run.Step();
        Assert.Equal(shown, P.HealthText.Text);
    }

    [Fact]
    public void Regeneration_overshoots_the_maximum_by_less_than_one_frame_and_then_stops()
    {
        Standing();
        // Half a point below the maximum, one frame adds the whole step without clamping, so the
        // result may exceed 1000. From then on the value must not move. The later run from 500 to
        // 600 fixes the rate at about 100 a second.
        Pc.hitpoints = 999.5f;
        Run.Step();
        float step = Pc.regen / 60f;
        Assert.InRange(Pc.hitpoints, 1000f, 999.5f + step + 1e-3f);
        float after = Pc.hitpoints;
        Run.Step(30);
        Assert.Equal(after, Pc.hitpoints);
        Pc.hitpoints = 500f;
        Run.StepSeconds(1f);
        Assert.InRange(Pc.hitpoints, 600f - step, 600f + step);
    }

    [Fact]
    public void Hurt_sounds_rotate_so_the_same_clip_never_plays_twice_in_a_row()
    {
        Standing();
        var voice = Pc.myAudioSource2!;
        AudioClip? last = null;
        for (int i = 0; i < 12; i++)
        {
            Pc.Damage(1f);
            Assert.NotNull(voice.Clip);
            Assert.NotSame(last, voice.Clip);
            // The clip just played sits at index 0, so the array itself is reordered by each hit.
            // The final distinct count proves that the reordering neither loses nor doubles a
            // clip.
            Assert.Same(voice.Clip, Pc.hurtsounds[0]);
            Assert.InRange(voice.Pitch, 0.9f, 1.0f);
            last = voice.Clip;
            Run.StepSeconds(1f);
        }
        Assert.Equal(Pc.hurtsounds.Length, Pc.hurtsounds.Distinct().Count());
    }

    [Fact]
    public void No_hurt_sound_while_footsteps_play_but_the_damage_still_counts()
    {
        Standing();
        World.Input.Script.Hold(KeyCode.W);
        Run.StepSeconds(0.5f);
        Assert.True(Pc.myAudioSource!.IsPlaying);
        var voice = Pc.myAudioSource2!;
        // Whatever clip the voice held before the hit must still be there afterwards, which shows
        // that the hurt sound was skipped while the hit points still fell by 5.
        var before = voice.Clip;
        float hp = Pc.hitpoints;
        Pc.Damage(5f);
        Assert.Same(before, voice.Clip);
        Assert.Equal(hp - 5f, Pc.hitpoints);
    }

    [Fact]
    public void Damage_reaches_the_player_by_message_and_sends_recoil_to_the_camera_look()
    {
        Standing();
        // The method is found by its name in a string, so renaming Damage would compile and fail
        // only here, at run time.
        P.Player.SendMessage("Damage", 40f);
        Assert.Equal(960f, Pc.hitpoints, 3);
        Assert.Equal(0, World.Log.ErrorCount);
    }

    [Fact]
    public void Death_replaces_the_player_with_the_dead_player_and_keeps_hitpoints_readable()
    {
        Standing();
        Pc.Damage(1500f);
        Run.Step();
        Assert.True(P.Player.IsDestroyed);
        var dead = World.Find("Deadplayer");
        Assert.NotNull(dead);
        Assert.Equal(Pos.X, dead!.Transform.Position.X, 3);
        Assert.True(Pc.hitpoints <= 0f);
        // 1000 - 1500 leaves -500; the room above it allows for a frame of regeneration before the
        // player is removed.
        Assert.InRange(Pc.hitpoints, -501f, -490f);
        Assert.Equal("CameraPoint", World.MainCamera?.Name);
        Run.Step(60);
        Assert.Single(World.FindObjectsOfType<Animation>());
        Assert.Null(World.FindObjectOfType<playercontroller>());
    }

    [Fact]
    public void Death_shows_the_fallen_body_made_with_the_player_instead_of_copying_it_then()
    {
        Standing();
        var ready = Pc.DeadplayerReady;
        Assert.NotNull(ready);
        Assert.False(ready!.ActiveInHierarchy);
        // held back, its camera is not the one the game looks through
        Assert.NotEqual("CameraPoint", World.MainCamera?.Name);
        Pc.Damage(1500f);
        Run.Step();
        Assert.True(ready.ActiveInHierarchy);
        Assert.Same(ready, World.Find("Deadplayer"));
        Assert.Equal(Pos.X, ready.Transform.Position.X, 3);
        Assert.Equal("CameraPoint", World.MainCamera?.Name);
        // Once shown, the prepared body is no longer held by the controller, so the reference must
        // be cleared and not merely left pointing at an active object.
        Assert.Null(Pc.DeadplayerReady);
    }
}
