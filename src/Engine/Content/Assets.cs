using System.Collections.Concurrent;

namespace Dezar.Engine.Content;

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

/// <summary>
/// Named clips, textures, sprites and meshes that scene files refer to. An asset is either added made, or added with the
/// recipe that makes it: then it is made the first time it is asked for, or earlier by <see cref="MakeAllInBackground"/>
/// on worker threads; either way once, and the same. Names are known at once, so content can be checked against
/// them without making anything.
/// </summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<Type, AssetTable> _tables = new();
    private readonly List<Lazy<object>> _pending = new();

    public void Add(AudioClip clip) => Replace<AudioClip>(clip.Name).Set(clip.Name, clip);

    public void Add(Texture texture) => Replace<Texture>(texture.Name).Set(texture.Name, texture);

    public void Add(Sprite sprite) => Replace<Sprite>(sprite.Name).Set(sprite.Name, sprite);

    public void Add(MeshData mesh) => Replace<MeshData>(mesh.Name).Set(mesh.Name, mesh);

    /// <summary>Adds an asset of any kind by its recipe, made on first use. The recipe must not depend on the thread
    /// it runs on; it may ask the library for other assets.</summary>
    public void AddMade<T>(string name, Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        var entry = new Lazy<object>(() => make(), LazyThreadSafetyMode.ExecutionAndPublication);
        Replace<T>(name).Set(name, entry);
        _pending.Add(entry);
    }

    /// <summary>The asset of that kind and name, made now if it was not yet; none when no such asset was added.</summary>
    public T? Get<T>(string name) where T : class =>
        _tables.TryGetValue(typeof(T), out var table) && table.Entries.TryGetValue(name, out var entry) ? (T)entry.Value : null;

    /// <summary>Whether an asset of that kind and name was added (made or not).</summary>
    public bool Contains<T>(string name) where T : class =>
        _tables.TryGetValue(typeof(T), out var table) && table.Entries.ContainsKey(name);

    public IEnumerable<string> NamesOf<T>() where T : class =>
        _tables.TryGetValue(typeof(T), out var table) ? table.Entries.Keys : [];

    public AudioClip? GetClip(string name) => Get<AudioClip>(name);

    public Texture? GetTexture(string name) => Get<Texture>(name);

    public Sprite? GetSprite(string name) => Get<Sprite>(name);

    public MeshData? GetMesh(string name) => Get<MeshData>(name);

    public IEnumerable<string> ClipNames => NamesOf<AudioClip>();

    public IEnumerable<string> TextureNames => NamesOf<Texture>();

    public IEnumerable<string> SpriteNames => NamesOf<Sprite>();

    public IEnumerable<string> MeshNames => NamesOf<MeshData>();

    /// <summary>
    /// Makes every asset added by recipe so far on worker threads, in the order they were added (what the first
    /// scene needs goes first), leaving a core for the caller. An asset asked for meanwhile is made by the thread
    /// that asks, or waited for if a worker is making it. A recipe that fails fails again where it is asked for.
    /// </summary>
    public Task MakeAllInBackground()
    {
        var work = _pending.ToArray();
        _pending.Clear();
        var workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 8);
        return Task.Run(() => Parallel.ForEach(Partitioner.Create(work, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = workers }, entry =>
        {
            try
            {
                _ = entry.Value;
            }
            catch (Exception)
            {
                // Kept by the entry: the scene that asks for the asset reports it.
            }
        }));
    }

    /// <summary>The table an asset of that name goes into; a recipe it replaces (a file in place of a built-in asset)
    /// is no longer made by the workers.</summary>
    private AssetTable Replace<T>(string name)
    {
        var table = Table<T>();
        if (table.Entries.TryGetValue(name, out var replaced) && !replaced.IsValueCreated)
            _pending.Remove(replaced);
        return table;
    }

    private AssetTable Table<T>()
    {
        if (!_tables.TryGetValue(typeof(T), out var table))
            _tables[typeof(T)] = table = new AssetTable();
        return table;
    }

    private sealed class AssetTable
    {
        public readonly Dictionary<string, Lazy<object>> Entries = new(StringComparer.Ordinal);

        public void Set(string name, Lazy<object> entry) => Entries[name] = entry;

        public void Set(string name, object made)
        {
            var entry = new Lazy<object>(() => made, LazyThreadSafetyMode.PublicationOnly);
            _ = entry.Value;
            Entries[name] = entry;
        }
    }
}
