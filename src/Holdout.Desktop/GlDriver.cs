using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>Asks the current GL context which driver draws it.</summary>
internal static unsafe partial class GlDriver
{
    private const uint GlRendererName = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial byte* GetString(uint name);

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
}
