namespace Dezar.Engine;

/// <summary>An image as RGBA bytes, row by row from the top.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("the pixel data does not match the size", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>Bumped when the pixels change, so a host can upload them again.</summary>
    public int Version { get; set; }
}

/// <summary>An interface or world picture: a texture drawn whole.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }

    public Texture Texture { get; }
}

/// <summary>Named clips, textures, sprites and meshes that scene files refer to.</summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MeshData> _meshes = new(StringComparer.Ordinal);

    public void Add(AudioClip clip) => _clips[clip.Name] = clip;

    public void Add(Texture texture) => _textures[texture.Name] = texture;

    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    public void Add(MeshData mesh) => _meshes[mesh.Name] = mesh;

    public AudioClip? GetClip(string name) => _clips.GetValueOrDefault(name);

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    public MeshData? GetMesh(string name) => _meshes.GetValueOrDefault(name);

    public IEnumerable<string> ClipNames => _clips.Keys;

    public IEnumerable<string> TextureNames => _textures.Keys;

    public IEnumerable<string> SpriteNames => _sprites.Keys;

    public IEnumerable<string> MeshNames => _meshes.Keys;
}
