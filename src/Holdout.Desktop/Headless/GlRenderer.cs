namespace Holdout.Desktop;

/// <summary>What the window can tell from the GL driver's name (GL_RENDERER).</summary>
public static class GlRenderer
{
    private static readonly string[] SoftwareNames =
        ["llvmpipe", "softpipe", "swrast", "Software Rasterizer", "SwiftShader", "GDI Generic", "Microsoft Basic Render"];

    /// <summary>True for a driver that rasterises on the CPU, where every sample costs processor time.</summary>
    public static bool IsSoftware(string renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
