/*
 * Measures a physics step and three kinds of query in a generated level with still and moving
 * colliders. Setup creates the colliders and computes the movers' positions and the query rays in
 * advance, so that the benchmarks spend no time on random numbers or trigonometry. Step plays the
 * positions back in a loop, while the queries take turns through the rays with a shared counter.
 * The fixed seed keeps the level and the rays equal between runs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dezar.Engine;

namespace Dezar.Bench;

/// <summary>
/// A 40 m × 40 m level: a floor, 500 colliders on it (walls and furniture, round props, event triggers) of which 50
/// move every step (characters and the trigger volumes they carry).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    /// <summary>
    /// The total counts the floor and the movers: 1 + 300 walls + 60 props + 89 event boxes + 50
    /// movers.
    /// </summary>
    private const int Colliders = 500;
    private const int Moving = 50;
    private const int Frames = 240;

    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private readonly Transform[] _movers = new Transform[Moving];
    /// <summary>
    /// Stored frame by frame: mover i in frame f is at f * Moving + i, so one step reads 50
    /// neighbouring entries.
    /// </summary>
    private readonly Vector3[] _paths = new Vector3[Moving * Frames];
    private readonly Vector3[] _rayOrigins = new Vector3[256];
    private readonly Vector3[] _rayDirections = new Vector3[256];
    private readonly List<Collider> _found = new();
    private int _frame;
    private int _ray;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1);
        _world = new World();
        _world.Scenes.Add("Level", _ => { });
        _world.LoadSceneNow(0);
        var scene = _world.ActiveScene!;
        _physics = _world.Physics;

        var floor = scene.CreateObject("floor");
        // Half the floor's thickness below zero, which puts its top at height 0, where the walls
        // and the walking character's foot stand.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);

        // X and z are drawn from -19 up to 19, which keeps centres a metre inside the floor's
        // edge. Each call uses two random numbers, so an extra call changes the rest of the level.
        Vector3 Somewhere(float y) => new(random.NextSingle() * 38 - 19, y, random.NextSingle() * 38 - 19);
        var placed = 1;
        for (var i = 0; i < 300; i++, placed++)
        {
            var o = scene.CreateObject("wall" + i);
            o.Transform.Position = Somewhere(1);
            o.Transform.RotateAboutWorldUp(i % 3 == 0 ? random.NextSingle() * 90 : 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.2f + random.NextSingle() * 2.5f, 2, 0.2f + random.NextSingle() * 0.8f);
        }
        for (var i = 0; i < 60; i++, placed++)
        {
            var o = scene.CreateObject("prop" + i);
            o.Transform.Position = Somewhere(0.5f);
            if (i % 2 == 0)
                o.AddComponent<SphereCollider>().Radius = 0.3f + random.NextSingle() * 0.4f;
            else
                o.AddComponent<CapsuleCollider>().Radius = 0.3f;
        }
        // Carries on from the 361 colliders placed so far up to 450, leaving room for the movers.
        for (; placed < Colliders - Moving; placed++)
        {
            var o = scene.CreateObject("event" + placed);
            o.Transform.Position = Somewhere(1);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(1, 2, 1);
            box.IsTrigger = true;
        }
        for (var i = 0; i < Moving; i++)
        {
            var o = scene.CreateObject("walker" + i);
            o.Transform.Position = Somewhere(0.9f);
            if (i % 2 == 0)
            {
                var body = o.AddComponent<CapsuleCollider>();
                body.Radius = 0.3f;
                body.Height = 1.8f;
            }
            else
            {
                var sensor = o.AddComponent<SphereCollider>();
                sensor.Radius = 0.6f;
                sensor.IsTrigger = true;
            }
            _movers[i] = o.Transform;
            var center = o.Transform.Position;
            var radius = 1f + random.NextSingle() * 4f;
            var phase = random.NextSingle() * MathF.Tau;
            for (var f = 0; f < Frames; f++)
            {
                // One full circle in 240 frames, 1.5 degrees a step, so the jump from the last
                // frame to the first is no larger than the others. At a radius of 4 m a step is
                // about 10 cm.
                var a = phase + f * MathF.Tau / Frames;
                _paths[f * Moving + i] = center + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius;
            }
        }
        for (var i = 0; i < _rayOrigins.Length; i++)
        {
            _rayOrigins[i] = Somewhere(1.6f);
            var a = random.NextSingle() * MathF.Tau;
            // The slope is drawn between -0.1 and 0.1 before normalising, so the rays run nearly
            // level.
            _rayDirections[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), random.NextSingle() * 0.2f - 0.1f, MathF.Sin(a)));
        }
        // One whole lap before measuring visits all the recorded positions and brings _frame back
        // to 0.
        for (var f = 0; f < Frames; f++)
            Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>One physics step: 50 colliders moved, the broad phase brought up to date, trigger events delivered.</summary>
    [Benchmark]
    public int Step()
    {
        var f = _frame;
        _frame = (_frame + 1) % Frames;
        // The movers are placed before the physics step so that it works on this frame's
        // positions.
        for (var i = 0; i < Moving; i++)
            _movers[i].Position = _paths[f * Moving + i];
        _physics.Step(0.02f);
        return _physics.TriggerPairCount;
    }

    /// <summary>A 20 m view ray among them, all layers.</summary>
    [Benchmark]
    public float Raycast()
    {
        var i = _ray;
        // The mask wraps 255 to 0. It works only because the ray arrays hold 256 entries, a power
        // of two; another length needs another mask.
        _ray = (_ray + 1) & 255;
        // A miss returns -1, which cannot be mistaken for a distance.
        return _physics.Raycast(_rayOrigins[i], _rayDirections[i], 20f, PhysicsWorld.AllLayers, out var hit) ? hit.Distance : -1f;
    }

    /// <summary>An enemy's 8 m detection sphere.</summary>
    [Benchmark]
    public int OverlapSphere()
    {
        var i = _ray;
        _ray = (_ray + 1) & 255;
        // The list is a field so that the calls reuse it instead of creating a new one.
        return _physics.OverlapSphere(_rayOrigins[i], 8f, _found);
    }

    /// <summary>One frame of a walking character: 5 cm at 3 m/s and 60 frames a second.</summary>
    [Benchmark]
    public float MoveCharacter()
    {
        var i = _ray;
        _ray = (_ray + 1) & 255;
        var d = _rayDirections[i];
        var foot = _rayOrigins[i] with { Y = 0 };
        // Dropping the slope shortens the move by at most half a percent, to about 4.98 cm. The
        // new position is not stored, so each call starts from its ray's origin and the moves do
        // not add up.
        return _physics.MoveCharacter(foot, 0.3f, 1.8f, new Vector3(d.X, 0, d.Z) * 0.05f, null).X;
    }
}
