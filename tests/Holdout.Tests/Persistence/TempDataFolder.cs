using Holdout.Runtime;

namespace Holdout.Tests.Persistence;

/// <summary>Points the data folder at a fresh temporary folder for one test.</summary>
public sealed class TempDataFolder : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "holdout-save-" + Guid.NewGuid().ToString("N"));

    public TempDataFolder()
    {
        Directory.CreateDirectory(Path);
        DataFolder.SetOverride(Path);
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A save still on its way belongs to this folder: let it land here, not in the next test's folder or log.
        TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
        DataFolder.SetOverride(null);
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
