using Dezar.Engine;

namespace Dezar.Game.Assets;

/// <summary>The clips, textures, sprites and models the game makes in code, so that scene files can name them without
/// any files on disk.</summary>
public static class BuiltinAssets
{
    /// <summary>Whether the library holds the built-in assets already.</summary>
    public static bool IsRegistered(AssetLibrary library) =>
        library.Contains<Texture>(TextureLibrary.Names[0]) && library.Contains<Sprite>(SpriteLibrary.Names[0]) &&
        library.Contains<AudioClip>(SoundLibrary.Names[0]);

    /// <summary>
    /// Adds every built-in asset to <paramref name="library"/> by its recipe: each is made when first asked for, or
    /// by the library's workers (<see cref="AssetLibrary.MakeAllInBackground"/>). Pictures come first, which the
    /// first scene shows, then models, and sounds last. The recipes are independent of each other and seeded, so
    /// each asset comes out the same whenever and wherever it is made.
    /// </summary>
    public static void Register(AssetLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var name in TextureLibrary.Names)
            library.AddMade(name, () => TextureLibrary.Create(name));
        foreach (var name in SpriteLibrary.Names)
        {
            // The plain white sprite shows the white texture itself rather than a copy of it.
            if (name == "white" && library.Contains<Texture>("white"))
                library.AddMade(name, () => new Sprite(name, library.GetTexture("white")!));
            else
                library.AddMade(name, () => SpriteLibrary.Create(name));
        }
        foreach (var name in ModelLibrary.Names)
            library.AddMade(name, () => ModelLibrary.Create(name));
        foreach (var name in SoundLibrary.Names)
            library.AddMade(name, () => SoundLibrary.Create(name));
    }
}
