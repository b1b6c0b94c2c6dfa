/*
 * Covers the deer's kinds and their shared rules: patrolling between waypoints, running once the
 * player fires, lying down, pausing, and dying from one hit. The tests build a deer through
 * AnimalRig, setting fields in its configure callback where the starting state matters, then step
 * frames and read the behaviour, the animator's state and the transform. MainGameInfo carries
 * signals both ways: tests set isFired and pauseFlag, and the deer's side raises missedObjective
 * and hitRockFlag. Frames last a sixtieth of a second, so counts such as 60 * 9 are seconds.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.State;
using Farshot.Game.Wildlife;

namespace Farshot.Game.Tests.Wildlife;

public class DeerTests : WildlifeFixture
{
    public DeerTests() => Floor();

    [Fact]
    public void A_grazing_patrol_deer_turns_toward_its_next_waypoint_but_stays_put_until_it_walks_on()
    {
        // the first waypoint is within reach at once; the next lies off to its right
        var wp = Waypoints(new Vector3(0f, 0f, 4f), new Vector3(30f, 0f, 0f));
        var deer = AnimalRig.Deer(World, Vector3.Zero, 0f, DeerType.patrol, wp);
        var d = deer.Behaviour;
        Run.Step();
        Assert.True(d.idlePeriod);
        // The first waypoint is 4 units away, inside the reach of five, so a single frame both
        // starts the grazing and moves the index on.
        Assert.Equal(1, d.currentWaypointIndex);
        Assert.Equal(wp[1].Position, d.targetPos);
        var grazedAt = Flat(deer.Root.Transform.Position);
        float before = AngleTo(deer.Root.Transform, wp[1].Position);
        Run.StepSeconds(3f);
        Assert.Equal(grazedAt, Flat(deer.Root.Transform.Position));
        // The deer starts out facing +z with the next waypoint about 90 degrees to its right; this
        // makes sure that there was a real turn to make.
        Assert.True(before > 80f);
        Assert.True(AngleTo(deer.Root.Transform, wp[1].Position) < 1f, "the grazing deer did not turn toward its next waypoint");
        // Together with the three seconds above this makes seven, the shortest time that grazing
        // may last.
        Run.StepSeconds(4f);
        Assert.True(d.idlePeriod, "grazing ended before seven seconds");
        // grazing lasts at most fifteen seconds, then it walks on
        Assert.True(Run.StepUntil(() => !d.idlePeriod, 60 * 9));
        Run.StepSeconds(1f);
        Assert.True(Vector3.Distance(grazedAt, Flat(deer.Root.Transform.Position)) > 5f);
        Assert.Equal("Walk", deer.Animator.CurrentStateName);
    }

    [Fact]
    public void After_the_last_waypoint_a_patrol_deer_heads_for_the_first()
    {
        var wp = Waypoints(new Vector3(0f, 0f, 40f), new Vector3(20f, 0f, 20f), new Vector3(3f, 0f, 0f));
        // It starts on the last waypoint, 3 units away and so already reached, which makes the
        // index wrap from 2 to 0 in the first frame.
        var deer = AnimalRig.Deer(World, Vector3.Zero, 0f, DeerType.patrol, wp, d => d.currentWaypointIndex = 2);
        Run.Step();
        Assert.Equal(0, deer.Behaviour.currentWaypointIndex);
        Assert.Equal(wp[0].Position, deer.Behaviour.targetPos);
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(4.999f, true)]
    public void A_waypoint_counts_as_reached_only_strictly_within_five(float distance, bool arrives)
    {
        // a deer of speed 0 neither walks nor turns, so the distance stays as placed
        var wp = Waypoints(new Vector3(0f, 0f, distance), new Vector3(0f, 0f, 50f));
        var deer = AnimalRig.Deer(World, Vector3.Zero, 0f, DeerType.patrol, wp, d => d.speed = 0f);
        Run.Step(3);
        Assert.Equal(arrives, deer.Behaviour.idlePeriod);
        // On arrival the index moves on to 1; otherwise it stays on the waypoint it was given.
        Assert.Equal(arrives ? 1 : 0, deer.Behaviour.currentWaypointIndex);
    }

    [Fact]
    public void A_runner_grazes_until_the_player_fires_then_circles_its_waypoints_without_pausing_and_stops_when_the_flag_clears()
    {
        var wp = Waypoints(new Vector3(0f, 0f, 20f), new Vector3(20f, 0f, 20f), new Vector3(20f, 0f, 0f), new Vector3(0f, 0f, 0f));
        // Speed 4 becomes 12 units a second when running, so twelve seconds cover about 144 units,
        // well over one lap of this square with sides of 20.
        var deer = AnimalRig.Deer(World, new Vector3(-2f, 0f, 2f), 0f, DeerType.runner, wp, d => d.speed = 4f);
        var d = deer.Behaviour;
        var t = deer.Root.Transform;
        Run.StepSeconds(1f);
        Assert.Equal(new Vector3(-2f, 0f, 2f), t.Position);
        Assert.Equal("Eat", deer.Animator.CurrentStateName);

        MainGameInfo.isFired = true;
        var visited = new List<int>();
        for (int i = 0; i < 60 * 12; i++)
        {
            var p = t.Position;
            Run.Step();
            // three times its speed, every frame
            Assert.Equal(3f * 4f / 60f, Vector3.Distance(p, t.Position), 3);
            // Notes an index only when it changes, so the list holds the waypoints headed for in
            // order, starting with the first target before it is reached.
            if (visited.Count == 0 || visited[^1] != d.currentWaypointIndex) visited.Add(d.currentWaypointIndex);
        }
        Assert.True(d.fired);
        Assert.False(d.idlePeriod);
        Assert.Equal("Run", deer.Animator.CurrentStateName);
        // round the loop and past its start again
        Assert.True(visited.Count >= 6, $"visited {string.Join(",", visited)}");
        Assert.Equal([0, 1, 2, 3, 0, 1], visited.Take(6));

        // Clearing the flag has to stop the turning as well as the running, so both position and
        // rotation are compared.
        MainGameInfo.isFired = false;
        var stoppedAt = t.Position;
        var facing = t.Rotation;
        Run.StepSeconds(1f);
        Assert.Equal(stoppedAt, t.Position);
        Assert.Equal(facing, t.Rotation);
    }

    [Fact]
    public void One_hit_kills_a_deer_and_misses_the_objective_a_second_hit_is_ignored_and_the_body_stays()
    {
        var deer = AnimalRig.Deer(World, Vector3.Zero, 0f, DeerType.laydown);
        // A damage of 0 is enough: a deer has no health to wear down, and the hit itself kills.
        Run.Step();
        // a bullet sends its damage up from the zone it hit
        deer.Head.GameObject.SendMessageUpwards("Damage", 0f, SendMessageOptions.DontRequireReceiver);
        Assert.False(deer.Behaviour.isAlive);
        Assert.True(MainGameInfo.missedObjective);
        Run.StepSeconds(1f);
        // Cleared by hand so that a second hit that ran the death again would show up by raising
        // it.
        MainGameInfo.missedObjective = false;
        deer.Body.GameObject.SendMessageUpwards("Damage", 500f, SendMessageOptions.DontRequireReceiver);
        Assert.False(MainGameInfo.missedObjective);
        Assert.Equal("Death", deer.Animator.CurrentStateName);
        // taken away 1.5 s after the first hit, not the second
        Run.StepSeconds(0.45f);
        Assert.False(deer.Root.IsDestroyed);
        Run.StepSeconds(0.1f);
        Assert.True(deer.Root.IsDestroyed);
        var body = deer.Carcass.body;
        Assert.NotNull(body);
        Assert.False(body!.IsDestroyed);
        // The body left behind must have its visible parts, not be an empty object.
        Assert.True(body.GetComponentsInChildren<MeshRenderer>().Count >= 8);
        Run.StepSeconds(5f);
        Assert.False(body.IsDestroyed);
    }

    [Fact]
    public void A_paused_deer_does_nothing_and_picks_up_where_it_was()
    {
        var wp = Waypoints(new Vector3(0f, 0f, 40f));
        var deer = AnimalRig.Deer(World, Vector3.Zero, 0f, DeerType.patrol, wp, d => d.speed = 3f);
        Run.StepSeconds(0.5f);
        MainGameInfo.pauseFlag = true;
        var at = deer.Root.Transform.Position;
        Run.StepSeconds(1f);
        Assert.Equal(at, deer.Root.Transform.Position);
        // The pause stops the deer's own movement but not the effect of a hit: it dies while
        // paused.
        deer.Behaviour.OnDamageBody(1f);
        Assert.False(deer.Behaviour.isAlive);
        MainGameInfo.pauseFlag = false;
        Run.StepSeconds(0.5f);
        // Having died during the pause, it does not walk on when the pause ends.
        Assert.Equal(at, deer.Root.Transform.Position);
    }

    [Fact]
    public void The_aim_button_raises_the_rock_alarm_and_the_alarm_deer_runs_on_the_spot()
    {
        var deer = AnimalRig.Deer(World, Vector3.Zero, 0f, DeerType.eatingmaniac);
        Run.StepSeconds(0.5f);
        // The playback speed of the grazing may differ from deer to deer, so only its range is
        // checked.
        Assert.InRange(deer.Animator.Speed, 0.7f, 1f);
        Assert.False(MainGameInfo.hitRockFlag);
        World.Input.Script.Tap(KeyCode.Mouse1);
        Run.Step();
        Assert.True(MainGameInfo.hitRockFlag);
        Run.StepSeconds(1f);
        // The alarm changes the animation only: the deer still counts as idle, and its position
        // stays at the origin.
        Assert.True(deer.Behaviour.idlePeriod);
        Assert.Equal("Run", deer.Animator.CurrentStateName);
        Assert.Equal(Vector3.Zero, deer.Root.Transform.Position);
    }

    [Fact]
    public void A_lying_deer_grazes_for_seven_to_fifteen_seconds_then_lies_down_for_good()
    {
        var deer = AnimalRig.Deer(World, Vector3.Zero, 0f, DeerType.laydown);
        Run.StepSeconds(6.9f);
        Assert.NotEqual("LieDown", deer.Animator.CurrentStateName);
        // Nine more seconds reach 15.9, past the longest graze of fifteen.
        Assert.True(Run.StepUntil(() => deer.Animator.CurrentStateName == "LieDown", 60 * 9));
        // Twenty seconds is longer than the longest graze, so a deer that went back to eating and
        // lay down again would have had time to do it.
        Run.StepSeconds(20f);
        Assert.Equal("LieDown", deer.Animator.CurrentStateName);
    }

    [Fact]
    public void The_graze_clip_calls_OnArrived_which_sets_the_look_up_trigger()
    {
        var deer = AnimalRig.Deer(World, Vector3.Zero, 0f, DeerType.laydown);
        // the graze clip ends a mouthful within two seconds at the slowest playback speed's 2.9
        Assert.True(Run.StepUntil(() => deer.Animator.CurrentStateName == "HitRock", 60 * 4));
        Assert.True(Run.StepUntil(() => deer.Animator.CurrentStateName == "Eat", 60 * 2));
    }
}
