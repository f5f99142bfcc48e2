using BenchmarkDotNet.Attributes;
using Dezar.Engine;
using Dezar.Game.Assets;

namespace Dezar.Bench;

/// <summary>Making every built-in asset at start-up: the goal is 200 ms for all of them together.</summary>
[MemoryDiagnoser]
public class AssetBenchmarks
{
    [Benchmark(Baseline = true)]
    public AssetLibrary RegisterAll()
    {
        var library = new AssetLibrary();
        BuiltinAssets.Register(library);
        return library;
    }

    [Benchmark]
    public AssetLibrary Sounds()
    {
        var library = new AssetLibrary();
        SoundLibrary.Register(library);
        return library;
    }

    [Benchmark]
    public AssetLibrary Textures()
    {
        var library = new AssetLibrary();
        TextureLibrary.Register(library);
        return library;
    }

    [Benchmark]
    public AssetLibrary Sprites()
    {
        var library = new AssetLibrary();
        SpriteLibrary.Register(library);
        return library;
    }

    /// <summary>Every model of the library, one after another on one thread.</summary>
    [Benchmark]
    public int Models()
    {
        var vertices = 0;
        foreach (var name in ModelLibrary.Names)
            vertices += ModelLibrary.Create(name).VertexCount;
        return vertices;
    }
}
