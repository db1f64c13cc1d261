namespace Holdout.Runtime;

/// <summary>Plain text log lines to standard error and, when a host sets one, a log file.</summary>
public static class Log
{
    private static readonly object gate = new();
    private static TextWriter file;
    private static bool fileFailed;
    private static readonly List<Action<string>> listeners = new();

    /// <summary>Lines also go to stderr; tests turn it off to keep their output readable.</summary>
    public static bool ToStandardError { get; set; } = true;

    /// <summary>Appends lines to this file from now on (null stops).</summary>
    public static void SetFile(string path)
    {
        lock (gate)
        {
            CloseFile();
            if (path == null) return;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    private static void CloseFile()
    {
        // Disposing flushes what is left; on a full disk that throws, and the lines are lost either way.
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
        fileFailed = false;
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
            if (ToStandardError) Console.Error.WriteLine(line);
            if (file != null)
            {
                // A full disk or a lost drive must not turn a log line into a crash of the frame that wrote it.
                try { file.WriteLine(line); fileFailed = false; }
                catch (IOException e)
                {
                    if (!fileFailed && ToStandardError) Console.Error.WriteLine($"error: [Log] cannot write the log file: {e.Message}");
                    fileFailed = true;
                }
            }
            for (int i = 0; i < listeners.Count; i++) listeners[i](line);
        }
    }
}
