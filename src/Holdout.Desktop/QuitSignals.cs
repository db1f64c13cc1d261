using System.Runtime.InteropServices;
using Holdout.Runtime;

namespace Holdout.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a shutdown, Ctrl+C, a closed terminal) ask the game to quit the way closing the
/// window does: the frame loop ends, the save on quit runs and the session's end is written. A second signal
/// while that is under way ends the process at once, as a second Ctrl+C does everywhere.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool requested;

    /// <summary>Set once a quit signal has arrived; the frame loop reads it every frame.</summary>
    public bool Requested => requested;

    /// <summary>The name of the first signal that asked to quit, for the log.</summary>
    public string Signal { get; private set; }

    public static QuitSignals Install()
    {
        var q = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { q.registrations.Add(PosixSignalRegistration.Create(signal, q.Handle)); }
            catch (PlatformNotSupportedException) { }
        }
        return q;
    }

    private void Handle(PosixSignalContext context)
    {
        if (requested) return; // the second one: let it end the process
        context.Cancel = true;
        Signal = context.Signal.ToString();
        requested = true;
    }

    /// <summary>Writes the note of the signal once the loop has seen it (the handler itself only sets the flag).</summary>
    public void LogIfRequested()
    {
        if (requested) Log.Info($"[Desktop] {Signal} received; quitting in order");
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
