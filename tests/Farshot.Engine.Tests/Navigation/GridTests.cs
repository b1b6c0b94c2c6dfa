/*
 * Tests the baked navigation grid directly, without agents. One class bakes a small fixed scene
 * and checks line of sight and the corners of found paths against distances worked out by hand.
 * The other scatters obstacles and raised floors from a fixed seed, then compares each found path
 * with a plain search over the grid's cells, which decides both whether the goal can be reached
 * and how long the path may be. Colliders must exist before the bake, since the grid is made from
 * the world at that moment.
 */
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
        // On both axes block a ends at 6.5 and this one starts at 7. The radius of 0.2 around each
        // leaves a gap of only about 0.1.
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
        // Both heights are passed as 0, even for the row on top of the one-unit step, so the
        // expected answer rests on cell heights and not on the given y.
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

        // The list still holds the previous path. The length below fits only if FindPath replaces
        // the old corners instead of adding to them.
        Assert.True(g.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), corners, out complete));
        Assert.True(complete);
        float length = 0;
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        // round the wall's end at z = 4 (plus margin): two legs of about √(5² + 4.5²)
        Assert.InRange(length, 2 * MathF.Sqrt(25 + 4.2f * 4.2f), 2 * MathF.Sqrt(25 + 5f * 5f) + 0.5f);
        for (int i = 1; i < corners.Count; i++) Assert.True(g.LineOfSight(corners[i - 1], corners[i]));
    }
}

public class PathSearchTests : PhysicsTest
{
    // plain Dijkstra over the same moves (8 neighbours, no cutting blocked corners, no step above the climb)
    static float Reference(NavGrid g, int sx, int sz, int gx, int gz)
    {
        var dist = new float[g.Width, g.Depth];
        // Infinity marks a cell not reached yet, so the first route to it is shorter by
        // comparison.
        foreach (var i in Enumerable.Range(0, g.Width)) for (int j = 0; j < g.Depth; j++) dist[i, j] = float.PositiveInfinity;
        var open = new PriorityQueue<(int, int), float>();
        dist[sx, sz] = 0; open.Enqueue((sx, sz), 0);
        bool Step(int x, int z, int nx, int nz) =>
            g.IsWalkable(nx, nz) && MathF.Abs(g.CellHeight(nx, nz) - g.CellHeight(x, z)) <= g.MaxClimb;
        while (open.TryDequeue(out var c, out float d))
        {
            var (x, z) = c;
            // A cell is queued again when a shorter route turns up, and its older, longer entries
            // are dropped here.
            if (d > dist[x, z]) continue;
            // The goal's distance is final only when it leaves the queue, because a shorter route
            // may still appear while it waits.
            if (x == gx && z == gz) return d;
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (dx == 0 && dz == 0 || !Step(x, z, x + dx, z + dz)) continue;
                    // A diagonal move needs both straight neighbours open and within the climb, or
                    // the path would cut a corner.
                    if (dx != 0 && dz != 0 && (!Step(x, z, x + dx, z) || !Step(x, z, x, z + dz))) continue;
                    float nd = d + g.CellSize * (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (nd < dist[x + dx, z + dz]) { dist[x + dx, z + dz] = nd; open.Enqueue((x + dx, z + dz), nd); }
                }
        }
        return float.PositiveInfinity;
    }

    [Fact]
    public void Paths_reach_what_a_plain_search_reaches_and_are_no_longer()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30)).NavigationRole = NavigationRole.Walkable;
        var rng = new System.Random(21);
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3(rng.NextSingle() * 26 - 13, 0, rng.NextSingle() * 26 - 13);
            var size = new Vector3(1 + rng.NextSingle() * 4, 0, 1 + rng.NextSingle() * 4);
            if (i % 3 == 0)
            {
                // raised floors: some low enough to step onto, some ledges too high
                float h = i % 2 == 0 ? 0.3f : 0.9f;
                Box("floor" + i, at + new Vector3(0, h / 2, 0), size + new Vector3(0, h, 0)).NavigationRole = NavigationRole.Walkable;
            }
            else Box("block" + i, at + new Vector3(0, 1, 0), size + new Vector3(0, 2, 0)).NavigationRole = NavigationRole.Obstacle;
        }
        var g = NavGrid.Bake(World)!;
        var corners = new List<Vector3>();
        int reached = 0, unreachable = 0;
        for (int i = 0; i < 60; i++)
        {
            int sx = rng.Next(g.Width), sz = rng.Next(g.Depth), gx = rng.Next(g.Width), gz = rng.Next(g.Depth);
            if (!g.IsWalkable(sx, sz) || !g.IsWalkable(gx, gz)) continue;
            // Cell centres make both searches measure from the same points.
            var s = g.CellCenter(sx, sz); var e = g.CellCenter(gx, gz);
            float best = Reference(g, sx, sz, gx, gz);
            Assert.True(g.FindPath(s, e, corners, out bool complete));
            // FindPath succeeds even when the goal is cut off, so the complete flag is what must
            // match the reference.
            Assert.Equal(float.IsFinite(best), complete);
            if (!complete) { unreachable++; continue; }
            reached++;
            float length = 0;
            for (int k = 1; k < corners.Count; k++)
            {
                var a = corners[k - 1]; var b = corners[k];
                length += Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
            }
            // Found paths may run at any angle and so beat the grid route: two cells across and
            // one up cost 2.414 cells in grid moves but 2.236 in a straight line. The slack covers
            // rounding.
            Assert.True(length <= best + 1e-3f, $"path {length:0.###} longer than the shortest grid path {best:0.###}");
        }
        // Without enough cases of both kinds the loop could pass while checking almost nothing.
        Assert.True(reached > 15 && unreachable > 0, $"{reached} reached, {unreachable} unreachable");
    }
}
