namespace Dezar.Engine.Content;

/// <summary>
/// Assets a designer adds as files beside the built-in recipes: models in content/models (.glb, .gltf), sounds in
/// content/sounds (.wav, .ogg) and pictures in content/textures (.png, each both a texture and a sprite). Each is
/// named after its file without the extension, as scene files name any asset, and a file of the same name as a
/// built-in asset takes its place. A file that cannot be read is a <see cref="SceneLoadException"/> naming the file
/// and what is wrong, found when the files are registered, before the first scene.
/// </summary>
public static class AssetFiles
{
    public const string ModelFolder = "models";
    public const string SoundFolder = "sounds";
    public const string TextureFolder = "textures";

    public const long ModelLimit = 64L * 1024 * 1024;
    public const long SoundLimit = 64L * 1024 * 1024;
    public const long PictureLimit = 32L * 1024 * 1024;

    private static readonly (string Folder, string Extension, long Limit)[] Kinds =
    [
        (ModelFolder, ".glb", ModelLimit), (ModelFolder, ".gltf", ModelLimit),
        (SoundFolder, ".wav", SoundLimit), (SoundFolder, ".ogg", SoundLimit),
        (TextureFolder, ".png", PictureLimit),
    ];

    /// <summary>The asset files of a content folder, as paths relative to it, in a fixed order.</summary>
    public static IReadOnlyList<string> Find(string contentFolder)
    {
        var found = new List<string>();
        foreach (var folder in Kinds.Select(k => k.Folder).Distinct())
        {
            var full = Path.Combine(contentFolder, folder);
            if (!Directory.Exists(full))
                continue;
            foreach (var file in Directory.EnumerateFiles(full).Order(StringComparer.Ordinal))
            {
                var relative = folder + "/" + Path.GetFileName(file);
                if (IsAssetFile(relative))
                    found.Add(relative);
            }
        }
        return found;
    }

    /// <summary>Whether a path relative to the content folder names an asset file (a model, a sound or a picture).</summary>
    public static bool IsAssetFile(string relativePath) => KindOf(relativePath) != null;

    /// <summary>Reads every asset file of the folder into the library, in place of built-in assets of the same names.</summary>
    public static void Register(AssetLibrary library, string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(library);
        var files = Find(contentFolder);
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var relative in files)
        {
            var key = relative[..relative.IndexOf('/')] + "/" + Path.GetFileNameWithoutExtension(relative);
            if (owners.TryGetValue(key, out var other))
                throw new SceneLoadException(relative, "", "", $"the asset '{Path.GetFileNameWithoutExtension(relative)}' is also {other}; keep one of them");
            owners[key] = relative;
        }
        foreach (var relative in files)
            Load(library, contentFolder, relative);
    }

    /// <summary>Reads one asset file into the library and returns what it made; the library keeps what it had when
    /// the file is bad.</summary>
    public static IReadOnlyList<object> Load(AssetLibrary library, string contentFolder, string relativePath)
    {
        var kind = KindOf(relativePath) ?? throw new SceneLoadException(relativePath, "", "", "not a model, sound or picture file");
        var path = Path.Combine(contentFolder, relativePath);
        byte[] bytes;
        try
        {
            // Like every content file: a regular file of a sane size that lies inside the folder.
            bytes = RegularFile.ReadAllBytes(path, kind.Limit, Path.GetFullPath(contentFolder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException(relativePath, "", "", $"the file cannot be read: {ContentLibrary.Unprefixed(e.Message, path)}");
        }
        var name = Path.GetFileNameWithoutExtension(relativePath);
        var made = new List<object>();
        try
        {
            switch (kind.Extension)
            {
                case ".glb" or ".gltf":
                    var model = ModelFile.Read(name, bytes, path, Path.GetFullPath(contentFolder));
                    made.AddRange(model.Meshes);
                    if (model.Texture != null)
                        made.Add(model.Texture);
                    break;
                case ".wav":
                    made.Add(SoundFileDecoder.DecodeWav(name, bytes));
                    break;
                case ".ogg":
                    made.Add(SoundFileDecoder.DecodeOgg(name, bytes));
                    break;
                default:
                    var texture = PngDecoder.Decode(name, bytes);
                    made.Add(texture);
                    made.Add(new Sprite(name, texture));
                    break;
            }
        }
        catch (InvalidDataException e)
        {
            var colon = e.Message.IndexOf(": ", StringComparison.Ordinal);
            throw colon > 0 && !e.Message[..colon].Contains(' ')
                ? new SceneLoadException(relativePath, "", e.Message[..colon], e.Message[(colon + 2)..])
                : new SceneLoadException(relativePath, "", "", e.Message);
        }
        catch (ArgumentException e)
        {
            throw new SceneLoadException(relativePath, "", "", e.Message);
        }
        foreach (var asset in made)
        {
            switch (asset)
            {
                case MeshData mesh:
                    library.Add(mesh);
                    break;
                case AudioClip clip:
                    library.Add(clip);
                    break;
                case Texture texture:
                    library.Add(texture);
                    break;
                case Sprite sprite:
                    library.Add(sprite);
                    break;
            }
        }
        return made;
    }

    private static (string Folder, string Extension, long Limit)? KindOf(string relativePath)
    {
        var slash = relativePath.IndexOf('/');
        if (slash < 0 || relativePath.IndexOf('/', slash + 1) >= 0)
            return null;
        var folder = relativePath[..slash];
        var extension = Path.GetExtension(relativePath).ToLowerInvariant();
        foreach (var kind in Kinds)
            if (kind.Folder == folder && kind.Extension == extension)
                return kind;
        return null;
    }
}
