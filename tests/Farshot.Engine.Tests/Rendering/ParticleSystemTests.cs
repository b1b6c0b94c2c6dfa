/*
 * Exercises particle systems, cameras, lines and trails on a live world, mostly by stepping time
 * and counting what is left. Particle tests build their system through Make, emit by hand or by
 * rate, and check lifetimes, caps, allocation and the separation of random streams. The camera and
 * line tests need little or no stepping: they query the component straight after setting it,
 * except for the trail, which gains and loses its points as frames pass.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Rendering;

public class ParticleSystemTests : WorldTest
{
    ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = World.CreateObject("fx");
        ParticleSystem ps;
        using (World.BeginBuild())
        {
            ps = go.AddComponent<ParticleSystem>();
            // Settings go in before the build scope closes, so choices such as PlayOnAwake are in
            // place by the time the system starts to run.
            setup(ps);
        }
        return ps;
    }

    [Fact]
    public void Burst_lives_for_its_lifetime_then_is_gone()
    {
        var ps = Make(p => { p.PlayOnAwake = false; p.Lifetime = 0.5f; });
        Run.Step();
        ps.Emit(30);
        Assert.Equal(30, ps.ParticleCount);
        // 0.4 seconds is short of the 0.5 second lifetime, and the 0.2 that follows takes the
        // total past it.
        Run.StepSeconds(0.4f);
        Assert.Equal(30, ps.ParticleCount);
        Run.StepSeconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Rate_settles_at_rate_times_lifetime_and_stop_lets_them_die()
    {
        var ps = Make(p => { p.Rate = 60f; p.Lifetime = 1f; });
        Run.StepSeconds(2f);
        // 60 a second living one second each settles near 60; the range leaves room for where
        // births and deaths fall within a frame.
        Assert.InRange(ps.ParticleCount, 57, 61);
        ps.Stop();
        // Slightly longer than one lifetime, so even a particle born just before the stop is gone.
        Run.StepSeconds(1.05f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Max_particles_caps_bursts_and_gravity_pulls_down()
    {
        var ps = Make(p => { p.PlayOnAwake = false; p.MaxParticles = 10; p.GravityModifier = 1f; p.StartSpeed = 0f; p.Lifetime = 5f; });
        Run.Step();
        ps.Emit(50);
        Assert.Equal(10, ps.ParticleCount);
        Run.StepSeconds(1f);
        // Starting at rest, a fall of one second under 9.81 is half of 9.81, about 4.9 down; the
        // range allows for the error of stepping in frames.
        Assert.InRange(ps.Particles[0].Position.Y, -5.5f, -4.4f);
    }

    [Fact]
    public void Non_looping_system_stops_after_its_duration()
    {
        var ps = Make(p => { p.Loop = false; p.Duration = 0.5f; p.Rate = 20f; p.Lifetime = 0.2f; });
        Run.StepSeconds(0.6f);
        Assert.False(ps.IsPlaying);
        // The last particles are born by 0.5 seconds and live 0.2, so at 0.9 in total none can
        // remain.
        Run.StepSeconds(0.3f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_copys_first_burst_makes_nothing_and_draws_from_its_own_stream()
    {
        // The wide spread makes directions differ strongly, so two copies drawing from the same
        // stream would show up as equal velocities.
        var template = Make(p => { p.PlayOnAwake = false; p.SpreadAngle = 180f; p.LifetimeVariation = 0.5f; });
        template.GameObject.SetActive(false);
        Run.Step();
        var a = World.Instantiate(template.GameObject).GetComponent<ParticleSystem>()!;
        var b = World.Instantiate(template.GameObject).GetComponent<ParticleSystem>()!;
        Run.Step();
        // One particle from the first copy takes any one-time cost of the emit path, so that the
        // measurement sees just the other copy's first burst.
        a.Emit(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        b.Emit(8);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // each copy has its own directions, not its template's nor its twin's
        a.Emit(7);
        Assert.NotEqual(a.Particles[0].Velocity, b.Particles[0].Velocity);
        Assert.NotEqual(a.Particles[1].Velocity, b.Particles[1].Velocity);
    }

    [Fact]
    public void Effects_do_not_draw_from_the_games_random_numbers()
    {
        var a = new World(new WorldOptions { Seed = 5 });
        var b = new World(new WorldOptions { Seed = 5 });
        var ps = a.CreateObject("fx").AddComponent<ParticleSystem>();
        ps.Emit(20);
        // Both worlds start from the same seed, so their first draws agree only if the 20
        // particles took nothing from the first world's generator.
        Assert.Equal(b.Random.Value, a.Random.Value);
        a.Dispose(); b.Dispose();
    }
}

public class CameraAndLineTests : WorldTest
{
    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        var other = World.CreateObject("weapon cam").AddComponent<Camera>();
        // An untagged camera is not used as a fallback, even when it is the only one.
        Assert.Null(World.MainCamera);
        var go = World.CreateObject("Main Camera"); go.Tag = "MainCamera";
        var cam = go.AddComponent<Camera>();
        Assert.Same(cam, World.MainCamera);
        cam.Enabled = false;
        // The answer changes as soon as the camera is disabled, with no step in between.
        Assert.Null(World.MainCamera);
        Assert.NotNull(other);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true, 640f, 360f)]
    [InlineData(0f, 0f, -10f, false, 0f, 0f)]
    public void World_to_screen_centres_the_forward_axis_and_rejects_points_behind(float x, float y, float z, bool visible, float sx, float sy)
    {
        var cam = World.CreateObject("cam").AddComponent<Camera>();
        // An unturned camera looks along +Z, so a point straight ahead lands at half of 1280 by
        // 720; for a rejected point the output is not checked.
        bool ok = cam.WorldToScreenPoint(new Vector3(x, y, z), 1280, 720, out var s);
        Assert.Equal(visible, ok);
        if (visible) { Assert.Equal(sx, s.X, 2); Assert.Equal(sy, s.Y, 2); }
    }

    [Fact]
    public void Point_to_the_right_lands_right_of_centre_and_up_lands_above()
    {
        var cam = World.CreateObject("cam").AddComponent<Camera>();
        cam.WorldToScreenPoint(new Vector3(2, 2, 10), 1280, 720, out var s);
        // Screen y grows downward, so a point above the axis has a y below 360.
        Assert.True(s.X > 640 && s.Y < 360);
    }

    [Fact]
    public void Line_positions_are_bounds_checked()
    {
        var line = World.CreateObject("trail").AddComponent<LineRenderer>();
        line.PositionCount = 3;
        line.SetPosition(2, new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), line.GetPosition(2));
        // With three positions the valid indices are 0 to 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.Zero));
    }

    [Fact]
    public void Trail_drops_points_older_than_its_time()
    {
        var go = World.CreateObject("bullet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.TrailTime = 0.25f;
        for (int i = 0; i < 30; i++) { go.Transform.Position = new Vector3(0, 0, i); Run.Step(); }
        // A quarter second at sixty steps a second is 15 points, with some slack at both ends.
        Assert.InRange(trail.PointCount, 14, 17);
        // Each position's z is its loop index, so 29 shows that the newest point is stored last
        // and is this frame's.
        Assert.Equal(29f, trail.GetPoint(trail.PointCount - 1).Z);
    }
}
