using Dezar.Engine;
using Dezar.Game.Assets;

namespace Dezar.Game.Tests.Assets;

/// <summary>The game's built-in assets, made once for the whole test run and shared by the worlds that load content.</summary>
public static class BuiltinAssetCache
{
    private static readonly Lazy<AssetLibrary> Library = new(() =>
    {
        var library = new AssetLibrary();
        BuiltinAssets.Register(library);
        return library;
    });

    public static void AddTo(AssetLibrary target)
    {
        var source = Library.Value;
        foreach (var name in source.ClipNames)
            target.Add(source.GetClip(name)!);
        foreach (var name in source.TextureNames)
            target.Add(source.GetTexture(name)!);
        foreach (var name in source.SpriteNames)
            target.Add(source.GetSprite(name)!);
        foreach (var name in source.MeshNames)
            target.Add(source.GetMesh(name)!);
    }
}
