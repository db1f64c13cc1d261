namespace Holdout.Runtime;

/// <summary>Plain text log lines to standard error and, when a host sets one, a log file.</summary>
/// <remarks>
/// Logging never breaks the caller: a log file that cannot be written loses its lines, says so once on standard
/// error and is opened again for the next line; a listener that throws is skipped for that line.
/// </remarks>
public static class Log
{
    // The log belongs to the process, not to a world: lines of every world, the save worker and the host go to
    // the one file the host set, under one lock.
    private static readonly object gate = new();
    private static LineAppender file;
    private static string fileName;
    private static readonly List<Action<string>> listeners = new();

    /// <summary>Lines also go to stderr; tests turn it off to keep their output readable.</summary>
    public static bool ToStandardError { get; set; } = true;

    /// <summary>
    /// Appends lines to this file from now on (null stops). Only a regular file is written: a link or a special
    /// file in its place is never followed or opened (<see cref="DataFile"/>).
    /// </summary>
    public static void SetFile(string path)
    {
        if (path == null) { SetFile(null, null); return; }
        var full = Path.GetFullPath(path);
        SetFile(full, () => DataFile.OpenAppend(full));
    }

    /// <summary>Appends lines to whatever <paramref name="open"/> opens (tests: a device that is always full).</summary>
    internal static void SetFile(string name, Func<Stream> open)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            fileName = name;
            if (open == null) return;
            file = new LineAppender(open, e =>
            {
                if (ToStandardError) TryStandardError($"error: [Log] cannot write the log file {fileName}: {e.Message}");
            });
        }
    }

    /// <summary>Receives every line (tests read the log this way).</summary>
    public static void AddListener(Action<string> listener) { lock (gate) listeners.Add(listener); }
    public static void RemoveListener(Action<string> listener) { lock (gate) listeners.Remove(listener); }

    public static void Info(string message) => Write(message);
    public static void Warning(string message) => Write("warning: " + message);
    public static void Error(string message) => Write("error: " + message);

    private static void Write(string line)
    {
        lock (gate)
        {
            if (ToStandardError) TryStandardError(line);
            file?.Append(line);
            for (int i = 0; i < listeners.Count; i++)
            {
                try { listeners[i](line); }
                catch (Exception) { }
            }
        }
    }

    private static void TryStandardError(string line)
    {
        // A closed or broken standard error (the terminal went away) is no reason to stop the game.
        try { Console.Error.WriteLine(line); }
        catch (Exception) { }
    }
}
