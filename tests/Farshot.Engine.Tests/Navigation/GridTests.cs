using System.Numerics;
using Farshot.Engine;
using Farshot.Engine.Tests.Physics;

namespace Farshot.Engine.Tests.Navigation;

public class GridTests : PhysicsTest
{
    NavGrid Grid()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)).NavigationRole = NavigationRole.Walkable;
        Box("wall", new Vector3(0, 1, 0), new Vector3(0.5f, 2, 8)).NavigationRole = NavigationRole.Obstacle;
        // two blocks touching only at a corner
        Box("a", new Vector3(6, 1, 6), new Vector3(1, 2, 1)).NavigationRole = NavigationRole.Obstacle;
        Box("b", new Vector3(7.5f, 1, 7.5f), new Vector3(1, 2, 1)).NavigationRole = NavigationRole.Obstacle;
        Box("step", new Vector3(-7, 0.5f, -7), new Vector3(2, 1, 2)).NavigationRole = NavigationRole.Walkable;
        return NavGrid.Bake(World, new NavBakeSettings { AgentRadius = 0.2f })!;
    }

    [Theory]
    [InlineData(-5f, 0f, 5f, 0f, false)]   // through the wall
    [InlineData(-5f, 5f, 4.5f, 5f, true)]  // past its end
    [InlineData(-5f, -6f, 5f, 6f, false)]  // diagonally through it
    [InlineData(5.2f, 8.3f, 8.3f, 5.2f, false)] // between blocks that meet at a corner
    [InlineData(-9f, -7f, -4f, -7f, false)] // up a 1 m ledge, more than the agent climbs
    [InlineData(-6.8f, -6.8f, -7.2f, -7.2f, true)] // along the top of it
    public void Line_of_sight_follows_walls_corners_and_ledges(float ax, float az, float bx, float bz, bool expected)
    {
        var g = Grid();
        Assert.Equal(expected, g.LineOfSight(new Vector3(ax, 0, az), new Vector3(bx, 0, bz)));
    }

    [Fact]
    public void Open_ground_gives_a_straight_path_and_a_wall_a_short_detour()
    {
        var g = Grid();
        var corners = new List<Vector3>();
        Assert.True(g.FindPath(new Vector3(-8, 0, 8), new Vector3(-2, 0, 8), corners, out bool complete));
        Assert.True(complete);
        Assert.Equal(2, corners.Count);

        Assert.True(g.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), corners, out complete));
        Assert.True(complete);
        float length = 0;
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        // round the wall's end at z = 4 (plus margin): two legs of about √(5² + 4.5²)
        Assert.InRange(length, 2 * MathF.Sqrt(25 + 4.2f * 4.2f), 2 * MathF.Sqrt(25 + 5f * 5f) + 0.5f);
        for (int i = 1; i < corners.Count; i++) Assert.True(g.LineOfSight(corners[i - 1], corners[i]));
    }
}
