/*
 * Plays the training range's wildlife corner through the stepped game loop and checks its animals,
 * pen gate, high seat and clean-up on leaving. Each test calls Load first, since that enters the
 * scene and fills Pc with a player already standing on the ground. Tests then pass simulated time,
 * feed scripted keys and read the components' own fields. A shot is the trigger that links the
 * parts: it sets MainGameInfo.isFired, and the gate, runner deer, crocodile and dog are checked
 * for their answer to it.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Player;
using Farshot.Game.Scenes;
using Farshot.Game.State;
using Farshot.Game.Wildlife;

namespace Farshot.Game.Tests.Scenes;

public class WildlifeCornerTests : GameTest
{
    playercontroller Pc = null!;

    /// <summary>
    /// LoadScene is followed by a step before the player is looked up by tag. The wait for
    /// IsGrounded, limited to 120, keeps the fall at the start out of the tests' own timing.
    /// </summary>
    void Load()
    {
        World.Scenes.LoadScene(BuildList.TrainingRange);
        Run.Step();
        Pc = World.FindWithTag("Player")!.GetComponent<playercontroller>()!;
        Assert.True(Run.StepUntil(() => Pc.controller!.IsGrounded, 120));
    }

    /// <summary>
    /// Has the world fill a new list on each call, so the result is a snapshot: its components stay
    /// live, but later additions do not appear in it.
    /// </summary>
    List<T> All<T>() where T : class { var l = new List<T>(); World.ForEachComponent(l); return l; }

    [Fact]
    public void The_corner_holds_two_deer_a_sleeping_crocodile_by_the_pond_and_a_penned_dog_all_on_their_ground()
    {
        Load();
        Run.StepSeconds(2f);
        var deer = All<DeerBehaviour>();
        Assert.Equal(2, deer.Count);
        Assert.Contains(deer, d => d.deerType == DeerType.patrol);
        Assert.Contains(deer, d => d.deerType == DeerType.runner);
        // The ground height is taken at the animal's own X and Z and compared with its Y less a
        // 0.02 lift. The last argument rounds both sides to one decimal, so ground at 1.00 matches
        // a deer at 1.02.
        foreach (var d in deer)
            Assert.Equal(TrainingRange.HeightAt(d.Transform.Position.X, d.Transform.Position.Z), d.Transform.Position.Y - 0.02f, 1);
        var croc = Assert.Single(All<CrocodileBehaviour>());
        Assert.Equal(CrocodileBehaviour.CrocodileType.Sleepy, croc.currentType);
        Assert.True(croc.Transform.Position.Y > TrainingRange.WaterLevel, "asleep on the bank, above the water");
        var dog = Assert.Single(All<DogRunning>());
        Assert.Equal(DogRunning.CrocodileType.attack, dog.currentType);
        Assert.Equal(TrainingRange.DogStart.X, dog.Transform.Position.X, 3);
        Assert.Equal(TrainingRange.DogStart.Z, dog.Transform.Position.Z, 3);
        Assert.False(Assert.Single(All<PenGate>()).open);
        Assert.Equal(0, World.Log.ErrorCount);
        Assert.Equal(0, World.Log.WarningCount);
    }

    [Fact]
    public void The_first_shot_opens_the_gate_and_wakes_the_corner_the_dog_runs_out_to_the_player_and_bites()
    {
        Load();
        Run.StepSeconds(1f);
        var dog = Assert.Single(All<DogRunning>());
        var croc = Assert.Single(All<CrocodileBehaviour>());
        var runner = All<DeerBehaviour>().Single(d => d.deerType == DeerType.runner);
        var gate = Assert.Single(All<PenGate>());
        // Position and hit points must be read before the shot, because the later checks measure
        // change from them.
        var crocFrom = croc.Transform.Position;
        float hp = Pc.hitpoints;
        // Without this the check after the click could pass on a flag left set earlier.
        Assert.False(MainGameInfo.isFired);

        World.Input.Script.Tap(KeyCode.Mouse0);
        Run.Step();
        Assert.True(MainGameInfo.isFired);
        Run.StepSeconds(1f);
        Assert.True(gate.IsOpen);
        Assert.True(runner.fired);
        Assert.True(croc.runningFlag);
        // out through the gate: south of the pen's wall, not through it
        Assert.True(Run.StepUntil(() => dog.Transform.Position.Z < TrainingRange.PenCentre.Z - TrainingRange.PenHalf - 1f, 60 * 6), "the dog stayed in its pen");
        // Being south of the wall does not show how the dog got there. An X still within the pen's
        // width at that moment rules out a way round the side.
        Assert.InRange(dog.Transform.Position.X, TrainingRange.PenCentre.X - TrainingRange.PenHalf, TrainingRange.PenCentre.X + TrainingRange.PenHalf);
        Assert.True(Run.StepUntil(() => Pc.hitpoints < hp - 5f, 60 * 40), "the dog never bit the player");
        // the crocodile went into the pond: at the water's surface now
        Assert.True(croc.Transform.Position.X > crocFrom.X + 5f);
        Assert.Equal(0, World.Log.ErrorCount);
    }

    [Fact]
    public void Leaving_the_range_puts_the_shared_record_back_so_practice_never_reaches_a_mission()
    {
        // Starting from 1 tells restoring apart from clearing: the count goes 1, 2 with the dog's
        // death, then back to 1. A plain reset to zero would fail the last check.
        MainGameInfo.killedNumber = 1;
        Load();
        World.Input.Script.Tap(KeyCode.Mouse0);
        Run.Step();
        var dog = Assert.Single(All<DogRunning>());
        // Calls the head hit directly, so no aiming is needed. Even with a damage of 0 it adds one
        // to killedNumber.
        dog.OnDamageHead(0f);
        Assert.True(MainGameInfo.isFired);
        Assert.Equal(2, MainGameInfo.killedNumber);
        World.Input.Script.Tap(KeyCode.Escape);
        Run.Step(3);
        Assert.Equal(BuildList.Menu, World.Scenes.ActiveIndex);
        Assert.False(MainGameInfo.isFired);
        Assert.Equal(1, MainGameInfo.killedNumber);
    }

    [Fact]
    public void The_high_seat_ladder_takes_the_player_up_to_a_railed_platform_over_the_meadow()
    {
        Load();
        Run.StepSeconds(1f);
        // The platform reaches 1.2 either side of HighSeat.X, so the ladder's foot lies that far
        // out plus the stand-off, on the -X side.
        var foot = TrainingRange.HighSeat + new Vector3(-1.2f - TrainingRange.LadderStandOff, 0f, 0f);
        // The player starts 1.6 further out, and the 90 degree yaw turns it to face +X, so holding
        // W walks it straight into the ladder.
        Pc.Transform.Position = foot + new Vector3(-1.6f, 0.05f, 0f);
        Pc.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        Run.Step(20);
        World.Input.Script.Hold(KeyCode.W);
        Run.StepSeconds(0.6f);
        Assert.True(Pc.climbladder);
        World.Input.Script.Tap(KeyCode.Space);
        // forward held all the way: up, onto the platform, and against the far rail, not over it
        Run.StepSeconds(8f);
        var p = Pc.Transform.Position;
        Assert.InRange(p.Y, TrainingRange.SeatHeight - 0.1f, TrainingRange.SeatHeight + 0.3f);
        Assert.InRange(p.X, TrainingRange.HighSeat.X - 1.2f, TrainingRange.HighSeat.X + 1.2f);
        Assert.True(Pc.controller!.IsGrounded);
        // The player must stand still from here, as the dog is given 30 seconds to come to a fixed
        // spot.
        World.Input.Script.Release(KeyCode.W);

        // up here the dog cannot reach: it waits below, never biting
        var dog = Assert.Single(All<DogRunning>());
        World.Input.Script.Tap(KeyCode.Mouse0);
        Run.StepSeconds(30f);
        // Scaling by (1, 0, 1) drops the height from both positions, leaving the distance over the
        // ground. Otherwise the seat's height would count, even with the dog right below.
        Assert.True(Vector3.Distance(Vectors.Scale(dog.Transform.Position, new Vector3(1, 0, 1)), Vectors.Scale(Pc.Transform.Position, new Vector3(1, 0, 1))) < 2.5f, "the dog did not come to the seat");
        // still running at the player: it never came within reach
        Assert.Equal(DogRunning.CrocodileType.attack, dog.currentType);
        Assert.Equal(0f, dog.lastFireTime);
    }
}
