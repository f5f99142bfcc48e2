/*
 * Bakes small probe meshes against a scene of box colliders and checks the light written to their
 * vertices. FloorAndWall builds the scene and takes the occlusion snapshot, and Bake runs one
 * white lamp over upward-facing points and returns the mesh's BakedLight. X of each entry is read
 * as the red light received, W as the share of ambient light left by nearby solids. The last test
 * calls the baker directly to compare a one-thread bake with an eight-thread one.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Rendering;

public class LightBakerTests
{
    /// <summary>A floor with a wall standing on it along x = 0, both solid; vertices are probed on the floor's top.</summary>
    private static (World World, IBakeOcclusion Occlusion) FloorAndWall()
    {
        // The floor's top lies at y = -0.05 + 0.05 = 0, the height the probes use, and the wall
        // fills x -0.1 to 0.1 up to y = 3.
        var w = new SceneTestWorld();
        var floor = w.Create("Floor");
        floor.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
        floor.Transform.LocalScale = new Vector3(20, 0.1f, 20);
        floor.AddComponent<BoxCollider>();
        var wall = w.Create("Wall");
        wall.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        wall.Transform.LocalScale = new Vector3(0.2f, 3, 20);
        wall.AddComponent<BoxCollider>();
        // The trigger stands in the lamp's way: the ray from (4, 2.5, 0) to the probe at (2, 0, 0)
        // passes (3, 1.25, 0), inside this box.
        var trigger = w.Create("Volume");
        trigger.Transform.LocalPosition = new Vector3(3, 1, 0);
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        w.Frames(1);
        return (w.World, new SolidColliderSnapshot(w.World.Physics));
    }

    private static Vector4[] Bake(IBakeOcclusion occlusion, Vector3[] points, Vector3 lamp)
    {
        var normals = points.Select(_ => Vector3.UnitY).ToArray();
        var mesh = new MeshData("probe", points, normals, new Vector2[points.Length], []);
        new LightBaker().Bake(mesh, [new BakeLight(lamp, Vector3.One, 9f)], occlusion);
        return mesh.BakedLight!;
    }

    [Fact]
    public void ALampLightsItsSideOfTheWallFallingOffWithDistanceAndLeavesTheOtherSideDark()
    {
        var (_, occlusion) = FloorAndWall();
        var lamp = new Vector3(4, 2.5f, 0);
        var light = Bake(occlusion, [new(4, 0, 0), new(7, 0, 0), new(2, 0, 0), new(-2, 0, 0)], lamp);

        Assert.True(light[0].X > light[1].X && light[1].X > 0.05f, $"under the lamp {light[0].X}, further off {light[1].X}");
        Assert.True(light[2].X > 0.05f, "the trigger volume between lamp and floor casts no shadow");
        // The ray from the lamp to x = -2 meets x = 0 at y of about 0.83, well under the wall's
        // top, and exact zero means that no bounce leaks through either.
        Assert.Equal(0f, light[3].X);
        // Direct light under the lamp matches the fall-off the shader uses, with the bounce on top.
        Assert.InRange(light[0].X, LightBaker.Falloff(2.5f, 9f), LightBaker.Falloff(2.5f, 9f) * 1.75f);
    }

    [Fact]
    public void TheFloorInTheCornerAgainstTheWallGetsLessAmbientLightThanTheOpenFloor()
    {
        var (_, occlusion) = FloorAndWall();
        // The lamp is far beyond its range of 9, so the test rests on W alone; the first point is
        // 0.02 from the wall's face.
        var light = Bake(occlusion, [new(0.12f, 0, 5), new(5, 0, 5)], new Vector3(50, 50, 50));

        Assert.Equal(1f, light[1].W, 3);
        Assert.InRange(light[0].W, 0.2f, 0.85f);
    }

    /// <summary>Two meshes of a few thousand vertices over the floor by the wall, lit by two lamps on either side of it.</summary>
    [Fact]
    public void BakingOnManyThreadsGivesEveryVertexTheLightOfABakeOnOne()
    {
        var (_, occlusion) = FloorAndWall();
        MeshData Grid(float y, Vector3 normal)
        {
            var points = new List<Vector3>();
            for (var x = -4f; x <= 4f; x += 0.2f)
                for (var z = -3f; z <= 3f; z += 0.2f)
                    points.Add(new Vector3(x, y, z));
            return new MeshData("grid", points.ToArray(), points.Select(_ => normal).ToArray(), new Vector2[points.Count], []);
        }
        BakeLight[] lamps = [new(new Vector3(3, 2.5f, 1), Vector3.One, 9f), new(new Vector3(-2, 1.5f, -1), new Vector3(1, 0.5f, 0.2f), 6f)];
        // Baking writes into the mesh, so each run gets its own copy of the same two grids.
        var alone = new[] { Grid(0f, Vector3.UnitY), Grid(1.2f, Vector3.Normalize(new Vector3(1, 1, 0))) };
        var together = new[] { Grid(0f, Vector3.UnitY), Grid(1.2f, Vector3.Normalize(new Vector3(1, 1, 0))) };

        foreach (var mesh in alone)
            new LightBaker { Threads = 1 }.Bake(mesh, lamps, occlusion);
        new LightBaker { Threads = 8 }.Bake(together, lamps, occlusion);

        Assert.True(alone[0].VertexCount > 1000);
        // Equality is exact, without tolerance, so the order in which threads finish must not
        // change a single sum.
        for (var m = 0; m < alone.Length; m++)
            Assert.Equal(alone[m].BakedLight, together[m].BakedLight);
        // Without these two checks, two equally empty bakes would pass as equal.
        Assert.Contains(together[0].BakedLight!, l => l.X > 0.05f);
        Assert.Contains(together[0].BakedLight!, l => l.W < 0.9f);
    }
}
