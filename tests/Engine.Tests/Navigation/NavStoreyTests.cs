/*
 * Checks navigation in a level whose floors lie above one another, where x and z alone do not say
 * which one a point is on. House builds the level and joins the storeys with a NavStairs, whose
 * two ends are the only link between them. The tests then ask the surface for storeys, points and
 * paths, and last let an agent walk the whole way up. Heights matter in these checks, since a
 * point under the upper floor has to stay on the lower one.
 */
using System.Numerics;
using static Dezar.Engine.Tests.Navigation.NavTestLevels;

namespace Dezar.Engine.Tests.Navigation;

/// <summary>
/// A house of two storeys, the upper one right above the lower one, joined by a flight of stairs along the east wall:
/// ground floor x −5..5, z −5..5 at height 0; upper floor at 3 over z −1..5; ten steps from z −4 to −1 at x 3.2..4.8.
/// </summary>
public class NavStoreyTests
{
    /// <summary>
    /// Both ends must lie on their storey's walkable area. Here that is only a strip from z -4.6,
    /// the floor's edge less the radius, to -4.4, the first step less the radius.
    /// </summary>
    private static readonly Vector3 Bottom = new(4f, 0f, -4.5f);
    /// <summary>
    /// The upper floor starts at z -1, so its walkable part starts at -0.6 and this point lies just
    /// inside.
    /// </summary>
    private static readonly Vector3 Top = new(4f, 3f, -0.3f);

    private static (World World, SceneObject Level, NavMeshSurface Surface) House(bool upperObstacle = false)
    {
        var world = NewWorld();
        var level = world.ActiveScene!.CreateObject("Level");
        // The floor transforms sit 0.05 below the heights of 0 and 3 that the tests expect of the
        // storeys.
        Floor(world, level.Transform, new Vector3(0f, -0.05f, 0f), new Vector2(10f, 10f));
        Floor(world, level.Transform, new Vector3(0f, 2.95f, 2f), new Vector2(10f, 6f));
        for (var i = 0; i < 10; i++)
        {
            // Each step is a box from the ground up to its own top: the first reaches 0.3 at z -4
            // to -3.7, the tenth 3.0 at z -1.3 to -1. They are obstacles on the lower storey, and
            // only the NavStairs makes the flight passable.
            var top = 0.3f * (i + 1);
            Box(world, level.Transform, new Vector3(4f, top / 2f, -4f + 0.3f * i + 0.15f), new Vector3(1.6f, top, 0.3f));
        }
        if (upperObstacle)
            Box(world, level.Transform, new Vector3(-3f, 3.5f, 3f), new Vector3(2f, 1f, 2f));
        var stairs = world.ActiveScene!.CreateObject("Stairs", level.Transform).AddComponent<NavStairs>();
        stairs.Bottom = Bottom;
        stairs.Top = Top;
        return (world, level, Finish(level));
    }

    [Fact]
    public void FloorsAtTwoHeightsMakeTwoStoreysThatOverlapSeenFromAbove()
    {
        var (_, _, surface) = House(upperObstacle: true);

        Assert.Equal(2, surface.StoreyCount);
        Assert.Equal(1, surface.StairsCount);
        Assert.Equal(0f, surface.StoreyHeight(0));
        Assert.Equal(3f, surface.StoreyHeight(1), 3);
        // Same x and z as the next check, so only the height can tell the storeys apart.
        Assert.Equal(0, surface.StoreyOf(new Vector3(0f, 0f, 3f)));
        Assert.Equal(1, surface.StoreyOf(new Vector3(0f, 3f, 3f)));
        // Both storeys are walkable under and over one another; the upper storey's table cuts only the upper mesh,
        // and the steps only the lower one.
        Assert.True(surface.Contains(new Vector3(0f, 0f, 3f), 0.4f));
        Assert.True(surface.Contains(new Vector3(0f, 3f, 3f), 0.4f));
        Assert.True(surface.Contains(new Vector3(-3f, 0f, 3f), 0.4f));
        Assert.False(surface.Contains(new Vector3(-3f, 3f, 3f), 0.4f));
        Assert.False(surface.Contains(new Vector3(4f, 0f, -2f), 0.4f));
        Assert.Equal(3f, surface.NearestPoint(new Vector3(0f, 3.1f, 2f)).Y, 3);
    }

