using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>Asks the current GL context which driver draws it.</summary>
internal static unsafe partial class GlDriver
{
    private const uint GlRendererName = 0x1F01;
    private const uint GlSamples = 0x80A9;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial byte* GetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(uint name, int* value);

    /// <summary>GL_RENDERER of the window's context ("llvmpipe (LLVM 15.0.6, 256 bits)"), or null when it cannot be asked.</summary>
    public static string Renderer()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            var s = GetString(GlRendererName);
            return s == null ? null : Marshal.PtrToStringUTF8((IntPtr)s);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Samples per pixel of the window's frame buffer (0 or 1: not multisampled), or -1 when it cannot be asked.</summary>
    public static int Samples()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return -1;
        try
        {
            int samples = -1;
            GetIntegerv(GlSamples, &samples);
            return samples;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }
}
