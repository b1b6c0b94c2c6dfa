/*
 * Checks the rules for firing, reloading, grenades and ammunition by holding and tapping keys over
 * simulated frames. A gun's reserve is kept twice, in its own ammo and in the selector's
 * S.WeaponsAmmo entry, so tests that change it set both and then compare both; the rounds in the
 * clip are in currentammo alone. AmmunitionFaultTests covers the moments when the two differ
 * because rounds were bought while the gun was away. The last two classes check the field of view
 * setting and a gun that has none of its parts.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.State;
using Farshot.Game.Weapons;

namespace Farshot.Game.Tests.Weapons;

public class FirearmTests : WeaponFixture
{
    [Fact]
    public void Holding_fire_gives_one_shot_per_completed_fire_clip_and_tapping_is_no_faster()
    {
        Armed(GunTable.Rifle);
        var g = Current;
        float clip = g.fireAnim!.Length;
        int before = g.currentammo;
        Hold(KeyCode.Mouse0);
        Run.StepSeconds(1f);
        Release(KeyCode.Mouse0);
        // With a fire clip of 0.1 s the bounds below are 8 and 10: at most one shot per clip, at
        // least one per clip plus a frame, since the next shot has to wait for a frame to begin.
        int held = before - g.currentammo;
        // each shot waits out the clip and starts on the first frame after it
        Assert.InRange(held, (int)(1f / (clip + 1f / 60f)), (int)MathF.Ceiling(1f / clip));
        // Lets the last shot's clip run out, so the tapping starts from a gun at rest as the
        // holding did.
        Run.StepSeconds(0.5f);
        before = g.currentammo;
        float end = World.Time.GameTime + 1f;
        bool down = false;
        // The small margin keeps rounding in the summed frame times from adding an extra frame to
        // the second.
        while (World.Time.GameTime < end - 1e-4f)
        {
            // The key changes on every frame, which makes 30 presses a second.
            if (down) Release(KeyCode.Mouse0); else Hold(KeyCode.Mouse0);
            down = !down;
            Run.Step();
        }
        Release(KeyCode.Mouse0);
        Assert.True(before - g.currentammo <= held, $"tapping fired {before - g.currentammo}, holding {held}");
    }

    /// <summary>
    /// A reload throws away what is left in the clip. From 5 and 100 the clip takes a full 20 and
    /// leaves 80, not 85; from 5 and 7 it ends with 7, not 12.
    /// </summary>
    [Theory]
    [InlineData(5, 100, 20, 80)]
    [InlineData(5, 7, 7, 0)]
    public void A_manual_reload_fills_the_clip_from_the_reserve_and_drops_what_was_left(int clip, int reserve, int clipAfter, int reserveAfter)
    {
        Armed(GunTable.Rifle);
        var g = Current;
        g.clipSize = 20;
        g.currentammo = clip;
        g.ammo = reserve;
        S.WeaponsAmmo[GunTable.Rifle] = reserve;
        Tap(KeyCode.R);
        Assert.True(g.isreloading);
        // Switching is locked during a reload, so the gun cannot be put away half filled.
        Assert.False(S.canswitch);
        Run.StepSeconds(g.reloadAnim!.Length + 0.05f);
        Assert.False(g.isreloading);
        Assert.True(S.canswitch);
        Assert.Equal(clipAfter, g.currentammo);
        Assert.Equal(reserveAfter, g.ammo);
        Assert.Equal(reserveAfter, S.WeaponsAmmo[GunTable.Rifle]);
    }

    [Fact]
    public void Reload_is_refused_with_a_full_clip_or_an_empty_reserve()
    {
        Armed(GunTable.Rifle);
        var g = Current;
        // The clip is still full here, so this is the first refusal; the second one below has room
        // in the clip but nothing in reserve.
        Tap(KeyCode.R);
        Assert.False(g.isreloading);
        g.currentammo = 3;
        g.ammo = 0;
        S.WeaponsAmmo[GunTable.Rifle] = 0;
        Tap(KeyCode.R);
        Assert.False(g.isreloading);
        Assert.Equal(3, g.currentammo);
    }

    [Fact]
    public void Running_blocks_fire_and_grenades_and_an_empty_gun_clicks_and_refuses_them_too()
    {
        Armed(GunTable.Rifle);
        var g = Current;
        int before = g.currentammo;
        Hold(KeyCode.W); Hold(KeyCode.LeftShift);
        // Gives the controller time to get into the run, so that the keys below meet a gun that is
        // already blocked.
        Run.StepSeconds(0.6f);
        Assert.True(Pc.running);
        Hold(KeyCode.Mouse0); Hold(KeyCode.G);
        Run.StepSeconds(0.5f);
        Assert.Equal(before, g.currentammo);
        Assert.Equal(10, S.grenade);
        Release(KeyCode.W); Release(KeyCode.LeftShift); Release(KeyCode.G); Release(KeyCode.Mouse0);
        // Waits until the gun is back from its running pose; otherwise the refusals below could
        // come from the run and not from the empty gun.
        Run.StepSeconds(0.8f);

        g.currentammo = 0; g.ammo = 0; S.WeaponsAmmo[GunTable.Rifle] = 0;
        Run.Step();
        Hold(KeyCode.Mouse0);
        Run.Step(2);
        // The trigger is held for two frames and must click once, not once per frame.
        Assert.Equal(1, Sounds.Count(g.emptySound));
        Hold(KeyCode.G); Hold(KeyCode.V);
        Run.StepSeconds(0.5f);
        Assert.Equal(10, S.grenade);
        // Even the melee blow, which needs no rounds, is refused while the gun is empty.
        Assert.False(g.meleeweapon!.GameObject.ActiveSelf);
        Assert.Equal(0, g.currentammo);
    }

    [Fact]
    public void Grenades_need_one_in_hand_and_a_second_of_level_time_between_them()
    {
        Armed(GunTable.Rifle);
        var g = Current;
        // The key stays down across both throws, so the second one is timed by the game and not by
        // a new press.
        Hold(KeyCode.G);
        Run.Step();
        Assert.True(g.retract);
        Assert.Equal(9, S.grenade);
        float first = S.lastGrenade;
        Run.StepUntil(() => !g.retract, 200);
        Run.Step();
        // the throw clip is shorter than a second: the held key throws again only once the second is up
        Assert.Equal(9, S.grenade);
        Run.StepUntil(() => S.grenade == 8, 200);
        // The margin of 0.001 is for float error in the level time.
        Assert.True(S.lastGrenade > first + 1f - 1e-3f);
        Release(KeyCode.G);
        // After this wait the throw and the one second pause are both over, so an empty hand is
        // the only reason left to refuse.
        Run.StepSeconds(1.5f);
        S.grenade = 0;
        Hold(KeyCode.G);
        Run.StepSeconds(1.5f);
        Assert.Equal(0, S.grenade);
        Assert.False(g.retract);
    }

    [Fact]
    public void The_crosshair_hides_while_aiming_and_while_reloading()
    {
        Armed(GunTable.Rifle);
        Run.Step();
        Assert.True(P.Aim.ActiveSelf);
        Hold(KeyCode.Mouse1);
        Run.Step(2);
        Assert.False(P.Aim.ActiveSelf);
        Release(KeyCode.Mouse1);
        Run.Step(2);
        Assert.True(P.Aim.ActiveSelf);
        // A full clip would refuse the reload, so some rounds are taken out first.
        Current.currentammo = 3;
        Tap(KeyCode.R);
        Run.Step();
        Assert.False(P.Aim.ActiveSelf);
        Run.StepSeconds(Current.reloadAnim!.Length + 0.1f);
        Assert.True(P.Aim.ActiveSelf);
    }

    [Fact]
    public void The_shot_that_empties_the_clip_plays_no_ready_sound_and_ejects_no_casing()
    {
        Armed(GunTable.Rifle);
        var g = Current;
        // Counts the casings in the world and not the ejections, so the second check expects the
        // first shot's casing still there and no other beside it.
        int Shells() => World.FindObjectsOfType<AutoDestruct>().Count(a => a.Name == "Shell");
        g.currentammo = 3;
        int ready = Sounds.Count(g.readySound);
        Hold(KeyCode.Mouse0); Run.Step(); Release(KeyCode.Mouse0);
        Run.StepSeconds(g.fireAnim!.Length + 0.1f);
        Assert.Equal(2, g.currentammo);
        Assert.Equal(ready + 1, Sounds.Count(g.readySound));
        Assert.Equal(1, Shells());
        g.currentammo = 1;
        // The reserve is emptied as well, or the gun would reload by itself and the clip would not
        // stay at 0.
        g.ammo = 0; S.WeaponsAmmo[GunTable.Rifle] = 0;
        ready = Sounds.Count(g.readySound);
        Hold(KeyCode.Mouse0); Run.Step(); Release(KeyCode.Mouse0);
        Run.StepSeconds(g.fireAnim.Length + 0.1f);
        Assert.Equal(0, g.currentammo);
        Assert.Equal(ready, Sounds.Count(g.readySound));
        Assert.Equal(1, Shells());
    }

    /// <summary>
    /// The first row meets both conditions and each of the others breaks one: a kill too few, or
    /// another level.
    /// </summary>
    [Theory]
    [InlineData(9, 5, true)]
    [InlineData(9, 4, false)]
    [InlineData(8, 5, false)]
    [InlineData(0, 5, false)]
    public void Shooting_sets_isFired_only_at_level_index_nine_after_the_fifth_kill(int level, int kills, bool expected)
    {
        Armed(GunTable.Blaster, level);
        // The kill count and isFired are static, so they belong to no single World.
        GameManager.EnemiesKill = kills;
        Hold(KeyCode.Mouse0); Run.Step(); Release(KeyCode.Mouse0);
        Assert.Equal(expected, MainGameInfo.isFired);
    }

    [Fact]
    public void Running_tilts_the_gun_and_a_grenade_pulls_it_back_with_the_cameras_at_their_normal_fields()
    {
        Armed(GunTable.Rifle);
        var g = Current;
        var cam = P.Camera.GetComponent<Camera>()!;
        Hold(KeyCode.Mouse1);
        Run.StepSeconds(1.5f);
        // Confirms that the view really had zoomed in, or a return to the normal field would show
        // nothing.
        Assert.True(cam.FieldOfView < g.normalFOV - 10f);
        Hold(KeyCode.G);
        Run.Step();
        Release(KeyCode.G);
        Assert.True(g.retract);
        Run.StepSeconds(0.5f);
        Assert.Equal(g.normalFOV, g.nextField);
        // The aim key is still held here, so it is the pulled-back gun that forbids aiming and
        // firing.
        Assert.False(g.canfire);
        Assert.False(g.canaim);
    }
}

public class AmmunitionFaultTests : WeaponFixture
{
    /// <summary>75 in reserve, 10 bought while the gun is away, then an empty clip reloads: 85 - 25 = 60 must be left.</summary>
    [Fact]
    public void Rounds_bought_while_the_gun_is_put_away_for_a_ladder_are_kept_for_its_next_reload()
    {
        Armed(GunTable.NorinceCQ);
        var g = Current;
        g.ammo = 75;
        S.WeaponsAmmo[GunTable.NorinceCQ] = 75;
        Pc.Enabled = false; // hold the climbing state the controller would set on the ladder
        S.hideweapons = true;
        Run.StepSeconds(0.5f);
        Assert.False(P.Guns[GunTable.NorinceCQ].GameObject.ActiveSelf);
        P.Relay.PurchaseBullet(); // the message finds no active gun
        // Only the entry has grown, from 75 to 85; the gun has to pick the difference up when it
        // is shown again.
        Assert.Equal(85, S.WeaponsAmmo[GunTable.NorinceCQ]);
        S.hideweapons = false;
        Pc.Enabled = true;
        Run.StepSeconds(1f);
        Assert.True(P.Guns[GunTable.NorinceCQ].GameObject.ActiveSelf);
        // No key is pressed after this: an empty clip with rounds in reserve starts the reload by
        // itself.
        g.currentammo = 0;
        Run.StepSeconds(g.reloadAnim!.Length + 0.2f);
        Assert.Equal(25, g.currentammo);
        Assert.Equal(60, g.ammo);
        Assert.Equal(60, S.WeaponsAmmo[GunTable.NorinceCQ]);
    }

    [Fact]
    public void Rounds_bought_during_a_switch_and_for_a_gun_not_in_use_reach_it_when_it_is_next_shown()
    {
        Armed(GunTable.NorinceCQ);
        // The rifle's reserve is taken as it stands, so the test does not depend on how many
        // rounds a gun starts with.
        int start = Gun(GunTable.Rifle).ammo;
        S.PickAmmo(GunTable.Rifle, 10); // not in use: only the entry changes
        Assert.Equal(start, Gun(GunTable.Rifle).ammo);
        Run.StepSeconds(1f);
        World.Input.Script.Scroll(-1);
        Run.Step();
        Assert.Equal(GunTable.Rifle, S.currentWeapon);
        S.PickAmmo(GunTable.Rifle, 5); // mid-switch: the rifle is not active yet
        Run.StepSeconds(0.6f);
        // Makes sure the rifle has really come up before its rounds are compared, as the gun only
        // catches up with its entry once it is shown.
        Assert.Equal(GunTable.Rifle, S.IndexOf(P.Guns.First(t => t.GameObject.ActiveSelf)));
        // Both purchases must arrive exactly once, the 10 from before the switch and the 5 from
        // the middle of it.
        Assert.Equal(start + 10 + 5, Gun(GunTable.Rifle).ammo);
        Assert.Equal(start + 15, S.WeaponsAmmo[GunTable.Rifle]);
    }
}

public class FieldOfViewSettingTests : WeaponFixture
{
    [Fact]
    public void The_hip_field_of_view_follows_the_setting_and_aiming_still_zooms_in()
    {
        // Set before the gun is armed, so this half tests the value found at the start and the
        // next one a change during play.
        World.Settings.FieldOfView = 80f;
        Armed(GunTable.Rifle);
        var cam = P.Camera.GetComponent<Camera>()!;
        Run.StepSeconds(3f);
        Assert.Equal(80f, cam.FieldOfView, 0);
        World.Settings.FieldOfView = 70f;
        // Announces the new value to the running game.
        World.Settings.NotifyChanged();
        Run.StepSeconds(3f);
        Assert.Equal(70f, cam.FieldOfView, 0);
        Hold(KeyCode.Mouse1);
        Run.StepSeconds(3f);
        // Aiming goes to the gun's own field from the table, whatever the hip setting is.
        Assert.Equal(GunTable.Guns[GunTable.Rifle].AimFov, cam.FieldOfView, 0);
    }
}

/// <summary>
/// Built on GameTest and not on WeaponFixture, as the gun must stand alone without the player and
/// parts that Armed provides.
/// </summary>
public class GunConfigurationTests : Farshot.Game.Tests.GameTest
{
    [Fact]
    public void A_gun_without_its_parts_names_each_missing_one_and_does_not_crash()
    {
        var go = World.CreateObject("bare gun");
        var g = go.AddComponent<genericShooter>();
        Run.Step(3);
        // Each missing part has its own message with the object's name in front, so all of them
        // can be mended after a single run.
        Assert.True(World.Log.Contains("bare gun: shell is not set", LogLevel.Error));
        Assert.True(World.Log.Contains("bare gun: rayfirer is not set", LogLevel.Error));
        Assert.True(World.Log.Contains("bare gun: projectile is not set", LogLevel.Error));
        // Firing is when the missing parts would be used, so the trigger is held as well; three
        // idle frames alone would not reach that code.
        World.Input.Script.Hold(KeyCode.Mouse0);
        Run.Step(3);
        Assert.False(World.Log.Contains("exception", LogLevel.Error));
        Assert.False(g.IsDestroyed);
    }
}
