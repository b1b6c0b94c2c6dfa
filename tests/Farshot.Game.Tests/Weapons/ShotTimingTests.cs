using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Scenes;
using Farshot.Game.Weapons;

namespace Farshot.Game.Tests.Weapons;

/// <summary>
/// The steps of one shot in time, frame by frame: the muzzle flash from the shot for 0.05 s, the ready sound when the
/// fire clip has run, the casing out of the port the eject delay after that; each step lands in the first frame after
/// the one that started its wait whose game clock has reached it, at any frame rate or time scale.
/// </summary>
public class ShotTimingTests : WeaponFixture
{
    GameObject? ShownCasing(genericShooter g)
    {
        foreach (var life in World.FindObjectsOfType<AutoDestruct>())
            if (life.template == g.shell && life.GameObject.ActiveInHierarchy) return life.GameObject;
        return null;
    }

    /// <summary>The first frame after <paramref name="from"/> whose clock is at or past <paramref name="at"/>.</summary>
    static int Due(List<double> clock, int from, double at)
    {
        for (int f = from + 1; f < clock.Count; f++) if (clock[f] >= at) return f;
        return -1;
    }

    [Theory]
    [InlineData(GunTable.Rifle, 1f / 60f, 1f)]
    [InlineData(GunTable.Rifle, 1f / 144f, 1f)]
    [InlineData(GunTable.Blaster, 1f / 20f, 1f)]
    [InlineData(GunTable.Sniper, 1f / 60f, 0.25f)]
    [InlineData(GunTable.NorinceCQ, 1f / 30f, 0.5f)]
    public void The_flash_the_ready_sound_and_the_casing_each_land_in_the_frame_their_wait_ends(int gun, float frameTime, float timeScale)
    {
        Armed(gun);
        var g = Current;
        var muzzle = g.muzzle!.GameObject;
        Assert.False(muzzle.ActiveSelf);
        World.Time.TimeScale = timeScale;
        var clock = new List<double>();
        var flash = new List<bool>();
        var ready = new List<int>();
        var casing = new List<GameObject?>();
        int frames = (int)MathF.Ceiling((g.fireAnim!.Length + g.shellejectdelay + 0.3f) / (frameTime * timeScale));
        Hold(KeyCode.Mouse0);
        for (int f = 0; f < frames; f++)
        {
            World.Step(frameTime);
            if (f == 0) Release(KeyCode.Mouse0);
            clock.Add(World.Time.GameTimeAsDouble);
            flash.Add(muzzle.ActiveSelf);
            ready.Add(Sounds.Count(g.readySound!));
            casing.Add(ShownCasing(g));
        }
        Assert.Equal(g.clipSize - 1, g.currentammo);

        double shot = clock[0];
        int off = Due(clock, 0, shot + 0.05f);
        int readyAt = Due(clock, 0, shot + g.fireAnim.Length);
        Assert.True(off > 0 && readyAt > 0);
        int casingAt = Due(clock, readyAt, clock[readyAt] + g.shellejectdelay);
        Assert.True(casingAt > 0, "the run was too short to see the casing");
        for (int f = 0; f < frames; f++)
        {
            Assert.True(flash[f] == f < off, $"frame {f}: flash {flash[f]}, off from frame {off}");
            Assert.True(ready[f] - ready[0] == (f >= readyAt ? 1 : 0), $"frame {f}: {ready[f] - ready[0]} ready sounds, due in frame {readyAt}");
            Assert.True((casing[f] != null) == (f >= casingAt), $"frame {f}: casing shown {casing[f] != null}, due in frame {casingAt}");
        }
        Assert.Equal(0, World.Log.ErrorCount);
    }

    [Fact]
    public void A_gun_put_away_mid_shot_forgets_the_rest_of_it_as_its_timed_sequences_did()
    {
        Armed(GunTable.Rifle);
        var g = Current;
        int ready = Sounds.Count(g.readySound!);
        Hold(KeyCode.Mouse0); Run.Step(); Release(KeyCode.Mouse0);
        Assert.True(g.PlannedSteps > 0);
        g.GameObject.SetActive(false);
        Assert.Equal(0, g.PlannedSteps);
        Run.StepSeconds(1f);
        Assert.Null(ShownCasing(g));
        Assert.Equal(ready, Sounds.Count(g.readySound!));
        Assert.Equal(0, ShotClock.For(World).Waiting);
        // shown again, it shoots as before
        g.GameObject.SetActive(true);
        Run.StepSeconds(1.6f);
        Hold(KeyCode.Mouse0); Run.Step(); Release(KeyCode.Mouse0);
        Run.StepSeconds(0.5f);
        Assert.NotNull(ShownCasing(g));
        Assert.Equal(ready + 1, Sounds.Count(g.readySound!));
    }

