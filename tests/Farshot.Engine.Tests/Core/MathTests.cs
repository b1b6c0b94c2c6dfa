/*
 * Checks the engine's math helpers against worked values and, for random numbers, noise and
 * damping, against properties that must hold over many samples. Each test is self-contained and
 * needs no world.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Core;

public class MathTests
{
    /// <summary>
    /// Halves tell the two rules apart: 2.5 goes to the even 2 or away to 3, while 3.5 gives 4
    /// under both.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2f, 3f)]
    [InlineData(3.5f, 4f, 4f)]
    [InlineData(-2.5f, -2f, -3f)]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(1.4f, 1f, 1f)]
    public void Rounding_to_even_and_away_from_zero(float v, float even, float away)
    {
        Assert.Equal(even, Mathf.Round(v));
        Assert.Equal(away, Mathf.RoundAwayFromZero(v));
        Assert.Equal((int)even, Mathf.RoundToInt(v));
    }

    [Fact]
    public void Random_ranges_float_inclusive_int_exclusive_and_seeded()
    {
        // Both sources share a seed, so each draw from one must be matched by a draw from the
        // other, even where the result is discarded; otherwise the float comparison fails.
        var a = new RandomSource(42); var b = new RandomSource(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            float f = a.Range(2f, 3f);
            Assert.InRange(f, 2f, 3f);
            Assert.Equal(f, b.Range(2f, 3f));
            int n = a.Range(0, 4); b.Range(0, 4);
            Assert.InRange(n, 0, 3);
            seen.Add(n);
            Assert.True(a.InsideUnitSphere.LengthSquared() <= 1f); b.InsideUnitSphere.ToString();
        }
        Assert.Equal(4, seen.Count);
        // An empty integer range returns its lower bound.
        Assert.Equal(5, a.Range(5, 5));
        Assert.NotEqual(new RandomSource(1).Value, new RandomSource(2).Value);
    }

    [Fact]
    public void Perlin_noise_stays_in_unit_range_and_is_smooth()
    {
        // Started at the opposite ends so that samples replace them. The final ranges also rule
        // out noise that is smooth only because it hardly varies.
        float min = 1, max = 0;
        for (int i = 0; i < 200; i++)
        for (int j = 0; j < 200; j++)
        {
            float n = Mathf.PerlinNoise(i * 0.173f, j * 0.191f);
            min = MathF.Min(min, n); max = MathF.Max(max, n);
            Assert.True(MathF.Abs(n - Mathf.PerlinNoise(i * 0.173f + 0.001f, j * 0.191f)) < 0.01f);
        }
        Assert.InRange(min, 0f, 0.3f);
        Assert.InRange(max, 0.7f, 1f);
    }

    /// <summary>
    /// In the second case a step of 3 would pass 2 and stops there; in the third, 5 moves down by 4
    /// to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, -5f, 4f, 1f)]
    public void Move_towards_never_overshoots(float from, float to, float step, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowards(from, to, step));

    [Fact]
    public void Lerp_clamps_and_angles_take_the_short_way()
    {
        Assert.Equal(10f, Mathf.Lerp(0, 10, 2));
        // The plain difference is 340, which is 20 degrees the other way round.
        Assert.Equal(-20f, Mathf.DeltaAngle(10, 350));
        Assert.Equal(355f, Mathf.LerpAngle(350, 360, 0.5f), 3);
        var q = Rotation.Slerp(Quaternion.Identity, Rotation.Euler(0, 90, 0), 0.5f);
        Assert.Equal(45f, Rotation.ToEuler(q).Y, 2);
    }

    [Fact]
    public void Smooth_damp_converges_without_overshoot()
    {
        float v = 0, x = 0;
        // The velocity is carried between calls by reference. 300 frames cover five seconds, many
        // times the 0.3 smoothing time.
        for (int i = 0; i < 300; i++) { x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f); Assert.True(x <= 10.0001f); }
        Assert.Equal(10f, x, 2);
    }
}
