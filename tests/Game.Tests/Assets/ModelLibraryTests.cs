/*
 * Checks the built-in models as geometry: face winding against normals, lighter detail levels,
 * real heights, distinct keys and vertex counts. Most tests read meshes from the shared fixture
 * through Mesh and reduce them to a box with Bounds; the vertex count test builds its meshes
 * directly from ModelLibrary. The tests only read the fixture's library, so they do not depend on
 * the order they run in.
 */
using System.Numerics;
using Dezar.Engine;
using Dezar.Game.Assets;

namespace Dezar.Game.Tests.Assets;

public class ModelLibraryTests : IClassFixture<BuiltinAssetsFixture>
{
    private readonly BuiltinAssetsFixture _assets;

    public ModelLibraryTests(BuiltinAssetsFixture assets) => _assets = assets;

    /// <summary>
    /// A missing name throws here with the name in the message, so a test does not fail later on a
    /// null mesh.
    /// </summary>
    private MeshData Mesh(string name) => _assets.Library.GetMesh(name) ?? throw new InvalidOperationException($"no mesh {name}");

    /// <summary>
    /// Folds the positions into the smallest and largest value per axis. Without a seed, Aggregate
    /// throws on a mesh that has no positions.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Bounds(MeshData mesh) =>
        (mesh.Positions.Aggregate(Vector3.Min), mesh.Positions.Aggregate(Vector3.Max));

