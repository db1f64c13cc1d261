using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Holdout.Runtime;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// Sends raylib's own messages to the game's log (and so to holdout.log): its warnings and errors (a shader that
/// did not compile, a failed window), and the GL device lines, which say which driver drew a screenshot.
/// </summary>
internal static unsafe partial class RaylibLog
{
    // raylib hands its callback a printf format and a va_list; only glibc's vsnprintf can read those.
    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    // raylib's log level and its native callback are the process's (one window per process), not a world's.
    /// <summary>The level raylib was left at; a caller that hushes raylib for a moment puts this back.</summary>
    public static TraceLogLevel Level { get; private set; } = TraceLogLevel.Warning;

    /// <summary>True while the window opens: a message that means no window ends the process (see <see cref="WindowFailure"/>).</summary>
    public static bool WindowStarting { get; set; }

    /// <summary>False where raylib's messages cannot be read (they then go to the console as raylib prints them).</summary>
    public static bool Install()
    {
        // The va_list is a plain pointer only on 64-bit Linux; elsewhere raylib keeps printing to the console.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Level = TraceLogLevel.Info;
        Raylib.SetTraceLogCallback(&OnMessage);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int n = VsnPrintf(buffer, size, format, args);
            if (n <= 0) return;
            string line = Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1)).TrimEnd();
            if (WindowStarting && WindowStartProblem.Classify(line) is { } reason) WindowFailure.Fail(reason);
            if (level >= (int)TraceLogLevel.Error) Log.Error("[raylib] " + line);
            else if (level == (int)TraceLogLevel.Warning) Log.Warning("[raylib] " + line);
            else if (IsDeviceLine(line)) Log.Info("[raylib] " + line.Trim());
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }

    private static bool IsDeviceLine(string line)
        => line.Contains("> Vendor", StringComparison.Ordinal) || line.Contains("> Renderer", StringComparison.Ordinal)
           || line.Contains("> Version", StringComparison.Ordinal) || line.Contains("> GLSL", StringComparison.Ordinal);
}
