using BenchmarkDotNet.Attributes;
using Dezar.Engine;

namespace Dezar.Bench;

/// <summary>Loading the game scene with its five levels (from the parsed files, and from disk with a new library) and the main menu.</summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    private string _folder = "";
    private ContentLibrary _library = null!;
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = ContentLibrary.FindContentFolder() ?? throw new InvalidOperationException("no content folder found");
        _library = Dezar.Game.GameSetup.OpenContent(_folder);
        _world = new World(new WorldOptions { Scenes = Dezar.Game.GameSetup.CreateBuildList(_library) });
        Dezar.Game.GameSetup.Prepare(_world);
        _world.LoadSceneNow("GamePlay");
    }

    [Benchmark(Baseline = true)]
    public void LoadGamePlayFromParsedFiles() => _world.LoadSceneNow("GamePlay");

    [Benchmark]
    public int LoadGamePlayFromDisk()
    {
        var library = Dezar.Game.GameSetup.OpenContent(_folder);
        return library.BuildDetached("GamePlay", _world).Count;
    }

    /// <summary>The main menu with its backdrop, level selection and store, parsed and built from disk.</summary>
    [Benchmark]
    public int LoadMainMenuFromDisk()
    {
        var library = Dezar.Game.GameSetup.OpenContent(_folder);
        return library.BuildDetached("MainMenu", _world).Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
