using System.Numerics;
using Dezar.Engine.Rendering.Meshes;

namespace Dezar.Engine.Tests.Rendering;

public class LevelOfDetailTests
{
    /// <summary>
    /// Adds up the signed volumes of the tetrahedra between the origin and each triangle. Triangles
    /// seen from outside as they wind count positive, reversed ones negative, so for a closed mesh
    /// the sum is its volume wherever the origin lies.
    /// </summary>
    private static float Volume(MeshData mesh)
    {
        var v = 0f;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
            v += Vector3.Dot(mesh.Positions[mesh.Indices[t]], Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]])) / 6f;
        return v;
    }

    public static TheoryData<string> Shapes => new() { "rounded crate", "crate with a knob", "sphere" };

    private static MeshData Make(string shape)
    {
        // The sphere is returned without a call to Attach, so the tests rely on the primitive
        // bringing its own levels.
        if (shape == "sphere")
            return PrimitiveMeshData.Get(PrimitiveShape.Sphere);
        var b = new MeshBuilder { Color = new Color(0.8f, 0.5f, 0.2f) };
        b.Box(Vector3.Zero, new Vector3(0.6f, 0.4f, 0.5f), 0.03f, 2);
        if (shape == "rounded crate")
            b.Box(new Vector3(0, 0.25f, 0), new Vector3(0.3f, 0.1f, 0.3f), 0.02f, 2);
        else
        {
            // The crate's front is at z = 0.25. The turn about x points the lathe's upright axis
            // out of that face, so the knob sits on it; Pop ends the shift and turn.
            b.Push(new Vector3(0, 0, 0.25f), VectorMath.FromEulerDegrees(new Vector3(90, 0, 0)));
            b.Lathe(MeshProfiles.Ball(0.03f, 12, centreY: 0.03f), 32, 80f);
            b.Pop();
        }
        var mesh = b.Build(shape);
        LevelOfDetail.Attach(mesh);
        return mesh;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachStandInHasFewerTrianglesKeepsTheBoundsAndWindsOutwardsAsTheMesh(string shape)
    {
        var mesh = Make(shape);
        var detail = Assert.IsType<LevelOfDetail>(mesh.Detail);
        Assert.True(detail.Levels.Count >= 2, $"{shape}: no stand-in");
        Assert.Same(mesh, detail.Levels[0]);
        var volume = Volume(mesh);
        for (var k = 1; k < detail.Levels.Count; k++)
        {
            var coarse = detail.Levels[k];
            Assert.True(coarse.TriangleCount < detail.Levels[k - 1].TriangleCount, $"{shape} level {k}");
            Assert.True(detail.BelowPixels(k) < detail.BelowPixels(k - 1));
            // The shift allowed is about a pixel at the level's limit, each way: the radius over that many pixels.
            var shift = mesh.BoundsRadius / detail.BelowPixels(k) * 2f;
            Assert.True(Vector3.Distance(coarse.BoundsMin, mesh.BoundsMin) <= shift && Vector3.Distance(coarse.BoundsMax, mesh.BoundsMax) <= shift,
                $"{shape} level {k}: bounds {coarse.BoundsMin}..{coarse.BoundsMax}, the mesh's {mesh.BoundsMin}..{mesh.BoundsMax}");
            // Faces wound inside out would count against the volume.
            Assert.InRange(Volume(coarse), volume * 0.5f, volume * 1.1f);
            for (var t = 0; t < coarse.Indices.Length; t += 3)
            {
                var a = coarse.Positions[coarse.Indices[t]];
                var face = Vector3.Cross(coarse.Positions[coarse.Indices[t + 1]] - a, coarse.Positions[coarse.Indices[t + 2]] - a);
                var normal = coarse.Normals[coarse.Indices[t]] + coarse.Normals[coarse.Indices[t + 1]] + coarse.Normals[coarse.Indices[t + 2]];
                // A triangle with next to no area has no dependable direction and is passed over.
                // The normals are only summed, as the sign of the dot product is all that matters.
                if (face.LengthSquared() > 1e-12f)
                    Assert.True(Vector3.Dot(face, normal) > 0f, $"{shape} level {k}: triangle {t / 3} winds against its normals");
            }
            Assert.Equal(mesh.Colors != null, coarse.Colors != null);
        }
    }

    [Fact]
    public void AMeshOfAFewTrianglesGetsNoStandIns()
    {
        var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One).Build("crate");
        LevelOfDetail.Attach(box);
        // Detail stays null when there is nothing to gain, so code that reads it must allow for
        // that.
        Assert.Null(box.Detail);
    }

    [Fact]
    public void TheChoiceFollowsTheSizeOnScreenWithAMarginBothWays()
    {
        var mesh = Make("sphere");
        // One mesh serves for all three levels, because the choice looks only at the limits: level
        // 1 below 40 pixels, level 2 below 10.
        var detail = new LevelOfDetail([mesh, mesh, mesh], [float.PositiveInfinity, 40f, 10f]);
        // Carried over from one walk to the next, so each walk starts at the level where the last
        // one ended.
        var shown = 0;
        var flips = new List<(float Pixels, int Level)>();
        void Walk(IEnumerable<float> radii)
        {
            foreach (var pixels in radii)
            {
                var level = detail.Choose(pixels, shown);
                if (level != shown)
                    flips.Add((pixels, level));
                shown = level;
            }
        }

        var down = Enumerable.Range(0, 100).Select(i => 100f - i).ToList();
        Walk(down);
        // Called as a static method because down.Reverse() could bind to the list's own method,
        // which reverses in place and returns nothing.
        Walk(Enumerable.Reverse(down));
        // On the way down the change comes only clearly below the limit, at 33 for 40 and at 8 for
        // 10; on the way up it comes on reaching the limit, at 10 and 40.
        Assert.Equal([(33f, 1), (8f, 2), (10f, 1), (40f, 0)], flips);

        // Trembling about a limit never flips back and forth.
        flips.Clear();
        // Starting at level 0, 37 is below the limit but within the margin, so nothing changes.
        Walk(Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? 37f : 41f));
        Assert.Empty(flips);
        // The first 33 switches to level 1; 38 is still below 40, so it does not switch back.
        Walk(Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? 33f : 38f));
        Assert.Equal([(33f, 1)], flips);
    }
}
