using System.Diagnostics;
using Dezar.Engine;

namespace Dezar.Desktop;

/// <summary>What a run reports about itself: the start, the first drawn frame, the bench's figures and the exit.</summary>
internal sealed class HostDiagnostics
{
    /// <summary>Frames the bench leaves out at the start and after a loading screen lifts (the draw recording, at the start).</summary>
    public const int BenchWarmUpFrames = 30;

    private readonly Log _log;
    private readonly FrameStatistics? _bench;
    private readonly FrameSplit? _split;
    private readonly EffectsBench? _effects;
    private bool _firstFrameLogged;

    public HostDiagnostics(Log log, CommandLineOptions options)
    {
        _log = log;
        if (options.Bench is double seconds)
        {
            _bench = new FrameStatistics(Math.Max(1024, (int)(seconds * 2000)));
            _split = new FrameSplit(Math.Max(1024, (int)(seconds * 2000)));
            if (options.BenchEffects)
                _effects = new EffectsBench(Math.Max(1024, (int)(seconds * 2000)));
        }
    }

    public void Starting(string sceneName, string dataFolder, bool headless) =>
        _log.Write($"Escape from Dezar {ProductVersion.Current} starting: scene '{sceneName}', data folder {dataFolder}{(headless ? ", headless" : "")}");

    /// <summary>After each frame: the first drawn frame's delay after the process started, the bench's frame time, the
    /// main thread's processor time and the draws (in a window, with where the time went).</summary>
    public void AfterFrame(World world, double seconds, double cpuSeconds, DesktopWindow? window)
    {
        if (window != null && !_firstFrameLogged)
        {
            _firstFrameLogged = true;
            var started = Process.GetCurrentProcess().StartTime;
            _log.Write($"first frame after {(DateTime.Now - started).TotalMilliseconds:0} ms");
        }
        if (_bench == null)
            return;
        // Frames under a loading screen are not play: the bench counts from its warm-up after the level shows.
        var loading = world.Loading;
        if (loading.IsLoading)
            return;
        var frame = world.Clock.FrameCount;
        var from = Math.Max(0, loading.ReadyFrame) + BenchWarmUpFrames;
        if (frame == from)
        {
            _bench.Begin();
            _split?.Begin();
        }
        else if (frame > from)
        {
            _bench.Add(seconds * 1000.0, cpuSeconds * 1000.0, window?.Scene.LastDrawCount ?? 0, window?.Scene.LastTriangleCount ?? 0,
                world.Clock.UnscaledTime - loading.ReadyTime);
            if (window != null)
                _split?.Add(seconds * 1000.0, window.Scene.LastSceneMilliseconds, window.Scene.LastInterfaceMilliseconds, window.Frame.LastSwapMilliseconds);
            if (window != null && _effects != null)
            {
                _effects.Add(seconds * 1000.0);
                window.Scene.Effects = _effects.Effects;
            }
        }
    }

    /// <summary>The bench's summary (with what the renderer drew last, in a window) and the frame count at exit.</summary>
    public void Exiting(World world, DesktopWindow? window)
    {
        if (_bench != null)
        {
            _bench.End();
            if (window != null)
                _log.Write($"bench: last frame drew {window.Scene.LastDrawCount} of {window.Scene.LastSceneCounts.Renderers} mesh renderers and {window.Scene.LastSceneCounts.Batches} static meshes, lit by {window.Scene.LastSceneCounts.Lights} lights");
            _log.Write(_bench.Summary(window?.SizeText ?? "headless", world.Loading.ReadyFrame < 0 ? "into the run" : "after the level showed"));
            if (window != null && _split != null)
                _log.Write(_split.Summary());
            if (window != null && _effects != null)
                _log.Write(_effects.Summary());
        }
        if (window?.Recorder is { } recorder)
            _log.Write(recorder.Failure is { } failure
                ? $"--record-draws: the recording to {recorder.Path} stopped after {recorder.FramesRecorded} frames ({failure}); the rest of the run is not in it"
                : $"draws of {recorder.FramesRecorded} frames recorded to {recorder.Path}");
    }

    public void Exited(World world) =>
        _log.Write($"exiting after {world.Clock.FrameCount} frames, {world.Clock.UnscaledTime:0.00} s of game time");
}
