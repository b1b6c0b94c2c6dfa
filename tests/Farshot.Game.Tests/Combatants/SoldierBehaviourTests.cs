/*
 * Checks two simple enemies that work without the squad brain: Enemy, which keeps drawing points
 * to walk to, and enemyai, which strikes a player within reach and takes the damage off a slider.
 * Wanderer and Attacker build them by hand with only the components set here. The tests fix the
 * delays or the frame time so that decisions and blows fall on known frames, then compare the
 * public fields exactly.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;
using Farshot.Game.Combatants;

namespace Farshot.Game.Tests.Combatants;

/// <summary>The small soldier behaviours: the wanderer and the close-range attacker.</summary>
public class SoldierBehaviourTests : GameTest
{
    Enemy Wanderer(Vector3 at)
    {
        var go = World.Instantiate(Models.Get(World, PeopleArt.SoldierOlive), at, Quaternion.Identity);
        var cc = go.AddComponent<CharacterController>();
        cc.Center = new Vector3(0f, 1f, 0f);
        return go.AddComponent<Enemy>();
    }

    [Fact]
    public void The_wanderer_decides_on_its_first_frame_and_draws_targets_in_the_square_around_the_origin()
    {
        // The start lies far outside the square, so targets drawn around the wanderer itself would
        // break the 200 m limits below.
        var e = Wanderer(new Vector3(500f, 0f, 500f));
        e.AiDelayMin = e.AiDelayMax = 0f; // a fresh decision every frame
        Assert.Equal(0f, e.timethink);
        Run.Step();
        Assert.NotEqual(Vector3.Zero, e.targetPosition);
        float maxX = 0f;
        var states = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            Run.Step();
            Assert.InRange(e.targetPosition.X, -200f, 200f);
            Assert.InRange(e.targetPosition.Z, -200f, 200f);
            maxX = MathF.Max(maxX, MathF.Abs(e.targetPosition.X));
            states.Add(e.state);
        }
        // With 300 even draws over 200 m either way, staying under 150 every time is practically
        // impossible, so this catches a range that is too small.
        Assert.True(maxX > 150f, "targets should spread over the whole square");
        // Both states must turn up, and no third one.
        Assert.Equal(new HashSet<int> { 0, 1 }, states);
    }

    [Fact]
    public void The_wanderer_waits_its_thinking_time_before_the_next_decision()
    {
        var e = Wanderer(Vector3.Zero);
        // Equal limits take the chance out of the delay, so it can be compared with exactly 1.
        e.AiDelayMin = e.AiDelayMax = 1f;
        Run.Step();
        var first = e.targetPosition;
        Assert.Equal(1f, e.timethink);
        Run.StepSeconds(0.9f);
        // its height follows the character's; the point on the ground stays
        Assert.Equal((first.X, first.Z), (e.targetPosition.X, e.targetPosition.Z));
        // 0.9 s and 0.2 s add up to 1.1 s, just past the delay, so the next decision falls within
        // this stretch.
        Run.StepSeconds(0.2f);
        Assert.NotEqual((first.X, first.Z), (e.targetPosition.X, e.targetPosition.Z));
    }

    (enemyai Ai, Slider Bar, GameObject Player, Transform Body) Attacker(Vector3 playerAt)
    {
        var player = World.CreateObject("Player");
        player.Transform.Position = playerAt;
        var body = World.CreateObject("Attacker");
        body.AddComponent<Animation>();
        var muzzle = World.CreateObject("muzzle", body);
        var bar = World.CreateObject("bar").AddComponent<Slider>();
        bar.MaxValue = 100f; bar.Value = 100f;
        var ai = body.AddComponent<enemyai>();
        ai.enemy = body.Transform;
        ai.muzzle = muzzle;
        ai.mainSlider = bar;
        ai.damage = 10f;
        return (ai, bar, player, body.Transform);
    }

    /// <summary>
    /// The reach includes its edge: 5 m strikes, 5.01 m does not.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(5.01f, false)]
    public void The_attacker_strikes_a_player_exactly_its_reach_away(float distance, bool strikes)
    {
        var (ai, bar, _, _) = Attacker(new Vector3(0f, 0f, distance));
        Run.Step();
        Assert.Equal(strikes, ai.muzzle!.ActiveSelf);
        Assert.Equal(strikes ? 90f : 100f, bar.Value);
    }

    [Fact]
    public void A_blow_needs_the_game_time_strictly_past_the_next_fire_time()
    {
        // frames of 1/16 s land exactly on the blow times
        Run.FrameTime = 0.0625f;
        var (ai, bar, _, body) = Attacker(new Vector3(2f, 0f, 2f));
        Run.Step();
        Assert.Equal(90f, bar.Value); // the first attacking frame strikes
        // The first blow falls at 0.0625 s and the next is due half a second later. These are
        // exact binary fractions, so comparing for equality is sound.
        Assert.Equal(0.5625f, ai.nextFire);
        Run.Step(8); // up to 0.5625 exactly: no blow
        Assert.Equal(0.5625f, World.Time.GameTime);
        Assert.Equal(90f, bar.Value);
        // This frame brings the time to 0.625, the first value greater than 0.5625.
        Run.Step();
        Assert.Equal(80f, bar.Value);
        // it turns to the player about the vertical only
        Assert.Equal(0f, body.EulerAngles.X, 3);
        Assert.Equal(0f, body.EulerAngles.Z, 3);
    }

    [Fact]
    public void A_paused_game_deals_no_blows()
    {
        var (_, bar, _, _) = Attacker(new Vector3(1f, 0f, 1f));
        Run.Step();
        World.Time.TimeScale = 0f;
        // The first step dealt the one blow. With the time scale at 0 game time stands still, so
        // the next fire time is never passed however many frames run.
        Run.Step(120);
        Assert.Equal(90f, bar.Value);
    }

    [Fact]
    public void The_attacker_finds_the_player_by_its_tag_when_no_object_is_named_Player()
    {
        var (ai, bar, player, _) = Attacker(new Vector3(1f, 0f, 1f));
        // Renamed before the first step, so a search by name finds nothing and the tag has to
        // serve.
        player.Name = "playerController";
        player.Tag = "Player";
        Run.Step();
        Assert.Same(player.Transform, ai.player);
        Assert.Equal(90f, bar.Value);
    }
}