    [Fact]
    public void Once_its_impacts_and_sounds_are_kept_a_shot_up_to_its_casing_makes_nothing()
    {
        Armed(GunTable.Rifle);
        var g = Current;
        Ahead("wall", 10f, "concrete", size: new Vector3(6, 6, 1));
        // the first shots copy their impact and sound source and settle the code in
        for (int i = 0; i < 5; i++)
        {
            Hold(KeyCode.Mouse0); Run.Step(); Release(KeyCode.Mouse0);
            Run.StepSeconds(0.5f);
        }
        Run.StepSeconds(3.5f);
        int ready = Sounds.Count(g.readySound!);
        int sources = PointSounds.For(World).Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Hold(KeyCode.Mouse0); Run.Step(); Release(KeyCode.Mouse0);
        // through the fire clip to the ready sound; the casing is due a few frames later
        int frames = (int)MathF.Ceiling(g.fireAnim!.Length * 60f) + 1;
        for (int i = 0; i < frames; i++) Run.Step();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(ready + 1, Sounds.Count(g.readySound!));
        Assert.Null(ShownCasing(g));
        Assert.Equal(0, made);
        Assert.Equal(sources, PointSounds.For(World).Count);
        Assert.Equal(1, g.PlannedSteps);
        Assert.Equal(0, World.Log.ErrorCount);
    }

    [Theory]
    [InlineData(GunTable.Rifle, 1f / 60f, 1f)]
    [InlineData(GunTable.Sniper, 1f / 144f, 1f)]
    [InlineData(GunTable.Blaster, 1f / 30f, 0.5f)]
    public void A_reload_fills_the_clip_half_way_through_and_is_ready_at_the_end_each_in_the_frame_its_wait_ends(int gun, float frameTime, float timeScale)
    {
        Armed(gun);
        var g = Current;
        // down to a few rounds, so the reload has something to fill
        for (int i = 0; i < 3; i++)
        {
            Hold(KeyCode.Mouse0); Run.Step(); Release(KeyCode.Mouse0);
            Run.StepSeconds(g.fireAnim!.Length + 0.3f);
        }
        int left = g.currentammo, reserve = g.ammo;
        Assert.True(left < g.clipSize);
        World.Time.TimeScale = timeScale;
        var clock = new List<double>();
        var clip = new List<int>();
        var busy = new List<bool>();
        var shown = new List<bool>();
        float l = g.reloadAnim!.Length;
        int frames = (int)MathF.Ceiling((l + 0.3f) / (frameTime * timeScale));
        Hold(KeyCode.R);
        for (int f = 0; f < frames; f++)
        {
            World.Step(frameTime);
            if (f == 0) Release(KeyCode.R);
            clock.Add(World.Time.GameTimeAsDouble);
            clip.Add(g.currentammo);
            busy.Add(g.isreloading);
            shown.Add(g.clipShell!.GameObject.ActiveSelf);
        }
        int filled = Due(clock, 0, clock[0] + l * 0.5f);
        int ready = Due(clock, filled, clock[filled] + l * 0.5f);
        Assert.True(filled > 0 && ready > 0, "the run was too short to see the reload end");
        for (int f = 0; f < frames; f++)
        {
            Assert.True(clip[f] == (f < filled ? left : g.clipSize), $"frame {f}: {clip[f]} rounds, filled in frame {filled}");
            Assert.True(busy[f] == f < ready, $"frame {f}: reloading {busy[f]}, ready in frame {ready}");
            Assert.True(shown[f] == f >= filled, $"frame {f}: clip shown {shown[f]}, back in frame {filled}");
        }
        // the reload takes a whole clip from the reserve, as the gun always has
        Assert.Equal(reserve - Math.Min(g.clipSize, reserve), g.ammo);
        Assert.Equal(0, g.PlannedSteps);
    }

