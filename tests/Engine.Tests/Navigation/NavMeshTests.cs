/*
 * Checks the mesh that NavMeshSurface builds from floors and colliders, and the paths and nearest
 * points NavMesh returns on it. Each test lays out a level with the NavTestLevels helpers, calls
 * Finish last to get the mesh, and compares it with positions worked out by hand from the sizes
 * and the agent radius. Footprints from NavMeshBuilder serve as a second measure of the clearance,
 * independent of the triangles. AssertNear is shared with the agent tests.
 */
using System.Numerics;
using NetTopologySuite.Geometries;
using static Dezar.Engine.Tests.Navigation.NavTestLevels;

namespace Dezar.Engine.Tests.Navigation;

public class NavMeshTests
{
    /// <summary>
    /// Has to equal the default agentRadius of NavTestLevels.Finish, since the expected clearances
    /// are computed from it.
    /// </summary>
    private const float R = 0.4f;

    [Fact]
    public void MeshOfARoomLeavesTheAgentRadiusAroundWallsAndObstacles()
    {
        var world = NewWorld();
        var level = world.ActiveScene!.CreateObject("Level");
        Floor(world, level.Transform, Vector3.Zero, new Vector2(10f, 10f));
        var strip = Box(world, level.Transform, new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 0.5f), yaw: 45f);
        var pillar = Pillar(world, level.Transform, new Vector3(3f, 0.5f, 3f), 0.5f);
        Box(world, level.Transform, new Vector3(-3f, 1f, 3f), new Vector3(1f, 2f, 1f), obstacle: false);
        // Marked as an obstacle by Box and then made a trigger, to show that being a trigger wins.
        Box(world, level.Transform, new Vector3(-3f, 1f, -3f), new Vector3(1f, 2f, 1f)).IsTrigger = true;
        var mesh = Finish(level).Mesh!;

