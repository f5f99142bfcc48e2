/*
 * Measures navigation on a generated level: building the mesh, finding a path between opposite
 * corners and moving an agent along it. Setup lays the floor and obstacles first, then adds the
 * surface whose mesh the later steps use, and finally places the agent with its destination. The
 * end points, mesh and path object are shared by the benchmarks.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dezar.Engine;

namespace Dezar.Bench;

/// <summary>A 40 m × 40 m level with 60 obstacles: building its mesh, a path across it, and one agent update.</summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private World _world = null!;
    private NavMeshSurface _surface = null!;
    private NavMesh _mesh = null!;
    private NavAgent _agent = null!;
    private readonly NavPath _path = new();
    private Vector3 _from;
    private Vector3 _to;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Scenes.Add("S", _ => { });
        _world.LoadSceneNow(0);
        var scene = _world.ActiveScene!;
        // The fixed seed makes the level the same in each run. Adding, removing or reordering a
        // random call changes everything generated after it, and with it the results.
        var random = new Random(7);
        var level = scene.CreateObject("Level");
        scene.CreateObject("Floor", level.Transform).AddComponent<NavFloor>().Size = new Vector2(40f, 40f);
        for (var i = 0; i < 60; i++)
        {
            var o = scene.CreateObject("Obstacle", level.Transform);
            o.Transform.Position = new Vector3(Range(random, -18f, 18f), 0.5f, Range(random, -18f, 18f));
            // Every fourth obstacle is a sphere, which gives 15 spheres and 45 boxes.
            if (i % 4 == 3)
            {
                var pillar = o.AddComponent<SphereCollider>();
                pillar.Radius = Range(random, 0.3f, 0.9f);
                pillar.NavigationObstacle = true;
            }
            else
            {
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Range(random, 0f, MathF.PI));
                var box = o.AddComponent<BoxCollider>();
                box.Size = new Vector3(Range(random, 0.5f, 3f), 1f, Range(random, 0.5f, 3f));
                box.NavigationObstacle = true;
            }
        }
        // Added after the floor and the obstacles, because its mesh is read in the very next
        // statement.
        _surface = level.AddComponent<NavMeshSurface>();
        _mesh = _surface.Mesh!;
        // An obstacle can reach as far as these corners, so the ends are moved to the nearest
        // point on the mesh.
        _from = _mesh.NearestPoint(new Vector3(-19f, 0f, -19f));
        _to = _mesh.NearestPoint(new Vector3(19f, 0f, 19f));
        _mesh.FindPath(_from, _to, _path);

        var walker = scene.CreateObject("Agent", level.Transform);
        walker.Transform.Position = _from;
        _agent = walker.AddComponent<NavAgent>();
        _agent.Destination = _to;
        _world.RunFrame(0.02f);
    }

    /// <summary>
    /// The new mesh is only returned, so the path and agent benchmarks keep using the one from
    /// Setup.
    /// </summary>
    [Benchmark]
    public NavMesh MeshBuild() => NavMeshBuilder.Build(NavMeshBuilder.WalkableArea(_surface.SceneObject), 0.4f, 0f);

    [Benchmark]
    public float PathAcross()
    {
        _mesh.FindPath(_from, _to, _path);
        return _path.Length;
    }

    /// <summary>One frame of walking; the agent is put back at the start when it arrives so that it keeps walking.</summary>
    [Benchmark]
    public float AgentUpdate()
    {
        _agent.Step(0.02f);
        if (_agent.RemainingDistance < 0.5f)
        {
            _agent.Transform.Position = _from;
            _agent.Destination = _to;
            // A frame of zero length lets the world run after the move without advancing time. Its
            // cost falls into the call in which the agent arrives.
            _world.RunFrame(0f);
        }
        return _agent.RemainingDistance;
    }

    /// <summary>
    /// Scales a number from 0 up to 1 into the range: 0.25 between -18 and 18 gives -9.
    /// </summary>
    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
