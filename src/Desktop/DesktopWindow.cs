using System.Numerics;
using Dezar.Desktop.Audio;
using Dezar.Desktop.Rendering;
using Dezar.Engine;
using Raylib_cs;

namespace Dezar.Desktop;

/// <summary>
/// The native window with its renderer, devices and audio: what a windowed run adds to the one frame loop. Each
/// frame it reads the keyboard, mouse and window size into the world and puts the player's display settings on the
/// window and the renderer before the world runs; the world draws through <see cref="Frame"/>.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private readonly DeviceInput _devices = new();
    private readonly PointerCapture _capture = new();
    private readonly DisplayApplier _display;
    private readonly bool _scripted;

    private DesktopWindow(Log log, CommandLineOptions options, bool scripted)
    {
        _scripted = scripted;
        _display = new DisplayApplier(options.RenderScale);
        IDrawDevice device = new RaylibDrawDevice();
        if (options.RecordDraws != null)
            device = Recorder = new DrawRecorder(options.RecordDraws, HostDiagnostics.BenchWarmUpFrames + 1, int.MaxValue, device);
        Scene = new SceneRenderer(log, device) { RenderScale = options.RenderScale };
        Frame = new WindowFrame(Scene, log, options.ScreenshotsAt);
        Audio = RaylibAudioBackend.OpenOrSilent(log);
    }

    public SceneRenderer Scene { get; }

    /// <summary>Draws the whole frame when the world asks for it, and takes the screenshots due in it.</summary>
    public WindowFrame Frame { get; }

    public IAudioBackend Audio { get; }

    /// <summary>Where the scene's draws are written (<c>--record-draws</c>); none otherwise.</summary>
    public DrawRecorder? Recorder { get; }

    public bool ShouldClose => Raylib.WindowShouldClose();

    public string SizeText => $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}";

    /// <summary>Opens the window; <paramref name="scripted"/> runs (a script, the test player) never capture the mouse.</summary>
    public static DesktopWindow Open(Log log, CommandLineOptions options, bool scripted)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Bench == null)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Escape from Dezar");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (is there a display? try xvfb-run, or --headless)");
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Bench != null)
            log.Write("bench: vsync is off so that frame times show the work of a frame");
        return new DesktopWindow(log, options, scripted);
    }

    /// <summary>Reads this frame's devices into the world; returns the window's size in pixels.</summary>
    public Vector2 BeforeFrame(World world)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
            Raylib.ToggleBorderlessWindowed();
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // Hit-testing works in window pixels: the interface must know the size it is drawn at, every frame.
        if (width > 0 && height > 0)
            world.Ui.SetScreenSize(width, height);
        world.Input.PointerCaptured = !_scripted && _capture.Decide(world, Raylib.IsWindowFocused(),
            Raylib.IsKeyPressed(KeyboardKey.Escape), Raylib.IsMouseButtonPressed(MouseButton.Left));
        _devices.Read(world.Input);
        _display.Apply(world.Display, Scene);
        return new Vector2(width, height);
    }

    public void Dispose()
    {
        _devices.Release();
        Recorder?.Dispose();
        Scene.Dispose();
        Raylib.CloseWindow();
    }
}
