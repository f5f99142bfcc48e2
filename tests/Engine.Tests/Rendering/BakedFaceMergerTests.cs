/*
 * Checks that merging evenly lit cells of a baked floor saves triangles without changing the light
 * shown or opening cracks. Floor bakes the same small scene with a given tolerance, and FloorTop
 * picks the triangles of the floor's upper side from the batch. The first test holds a merged bake
 * against one with tolerance 0, vertex by vertex; the second looks for vertices lying in the
 * middle of another triangle's side.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Rendering;

public class BakedFaceMergerTests
{
    /// <summary>A floor of 18 m × 18 m with a lamp low over one corner and a crate casting a shadow: even light far off, a bright pool and a sharp edge near.</summary>
    private static MeshData Floor(float tolerance)
    {
        var w = new SceneTestWorld();
        // Set before PrepareStatic, which bakes and merges the static boxes; the scene is
        // otherwise the same for each tolerance, so two results can be compared.
        w.World.Rendering.FlatCellTolerance = tolerance;
        var lamp = w.Create("Lamp").AddComponent<Light>();
        lamp.Static = true;
        lamp.Range = 4f;
        lamp.Transform.LocalPosition = new(-6, 1.2f, -6);
        StaticBox(w, "Floor", Vector3.Zero, new Vector3(18, 0.2f, 18));
        StaticBox(w, "Crate", new Vector3(-5, 0.5f, -4.5f), new Vector3(0.8f, 0.8f, 0.8f));
        w.World.Rendering.PrepareStatic();
        // Floor and crate end up in a single batch, which is why the tests must pick out the
        // floor's top themselves.
        return Assert.Single(w.World.Rendering.Batches).Mesh;
    }

    private static void StaticBox(SceneTestWorld w, string name, Vector3 position, Vector3 scale)
    {
        var obj = w.Create(name);
        // The object stays inactive until it is complete, so renderer and collider come into play
        // with the final transform and the static flag set.
        obj.SetActive(false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshRenderer>().Static = true;
        obj.AddComponent<BoxCollider>();
        obj.SetActive(true);
    }

    /// <summary>
    /// The floor is 0.2 m thick, so its top is at y = 0.1. The crate's underside lies at that
    /// height as well (0.5 − 0.4); the test for an upward normal keeps it out.
    /// </summary>
    private static List<int> FloorTop(MeshData mesh) =>
        Enumerable.Range(0, mesh.TriangleCount)
            .Where(t => Enumerable.Range(0, 3).All(k => MathF.Abs(mesh.Positions[mesh.Indices[t * 3 + k]].Y - 0.1f) < 1e-4f && mesh.Normals[mesh.Indices[t * 3 + k]].Y > 0.99f))
            .ToList();

    [Fact]
    public void EvenlyLitCellsBecomeFewerTrianglesThatShowTheSameLightEverywhere()
    {
        var fine = Floor(0f);
        var merged = Floor(0.006f);
        var fineTop = FloorTop(fine);
        var mergedTop = FloorTop(merged);

        Assert.True(mergedTop.Count * 2 < fineTop.Count, $"{mergedTop.Count} triangles of {fineTop.Count}, {merged.TriangleCount} of {fine.TriangleCount} in all");
        var area = mergedTop.Sum(t => Area(merged, t));
        // Equal area, to two decimals, guards against holes and overlaps left by the merging.
        Assert.Equal(fineTop.Sum(t => Area(fine, t)), area, 2);
        var fineVertices = fineTop.SelectMany(t => new[] { fine.Indices[t * 3], fine.Indices[t * 3 + 1], fine.Indices[t * 3 + 2] }).Distinct();
        foreach (var v in fineVertices)
        {
            var p = fine.Positions[v];
            var shown = LightAt(merged, mergedTop, p);
            var wanted = fine.BakedLight![v];
            // The limit of 0.0121 is just over twice the tolerance of 0.006 given to the merged
            // bake. W is compared as it is, the other three by their square roots.
            Assert.True(MathF.Abs(shown.W - wanted.W) < 0.0121f && Close(shown.X, wanted.X) && Close(shown.Y, wanted.Y) && Close(shown.Z, wanted.Z),
                $"at {p}: {shown} shown, {wanted} baked");
        }
    }

    [Fact]
    public void NoMergedSideHasAVertexOfItsNeighbourInItsMiddle()
    {
        var merged = Floor(0.006f);
        var top = FloorTop(merged);
        var vertices = top.SelectMany(t => new[] { merged.Indices[t * 3], merged.Indices[t * 3 + 1], merged.Indices[t * 3 + 2] })
            .Distinct().Select(v => merged.Positions[v]).ToList();

        foreach (var t in top)
            for (var k = 0; k < 3; k++)
            {
                var a = merged.Positions[merged.Indices[t * 3 + k]];
                var b = merged.Positions[merged.Indices[t * 3 + (k + 1) % 3]];
                foreach (var p in vertices)
                {
                    // Along is 0 at a and 1 at b; off is the distance from the line through them.
                    // A vertex with along 0.5 and off 0 splits the side in two for the neighbour
                    // only, which can show as a crack. The side's own ends, at 0 and 1, fall
                    // outside the margins.
                    var along = Vector3.Dot(p - a, b - a) / (b - a).LengthSquared();
                    var off = Vector3.Distance(a + (b - a) * along, p);
                    Assert.False(along > 1e-3f && along < 1 - 1e-3f && off < 1e-4f, $"{p} lies inside the side {a}–{b}: a crack");
                }
            }
    }

    /// <summary>
    /// Square roots make the limit stricter in the dark: 0.25 against 0.26 differs by 0.0099 and
    /// passes, 0.01 against 0.02 differs by 0.041 and fails. Negative values count as 0, since
    /// their root would be NaN.
    /// </summary>
    private static bool Close(float shown, float baked) =>
        MathF.Abs(MathF.Sqrt(MathF.Max(shown, 0f)) - MathF.Sqrt(MathF.Max(baked, 0f))) < 0.0121f;

    private static float Area(MeshData m, int t) =>
        Vector3.Cross(m.Positions[m.Indices[t * 3 + 1]] - m.Positions[m.Indices[t * 3]],
            m.Positions[m.Indices[t * 3 + 2]] - m.Positions[m.Indices[t * 3]]).Length() * 0.5f;

    /// <summary>The light the rasteriser shows at a point of the floor's top: interpolated across the triangle that holds it.</summary>
    private static Vector4 LightAt(MeshData m, List<int> triangles, Vector3 p)
    {
        foreach (var t in triangles)
        {
            var a = m.Positions[m.Indices[t * 3]];
            var b = m.Positions[m.Indices[t * 3 + 1]];
            var c = m.Positions[m.Indices[t * 3 + 2]];
            // The floor is level, so the y part of each cross product is twice an area with its
            // sign. Dividing by the whole triangle's gives the weights of a, b and c, and the sign
            // cancels whichever way it winds.
            var whole = Vector3.Cross(b - a, c - a).Y;
            var u = Vector3.Cross(b - p, c - p).Y / whole;
            var v = Vector3.Cross(c - p, a - p).Y / whole;
            var w = 1f - u - v;
            // The small slack lets points on a side or corner be found despite rounding; the first
            // triangle that fits is used.
            if (u >= -1e-4f && v >= -1e-4f && w >= -1e-4f)
                return m.BakedLight![m.Indices[t * 3]] * u + m.BakedLight[m.Indices[t * 3 + 1]] * v + m.BakedLight[m.Indices[t * 3 + 2]] * w;
        }
        throw new InvalidOperationException($"no triangle holds {p}");
    }
}
