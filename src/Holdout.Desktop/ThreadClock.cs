using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>
/// The processor time of the calling thread (Linux), to tell the window's own work from waiting for a busy machine;
/// and that of the whole process, which with a software GL driver includes its rasteriser threads.
/// </summary>
internal static unsafe partial class ThreadClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID
    private const int ProcessCpuTime = 2; // CLOCK_PROCESS_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds, nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, TimeSpec* time);

    /// <summary>A reader of the thread's processor seconds, or null where there is none.</summary>
    public static Func<double> Seconds() => Reader(Read);

    /// <summary>A reader of the whole process's processor seconds (every thread's), or null where there is none.</summary>
    public static Func<double> ProcessSeconds() => Reader(ReadProcess);

    private static Func<double> Reader(Func<double> read)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            read();
            return read;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static double Read() => ReadClock(ThreadCpuTime);

    private static double ReadProcess() => ReadClock(ProcessCpuTime);

    private static double ReadClock(int clock)
    {
        TimeSpec t;
        return ClockGetTime(clock, &t) == 0 ? t.seconds + t.nanoseconds * 1e-9 : double.NaN;
    }
}
