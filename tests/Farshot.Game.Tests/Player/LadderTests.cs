/*
 * Puts the player into a ladder's trigger volume and checks climbing, facing, weapon hiding and
 * weapon switching. Most tests begin with OnTheLadder, which builds floor, ladder and player and
 * then moves the player into the volume above the floor; the last one spawns on the ground inside
 * it. Two states have to be kept apart: climbladder is true inside the volume even with the feet
 * on the ground, while the selector's hideweapons stays false there and is true on the rungs.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform;
using Farshot.Game.Player;

namespace Farshot.Game.Tests.Player;

public class LadderTests : PlayerFixture
{
    /// <summary>A ladder volume 6 units tall whose axis runs up through (0, y, 2), facing -z towards the player at the origin.</summary>
    LadderVolume Ladder()
    {
        var go = World.CreateObject("ladder");
        go.Layer = Layers.IgnoreRaycast;
        go.Transform.Position = new Vector3(0, 0, 2);
        go.Transform.Rotation = Rotation.Euler(0, 180, 0);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // With the object at (0, 0, 2) the volume spans x from -0.6 to 0.6, y from 0 to 6 and z
        // from 1.2 to 2.8. A player at x = 4 is therefore clear of it.
        trigger.Center = new Vector3(0, 3, 0);
        trigger.Size = new Vector3(1.2f, 6, 1.6f);
        return go.AddComponent<LadderVolume>();
    }

    void OnTheLadder()
    {
        Floor();
        Ladder();
        // settle on the floor first, so the first gun is out, then hop onto the rungs
        Spawn(new Vector3(4, 0.05f, 0f));
        Run.StepSeconds(1f);
        // The height of 1.5 keeps the feet off the floor, because a grounded player in the volume
        // walks and does not climb.
        P.Player.Transform.Position = new Vector3(0, 1.5f, 2f);
        Run.Step(3);
        Assert.True(Pc.climbladder);
    }

    /// <summary>
    /// Climbing runs at about 2 units a second: one second up gives roughly +2, then half a second
    /// down leaves roughly +1. The first second without input proves that gravity is off.
    /// </summary>
    [Fact]
    public void On_a_ladder_gravity_stops_and_vertical_input_climbs()
    {
        OnTheLadder();
        float y0 = Pos.Y;
        Run.StepSeconds(1f);
        Assert.InRange(Pos.Y, y0 - 0.05f, y0 + 0.05f);
        World.Input.Script.Hold(KeyCode.W);
        Run.StepSeconds(1f);
        Assert.InRange(Pos.Y - y0, 1.8f, 2.1f);
        World.Input.Script.Release(KeyCode.W);
        World.Input.Script.Hold(KeyCode.S);
        Run.StepSeconds(0.5f);
        Assert.InRange(Pos.Y - y0, 0.8f, 1.1f);
    }

    [Fact]
    public void Climbing_ignores_horizontal_input_turns_to_face_the_ladder_and_switches_look_off()
    {
        OnTheLadder();
        World.Input.Script.Hold(KeyCode.D);
        Run.StepSeconds(1f);
        // Walking sideways for a second would cover about 4 units, so staying within 0.06 of the
        // axis shows that the key has no effect.
        Assert.InRange(Pos.X, -0.06f, 0.06f);
        Assert.InRange(Pos.Z, 1.94f, 2.06f);
        Assert.False(P.Rotate.Enabled);
        // the ladder faces -z, so the climber faces +z
        Assert.True(Vector3.Dot(P.Player.Transform.Forward, Vector3.UnitZ) > 0.99f);
        Assert.Equal(0f, Pc.airTime);
    }

    [Fact]
    public void Climbing_hides_the_gun_and_leaving_the_ladder_shows_it_again()
    {
        OnTheLadder();
        var selector = P.Selector;
        Assert.True(selector.hideweapons);
        Run.StepSeconds(1f);
        var gun = P.Guns[selector.currentWeapon].GameObject;
        Assert.False(gun.ActiveSelf);
        // hideweapons is the request, already true on arrival, whereas the gun object goes
        // inactive later. oldhideweapons is checked once the hiding is complete.
        Assert.True(selector.oldhideweapons);
        // step off the ladder sideways onto the floor
        P.Player.Transform.Position = new Vector3(4, 0.05f, 0);
        // The request is withdrawn within three frames of leaving the volume, but the gun gets
        // half a second to come back and play its ready animation.
        Run.Step(3);
        Assert.False(Pc.climbladder);
        Assert.False(selector.hideweapons);
        Run.StepSeconds(0.5f);
        Assert.True(gun.ActiveSelf);
        Assert.True(P.Rotate.Enabled);
        Assert.True(gun.GetComponent<Animation>()!.IsPlaying("ready"));
    }

    [Fact]
    public void On_the_ladder_cycling_is_refused_but_the_toggle_key_still_switches()
    {
        OnTheLadder();
        Run.StepSeconds(1.5f); // past the selector's first switch time
        var selector = P.Selector;
        int before = selector.currentWeapon;
        // Tab and the scroll wheel each get a frame of their own, so either one would show up if
        // it still cycled weapons.
        World.Input.Script.Tap(KeyCode.Tab);
        Run.Step();
        World.Input.Script.Scroll(-1);
        Run.Step();
        Assert.Equal(before, selector.currentWeapon);
        World.Input.Script.Tap(KeyCode.Q);
        Run.Step();
        Assert.Equal(Farshot.Game.Weapons.weaponselector.SecondWeapon, selector.currentWeapon);
    }

    [Fact]
    public void A_grounded_player_in_the_ladder_volume_walks_and_a_crouched_one_cannot_climb()
    {
        Floor();
        Ladder();
        Spawn(new Vector3(0, 0.05f, 2f));
        Run.Step(5);
        Assert.True(Pc.climbladder);
        Assert.True(Pc.controller!.IsGrounded);
        Assert.False(P.Selector.hideweapons);
        World.Input.Script.Tap(KeyCode.C);
        Run.Step(2);
        Assert.False(Pc.canclimb);
        // Lifting the crouched player off the floor leaves it inside the volume but airborne,
        // which would be climbing if canclimb were true. The downward speed shows that gravity
        // still applies.
        P.Player.Transform.Position += new Vector3(0, 1.5f, 0);
        Run.Step(2);
        Assert.False(P.Selector.hideweapons);
        Assert.True(Pc.moveDirection.Y < 0f, "a crouched player falls past the ladder");
    }
}
