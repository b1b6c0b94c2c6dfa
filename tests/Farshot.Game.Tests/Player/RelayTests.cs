/*
 * Checks the input relay on a standing player: which objects it finds, which flags its methods
 * flip, and how purchases and pick-ups reach the weapon selector. The relay tests call its methods
 * directly instead of clicking the on-screen buttons. The pick-up test walks the player through
 * three trigger volumes with W held and reads the selector's counts afterwards.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform;
using Farshot.Game.Player;
using Farshot.Game.Weapons;

namespace Farshot.Game.Tests.Player;

public class RelayTests : PlayerFixture
{
    [Fact]
    public void The_relay_finds_the_player_and_selector_and_keeps_the_last_started_instance()
    {
        Standing();
        var relay = P.Relay;
        Assert.Same(Pc, relay._playercontroller);
        Assert.Same(P.Selector, relay._WeaponInventery);
        Assert.Same(relay, FPSWeaponInputController._instance);
        Assert.NotNull(relay.m_MyEvent);
    }

    [Fact]
    public void The_crouch_button_swaps_the_sit_and_stand_pair_and_two_presses_restore_it()
    {
        Standing();
        var relay = P.Relay;
        Assert.True(P.SitButton.ActiveSelf);
        Assert.False(P.StandButton.ActiveSelf);
        relay.Crouched();
        Assert.True(relay.isCrouched);
        Assert.True(P.StandButton.ActiveSelf);
        Assert.False(P.SitButton.ActiveSelf);
        relay.Crouched();
        Assert.False(relay.isCrouched);
        Assert.True(P.SitButton.ActiveSelf);
        Assert.False(P.StandButton.ActiveSelf);
    }

    [Fact]
    public void Fire_zoom_and_reset_keep_their_flags_and_zoom_raises_the_event()
    {
        Standing();
        var relay = P.Relay;
        int raised = 0;
        relay.m_MyEvent += () => raised++;
        relay.ZoomPressed();
        relay.FirePressed();
        Assert.True(relay.isZoomPressed && relay.isFirePressed);
        relay.ZoomPressed();
        Assert.False(relay.isZoomPressed);
        // Zoom was pressed twice and fire once, so a count of 2 leaves no room for FirePressed
        // raising the event as well.
        Assert.Equal(2, raised);
        relay.FirePUnressed();
        Assert.False(relay.isFirePressed);
        relay.ZoomPressed(); relay.FirePressed();
        relay.ResetInput();
        Assert.False(relay.isZoomPressed || relay.isFirePressed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Buying_ammunition_goes_to_gun_one_whichever_gun_is_in_use(int inUse)
    {
        // The chosen gun comes from the saved preferences, so it has to be stored before Standing
        // builds the player.
        World.Prefs.SetInt(Farshot.Game.State.PrefKeys.Gunslteded, inUse);
        Standing();
        Run.StepSeconds(1f);
        var gun1 = P.Guns[1].GetComponent<Farshot.Game.Weapons.genericShooter>()!;
        int before = P.Selector.WeaponsAmmo[1];
        int gunReserve = gun1.ammo;
        P.Relay.PurchaseBullet();
        Assert.Equal(before + 10, P.Selector.WeaponsAmmo[1]);
        // the gun in use learns of it only when it is gun 1
        Assert.Equal(inUse == 1 ? before + 10 : gunReserve, gun1.ammo);
    }

    [Fact]
    public void Buying_grenades_adds_ten_without_a_cap()
    {
        Standing();
        for (int i = 0; i < 20; i++) P.Relay.PurchaseGernades();
        // 20 purchases of 10 on top of the 10 the player starts with: 10 + 200 = 210.
        Assert.Equal(210, P.Selector.grenade);
        Run.Step();
        Assert.Equal("210", P.GrenadeText.Text);
    }
}

public class PickupTests : PlayerFixture
{
    T Volume<T>(Vector3 at) where T : PickupVolume, new()
    {
        var go = World.CreateObject(typeof(T).Name);
        go.Layer = Layers.IgnoreRaycast;
        go.Transform.Position = at;
        var c = go.AddComponent<BoxCollider>();
        // As a trigger the box lets the player walk through it instead of stopping the walk at the
        // first pick-up.
        c.IsTrigger = true;
        c.Size = new Vector3(1, 1, 1);
        return go.AddComponent<T>();
    }

    [Fact]
    public void Walking_into_pick_ups_gives_ammunition_grenades_and_guns_once()
    {
        Standing();
        Run.StepSeconds(1f);
        var ammo = Volume<AmmoPickup>(new Vector3(0, 0.5f, 2));
        ammo.weaponNumber = 2; ammo.amount = 25;
        var grenade = Volume<GrenadePickup>(new Vector3(0, 0.5f, 4));
        var weapon = Volume<WeaponPickup>(new Vector3(0, 0.5f, 6));
        weapon.weaponNumber = 3;
        // Taken away first, so that finding it true later can only be the pick-up's doing.
        P.Selector.HaveWeapons[3] = false;
        int reserve2 = P.Selector.WeaponsAmmo[2];
        World.Input.Script.Hold(KeyCode.W);
        Run.StepSeconds(2.5f);
        // The last box is centred on 6 and ends at 6.5, so being past 7 means all three have been
        // crossed.
        Assert.True(Pos.Z > 7f);
        Assert.Equal(reserve2 + 25, P.Selector.WeaponsAmmo[2]);
        // The amount is left at its default here, and the result shows it adds one to the starting
        // 10.
        Assert.Equal(11, P.Selector.grenade);
        Assert.True(P.Selector.HaveWeapons[3]);
        Assert.True(ammo.GameObject.IsDestroyed && grenade.GameObject.IsDestroyed && weapon.GameObject.IsDestroyed);
        // The log runs from the fixture's construction, so a volume that fired twice would push
        // the count past three.
        Assert.Equal(3, Sounds.Count(P.Selector.switchsound));
    }
}
