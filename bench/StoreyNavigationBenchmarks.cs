using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dezar.Engine;

namespace Dezar.Bench;

/// <summary>
/// Two storeys joined by two flights of stairs: a 40 m × 40 m ground floor with 60 obstacles and a 40 m × 20 m upper
/// floor right above its north half. A path from the ground floor's south-west corner to the upper floor's north-east
/// corner, which has to choose a flight.
/// </summary>
[MemoryDiagnoser]
public class StoreyNavigationBenchmarks
{
    private World _world = null!;
    private NavMeshSurface _surface = null!;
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
        var random = new Random(7);
        var level = scene.CreateObject("Level");
        scene.CreateObject("Floor", level.Transform).AddComponent<NavFloor>().Size = new Vector2(40f, 40f);
        var upper = scene.CreateObject("UpperFloor", level.Transform);
        upper.Transform.Position = new Vector3(0f, 3f, 10f);
        upper.AddComponent<NavFloor>().Size = new Vector2(40f, 20f);
        for (var i = 0; i < 60; i++)
        {
            var o = scene.CreateObject("Obstacle", level.Transform);
            o.Transform.Position = new Vector3(Range(random, -18f, 18f), 0.5f, Range(random, -18f, 18f));
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Range(random, 0f, MathF.PI));
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(Range(random, 0.5f, 3f), 1f, Range(random, 0.5f, 3f));
            box.NavigationObstacle = true;
        }
        foreach (var x in new[] { -15f, 15f })
        {
            var stairs = scene.CreateObject("Stairs", level.Transform).AddComponent<NavStairs>();
            stairs.Bottom = new Vector3(x, 0f, -6f);
            stairs.Top = new Vector3(x, 3f, 1f);
        }
        _surface = level.AddComponent<NavMeshSurface>();
        _from = _surface.NearestPoint(new Vector3(-19f, 0f, -19f));
        _to = _surface.NearestPoint(new Vector3(19f, 3f, 19f));
        _surface.FindPath(_from, _to, 0.4f, _path);
    }

    [Benchmark]
    public float PathUpTheStairs()
    {
        _surface.FindPath(_from, _to, 0.4f, _path);
        return _path.Length;
    }

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
