/*
 * Builds the worlds and levels that navigation tests walk on. A test opens a world, creates a
 * level object, hangs floors, boxes and pillars below it and calls Finish, which adds the surface;
 * Cluttered does all of this from a seed. The parts go into the active scene, so one must be open.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Navigation;

/// <summary>Worlds and levels for the navigation tests.</summary>
internal static class NavTestLevels
{
    /// <summary>A world with one empty scene open.</summary>
    public static World NewWorld() => new SceneTest().World;

    /// <summary>
    /// The size is given as x by z, centred on the given point.
    /// </summary>
    public static SceneObject Floor(World world, Transform parent, Vector3 centre, Vector2 size)
    {
        var floor = world.ActiveScene!.CreateObject("Floor", parent);
        floor.Transform.Position = centre;
        floor.AddComponent<NavFloor>().Size = size;
        return floor;
    }

    /// <summary>
    /// The yaw is in degrees and turned into radians here; the centre is the middle of the box, so
    /// a box 3 m tall on the ground needs y = 1.5.
    /// </summary>
    public static BoxCollider Box(World world, Transform parent, Vector3 centre, Vector3 size, float yaw = 0f, bool obstacle = true)
    {
        var o = world.ActiveScene!.CreateObject("Box", parent);
        o.Transform.Position = centre;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.NavigationObstacle = obstacle;
        return box;
    }

    public static SphereCollider Pillar(World world, Transform parent, Vector3 centre, float radius)
    {
        var o = world.ActiveScene!.CreateObject("Pillar", parent);
        o.Transform.Position = centre;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.NavigationObstacle = true;
        return sphere;
    }

    /// <summary>The surface goes on last, so that it finds the level complete when it is enabled.</summary>
    public static NavMeshSurface Finish(SceneObject level, float agentRadius = 0.4f)
    {
        var surface = level.AddComponent<NavMeshSurface>();
        surface.AgentRadius = agentRadius;
        return surface;
    }

    /// <summary>A 40 m × 40 m level centred on the origin with 60 obstacles: turned boxes and round pillars.</summary>
    public static NavMeshSurface Cluttered(World world, int seed, out SceneObject level)
    {
        // The same seed gives the same level as long as the order and number of draws below stay
        // as they are; another draw shifts every later obstacle.
        var random = new Random(seed);
        level = world.ActiveScene!.CreateObject("Level");
        Floor(world, level.Transform, Vector3.Zero, new Vector2(40f, 40f));
        for (var i = 0; i < 60; i++)
        {
            var centre = new Vector3(Range(random, -18f, 18f), 0.5f, Range(random, -18f, 18f));
            // One obstacle in four is a pillar: 15 pillars and 45 boxes.
            if (i % 4 == 3)
                Pillar(world, level.Transform, centre, Range(random, 0.3f, 0.9f));
            else
                Box(world, level.Transform, centre, new Vector3(Range(random, 0.5f, 3f), 1f, Range(random, 0.5f, 3f)), Range(random, 0f, 180f));
        }
        return Finish(level);
    }

    /// <summary>
    /// Takes one draw from the generator and spreads it from min up towards max.
    /// </summary>
    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
