using System.Globalization;
using System.Numerics;
using Dezar.Desktop.Audio;
using Dezar.Desktop.Autoplay;
using Dezar.Engine;
using Dezar.Game;

namespace Dezar.Desktop;

/// <summary>
/// The executable's start: read and check the command line, the content and the data folder before anything runs,
/// then put the world together and hand it to the frame loop, in a window or headless.
/// </summary>
internal sealed class GameHost
{
    private readonly HostOptions _options;
    private readonly InputScript? _script;
    private readonly Log _log;
    private readonly string _dataFolder;
    private readonly SceneBuildList _scenes;
    private readonly ContentLibrary? _content;
    private readonly int _firstScene;
    private readonly HostDiagnostics _diagnostics;
    private AutoplayBot? _bot;

    private GameHost(HostOptions options, InputScript? script, Log log, string dataFolder, SceneBuildList scenes, ContentLibrary? content, int firstScene)
    {
        _content = content;
        _options = options;
        _script = script;
        _log = log;
        _dataFolder = dataFolder;
        _scenes = scenes;
        _firstScene = firstScene;
        _diagnostics = new HostDiagnostics(log, options);
    }

    public static int Run(string[] args)
    {
        HostOptions options;
        InputScript? script = null;
        SceneBuildList scenes;
        ContentLibrary? content;
        int firstScene;
        string dataFolder;
        DataFolderLock folderLock;
        try
        {
            options = HostOptions.Parse(args);
            if (options.Help)
            {
                Console.Out.WriteLine(HostOptions.Usage);
                return 0;
            }
            if (options.InputScriptPath != null)
                script = LoadScript(options.InputScriptPath);
            content = OpenContent(options.ContentDir);
            scenes = HostScenes.CreateBuildList(content);
            firstScene = options.Autoplay != null ? ResolveScene(scenes, "GamePlay") : ResolveScene(scenes, options.Scene);
            if (options.Screenshot != null)
                CheckWritable(options.Screenshot, "--screenshot");
            foreach (var (_, path) in options.ScreenshotsAt)
                CheckWritable(path, "--screenshot-at");
            dataFolder = DataFolder.Resolve(options.DataDir);
            try
            {
                Directory.CreateDirectory(dataFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new HostOptionsException($"the data folder {dataFolder} cannot be created: {e.Message}");
            }
            try
            {
                folderLock = DataFolderLock.Acquire(dataFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new HostOptionsException(e.Message);
            }
        }
        catch (HostOptionsException e)
        {
            Console.Error.WriteLine($"EscapeFromDezar: {e.Message}");
            return 2;
        }
        catch (InputScriptException e)
        {
            Console.Error.WriteLine($"EscapeFromDezar: bad input script: {e.Message}");
            return 2;
        }
        catch (SceneLoadException e)
        {
            Console.Error.WriteLine($"EscapeFromDezar: {e.Message}");
            return 2;
        }

        using var held = folderLock;
        using var log = new Log(toStandardOutput: true);
        var logPath = Path.Combine(dataFolder, DataFolder.LogFileName);
        try
        {
            log.OpenFile(logPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game plays on without a log file; the preferences are still kept.
            Console.Error.WriteLine($"EscapeFromDezar: the log file {logPath} cannot be written ({e.Message}); the game goes on without it");
        }
        try
        {
            return new GameHost(options, script, log, dataFolder, scenes, content, firstScene).Play();
        }
        catch (SceneLoadException e)
        {
            log.Write(e.Message);
            Console.Error.WriteLine($"EscapeFromDezar: {e.Message}");
            return 2;
        }
        catch (HostOptionsException e)
        {
            log.Write(e.Message);
            Console.Error.WriteLine($"EscapeFromDezar: {e.Message}");
            return 2;
        }
        catch (Exception e)
        {
            log.Write($"unexpected failure: {e}");
            Console.Error.WriteLine($"EscapeFromDezar: unexpected failure: {e.Message} (details in {logPath})");
            return 1;
        }
    }

    /// <summary>A picture path is checked before the game starts: its folder is made and must take a new file.</summary>
    private static void CheckWritable(string path, string option)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new HostOptionsException($"{option}: '{HostOptions.Quote(path)}' is not a usable path: {e.Message}");
        }
        if (Directory.Exists(full) || full.EndsWith(Path.DirectorySeparatorChar))
            throw new HostOptionsException($"{option}: {HostOptions.Quote(full)} is a folder, not a picture file");
        var folder = Path.GetDirectoryName(full)!;
        var probe = Path.Combine(folder, $".write-test-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostOptionsException($"{option}: the folder {HostOptions.Quote(folder)} cannot be written: {e.Message}");
        }
    }

    /// <summary>The game's content folder; none when it cannot be found (only the samples can then be played).</summary>
    private static ContentLibrary? OpenContent(string? folder)
    {
        if (folder != null && !Directory.Exists(folder))
            throw new HostOptionsException($"the content folder {folder} does not exist");
        if (folder != null && ContentLibrary.FindContentFolder(folder) == null)
            throw new HostOptionsException($"the content folder {folder} has no build list ({ContentLibrary.BuildFileName})");
        var found = ContentLibrary.FindContentFolder(folder);
        return found == null ? null : GameSetup.OpenContent(found);
    }

    private static InputScript LoadScript(string path)
    {
        string text;
        try
        {
            text = RegularFile.ReadAllText(path, RegularFile.ScriptLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new HostOptionsException($"the input script {HostOptions.Quote(path)} cannot be read: {e.Message}");
        }
        return InputScript.Parse(text, path);
    }

    private static int ResolveScene(SceneBuildList scenes, string? wanted)
    {
        if (wanted == null)
            return 0;
        if (int.TryParse(wanted, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            if (index >= scenes.Count)
                throw new HostOptionsException($"there is no scene at build index {index}; the build list has {scenes.Count}");
            return index;
        }
        var byName = scenes.IndexOf(wanted);
        if (byName >= 0)
            return byName;
        var names = new List<string>();
        for (var i = 0; i < scenes.Count; i++)
            names.Add(scenes.NameOf(i));
        throw new HostOptionsException($"no scene is named '{wanted}'; the scenes are {string.Join(", ", names)}");
    }

    private int Play()
    {
        _diagnostics.Starting(_scenes.NameOf(_firstScene), _dataFolder, _options.Headless);
        var platform = new DesktopPlatform(_log);
        using var window = _options.Headless ? null : DesktopWindow.Open(_log, _options, scripted: _script != null || _options.Autoplay != null);
        if (window == null)
            _log.Write("audio: headless run; sound is silent");
        using var world = CreateWorld(window?.Audio ?? new SilentAudioBackend(), platform);
        world.Renderer = window?.Frame;
        world.LoadSceneNow(_firstScene);
        new FrameLoop(_options, _script, _diagnostics).Run(world, window, platform, _bot);
        if (window != null && _options.Screenshot != null)
            window.Frame.DrawAndSave(world, _options.Screenshot);
        Shutdown(world, window);
        return ExitCode();
    }

    private World CreateWorld(IAudioBackend audio, IPlatform platform)
    {
        var world = new World(new WorldOptions
        {
            Scenes = _scenes,
            DataFolder = _dataFolder,
            Seed = _options.Seed,
            Platform = platform,
            Log = _log,
            AudioBackend = audio,
        });
        HostScenes.AddAssets(world);
        // Bad scene data stops the game before it starts, with one message naming the file, object and field.
        _content?.ValidateAll(world);
        if (_options.Autoplay is int level)
        {
            var levels = _content != null ? GameSetup.LevelCount(_content, world) : 0;
            if (level >= levels)
                throw new HostOptionsException($"--autoplay {level}: the game has {levels} levels (0 to {levels - 1})");
            // The level selection hands the chosen level to the game scene through these keys, and only an unlocked
            // level can be chosen there; the bot does the same as a player who had reached that level.
            world.Prefs.SetInt(GameConfiguration.SelectedLevelKey, level);
            var unlocked = world.Prefs.GetInt(GameConfiguration.CompletedLevelsKey, 0);
            if (unlocked < level)
                world.Prefs.SetInt(GameConfiguration.CompletedLevelsKey, level);
            _bot = new AutoplayBot(world, (from, to, corners) => FindPath(world, from, to, corners), _options.AutoplayTimeout);
        }
        return world;
    }

    private static readonly NavPath BotPath = new();

    private int ExitCode() => _bot is { Outcome: not AutoplayOutcome.Completed } ? 1 : 0;

    /// <summary>Corners of the shortest path for the player's body on the navigation mesh of the open level.</summary>
    private static bool FindPath(World world, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        var level = GameManager.instance.IsLive() ? GameManager.instance.currentLevelController : null;
        var surface = level.IsLive() ? level.GetComponent<NavMeshSurface>() : null;
        var body = GameManager.instance.IsLive() && GameManager.instance.PlayerObj.IsLive()
            ? GameManager.instance.PlayerObj.GetComponent<FirstPersonController>()
            : null;
        if (surface == null || !surface.IsActiveAndEnabled)
            return false;
        var mesh = surface.GetMesh(body?.Radius ?? 0.3f);
        if (!mesh.FindPath(from, to, BotPath))
            return false;
        foreach (var corner in BotPath.Corners)
            corners.Add(corner);
        return true;
    }

    /// <summary>
    /// Where the player of the game scene ended, how far they walked, their health, what they hold and where the
    /// enemy hunting them stands: what a scripted run in the window checks, since play itself logs none of it.
    /// </summary>
    private void LogPlayerAtExit()
    {
        var manager = GameManager.instance;
        if (!manager.IsLive() || !manager.PlayerObj.IsLive())
            return;
        var player = manager.PlayerObj;
        var body = player.GetComponent<FirstPersonController>();
        var p = player.Transform.Position;
        var look = CameraRayDetection.instance;
        var hand = look.IsLive() ? look.objectInHand : null;
        _log.Write(string.Create(CultureInfo.InvariantCulture,
            $"player at exit: position ({p.X:0.00}, {p.Z:0.00}), heading {player.Transform.EulerAngles.Y:0.0}, walked {body?.DistanceWalked ?? 0f:0.00} m, health {player.GetPlayerHealth()}, in hand {(hand.IsLive() ? hand.Name : "nothing")}"));
        var enemy = manager.activeEnemy;
        if (enemy.IsLive())
        {
            var e = enemy.Transform.Position;
            _log.Write(string.Create(CultureInfo.InvariantCulture, $"enemy at exit: {enemy.Name} at ({e.X:0.00}, {e.Z:0.00})"));
        }
    }

    /// <summary>Ends play: the bench prints, every object gets its disabled call, and the world closes.</summary>
    private void Shutdown(World world, DesktopWindow? window)
    {
        _diagnostics.Exiting(world, window);
        LogPlayerAtExit();
        if (world.ActiveScene != null)
            foreach (var root in world.ActiveScene.RootObjects.ToArray())
                root.SetActive(false);
        foreach (var root in world.PersistentScene.RootObjects.ToArray())
            root.SetActive(false);
        _diagnostics.Exited(world);
    }
}
