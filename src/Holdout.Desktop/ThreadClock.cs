using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>The processor time of the calling thread (Linux), to tell the window's own work from waiting for a busy machine.</summary>
internal static unsafe partial class ThreadClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds, nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, TimeSpec* time);

    /// <summary>A reader of the thread's processor seconds, or null where there is none.</summary>
    public static Func<double> Seconds()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            Read();
            return Read;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static double Read()
    {
        TimeSpec t;
        return ClockGetTime(ThreadCpuTime, &t) == 0 ? t.seconds + t.nanoseconds * 1e-9 : double.NaN;
    }
}
