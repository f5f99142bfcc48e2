using System.Runtime.InteropServices;

namespace Dezar.Desktop;

/// <summary>
/// The processor time the calling thread has used, where the system tells it cheaply (Linux). A frame's wall time on
/// a busy machine follows the other programs; the main thread's own processor time does not, and a shader the GL
/// driver compiles in the middle of a frame shows in it all the same.
/// </summary>
internal static partial class ThreadCpuClock
{
    private const int ThreadCpuTimeClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Whether <see cref="Seconds"/> can be read on this system.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && Probe();

    /// <summary>Seconds of processor time the calling thread has used; 0 where <see cref="Available"/> is false.</summary>
    public static double Seconds()
    {
        if (!Available || ClockGetTime(ThreadCpuTimeClock, out var t) != 0)
            return 0;
        return t.Seconds + t.Nanoseconds * 1e-9;
    }

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(ThreadCpuTimeClock, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
