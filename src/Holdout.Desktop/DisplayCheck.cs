using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>
/// raylib's window layer crashes the process when it cannot reach an X display, so on Linux the window first
/// makes sure one answers and otherwise says so plainly. The connection it opens is kept until the window is gone:
/// an X server whose last client leaves resets itself, and for that moment it refuses newcomers. Closing the check's
/// connection at once made the window's own connection, a moment later, fail on a fresh server (one start in two
/// under xvfb-run on a busy machine).
/// </summary>
internal sealed partial class DisplayCheck : IDisposable
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    private IntPtr held;

    private DisplayCheck(IntPtr held) => this.held = held;

    /// <summary>Null, with the reason, when there is surely no display to open a window on; else a check to dispose once the window is closed.</summary>
    public static DisplayCheck TryReach(out string problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayCheck(IntPtr.Zero);
        string display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "no display (DISPLAY is not set); run it from a desktop session or under xvfb-run";
            return null;
        }
        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero)
            {
                problem = $"cannot reach the display '{display}'; run it from a desktop session or under xvfb-run";
                return null;
            }
            return new DisplayCheck(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new DisplayCheck(IntPtr.Zero); // no libX11 to ask: let the window layer try
        }
    }

    public void Dispose()
    {
        if (held == IntPtr.Zero) return;
        XCloseDisplay(held);
        held = IntPtr.Zero;
    }
}
