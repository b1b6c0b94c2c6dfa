/*
 * Drives the player's weapon selector with scripted input and checks which gun is chosen, which
 * gun object is active and what the labels say. A test calls Build first, which saves the level
 * and gun, lays a floor and makes the player; then it steps the world and reads the selector. The
 * chosen index changes in the frame of the key press, while the gun object follows after a timed
 * wait, so tests check the two separately. Most waits of two seconds or more are there to get past
 * the selector's lock between switches.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Player;
using Farshot.Game.State;
using Farshot.Game.Weapons;

namespace Farshot.Game.Tests.Weapons;

public class SelectorTests : GameTest
{
    /// <summary>
    /// Set by Build, so S, Gun, Playing and ActiveGun can be used after that call and not before.
    /// </summary>
    PlayerBuild P = null!;
    weaponselector S => P.Selector;
    readonly Farshot.Game.Tests.Player.SoundLog Sounds = new();

    public SelectorTests() => World.Audio.Output = Sounds;

    void Build(int level = 0, int gun = 0)
    {
        // Both values must be saved before the player is built, because the selector has already
        // chosen its gun when PlayerRig.Build returns.
        World.Prefs.SetInt(PrefKeys.Levelnumber, level);
        World.Prefs.SetInt(PrefKeys.Gunslteded, gun);
        var floor = World.CreateObject("floor");
        // A box one unit high centred at -0.5 has its top at y = 0, just under the player's start
        // at 0.05.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        P = PlayerRig.Build(World, new Vector3(0, 0.05f, 0));
    }

    /// <summary>
    /// Returns -1 when no gun is out, and fails the test if two are active at once, since found is
    /// then no longer -1 at the second.
    /// </summary>
    int ActiveGun()
    {
        int found = -1;
        for (int i = 0; i < P.Guns.Length; i++)
            if (P.Guns[i].GameObject.ActiveSelf) { Assert.Equal(-1, found); found = i; }
        return found;
    }

    genericShooter Gun(int i) => P.Guns[i].GetComponent<genericShooter>()!;

    bool Playing(int i, string clip) => P.Guns[i].GetComponent<Animation>()!.IsPlaying(clip);

    /// <summary>
    /// The step is part of the tap: the selector has handled the key by the time this returns.
    /// </summary>
    void Tap(KeyCode key) { World.Input.Script.Tap(key); Run.Step(); }

    /// <summary>
    /// Level 9 counts the saved gun from one, so 3 gives gun 2 and 1 gives gun 0; the other levels
    /// here use the number as it is.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 3)]
    [InlineData(9, 3, 2)]
    [InlineData(0, 0, 0)]
    [InlineData(9, 1, 0)]
    public void The_missions_gun_comes_out_half_a_second_after_the_first_frame(int level, int gun, int expected)
    {
        Build(level, gun);
        Assert.Equal(-1, ActiveGun());
        Assert.Equal(expected, S.currentWeapon);
        Assert.Equal(expected, S.weaponother);
        Run.Step();
        // The half second runs from the clock of the first frame, not from Build, so that time is
        // the base for both checks.
        float first = World.Time.GameTime;
        Run.StepUntil(() => World.Time.GameTime >= first + 0.45f);
        Assert.Equal(-1, ActiveGun());
        // The extra 1e-4 keeps float rounding from ending the wait one frame before the gun is
        // due.
        Run.StepUntil(() => World.Time.GameTime >= first + 0.5f + 1e-4f);
        Assert.Equal(expected, ActiveGun());
        Assert.True(Playing(expected, "ready"));
        Assert.Equal(10, S.grenade);
        Assert.All(S.HaveWeapons, Assert.True);
        Assert.Equal(5, S.WeaponsAmmo.Length);
    }

    /// <summary>
    /// Level 9 with 0 falls to -1 through its count from one; 7 and -2 are out of range as saved.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(3, 7)]
    [InlineData(1, -2)]
    public void A_saved_gun_outside_the_list_starts_with_gun_zero_and_says_so(int level, int gun)
    {
        Build(level, gun);
        Assert.Equal(0, S.currentWeapon);
        Assert.True(World.Log.Contains("names no gun", LogLevel.Warning));
        Run.StepSeconds(1f);
        Assert.Equal(0, ActiveGun());
    }

    [Fact]
    public void The_toggle_goes_to_gun_four_and_back_no_faster_than_every_two_seconds()
    {
        Build(0, 2);
        Run.StepSeconds(1f);
        Tap(KeyCode.Q); // before nextselect = 2
        Assert.Equal(2, S.currentWeapon);
        Run.StepUntil(() => World.Time.GameTime > 2.05f);
        Tap(KeyCode.Q);
        Assert.Equal(4, S.currentWeapon);
        // The gun left behind is remembered here, and the next toggle from gun four returns to it.
        Assert.Equal(2, S.previousWeapon);
        Assert.True(Playing(2, "hide"));
        Assert.Same(S.switchsound, Sounds.Last);
        Run.StepSeconds(0.6f);
        Assert.Equal(4, ActiveGun());
        Tap(KeyCode.Q); // 0.6 s after the last switch
        Assert.Equal(4, S.currentWeapon);
        // Waiting on nextselect itself keeps this right whatever moment the last switch happened.
        Run.StepUntil(() => World.Time.GameTime > S.nextselect);
        Tap(KeyCode.Tab); // "CycleWeapons" toggles too
        Assert.Equal(2, S.currentWeapon);
        Run.StepSeconds(0.6f);
        Assert.Equal(2, ActiveGun());
    }

    [Fact]
    public void No_switch_while_a_gun_reloads()
    {
        Build(0, 1);
        // Past the opening two-second lock, so the refusals below can come from the reload alone.
        Run.StepSeconds(2.5f);
        // Shots fired first leave the clip short, which gives the reload something to fill.
        World.Input.Script.Hold(KeyCode.Mouse0);
        Run.StepSeconds(0.5f);
        World.Input.Script.Release(KeyCode.Mouse0);
        Tap(KeyCode.R);
        Assert.False(S.canswitch);
        Tap(KeyCode.Q);
        Tap(KeyCode.Tab);
        World.Input.Script.Scroll(-1);
        Run.Step();
        Assert.Equal(1, S.currentWeapon);
        // Fire time plus the whole reload animation is long enough for the reload to finish and
        // release the lock.
        Run.StepSeconds(GunTable.Guns[1].FireTime + P.Guns[1].GetComponent<genericShooter>()!.reloadAnim!.Length);
        Assert.True(S.canswitch);
        Tap(KeyCode.Q);
        Assert.Equal(4, S.currentWeapon);
    }

    /// <summary>The first frame after <paramref name="from"/> whose clock is at or past <paramref name="at"/>.</summary>
    static int Due(List<double> clock, int from, double at)
    {
        // The search starts one frame after from, because a step does not land in the frame that
        // began its wait; -1 means the recording ended too soon.
        for (int f = from + 1; f < clock.Count; f++) if (clock[f] >= at) return f;
        return -1;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 24f)]
    public void A_switch_draws_the_new_gun_and_a_hide_puts_it_away_each_in_the_frame_its_wait_ends(float frameTime)
    {
        Build(0, 0);
        Run.StepSeconds(2.5f);
        Assert.Equal(0, ActiveGun());
        var clock = new List<double>();
        var active = new List<int>();
        // Logs the clock and the active gun after each step, so index 0 is the frame that saw the
        // input.
        void Record(int frames)
        {
            for (int f = 0; f < frames; f++) { World.Step(frameTime); clock.Add(World.Time.GameTimeAsDouble); active.Add(ActiveGun()); }
        }
        World.Input.Script.Tap(KeyCode.Q);
        Record((int)(0.8f / frameTime));
        int drawn = Due(clock, 0, clock[0] + 0.5f);
        Assert.True(drawn > 0);
        // The old gun stays active through the wait and is swapped for gun four in a single frame,
        // with no frame empty between them.
        for (int f = 0; f < clock.Count; f++) Assert.True(active[f] == (f < drawn ? 0 : 4), $"frame {f}: gun {active[f]}, drawn in frame {drawn}");

        // climbing hides the gun in hand and lowering it shows it again, 0.15 s after each; the flag is set by hand,
        // as the controller sets it on a climbing frame
        P.Controller.Enabled = false;
        // Cleared so that index 0 is again the first frame with the new flag, from which the wait
        // is counted.
        clock.Clear(); active.Clear();
        S.hideweapons = true;
        Record((int)(0.4f / frameTime));
        // At 1/24 s a frame, 0.15 s is 3.6 frames, so the gun goes away in frame 4.
        int hidden = Due(clock, 0, clock[0] + 0.15f);
        for (int f = 0; f < clock.Count; f++) Assert.True(active[f] == (f < hidden ? 4 : -1), $"frame {f}: gun {active[f]}, hidden in frame {hidden}");
        Assert.Equal(S.hideweapons, S.oldhideweapons);
        clock.Clear(); active.Clear();
        S.hideweapons = false;
        Record((int)(0.4f / frameTime));
        int shown = Due(clock, 0, clock[0] + 0.15f);
        for (int f = 0; f < clock.Count; f++) Assert.True(active[f] == (f < shown ? -1 : 4), $"frame {f}: gun {active[f]}, shown in frame {shown}");
        // No timed step may be left over, or it could change the gun later.
        Assert.Equal(0, S.PlannedSteps);

        Assert.Equal(0, World.Log.ErrorCount);
    }

    [Fact]
    public void While_climbing_cycling_is_refused_but_next_still_switches()
    {
        Build(0, 0);
        Run.StepSeconds(2.5f);
        S.hideweapons = true; // as the controller sets it on a climbing frame
        // The controller writes hideweapons itself, so it is switched off to keep the value set by
        // hand.
        P.Controller.Enabled = false;
        Tap(KeyCode.Tab);
        World.Input.Script.Scroll(-1);
        Run.Step();
        Assert.Equal(0, S.currentWeapon);
        Tap(KeyCode.Q);
        Assert.Equal(4, S.currentWeapon);
    }

    [Fact]
    public void Stepping_down_from_gun_zero_wraps_to_the_highest_owned_gun()
    {
        Build(0, 0);
        Run.StepSeconds(2.5f);
        World.Input.Script.Scroll(-1);
        Run.Step();
        Assert.Equal(4, S.currentWeapon);
        Run.StepSeconds(2.1f);
        // With gun three not owned, stepping down from four must skip it and land on two.
        S.HaveWeapons[3] = false;
        World.Input.Script.Scroll(-1);
        Run.Step();
        Assert.Equal(2, S.currentWeapon);
        Run.StepSeconds(2.1f);
        World.Input.Script.Scroll(1); // up does nothing
        Run.Step();
        Assert.Equal(2, S.currentWeapon);
        // With nothing owned the step down still ends, at gun zero.
        Array.Fill(S.HaveWeapons, false);
        Run.StepSeconds(2.1f);
        World.Input.Script.Scroll(-1);
        Run.Step();
        Assert.Equal(0, S.currentWeapon);
    }

    [Fact]
    public void The_ammunition_label_shows_clip_and_reserve_and_a_reserve_of_minus_one_hides_it()
    {
        Build(0, 1);
        Run.StepSeconds(1f);
        Assert.Equal($"{Gun(1).currentammo} / {Gun(1).ammo}", P.AmmoText.Text);
        Assert.Equal(Gun(1).ammo, S.WeaponsAmmo[1]);
        Assert.Equal("10", P.GrenadeText.Text);
        S.WeaponsAmmo[1] = -1;
        // The clip count changes too, so the empty text shows that a reserve of -1 wins over a new
        // round count.
        Gun(1).currentammo = 19;
        Run.Step(2);
        Assert.Equal("", P.AmmoText.Text);
        S.grenade = 3;
        // Overwritten by hand, so reading "3" proves the label was written again in this step.
        P.GrenadeText.Text = "x";
        Run.Step();
        Assert.Equal("3", P.GrenadeText.Text);
        // The result covers the 8 characters written, not the whole buffer of 16.
        Assert.Equal("20 / 180", weaponselector.AmmoLabel(new char[16], 20, 180).ToString());
    }

    [Fact]
    public void Ammunition_for_a_gun_not_in_use_only_changes_its_reserve_entry()
    {
        Build(0, 3);
        Run.StepSeconds(1f);
        int gun3Reserve = S.WeaponsAmmo[3];
        int gun1Own = Gun(1).ammo;
        S.PickAmmo(1, 10);
        Assert.Equal(10, S.WeaponsAmmo[1]);
        Assert.Equal(gun3Reserve, S.WeaponsAmmo[3]);
        // The gun's own count stays as it was; for gun three, in use, the entry and the gun's
        // count rise together below.
        Assert.Equal(gun1Own, Gun(1).ammo);
        S.PickAmmo(3, 5);
        Assert.Equal(gun3Reserve + 5, S.WeaponsAmmo[3]);
        Assert.Equal(gun3Reserve + 5, Gun(3).ammo);
        Assert.Equal(0, World.Log.ErrorCount);
    }

    [Fact]
    public void Ammunition_for_the_gun_in_use_needs_a_receiver_and_a_bad_index_is_refused()
    {
        Build(0, 0);
        Run.StepSeconds(1f);
        Gun(0).Enabled = false; // a disabled behaviour still answers
        S.PickAmmo(0, 1);
        Assert.Equal(0, World.Log.ErrorCount);
        // Unlike disabling, destroying the component leaves nothing to answer, so the same call
        // now logs an error.
        UnityLikeDestroy(Gun(0));
        S.PickAmmo(0, 1);
        Assert.True(World.Log.Contains("pickAmmo has no receiver", LogLevel.Error));
        // An index past the end of the list is logged and does not throw.
        S.PickAmmo(9, 1);
        Assert.True(World.Log.Contains("ammunition for gun 9", LogLevel.Error));
    }

    void UnityLikeDestroy(Component c) { World.DestroyImmediate(c); }

    [Fact]
    public void The_crosshair_and_reserve_calls_from_a_gun()
    {
        Build(0, 2);
        S.showAIM(false);
        Assert.False(P.Aim.ActiveSelf);
        S.showAIM(true);
        Assert.True(P.Aim.ActiveSelf);
        S.UpdateCurrentWeaponAmmo(7);
        Assert.Equal(7, S.WeaponsAmmo[2]);
        // Init adds to the reserve where Update replaces it: 7 + 3 = 10.
        S.InitCurrentWeaponAmmo(3);
        Assert.Equal(10, S.WeaponsAmmo[2]);
    }
}

/// <summary>
/// Follows a purchase from the relay to the gun, the selector's reserve entry and the label, which
/// must all agree one step later without a shot being fired.
/// </summary>
public class AmmoLabelTests : GameTest
{
    [Fact]
    public void Bought_ammunition_shows_on_the_label_at_once_not_only_after_the_next_shot()
    {
        World.Prefs.SetInt(PrefKeys.Gunslteded, 1);
        var floor = World.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        var p = PlayerRig.Build(World, new Vector3(0, 0.05f, 0));
        Run.StepSeconds(1f);
        var gun = p.Guns[1].GetComponent<genericShooter>()!;
        Assert.Equal($"{gun.currentammo} / {gun.ammo}", p.AmmoText.Text);
        p.Relay.PurchaseBullet();
        Run.Step();
        Assert.Equal($"{gun.currentammo} / {gun.ammo}", p.AmmoText.Text);
        Assert.Equal(gun.ammo, p.Selector.WeaponsAmmo[1]);
    }
}
