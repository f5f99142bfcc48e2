/*
 * Carries the process from its command line to its exit code. Run parses and checks the arguments,
 * opens the log, then builds the one instance and calls Play, which picks the headless or the
 * windowed loop. Both loops get their world from CreateWorld, load the first scene, and in each
 * frame feed input, run the world, record the bench and ask ShouldQuit. Both then call Shutdown
 * while the world is still open. The bench, the bot and the push service are fields because
 * set-up, loop and shutdown share them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dezar.Desktop.Audio;
using Dezar.Desktop.Rendering;
using Dezar.Desktop.Autoplay;
using Dezar.Desktop.Platform;
using Dezar.Engine;
using Dezar.Game;
using Raylib_cs;

namespace Dezar.Desktop;

/// <summary>
/// The executable's life: read the command line, open the window and the audio device (or neither, headless),
/// run the world's frames, take the screenshots asked for, and shut down cleanly.
/// </summary>
internal sealed class GameHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    private const int BenchWarmUpFrames = 30;

    /// <summary>Game time adds up float frame deltas; a moment counts as reached within this much.</summary>
    public const double TimeTolerance = 1e-5;
    /// <summary>
    /// Handed to the input script as the window size when there is no window, so a script sees the
    /// same size as in a window that was not resized.
    /// </summary>
    private static readonly Vector2 HeadlessWindow = new(DefaultWidth, DefaultHeight);

    private readonly HostOptions _options;
    private readonly InputScript? _script;
    private readonly Log _log;
    private readonly string _dataFolder;
    private readonly SceneBuildList _scenes;
    private readonly ContentLibrary? _content;
    private readonly int _firstScene;
    /// <summary>
    /// One flag for each entry of ScreenshotsAt, at the same index; it is set once that entry has
    /// been tried.
    /// </summary>
    private readonly bool[] _screenshotsTaken;
    /// <summary>
    /// Null unless a bench was asked for. Play sets it before choosing the loop, because
    /// PlayWindowed reads it to decide on vsync.
    /// </summary>
    private FrameStatistics? _bench;
    private AutoplayBot? _bot;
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
        _screenshotsTaken = new bool[options.ScreenshotsAt.Count];
    }

    /// <summary>
    /// Returns 0 for help or a normal end, 2 when the options, the script, the folders, the log
    /// file or a scene cannot be used, and 1 for an unexpected failure or a bot that did not
    /// complete its level. Faults met before the log is open go to standard error only; later ones
    /// go to the log as well.
    /// </summary>
    public static int Run(string[] args)
    {
        HostOptions options;
        InputScript? script = null;
        SceneBuildList scenes;
        ContentLibrary? content;
        int firstScene;
        string dataFolder;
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
            // Autoplay starts in the GamePlay scene whatever the scene option says.
            firstScene = options.Autoplay != null ? ResolveScene(scenes, "GamePlay") : ResolveScene(scenes, options.Scene);
            dataFolder = DataFolder.Resolve(options.DataDir);
            // The folder must exist before the log file is opened in it. A failure is turned into
            // a HostOptionsException, so it leaves through the catch below with one message and
            // exit code 2.
            try
            {
                Directory.CreateDirectory(dataFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new HostOptionsException($"the data folder {dataFolder} cannot be created: {e.Message}");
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

        // Declared outside the try, so the catch blocks below can still write to it; it is
        // disposed as Run returns.
        using var log = new Log(toStandardOutput: true);
        try
        {
            log.OpenFile(Path.Combine(dataFolder, DataFolder.LogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"EscapeFromDezar: the log file in {dataFolder} cannot be written: {e.Message}");
            return 2;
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
        catch (Exception e)
        {
            log.Write($"unexpected failure: {e}");
            Console.Error.WriteLine($"EscapeFromDezar: unexpected failure: {e.Message} (details in {Path.Combine(dataFolder, DataFolder.LogFileName)})");
            return 1;
        }
    }

    /// <summary>The game's content folder; none when it cannot be found (only the samples can then be played).</summary>
    private static ContentLibrary? OpenContent(string? folder)
    {
        // Only a folder the user named is an error when missing; a null one goes on to
        // FindContentFolder, whose failure gives null instead of an exception.
        if (folder != null && !Directory.Exists(folder))
            throw new HostOptionsException($"the content folder {folder} does not exist");
        var found = ContentLibrary.FindContentFolder(folder);
        return found == null ? null : GameSetup.OpenContent(found);
    }

    /// <summary>
    /// A file that cannot be read becomes a HostOptionsException, while bad content leaves as the
    /// parser's InputScriptException. Run catches the two apart, so the user can tell a wrong path
    /// from a wrong script.
    /// </summary>
    private static InputScript LoadScript(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new HostOptionsException($"the input script {path} cannot be read: {e.Message}");
        }
        return InputScript.Parse(text, path);
    }

    /// <summary>
    /// Turns the scene option into a build index: null means the first scene, digits are an index,
    /// and anything else is looked up by name.
    /// </summary>
    private static int ResolveScene(SceneBuildList scenes, string? wanted)
    {
        if (wanted == null)
            return 0;
        // NumberStyles.None accepts digits alone, so "-1" or " 2" is treated as a name and index
        // can never be negative. With three scenes "2" is the last valid index and "3" throws.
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
        _log.Write($"Escape from Dezar starting: scene '{_scenes.NameOf(_firstScene)}', data folder {_dataFolder}{(_options.Headless ? ", headless" : "")}");
        // Room for 2000 frames a second: a bench of 10 seconds gets 20000 slots, and one of 0.1
        // seconds gets the minimum of 1024 instead of 200. The arrays are made up front so that
        // the measured frames do not pay for them.
        if (_options.Bench is double seconds)
            _bench = new FrameStatistics(Math.Max(1024, (int)(seconds * 2000)));
        return _options.Headless ? PlayHeadless() : PlayWindowed();
    }

    /// <summary>
    /// Builds the world for either loop; the caller owns it and disposes it. It must finish before
    /// LoadSceneNow, because the autoplay keys written here are what tells the game scene which
    /// level to open.
    /// </summary>
    private World CreateWorld(IAudioBackend audio, IPlatform platform, IClipboard? clipboard = null)
    {
        _push = new LocalPushMessaging(_dataFolder, _log);
        var world = new World(new WorldOptions
        {
            Clipboard = clipboard,
            PushMessaging = _push,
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
            // The level selection hands the chosen level to the game scene through these keys, and only an unlocked
            // level can be chosen there; the bot does the same as a player who had reached that level.
            world.Prefs.SetInt(GameConfiguration.SelectedLevelKey, level);
            // The stored progress is raised but never lowered: for level 5 a stored 3 becomes 5,
            // while a stored 8 stays.
            var unlocked = world.Prefs.GetInt(GameConfiguration.CompletedLevelsKey, 0);
            if (unlocked < level)
                world.Prefs.SetInt(GameConfiguration.CompletedLevelsKey, level);
            _bot = new AutoplayBot(world, (from, to, corners) => FindPath(world, from, to, corners), _options.AutoplayTimeout);
        }
        return world;
    }

    private int PlayHeadless()
    {
        var platform = new DesktopPlatform();
        _log.Write("audio: headless run; sound is silent");
        using var world = CreateWorld(new SilentAudioBackend(), platform);
        var player = _script != null ? new InputScriptPlayer(_script) : null;
        world.LoadSceneNow(_firstScene);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (true)
        {
            var now = clock.Elapsed.TotalSeconds;
            // Without a fixed step the delta is the time from the start of the previous pass to
            // the start of this one, so it covers all the work of that pass. With a fixed step,
            // game time does not depend on the machine's speed.
            var delta = _options.FixedDt ?? (float)(now - last);
            last = now;
            // The script and the bot act before RunFrame, so the frame sees their input. The clock
            // still shows the time the previous frame reached; with the tolerance, an entry due at
            // 1.0 is reached when the summed deltas give 0.999995.
            player?.Apply(world, world.Clock.UnscaledTime + TimeTolerance, HeadlessWindow);
            _bot?.BeforeFrame();
            world.RunFrame(delta);
            RecordBench(world, clock.Elapsed.TotalSeconds - now);
            if (ShouldQuit(world, platform))
                break;
        }
        Shutdown(world);
        return ExitCode();
    }

    /// <summary>
    /// Shared by all searches, so the corners of one must be copied out before the next starts;
    /// FindPath does that before it returns.
    /// </summary>
    private static readonly NavPath BotPath = new();

    /// <summary>
    /// Without a bot the pattern does not match and the code is 0. A bot still playing when a time
    /// or frame limit ends the run counts as a failure and gives 1.
    /// </summary>
    private int ExitCode() => _bot is { Outcome: not AutoplayOutcome.Completed } ? 1 : 0;

    /// <summary>Corners of the shortest path for the player's body on the navigation mesh of the open level.</summary>
    private static bool FindPath(World world, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        var level = GameManager.instance.IsLive() ? GameManager.instance.currentLevelController : null;
        var surface = level.IsLive() ? level.GetComponent<NavMeshSurface>() : null;
        var body = GameManager.instance.IsLive() && GameManager.instance.PlayerObj.IsLive()
            ? GameManager.instance.PlayerObj.GetComponent<FirstPersonController>()
            : null;
        // With no live level, or with its surface switched off, the answer is that there is no
        // path, and corners is left untouched.
        if (surface == null || !surface.IsActiveAndEnabled)
            return false;
        // The body's own radius keeps the path to gaps the player fits through; 0.3 serves while
        // no player is live. Corners are appended on success, and clearing the list is left to the
        // caller.
        if (!surface.FindPath(from, to, body?.Radius ?? 0.3f, BotPath))
            return false;
        foreach (var corner in BotPath.Corners)
            corners.Add(corner);
        return true;
    }

    private int PlayWindowed()
    {
        // Taken from the process, not from this method, so the time logged for the first frame
        // includes the runtime's start and all the checks in Run.
        var started = Process.GetCurrentProcess().StartTime;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        // Vsync would make each frame wait for the display and hide its real cost. Raylib reads
        // these flags when the window is created, so they must be set before InitWindow.
        if (_bench == null)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Escape from Dezar");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (is there a display? try xvfb-run, or --headless)");
        // Raylib closes the window on Escape by default; here Escape is passed to the pointer
        // capture instead.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_bench != null)
            _log.Write("bench: vsync is off so that frame times show the work of a frame");

        var platform = new DesktopPlatform();
        var audio = RaylibAudioBackend.OpenOrSilent(_log);
        var renderer = new SceneRenderer(_log) { RenderScale = _options.RenderScale };
        var display = new DisplayApplier(_options.RenderScale);
        var devices = new DeviceInput();
        var capture = new PointerCapture();
        // A script or the bot supplies the input in such a run, so the real pointer is never
        // captured and capture.Decide is not even called.
        var scripted = _script != null || _options.Autoplay != null;
        try
        {
            using var world = CreateWorld(audio, platform, new RaylibClipboard());
            world.Renderer = renderer;
            world.Rendering.MergeStatic = !_options.NoMerge;
            world.Services.ShareSheet = new DesktopShareSheet(world);
            var player = _script != null ? new InputScriptPlayer(_script) : null;
            world.LoadSceneNow(_firstScene);
            var firstFrame = true;
            var frameClock = Stopwatch.StartNew();
            while (!Raylib.WindowShouldClose())
            {
                var frameStart = frameClock.Elapsed.TotalSeconds;
                if (Raylib.IsKeyPressed(KeyboardKey.F11))
                    Raylib.ToggleBorderlessWindowed();
                var width = Raylib.GetScreenWidth();
                var height = Raylib.GetScreenHeight();
                var window = new Vector2(width, height);
                // Hit-testing works in window pixels: the interface must know the size it is drawn at, every frame.
                if (width > 0 && height > 0)
                    world.Ui.SetScreenSize(width, height);
                world.Input.PointerCaptured = !scripted && capture.Decide(world, Raylib.IsWindowFocused(),
                    Raylib.IsKeyPressed(KeyboardKey.Escape), Raylib.IsMouseButtonPressed(MouseButton.Left));
                devices.Read(world.Input);
                // Runs after the devices have been read, so that the script, and then the bot,
                // have the last word on this frame's input.
                player?.Apply(world, world.Clock.UnscaledTime + TimeTolerance, window);
                _bot?.BeforeFrame();
                var delta = _options.FixedDt ?? Raylib.GetFrameTime();
                // Settings changed during the last frame take effect here, before BeginDrawing, so
                // the window mode and the render scale do not change in the middle of a frame.
                display.Apply(world.Display, renderer);

                Raylib.BeginDrawing();
                world.RunFrame(delta);
                // Must stay between RunFrame and EndDrawing: the frame is complete by then, and
                // after the buffers are swapped the back buffer need not hold it any more.
                TakeDueScreenshots(world);
                Raylib.EndDrawing();

                if (firstFrame)
                {
                    firstFrame = false;
                    _log.Write($"first frame after {(DateTime.Now - started).TotalMilliseconds:0} ms");
                }
                // The time covers the whole pass, including input, any screenshot and the swap in
                // EndDrawing, not just the drawing.
                RecordBench(world, frameClock.Elapsed.TotalSeconds - frameStart, renderer.LastDrawCount);
                if (ShouldQuit(world, platform))
                    break;
            }
            if (_options.Screenshot != null)
            {
                // The state at exit, drawn once more without advancing the world.
                Raylib.BeginDrawing();
                renderer.Render(world);
                SaveScreenshot(_options.Screenshot);
                Raylib.EndDrawing();
            }
            // Comes after the exit screenshot, because it disables the objects that the picture
            // has to show.
            Shutdown(world, renderer);
        }
        finally
        {
            // The world is already disposed here, since its using ends with the try block. The
            // renderer goes before CloseWindow, which ends the graphics context its resources
            // belong to.
            devices.Release();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return ExitCode();
    }

    /// <summary>
    /// Asked after each frame, so at least one frame runs whatever the limits are. With the
    /// tolerance, a limit of 2 seconds is met from 1.99999 on.
    /// </summary>
    private bool ShouldQuit(World world, DesktopPlatform platform)
    {
        var time = world.Clock.UnscaledTime;
        if (_options.QuitAfter is double quitAfter && time >= quitAfter - TimeTolerance)
            return true;
        if (_options.Frames is long frames && world.Clock.FrameCount >= frames)
            return true;
        if (_options.Bench is double bench && time >= bench - TimeTolerance)
            return true;
        if (_bot != null && _bot.Outcome != AutoplayOutcome.Playing)
            return true;
        return platform.QuitRequested || world.Services.QuitRequested;
    }

    /// <summary>
    /// Frames below the warm-up count are ignored, so loading and first-use work does not distort
    /// the figures. Frame 30 only sets the allocation baseline, and frame 31 is the first one
    /// measured.
    /// </summary>
    private void RecordBench(World world, double seconds, int draws = 0)
    {
        if (_bench == null)
            return;
        var frame = world.Clock.FrameCount;
        if (frame == BenchWarmUpFrames)
            _bench.Begin();
        else if (frame > BenchWarmUpFrames)
            _bench.Add(seconds * 1000.0, draws);
    }

    private void TakeDueScreenshots(World world)
    {
        for (var i = 0; i < _screenshotsTaken.Length; i++)
        {
            if (_screenshotsTaken[i] || world.Clock.UnscaledTime < _options.ScreenshotsAt[i].Time - TimeTolerance)
                continue;
            // Set before saving, so a path that cannot be written is logged once and not tried
            // again on every later frame. Entries due in the same frame all get that frame's
            // picture.
            _screenshotsTaken[i] = true;
            SaveScreenshot(_options.ScreenshotsAt[i].Path);
        }
    }

    /// <summary>Reads the frame just drawn and writes it where asked (raylib's own screenshot keeps only the file name).</summary>
    private void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"screenshot: {full} cannot be written: {e.Message}");
            return;
        }
        // Interface drawing is batched: flush it so that the screen holds the whole frame.
        Rlgl.DrawRenderBatchActive();
        // The image is in unmanaged memory, so it must be unloaded whether or not the export
        // worked. A failed save is only logged, and the run goes on.
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        _log.Write(saved ? $"screenshot saved to {full}" : $"screenshot: {full} could not be written");
    }

    /// <summary>
    /// Where the player of the game scene ended, how far they walked, their health, what they hold and where the
    /// enemy hunting them stands: what a scripted run in the window checks, since play itself logs none of it.
    /// </summary>
    private void LogPlayerAtExit()
    {
        // Scenes without a live manager or player log nothing.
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

    /// <summary>Ends play: every object gets its disabled call, the bench prints, and the world closes.</summary>
    private void Shutdown(World world, SceneRenderer? renderer = null)
    {
        _push?.Dispose();
        if (_bench != null)
        {
            // Closes the allocation count before the log lines and the teardown below, so that
            // their memory is not charged to the frames. Summary needs the end value, so it must
            // come later.
            _bench.End();
            if (renderer != null)
                _log.Write($"bench: last frame drew {renderer.LastDrawCount} of {renderer.LastSceneCounts.Renderers} mesh renderers and {renderer.LastSceneCounts.Batches} static meshes, lit by {renderer.LastSceneCounts.Lights} lights");
            var what = _options.Headless ? "headless" : $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}";
            var summary = _bench.Summary(what);
            _log.Write(summary);
        }
        LogPlayerAtExit();
        // Loops over a copy, because the disabled calls run game code that may add or remove root
        // objects. The player was logged first, while the objects were still active.
        if (world.ActiveScene != null)
            foreach (var root in world.ActiveScene.RootObjects.ToArray())
                root.SetActive(false);
        foreach (var root in world.PersistentScene.RootObjects.ToArray())
            root.SetActive(false);
        _log.Write($"exiting after {world.Clock.FrameCount} frames, {world.Clock.UnscaledTime:0.00} s of game time");
    }
}
