using System.Globalization;

namespace Dezar.Desktop;

/// <summary>
/// Where each bench frame's time went: game logic (input, the world's update, everything but drawing), issuing the
/// scene's draws, building the interface's batch, and the swap (sending that batch and swapping the buffers, where
/// software GL finishes the frame's pixels).
/// </summary>
internal sealed class FrameSplit
{
    private readonly double[] _logic;
    private readonly double[] _scene;
    private readonly double[] _interface;
    private readonly double[] _swap;
    private int _count;

    public FrameSplit(int capacity)
    {
        _logic = new double[capacity];
        _scene = new double[capacity];
        _interface = new double[capacity];
        _swap = new double[capacity];
    }

    /// <summary>Starts counting, forgetting any frames counted before.</summary>
    public void Begin() => _count = 0;

    /// <summary>One frame of <paramref name="frame"/> milliseconds, of which the renderer spent the other three.</summary>
    public void Add(double frame, double scene, double ui, double swap)
    {
        if (_count >= _logic.Length)
            return;
        _logic[_count] = Math.Max(0, frame - scene - ui - swap);
        _scene[_count] = scene;
        _interface[_count] = ui;
        _swap[_count] = swap;
        _count++;
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"bench: frame split, median / p95: game logic {Part(_logic)}, draw issue {Part(_scene)}, interface {Part(_interface)}, swap {Part(_swap)}");

    private string Part(double[] values)
    {
        var sorted = values.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        return string.Create(CultureInfo.InvariantCulture,
            $"{FrameStatistics.Percentile(sorted, _count, 0.5):0.00} / {FrameStatistics.Percentile(sorted, _count, 0.95):0.00} ms");
    }
}
