/*
 * Fires shots on the training range and checks their flight, the bullet-time camera, the clock and
 * the damage that lands. Load brings up the scene with a chosen gun and waits until the player
 * stands; AimAt turns the view and PullTrigger fires once. StartFarShot chains these into a sniper
 * shot already in bullet time, from which other tests check how that state ends. Bullet time
 * changes both TimeScale and FixedDeltaTime, so its end is judged by both in several tests.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Sniper;
using Farshot.Game.Player;
using Farshot.Game.Scenes;
using Farshot.Game.State;
using Farshot.Game.Weapons;

namespace Farshot.Game.Tests.Scenes;

public class RangeShootingTests : GameTest
{
    /// <summary>
    /// Null until Load has run, so AimAt cannot be used before it.
    /// </summary>
    playercontroller Pc = null!;

    void Load(int gun)
    {
        // Stored before the scene loads, because the player is built with the gun named in the
        // preferences.
        World.Prefs.SetInt(PrefKeys.Gunslteded, gun);
        World.Scenes.LoadScene(BuildList.TrainingRange);
        Run.Step();
        Pc = World.FindWithTag("Player")!.GetComponent<playercontroller>()!;
        Assert.True(Run.StepUntil(() => Pc.controller!.IsGrounded, 120));
        Run.StepSeconds(1.5f);
    }

    /// <summary>Turns the player and the camera so the view passes through <paramref name="target"/>.</summary>
    /// <summary>A frame with the sights where they are, then one shot: fire held for one frame.</summary>
    void PullTrigger()
    {
        Run.Step();
        World.Input.Script.Hold(KeyCode.Mouse0);
        Run.Step();
        World.Input.Script.Release(KeyCode.Mouse0);
    }

    /// <summary>
    /// Yaw turns the whole player, while pitch goes to the camera's rotationY. Both come from the
    /// offset between camera and target: (3, 0, 3) gives a yaw of Atan2(3, 3) = 45 degrees and a
    /// pitch of 0, and a target above the camera gives a positive pitch.
    /// </summary>
    void AimAt(Vector3 target)
    {
        var cam = World.FindWithTag("MainCamera")!.Transform;
        var d = target - cam.Position;
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        float up = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * Mathf.Rad2Deg;
        Pc.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        cam.GetComponent<Farshot.Game.Platform.CameraLook>()!.rotationY = up;
    }

    GameObject Dummy(int n) => World.Find($"Target dummy {n}")!;

    [Fact]
    public void A_far_sniper_shot_at_a_dummy_plays_in_bullet_time_deals_the_body_hit_and_gives_the_clock_back()
    {
        Load(GunTable.Sniper);
        var dummy = Dummy(4);
        var body = dummy.Transform.Find("Body")!;
        var damage = dummy.GetComponent<CharacterDamage>()!;
        var btc = World.FindObjectOfType<BulletTimeCamera>()!;
        World.Input.Script.Hold(KeyCode.Mouse1);
        AimAt(body.Position);
        Run.StepSeconds(2f);
        // Aimed again because AimAt computes its angles once, from where the camera stood at that
        // moment, and two seconds of zooming have passed since.
        AimAt(body.Position);
        PullTrigger();
        Assert.True(Run.StepUntil(() => btc.active, 10), "no bullet time");
        Assert.True(World.Time.TimeScale < 0.1f);
        Assert.True(Run.StepUntil(() => !btc.active, 2000), "bullet time never ended");
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal(0.02f, World.Time.FixedDeltaTime);
        // The expected kill count follows from the constants: if one body hit leaves less than 2
        // hit points it is 1, otherwise 0. With 100 points and 99 damage, say, 1 is left and a
        // kill is expected.
        Assert.Equal(TrainingRange.DummyHitPoints - AS_Bullet.BodyDamage < 2f ? 1 : 0, dummy.GetComponent<RangeDummy>()!.kills);
        Assert.Equal(AS_Bullet.BodyDamage, body.GetComponent<LocationDamage>()!.damagecout);
        // Passes in three states: almost no hit points left, the dummy down, or its hit points
        // back at the full figure.
        Assert.True(damage.hitPoints < 2f || dummy.GetComponent<RangeDummy>()!.down || damage.hitPoints == TrainingRange.DummyHitPoints);
        Assert.Equal(0, World.Log.ErrorCount);
    }

    /// <summary>
    /// Returns five frames into bullet time, with the player's camera switched off, the clock
    /// slowed and Mouse1 still held.
    /// </summary>
    BulletTimeCamera StartFarShot()
    {
        Load(GunTable.Sniper);
        var body = Dummy(4).Transform.Find("Body")!;
        var btc = World.FindObjectOfType<BulletTimeCamera>()!;
        World.Input.Script.Hold(KeyCode.Mouse1);
        AimAt(body.Position);
        Run.StepSeconds(2f);
        AimAt(body.Position);
        PullTrigger();
        Assert.True(Run.StepUntil(() => btc.active, 10), "no bullet time");
        Run.Step(5);
        Assert.True(btc.active);
        Assert.False(btc.playerCamera!.Enabled);
        return btc;
    }

    [Fact]
    public void When_the_mission_ends_mid_flight_bullet_time_lets_go_and_never_takes_the_clock_back()
    {
        var btc = StartFarShot();
        World.Time.TimeScale = 0f; // the result panel stops the game
        // One frame is all bullet time gets to notice the stopped clock and let go.
        Run.Step();
        Assert.False(btc.active);
        Assert.Equal(0f, World.Time.TimeScale);
        // The physics step returns to 0.02 although the scale stays at 0: bullet time undoes its
        // own setting and leaves the new scale alone.
        Assert.Equal(0.02f, World.Time.FixedDeltaTime);
        Assert.True(btc.playerCamera!.Enabled);
        World.Time.TimeScale = 1f; // the panel's button hands time back
        // Three seconds of running time would bring out a late restore or a bullet time that
        // starts again.
        Run.StepSeconds(3f);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.False(btc.active);
    }

    [Fact]
    public void Leaving_the_scene_mid_flight_gives_the_time_scale_back()
    {
        StartFarShot();
        Assert.True(World.Time.TimeScale < 0.1f);
        // The load is requested while bullet time still holds the clock at under a tenth of normal
        // speed.
        World.Scenes.LoadScene(BuildList.Menu);
        Run.Step(3);
        Assert.Equal(BuildList.Menu, World.Scenes.ActiveIndex);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal(0.02f, World.Time.FixedDeltaTime);
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Mouse0)]
    public void A_click_or_space_skips_bullet_time(KeyCode key)
    {
        var btc = StartFarShot();
        // Mouse0 also fired the shot, but PullTrigger released it and at least five frames have
        // run since, so this tap is a new press.
        World.Input.Script.Tap(key);
        Run.Step();
        Assert.False(btc.active);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.True(btc.playerCamera!.Enabled);
    }

    [Fact]
    public void With_bullet_time_off_a_far_shot_flies_in_real_time_and_still_hits()
    {
        World.Settings.BulletTime = false;
        Load(GunTable.Sniper);
        var body = Dummy(4).Transform.Find("Body")!;
        var btc = World.FindObjectOfType<BulletTimeCamera>()!;
        World.Input.Script.Hold(KeyCode.Mouse1);
        AimAt(body.Position);
        Run.StepSeconds(2f);
        AimAt(body.Position);
        PullTrigger();
        Run.StepSeconds(0.5f);
        // The count catches even a brief bullet time, which a look at active after half a second
        // could miss.
        Assert.Equal(0, btc.actions);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal(AS_Bullet.BodyDamage, body.GetComponent<LocationDamage>()!.damagecout);
    }

    [Fact]
    public void Head_shots_and_kills_show_their_own_hit_markers()
    {
        Load(GunTable.Rifle);
        var marker = World.FindObjectOfType<HitMarker>()!;
        var dummy = Dummy(1); // 25 m: the instant bullet
        var head = dummy.Transform.Find("Head")!;
        var damage = dummy.GetComponent<CharacterDamage>()!;
        // Enough hit points to survive the head shot; a kill would show the kill marker and hide
        // the result under test.
        damage.hitPoints = 1000f;
        var gun = Pc.GetComponent<weaponselector>()!.Weapons[GunTable.Rifle]!.GetComponent<genericShooter>()!;
        gun.weaponfirer!.inaccuracy = 0f; // the spread is set at each draw of the gun
        AimAt(head.Position);
        PullTrigger();
        Assert.Equal(1, marker.hits);
        Assert.Equal(HitKind.Head, marker.lastKind);
        Assert.True(marker.Showing);
        Run.StepSeconds(0.5f);
        Assert.False(marker.Showing);
        var body = dummy.Transform.Find("Body")!;
        AimAt(body.Position);
        // Lowered to 50 so that the next body hit kills.
        damage.hitPoints = 50f;
        PullTrigger();
        Assert.Equal(HitKind.Kill, marker.lastKind);
    }

    [Fact]
    public void A_far_shot_from_an_unscoped_gun_gets_the_visible_bullet_but_no_slow_motion()
    {
        Load(GunTable.Rifle);
        var body = Dummy(2).Transform.Find("Body")!; // 50 m
        var btc = World.FindObjectOfType<BulletTimeCamera>()!;
        AimAt(body.Position);
        PullTrigger();
        Run.StepSeconds(0.5f);
        Assert.Equal(0, btc.actions);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal(AS_Bullet.BodyDamage, body.GetComponent<LocationDamage>()!.damagecout);
    }

    [Fact]
    public void The_last_stretch_before_the_hit_runs_slower_still()
    {
        var btc = StartFarShot();
        float far = World.Time.TimeScale;
        // Ends when the scale drops below its value early in the flight, or when the action ends
        // first, which the next check turns into a failure.
        Assert.True(Run.StepUntil(() => World.Time.TimeScale < far || !btc.active, 3000));
        Assert.True(btc.active, "the action ended before the bullet closed in");
        Assert.Equal(far * 0.5f, World.Time.TimeScale, 4);
        // The physics step shrinks along with the scale: at a scale of 0.04 it would be 0.02 ×
        // 0.04 = 0.0008.
        Assert.Equal(0.02f * World.Time.TimeScale, World.Time.FixedDeltaTime, 5);
        Assert.True(Run.StepUntil(() => !btc.active, 3000));
        Assert.Equal(1f, World.Time.TimeScale);
    }
}
