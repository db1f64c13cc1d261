using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>
/// raylib's window layer crashes the process when it cannot reach an X display, so on Linux the window first
/// makes sure one answers and otherwise says so plainly.
/// </summary>
internal static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>False, with the reason, when there is surely no display to open a window on.</summary>
    public static bool TryReach(out string problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "no display (DISPLAY is not set); run it from a desktop session or under xvfb-run";
            return false;
        }
        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero)
            {
                problem = $"cannot reach the display '{display}'; run it from a desktop session or under xvfb-run";
                return false;
            }
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true; // no libX11 to ask: let the window layer try
        }
    }
}
