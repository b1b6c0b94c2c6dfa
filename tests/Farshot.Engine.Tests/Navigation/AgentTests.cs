/*
 * Builds small worlds from colliders, lets navigation agents walk through them and checks
 * position, speed and path status. A test first gives its colliders a walkable or obstacle role,
 * then adds agents and sets destinations, and the stepping calls do the moving. The colliders are
 * in place before the grid is read or a destination is set, because the grid describes the scene
 * they form. The flat scenes cover detours, stopping, closed-off goals, sampling, ramps and the
 * search budget, and a second class repeats the walk on a terrain heightfield.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Engine.Tests.Physics;

namespace Farshot.Engine.Tests.Navigation;

public class AgentTests : PhysicsTest
{
    NavigationSystem Nav => World.Navigation;

    /// <summary>
    /// The box is one unit thick and centred at y = -0.5, so its top is at y = 0, and the default
    /// size spans -20 to 20.
    /// </summary>
    void Ground(float size = 40f)
    {
        var f = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));
        f.NavigationRole = NavigationRole.Walkable;
    }

    BoxCollider Wall(Vector3 at, Vector3 size)
    {
        var w = Box("wall", at, size);
        w.NavigationRole = NavigationRole.Obstacle;
        return w;
    }

    NavMeshAgent Agent(Vector3 at)
    {
        var go = World.CreateObject("agent");
        go.Transform.Position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    [Fact]
    public void Reaches_a_destination_around_an_obstacle_without_crossing_it()
    {
        Ground();
        // The wall spans z = -10 to 10 on ground that reaches ±20, which leaves a way round at
        // both ends.
        Wall(new Vector3(0, 1, 0), new Vector3(1, 2, 20)); // between the agent and its goal
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        var grid = Nav.Grid!;
        bool everInWall = false;
        // The condition also records trespass whenever it is evaluated, so a brief crossing is
        // remembered even when the agent arrives.
        Assert.True(Run.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            if (MathF.Abs(p.X) < 0.5f && MathF.Abs(p.Z) < 10f) everInWall = true;
            if (!grid.IsWalkable(p)) everInWall = true;
            return Vector3.Distance(p, new Vector3(5, 0, 0)) < 0.1f;
        }, 60 * 20));
        Assert.False(everInWall);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.Equal(0f, agent.Transform.Position.Y, 2);
        // A straight path has two corners, its start and its end, so a third one means a bend.
        Assert.True(agent.Corners.Count >= 3, "the path bends round the wall");
    }

    [Fact]
    public void Stops_at_the_stopping_distance_and_resumes_after_a_stop()
    {
        Ground();
        var agent = Agent(new Vector3(-8, 0, 0));
        agent.StoppingDistance = 2f;
        agent.SetDestination(new Vector3(8, 0, 0));
        Run.StepSeconds(1f);
        float x = agent.Transform.Position.X;
        Assert.True(x > -7f);
        Assert.True(agent.Velocity.Length() > 1f);
        agent.Stop();
        Run.StepSeconds(1f);
        Assert.Equal(x, agent.Transform.Position.X, 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        agent.Resume();
        Run.StepSeconds(8f);
        // The goal at x = 8 less the stopping distance of 2 gives 6, and the remaining distance
        // stays near 2 instead of reaching zero.
        Assert.Equal(6f, agent.Transform.Position.X, 1);
        Assert.InRange(agent.RemainingDistance, 1.9f, 2.1f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // it faces where it went
        Assert.True(agent.Transform.Forward.X > 0.9f);
    }

    [Fact]
    public void An_unreachable_goal_ends_at_the_closest_point_and_stays_there()
    {
        Ground();
        // a closed box of walls around the goal
        Wall(new Vector3(10, 1, 6), new Vector3(8, 2, 1));
        // The four walls overlap at their corners and form a closed square with outer faces at 5.5
        // and 14.5.
        Wall(new Vector3(10, 1, 14), new Vector3(8, 2, 1));
        Wall(new Vector3(6, 1, 10), new Vector3(1, 2, 8));
        Wall(new Vector3(14, 1, 10), new Vector3(1, 2, 8));
        var agent = Agent(new Vector3(-10, 0, 10));
        agent.SetDestination(new Vector3(10, 0, 10));
        Run.StepSeconds(12f);
        var p = agent.Transform.Position;
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // outside the walls, as near the goal as the grid allows (the walls' far sides plus the agent margin)
        Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(10, 10)), 5f, 5.5f);
        // Distance alone is not enough: (6.4, 6.4) is about 5.09 from the goal, within the range
        // above, yet it lies inside the walls.
        Assert.False(p.X > 5f && p.X < 15f && p.Z > 5f && p.Z < 15f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Run.StepSeconds(2f);
        Assert.Equal(p, agent.Transform.Position);
    }

    [Fact]
    public void A_destination_off_the_grid_goes_to_the_nearest_walkable_point()
    {
        Ground(20f);
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(50, 0, 0));
        Run.StepSeconds(6f);
        Assert.InRange(agent.Transform.Position.X, 9.5f, 10f);
        Assert.InRange(agent.Transform.Position.Z, -0.3f, 0.3f);
    }

    [Fact]
    public void Sampling_finds_the_nearest_walkable_point_within_reach()
    {
        Ground(20f);
        Wall(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        Assert.True(Nav.SamplePosition(new Vector3(3, 0, 3), out var hit, 1f));
        // A point that is already walkable comes back exactly as given, not moved to a cell
        // centre.
        Assert.Equal(new Vector3(3, 0, 3), hit.Position);
        Assert.True(Nav.SamplePosition(new Vector3(0, 0, 0), out hit, 5f));
        Assert.InRange(hit.Distance, 2f, 3f); // out past the wall and its margin
        // The wall reaches 2 units from its centre, so a reach of 1 finds nothing where a reach of
        // 5 did.
        Assert.False(Nav.SamplePosition(new Vector3(0, 0, 0), out _, 1f));
        Assert.False(Nav.SamplePosition(new Vector3(100, 0, 0), out _, 5f));
    }

    [Fact]
    public void Follows_the_height_of_a_ramp_and_the_grid_rejects_steep_ground()
    {
        Ground();
        var ramp = Ramp(20f, 2f, 10f, 4f);
        ramp.NavigationRole = NavigationRole.Walkable;
        var steep = Ramp(60f, -12f, 3f, 4f);
        steep.NavigationRole = NavigationRole.Walkable;
        steep.Transform.Position = new Vector3(10, 0, 0);
        var grid = Nav.Grid!;
        // The steep ramp was shifted to x = 10 before the grid was read, so this point is 1.5
        // units up its 60° slope.
        Assert.False(grid.IsWalkable(new Vector3(10, 0, -10.5f)));
        var agent = Agent(new Vector3(0, 0, 0));
        agent.SetDestination(new Vector3(0, 0, 10));
        Run.StepSeconds(6f);
        var p = agent.Transform.Position;
        Assert.Equal(10f, p.Z, 1);
        // The ramp starts at z = 2, so at z = 10 the agent is 8 units along it, at a height of
        // about 2.91.
        Assert.Equal(MathF.Tan(20f * Mathf.Deg2Rad) * 8f, p.Y, 1);
    }

    [Fact]
    public void Dozens_of_agents_repathing_are_spread_over_frames()
    {
        Ground();
        Nav.SearchesPerFrame = 5;
        var agents = Enumerable.Range(0, 30).Select(i => Agent(new Vector3(-15 + i, 0, -15))).ToList();
        foreach (var a in agents) a.SetDestination(new Vector3(0, 0, 15));
        Run.Step();
        // Exactly the budget of 5 is served in the first step, and five more steps serve the other
        // 25 agents.
        Assert.Equal(5, agents.Count(a => !a.PathPending));
        Run.Step(5);
        Assert.All(agents, a => Assert.False(a.PathPending));
    }
}

public class TerrainNavigationTests : PhysicsTest
{
    [Fact]
    public void Agents_walk_a_heightfield_at_its_height()
    {
        var go = World.CreateObject("terrain");
        go.Transform.Position = new Vector3(-20, 0, -20);
        var t = go.AddComponent<TerrainCollider>();
        var h = new float[41, 41];
        // 41 samples over 40 units put them one unit apart. The slope along x is at most 2 * 0.15
        // = 0.3, gentle enough to walk.
        for (int x = 0; x < 41; x++) for (int z = 0; z < 41; z++) h[x, z] = 2f * MathF.Sin(x * 0.15f) + z * 0.05f;
        t.Size = new Vector2(40, 40);
        t.Heights = h;
        Assert.Equal(NavigationRole.Walkable, t.NavigationRole);
        var agentObject = World.CreateObject("deer");
        agentObject.Transform.Position = new Vector3(-15, 0, -15);
        var agent = agentObject.AddComponent<NavMeshAgent>();
        agent.SetDestination(new Vector3(15, 0, 10));
        // The agent starts at y = 0 where the ground is about 1.6 high (2 * sin 0.75 + 0.25), so
        // one step runs before the gap is measured.
        Run.Step();
        float worst = 0f;
        Run.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            if (t.SampleHeight(p) is float ground) worst = MathF.Max(worst, MathF.Abs(ground - p.Y));
            return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(15, 10)) < 0.05f;
        }, 60 * 30);
        var end = agent.Transform.Position;
        Assert.Equal(15f, end.X, 1);
        Assert.Equal(10f, end.Z, 1);
        Assert.True(worst < 0.1f, $"strayed {worst} from the ground");
        // the ray-cast surface and the sampled one agree
        Assert.True(P.Raycast(new Vector3(3.3f, 50, 2.7f), -Vector3.UnitY, out var hit));
        // The point falls between height samples on both axes, so the two interpolations are
        // compared and not just stored heights.
        Assert.Equal(t.SampleHeight(new Vector3(3.3f, 0, 2.7f))!.Value, hit.Point.Y, 1);
    }

    [Fact]
    public void The_debug_view_is_plain_switches()
    {
        var view = World.Physics.DebugView;
        Assert.False(view.Any);
        view.Paths = true;
        Assert.True(view.Any);
    }
}
