using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dezar.Engine.Content;

/// <summary>One scene of the build list: its name and its file, relative to the content folder.</summary>
public sealed record SceneEntry(string Name, string File);

/// <summary>
/// The game's content folder: the build list (build.jsonc), the scene files (*.scene.jsonc), the templates
/// (*.template.jsonc, named after their file) and the lists that scenes repeat over: the levels, which the build list
/// names and each of which states its own entry in its template's "level" block, and every lists/NAME.jsonc (an
/// array of entries). Parsed files are kept, so loading a scene again only builds it.
/// </summary>
public sealed class ContentLibrary
{
    public const string BuildFileName = "build.jsonc";
    public const string SceneSuffix = ".scene.jsonc";
    public const string TemplateSuffix = ".template.jsonc";
    public const string ListFolder = "lists/";
    public const string LevelsList = "levels";

    /// <summary>The key of a level template's own entry in the levels list.</summary>
    public const string LevelKey = "level";

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    private readonly Func<string, string?> _read;
    private readonly Dictionary<string, string> _overrides = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonElement> _raw = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonElement> _parsed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonElement> _previous = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _templateFiles;
    private readonly SortedSet<string> _listFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IReadOnlyList<ContentListEntry>> _lists = new(StringComparer.Ordinal);
    private List<SceneEntry>? _scenes;
    private List<string>? _levelTemplates;

