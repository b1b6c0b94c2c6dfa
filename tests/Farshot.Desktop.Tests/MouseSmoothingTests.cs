using System.Numerics;

namespace Farshot.Desktop.Tests;

public class MouseSmoothingTests
{
    /// <summary>Moves the mouse at a steady 600 px/s for half a second, then stops; returns the motion reported by then and after.</summary>
    static (float During, float Total) Sweep(float fps, float smoothing)
    {
        var input = new RaylibInput { MouseSmoothing = smoothing };
        float dt = 1f / fps, during = 0f, total = 0f;
        int moving = (int)MathF.Round(0.5f * fps), still = (int)MathF.Round(1f * fps);
        for (int i = 0; i < moving; i++) { float d = input.Smooth(new Vector2(600f * dt, 0), dt).X; during += d; total += d; }
        for (int i = 0; i < still; i++) total += input.Smooth(Vector2.Zero, dt).X;
        return (during, total);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(144f)]
    public void Smoothed_motion_feels_the_same_at_any_frame_rate_and_keeps_the_total(float fps)
    {
        var reference = Sweep(60f, 0.05f);
        var other = Sweep(fps, 0.05f);
        Assert.Equal(reference.During, other.During, 300f * 0.03f);
        Assert.Equal(300f, other.Total, 3f);
        // smoothing lags: less has arrived by the time the hand stops
        Assert.True(other.During < 300f - 10f);
    }

    [Fact]
    public void No_smoothing_passes_motion_through()
    {
        var input = new RaylibInput { MouseSmoothing = 0f };
        Assert.Equal(new Vector2(7, -3), input.Smooth(new Vector2(7, -3), 1f / 60f));
    }
}
