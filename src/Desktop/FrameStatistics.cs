using System.Globalization;

namespace Dezar.Desktop;

/// <summary>Frame times of a bench run, the draws of each frame and the managed memory allocated over it.</summary>
internal sealed class FrameStatistics
{
    /// <summary>A frame longer than this shows as a hitch at 30 frames a second.</summary>
    public const double HitchMilliseconds = 33;

    private readonly double[] _milliseconds;
    private readonly double[] _draws;
    private readonly double[] _triangles;
    private int _count;
    private long _allocatedAtStart;
    private long _allocatedAtEnd;
    private long _allocatedLastFrame;
    private int _framesAllocating;
    private (int Count, double Worst, double At) _hitches;
    private (int Count, double Worst, double At) _cpuHitches;

    public FrameStatistics(int capacity)
    {
        _milliseconds = new double[capacity];
        _draws = new double[capacity];
        _triangles = new double[capacity];
    }

    public int Count => _count;

    /// <summary>Starts counting, forgetting any frames counted before.</summary>
    public void Begin()
    {
        _count = 0;
        _framesAllocating = 0;
        _hitches = _cpuHitches = default;
        _allocatedAtStart = _allocatedLastFrame = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <param name="cpuMilliseconds">The main thread's processor time in the frame (0 where it cannot be read).</param>
    /// <param name="seconds">When the frame ran, counted from the moment <see cref="Summary"/> names, to say when the worst one was.</param>
    public void Add(double milliseconds, double cpuMilliseconds = 0, int draws = 0, int triangles = 0, double seconds = 0)
    {
        if (_count >= _milliseconds.Length)
            return;
        Hitch(ref _hitches, milliseconds, seconds);
        Hitch(ref _cpuHitches, cpuMilliseconds, seconds);
        _draws[_count] = draws;
        _triangles[_count] = triangles;
        _milliseconds[_count++] = milliseconds;
        // The average hides whether steady frames allocate or a few events (a routine started, a text changed) do.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (allocated != _allocatedLastFrame)
            _framesAllocating++;
        _allocatedLastFrame = allocated;
    }

    private string CpuSummary() => !ThreadCpuClock.Available ? "" : string.Create(CultureInfo.InvariantCulture,
        $"; the main thread's processor time over {HitchMilliseconds:0} ms in {_cpuHitches.Count} frames, the worst {_cpuHitches.Worst:0.00} ms at {_cpuHitches.At:0.00} s");

    private static void Hitch(ref (int Count, double Worst, double At) hitches, double milliseconds, double seconds)
    {
        if (milliseconds > hitches.Worst)
            (hitches.Worst, hitches.At) = (milliseconds, seconds);
        if (milliseconds > HitchMilliseconds)
            hitches.Count++;
    }

    public void End() => _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>
    /// Nearest rank in an ascending array: of 10 values, 0.5 gives index 4 and 0.95 gives index 9.
    /// The clamp turns the rank of -1 from fraction 0 into index 0.
    /// </summary>
    public static double Percentile(double[] sorted, int count, double fraction)
    {
        if (count == 0)
            return 0;
        var rank = (int)Math.Ceiling(fraction * count) - 1;
        return sorted[Math.Clamp(rank, 0, count - 1)];
    }

    /// <param name="since">What the worst frame's time counts from.</param>
    public string Summary(string what, string since)
    {
        var sorted = _milliseconds.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        var perFrame = _count > 0 ? (_allocatedAtEnd - _allocatedAtStart) / (double)_count : 0;
        var draws = _draws.AsSpan(0, _count).ToArray();
        Array.Sort(draws);
        var triangles = _triangles.AsSpan(0, _count).ToArray();
        Array.Sort(triangles);
        return string.Create(CultureInfo.InvariantCulture,
            $"bench: {_count} frames, {what}: median {Percentile(sorted, _count, 0.5):0.00} ms, p95 {Percentile(sorted, _count, 0.95):0.00} ms, " +
            $"p99 {Percentile(sorted, _count, 0.99):0.00} ms, max {(_count > 0 ? sorted[^1] : 0):0.00} ms, {perFrame:0} managed bytes allocated per frame " +
            $"({_framesAllocating} frames allocated any); " +
            $"draws per frame: median {Percentile(draws, _count, 0.5):0}, p95 {Percentile(draws, _count, 0.95):0}, max {(_count > 0 ? draws[^1] : 0):0}; " +
            $"triangles per frame: median {Percentile(triangles, _count, 0.5):0}, p95 {Percentile(triangles, _count, 0.95):0}, max {(_count > 0 ? triangles[^1] : 0):0}; " +
            $"frames over {HitchMilliseconds:0} ms: {_hitches.Count}, the worst {_hitches.Worst:0.00} ms at {_hitches.At:0.00} s {since}{CpuSummary()}");
    }
}
