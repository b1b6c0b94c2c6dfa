/*
 * Plays the training range through scripted keys: jumping, climbing ladders, falling, and leaving
 * for the menu. Load finds the player by its tag and waits until it stands on the ground. Place
 * then moves it straight to a chosen spot and heading, which saves walking there. Damage from a
 * fall is judged by the hit points read before the drop and again after landing.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Player;
using Farshot.Game.Scenes;
using Farshot.Game.Weapons;

namespace Farshot.Game.Tests.Scenes;

public class TrainingRangeTests : GameTest
{
    playercontroller Pc = null!;

    void Load()
    {
        World.Scenes.LoadScene(BuildList.TrainingRange);
        Run.Step();
        var player = World.FindWithTag("Player");
        Assert.NotNull(player);
        Assert.Equal(PlayerRig.ObjectName, player!.Name);
        Pc = player.GetComponent<playercontroller>()!;
        Assert.True(Run.StepUntil(() => Pc.controller!.IsGrounded, 120));
    }

    Vector3 Pos => Pc.Transform.Position;

    /// <summary>
    /// The callers add 0.05 to the height of the surface, so the player starts just above it and
    /// has 20 frames to settle.
    /// </summary>
    void Place(Vector3 at, float yaw)
    {
        Pc.Transform.Position = at;
        Pc.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        Run.Step(20);
    }

    [Fact]
    public void The_range_starts_with_the_player_armed_and_the_hud_filled()
    {
        Load();
        Run.StepSeconds(1f);
        var selector = Pc.GetComponent<weaponselector>()!;
        Assert.True(selector.Weapons[selector.currentWeapon]!.GameObject.ActiveSelf);
        Assert.Equal("100", Pc.healthtext!.Text);
        // Only the separator is checked, so the test does not depend on the ammunition counts.
        Assert.Contains(" / ", selector.ammotext!.Text);
        Assert.Equal("10", selector.grenadetext!.Text);
        Assert.NotNull(World.MainCamera);
        Assert.Equal(0, World.Log.ErrorCount);
    }

    [Fact]
    public void Escape_goes_back_to_the_menu()
    {
        Load();
        World.Input.Script.Tap(KeyCode.Escape);
        Run.Step(3);
        Assert.Equal(BuildList.Menu, World.Scenes.ActiveIndex);
        Assert.Null(World.FindWithTag("Player"));
    }

    [Fact]
    public void Letting_go_of_jump_puffs_dust_that_clears_away()
    {
        Load();
        var dust = Pc.Transform.Find("Jump dust")!.GameObject;
        Assert.False(dust.ActiveSelf);
        World.Input.Script.Hold(KeyCode.Space);
        Run.Step(5);
        World.Input.Script.Release(KeyCode.Space);
        Run.Step();
        Assert.True(dust.ActiveSelf);
        Run.Step(2);
        // The object is checked one frame after the release, but its particles two frames later,
        // when emission has had time to begin.
        Assert.True(dust.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        Assert.True(Run.StepUntil(() => !dust.ActiveSelf, 120));
    }

    [Fact]
    public void Jumping_onto_the_house_ladder_and_holding_forward_climbs_onto_the_roof_with_the_gun_away()
    {
        Load();
        Run.StepSeconds(1f);
        var selector = Pc.GetComponent<weaponselector>()!;
        var foot = TrainingRange.HouseCentre + new Vector3(-5f - TrainingRange.LadderStandOff, 0f, 0f);
        // Starts 1.6 short of the ladder's standing spot. Yaw 90 faces +X, which is towards the
        // house from here.
        Place(foot + new Vector3(-1.6f, 0.05f, 0f), 90f);
        World.Input.Script.Hold(KeyCode.W);
        Run.StepSeconds(0.6f);
        Assert.True(Pc.climbladder);
        // Walking has only brought the player within reach; the jump takes it onto the ladder,
        // with W held all the while.
        World.Input.Script.Tap(KeyCode.Space);
        bool hidden = false, gunAway = false;
        // The gun is away only during the climb, so both signs are gathered over all 360 frames; a
        // check at the end would find it back in hand.
        for (int i = 0; i < 60 * 6; i++)
        {
            Run.Step();
            hidden |= selector.hideweapons;
            gunAway |= !selector.Weapons[selector.currentWeapon]!.GameObject.ActiveSelf;
        }
        Assert.True(hidden && gunAway, "the gun goes away while climbing");
        Assert.InRange(Pos.Y, TrainingRange.RoofTop - 0.1f, TrainingRange.RoofTop + 0.3f);
        // The ladder is placed from an edge 5 out on the -X side, so being past -4.5 means at
        // least half a unit onto the roof.
        Assert.True(Pos.X > TrainingRange.HouseCentre.X - 4.5f, $"on the roof, not at the edge: {Pos}");
        Assert.True(Pc.controller!.IsGrounded);
        Assert.False(selector.hideweapons);
    }

    [Fact]
    public void Walking_off_the_jump_tower_hurts_and_flashes()
    {
        Load();
        // One unit past the centre along Z, so walking on at yaw 0, towards +Z, leads off the
        // platform.
        var top = TrainingRange.TowerCentre + new Vector3(0f, TrainingRange.TowerTop + 0.05f, 1f);
        Place(top, 0f);
        Assert.True(Pc.controller!.IsGrounded);
        float hp = Pc.hitpoints;
        World.Input.Script.Hold(KeyCode.W);
        // The player is grounded on top of the tower as well, so the height is needed to tell the
        // landing from the start.
        Assert.True(Run.StepUntil(() => Pos.Y < 1f && Pc.controller.IsGrounded, 600));
        float lost = hp - Pc.hitpoints;
        // about 1.2 s in the air, 50 × 2 per second of it, less a frame of regeneration
        Assert.InRange(lost, 90f, 150f);
        Assert.True(Pc.PainFadeObject!.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void Climbing_the_jump_tower_and_running_off_its_edge_hurts()
    {
        Load();
        Run.StepSeconds(1f);
        // Steps back from the tower towards -Z by 1.5, the stand-off and another 1.5, which leaves
        // a short walk to the ladder at yaw 0.
        var foot = TrainingRange.TowerCentre + new Vector3(0f, 0.05f, -1.5f - TrainingRange.LadderStandOff - 1.5f);
        Place(foot, 0f);
        var s = World.Input.Script;
        s.Hold(KeyCode.W);
        Run.StepSeconds(0.6f);
        Assert.True(Pc.climbladder);
        s.Tap(KeyCode.Space);
        // Height alone could be reached while still on the ladder; being grounded as well shows
        // that the climb is over.
        Assert.True(Run.StepUntil(() => Pos.Y > TrainingRange.TowerTop - 0.1f && Pc.controller!.IsGrounded, 60 * 12), $"at the top: {Pos}");
        // Read at the top, so nothing that happened during the climb counts towards the fall.
        float hp = Pc.hitpoints;
        // still holding forward: across the platform and over the far edge
        Assert.True(Run.StepUntil(() => Pos.Y < 1f && Pc.controller!.IsGrounded, 600));
        Assert.True(Pc.hitpoints < hp - 50f, $"hit points {Pc.hitpoints}");
    }

    [Fact]
    public void Jumping_off_the_roof_does_not_hurt()
    {
        Load();
        Place(TrainingRange.HouseCentre + new Vector3(0f, TrainingRange.RoofTop + 0.05f, 0f), 180f);
        float hp = Pc.hitpoints;
        World.Input.Script.Hold(KeyCode.W);
        // Jump is held along with forward, so the drop can start from above the roof and not just
        // from its edge.
        World.Input.Script.Hold(KeyCode.Space);
        Assert.True(Run.StepUntil(() => Pos.Y < 0.5f && Pc.controller!.IsGrounded, 600));
        // Compared exactly, since this drop must cost nothing at all, while walking off the tower
        // costs at least 90.
        Assert.Equal(hp, Pc.hitpoints);
    }
}
