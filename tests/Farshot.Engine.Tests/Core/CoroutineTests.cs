/*
 * Checks when coroutines and delayed calls resume, stop or are refused. Host offers sequences that
 * write to Log2, and the tests compare that log before and after stepping Run. Spawner covers the
 * case of a sequence started inside Update, where the frame in which it resumes matters. Waits are
 * checked just before and just after they fall due, so a wait that ends early fails as well as one
 * that ends late.
 */
using System.Collections;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Core;

public class CoroutineTests : WorldTest
{
    sealed class Host : Behaviour
    {
        public readonly List<string> Log2 = new();
        public int Calls;
        public void Delayed() => Calls++;

        public IEnumerator Waits(float seconds)
        {
            Log2.Add("begin");
            yield return new WaitForSeconds(seconds);
            Log2.Add($"after {Time.GameTime:0.00}");
        }

        public IEnumerator Named()
        {
            Log2.Add("named");
            yield return null;
            Log2.Add("named again");
        }

        public IEnumerator Outer()
        {
            // Yielding the inner coroutine holds this one back until the inner one has finished,
            // not just for a frame.
            yield return StartCoroutine(Waits(0.5f));
            Log2.Add("outer done");
        }

        public IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Log2.Add("end of frame " + Time.FrameCount);
        }
    }

    Host NewHost()
    {
        var h = World.CreateObject("host").AddComponent<Host>();
        // Steps one frame so that the tests begin with a host that has already been through a
        // frame.
        Run.Step();
        return h;
    }

    [Fact]
    public void First_step_runs_at_once_and_wait_of_game_seconds_resumes_after_them()
    {
        var h = NewHost();
        float start = World.Time.GameTime;
        h.StartCoroutine(h.Waits(1f));
        // No step has run yet: starting a sequence executes it synchronously up to its first
        // yield.
        Assert.Equal(new[] { "begin" }, h.Log2);
        Run.StepSeconds(0.98f);
        Assert.Single(h.Log2);
        Run.StepSeconds(0.05f);
        Assert.Equal(2, h.Log2.Count);
        // The entry reads like "after 1.02", so the second word is the time of resumption. The
        // upper limit of 1.02 allows about one frame of lateness plus rounding.
        float resumedAt = float.Parse(h.Log2[1].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(resumedAt - start, 1f, 1.02f);
    }

    [Fact]
    public void Wait_of_game_seconds_stands_still_at_time_scale_zero_and_resumes_after()
    {
        var h = NewHost();
        h.StartCoroutine(h.Waits(0.5f));
        Run.StepSeconds(0.25f);
        World.Time.TimeScale = 0f;
        // 600 frames at time scale zero must add nothing to the wait. The 0.25 s before and 0.2 s
        // after make 0.45 s, still short of 0.5 s; the last 0.1 s passes it.
        Run.Step(600);
        Assert.Single(h.Log2);
        World.Time.TimeScale = 1f;
        Run.StepSeconds(0.2f);
        Assert.Single(h.Log2);
        Run.StepSeconds(0.1f);
        Assert.Equal(2, h.Log2.Count);
    }

    [Fact]
    public void Started_by_name_stopped_by_name_and_nested_waits()
    {
        var h = NewHost();
        h.StartCoroutine("Named");
        Assert.Equal(new[] { "named" }, h.Log2);
        h.StopCoroutine("Named");
        // If stopping by name had failed, "named again" would appear in the first of these frames.
        Run.Step(3);
        Assert.Single(h.Log2);

        h.Log2.Clear();
        h.StartCoroutine(h.Outer());
        Run.StepSeconds(0.45f);
        Assert.DoesNotContain("outer done", h.Log2);
        Run.StepSeconds(0.1f);
        Assert.Contains("outer done", h.Log2);
    }

    [Fact]
    public void Unknown_named_sequence_logs_an_error_and_returns_nothing()
    {
        var h = NewHost();
        Assert.Null(h.StartCoroutine("Nope"));
        Assert.Equal(1, World.Log.ErrorCount);
    }

    /// <summary>Starts a sequence from its Update on a chosen frame, as an effect does when it is spawned.</summary>
    sealed class Spawner : Behaviour
    {
        /// <summary>
        /// -1 keeps the sequence from starting until a test picks a frame.
        /// </summary>
        public int StartOnFrame = -1;
        public bool Realtime;
        public readonly List<string> Frames = new();
        protected internal override void Update()
        {
            // Starting inside Update means the rest of the same frame is still to come, so a zero
            // wait could fall due at once if it were only compared with the clock.
            if (Time.FrameCount == StartOnFrame) StartCoroutine(Zero());
        }

        IEnumerator Zero()
        {
            Frames.Add("begin " + Time.FrameCount);
            if (Realtime) yield return new WaitForSecondsRealtime(0f); else yield return new WaitForSeconds(0f);
            Frames.Add("after " + Time.FrameCount);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wait_of_zero_seconds_resumes_on_the_next_frame(bool realtime)
    {
        var s = World.CreateObject("fx").AddComponent<Spawner>();
        s.Realtime = realtime;
        Run.Step();
        // Chosen after a first step, so the start falls in the very next frame and the resumption
        // must be logged one frame later.
        s.StartOnFrame = World.Time.FrameCount + 1;
        Run.Step();
        Assert.Equal([$"begin {s.StartOnFrame}"], s.Frames);
        Run.Step();
        Assert.Equal([$"begin {s.StartOnFrame}", $"after {s.StartOnFrame + 1}"], s.Frames);
    }

    [Fact]
    public void End_of_frame_wait_resumes_in_the_same_frame()
    {
        var h = NewHost();
        // The sequence starts between frames, so the next step is frame + 1, and the wait must end
        // within that single step.
        int frame = World.Time.FrameCount;
        h.StartCoroutine(h.EndOfFrame());
        Run.Step();
        Assert.Equal(new[] { $"end of frame {frame + 1}" }, h.Log2);
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_delay_and_can_be_cancelled()
    {
        var h = NewHost();
        h.Invoke(nameof(Host.Delayed), 0.5f);
        Assert.True(h.IsInvoking(nameof(Host.Delayed)));
        Run.StepSeconds(0.4f);
        Assert.Equal(0, h.Calls);
        Run.StepSeconds(0.2f);
        Assert.Equal(1, h.Calls);
        // A further second shows that the call does not repeat.
        Run.StepSeconds(1f);
        Assert.Equal(1, h.Calls);

        h.Invoke(nameof(Host.Delayed), 0.2f);
        h.CancelInvoke(nameof(Host.Delayed));
        Run.StepSeconds(0.5f);
        Assert.Equal(1, h.Calls);

        h.Invoke(nameof(Host.Delayed), 0.2f);
        // Deactivating drops the pending call, and activating again does not bring it back.
        h.GameObject.SetActive(false);
        h.GameObject.SetActive(true);
        Run.StepSeconds(0.5f);
        Assert.Equal(1, h.Calls);
    }

    [Fact]
    public void Sequence_on_an_inactive_object_is_refused_with_an_error()
    {
        var h = NewHost();
        h.GameObject.SetActive(false);
        var co = h.StartCoroutine(h.Waits(0.1f));
        // A refused start still returns a coroutine object, already done, and the body has not run
        // even as far as "begin".
        Assert.True(co.IsDone);
        Assert.Empty(h.Log2);
        Assert.Equal(1, World.Log.ErrorCount);
    }
}
