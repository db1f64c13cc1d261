namespace Holdout.Runtime;

/// <summary>
/// The folder where the game keeps its preferences, save files, analytics and log. By default
/// <c>$XDG_DATA_HOME/holdout</c>, else <c>~/.local/share/holdout</c>; a host may point it elsewhere
/// (<c>--data-dir</c>, tests). Created on first use.
/// </summary>
public static class DataFolder
{
    private static readonly object gate = new();
    private static string overrideDir;
    private static string resolved;

    /// <summary>The full path of the folder; it exists once this returns.</summary>
    public static string Path
    {
        get
        {
            lock (gate)
            {
                if (resolved == null)
                {
                    var dir = System.IO.Path.GetFullPath(overrideDir ?? DefaultPath());
                    Directory.CreateDirectory(dir);
                    resolved = dir;
                }
                return resolved;
            }
        }
    }

    /// <summary>Uses <paramref name="dir"/> from now on (null goes back to the default).</summary>
    public static void SetOverride(string dir)
    {
        lock (gate)
        {
            overrideDir = string.IsNullOrWhiteSpace(dir) ? null : dir;
            resolved = null;
        }
    }

    /// <summary>The default location, without creating it.</summary>
    public static string DefaultPath()
    {
        // Only an absolute XDG_DATA_HOME counts; a relative one would depend on where the game was started.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "holdout");
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(home, ".local", "share", "holdout");
    }

    /// <summary>
    /// The path of a file in the folder. Names come from content and save keys, so anything that would leave
    /// the folder (a rooted path, "..", a separator) is refused.
    /// </summary>
    public static string GetFilePath(string fileName)
    {
        if (!IsSafeFileName(fileName))
            throw new ArgumentException($"'{fileName}' is not a plain file name inside the data folder", nameof(fileName));
        return System.IO.Path.Combine(Path, fileName);
    }

    public static bool IsSafeFileName(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName == "." || fileName == "..") return false;
        if (fileName.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0) return false;
        return fileName.IndexOf('/') < 0 && fileName.IndexOf('\\') < 0;
    }

    public static bool Exists(string fileName) => File.Exists(GetFilePath(fileName));

    public static void Delete(string fileName)
    {
        var path = GetFilePath(fileName);
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>The bytes of a file, or null when it does not exist.</summary>
    public static byte[] ReadAllBytes(string fileName)
    {
        var path = GetFilePath(fileName);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>The UTF-8 text of a file, or null when it does not exist.</summary>
    public static string ReadAllText(string fileName)
    {
        var path = GetFilePath(fileName);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    public static void WriteAllBytes(string fileName, byte[] data) => AtomicFile.WriteAllBytes(GetFilePath(fileName), data);

    public static void WriteAllText(string fileName, string text) => AtomicFile.WriteAllText(GetFilePath(fileName), text);

    /// <summary>A log larger than this at start-up is kept as <c>NAME.old</c> and a new one begun.</summary>
    public const long LogRotateBytes = 4 * 1024 * 1024;

    /// <summary>Sends the log to <c>holdout.log</c> in this folder as well as to standard error; returns its path.</summary>
    public static string StartLogFile(string fileName = "holdout.log")
    {
        var path = GetFilePath(fileName);
        // The log is appended across sessions; one older generation is plenty to read a player's report.
        var info = new FileInfo(path);
        if (info.Exists && info.Length > LogRotateBytes) File.Move(path, path + ".old", overwrite: true);
        Log.SetFile(path);
        return path;
    }
}