    [Theory]
    [InlineData(-3f, 0f, 3f, -3f, 3f, 3f)]
    [InlineData(-3f, 3f, 3f, -3f, 0f, -3f)]
    public void APathBetweenStoreysTakesTheStairs(float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var (_, _, surface) = House();
        var from = new Vector3(x0, y0, z0);
        var to = new Vector3(x1, y1, z1);
        var path = new NavPath();

        Assert.True(surface.FindPath(from, to, 0.4f, path));

        var corners = path.Corners.ToArray();
        // The end on the starting storey comes first: Bottom on the way up, Top on the way down.
        var (first, second) = y0 < y1 ? (Bottom, Top) : (Top, Bottom);
        var a = Array.FindIndex(corners, c => Vector3.Distance(c, first) < 1e-3f);
        // FindIndex gives -1 when no corner matches; without this check the next line would
        // compare the first corner and fail with a misleading message.
        Assert.True(a >= 0, $"the path {string.Join(" ", corners)} does not reach the stairs");
        Assert.Equal(second, corners[a + 1]);
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        // Up to the near end of the stairs the corners keep the starting height, and from the far
        // end on the target's. The whole change of height falls on the one segment between them.
        for (var i = 0; i <= a; i++)
            Assert.Equal(y0, corners[i].Y, 3);
        for (var i = a + 1; i < corners.Length; i++)
            Assert.Equal(y1, corners[i].Y, 3);
        Assert.False(path.IsPartial);
        // Up the flight along the wall and back over the landing: longer than the straight line, not by a detour.
        var planar = NavPath.PlanarDistance(from, first) + NavPath.PlanarDistance(first, second) + NavPath.PlanarDistance(second, to);
        // No path through both ends can be shorter than the three straight legs. The slack is for
        // bending round the lowest step, whose margin the straight line between the foot and the
        // lower point would cut.
        Assert.InRange(path.Length, planar - 1e-3f, planar + 1.5f);
    }

    [Fact]
    public void APathWithinAStoreyStaysOnIt()
    {
        var (_, _, surface) = House();
        var path = new NavPath();

        Assert.True(surface.FindPath(new Vector3(-4f, 3f, 4f), new Vector3(4f, 3f, 4f), 0.4f, path));

        // Two corners mean a straight line: the stairs must not draw in a path that does not need
        // them.
        Assert.Equal(2, path.Count);
        Assert.All(path.Corners.ToArray(), c => Assert.Equal(3f, c.Y, 3));
    }

    [Fact]
    public void AnAgentClimbsTheStairsToTheUpperStorey()
    {
        var (world, level, _) = House();
        var o = world.ActiveScene!.CreateObject("Agent", level.Transform);
        o.Transform.Position = new Vector3(-3f, 0f, 3f);
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = 3f;
        agent.Destination = new Vector3(-3f, 3f, 3f);

        var lastY = 0f;
        // 400 frames are 8 seconds, or 24 m at full speed, for a way of about 22.5 m.
        for (var i = 0; i < 400; i++)
        {
            world.RunFrame(0.02f);
            var p = o.Transform.Position;
            // Height may only grow, which catches an agent that drops back to the lower storey at
            // the stairs or the landing.
            Assert.True(p.Y >= lastY - 1e-4f, $"the agent went down to {p} on its way up");
            Assert.InRange(p.Y, 0f, 3f + 1e-4f);
            lastY = p.Y;
        }

        Assert.Equal(new Vector3(-3f, 3f, 3f), o.Transform.Position);
    }
}