        var obstacles = new[] { NavMeshBuilder.Footprint(strip)!, NavMeshBuilder.Footprint(pillar)! };
        var area = 0.0;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            mesh.GetTriangle(t, out var a, out var b, out var c);
            // Half the cross product of two edges; Abs makes the result independent of the
            // winding.
            area += Math.Abs((b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X)) / 2;
            // Corners alone would miss an edge that cuts across an obstacle's margin, so the
            // centre and the edge midpoints are tested too.
            foreach (var p in new[] { a, b, c, (a + b + c) / 3f, (a + b) / 2f, (b + c) / 2f, (c + a) / 2f })
            {
                Assert.InRange(p.X, -5f + R - 1e-3f, 5f - R + 1e-3f);
                Assert.InRange(p.Z, -5f + R - 1e-3f, 5f - R + 1e-3f);
                foreach (var o in obstacles)
                    Assert.True(o.Distance(new Point(p.X, p.Z)) >= R - 1e-3, $"{p} is within the radius of an obstacle");
            }
        }
        // Gaps between triangles would make the sum smaller than the polygon's area and overlaps
        // would make it larger.
        Assert.Equal(mesh.Area.Area, area, 3);
        // Turned 45° its long axis runs from -X+Z to +X-Z: a point on its unturned axis is free, one on that diagonal is not.
        Assert.True(mesh.Contains(new Vector3(1.8f, 0f, 0f)));
        // About 1.7 m from the centre along the strip, whose half length is 2 m. The mirrored
        // point below is as far away across it, well beyond the 0.65 m of half width plus radius.
        Assert.False(mesh.Contains(new Vector3(1.2f, 0f, -1.2f)));
        Assert.True(mesh.Contains(new Vector3(1.2f, 0f, 1.2f)));
        // Colliders that are not obstacles (a door) and triggers leave the floor walkable.
        Assert.True(mesh.Contains(new Vector3(-3f, 0f, 3f)));
        Assert.True(mesh.Contains(new Vector3(-3f, 0f, -3f)));
        // The obstacles leave holes in the floor but do not cut it into separate pieces.
        Assert.Equal(1, mesh.ComponentCount);
    }

    [Fact]
    public void PathGoesAroundTheEndOfAWall()
    {
        var world = NewWorld();
        var level = world.ActiveScene!.CreateObject("Level");
        Floor(world, level.Transform, Vector3.Zero, new Vector2(10f, 10f));
        // Covers x -5 to 3, closed against the left edge of the floor, so the only way past is
        // around the right end.
        var wall = Box(world, level.Transform, new Vector3(-1f, 1f, 0f), new Vector3(8f, 2f, 1f));
        var mesh = Finish(level).Mesh!;
        var path = new NavPath();

        Assert.True(mesh.FindPath(new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f), path));

        Assert.False(path.IsPartial);
        Assert.Equal(4, path.Count);
        // The wall's corner at (3, -0.5) moved out by the radius on both axes: 3 + 0.4 and -0.5 -
        // 0.4.
        AssertNear(new Vector3(3.4f, 0f, -0.9f), path[1]);
        AssertNear(new Vector3(3.4f, 0f, 0.9f), path[2]);
        Assert.Equal(2 * MathF.Sqrt(3.4f * 3.4f + 2.1f * 2.1f) + 1.8f, path.Length, 3);
        var footprint = NavMeshBuilder.Footprint(wall)!;
        for (var i = 0; i + 1 < path.Count; i++)
        {
            // Measures the whole segment and not just its ends, which could both be clear while
            // the line between them passes too near the wall.
            var segment = new LineString(new[] { new Coordinate(path[i].X, path[i].Z), new Coordinate(path[i + 1].X, path[i + 1].Z) });
            Assert.True(footprint.Distance(segment) >= R - 1e-3);
        }
    }

    [Fact]
    public void FunnelPullsThePathTightAroundTheInnerCornerOfABend()
    {
        var world = NewWorld();
        var level = world.ActiveScene!.CreateObject("Level");
        // The two floors overlap at x 8 to 10 and form an L whose inner corner is at (8, 1).
        // Taking off the radius moves that corner to (8.4, 0.6).
        Floor(world, level.Transform, new Vector3(5f, 0f, 0f), new Vector2(10f, 2f));
        Floor(world, level.Transform, new Vector3(9f, 0f, 4f), new Vector2(2f, 10f));
        var mesh = Finish(level).Mesh!;
        var path = new NavPath();

        mesh.FindPath(new Vector3(1f, 0f, 0f), new Vector3(9.5f, 0f, 0.2f), path);
        // Both points lie in the same arm with a clear line between them, so triangle borders
        // crossed on the way must leave no extra corners.
        Assert.Equal(2, path.Count);

        mesh.FindPath(new Vector3(2f, 0f, 0f), new Vector3(9f, 0f, 7f), path);
        Assert.Equal(3, path.Count);
        AssertNear(new Vector3(8.4f, 0f, 0.6f), path[1]);
        Assert.Equal(Vector3.Distance(new(2f, 0f, 0f), new(8.4f, 0f, 0.6f)) + Vector3.Distance(new(8.4f, 0f, 0.6f), new(9f, 0f, 7f)), path.Length, 3);
    }

    /// <summary>
    /// In order: beside an edge, beyond a corner, inside the hole left by the box, and already on
    /// the mesh. The hole reaches 1 + 0.4 from the centre, so (0.2, 0) goes to its nearest side at
    /// x 1.4.
    /// </summary>
    [Theory]
    [InlineData(8f, 1f, 4.6f, 1f)]
    [InlineData(-7f, -9f, -4.6f, -4.6f)]
    [InlineData(0.2f, 0f, 1.4f, 0f)]
    [InlineData(2f, 2f, 2f, 2f)]
    public void NearestPointOfTheMesh(float x, float z, float expectedX, float expectedZ)
    {
        var world = NewWorld();
        var level = world.ActiveScene!.CreateObject("Level");
        level.Transform.Position = new Vector3(0f, 2f, 0f);
        Floor(world, level.Transform, new Vector3(0f, 2f, 0f), new Vector2(10f, 10f));
        Box(world, level.Transform, new Vector3(0f, 2.5f, 0f), new Vector3(2f, 1f, 2f));
        var mesh = Finish(level).Mesh!;

        // The query is made at height 0 and the answer expected at 2: height plays no part in the
        // search and the result lies on the mesh.
        AssertNear(new Vector3(expectedX, 2f, expectedZ), mesh.NearestPoint(new Vector3(x, 0f, z)));
    }

    /// <summary>
    /// The first target lies on the second floor, the other two on no floor at all. Each path has
    /// to end on the first floor's edge, 5 - 0.4 = 4.6 from its centre.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, 4.6f, 0f)]
    [InlineData(0f, 30f, 0f, 4.6f)]
    [InlineData(-2f, 7f, -2f, 4.6f)]
    public void DestinationOnAnotherIslandOrOffTheMeshGivesAPartialPathToTheNearestReachablePoint(float x, float z, float endX, float endZ)
    {
        var world = NewWorld();
        var level = world.ActiveScene!.CreateObject("Level");
        Floor(world, level.Transform, Vector3.Zero, new Vector2(10f, 10f));
        Floor(world, level.Transform, new Vector3(20f, 0f, 0f), new Vector2(4f, 4f));
        var mesh = Finish(level).Mesh!;
        Assert.Equal(2, mesh.ComponentCount);
        var path = new NavPath();

        Assert.True(mesh.FindPath(Vector3.Zero, new Vector3(x, 0f, z), path));

        Assert.True(path.IsPartial);
        AssertNear(new Vector3(endX, 0f, endZ), path.End);
        // Reuses the path object that was just partial, so the search must reset the flag as well
        // as the corners.
        Assert.True(mesh.FindPath(new Vector3(20f, 0f, 1f), new Vector3(19f, 0f, -1f), path));
        Assert.False(path.IsPartial);
    }

    [Fact]
    public void ALevelWithoutFloorsHasAnEmptyMeshAndSaysSo()
    {
        var world = NewWorld();
        // Has to listen before Finish, because the message is logged while the surface is being
        // set up.
        var recorder = new LogRecorder(world.Log);
        var level = world.ActiveScene!.CreateObject("Empty");
        var mesh = Finish(level).Mesh!;

        Assert.True(mesh.IsEmpty);
        // Without a mesh to start on there is not even a partial path, so the result is false.
        Assert.False(mesh.FindPath(Vector3.Zero, Vector3.One, new NavPath()));
        Assert.Contains(recorder.Lines, l => l.Contains("'Empty' has no walkable floor"));
    }

    /// <summary>
    /// The default tolerance is 2 mm, enough for the rounding of positions computed from the floor
    /// and obstacle outlines.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 2e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
