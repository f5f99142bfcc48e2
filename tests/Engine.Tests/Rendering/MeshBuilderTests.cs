/*
 * Builds meshes from boxes, lathes and sweeps and checks their geometry by measurement instead of
 * by stored vertex lists. Make maps a shape name to builder calls, and ClosedShapes pairs the same
 * names with volumes worked out by formula. Volume and IsWatertight then judge the result from
 * positions and indices alone. The other tests look at winding, smoothing angles, texture scale,
 * merged parts and reshaped lathes, each with a mesh of its own.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>Signed volume by the divergence theorem: positive when every face winds counter-clockwise seen from outside.</summary>
    private static float Volume(MeshData mesh)
    {
        var v = 0f;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        return v;
    }

    /// <summary>Every edge of a closed surface is used once in each direction.</summary>
    private static bool IsWatertight(MeshData mesh)
    {
        // Vertices are matched by position rounded to 1/10000 of a unit, because hard edges and
        // texture seams repeat a position under several indices.
        static (long, long, long) Key(Vector3 p) => ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
        var edges = new Dictionary<((long, long, long), (long, long, long)), int>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
            for (var k = 0; k < 3; k++)
            {
                var a = Key(mesh.Positions[mesh.Indices[t + k]]);
                var b = Key(mesh.Positions[mesh.Indices[t + (k + 1) % 3]]);
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        return edges.All(e => edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) == e.Value);
    }

    /// <summary>
    /// The rounded box is 6 less what rounding by 0.1 removes: (8 - 4π/3) · 0.001 at the corners
    /// and (4 - π) · 0.01 · 5.4 along the edges, leaving about 5.95. The sweeps are circle area
    /// times path length; the bent path measures 1 + √0.89 + √0.65, about 2.75.
    /// </summary>
    public static TheoryData<string, float> ClosedShapes => new()
    {
        { "box", 1f * 2f * 3f },
        { "rounded box", 1f * 2f * 3f - (8 - 4 * MathF.PI / 3) * 0.001f - 2 * (4 - MathF.PI) * 0.01f * (0.8f + 1.8f + 2.8f) / 4f * 2f },
        { "lathe ball", 4f / 3f * MathF.PI * 0.125f },
        { "capped sweep", MathF.PI * 0.01f * (1f + MathF.Sqrt(0.89f) + MathF.Sqrt(0.65f)) },
        { "closed sweep (ring)", MathF.PI * 0.01f * MathF.Tau * 0.5f },
    };

    /// <summary>
    /// The cases must match the names in ClosedShapes; a name without a case adds no part to the
    /// builder.
    /// </summary>
    private static MeshData Make(string shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case "box":
                b.Box(new Vector3(1, 2, 3), new Vector3(1, 2, 3));
                break;
            case "rounded box":
                b.Box(Vector3.Zero, new Vector3(1, 2, 3), radius: 0.1f, segments: 6);
                break;
            case "lathe ball":
                b.Lathe(MeshProfiles.Ball(0.5f, 24), 48);
                break;
            case "capped sweep":
                b.Sweep([new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0.5f, 1.8f), new Vector3(0, 1.2f, 2.2f)], MeshProfiles.Circle(0.1f, 48), capEnds: true);
                break;
            case "closed sweep (ring)":
                // The last point stops one step short of the first, at 95/96 of the turn, and
                // closedPath joins the two.
                var path = Enumerable.Range(0, 96).Select(i => new Vector3(0.5f * MathF.Cos(MathF.Tau * i / 96), 0, 0.5f * MathF.Sin(MathF.Tau * i / 96))).ToArray();
                b.Sweep(path, MeshProfiles.Circle(0.1f, 32), closedPath: true);
                break;
        }
        return b.Build(shape);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapesAreWatertightFaceOutwardsAndHoldTheirVolume(string shape, float volume)
    {
        var mesh = Make(shape);
        Assert.True(IsWatertight(mesh), $"{shape} has open edges");
        var measured = Volume(mesh);
        // The capped sweep's tube is pinched a little at its bends, hence the looser bound.
        var tolerance = shape == "capped sweep" ? 0.06f : 0.03f;
        // Flat facets cost round shapes some volume: a 32-sided polygon with its corners on the
        // circle covers about 99.4% of it.
        Assert.InRange(measured, volume * (1 - tolerance), volume * (1 + tolerance));
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            // The cross product is left unnormalised, as its sign is what counts. A triangle
            // without area gives zero and fails the strict comparison as well.
            var face = Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]] - a, mesh.Positions[mesh.Indices[t + 2]] - a);
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[t + k]]) > 0, $"{shape}: a normal points against its face's winding");
        }
    }

    [Fact]
    public void TheBoxWindsLikeTheRenderersUnitBox()
    {
        var mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One).Build("unit");
        // Hard edges let no two faces share a vertex: 6 faces with 4 vertices and 2 triangles
        // each.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(12, mesh.TriangleCount);
        // The +Z face lists (−,−,+), (+,−,+), (+,+,+) in that order.
        var found = false;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var tri = new[] { mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]] };
            // Starting at another corner keeps the winding, so all three rotations of the triangle
            // are accepted.
            for (var r = 0; r < 3; r++)
                found |= tri[r] == new Vector3(-0.5f, -0.5f, 0.5f) && tri[(r + 1) % 3] == new Vector3(0.5f, -0.5f, 0.5f) && tri[(r + 2) % 3] == new Vector3(0.5f, 0.5f, 0.5f);
        }
        Assert.True(found);
    }

    [Fact]
    public void NormalsAreSmoothBelowThePartsAngleAndHardAboveIt()
    {
        // A cylinder: 32 sides (11.25° apart) smooth at 60°, the 90° rim stays hard.
        var mesh = new MeshBuilder().Lathe([new(0, 0), new(0.5f, 0), new(0.5f, 1), new(0, 1)], 32, smoothAngleDegrees: 60).Build("cylinder");
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var n = mesh.Normals[i];
            var p = mesh.Positions[i];
            var onSide = MathF.Abs(n.Y) < 1e-3f;
            Assert.True(onSide || MathF.Abs(MathF.Abs(n.Y) - 1) < 1e-3f, $"normal {n} at {p} is neither side nor cap");
            if (onSide)
                Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(p.X, 0, p.Z)), n) > 0.999f, $"side normal {n} at {p} is not radial");
        }
        // A bevelled box (one step, a 30° smoothing angle) keeps each flat facet of its edges hard, 22.5° off the
        // faces; the rounded one (50°) blends them into the faces, so no vertex keeps a facet's own normal.
        static bool Facet(Vector3 n)
        {
            // Sorting the absolute components lets one comparison, about (0.924, 0.383, 0), stand
            // for every edge and direction.
            var c = new[] { MathF.Abs(n.X), MathF.Abs(n.Y), MathF.Abs(n.Z) }.OrderDescending().ToArray();
            return MathF.Abs(c[0] - MathF.Cos(MathF.PI / 8)) < 1e-3f && MathF.Abs(c[1] - MathF.Sin(MathF.PI / 8)) < 1e-3f && c[2] < 1e-3f;
        }
        // A limit of 15° is below the 22.5° step from face to facet, so the facet keeps its own
        // normal; the call after it uses the default angle.
        var bevelled = new MeshBuilder().Box(Vector3.Zero, Vector3.One, radius: 0.1f, segments: 1, smoothAngleDegrees: 15).Build("bevel");
        var rounded = new MeshBuilder().Box(Vector3.Zero, Vector3.One, radius: 0.1f, segments: 1).Build("round");
        Assert.Contains(bevelled.Normals, Facet);
        Assert.DoesNotContain(rounded.Normals, Facet);
        // The same at 5°: every side face keeps its own flat normal, so the sides need twice the vertices.
        var faceted = new MeshBuilder().Lathe([new(0, 0), new(0.5f, 0), new(0.5f, 1), new(0, 1)], 32, smoothAngleDegrees: 5).Build("faceted");
        Assert.True(faceted.VertexCount > mesh.VertexCount + 32);
    }

    [Fact]
    public void TextureCoordinatesKeepTheTextureAtItsRealSize()
    {
        var b = new MeshBuilder { UvMetres = 0.5f };
        b.Box(Vector3.Zero, new Vector3(2, 1, 0.1f));
        var mesh = b.Build("uv");
        // Measures over front-facing vertices that pass the position filter. Max throws on an
        // empty list, so a filter that matches nothing cannot pass unnoticed.
        float Span(Func<Vector3, bool> where, Func<Vector2, float> axis)
        {
            var values = Enumerable.Range(0, mesh.VertexCount).Where(i => where(mesh.Positions[i]) && mesh.Normals[i].Z > 0.99f).Select(i => axis(mesh.Uvs[i])).ToList();
            return values.Max() - values.Min();
        }
        // The box's 2 m × 1 m front face spans 4 × 2 repeats of a half-metre texture.
        Assert.Equal(4f, Span(p => p.Z > 0.04f, uv => uv.X), 3);
        Assert.Equal(2f, Span(p => p.Z > 0.04f, uv => uv.Y), 3);
        // The 3 m rod runs along 6 repeats.
        var along = new MeshBuilder { UvMetres = 0.5f }.Sweep([Vector3.Zero, new Vector3(3, 0, 0)], MeshProfiles.Circle(0.05f, 8), capEnds: false).Build("rod");
        Assert.Equal(6f, along.Uvs.Max(uv => uv.Y) - along.Uvs.Min(uv => uv.Y), 3);
    }

    [Fact]
    public void PartsMergeIntoOneMeshWithTheirOwnColoursAndPlaces()
    {
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        var b = new MeshBuilder { Color = red };
        b.Box(Vector3.Zero, new Vector3(1, 1, 1));
        // Colour applies to parts added from here on; the first box stays red.
        b.Color = blue;
        b.Push(new Vector3(3, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        b.Box(Vector3.Zero, new Vector3(1, 1, 1));
        b.Pop();
        // A mirrored part still faces outwards.
        b.Push(Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-3, 0, 0));
        b.Lathe(MeshProfiles.Ball(0.5f, 12), 16);
        b.Pop();
        var mesh = b.Build("merged");
        Assert.NotNull(mesh.Colors);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            // The ranges do not touch: the red box ends at 0.5, the turned box begins near 2.29
            // and the ball ends at -2.5.
            Assert.Equal(p.X is > -0.51f and < 0.51f ? red : blue, mesh.Colors![i]);
        }
        Assert.InRange(mesh.Positions.Max(p => p.X), 3 + MathF.Sqrt(0.5f) - 0.001f, 3 + MathF.Sqrt(0.5f) + 0.001f);
        Assert.InRange(Volume(mesh), 2f + 4f / 3f * MathF.PI * 0.125f * 0.95f, 2f + 4f / 3f * MathF.PI * 0.125f * 1.01f);
        Assert.InRange(mesh.BoundsRadius, 3.5f, 3.8f);
    }

    [Fact]
    public void ALatheReshapedPerAngleMakesFolds()
    {
        // The factor swings between 0.9 and 1.1 on the rim radius of 0.5. With 48 steps for 8
        // folds the sine is sampled every 60°, so from angle 0 it reaches 0.866 and the radii run
        // from about 0.457 to 0.543.
        var folded = new MeshBuilder().Lathe([new(0, 0), new(0.5f, 0), new(0.3f, 1), new(0, 1)], 48, radiusAt: (a, y) => 1f + 0.1f * MathF.Sin(a * 8)).Build("cloak");
        // Keeps the bottom ring and drops the points on the axis, whose radius would spoil the
        // minimum.
        var radii = folded.Positions.Where(p => MathF.Abs(p.Y) < 1e-4f).Select(p => new Vector2(p.X, p.Z).Length()).Where(r => r > 0.01f).ToList();
        Assert.InRange(radii.Max(), 0.54f, 0.551f);
        Assert.InRange(radii.Min(), 0.449f, 0.46f);
    }
}
