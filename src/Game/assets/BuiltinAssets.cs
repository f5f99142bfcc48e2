using Dezar.Engine;

namespace Dezar.Game.Assets;

/// <summary>The clips, textures and sprites the game makes in code at start-up, so that scene files can name them
/// without any files on disk.</summary>
public static class BuiltinAssets
{
    public static void Register(AssetLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        SoundLibrary.Register(library);
        TextureLibrary.Register(library);
        SpriteLibrary.Register(library);
    }
}
