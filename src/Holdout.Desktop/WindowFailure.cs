using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Holdout.Runtime;

namespace Holdout.Desktop;

/// <summary>
/// Ends the process cleanly, with <see cref="ExitCode"/>, when the window cannot be had: no display, a display
/// that goes away, no GL context. raylib's window start does not stop when its window layer fails (it goes on
/// with a null window and crashes), so the failure is caught in raylib's log or Xlib's error hook, where it is
/// first known, and the process ends there, after one plain line and the game's own way-out writes.
/// </summary>
internal static unsafe partial class WindowFailure
{
    /// <summary>The exit code of a window that could not be opened or kept: worth trying again on a busy machine.</summary>
    public const int ExitCode = DesktopOptions.ExitNoWindow;

    // One window per process, and a native hook has no place to carry state: this is the host's, not a world's.
    private static Action wayOut;
    private static int failing;

    /// <summary>What to write before the process ends on a window failure (the save, the preferences).</summary>
    public static void Arm(Action writeOnTheWayOut) => wayOut = writeOnTheWayOut;

    public static void Disarm() => wayOut = null;

    /// <summary>Says why in one line (stderr and holdout.log), writes what the game has to write, and exits.</summary>
    [DoesNotReturn]
    public static void Fail(string reason)
    {
        // A failure while writing on the way out (a second lost-display report) must not start it again.
        if (Interlocked.Exchange(ref failing, 1) == 0)
        {
            Log.Error("[Desktop] " + reason);
            var write = wayOut;
            wayOut = null;
            try { write?.Invoke(); }
            catch (Exception e) { Log.Error($"[Desktop] could not finish writing on the way out: {e.Message}"); }
            Log.SetFile(null);
            try { Console.Error.Flush(); Console.Out.Flush(); }
            catch (IOException) { }
        }
        // _exit, not exit: the window layer is half made, and the C library's exit handlers would walk into it.
        ExitNow(ExitCode);
        throw new UnreachableException();
    }

    /// <summary>Turns a display connection that breaks while the game runs into <see cref="Fail"/> (Xlib would exit(1)).</summary>
    public static void WatchDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try { XSetIOErrorHandler(&OnDisplayLost); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnDisplayLost(IntPtr display)
    {
        Fail("lost the connection to the display");
        return 0;
    }

    /// <summary>Ends the process at once with <paramref name="code"/>, running no exit handlers.</summary>
    [LibraryImport("libc", EntryPoint = "_exit")]
    internal static partial void ExitNow(int code);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
