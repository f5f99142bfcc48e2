using BenchmarkDotNet.Attributes;
using Dezar.Engine;

namespace Dezar.Bench;

/// <summary>
/// The light bake of level 0's merged static geometry (52 meshes, about 45,000 vertices once its evenly lit cells are
/// merged, 7 lamps), on every core and on one, and the copy of the solid colliders its rays are cast against.
/// </summary>
[MemoryDiagnoser]
public class LightBakeBenchmarks
{
    private World _world = null!;
    private MeshData[] _meshes = [];
    private BakeLight[] _lamps = [];
    private SolidColliderSnapshot _solids = null!;

    [GlobalSetup]
    public void Setup()
    {
        var folder = ContentLibrary.FindContentFolder() ?? throw new InvalidOperationException("no content folder found");
        var library = Dezar.Game.GameSetup.OpenContent(folder);
        _world = new World(new WorldOptions { Scenes = Dezar.Game.GameSetup.CreateBuildList(library) });
        Dezar.Game.GameSetup.Prepare(_world);
        _world.LoadSceneNow("GamePlay");
        _world.RunFrame(0.02f);
        _world.Rendering.PrepareStatic();
        _meshes = _world.Rendering.Batches.Select(b => b.Mesh).ToArray();
        _lamps = _world.Rendering.Lights.Where(l => l.IsBaked)
            .Select(l => new BakeLight(l.Transform.Position, LightBaker.Linear(l.Color) * l.Intensity, MathF.Max(l.Range, 1e-3f))).ToArray();
        _solids = new SolidColliderSnapshot(_world.Physics);
    }

    [Benchmark(Baseline = true)]
    public void BakeLevel0() => new LightBaker().Bake(_meshes, _lamps, _solids);

    [Benchmark]
    public void BakeLevel0OnOneThread() => new LightBaker { Threads = 1 }.Bake(_meshes, _lamps, _solids);

    [Benchmark]
    public int CopySolidColliders() => new SolidColliderSnapshot(_world.Physics).Count;

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
