/*
 * Checks when a soldier changes from running to its goal to shooting, and when a sleeping one
 * wakes. activaotr makes the choice by turning the agent, the chase, the attack and the muzzle on
 * or off, and mainactivator keeps the chase and activaotr itself off until the player comes close.
 * The constructor builds one small scene; each test then sets the goal distance, the wall or the
 * player's place and steps a frame or two so the scripts can react.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Mission;

namespace Farshot.Game.Tests.Levels;

/// <summary>A soldier with the chase and close-attack parts, its goal, the player, and a wall to hide behind.</summary>
public class WakeUpTests : GameTest
{
    readonly GameObject _soldier, _player, _goal, _muzzle, _wall;
    readonly NavMeshAgent _agent;
    readonly enemyagent _chase;
    readonly enemyai _attack;
    readonly activaotr _switch;

    public WakeUpTests()
    {
        var ground = World.CreateObject("ground");
        // With a height of 1 and its centre at -0.5, the ground has its top at y = 0, under the
        // soldier and the player.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var g = ground.AddComponent<BoxCollider>();
        g.Size = new Vector3(100f, 1f, 100f);
        g.NavigationRole = NavigationRole.Walkable;

        _player = World.CreateObject("player");
        _player.Tag = "Player";
        _player.Transform.Position = new Vector3(0f, 1f, 0f);
        _player.AddComponent<CapsuleCollider>();

        _goal = World.CreateObject("goal");
        _soldier = World.CreateObject("soldier");
        _soldier.Transform.Position = new Vector3(0f, 1f, 20f);
        _agent = _soldier.AddComponent<NavMeshAgent>();
        _chase = _soldier.AddComponent<enemyagent>();
        _chase.goal = _goal.Transform;
        _attack = _soldier.AddComponent<enemyai>();
        _attack.enemy = _soldier.Transform;
        _muzzle = World.CreateObject("muzzle", _soldier);
        _switch = _soldier.AddComponent<activaotr>();
        // activaotr acts only on what it is given here, so the references are set before the first
        // frame is stepped.
        _switch.nv = _agent; _switch.goal = _goal.Transform; _switch.eg = _chase; _switch.eai = _attack;
        _switch.muzzle = _muzzle; _switch.player = _player.Transform;

        // a wall across the line between them, out of the way unless moved in
        _wall = World.CreateObject("wall");
        // Halfway between the player at z = 0 and the soldier at z = 20, the wall blocks the view
        // from the start; tests open the line with SetActive(false).
        _wall.Transform.Position = new Vector3(0f, 1f, 10f);
        _wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 4f, 0.5f);
    }

    /// <summary>
    /// The goal is moved sideways along x, off the line to the player, so its distance and the line
    /// of sight can be set independently.
    /// </summary>
    void GoalAt(float metres) => _goal.Transform.Position = _soldier.Transform.Position + new Vector3(metres, 0f, 0f);

    /// <summary>
    /// Engaged and Running ask for all four parts at once, so a half-made switch counts as neither.
    /// </summary>
    bool Engaged => !_agent.Enabled && !_chase.Enabled && _attack.Enabled && _muzzle.ActiveSelf;
    bool Running => _agent.Enabled && _chase.Enabled && !_attack.Enabled && !_muzzle.ActiveSelf;

    [Fact]
    public void Near_its_goal_a_soldier_engages_though_a_wall_hides_the_player()
    {
        // The player is 20 m away and hidden, so it is the 11 m to the goal that decides.
        GoalAt(11f);
        Run.Step(2);
        Assert.True(Engaged);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void At_15_m_with_attackdistance_20_it_engages_only_while_the_player_is_first_on_the_ray(bool wall, bool engages)
    {
        GoalAt(15f);
        // The goal at 15 m is too far to engage by nearness alone but within 20, so the ray to the
        // player decides.
        _switch.attackdistance = 20;
        _wall.SetActive(wall);
        Run.Step(2);
        Assert.Equal(engages, Engaged);
        Assert.Equal(!engages, Running);
        // The ray keeps the first collider it meets, which shows that the choice was made for the
        // right cause.
        Assert.Equal(wall ? "wall" : "player", _switch.hit.Collider.Name);
    }

    [Fact]
    public void At_15_m_without_the_wider_distance_it_runs_even_in_sight()
    {
        GoalAt(15f);
        _wall.SetActive(false);
        Run.Step(2);
        Assert.True(Running);
        // and switches to shooting as soon as it is near enough
        GoalAt(12f);
        Run.Step();
        Assert.True(Engaged);
    }

    [Fact]
    public void A_sleeping_soldier_wakes_when_the_player_first_comes_within_reach_and_stays_awake()
    {
        var wake = _soldier.AddComponent<mainactivator>();
        wake.player = _player.Transform; wake.eg = _chase; wake.ac = _switch;
        Run.Step(2);
        Assert.False(_chase.Enabled);
        Assert.False(_switch.Enabled);

        // At 5.5 m the soldier sleeps on and at 4.9 m it wakes, so the reach lies between the two.
        _player.Transform.Position = _soldier.Transform.Position + new Vector3(0f, 0f, -5.5f);
        Run.Step(2);
        Assert.False(_switch.Enabled);
        _player.Transform.Position = _soldier.Transform.Position + new Vector3(0f, 0f, -4.9f);
        Run.Step();
        Assert.True(_chase.Enabled);
        Assert.True(_switch.Enabled);
        _player.Transform.Position = new Vector3(0f, 1f, -40f);
        Run.Step(2);
        // Only the switch is checked with the player far off again: once awake, it turns the chase
        // on and off itself.
        Assert.True(_switch.Enabled);
    }
}
