/*
 * Checks how an Animator picks states, spends triggers, blends poses and sends clip events, by
 * stepping a headless world and reading the result. Tests build a controller, either their own or
 * the shared Deerlike one, and pass it to Make, which creates an object with a child called Body
 * for the clips to move. They then set parameters and advance Run, because state changes show up
 * only after a step. Two tests also measure heap allocation on the current thread, so their code
 * between the two readings must not allocate anything itself.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Animation;

public class AnimatorTests : WorldTest
{
    /// <summary>
    /// Subtracted in the blend test for the one frame that has already been stepped.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>
    /// Both keys hold the same x, so the body's X stays constant within a state and shows directly
    /// how far a blend between two states has come.
    /// </summary>
    static AnimationClip Hold(string name, float x, float length = 1f, WrapMode wrap = WrapMode.Loop) =>
        new AnimationClip(name, length, wrap).Move("Body", [0f, length], new Vector3(x, 0, 0), new Vector3(x, 0, 0));

    (Animator Animator, Transform Body) Make(AnimatorController c)
    {
        var root = World.CreateObject("animal");
        // The child's name must match the "Body" path used by the clips, or nothing would move.
        var body = World.CreateObject("Body", root);
        var a = root.AddComponent<Animator>();
        a.Controller = c;
        return (a, body.Transform);
    }

    /// <summary>
    /// Body X is 0 in Idle, 1 in Run, 2 in Eat and 3 in Death. EatingFlag works only from Run,
    /// while Idle reaches Eat through speed and grounded instead; the tests rely on that gap.
    /// </summary>
    static AnimatorController Deerlike()
    {
        var c = new AnimatorController("deer").AddTrigger("RunFlag").AddTrigger("EatingFlag").AddTrigger("DeathFlag").AddBool("grounded").AddFloat("speed");
        c.AddState("Idle", Hold("idle", 0f));
        c.AddState("Run", Hold("run", 1f));
        c.AddState("Eat", Hold("eat", 2f));
        c.AddState("Death", Hold("death", 3f, 1f, WrapMode.Once));
        c.AddTransition("Idle", "Run", 0.4f).WhenTrue("RunFlag");
        c.AddTransition("Run", "Eat", 0f).WhenTrue("EatingFlag");
        c.AddAnyStateTransition("Death", 0.1f).WhenTrue("DeathFlag");
        c.AddTransition("Idle", "Eat", 0f).WhenAbove("speed", 2f).WhenTrue("grounded");
        return c;
    }

    // two receivers of the same event that no other test uses: what is looked up per kind of behaviour is fresh for the second
    sealed class FirstGrazer : Behaviour { public int Heard; public void LookUp() => Heard++; }
    sealed class SecondGrazer : Behaviour { public int Heard; public void LookUp() => Heard++; }

    [Fact]
    public void A_prepared_animators_first_clip_event_reaches_its_receiver_and_makes_nothing()
    {
        // Returns the bytes allocated while the event fires. Three frames plus 0.6 s put the clip
        // near 0.65 s, past the event at 0.5 s once and well short of its repeat at 1.5 s, so one
        // call is expected.
        long Graze<T>(out int heard) where T : Behaviour, new()
        {
            var c = new AnimatorController("grazer");
            c.AddState("Eat", new AnimationClip("eat", 1f, WrapMode.Loop).Move("Body", [0f, 1f], Vector3.Zero, Vector3.UnitX).AddEvent(0.5f, "LookUp"));
            var (a, _) = Make(c);
            var who = a.GameObject.AddComponent<T>();
            a.Prepare();
            Run.Step(3);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run.StepSeconds(0.6f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Runs after the byte count is taken, so it cannot affect it. The -1 makes a receiver
            // type missing from the switch fail the count assertion.
            heard = who switch { FirstGrazer f => f.Heard, SecondGrazer s => s.Heard, _ => -1 };
            return bytes;
        }
        // the first runs the stepping and sending code once
        Graze<FirstGrazer>(out int first);
        long bytes = Graze<SecondGrazer>(out int second);
        Assert.Equal(1, first);
        Assert.Equal(1, second);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Entering_a_state_for_the_first_time_allocates_nothing_once_the_machine_has_run()
    {
        // Every clip moves a different part, so entering B and then C brings in a part that no
        // earlier state has touched. That is where a lazy lookup would allocate.
        var c = new AnimatorController("three parts").AddTrigger("Go");
        c.AddState("A", new AnimationClip("a", 1f, WrapMode.Loop).Move("Body", [0f, 1f], Vector3.Zero, Vector3.UnitX));
        c.AddState("B", new AnimationClip("b", 1f, WrapMode.Loop).Move("Head", [0f, 1f], Vector3.Zero, Vector3.UnitY));
        c.AddState("C", new AnimationClip("c", 1f, WrapMode.Loop).Move("Tail", [0f, 1f], Vector3.Zero, Vector3.UnitZ));
        c.AddTransition("A", "B", 0.2f).WhenTrue("Go");
        c.AddTransition("B", "C", 0f).WhenTrue("Go");
        var (a, body) = Make(c);
        // Head and Tail are created under Body's parent, making them siblings of Body and direct
        // children of the animated object, as the clip paths require.
        var head = World.CreateObject("Head", body.Parent!.GameObject).Transform;
        World.CreateObject("Tail", body.Parent!.GameObject);
        Run.StepSeconds(5f); // long enough for the JIT to settle
        long before = GC.GetAllocatedBytesForCurrentThread();
        a.SetTrigger("Go");
        // Half a second outlasts the 0.2 s blend into B, so the second Go is set when B is current
        // and can drive the instant change to C.
        Run.StepSeconds(0.5f);
        a.SetTrigger("Go");
        Run.StepSeconds(0.5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("C", a.CurrentStateName);
        Assert.Equal(0, allocated);
        Assert.NotEqual(0f, head.LocalPosition.Y); // B did move its part on the way
    }

    [Fact]
    public void A_trigger_is_spent_by_the_transition_it_drives()
    {
        var (a, _) = Make(Deerlike());
        Assert.Equal("Idle", a.CurrentStateName);
        a.SetTrigger("RunFlag");
        // One frame into the 0.4 s blend the trigger is already gone while Run is still only the
        // next state: it is spent when the transition starts, not when it ends.
        Run.Step();
        Assert.False(a.IsTriggerSet("RunFlag"));
        Assert.Equal("Run", a.NextStateName);
        Run.StepSeconds(0.5f);
        Assert.Equal("Run", a.CurrentStateName);
        Run.StepSeconds(0.5f);
        Assert.Equal("Run", a.CurrentStateName);
    }

    [Fact]
    public void A_trigger_no_transition_can_use_yet_waits_for_one()
    {
        var (a, _) = Make(Deerlike());
        // Set in Idle, where no transition reads it. It must survive the 0.4 s blend into Run and
        // then drive Run to Eat, which takes no time; the extra step further down leaves a frame
        // for that change.
        a.SetTrigger("EatingFlag");
        Run.StepSeconds(0.5f);
        Assert.True(a.IsTriggerSet("EatingFlag"), "no way from Idle uses it");
        Assert.Equal("Idle", a.CurrentStateName);
        a.SetTrigger("RunFlag");
        Run.StepSeconds(0.5f);
        Run.Step();
        Assert.Equal("Eat", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("EatingFlag"));
    }

    [Fact]
    public void An_any_state_trigger_for_the_state_already_playing_is_spent_without_a_restart()
    {
        var (a, _) = Make(Deerlike());
        a.SetTrigger("DeathFlag");
        Run.StepSeconds(0.5f);
        Assert.Equal("Death", a.CurrentStateName);
        // About half of the one-second death clip has played here. A restart would drop the time
        // back to nearly zero, so a later value above t proves the clip went on.
        float t = a.NormalizedTime;
        a.SetTrigger("DeathFlag");
        Run.Step();
        Assert.False(a.IsTriggerSet("DeathFlag"));
        Assert.True(a.NormalizedTime > t, "the death pose goes on, it does not start again");
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void A_transition_blends_the_poses_over_its_duration(float fraction)
    {
        var (a, body) = Make(Deerlike());
        Run.Step();
        a.SetTrigger("RunFlag");
        Run.Step(); // the transition starts and its first frame blends
        // For fraction 0.25 the blend should be 0.1 s old, one frame of which has passed. X runs
        // from 0 to 1 over 0.4 s, so it should read about 0.25; one frame is worth about 0.04,
        // which the 0.05 tolerance covers.
        Run.StepSeconds(0.4f * fraction - Dt);
        Assert.InRange(body.LocalPosition.X, fraction - 0.05f, fraction + 0.05f);
        Assert.True(a.IsInTransition);
    }

    [Fact]
    public void Bool_and_float_conditions_must_all_hold()
    {
        var (a, _) = Make(Deerlike());
        // Speed 3 passes the threshold of 2, but grounded is still false, so Idle must hold until
        // the bool is set too.
        a.SetFloat("speed", 3f);
        Run.Step();
        Assert.Equal("Idle", a.CurrentStateName);
        a.SetBool("grounded", true);
        Run.Step();
        Assert.Equal("Eat", a.CurrentStateName);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_damped_float_converges_like_a_critically_damped_spring(float dampTime)
    {
        var (a, _) = Make(Deerlike());
        const float step = 0.1f;
        // The expected curve is the step response of a critically damped spring from 0 to 8 with
        // this omega. For a damp time of 2, omega is 1 and after 10 s the curve reads about 7.996.
        // The final upper bound of 8 also rules out overshoot. No world step is needed, since the
        // time step is passed to SetFloat.
        float omega = 2f / dampTime;
        for (int i = 1; i <= 100; i++)
        {
            a.SetFloat("speed", 8f, dampTime, step);
            float t = i * step;
            float expected = 8f * (1f - (1f + omega * t) * MathF.Exp(-omega * t));
            Assert.InRange(a.GetFloat("speed"), expected - 0.15f, expected + 0.15f);
        }
        Assert.InRange(a.GetFloat("speed"), 7.99f, 8f);
    }

    [Fact]
    public void Exit_time_returns_a_one_shot_state_and_speed_and_enabled_rule_the_clock()
    {
        var c = new AnimatorController("creeper").AddBool("gethit");
        c.AddState("Idle", Hold("idle", 0f));
        c.AddState("Hit", Hold("hit", 1f, 0.5f, WrapMode.Once));
        c.AddAnyStateTransition("Hit", 0f).WhenTrue("gethit");
        c.AddTransition("Hit", "Idle", 0f).AtExit(1f);
        var (a, _) = Make(c);
        a.SetBool("gethit", true);
        Run.Step();
        // A bool is not spent like a trigger. Left true, it would send the animator from Idle
        // straight back to Hit.
        a.SetBool("gethit", false);
        Assert.Equal("Hit", a.CurrentStateName);
        // At half speed the 0.5 s clip needs about 1 s. After 0.75 s it is still in Hit; after 1.1
        // s it has passed its exit time of one full length.
        a.Speed = 0.5f;
        Run.StepSeconds(0.75f);
        Assert.Equal("Hit", a.CurrentStateName);
        Run.StepSeconds(0.35f);
        Assert.Equal("Idle", a.CurrentStateName);
        a.SetBool("gethit", true);
        // While disabled, the animator ignores the bool that is already set; the first step after
        // enabling acts on it.
        a.Enabled = false;
        Run.StepSeconds(0.5f);
        Assert.Equal("Idle", a.CurrentStateName);
        a.Enabled = true;
        Run.Step();
        Assert.Equal("Hit", a.CurrentStateName);
    }

    [Fact]
    public void Unknown_parameters_warn_once_and_change_nothing()
    {
        var (a, _) = Make(Deerlike());
        a.SetTrigger("Nope");
        a.SetTrigger("Nope");
        // Here the name exists but belongs to a float, so the call must leave its value at 0.
        a.SetBool("speed", true);
        Assert.Equal(1, World.Log.Count("Parameter 'Nope' does not exist", LogLevel.Warning));
        Assert.Equal(0f, a.GetFloat("speed"));
    }

    [Fact]
    public void State_events_reach_the_object()
    {
        var c = new AnimatorController("attack");
        c.AddState("Attack", Hold("attack", 0f, 0.5f).AddEvent(0.25f, "Hit", 50f));
        var (a, _) = Make(c);
        var counter = a.GameObject.AddComponent<EventCounter>();
        // The half-second clip loops, so its event falls at 0.25 s and 0.75 s; the next would be
        // at 1.25 s, giving two calls in 1.1 s.
        Run.StepSeconds(1.1f);
        Assert.Equal(2, counter.Calls.Count);
    }
}
