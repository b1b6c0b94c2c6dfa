/*
 * Exercises the Animation component by building clips in code, playing them on small object trees
 * and stepping the world. Figure makes a root with Arm and Hand below it, and Slide makes a clip
 * that moves the hand along x, so the hand's x shows how far the clip has run. Time passes only
 * through Run.Step and Run.StepSeconds, which makes results repeatable; the ranges leave room for
 * the frame in which a clip ends. RelativeClipTests covers clips whose keys are added to the pose
 * the object already had.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Animation;

/// <summary>
/// Receives clip events by method name: the strings given to AddEvent are "Step" and "Hit", so
/// renaming a method here breaks the events test.
/// </summary>
public sealed class EventCounter : Behaviour
{
    /// <summary>
    /// Holds the calls in the order they came, with null where the event carries no argument.
    /// </summary>
    public readonly List<(string, object?)> Calls = new();
    public void Step() => Calls.Add(("Step", null));
    public void Hit(float amount) => Calls.Add(("Hit", amount));
}

public class AnimationTests : WorldTest
{
    /// <summary>
    /// The tests count one Run.Step as this much time, so it has to agree with the step the world
    /// is run at.
    /// </summary>
    const float Dt = 1f / 60f;

    (GameObject Root, Transform Hand, Farshot.Engine.Animation Anim) Figure()
    {
        // The names matter: a clip finds its target by a path that starts below the object with
        // the component, here "Arm/Hand".
        var root = World.CreateObject("figure");
        var arm = World.CreateObject("Arm", root);
        var hand = World.CreateObject("Hand", arm);
        var anim = root.AddComponent<Farshot.Engine.Animation>();
        // Nothing may start by itself, since the tests measure time from their own call to Play.
        anim.PlayAutomatically = false;
        return (root, hand.Transform, anim);
    }

    /// <summary>
    /// Two keys, one at the start and one at the end: with a length of 0.5 and toX of 2 the hand is
    /// at x = 1 after 0.25 s.
    /// </summary>
    static AnimationClip Slide(string name, float length, float toX, WrapMode wrap = WrapMode.Once) =>
        new AnimationClip(name, length, wrap).Move("Arm/Hand", [0f, length], Vector3.Zero, new Vector3(toX, 0, 0));

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(1.3f)]
    public void A_clip_played_once_stops_playing_at_its_length(float length)
    {
        var (_, _, anim) = Figure();
        anim.AddClip(Slide("fire", length, 1f));
        Assert.Equal(length, anim.ClipLength("fire"));
        anim.Play("fire");
        int frames = 0;
        // The cap of 1000 frames ends the loop if the clip never stops; the assertion below then
        // fails instead of the test hanging.
        while (anim.IsPlaying() && frames < 1000) { Run.Step(); frames++; }
        Assert.False(anim.IsPlaying("fire"));
        // The lengths are whole numbers of frames, for example 0.25 s is 15, so float rounding
        // decides whether the clip ends on that frame or the next. The range accepts both.
        Assert.InRange(frames * Dt, length - 1e-4f, length + Dt + 1e-4f);
    }

    [Theory]
    [InlineData(WrapMode.Loop)]
    [InlineData(WrapMode.PingPong)]
    [InlineData(WrapMode.ClampForever)]
    public void Looping_and_clamped_clips_keep_playing(WrapMode wrap)
    {
        var (_, hand, anim) = Figure();
        anim.AddClip(Slide("idle", 0.5f, 2f, wrap));
        anim.Play("idle");
        Run.StepSeconds(1.75f);
        Assert.True(anim.IsPlaying("idle"));
        // 1.75 s is 3.5 passes of a 0.5 s clip. Loop is halfway through its fourth pass, at 1;
        // PingPong is halfway back, also at 1; ClampForever has stayed at the end, at 2.
        float expected = wrap switch { WrapMode.Loop => 1f, WrapMode.PingPong => 1f, _ => 2f };
        Assert.InRange(hand.LocalPosition.X, expected - 0.2f, expected + 0.01f);
    }

    [Fact]
    public void Curves_pose_the_child_named_by_the_path_and_the_pose_stays_after_the_end()
    {
        var (_, hand, anim) = Figure();
        anim.AddClip(Slide("reach", 1f, 1f));
        anim.Play("reach");
        Run.StepSeconds(0.5f);
        Assert.Equal(0.5f, hand.LocalPosition.X, 2);
        // This brings the total to 1.5 s, well past the end, so the next check reads the pose left
        // behind and not one still being played.
        Run.StepSeconds(1f);
        Assert.Equal(1f, hand.LocalPosition.X, 4);
        Assert.False(anim.IsPlaying());
    }

    [Fact]
    public void A_queued_clip_starts_when_the_current_one_ends()
    {
        var (_, hand, anim) = Figure();
        anim.AddClip(Slide("fire", 0.3f, 1f));
        anim.AddClip(Slide("ready", 0.5f, -1f));
        anim.Play("fire");
        anim.PlayQueued("ready");
        Assert.True(anim.IsPlaying("fire"));
        Assert.False(anim.IsPlaying("ready"));
        float t = 0f;
        while (anim.IsPlaying("fire")) { Run.Step(); t += Dt; }
        Assert.InRange(t, 0.3f - 1e-4f, 0.3f + Dt + 1e-4f);
        Assert.True(anim.IsPlaying("ready"), "the queued clip takes over in the frame the first one ends");
        while (anim.IsPlaying()) { Run.Step(); t += Dt; }
        // The clips last 0.3 + 0.5 = 0.8 s together, and up to one frame can be lost at the end of
        // either, hence the two frames of room.
        Assert.InRange(t, 0.8f - 1e-4f, 0.8f + 2 * Dt + 1e-4f);
        Assert.Equal(-1f, hand.LocalPosition.X, 4);
    }

    [Fact]
    public void A_clip_queued_behind_a_loop_waits_and_one_queued_when_idle_plays_at_once()
    {
        var (_, _, anim) = Figure();
        anim.AddClip(Slide("run", 0.4f, 1f, WrapMode.Loop));
        anim.AddClip(Slide("idle", 0.4f, 0f));
        anim.Play("run");
        anim.PlayQueued("idle");
        // Two seconds are five passes of the loop. A looping clip does not come to an end by
        // itself, so the queued one gets no turn.
        Run.StepSeconds(2f);
        Assert.True(anim.IsPlaying("run"));
        Assert.False(anim.IsPlaying("idle"));
        anim.Stop();
        anim.PlayQueued("idle");
        Assert.True(anim.IsPlaying("idle"));
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void Cross_fade_moves_the_weights_over_the_fade_time(float fraction)
    {
        var (_, hand, anim) = Figure();
        // Clip a holds the hand at 0 and b holds it at 1 throughout, so the hand's x equals b's
        // weight whatever the clips' own times are.
        anim.AddClip(new AnimationClip("a", 1f, WrapMode.Loop).Move("Arm/Hand", [0f, 1f], Vector3.Zero, Vector3.Zero));
        anim.AddClip(new AnimationClip("b", 1f, WrapMode.Loop).Move("Arm/Hand", [0f, 1f], Vector3.One, Vector3.One));
        anim.Play("a");
        Run.Step();
        const float fade = 0.6f;
        anim.CrossFade("b", fade);
        Run.StepSeconds(fade * fraction);
        // At a fraction of 0.25 the fade has run 0.15 of 0.6 s, so b should weigh 0.25 and a 0.75.
        // One frame is worth 1/36, about 0.028, which the 0.04 covers.
        Assert.InRange(anim["b"]!.Weight, fraction - 0.04f, fraction + 0.04f);
        Assert.InRange(anim["a"]!.Weight, 1f - fraction - 0.04f, 1f - fraction + 0.04f);
        Assert.InRange(hand.LocalPosition.X, fraction - 0.04f, fraction + 0.04f);
        // The extra frame makes sure that rounding does not leave the fade just short of its end.
        Run.StepSeconds(fade * (1f - fraction) + Dt);
        Assert.Equal(1f, anim["b"]!.Weight);
        Assert.False(anim.IsPlaying("a"), "the faded-out clip stops");
        Assert.Equal(1f, hand.LocalPosition.X, 4);
    }

    [Fact]
    public void Play_stops_the_others_and_continues_a_clip_already_playing()
    {
        var (_, _, anim) = Figure();
        anim.AddClip(Slide("walk", 1f, 1f, WrapMode.Loop));
        anim.AddClip(Slide("aim", 1f, 1f, WrapMode.Loop));
        anim.Play("walk");
        Run.StepSeconds(0.5f);
        anim.Play("walk");
        // A restart would put the time back to 0; the second Play must leave it at the half second
        // already run.
        Assert.Equal(0.5f, anim["walk"]!.Time, 2);
        anim.Play("aim");
        Assert.False(anim.IsPlaying("walk"));
        Assert.True(anim.IsPlaying("aim"));
    }

    [Fact]
    public void Speed_scales_the_clip_and_a_missing_clip_warns()
    {
        var (_, _, anim) = Figure();
        anim.AddClip(Slide("fire", 1f, 1f));
        anim["fire"]!.Speed = 2f;
        anim.Play("fire");
        // At double speed the one-second clip needs 0.5 s; the extra frame allows for rounding at
        // the end.
        Run.StepSeconds(0.5f + Dt);
        Assert.False(anim.IsPlaying());
        Assert.False(anim.Play("nothing"));
        Assert.Equal(0f, anim.ClipLength("nothing"));
        Assert.True(World.Log.Contains("nothing", LogLevel.Warning));
    }

    [Fact]
    public void Events_fire_once_per_pass_with_their_argument()
    {
        var (root, _, anim) = Figure();
        var counter = root.AddComponent<EventCounter>();
        var clip = Slide("walk", 0.5f, 1f, WrapMode.Loop).AddEvent(0.2f, "Step").AddEvent(0.4f, "Hit", 7f);
        anim.AddClip(clip);
        anim.Play("walk");
        // 1.25 s is two and a half passes. Step falls at 0.2, 0.7 and 1.2, three times; Hit falls
        // at 0.4 and 0.9, and its next time, 1.4, is not reached.
        Run.StepSeconds(1.25f);
        Assert.Equal(3, counter.Calls.Count(c => c.Item1 == "Step"));
        Assert.Equal(2, counter.Calls.Count(c => c.Item1 == "Hit"));
        Assert.All(counter.Calls.Where(c => c.Item1 == "Hit"), c => Assert.Equal(7f, c.Item2));
    }

    [Fact]
    public void Copies_of_a_template_play_on_their_own()
    {
        var (root, _, anim) = Figure();
        anim.AddClip(Slide("fire", 0.5f, 1f));
        // The template is switched off before it is copied and stays off, so only the copies,
        // switched on below, can play.
        root.SetActive(false);
        var a = World.Instantiate(root);
        var b = World.Instantiate(root);
        a.SetActive(true); b.SetActive(true);
        var aa = a.GetComponent<Farshot.Engine.Animation>()!;
        var ba = b.GetComponent<Farshot.Engine.Animation>()!;
        aa.Play("fire");
        Run.StepSeconds(0.25f);
        Assert.True(aa.IsPlaying("fire"));
        Assert.False(ba.IsPlaying());
        Assert.InRange(a.Transform.Find("Arm/Hand")!.LocalPosition.X, 0.4f, 0.65f);
        // The hands of the other copy and of the template must not have moved, which shows that
        // the playing copy is bound to its own parts.
        Assert.Equal(0f, b.Transform.Find("Arm/Hand")!.LocalPosition.X);
        Assert.Equal(0f, root.Transform.Find("Arm/Hand")!.LocalPosition.X);
    }

    [Fact]
    public void A_player_made_after_another_was_destroyed_poses_its_own_parts()
    {
        // the second one takes over the first one's mixer: nothing of the first object's parts may stay bound
        var clip = Slide("fire", 1f, 1f);
        // This clip moves only the arm, so while it plays the second object's hand must keep its x
        // of 0.
        var lift = new AnimationClip("lift", 1f, WrapMode.Once).Move("Arm", [0f, 1f], new Vector3(0, 1, 0), new Vector3(0, 3, 0));
        var (first, firstHand, anim) = Figure();
        anim.AddClip(clip);
        anim.Play("fire");
        Run.StepSeconds(0.5f);
        Assert.InRange(firstHand.LocalPosition.X, 0.4f, 0.6f);
        World.Destroy(first);
        // The step lets the removal take effect before the second object is made.
        Run.Step();

        var root = World.CreateObject("second");
        var arm = World.CreateObject("Arm", root);
        var hand = World.CreateObject("Hand", arm);
        hand.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        var second = root.AddComponent<Farshot.Engine.Animation>();
        second.PlayAutomatically = false;
        second.AddClip(lift);
        second.AddClip(clip);
        second.Play("lift");
        Run.StepSeconds(0.5f);
        // The arm goes from y = 1 to y = 3 in one second, so it should be near 2 at the half.
        Assert.InRange(arm.Transform.LocalPosition.Y, 1.9f, 2.1f);
        Assert.Equal(0f, hand.Transform.LocalPosition.X);
        // The same clip object that the first figure played now has to move the second figure's
        // hand.
        second.Play("fire");
        Run.StepSeconds(0.5f);
        Assert.InRange(hand.Transform.LocalPosition.X, 0.4f, 0.6f);
    }

    [Fact]
    public void A_disabled_player_stands_still()
    {
        var (_, hand, anim) = Figure();
        anim.AddClip(Slide("reach", 1f, 1f));
        anim.Play("reach");
        Run.StepSeconds(0.25f);
        anim.Enabled = false;
        float x = hand.LocalPosition.X;
        Run.StepSeconds(0.5f);
        Assert.Equal(x, hand.LocalPosition.X);
        anim.Enabled = true;
        Run.StepSeconds(0.25f);
        // Playing time is 0.25 + 0.25 = 0.5 s. Had the clip run on through the 0.5 s it was
        // disabled, the hand would be at 1 by now.
        Assert.Equal(0.5f, hand.LocalPosition.X, 1);
    }

    [Fact]
    public void Rotation_keys_turn_the_joint_the_long_way_when_written_so()
    {
        var (_, hand, anim) = Figure();
        // 0 and 360 degrees are the same orientation, so blending by the shortest way would lose
        // the turn. Angles blended as written pass 90 at 0.25 s and 270 at 0.75 s, the centres of
        // the two ranges.
        anim.AddClip(new AnimationClip("spin", 1f).Rotate("Arm/Hand", [0f, 0.5f, 1f], Vector3.Zero, new Vector3(0, 180, 0), new Vector3(0, 360, 0)));
        anim.Play("spin");
        Run.StepSeconds(0.25f);
        Assert.InRange(hand.LocalEulerAngles.Y, 70f, 110f);
        Run.StepSeconds(0.5f);
        Assert.InRange(hand.LocalEulerAngles.Y, 250f, 290f);
    }
    [Fact]
    public void A_prepared_animation_plays_its_first_clip_as_an_unprepared_one_does_and_makes_nothing_then()
    {
        (Vector3, float) Play(bool prepared, out long bytes)
        {
            var (_, hand, anim) = Figure();
            anim.AddClip(Slide("draw", 0.5f, 1f));
            anim.AddClip(Slide("stab", 0.25f, 2f));
            if (prepared) anim.Prepare();
            // the pose is the rest pose until a clip plays: preparing moves nothing
            Assert.Equal(Vector3.Zero, hand.LocalPosition);
            // Two steps before the count begins keep work done in an object's first frames out of
            // the measurement.
            Run.Step(2);
            // Counts what this thread allocates from here through both plays, so the reading must
            // stay directly before Play.
            long before = GC.GetAllocatedBytesForCurrentThread();
            anim.Play("draw");
            Run.Step(6);
            anim.CrossFade("stab", 0.1f);
            Run.Step(6);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return (hand.LocalPosition, anim["stab"]!.Weight);
        }
        Play(true, out _); // the stepping code compiled once
        var plain = Play(false, out long plainBytes);
        var ready = Play(true, out long readyBytes);
        // Both runs take the same steps, so position and weight are compared exactly, without a
        // tolerance.
        Assert.Equal(plain, ready);
        Assert.True(plainBytes > 0, "an unprepared animation should make its mixer at its first play");
        // Passes only if Prepare has already made what the first play, the cross-fade and the
        // steps need.
        Assert.Equal(0, readyBytes);
    }
}

public class RelativeClipTests : WorldTest
{
    [Fact]
    public void A_relative_clip_adds_its_keys_to_the_pose_the_object_was_placed_in()
    {
        var root = World.CreateObject("rig");
        // The starting pose is away from the origin on purpose: keys taken as absolute would give
        // y = 0.5 and x = 0.
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        var anim = root.AddComponent<Farshot.Engine.Animation>();
        // The empty path names the object that carries the component. ClampForever holds the last
        // key, so reading the pose at 1.1 s gives the full offset.
        anim.AddClip(new AnimationClip("bob", 1f, WrapMode.ClampForever) { Relative = true }
            .Move("", [0f, 1f], Vector3.Zero, new Vector3(0, 0.5f, 0))
            .Rotate("", [0f, 1f], Vector3.Zero, new Vector3(10, 0, 0)));
        anim.Play("bob");
        Run.StepSeconds(1.1f);
        // The placed y of 2 plus the key's 0.5 gives 2.5, while x keeps its placed 1.
        Assert.Equal(2.5f, root.Transform.LocalPosition.Y, 3);
        Assert.Equal(1f, root.Transform.LocalPosition.X, 3);
        var e = root.Transform.LocalEulerAngles;
        // The key's 10 degrees apply in the object's own turned frame, so the yaw stays 90 and the
        // pitch becomes 10. Applied about the parent's x axis they would leave the pitch at 0.
        Assert.Equal(90f, e.Y, 1);
        Assert.Equal(10f, e.X, 1);
    }

}
