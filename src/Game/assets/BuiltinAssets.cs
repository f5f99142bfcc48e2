using Dezar.Engine;

namespace Dezar.Game.Assets;

/// <summary>The clips, textures, sprites and models the game makes in code at start-up, so that scene files can name them
/// without any files on disk.</summary>
public static class BuiltinAssets
{
    /// <summary>Makes every built-in asset and adds it to <paramref name="library"/>. The assets are independent of
    /// each other, so they are made on all cores and then added in a fixed order; each comes out the same either
    /// way.</summary>
    public static void Register(AssetLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var sounds = SoundLibrary.Names;
        var textures = TextureLibrary.Names;
        var sprites = SpriteLibrary.Names;
        var clips = new AudioClip[sounds.Count];
        var images = new Texture[textures.Count];
        var pictures = new Sprite[sprites.Count];
        var models = ModelLibrary.Names;
        var meshes = new MeshData[models.Count];
        var others = clips.Length + images.Length + pictures.Length;
        Parallel.For(0, others + meshes.Length, i =>
        {
            if (i >= others)
            {
                meshes[i - others] = ModelLibrary.Create(models[i - others]);
                return;
            }
            if (i < clips.Length)
                clips[i] = SoundLibrary.Create(sounds[i]);
            else if (i < clips.Length + images.Length)
                images[i - clips.Length] = TextureLibrary.Create(textures[i - clips.Length]);
            else
                pictures[i - clips.Length - images.Length] = SpriteLibrary.Create(sprites[i - clips.Length - images.Length]);
        });

        foreach (var clip in clips)
            library.Add(clip);
        foreach (var image in images)
            library.Add(image);
        foreach (var picture in pictures)
        {
            var shared = picture.Name == "white" ? library.GetTexture("white") : null;
            library.Add(shared != null ? new Sprite(picture.Name, shared) : picture);
        }
        foreach (var mesh in meshes)
            library.Add(mesh);
    }
}
