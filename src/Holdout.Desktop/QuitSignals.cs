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
    private readonly object gate = new();
    private volatile bool requested;
    private bool signalled;

    /// <summary>Set once a quit signal has arrived; the frame loop reads it every frame.</summary>
    public bool Requested => requested;

    /// <summary>What asked to quit first ("SIGTERM received"), for the log.</summary>
    public string Reason { get; private set; }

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
        lock (gate)
        {
            if (signalled) return; // the second one: let it end the process
            signalled = true;
            context.Cancel = true;
            Reason ??= context.Signal + " received";
            requested = true;
        }
    }

    /// <summary>
    /// Asks to quit as a first signal does, without counting as one: a supervising parent relays the Ctrl+C that
    /// the terminal also sent here, and the two are one request, so a signal after it still quits in order.
    /// </summary>
    public void Request(string why)
    {
        lock (gate)
        {
            Reason ??= why;
            requested = true;
        }
    }

    /// <summary>Writes the note of the signal once the loop has seen it (the handler itself only sets the flag).</summary>
    public void LogIfRequested()
    {
        if (requested) Log.Info($"[Desktop] {Reason}; quitting in order");
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
