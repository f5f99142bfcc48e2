/*
 * Checks that StaticGeometry leaves out faces hidden where static boxes touch, and only those. The
 * test sets a crate on a floor and another one free in the air, builds the merged mesh and
 * measures, with Area, how much surface is left facing each way within a region. Comparing areas
 * rather than triangles keeps the test independent of how the faces are cut.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Rendering;

public class CoveredFacesTests
{
    private static MeshRenderer Box(SceneTestWorld w, string name, Vector3 position, Vector3 scale, float alpha = 1f)
    {
        var obj = w.Create(name);
        // Inactive while it is set up, so that the renderer becomes active with its place, colour
        // and static flag already final.
        obj.SetActive(false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Static = true;
        r.Color = new Color(1, 1, 1, alpha);
        obj.SetActive(true);
        return r;
    }

    /// <summary>The merged mesh's area facing along <paramref name="normal"/> within the box min..max.</summary>
    private static float Area(MeshData mesh, Vector3 normal, Vector3 min, Vector3 max)
    {
        var area = 0f;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            var centre = (a + b + c) / 3f;
            // A centre that clamping leaves unchanged lies inside the region. A triangle counts in
            // full or not at all, by its centre and its first vertex's normal.
            if (Vector3.Dot(mesh.Normals[mesh.Indices[t]], normal) < 0.99f || centre != Vector3.Clamp(centre, min, max))
                continue;
            area += Vector3.Cross(b - a, c - a).Length() * 0.5f;
        }
        return area;
    }

    // A crate 1 m across on a floor 4 m across cut into 0.5 m cells: under it, only the cells it covers wholly go,
    // and a see-through crate hides nothing of the floor.
    [Theory]
    [InlineData(0f, 1f, 15f)]
    [InlineData(0.25f, 1f, 15.5f)]
    [InlineData(0f, 0.5f, 16f)]
    public void ACrateOnAFloorLosesItsBottomAndTheFloorUnderItAFreeCrateKeepsAllSixFaces(float crateX, float crateAlpha, float floorShown)
    {
        var w = new SceneTestWorld();
        // The floor's top is at y = 0, exactly where the crate's underside lies, and its own
        // underside is at −0.1.
        Box(w, "Floor", new Vector3(0, -0.05f, 0), new Vector3(4, 0.1f, 4));
        Box(w, "Crate", new Vector3(crateX, 0.5f, 0), Vector3.One, crateAlpha);
        Box(w, "Free crate", new Vector3(10, 3, 0), Vector3.One);
        w.Frames(1);

        var mesh = Assert.Single(new StaticGeometry { CellSize = 0.5f }.Build(w.World.Rendering.Renderers.ToList())).Mesh;

        var atFloor = (Min: new Vector3(-3, -0.01f, -3), Max: new Vector3(3, 0.01f, 3));
        // The crate's underside goes in all three cases, even for the see-through crate, because
        // the floor below it is opaque.
        Assert.Equal(0f, Area(mesh, -Vector3.UnitY, atFloor.Min, atFloor.Max), 3);
        // At x = 0 the crate covers 2 × 2 cells, 1 m², which leaves 15 of 16. At 0.25 it spans x
        // −0.25..0.75 and covers only the cells from 0 to 0.5 wholly, two in all, which leaves
        // 15.5.
        Assert.Equal(floorShown, Area(mesh, Vector3.UnitY, atFloor.Min, atFloor.Max), 3);
        Assert.Equal(16f, Area(mesh, -Vector3.UnitY, new Vector3(-3, -0.2f, -3), new Vector3(3, -0.05f, 3)), 3);
        Assert.Equal(1f, Area(mesh, Vector3.UnitY, new Vector3(-3, 0.9f, -3), new Vector3(3, 1.1f, 3)), 3);
        // The free crate spans x 9.5..10.5 and y 2.5..3.5 and touches nothing, so each side keeps
        // its 1 m².
        foreach (var normal in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
            Assert.Equal(1f, Area(mesh, normal, new Vector3(9, 2, -1), new Vector3(11, 4, 1)), 3);
    }
}
