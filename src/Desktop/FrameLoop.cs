using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Desktop;

/// <summary>
/// The one frame loop, headless or in a window: input (devices, script, test player), the world's frame (which
/// draws through the window's renderer when there is one), the bench's clock, and the end of the run.
/// </summary>
internal sealed class FrameLoop
{
    /// <summary>Game time adds up float frame deltas; a moment counts as reached within this much.</summary>
    public const double TimeTolerance = 1e-5;

    private static readonly Vector2 HeadlessWindow = new(DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight);

    private readonly CommandLineOptions _options;
    private readonly InputScriptPlayer? _script;
    private readonly HostDiagnostics _diagnostics;

    public FrameLoop(CommandLineOptions options, InputScript? script, HostDiagnostics diagnostics)
    {
        _options = options;
        _script = script != null ? new InputScriptPlayer(script) : null;
        _diagnostics = diagnostics;
    }

    /// <summary>Runs frames until a limit, a quit request, the test player's end or the window's closing.</summary>
    public void Run(World world, DesktopWindow? window, ITestPlayer? bot)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (true)
        {
            if (window is { ShouldClose: true })
            {
                bot?.Abandon("the window was closed before the level was complete");
                return;
            }
            var frameStart = clock.Elapsed.TotalSeconds;
            var cpuStart = ThreadCpuClock.Seconds();
            var size = window?.BeforeFrame(world) ?? HeadlessWindow;
            _script?.Apply(world, world.Clock.UnscaledTime + TimeTolerance, size);
            bot?.BeforeFrame();
            var delta = _options.FixedDt ?? (float)(frameStart - last);
            last = frameStart;
            world.RunFrame(delta);
            _diagnostics.AfterFrame(world, clock.Elapsed.TotalSeconds - frameStart, ThreadCpuClock.Seconds() - cpuStart, window);
            if (ShouldQuit(world, bot))
                return;
        }
    }

    private bool ShouldQuit(World world, ITestPlayer? bot)
    {
        var time = world.Clock.UnscaledTime;
        string? limit = null;
        if (_options.QuitAfter is double quitAfter && time >= quitAfter - TimeTolerance)
            limit = $"--quit-after {quitAfter.ToString(CultureInfo.InvariantCulture)}";
        else if (_options.Frames is long frames && world.Clock.FrameCount >= frames)
            limit = $"--frames {frames}";
        else if (_options.Bench is double bench && time >= bench - TimeTolerance)
            limit = $"--bench {bench.ToString(CultureInfo.InvariantCulture)}";
        else if (world.Services.QuitRequested)
            limit = "a quit request";
        if (limit != null)
        {
            bot?.Abandon($"the run ended at {limit} before the level was complete");
            return true;
        }
        return bot is { IsDone: true };
    }
}
