/*
 * Registers the built-in assets into one library and hands them out by name, failing with the
 * missing name instead of returning null.
 */
using Dezar.Engine;
using Dezar.Game.Assets;

namespace Dezar.Game.Tests.Assets;

/// <summary>One generation of every built-in asset, shared by the asset tests.</summary>
public sealed class BuiltinAssetsFixture
{
    /// <summary>
    /// The Library initializer runs before this body, so the library exists when it is filled.
    /// </summary>
    public BuiltinAssetsFixture() => BuiltinAssets.Register(Library);

    public AssetLibrary Library { get; } = new();

    public AudioClip Clip(string name) => Library.GetClip(name) ?? throw new InvalidOperationException($"no clip {name}");

    public Texture Texture(string name) =>
        Library.GetTexture(name) ?? throw new InvalidOperationException($"no texture {name}");

    public Texture SpriteTexture(string name) =>
        Library.GetSprite(name)?.Texture ?? throw new InvalidOperationException($"no sprite {name}");
}