    private ContentLibrary(string folder, Func<string, string?> read, IEnumerable<string> files, IEnumerable<Assembly> assemblies)
    {
        Folder = folder;
        _read = read;
        Types = new ComponentTypeIndex(assemblies);
        _templateFiles = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in files.OrderBy(f => f, StringComparer.Ordinal))
        {
            if (IsListFile(file))
                _listFiles.Add(file);
            if (!file.EndsWith(TemplateSuffix, StringComparison.Ordinal))
                continue;
            var name = Path.GetFileName(file)[..^TemplateSuffix.Length];
            if (_templateFiles.TryGetValue(name, out var other))
                throw new SceneLoadException(file, "", "", $"a template named '{name}' is also defined in {other}");
            _templateFiles[name] = file;
        }
    }

    /// <summary>The folder the files are read from; empty for content held in memory.</summary>
    public string Folder { get; }

    public ComponentTypeIndex Types { get; }

    public IEnumerable<string> TemplateNames => _templateFiles.Keys;

    /// <summary>
    /// Opens a content folder: <paramref name="folder"/> if given, else "content" next to the executable, else the
    /// first "content" folder with a build list found walking up from the current directory.
    /// </summary>
    public static ContentLibrary Open(string? folder, params Assembly[] componentAssemblies)
    {
        var root = FindContentFolder(folder)
            ?? throw new SceneLoadException(folder ?? "content", "", "", "no content folder with a build.jsonc was found");
        root = Path.GetFullPath(root);
        var files = ListFiles(root);
        return new ContentLibrary(root, relative =>
        {
            var full = Path.Combine(root, relative);
            if (RegularFile.KindOf(full) == FileKind.Missing && RegularFile.KindOf(full, followLink: false) == FileKind.Missing)
                return null;
            try
            {
                // A FIFO or a device in the content folder would block or never end, and a link may lead anywhere:
                // only regular files of a sane size that lie inside the folder.
                return RegularFile.ReadAllText(full, RegularFile.ContentLimit, root);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new SceneLoadException(relative, "", "", $"the file cannot be read: {Unprefixed(e.Message, full)}");
            }
        }, files, componentAssemblies);
    }

    /// <summary>The reason without the file's full path, which the message names already.</summary>
    internal static string Unprefixed(string message, string path)
    {
        var shown = RegularFile.Show(path);
        return message.StartsWith(shown, StringComparison.Ordinal) ? message[shown.Length..].TrimStart(':', ' ') : message;
    }

    /// <summary>
    /// Every content file under <paramref name="root"/>, relative to it. A link to a file is listed (reading it
    /// checks that it stays inside); a link to a folder is not followed but refused by name, since it may lead back
    /// into its own folder (a loop, each file seen again and again) or out of the content.
    /// </summary>
    private static List<string> ListFiles(string root)
    {
        var result = new List<string>();
        var pending = new Stack<DirectoryInfo>();
        pending.Push(new DirectoryInfo(root));
        var options = new EnumerationOptions { RecurseSubdirectories = false, AttributesToSkip = 0, IgnoreInaccessible = true };
        while (pending.Count > 0)
        {
            foreach (var entry in pending.Pop().EnumerateFileSystemInfos("*", options))
            {
                var relative = Path.GetRelativePath(root, entry.FullName).Replace('\\', '/');
                if (entry.LinkTarget != null)
                {
                    // A link that still names a link once followed is a loop.
                    var kind = RegularFile.KindOf(entry.FullName);
                    if (kind == FileKind.SymbolicLink)
                        throw new SceneLoadException(relative, "", "", "a link loop: the link leads to itself through other links");
                    if (kind == FileKind.Directory)
                        throw new SceneLoadException(relative, "", "", IsAncestor(entry, root)
                            ? "a link loop: the link leads back to a folder that holds it"
                            : "a link to a folder; the content folder follows no folder links (copy the folder in instead)");
                }
                else if (entry is DirectoryInfo folder)
                {
                    pending.Push(folder);
                    continue;
                }
                if (entry.Name.EndsWith(".jsonc", StringComparison.Ordinal))
                    result.Add(relative);
            }
        }
        return result;
    }

    private static bool IsAncestor(FileSystemInfo link, string root)
    {
        try
        {
            var target = link.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
            if (target == null)
                return false;
            target = Path.TrimEndingDirectorySeparator(target);
            var holder = Path.GetDirectoryName(link.FullName)!;
            return holder == target || holder.StartsWith(target + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>Content held in memory, keyed by path relative to the content folder (tools and tests).</summary>
    public static ContentLibrary FromFiles(IReadOnlyDictionary<string, string> files, params Assembly[] componentAssemblies)
    {
        var copy = new Dictionary<string, string>(files, StringComparer.Ordinal);
        return new ContentLibrary("", relative => copy.GetValueOrDefault(relative), copy.Keys, componentAssemblies);
    }

    public static string? FindContentFolder(string? explicitPath = null)
    {
        // A build list that is there but cannot be read (a link loop, a FIFO) is named when it is read.
        if (explicitPath != null)
            return RegularFile.KindOf(Path.Combine(explicitPath, BuildFileName), followLink: false) != FileKind.Missing ? explicitPath : null;
        var besideExecutable = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(besideExecutable, BuildFileName)))
            return besideExecutable;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BuildFileName)))
                return candidate;
        }
        return null;
    }

    /// <summary>Replaces the text of a file (an editor's unsaved change, a test's mutation); drops its parsed copy.</summary>
    public void SetFile(string relativePath, string text)
    {
        _overrides[relativePath] = text;
        Forget(relativePath);
    }

    /// <summary>Reads a file again from the folder at its next use (it changed on disk), keeping what it held so
    /// far for <see cref="KeepPrevious"/>.</summary>
    public void Reload(string relativePath)
    {
        if (_raw.TryGetValue(relativePath, out var previous))
            _previous[relativePath] = previous;
        _overrides.Remove(relativePath);
        Forget(relativePath);
    }

    /// <summary>Goes back to what a reloaded file held before (its new text does not load); false when it held nothing.</summary>
    public bool KeepPrevious(string relativePath)
    {
        if (!_previous.Remove(relativePath, out var previous))
            return false;
        Forget(relativePath);
        _raw[relativePath] = previous;
        return true;
    }

    private void Forget(string relativePath)
    {
        _raw.Remove(relativePath);
        // Any file may feed a list that others repeat over.
        _parsed.Clear();
        _lists.Clear();
        if (relativePath == BuildFileName)
            (_scenes, _levelTemplates) = (null, null);
        if (relativePath.EndsWith(TemplateSuffix, StringComparison.Ordinal))
            _templateFiles.TryAdd(Path.GetFileName(relativePath)[..^TemplateSuffix.Length], relativePath);
        if (IsListFile(relativePath))
            _listFiles.Add(relativePath);
    }

    /// <summary>The names of the lists scene files can repeat over: the levels, then one per file in lists/.</summary>
    public IEnumerable<string> ListNames =>
        _listFiles.Select(f => f[ListFolder.Length..^".jsonc".Length]).Prepend(LevelsList);

    /// <summary>The levels in the build list's order: each entry is the template's "level" block, with the template's
    /// name under "template" and the level's place in the list under "index".</summary>
    public IReadOnlyList<ContentListEntry> Levels => List(LevelsList)!;

    /// <summary>A list's entries, each with its place under "index"; none when there is no such list.</summary>
    public IReadOnlyList<ContentListEntry>? List(string name)
    {
        if (_lists.TryGetValue(name, out var cached))
            return cached;
        IReadOnlyList<ContentListEntry> entries;
        if (name == LevelsList)
            entries = ReadLevels();
        else if (_listFiles.Contains(ListFolder + name + ".jsonc"))
            entries = ReadListFile(ListFolder + name + ".jsonc");
        else
            return null;
        _lists[name] = entries;
        return entries;
    }

    private List<ContentListEntry> ReadLevels()
    {
        var names = LevelTemplates;
        var entries = new List<ContentListEntry>(names.Count);
        foreach (var name in names)
        {
            var file = _templateFiles[name];
            var root = ParseRaw(file);
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(LevelKey, out var block) || block.ValueKind != JsonValueKind.Object)
                throw new SceneLoadException(file, "", LevelKey, $"a level's template states its entry of the levels list in a \"{LevelKey}\" object (name, night, price, ...)");
            var values = (JsonObject)ListExpander.ToNode(block, file)!;
            values["template"] = name;
            values["index"] = entries.Count;
            entries.Add(new ContentListEntry(values, file));
        }
        return entries;
    }

    private List<ContentListEntry> ReadListFile(string file)
    {
        var root = ParseRaw(file);
        if (root.ValueKind != JsonValueKind.Array)
            throw new SceneLoadException(file, "", "", $"a list file holds an array of entries, found {JsonShape.Describe(root)}");
        var entries = new List<ContentListEntry>();
        foreach (var item in root.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
                throw new SceneLoadException(file, "", $"[{entries.Count}]", $"an entry of a list is an object, found {JsonShape.Describe(item)}");
            var values = (JsonObject)ListExpander.ToNode(item, file)!;
            values["index"] = entries.Count;
            entries.Add(new ContentListEntry(values, file));
        }
        return entries;
    }

    private static bool IsListFile(string relativePath) =>
        relativePath.StartsWith(ListFolder, StringComparison.Ordinal) && relativePath.EndsWith(".jsonc", StringComparison.Ordinal) &&
        relativePath.IndexOf('/', ListFolder.Length) < 0;

    public string? ReadText(string relativePath) => _overrides.TryGetValue(relativePath, out var text) ? text : _read(relativePath);

    /// <summary>The scenes of build.jsonc in build order.</summary>
    public IReadOnlyList<SceneEntry> Scenes => _scenes ??= ReadBuildList();

    /// <summary>A build list whose entries build each scene from its file when the world loads it.</summary>
    public SceneBuildList CreateBuildList() => CreateBuildList(new SceneBuildList());

    /// <summary>
    /// The content's scenes, then the scenes built into the program (<paramref name="builtIn"/>, such as samples).
    /// A content scene named like a built-in one is a fault of the build list, named there.
    /// </summary>
    public SceneBuildList CreateBuildList(SceneBuildList builtIn)
    {
        var list = new SceneBuildList();
        for (var i = 0; i < Scenes.Count; i++)
        {
            var name = Scenes[i].Name;
            if (builtIn.IndexOf(name) >= 0)
                throw new SceneLoadException(BuildFileName, "", $"scenes[{i}]",
                    $"the name '{RegularFile.Show(name)}' is taken by a scene built into the game; give the scene another name");
            list.Add(name, scene => BuildScene(name, scene));
        }
        for (var i = 0; i < builtIn.Count; i++)
            list.Add(builtIn.NameOf(i), builtIn.BuilderOf(i));
        return list;
    }

    /// <summary>Builds the scene's objects, checks them fully and only then adds them to <paramref name="scene"/>.</summary>
    public void BuildScene(string sceneName, Scene scene)
    {
        var roots = BuildDetached(sceneName, scene.World);
        foreach (var root in roots)
            scene.Adopt(root);
    }

    /// <summary>The scene's root objects, built outside every scene (nothing runs); throws on bad content.</summary>
    public IReadOnlyList<SceneObject> BuildDetached(string sceneName, World world)
    {
        var entry = Scenes.FirstOrDefault(s => s.Name == sceneName)
            ?? throw new SceneLoadException(BuildFileName, "", "", $"no scene named '{sceneName}' is in the build list");
        return BuildListed(entry, new SceneBuilder(this, world));
    }

    /// <summary>
    /// Builds a scene of the build list. A file that is missing, cannot be read or is no scene file at all is the
    /// build list's fault as much as the file's: the message names both.
    /// </summary>
    private IReadOnlyList<SceneObject> BuildListed(SceneEntry entry, SceneBuilder builder)
    {
        try
        {
            return builder.BuildScene(entry.File);
        }
        catch (SceneLoadException e) when (e.File == entry.File && e.ObjectPath.Length == 0 && e.Field is "" or "objects")
        {
            var index = Scenes.ToList().IndexOf(entry);
            throw new SceneLoadException(BuildFileName, "", $"scenes[{index}]", $"the scene '{RegularFile.Show(entry.Name)}' is in '{RegularFile.Show(entry.File)}': {e.Problem}");
        }
    }

    /// <summary>Builds the objects of a scene file that need not be in the build list.</summary>
    public IReadOnlyList<SceneObject> BuildFile(string relativePath, World world) =>
        new SceneBuilder(this, world).BuildScene(relativePath);

    /// <summary>Builds every scene of the build list once, detached, so that bad content shows before play; assets
    /// are checked by name and not made. Reads the files, so it must not run beside another use of this library.</summary>
    public void ValidateAll(World world)
    {
        foreach (var entry in Scenes)
            BuildListed(entry, new SceneBuilder(this, world, namesOnly: true));
    }

    /// <summary>Whether a path from a content file reaches outside the content folder.</summary>
    public static bool LeavesFolder(string relativePath) =>
        Path.IsPathRooted(relativePath) || relativePath.Split('/', '\\').Any(part => part == "..");

    internal string? TemplateFile(string name) => _templateFiles.GetValueOrDefault(name);

    /// <summary>A file as the builder reads it: a level's own entry taken out, its repetitions made.</summary>
    internal JsonElement Parse(string relativePath)
    {
        if (_parsed.TryGetValue(relativePath, out var cached))
            return cached;
        var root = ParseRaw(relativePath);
        if (relativePath.EndsWith(TemplateSuffix, StringComparison.Ordinal) && root.ValueKind == JsonValueKind.Object && root.TryGetProperty(LevelKey, out _))
        {
            var node = (JsonObject)ListExpander.ToNode(root, relativePath)!;
            node.Remove(LevelKey);
            using var document = JsonDocument.Parse(node.ToJsonString());
            root = document.RootElement.Clone();
        }
        if (ListExpander.Wanted(root.GetRawText()))
            root = ListExpander.Expand(root, relativePath, List, ListNames);
        _parsed[relativePath] = root;
        return root;
    }

    private JsonElement ParseRaw(string relativePath)
    {
        if (_raw.TryGetValue(relativePath, out var cached))
            return cached;
        var text = ReadText(relativePath) ?? throw new SceneLoadException(relativePath, "", "", "the file does not exist");
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(text, ParseOptions);
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            var reason = e.Message;
            var cut = reason.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut < 0)
                cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0)
                reason = reason[..cut];
            throw new SceneLoadException(relativePath, "", "", $"malformed JSON at line {line}, column {column}: {reason}");
        }
        _raw[relativePath] = root;
        return root;
    }

    /// <summary>The templates the build list names as levels, in order.</summary>
    private List<string> LevelTemplates => _levelTemplates ??= ReadLevelTemplates();

    private List<string> ReadLevelTemplates()
    {
        var root = ParseRaw(BuildFileName);
        var result = new List<string>();
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(LevelsList, out var levels))
            return result;
        if (levels.ValueKind != JsonValueKind.Array)
            throw new SceneLoadException(BuildFileName, "", LevelsList, "expected an array of the levels' template names, in play order");
        foreach (var item in levels.EnumerateArray())
        {
            var field = $"{LevelsList}[{result.Count}]";
            var name = item.ValueKind == JsonValueKind.String ? item.GetString()! : throw new SceneLoadException(BuildFileName, "", field, $"expected a template name, found {JsonShape.Describe(item)}");
            if (!_templateFiles.ContainsKey(name))
                throw new SceneLoadException(BuildFileName, "", field, $"no template named '{name}' (a level is templates/{name}{TemplateSuffix})");
            if (result.Contains(name))
                throw new SceneLoadException(BuildFileName, "", field, $"the level '{name}' is listed twice");
            result.Add(name);
        }
        return result;
    }

    private List<SceneEntry> ReadBuildList()
    {
        var root = ParseRaw(BuildFileName);
        var reader = new JsonShape(BuildFileName, "");
        reader.RequireKeys(root, "build list", "scenes", LevelsList);
        if (!root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw new SceneLoadException(BuildFileName, "", "scenes", "expected an array of { \"name\", \"file\" } entries");
        var result = new List<SceneEntry>();
        foreach (var item in scenes.EnumerateArray())
        {
            reader.RequireKeys(item, "scene entry", "name", "file");
            var name = item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            var file = item.TryGetProperty("file", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString()! : "";
            if (name.Length == 0 || file.Length == 0)
                throw new SceneLoadException(BuildFileName, "", $"scenes[{result.Count}]", "a scene entry needs a \"name\" and a \"file\" string");
            if (result.Any(s => s.Name == name))
                throw new SceneLoadException(BuildFileName, "", $"scenes[{result.Count}]", $"the scene '{RegularFile.Show(name)}' is listed twice");
            if (LeavesFolder(file))
                throw new SceneLoadException(BuildFileName, "", $"scenes[{result.Count}]", $"the file '{RegularFile.Show(file)}' is outside the content folder; give a path inside it, without '..'");
            result.Add(new SceneEntry(name, file));
        }
        if (result.Count == 0)
            throw new SceneLoadException(BuildFileName, "", "scenes", "the build list names no scene");
        return result;
    }
}
