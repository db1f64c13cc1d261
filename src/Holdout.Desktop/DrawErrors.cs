using Holdout.Runtime;

namespace Holdout.Desktop;

/// <summary>
/// A fault while reading the scene for drawing must not take the window down, nor fill the log at 60 lines a second:
/// the first few of each pass are logged, then one line says the rest are left out.
/// </summary>
internal static class DrawErrors
{
    private const int Shown = 3;
    private static readonly Dictionary<string, int> counts = new();

    public static void Report(string pass, Exception e)
    {
        counts.TryGetValue(pass, out int n);
        counts[pass] = ++n;
        if (n <= Shown) Log.Error($"[Desktop] drawing the {pass} failed: {e}");
        if (n == Shown) Log.Error($"[Desktop] further failures drawing the {pass} are not logged");
    }
}
