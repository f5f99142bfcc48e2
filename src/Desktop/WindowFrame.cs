using System.Diagnostics;
using Dezar.Desktop.Rendering;
using Dezar.Engine;
using Raylib_cs;

namespace Dezar.Desktop;

/// <summary>
/// One drawn frame, whole: begin, the scene and the interface, the screenshots due at this moment of game time,
/// then the buffer swap. The world calls it at its render step.
/// </summary>
internal sealed class WindowFrame : IFrameRenderer
{
    private readonly SceneRenderer _scene;
    private readonly Log _log;
    private readonly IReadOnlyList<(double Time, string Path)> _screenshotsAt;
    private readonly bool[] _taken;

    public WindowFrame(SceneRenderer scene, Log log, IReadOnlyList<(double Time, string Path)> screenshotsAt)
    {
        _scene = scene;
        _log = log;
        _screenshotsAt = screenshotsAt;
        _taken = new bool[screenshotsAt.Count];
    }

    /// <summary>Milliseconds the last frame's buffer swap took (with the batched drawing it sends first).</summary>
    public double LastSwapMilliseconds { get; private set; }

    public void Render(World world)
    {
        Raylib.BeginDrawing();
        _scene.Render(world);
        for (var i = 0; i < _taken.Length; i++)
        {
            if (_taken[i] || world.Clock.UnscaledTime < _screenshotsAt[i].Time - FrameLoop.TimeTolerance)
                continue;
            _taken[i] = true;
            Save(_screenshotsAt[i].Path);
        }
        var swapStart = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        LastSwapMilliseconds = Stopwatch.GetElapsedTime(swapStart).TotalMilliseconds;
    }

    /// <summary>Draws the world's state once more without advancing it, and saves that picture.</summary>
    public void DrawAndSave(World world, string path)
    {
        Raylib.BeginDrawing();
        _scene.Render(world);
        Save(path);
        Raylib.EndDrawing();
    }

    /// <summary>Reads the frame just drawn and writes it where asked (raylib's own screenshot keeps only the file name).</summary>
    private void Save(string path)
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
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        _log.Write(saved ? $"screenshot saved to {full}" : $"screenshot: {full} could not be written");
    }
}
