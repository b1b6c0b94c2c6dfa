/*
 * Checks what soldiers do as a group: sharing fire tokens, calling allies, taking cover and
 * flanking, along with the reaction delay and repeatable fights. Soldiers of a faction share one
 * squad, reached through the registry, and some tests read or change its tokens and flanker
 * directly. The registry is looked up only after soldiers have been placed. Most conditions are
 * awaited with a frame limit, because the moment a brain decides is not fixed by the test.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Npc;
using Farshot.Game.State;

namespace Farshot.Game.Tests.Combatants;

public class SquadTests : NpcFixture
{
    [Fact]
    public void Only_the_first_soldier_to_find_two_kills_restores_its_ranges()
    {
        PlayerAt(Vector3.Zero);
        // Both stand 80 m off with their backs to the player, so no fight disturbs the ranges,
        // which are set to values unlike the restored ones.
        var a = Soldier(new Vector3(0f, 0f, 80f), 0f, b => { b.shootRange = 5f; b.attackRange = 6f; b.listenRange = 7f; });
        var b = Soldier(new Vector3(5f, 0f, 80f), 0f, b => { b.shootRange = 5f; b.attackRange = 6f; b.listenRange = 7f; });
        Run.Step();
        MainGameInfo.killedNumber = 2;
        Run.Step();
        // The soldier that finds 2 raises it to 3 in the same frame, so the second one no longer
        // sees a 2 and keeps its 5, 6 and 7.
        Assert.Equal(3, MainGameInfo.killedNumber);
        Assert.Equal((20f, 30f, 30f), (a.Brain.shootRange, a.Brain.attackRange, a.Brain.listenRange));
        Assert.Equal((5f, 6f, 7f), (b.Brain.shootRange, b.Brain.attackRange, b.Brain.listenRange));
    }

    [Fact]
    public void Six_soldiers_who_see_the_player_never_fire_more_bursts_at_once_than_there_are_tokens()
    {
        PlayerAt(Vector3.Zero);
        var squad = new List<SoldierBuild>();
        for (int i = 0; i < 6; i++)
        {
            // Puts the six at x = -7.5 to 7.5, 3 m apart, each with a clear view of the player.
            var at = new Vector3(-7.5f + 3f * i, 0f, 14f);
            squad.Add(Soldier(at, YawTo(at, Pos)));
        }
        int most = 0, fired = 0;
        for (int f = 0; f < 60 * 12; f++)
        {
            Run.Step();
            int bursting = squad.Count(s => s.Brain.Bursting);
            most = Math.Max(most, bursting);
            // Checked on every frame, since too many bursts at once could be over before the end.
            Assert.True(bursting <= NpcTuning.Tokens, $"frame {f}: {bursting} soldiers firing");
        }
        fired = squad.Sum(s => s.Shooter!.shotsFired);
        Assert.True(fired > 10, $"only {fired} shots in 12 s");
        // Without this, a few soldiers holding the tokens for the whole fight would also pass.
        Assert.True(squad.Count(s => s.Shooter!.shotsFired > 0) >= 3, "the tokens should pass round the squad");
    }

    [Fact]
    public void No_shot_comes_before_the_reaction_time()
    {
        PlayerAt(Vector3.Zero);
        var s = Soldier(new Vector3(0f, 0f, 12f), 180f);
        Assert.True(Run.StepUntil(() => s.Brain.meter >= 1f, 600));
        // The clock starts when the meter is full, not when the soldier first sees the player.
        float full = World.Time.GameTime;
        Assert.True(Run.StepUntil(() => s.Shooter!.shotsFired > 0, 600));
        // The slack of 0.02 s is a little more than one frame of 1/60 s, the precision with which
        // both moments are noticed.
        Assert.True(World.Time.GameTime - full >= NpcTuning.ReactionMin - 0.02f, $"fired {World.Time.GameTime - full:0.00} s after spotting");
    }

    [Fact]
    public void A_soldier_in_a_fight_calls_allies_within_20_m_and_not_one_60_m_away()
    {
        PlayerAt(Vector3.Zero);
        // the first sees the player; the others look away
        var spotter = Soldier(new Vector3(0f, 0f, 12f), 180f);
        // About 14 m from the spotter, 10 across and 10 back, and facing away, so it does not have
        // the player in view. The far one is exactly 60 m from the spotter.
        var near = Soldier(new Vector3(10f, 0f, 22f), 0f);
        var far = Soldier(new Vector3(0f, 0f, 72f), 0f);
        Assert.True(Run.StepUntil(() => spotter.Brain.state == NpcState.Attack, 600));
        Run.StepSeconds(1f);
        Assert.Equal(NpcState.Attack, near.Brain.state);
        Assert.NotEqual(NpcState.Attack, far.Brain.state);
    }

    [Fact]
    public void The_same_seed_plays_the_same_fight()
    {
        // Builds a complete world of its own with a fixed seed and frame time and returns the
        // fight as text, so two calls can be compared whole.
        string Trace()
        {
            using var w = new World(new WorldOptions { Seed = 11 });
            GameSetup.Configure(w);
            var run = new HeadlessRunner(w, 1f / 60f);
            var floor = w.CreateObject("floor");
            // The box is 1 m thick, so its centre at -0.5 puts the top at height 0.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            var box = floor.AddComponent<BoxCollider>();
            box.Size = new Vector3(200f, 1f, 200f);
            box.NavigationRole = NavigationRole.Walkable;
            var p = Farshot.Game.Player.PlayerRig.Build(w, new Vector3(0f, 0.05f, 0f));
            var squad = new List<SoldierBuild>();
            for (int i = 0; i < 3; i++) squad.Add(SoldierRig.PlaceSoldier(w, SoldierUniform.Desert, new Vector3(-4f + 4f * i, 0f, 15f), 180f));
            var sb = new System.Text.StringBuilder();
            for (int f = 0; f < 60 * 6; f++)
            {
                run.Step();
                // A sample every half second gives 12 for each soldier, with x rounded to a
                // centimetre.
                if (f % 30 == 0)
                    foreach (var s in squad) sb.Append($"{f}:{s.Brain.state}:{s.Brain.activity}:{s.Shooter!.shotsFired}:{s.Root.Transform.Position.X:0.00};");
            }
            return sb.ToString();
        }
        // Both fights run in one process, so static state carried over from the first into the
        // second would also show as a difference.
        Assert.Equal(Trace(), Trace());
    }

    [Fact]
    public void A_soldier_without_a_token_takes_cover_that_blocks_the_line_from_the_players_eye()
    {
        PlayerAt(Vector3.Zero);
        // a low wall a few steps to the soldier's side
        Wall("sandbags", new Vector3(4f, 0.55f, 13f), new Vector3(3f, 1.1f, 0.6f));
        var s = Soldier(new Vector3(0f, 0f, 16f), 180f);
        // With no tokens in the squad nobody may fire, which leaves the soldier to look for cover.
        NpcRegistry.Of(World)!.SquadOf(s.Brain.factionNum).tokens = 0;
        Assert.True(Run.StepUntil(() => s.Brain.inCover, 60 * 8), $"no cover taken: {s.Brain.state}/{s.Brain.activity}");
        var eye = P.Camera.Position;
        // The line ends 1 m above the cover point, just below the wall's top at 1.1 m, so it tests
        // cover for a low stance and not for a standing head.
        Assert.True(NpcCover.Blocked(World.Physics, eye, s.Brain.coverPoint + new Vector3(0f, 1f, 0f), NpcBrain.SightMask));
        // The flag alone does not show that the soldier has arrived, so its distance to the point
        // is awaited separately.
        Assert.True(Run.StepUntil(() => Vector3.Distance(s.Root.Transform.Position, s.Brain.coverPoint) < 0.7f, 60 * 6), "never got there");
        Assert.Equal(0, s.Shooter!.shotsFired);
    }

    [Fact]
    public void While_one_soldier_pins_the_player_down_another_works_round_its_flank()
    {
        PlayerAt(Vector3.Zero);
        var squad = new List<SoldierBuild>();
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(-3f + 3f * i, 0f, 14f);
            squad.Add(Soldier(at, YawTo(at, Pos)));
        }
        var registry = NpcRegistry.Of(World)!;
        NpcBrain? flanker = null;
        // The condition also stores the flanker, so the brain that ended the wait is the one
        // followed afterwards.
        Assert.True(Run.StepUntil(() => (flanker = registry.SquadOf(SoldierRig.SoldierFaction).flanker) != null, 60 * 10), "nobody flanked");
        var start = flanker!.Transform.Position;
        Run.StepSeconds(4f);
        // bearings from the player: the flanker has swung well round
        float before = MathF.Atan2(start.X, start.Z) * Mathf.Rad2Deg, after = MathF.Atan2(flanker.Transform.Position.X, flanker.Transform.Position.Z) * Mathf.Rad2Deg;
        // The player stands at the origin, so positions give bearings directly. From (3, 14),
        // about 12 degrees, the flanker must get beyond 52 or below -28. DeltaAngle keeps a
        // crossing of 180 degrees from counting as a huge swing.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(before, after)) > 40f, $"from {before:0} to {after:0} degrees");
    }
}
