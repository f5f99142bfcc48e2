/*
 * Turns a command line into one run of the game and an exit code. Run does the checks in a fixed
 * order and returns 2 for a refused one; only then does it open the log, build a GameHost and call
 * Play. Play starts the asset making and the content check, opens the window unless headless, has
 * CreateWorld build the world, loads the first scene, runs the frame loop and shuts down. The
 * private fields carry what Run resolved, plus what Play and CreateWorld fill in on the way, so
 * those steps depend on their order.
 */
using Dezar.Desktop.Audio;
using Dezar.Desktop.Platform;
using Dezar.Engine;
using Dezar.Game;
using Dezar.Platform;
using Dezar.Platform.Desktop;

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
    /// <summary>
    /// Null when no content was opened; the build list, the hosted game and the content check are
    /// all handed the null as it is.
    /// </summary>
    private readonly ContentLibrary? _content;
    private readonly int _firstScene;
    private readonly HostDiagnostics _diagnostics;
    private readonly IHostedGame _game;
    /// <summary>
    /// Set by CreateWorld only for an autoplay run. Play passes it to the frame loop and ExitCode
    /// reads it afterwards, so both must come after CreateWorld.
    /// </summary>
    private ITestPlayer? _testPlayer;
    private AssetLibrary? _assets;
    /// <summary>
    /// Starts as a completed task so the field is never null; Play replaces it with the real check,
    /// and CreateWorld finishes that one.
    /// </summary>
    private Task _contentCheck = Task.CompletedTask;
    private LocalPushMessaging? _push;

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
        _game = new HostedGame(content);
    }

    /// <summary>
    /// Exit codes: 0 for help or a normal end, 2 for bad options, a bad script or scene data that
    /// does not load, 1 for an unexpected failure or a test player that did not succeed.
    /// </summary>
    public static int Run(string[] args)
    {
        HostOptions options;
        InputScript? script = null;
        SceneBuildList scenes;
        ContentLibrary? content;
        int firstScene;
        string dataFolder;
        DataFolderLock? folderLock;
        // Every catch at the end of this block returns, so the locals declared above are all
        // assigned once the code gets past it. Taking the lock is the last step, so no earlier
        // refusal can leave it held.
        try
        {
            options = HostOptions.Parse(args);
            if (options.Help)
            {
                Console.Out.WriteLine(HostOptions.Usage);
                return 0;
            }
            if (options.InputScriptPath != null)
                script = HostChecks.LoadScript(options.InputScriptPath);
            content = HostChecks.OpenContent(options.ContentDir);
            scenes = HostScenes.CreateBuildList(content);
            // Autoplay overrides the scene option: the start scene is then the one the game names
            // for its test player. The HostedGame made here only answers that question; the
            // constructor makes the one that is played.
            firstScene = HostChecks.ResolveScene(scenes, options.Autoplay != null ? new HostedGame(content).TestPlayerScene : options.Scene);
            // The picture is saved after the frame loop ends, so without this check a bad path
            // would show only when the whole run is over.
            if (options.Screenshot != null)
                HostChecks.CheckWritable(options.Screenshot, "--screenshot");
            foreach (var (_, path) in options.ScreenshotsAt)
                HostChecks.CheckWritable(path, "--screenshot-at");
            dataFolder = DataFolder.Resolve(options.DataDir);
            // The folder must exist before the lock below can be taken in it.
            try
            {
                Directory.CreateDirectory(dataFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new HostOptionsException($"the data folder {dataFolder} cannot be created: {e.Message}");
            }
            // A folder already in use ends the run with exit code 2, while a folder that merely
            // cannot be locked lets the run go on with a null lock.
            try
            {
                folderLock = DataFolderLock.Acquire(dataFolder);
            }
            catch (DataFolderInUseException e)
            {
                throw new HostOptionsException(e.Message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that takes no lock takes no saves either: there is no progress two games could lose.
                Console.Error.WriteLine($"EscapeFromDezar: the data folder {dataFolder} cannot be locked ({e.Message}); playing without the lock");
                folderLock = null;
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

        // Using accepts null, so a run without the lock needs no special case. Disposal goes in
        // reverse order: the log closes first and the lock is released last, when nothing here
        // writes to the folder any more.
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
        // Play's own using variables, the world and the window, are disposed before these handlers
        // run, but the log belongs to this method and is still open for their messages.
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

    private int Play()
    {
        _diagnostics.Starting(_scenes.NameOf(_firstScene), _dataFolder, _options.Headless);
        // The assets are made and the content checked on worker threads while the window opens.
        _assets = HostScenes.CreateAssets(_game);
        _contentCheck = ContentCheck.Start(_content, _scenes, _assets, _log);
        // Null means headless, and the rest of Play tests for it. As the window is declared before
        // the world, the world is disposed first, while the window still exists.
        using var window = _options.Headless ? null : DesktopWindow.Open(_log, _options, scripted: _script != null || _options.Autoplay != null);
        if (window == null)
            _log.Write("audio: headless run; sound is silent");
        using var world = CreateWorld(window?.Audio ?? new SilentAudioBackend(), window != null ? new RaylibClipboard() : null);
        world.Renderer = window?.Frame;
        world.Rendering.MergeStatic = !_options.NoMerge;
        world.Rendering.BakeInBackground = true;
        if (window != null)
            world.Platform.ShareSheet = new DesktopShareSheet(world);
        // The renderer, the rendering switches and the share sheet are set before this call, so
        // the first scene's objects find them in place.
        world.LoadSceneNow(_firstScene);
        new FrameLoop(_options, _script, _diagnostics).Run(world, window, _testPlayer);
        // Must come before Shutdown, which deactivates the root objects and would leave nothing of
        // the scene to draw.
        if (window != null && _options.Screenshot != null)
            window.Frame.DrawAndSave(world, _options.Screenshot);
        Shutdown(world, window);
        return ExitCode();
    }

    private World CreateWorld(IAudioBackend audio, IClipboard? clipboard)
    {
        // Bad scene data stops the game before it starts, with one message naming the file, object and field.
        ContentCheck.Finish(_contentCheck);
        // Made before the world because PlatformServicesOf, called inside the initializer below,
        // passes this field on; in the other order the services would get null.
        _push = new LocalPushMessaging(_dataFolder, _log);
        var world = new World(new WorldOptions
        {
            Clipboard = clipboard,
            Scenes = _scenes,
            DataFolder = _dataFolder,
            Seed = _options.Seed,
            DeveloperRun = _options.Dev,
            Log = _log,
            AudioBackend = audio,
            Assets = _assets,
            WorldServices = [PlatformServicesOf()],
        });
        _game.Prepare(world);
        // Runs after Prepare, so the test player starts on a world the game has already set up.
        // Without the option the pattern does not match and the field stays null.
        if (_options.Autoplay is int level)
        {
            try
            {
                _testPlayer = _game.StartTestPlayer(world, level, _options.AutoplayTimeout);
            }
            catch (ArgumentOutOfRangeException e)
            {
                // Rethrown as an options error so that Run reports a level out of range with exit
                // code 2 instead of as an unexpected failure.
                throw new HostOptionsException($"--autoplay {level}: {e.Message}");
            }
        }
        return world;
    }

    /// <summary>
    /// The fourth argument to the ad backend is true for a scripted, autoplay or headless run.
    /// </summary>
    private PlatformServices PlatformServicesOf() => new(
        ads: HouseAdBackend.Create(_dataFolder, _log, _options.Ads, _script != null || _options.Autoplay != null || _options.Headless, HouseAdPitch.From(_content)),
        urls: new SystemUrlOpener(),
        push: _push);

    /// <summary>
    /// The pattern fails on null, so a run without a test player gives 0; only a player whose
    /// Succeeded is false gives 1.
    /// </summary>
    private int ExitCode() => _testPlayer is { Succeeded: false } ? 1 : 0;

    /// <summary>Ends play: the bench prints, every object gets its disabled call, and the world closes.</summary>
    private void Shutdown(World world, DesktopWindow? window)
    {
        // Push messaging stops first, and the closing reports are written while the scene's
        // objects are still active.
        _push?.Dispose();
        _diagnostics.Exiting(world, window);
        _game.LogAtExit(world);
        // ToArray walks a copy, because disabled calls may add or remove root objects and changing
        // the list during the loop would throw. The active scene goes before the persistent one,
        // so its objects can still reach persistent ones that are active.
        if (world.ActiveScene != null)
            foreach (var root in world.ActiveScene.RootObjects.ToArray())
                root.SetActive(false);
        foreach (var root in world.PersistentScene.RootObjects.ToArray())
            root.SetActive(false);
        _diagnostics.Exited(world);
    }
}
