/*
 * Measures how close the mesh's paths come to the true shortest ones, over 1000 random pairs of
 * points in a cluttered level. ShortestPathReference gives the exact length for each pair, and the
 * test puts limits on the lowest, median and worst ratio. Fixed seeds keep the level and the pairs
 * the same from run to run.
 */
using System.Numerics;
using NetTopologySuite.Geometries;
using Xunit.Abstractions;

namespace Dezar.Engine.Tests.Navigation;

public class PathQualityTests
{
    private readonly ITestOutputHelper _output;

    public PathQualityTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void PathsAcrossAClutteredLevelAreAsShortAsTheTrueShortestPaths()
    {
        var world = NavTestLevels.NewWorld();
        var mesh = NavTestLevels.Cluttered(world, seed: 7, out _).Mesh!;
        var reference = new ShortestPathReference(mesh.Area);
        var random = new Random(11);
        var path = new NavPath();
        var ratios = new List<double>();
        var worst = (Ratio: 0.0, From: Vector3.Zero, To: Vector3.Zero);
        while (ratios.Count < 1000)
        {
            var from = RandomPointOn(mesh, random);
            var to = RandomPointOn(mesh, random);
            // Points on separate pieces of the mesh have no complete path to compare. Skipped
            // pairs do not count towards the 1000.
            if (mesh.ComponentOf(mesh.FindTriangle(from)) != mesh.ComponentOf(mesh.FindTriangle(to)))
                continue;
            var shortest = reference.Length(new Coordinate(from.X, from.Z), new Coordinate(to.X, to.Z));
            // For very short paths a tiny absolute error would already give a large ratio.
            if (shortest < 0.5)
                continue;
            Assert.True(mesh.FindPath(from, to, path));
            Assert.False(path.IsPartial);
            var ratio = path.Length / shortest;
            ratios.Add(ratio);
            if (ratio > worst.Ratio)
                worst = (ratio, from, to);
        }
        ratios.Sort();
        var median = ratios[ratios.Count / 2];
        _output.WriteLine($"{mesh.TriangleCount} triangles, {reference.CornerCount} corners; ratio min {ratios[0]:F5}, median {median:F4}, 99th {ratios[989]:F4}, worst {worst.Ratio:F4} ({worst.From} → {worst.To})");
        // A ratio below 1 would beat the true shortest path, which is only possible by leaving the
        // area; the 0.0001 allows for rounding.
        Assert.True(ratios[0] >= 0.9999, $"a path {ratios[0]} of the shortest cuts through an obstacle");
        Assert.True(median <= 1.0005, $"median {median}");
        Assert.True(worst.Ratio <= 1.05, $"worst {worst.Ratio} from {worst.From} to {worst.To}");
    }

    /// <summary>
    /// Draws from the 40 m square of the level until a point hits the mesh, so the points spread
    /// evenly over the walkable area. It would not return on an empty mesh.
    /// </summary>
    private static Vector3 RandomPointOn(NavMesh mesh, Random random)
    {
        while (true)
        {
            var p = new Vector3(-20f + 40f * (float)random.NextDouble(), 0f, -20f + 40f * (float)random.NextDouble());
            if (mesh.Contains(p))
                return p;
        }
    }
}
