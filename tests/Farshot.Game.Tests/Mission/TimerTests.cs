/*
 * Runs the countdown alone, without a mission. The limit goes in through GameManager._TimeValues,
 * is taken over in the first frame, and comes out as the label text and the static
 * GameManager.timer flag.
 */
using Farshot.Engine;
using Farshot.Game.Mission;
using Farshot.Game.State;

namespace Farshot.Game.Tests.Mission;

public class TimerTests : GameTest
{
    timer Timer(float limit, out UiText label)
    {
        GameManager._TimeValues = limit;
        var go = World.CreateObject("Timer");
        label = go.AddComponent<UiText>();
        var t = go.AddComponent<timer>();
        t.timerLabel = label;
        return t;
    }

    /// <summary>
    /// Minutes are cut down and seconds rounded separately: 119.6 gives 1 and 59.6, which shows as
    /// 60.
    /// </summary>
    [Theory]
    [InlineData(119.6f, "1:60")]
    [InlineData(65f, "1:05")]
    [InlineData(9f, "0:09")]
    [InlineData(600f, "10:00")]
    [InlineData(0.4f, "0:00")]
    public void The_label_shows_whole_minutes_and_rounded_seconds(float left, string shown)
    {
        // the first frame counts one frame time down, so start that much higher
        var t = Timer(left + Run.FrameTime, out var label);
        Run.Step();
        Assert.Equal(left, t.time, 3);
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void The_flag_comes_in_the_frame_after_the_time_ran_out()
    {
        var t = Timer(0.5f, out _);
        Run.Step();
        Assert.True(Run.StepUntil(() => t.time <= 0f, 100));
        // Each frame checks the time before taking its own share off, so the frame that reaches
        // zero leaves the flag down and the next one raises it.
        Assert.False(GameManager.timer);
        Run.Step();
        Assert.True(GameManager.timer);
        Assert.True(t.time < 0f); // it keeps counting below zero
    }

    [Fact]
    public void A_time_limit_of_zero_raises_the_flag_in_the_timers_first_frame()
    {
        // its first frame starts the countdown from 0 and then checks it
        Timer(0f, out _);
        Run.Step();
        Assert.True(GameManager.timer);
    }

    [Fact]
    public void Time_scale_zero_holds_the_countdown_and_the_timer_never_clears_the_flag()
    {
        var t = Timer(30f, out var label);
        Run.Step(10);
        World.Time.TimeScale = 0f;
        float held = t.time;
        Run.Step(100);
        Assert.Equal(held, t.time);
        Assert.Equal("0:30", label.Text);
        // Nearly 30 seconds remain, so the timer has no cause to raise the flag itself; finding it
        // still up shows that it was left alone.
        GameManager.timer = true;
        World.Time.TimeScale = 1f;
        Run.Step(5);
        Assert.True(GameManager.timer);
    }
}
