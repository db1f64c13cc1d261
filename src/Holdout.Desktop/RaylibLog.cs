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

    /// <summary>The level raylib was left at; a caller that hushes raylib for a moment puts this back.</summary>
    public static TraceLogLevel Level { get; private set; } = TraceLogLevel.Warning;

    public static void Install()
    {
        // The va_list is a plain pointer only on 64-bit Linux; elsewhere raylib keeps printing to the console.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Level = TraceLogLevel.Info;
        Raylib.SetTraceLogCallback(&OnMessage);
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
