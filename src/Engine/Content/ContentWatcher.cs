using System.Collections.Concurrent;
using System.Numerics;

namespace Dezar.Engine.Content;

/// <summary>
/// A developer's run: picks up content files changed while the game runs. A changed scene, template, list or build
/// file is checked with every scene at once and shows at the next scene load; a changed model, sound or picture
/// replaces its asset at once, in every component that shows or plays it. A change that does not load keeps what
/// was there before, and its error stands on screen until the file is fixed, instead of stopping the game.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    /// <summary>Changes closer together than this are one save (an editor writes a file in several steps).</summary>
    public const float SettleSeconds = 0.25f;

    private readonly ContentLibrary _content;
    private readonly World _world;
    private readonly FileSystemWatcher? _watcher;
    private readonly ConcurrentQueue<string> _changed = new();
    private readonly Dictionary<string, double> _waiting = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _errors = new(StringComparer.Ordinal);
    private readonly List<string> _ready = new();
    private SceneObject? _overlay;
    private Text? _overlayText;

    /// <param name="watchFolder">Watch the content folder for saves (off in tests, which report changes themselves).</param>
    public ContentWatcher(ContentLibrary content, World world, bool watchFolder = true)
    {
        _content = content;
        _world = world;
        if (!watchFolder || content.Folder.Length == 0)
            return;
        _watcher = new FileSystemWatcher(content.Folder) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size };
        FileSystemEventHandler note = (_, e) => Changed(Path.GetRelativePath(content.Folder, e.FullPath).Replace('\\', '/'));
        _watcher.Changed += note;
        _watcher.Created += note;
        _watcher.Renamed += (_, e) => Changed(Path.GetRelativePath(content.Folder, e.FullPath).Replace('\\', '/'));
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>The errors of the changed files that do not load, by file; empty when everything loads.</summary>
    public IReadOnlyDictionary<string, string> Errors => _errors;

    /// <summary>Notes a changed file, by its path relative to the content folder; any thread may call it.</summary>
    public void Changed(string relativePath) => _changed.Enqueue(relativePath);

    /// <summary>Takes up the changes that have settled; call it on the main thread, once a frame.</summary>
    public void Apply()
    {
        var now = _world.Clock.UnscaledTime;
        while (_changed.TryDequeue(out var path))
            if (path.EndsWith(".jsonc", StringComparison.Ordinal) || AssetFiles.IsAssetFile(path))
                _waiting[path] = now;
        if (_waiting.Count == 0)
            return;
        _ready.Clear();
        foreach (var (path, at) in _waiting)
            if (now - at >= SettleSeconds)
                _ready.Add(path);
        foreach (var path in _ready)
        {
            _waiting.Remove(path);
            if (AssetFiles.IsAssetFile(path))
                ReloadAsset(path);
            else
                ReloadContent(path);
        }
        ShowErrors();
    }

    private void ReloadContent(string path)
    {
        try
        {
            _content.Reload(path);
            var check = new World(new WorldOptions { Scenes = _world.Scenes, Log = _world.Log, Assets = _world.Assets });
            _content.ValidateAll(check);
            _errors.Remove(path);
            _world.Log.Write($"content: {path} changed; it shows at the next scene load");
        }
        catch (SceneLoadException e)
        {
            _content.KeepPrevious(path);
            Fail(path, e.Message);
        }
    }

    private void ReloadAsset(string path)
    {
        try
        {
            var old = ExistingAssets(Path.GetFileNameWithoutExtension(path)).OfType<object>().ToList();
            var made = AssetFiles.Load(_world.Assets, _content.Folder, path);
            var replaced = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            foreach (var asset in made)
                foreach (var before in old)
                    if (before.GetType() == asset.GetType() && AssetName(before) == AssetName(asset))
                        replaced[before] = asset;
            AssetSwap.Replace(_world, replaced);
            _errors.Remove(path);
            _world.Log.Write($"content: {path} changed; {made.Count} asset{(made.Count == 1 ? "" : "s")} made again");
        }
        catch (SceneLoadException e)
        {
            Fail(path, e.Message);
        }
    }

    private IEnumerable<object?> ExistingAssets(string name)
    {
        yield return _world.Assets.GetMesh(name);
        foreach (var part in _world.Assets.MeshNames.Where(n => n.StartsWith(name + ".", StringComparison.Ordinal)).ToArray())
            yield return _world.Assets.GetMesh(part);
        yield return _world.Assets.GetTexture(name);
        yield return _world.Assets.GetSprite(name);
        yield return _world.Assets.GetClip(name);
    }

    private static string AssetName(object asset) => asset switch
    {
        MeshData m => m.Name,
        Texture t => t.Name,
        Sprite s => s.Name,
        AudioClip c => c.Name,
        _ => "",
    };

    private void Fail(string path, string message)
    {
        _errors[path] = message;
        _world.Log.Write($"content: {message}");
    }

    /// <summary>The errors over everything else, on a canvas of their own that survives scene loads.</summary>
    private void ShowErrors()
    {
        if (_errors.Count == 0)
        {
            if (_overlay.IsLive())
                _overlay.SetActive(false);
            return;
        }
        if (!_overlay.IsLive())
        {
            _overlay = _world.PersistentScene.CreateObject("ContentErrors");
            var canvas = _overlay.AddComponent<Canvas>();
            canvas.SortOrder = int.MaxValue;
            var panel = _world.PersistentScene.CreateObject("Panel", _overlay.Transform);
            var rect = panel.AddComponent<UiRect>();
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.Size, rect.Offset) = (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-40, 200), new Vector2(0, 20));
            panel.AddComponent<Image>().Color = new Color(0.35f, 0.02f, 0.02f, 0.92f);
            var label = _world.PersistentScene.CreateObject("Message", panel.Transform);
            var labelRect = label.AddComponent<UiRect>();
            labelRect.Fill();
            labelRect.Size = new Vector2(-30, -20);
            _overlayText = label.AddComponent<Text>();
            (_overlayText.FontSize, _overlayText.Alignment, _overlayText.Color) = (22f, TextAlignment.Left, Color.White);
        }
        _overlay.SetActive(true);
        _overlayText!.Value = "Content error (the game goes on with what loaded before):\n" + string.Join("\n", _errors.Values);
    }

    public void Dispose() => _watcher?.Dispose();
}
