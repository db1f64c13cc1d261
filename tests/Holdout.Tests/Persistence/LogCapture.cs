using Holdout.Runtime;

namespace Holdout.Tests.Persistence;

/// <summary>Collects log lines for one test; lines may come from the save worker, so reads take a copy.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> lines = new();
    private readonly Action<string> listener;

    public LogCapture()
    {
        Log.ToStandardError = false;
        listener = l => { lock (lines) lines.Add(l); };
        Log.AddListener(listener);
    }

    public List<string> Lines
    {
        get { lock (lines) return new List<string>(lines); }
    }

    public void Dispose() => Log.RemoveListener(listener);
}
