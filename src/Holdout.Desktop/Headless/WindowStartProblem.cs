using System.Globalization;

namespace Holdout.Desktop;

/// <summary>
/// Reads raylib's messages while the window opens and tells which of them mean the window will not come: after
/// those, raylib's start goes on with a null window and crashes, so the host must stop first.
/// </summary>
public static class WindowStartProblem
{
    public const string Hint = "is there a display and an OpenGL 3.3 driver?";

    /// <summary>The reason for a message that ends the window's start, else null.</summary>
    public static string Classify(string line)
    {
        if (line == null) return null;
        // "GLFW: Error: 65550 Description: X11: Failed to open display :105"
        const string error = "GLFW: Error: ";
        if (line.StartsWith(error, StringComparison.Ordinal))
        {
            string rest = line[error.Length..];
            int space = rest.IndexOf(' ');
            string codeText = space < 0 ? rest : rest[..space];
            if (!int.TryParse(codeText, NumberStyles.None, CultureInfo.InvariantCulture, out int code) || !IsFatal(code))
                return null;
            const string description = "Description: ";
            int d = rest.IndexOf(description, StringComparison.Ordinal);
            string what = d < 0 ? $"window layer error {code}" : rest[(d + description.Length)..].Trim();
            return Reason(what);
        }
        if (line.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)
            || line.StartsWith("GLFW: Failed to get primary monitor", StringComparison.Ordinal))
            return Reason(line["GLFW: ".Length..].Trim());
        return null;
    }

    private static string Reason(string what) => $"could not open a window: {what} ({Hint})";

    // GLFW's error codes that leave no window or no context. Cursor and feature errors (a missing cursor shape, a
    // window position the platform does not give) and argument mistakes leave a usable window.
    private static bool IsFatal(int code) => code switch
    {
        0x10001 => true, // not initialised
        0x10002 => true, // no current context
        0x10005 => true, // out of memory
        0x10006 => true, // API unavailable (no GLX, no OpenGL)
        0x10007 => true, // the asked OpenGL version is unavailable
        0x10008 => true, // platform error (a display that does not answer)
        0x10009 => true, // pixel format unavailable
        0x1000A => true, // the window has no context
        0x1000E => true, // platform unavailable (no display to open)
        _ => false,
    };
}