    [Fact]
    public void The_knifes_blade_lands_three_tenths_into_its_thrust()
    {
        Armed(GunTable.Rifle);
        Run.StepUntil(() => World.Time.GameTime > S.nextselect + 0.05f);
        Tap(KeyCode.Q);
        Run.StepSeconds(0.8f);
        var knife = P.Guns[GunTable.Knife].GetComponent<knifeWeapon>()!;
        var chest = Ahead("chest", 1.5f);
        var (zone, _, _) = Soldier(chest, head: false);
        Run.StepSeconds(0.6f);
        var clock = new List<double>();
        var struck = new List<bool>();
        Hold(KeyCode.Mouse0);
        for (int f = 0; f < 40; f++)
        {
            Run.Step();
            if (f == 0) Release(KeyCode.Mouse0);
            clock.Add(World.Time.GameTimeAsDouble);
            struck.Add(zone.damagecout > 0f);
        }
        int lands = Due(clock, 0, clock[0] + knife.fireAnim!.Length * 0.3f);
        for (int f = 0; f < struck.Count; f++) Assert.True(struck[f] == f >= lands, $"frame {f}: struck {struck[f]}, due in frame {lands}");
        Assert.Equal(1, knife.stabs);
        Assert.Equal(0, knife.PlannedSteps);
    }

    [Fact]
    public void After_the_levels_stock_shots_into_a_wall_nothing_has_struck_yet_make_nothing()
    {
        Armed(GunTable.Rifle);
        var g = Current;
        var first = Ahead("first", 10f, "concrete", size: new Vector3(6, 6, 1));
        var fresh = Ahead("fresh", 12f, "concrete", size: new Vector3(6, 6, 1));
        // no casings: their bodies are the physics' to keep, and only the holes are measured here
        g.shell = null;
        FightReady.Prepare(World, P.Guns);
        var pool = EffectPool.For(World);
        int copied = pool.Copied;
        int frames = (int)MathF.Ceiling(g.fireAnim!.Length * 60f) + 1;
        // each shot's frame measured, where its hole is stuck to the wall; the most holes on the wall at once
        (long Made, int Most) Volley(GameObject wall)
        {
            long made = 0;
            int most = 0;
            for (int i = 0; i < 8; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Hold(KeyCode.Mouse0); Run.Step(); Release(KeyCode.Mouse0);
                made += GC.GetAllocatedBytesForCurrentThread() - before;
                most = Math.Max(most, wall.Transform.ChildCount);
                for (int f = 0; f < frames; f++) Run.Step();
                Run.StepSeconds(0.3f);
            }
            return (made, most);
        }
        // the same run of shots into another wall once through, its holes gone back to the pool
        Assert.True(Volley(first).Most >= 5);
        Run.StepSeconds(6f);
        Assert.Equal(0, first.Transform.ChildCount);
        first.SetActive(false);
        // the test's own log of started sounds has room, so only the game is measured
        Sounds.Started.EnsureCapacity(Sounds.Started.Count + 256);
        var (made, most) = Volley(fresh);
        Assert.True(most >= 5, $"at most {most} holes stuck to the fresh wall");
        Assert.Equal(copied, pool.Copied);
        Assert.Equal(0, made);
    }

    [Fact]
    public void A_reload_once_made_before_makes_nothing_from_the_key_to_the_ready_sound()
    {
        Armed(GunTable.Rifle);
        var g = Current;
        void ShootAndReload()
        {
            Hold(KeyCode.Mouse0); Run.Step(); Release(KeyCode.Mouse0);
            for (int i = 0; i < 30; i++) Run.Step();
            Hold(KeyCode.R); Run.Step(); Release(KeyCode.R);
            int frames = (int)MathF.Ceiling(g.reloadAnim!.Length * 60f) + 3;
            for (int i = 0; i < frames; i++) Run.Step();
        }
        ShootAndReload();
        ShootAndReload();
        // the casings back in the pool, so only the reload is measured
        Run.StepSeconds(3.5f);
        Assert.False(g.isreloading);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Hold(KeyCode.R); Run.Step(); Release(KeyCode.R);
        int n = (int)MathF.Ceiling(g.reloadAnim!.Length * 60f) + 3;
        for (int i = 0; i < n; i++) Run.Step();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(g.isreloading);
        Assert.Equal(g.clipSize, g.currentammo);
        Assert.Equal(0, made);
    }
}

