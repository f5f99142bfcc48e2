using Dezar.Desktop.Audio;
using Dezar.Desktop.Platform;
using Dezar.Engine;

namespace Dezar.Desktop;

/// <summary>
/// Runs a game on the desktop: read and check the command line, the content and the data folder before anything
/// runs, then put the world together and hand it to the frame loop, in a window or headless. Without a game it runs
/// its own sample scenes.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>The name messages to the terminal start with.</summary>
    public const string ProgramName = "EscapeFromDezar";

    private readonly CommandLineOptions _options;
    private readonly IGame? _game;
    private readonly IDesktopServices? _services;
    private readonly InputScript? _script;
    private readonly ContentLibrary? _content;
    private readonly SceneBuildList _scenes;
    private readonly int _firstScene;
    private readonly string _dataFolder;
    private DataFolderLock? _folderLock;
    private Log _log = null!;
    private CrashReport? _crash;
    private HostDiagnostics _diagnostics = null!;
    private ITestPlayer? _testPlayer;
    private AssetLibrary? _assets;
    private Task _contentCheck = Task.CompletedTask;

    /// <summary>Checks what the command line names: each fault throws one message for the user.</summary>
    private DesktopHost(CommandLineOptions options, IGame? game, IDesktopServices? services)
    {
        _options = options;
        _game = game;
        _services = services;
        if (options.InputScriptPath != null)
            _script = HostChecks.LoadScript(options.InputScriptPath);
        _content = HostChecks.OpenContent(game, options.ContentDir);
        _scenes = HostScenes.CreateBuildList(game, _content);
        _firstScene = HostChecks.ResolveScene(_scenes, FirstSceneName());
        if (options.Screenshot != null)
            HostChecks.CheckWritable(options.Screenshot, "--screenshot");
        foreach (var (_, path) in options.ScreenshotsAt)
            HostChecks.CheckWritable(path, "--screenshot-at");
        if (options.RecordDraws != null)
            HostChecks.CheckWritable(options.RecordDraws, "--record-draws");
        // A level the game does not have is refused before a window opens, not after.
        if (options.Autoplay is int level && game != null)
            HostChecks.CheckTestPlayerLevel(game, level);
        _dataFolder = HostChecks.CreateDataFolder(options.DataDir);
    }

    private bool Unattended => _script != null || _options.Autoplay != null || _options.Headless;

    private string LogPath => Path.Combine(_dataFolder, DataFolder.LogFileName);

    /// <summary>Runs <paramref name="game"/> (none: the host's samples only) as the command line asks.</summary>
    /// <param name="services">The platform's services for the world (ads, links, share sheet, push messages).</param>
    /// <returns>The exit code: 0 normal, 2 bad arguments or input files, 1 an unexpected failure (logged).</returns>
    public static int Run(IReadOnlyList<string> args, IGame? game = null, IDesktopServices? services = null)
    {
        DesktopHost? host = null;
        try
        {
            var options = CommandLineOptions.Parse(args);
            if (options.Help)
            {
                Console.Out.WriteLine(CommandLineOptions.Usage);
                return 0;
            }
            if (options.Version)
            {
                Console.Out.WriteLine($"{ProgramName} {ProductVersion.Current}");
                return 0;
            }
            if (options.ExportModels != null)
                return ExportModels(options.ExportModels, game);
            host = new DesktopHost(options, game, services);
            host.TakeDataFolder();
            return host.Play();
        }
        catch (Exception e) when (BadInput(e) is { } message)
        {
            host?._log?.Write(e.Message);
            Console.Error.WriteLine($"{ProgramName}: {message}");
            return 2;
        }
        catch (Exception e) when (host?._crash != null)
        {
            host.Crashed(e);
            return 1;
        }
        catch (Exception e)
        {
            // Before the log is open there is only the terminal: one line, never the runtime's dump.
            Console.Error.WriteLine($"{ProgramName}: unexpected failure before the start: {e.GetType().Name}: {e.Message}");
            return 1;
        }
        finally
        {
            if (host?._crash != null)
                AppDomain.CurrentDomain.UnhandledException -= host.CrashedElsewhere;
            services?.Dispose();
            host?._log?.Dispose();
            host?._folderLock?.Dispose();
        }
    }

    /// <summary>Writes the game's built-in models into a folder and says where; a folder that cannot be written is the
    /// user's fault.</summary>
    private static int ExportModels(string folder, IGame? game)
    {
        if (game == null)
            throw new CommandLineException("--export-models needs a game; the host alone has no models");
        IReadOnlyList<string> written;
        try
        {
            written = game.ExportModels(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"--export-models: the folder {folder} cannot be written ({e.Message})");
        }
        Console.Out.WriteLine($"{ProgramName}: wrote {written.Count} models to {Path.GetFullPath(folder)}");
        return 0;
    }

    /// <summary>The message of a fault in what the user gave (exit code 2); none for any other failure.</summary>
    private static string? BadInput(Exception e) => e switch
    {
        CommandLineException or SceneLoadException => e.Message,
        InputScriptException => $"bad input script: {e.Message}",
        _ => null,
    };

    private string? FirstSceneName()
    {
        if (_options.Autoplay == null || _options.Scene != null)
            return _options.Scene;
        return _game?.TestPlayerScene ?? throw new CommandLineException("--autoplay needs a game; the host alone has only its samples");
    }

    /// <summary>Locks the data folder against a second game and opens the log file in it.</summary>
    private void TakeDataFolder()
    {
        _folderLock = HostChecks.LockDataFolder(_dataFolder);
        _log = new Log(toStandardOutput: true);
        try
        {
            _log.OpenFile(LogPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game plays on without a log file; the preferences are still kept.
            Console.Error.WriteLine($"{ProgramName}: the log file {LogPath} cannot be written ({e.Message}); the game goes on without it");
        }
        _diagnostics = new HostDiagnostics(_log, _options);
        _crash = new CrashReport(_log, _dataFolder);
        // A failure on a worker thread ends the process without passing through Run's catch.
        AppDomain.CurrentDomain.UnhandledException += CrashedElsewhere;
    }

    /// <summary>An unexpected failure: the log, a crash report in the data folder, and one line saying where it is.</summary>
    private void Crashed(Exception e)
    {
        _log.Write($"unexpected failure: {e}");
        Console.Error.WriteLine($"{ProgramName}: unexpected failure: {e.Message}; {_crash!.Report(e, DateTime.Now)}");
    }

    private void CrashedElsewhere(object? sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is Exception e)
            Crashed(e);
    }

    private int Play()
    {
        _diagnostics.Starting(_scenes.NameOf(_firstScene), _dataFolder, _options.Headless);
        // The assets are made and the content checked on worker threads while the window opens.
        _assets = HostScenes.CreateAssets(_game);
        _contentCheck = ContentCheck.Start(_content, _scenes, _assets, _log);
        using var window = _options.Headless ? null : DesktopWindow.Open(_log, _options, scripted: _script != null || _options.Autoplay != null);
        if (window == null)
            _log.Write("audio: headless run; sound is silent");
        using var world = CreateWorld(window?.Audio ?? new SilentAudioBackend(), window != null ? new RaylibClipboard() : null);
        world.Renderer = window?.Frame;
        world.Rendering.MergeStatic = !_options.NoMerge;
        world.Rendering.BakeInBackground = true;
        if (window != null)
            _services?.AttachWindow(world);
        if (_options.Dev && _content != null)
            ContentReload.Start(world, _content);
        world.LoadSceneNow(_firstScene);
        new FrameLoop(_options, _script, _diagnostics).Run(world, window, _testPlayer);
        if (window != null && _options.Screenshot != null)
            window.Frame.DrawAndSave(world, _options.Screenshot);
        Shutdown(world, window);
        return ExitCode();
    }

    private World CreateWorld(IAudioBackend audio, IClipboard? clipboard)
    {
        // Bad scene data stops the game before it starts, with one message naming the file, object and field.
        ContentCheck.Finish(_contentCheck);
        var options = new WorldOptions
        {
            Clipboard = clipboard,
            Scenes = _scenes,
            DataFolder = _dataFolder,
            Seed = _options.Seed,
            DeveloperRun = _options.Dev,
            Log = _log,
            AudioBackend = audio,
            Assets = _assets,
        };
        var world = new World(_services?.WithServices(options, new DesktopRun(_options, _dataFolder, _log, _content, Unattended)) ?? options);
        _game?.Prepare(world);
        if (_options.Autoplay is int level)
            _testPlayer = StartTestPlayer(world, level);
        return world;
    }

    private ITestPlayer StartTestPlayer(World world, int level)
    {
        try
        {
            return _game!.StartTestPlayer(world, level, _options.AutoplayTimeout, _options.ScreenshotsAt.Select(s => s.Time).ToArray());
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new CommandLineException($"--autoplay {level}: {e.Message}");
        }
    }

    private int ExitCode() => _testPlayer is { Succeeded: false } ? 1 : 0;

    /// <summary>Ends play: the bench prints, every object gets its disabled call, and the world closes.</summary>
    private void Shutdown(World world, DesktopWindow? window)
    {
        _services?.Dispose();
        _diagnostics.Exiting(world, window);
        _game?.LogAtExit(world);
        if (world.ActiveScene != null)
            foreach (var root in world.ActiveScene.RootObjects.ToArray())
                root.SetActive(false);
        foreach (var root in world.PersistentScene.RootObjects.ToArray())
            root.SetActive(false);
        _diagnostics.Exited(world);
    }
}
