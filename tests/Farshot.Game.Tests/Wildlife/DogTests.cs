/*
 * Tests the dog's loop of following and biting, and the hits, deaths and time stops that break
 * into it. A dog follows its target until it is within attackRange, switches to biting, and goes
 * back to following when the target gets farther away; bites are held apart by fireRate, measured
 * in game time from lastFireTime. The switch of type and the action that follows fall in
 * successive frames, so many tests step a single frame and check both sides. Where exact times
 * matter, the frame time is set to 1/64 of a second, and BeforeDog lets a test change the dog's
 * inputs before it updates.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;
using Farshot.Game.State;
using Farshot.Game.Wildlife;
using static Farshot.Game.Wildlife.DogRunning;

namespace Farshot.Game.Tests.Wildlife;

public class DogTests : WildlifeFixture
{
    public DogTests() => Floor();

    /// <summary>
    /// The configure callback goes to the builder, so fields such as fireRate hold the test's
    /// values before the first step.
    /// </summary>
    AnimalBuild<DogRunning> Dog(CrocodileType kind, Vector3 at, float range = 1.5f, float bite = 10f, Action<DogRunning>? configure = null) =>
        AnimalRig.Dog(World, at, 0f, kind, range, bite, configure: configure);

    /// <summary>Runs before the dog in each frame (it was made first) and lets a test act inside a frame.</summary>
    sealed class BeforeDog : Behaviour
    {
        public Action? Each;
        /// <summary>
        /// With no action set it does nothing, so a test can create the probe without using it.
        /// </summary>
        protected override void Update() => Each?.Invoke();
    }

    [Fact]
    public void Once_the_player_fires_the_dog_runs_the_player_down_on_the_grid_and_bites_with_a_bark_and_a_yelp_of_pain()
    {
        var player = Player(new Vector3(0f, 0.05f, 0f));
        var dog = Dog(CrocodileType.attack, new Vector3(3f, 0f, 18f), range: 1.6f, bite: 15f);
        var d = dog.Behaviour;
        Run.StepSeconds(6f);
        // calm until the shot
        Assert.Equal(new Vector3(3f, 0f, 18f), dog.Root.Transform.Position);
        // No target was given, yet the dog has taken the player as its own.
        Assert.Equal(player.Player.Transform, d.Target);
        float hp = player.Controller.hitpoints;

        MainGameInfo.isFired = true;
        Assert.True(Run.StepUntil(() => d.currentType == CrocodileType.bite, 60 * 15), "the dog never reached the player");
        Assert.True(Vector3.Distance(dog.Root.Transform.Position, player.Player.Transform.Position) <= 1.6f);
        // Within reach the dog is held in two ways: the agent stops steering, and the rigidbody's
        // position is frozen against pushes.
        Assert.True(d.agent!.IsStopped);
        Assert.Equal(RigidbodyConstraints.FreezePosition, dog.Rigidbody!.Constraints);
        Assert.True(Sounds.Count(ArtLibrary.Shared.Sound("dog_bark")) >= 1);
        // game time is long past the bite interval: the first bite comes at once
        Run.Step();
        Assert.Equal(hp - 15f, player.Controller.hitpoints, 3);
        Assert.Equal(1, Sounds.Count(ArtLibrary.Shared.Sound("dog_bite")));
        Assert.Contains(Sounds.Started, c => c.Name.StartsWith("hurt_"));
        Run.StepSeconds(0.5f);
        Assert.Equal("Bite", dog.Animator.CurrentStateName);
        // facing the player, upright
        Assert.True(AngleTo(dog.Root.Transform, player.Player.Transform.Position) < 2f);
        // The dog turns only about the vertical axis; a tilt toward the player's height would show
        // as a Y part in its forward direction.
        Assert.Equal(0f, dog.Root.Transform.Forward.Y, 4);
    }

    [Fact]
    public void A_player_exactly_at_reach_is_bitten_and_the_dog_follows_only_once_the_player_is_strictly_farther()
    {
        var target = Marker("target", new Vector3(0f, 0f, 2f));
        // An interval of 1000 seconds keeps bites out of this test, which is only about the change
        // between biting and following.
        var dog = Dog(CrocodileType.bite, Vector3.Zero, configure: d => d.fireRate = 1000f);
        var d = dog.Behaviour;
        Run.Step(3);
        d.Target = target;
        Run.Step();
        // Taking the range from the measured distance makes the two floats equal, so the limit
        // itself is tested with no rounding in the way.
        d.attackRange = Vector3.Distance(dog.Root.Transform.Position, target.Position);
        Run.Step(10);
        Assert.Equal(CrocodileType.bite, d.currentType);
        target.Position += new Vector3(0f, 0f, 0.001f);
        // One thousandth past the range is enough to switch the type, but the agent is still
        // stopped in this frame.
        Run.Step();
        Assert.Equal(CrocodileType.follow, d.currentType);
        Assert.True(d.agent!.IsStopped);
        // it sets off on the next frame
        Run.Step();
        Assert.False(d.agent.IsStopped);
        Assert.InRange(d.agent.Speed, MinChaseSpeed, MaxChaseSpeed);
        // the follower closes in and, within reach, bites again
        Assert.True(Run.StepUntil(() => d.currentType == CrocodileType.bite, 120));
    }

    [Fact]
    public void Bites_come_strictly_more_than_the_bite_interval_apart()
    {
        Run.FrameTime = 1f / 64f; // frame times that add up exactly
        var player = Player(new Vector3(0f, 0.05f, 1f));
        var probe = World.CreateObject("probe").AddComponent<BeforeDog>();
        var dog = Dog(CrocodileType.bite, new Vector3(0f, 0f, 0f), range: 3f, bite: 1f, configure: d => d.fireRate = 0.5f);
        var d = dog.Behaviour;
        var bites = new List<float>();
        float last = d.lastFireTime;
        // the frame of 0.5 s: exactly the interval since time 0, which is not more than it
        Run.StepUntil(() => World.Time.GameTime >= 0.5f - 1f / 64f, 200);
        Assert.Equal(0.5f - 1f / 64f, World.Time.GameTime);
        Run.Step();
        Assert.Equal(0.5f, World.Time.GameTime);
        Assert.Equal(0f, d.lastFireTime);
        // At 32/64 the time passed equals the interval and nothing happens; at 33/64 it is more,
        // and the dog bites.
        Run.Step();
        Assert.Equal(0.5f + 1f / 64f, d.lastFireTime);
        for (int i = 0; i < 200; i++)
        {
            Run.Step();
            // The value in last was read before the first bite, so the first pass records the bite
            // at 33/64 and later passes record new ones.
            if (d.lastFireTime != last) { bites.Add(d.lastFireTime); last = d.lastFireTime; }
        }
        Assert.True(bites.Count >= 5);
        // The interval is 32 frames and must be exceeded, so bites come 33 frames apart, 0.515625
        // seconds. The difference is exact because 1/64 is a power of two.
        for (int i = 1; i < bites.Count; i++) Assert.Equal(0.5f + 1f / 64f, bites[i] - bites[i - 1]);
        _ = probe;
    }

    [Theory]
    [InlineData(1f, 1f, false)] // the first bite frame falls at exactly the interval: no bite yet
    [InlineData(1f, 0.99f, true)]
    [InlineData(0.25f, 0.2f, true)]
    public void The_first_bite_comes_at_once_when_game_time_already_exceeds_the_interval(float reachedAt, float fireRate, bool bitesAtOnce)
    {
        Run.FrameTime = 1f / 64f;
        var player = Player(new Vector3(0f, 0.05f, 1f));
        // The probe has to be made before the dog; the other way round, its changes would reach
        // the dog a frame late.
        var probe = World.CreateObject("probe").AddComponent<BeforeDog>();
        var dog = Dog(CrocodileType.follow, new Vector3(0f, 0f, 0f), range: 0.1f, bite: 5f, configure: d => d.fireRate = fireRate);
        var d = dog.Behaviour;
        // keep the dog following until the frame before the first bite frame, then put the player in reach
        probe.Each = () =>
        {
            // The player stands about one unit away, so a range of 0.1 keeps biting out of reach
            // and 3 allows it. The switch comes one frame before reachedAt because changing to
            // bite takes a frame of its own.
            d.attackRange = World.Time.GameTime >= reachedAt - 1f / 64f ? 3f : 0.1f;
            // Putting the dog back at the origin in each following frame stops it from closing the
            // distance by itself before the chosen time.
            if (d.currentType == CrocodileType.follow) { d.agent!.Warp(Vector3.Zero); }
        };
        Assert.True(Run.StepUntil(() => d.currentType == CrocodileType.bite, 400));
        Assert.Equal(reachedAt - 1f / 64f, World.Time.GameTime);
        Run.Step();
        Assert.Equal(reachedAt, World.Time.GameTime);
        // No bite has happened before, so the time passed is reachedAt itself: 1 is not more than
        // 1, but it is more than 0.99, and 0.25 is more than 0.2.
        Assert.Equal(bitesAtOnce, d.lastFireTime == reachedAt);
        _ = player;
    }

    [Fact]
    public void In_mission_one_body_hits_do_not_even_stop_the_dog_but_a_head_hit_kills_and_counts()
    {
        MainGameInfo.currentMission = 1;
        var target = Marker("target", new Vector3(0f, 0f, 30f));
        var dog = Dog(CrocodileType.follow, Vector3.Zero);
        var d = dog.Behaviour;
        Run.Step(2);
        d.Target = target;
        Run.StepSeconds(1f);
        // Kept so that the speed after the hit can be compared; a body hit in other missions sets
        // it to 0.
        float speed = d.agent!.Speed;
        dog.Body.Damage(500f);
        Assert.Equal(100f, d.health);
        Assert.False(d.agent.IsStopped);
        Assert.Equal(speed, d.agent.Speed);
        Assert.Equal(RigidbodyConstraints.None, dog.Rigidbody!.Constraints);
        // The log line proves that the hit did arrive, so the unchanged health comes from the
        // mission rule and not from a lost message.
        Assert.Contains("damage value 500", World.Log.Lines.Select(l => l.Text));
        dog.Head.Damage(0f);
        Assert.True(d.deathFlag);
        Assert.Equal(1, MainGameInfo.killedNumber);
        // The death flag is set by the hit itself, but the agent is seen to stop only after the
        // dog's next frame.
        Run.Step();
        Assert.True(d.agent.IsStopped);
    }

    [Fact]
    public void A_body_hit_stops_the_dog_for_a_frame_takes_health_and_below_zero_kills_it()
    {
        var target = Marker("target", new Vector3(0f, 0f, 30f));
        var dog = Dog(CrocodileType.follow, Vector3.Zero);
        var d = dog.Behaviour;
        Run.Step(2);
        d.Target = target;
        Run.StepSeconds(1f);
        // Leaves exactly 0 health, which is not yet death; the stop, the zero speed and the frozen
        // body take effect at once, with no frame in between.
        dog.Body.Damage(100f);
        Assert.Equal(0f, d.health);
        Assert.False(d.deathFlag);
        Assert.True(d.agent!.IsStopped);
        Assert.Equal(0f, d.agent.Speed);
        Assert.Equal(DogRunning.StopDistance, d.agent.StoppingDistance);
        Assert.Equal(RigidbodyConstraints.FreezePosition, dog.Rigidbody!.Constraints);
        // One frame later the dog is moving again, so the hit costs it only that moment.
        Run.Step();
        Assert.False(d.agent.IsStopped);
        // Health goes from 0 to -1, and being below zero kills the dog and counts it.
        dog.Body.Damage(1f);
        Assert.True(d.deathFlag);
        Assert.Equal(1, MainGameInfo.killedNumber);
        // Called directly on the dead dog to show that it only logs its state and doesn't start a
        // new chase.
        d.FollowPlayer();
        Assert.Contains("dead is true", World.Log.Lines.Select(l => l.Text));
        Run.StepSeconds(2.1f);
        Assert.True(dog.Root.IsDestroyed);
        Assert.False(dog.Carcass.body!.IsDestroyed);
    }

    [Fact]
    public void A_deer_hunting_dog_kills_its_deer_misses_the_objective_and_turns_on_the_player()
    {
        var player = Player(new Vector3(-6f, 0.05f, 0f));
        var deer = AnimalRig.Deer(World, new Vector3(0f, 0f, 12f), 0f, DeerType.laydown);
        var dog = AnimalRig.Dog(World, Vector3.Zero, 0f, CrocodileType.DeerHunter, 1.5f, 5f, deer.Root.Transform);
        var d = dog.Behaviour;
        // The type turns to bite when the dog gets to its deer, and the objective is already
        // missed by then.
        Assert.True(Run.StepUntil(() => d.currentType == CrocodileType.bite, 60 * 10));
        Assert.True(MainGameInfo.missedObjective);
        Run.StepSeconds(0.5f);
        Assert.Equal("Death", deer.Animator.CurrentStateName);
        // the player is out of reach: it follows and bites
        Assert.True(Run.StepUntil(() => player.Controller.hitpoints < 1000f, 60 * 10));
    }

    [Fact]
    public void At_time_scale_zero_nothing_moves_or_bites_and_the_rules_pick_up_again_after()
    {
        var player = Player(new Vector3(0f, 0.05f, 1f));
        var dog = Dog(CrocodileType.bite, Vector3.Zero, range: 3f, bite: 5f, configure: d => d.fireRate = 0.5f);
        var deer = AnimalRig.Deer(World, new Vector3(10f, 0f, 0f), 0f, DeerType.runner, Waypoints(new Vector3(10f, 0f, 30f), new Vector3(30f, 0f, 30f)));
        var croc = AnimalRig.Crocodile(World, new Vector3(-10f, 0f, 0f), 0f, Farshot.Game.Wildlife.CrocodileBehaviour.CrocodileType.Sleepy);
        MainGameInfo.isFired = true;
        Run.StepSeconds(1f);
        float bitten = dog.Behaviour.lastFireTime;
        // Makes sure that a bite has taken place, so the comparison below isn't between two
        // untouched zeros.
        Assert.True(bitten > 0f);
        World.Time.TimeScale = 0f;
        var deerAt = deer.Root.Transform.Position;
        var crocAt = croc.Root.Transform.Position;
        // Frames still run, so anything that counted frames instead of game time would move on.
        // The crocodile has fled for one second, and three more would bring it to its four-second
        // escape.
        Run.Step(180); // game time stands still: three seconds of frames
        Assert.Equal(bitten, dog.Behaviour.lastFireTime);
        Assert.Equal(deerAt, deer.Root.Transform.Position);
        Assert.Equal(crocAt, croc.Root.Transform.Position);
        Assert.False(MainGameInfo.enemyReachedTarget);
        World.Time.TimeScale = 1f;
        // With one second from before the stop this makes five seconds of game time, enough for
        // the escape and for several more bites.
        Run.StepSeconds(4f);
        Assert.True(dog.Behaviour.lastFireTime > bitten);
        Assert.NotEqual(deerAt, deer.Root.Transform.Position);
        Assert.True(MainGameInfo.enemyReachedTarget);
        _ = player;
    }
}