    [Fact]
    public void EveryModelIsRegisteredUnderItsNameWithNormalsThatAgreeWithItsFaces()
    {
        foreach (var name in ModelLibrary.Names)
        {
            var mesh = Mesh(name);
            Assert.Equal(name, mesh.Name);
            Assert.True(mesh.TriangleCount > 0, name);
            var against = 0;
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                var a = mesh.Positions[mesh.Indices[t]];
                // The cross product of two edges points to the side the winding faces. A triangle
                // without area gives a zero vector, so its three corners fail the test below as
                // well.
                var face = Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]] - a, mesh.Positions[mesh.Indices[t + 2]] - a);
                for (var k = 0; k < 3; k++)
                    if (Vector3.Dot(face, mesh.Normals[mesh.Indices[t + k]]) <= 0)
                        against++;
            }
            Assert.True(against == 0, $"{name}: {against} corners whose normal points against the face's winding");
            Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
        }
    }

    [Fact]
    public void HeavyModelsHaveLighterStandInsThatKeepTheirBoundsWindingAndColours()
    {
        foreach (var name in ModelLibrary.Names)
        {
            var mesh = Mesh(name);
            // A model may go without detail levels only while it has fewer than 1500 triangles.
            if (mesh.Detail is not { } detail)
            {
                Assert.True(mesh.TriangleCount < 1500, $"{name}: {mesh.TriangleCount} triangles and no lighter stand-in");
                continue;
            }
            // Starts at 1 because each level is compared with the one before it; triangle counts
            // must fall strictly from level to level.
            for (var k = 1; k < detail.Levels.Count; k++)
            {
                var coarse = detail.Levels[k];
                Assert.True(coarse.TriangleCount < detail.Levels[k - 1].TriangleCount, $"{name} level {k}");
                // The outline moves by two pixels at most where the level is drawn: the radius over its limit in pixels.
                var shift = mesh.BoundsRadius / detail.BelowPixels(k) * 2f;
                // The allowed shift grows with the model and shrinks with the pixel limit: a
                // radius of 1 and a limit of 100 pixels allow 0.02 units. It bounds the
                // straight-line movement of each box corner, not each axis separately.
                Assert.True(Vector3.Distance(coarse.BoundsMin, mesh.BoundsMin) <= shift && Vector3.Distance(coarse.BoundsMax, mesh.BoundsMax) <= shift,
                    $"{name} level {k}: bounds {coarse.BoundsMin}..{coarse.BoundsMax}, the model's {mesh.BoundsMin}..{mesh.BoundsMax}");
                Assert.Equal(mesh.Colors != null, coarse.Colors != null);
                for (var t = 0; t < coarse.Indices.Length; t += 3)
                {
                    var a = coarse.Positions[coarse.Indices[t]];
                    var face = Vector3.Cross(coarse.Positions[coarse.Indices[t + 1]] - a, coarse.Positions[coarse.Indices[t + 2]] - a);
                    // The three normals are summed, so one corner of a coarse triangle may lean
                    // away as long as the triangle as a whole agrees with its winding. Only the
                    // sign matters, so the sum is not normalised.
                    var normal = coarse.Normals[coarse.Indices[t]] + coarse.Normals[coarse.Indices[t + 1]] + coarse.Normals[coarse.Indices[t + 2]];
                    Assert.True(Vector3.Dot(face, normal) > 0f, $"{name} level {k}: triangle {t / 3} winds against its normals");
                }
            }
        }
    }

    public static TheoryData<string, float, float> Heights => new()
    {
        // Name, lowest and highest point: what stands on the floor starts at 0.
        { "Shelf", 0f, 1.2f }, { "Table", 0f, 0.81f }, { "Bed", 0f, 1.22f }, { "ChristmasTree", 0f, 2.42f },
        { "Gifts", 0f, 0.58f }, { "Fireplace", 0f, 3.0f }, { "Car", 0f, 1.64f }, { "Candle", 0f, 0.32f },
        { "KitchenChair", 0f, 0.96f }, { "FriendA.Free", 0f, 1.84f }, { "FriendB.Free", 0f, 1.84f }, { "Trap.Base", 0f, 0.07f },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void PropsStandOnTheFloorAtTheirRealHeight(string name, float bottom, float top)
    {
        var (min, max) = Bounds(Mesh(name));
        // The bottom gets 5 mm of slack and the top 3 cm, so a prop that floats or sinks slightly
        // fails sooner than one of slightly different height.
        Assert.InRange(min.Y, bottom - 0.005f, bottom + 0.005f);
        Assert.InRange(max.Y, top - 0.03f, top + 0.03f);
    }

    [Fact]
    public void TheKeysDifferInShapeAndColour()
    {
        string[] keys = ["HallKey", "ChestKey", "ChairKey", "RustyKey", "SilverKey", "IronKey", "GoldKey"];
        var looks = keys.Select(k =>
        {
            var mesh = Mesh(k);
            var (min, max) = Bounds(mesh);
            // The mean is taken per vertex and not by area, so finely divided parts of a key weigh
            // more. Alpha is left out.
            var colour = mesh.Colors!.Aggregate(Vector3.Zero, (s, c) => s + new Vector3(c.R, c.G, c.B)) / mesh.VertexCount;
            return (Key: k, Size: max - min, Colour: colour);
        }).ToList();
        for (var i = 0; i < looks.Count; i++)
            for (var j = i + 1; j < looks.Count; j++)
            {
                // Compares the box sizes and not the outlines. A pair passes on either measure
                // alone: over 4 mm of difference in size, or over 0.1 in mean colour.
                var shape = Vector3.Distance(looks[i].Size, looks[j].Size);
                var colour = Vector3.Distance(looks[i].Colour, looks[j].Colour);
                Assert.True(shape > 0.004f || colour > 0.1f, $"{looks[i].Key} and {looks[j].Key} look alike");
            }
        // The rusty key is brown, not the hall key's gold.
        var hall = looks.Single(l => l.Key == "HallKey").Colour;
        var rusty = looks.Single(l => l.Key == "RustyKey").Colour;
        Assert.True(Vector3.Distance(hall, rusty) > 0.2f, $"hall {hall} and rusty {rusty}");
    }

    [Fact]
    public void MostModelsAreOneMeshWellUnderTheVertexLimit()
    {
        var total = 0;
        foreach (var name in ModelLibrary.Names)
        {
            // Builds the mesh anew rather than taking it from the fixture; detail levels are not
            // added to the total.
            var mesh = ModelLibrary.Create(name);
            Assert.True(mesh.VertexCount < 20000, $"{name} has {mesh.VertexCount} vertices");
            total += mesh.VertexCount;
        }
        Assert.True(total < 200000, $"{total} vertices in all");
    }
}
