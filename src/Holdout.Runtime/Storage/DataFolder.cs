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

    public static bool Exists(string fileName) => DataFile.Inspect(GetFilePath(fileName)) != DataFileKind.Missing;

    public static void Delete(string fileName)
    {
        var path = GetFilePath(fileName);
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>
    /// The bytes of a regular file, or null when there is none. Anything else in its place (a link, a pipe) is
    /// refused with <see cref="NotARegularFileException"/>, one above <see cref="DataFile.MaxDocumentBytes"/> with
    /// <see cref="FileTooLargeException"/>.
    /// </summary>
    public static byte[] ReadAllBytes(string fileName)
    {
        try { return DataFile.ReadAll(GetFilePath(fileName)); }
        catch (FileNotFoundException) { return null; }
    }

    /// <summary>The UTF-8 text of a regular file, or null when it does not exist (refusals as for <see cref="ReadAllBytes"/>).</summary>
    public static string ReadAllText(string fileName)
    {
        var bytes = ReadAllBytes(fileName);
        return bytes == null ? null : new System.Text.UTF8Encoding(false).GetString(bytes);
    }

    public static void WriteAllBytes(string fileName, byte[] data) => AtomicFile.WriteAllBytes(GetFilePath(fileName), data);

    public static void WriteAllText(string fileName, string text) => AtomicFile.WriteAllText(GetFilePath(fileName), text);

    /// <summary>A log larger than this at start-up is kept as <c>NAME.old</c> and a new one begun.</summary>
    public const long LogRotateBytes = 4 * 1024 * 1024;

    /// <summary>Sends the log to <c>holdout.log</c> in this folder as well as to standard error; returns its path.</summary>
    public static string StartLogFile(string fileName = "holdout.log")
    {
        var path = GetFilePath(fileName);
        var setAside = SetAsideIfNotRegular(fileName, out var kind);
        // The log is appended across sessions; one older generation is plenty to read a player's report.
        if (DataFile.Inspect(path) == DataFileKind.Regular && new FileInfo(path).Length > LogRotateBytes) File.Move(path, path + ".old", overwrite: true);
        Log.SetFile(path);
        if (kind != DataFileKind.Missing)
            Log.Warning(setAside != null
                ? $"[DataFolder] {fileName} was {DataFile.Describe(kind)}; it was moved aside as {setAside} and a new log begun"
                : $"[DataFolder] {fileName} is {DataFile.Describe(kind)} and could not be moved aside; the log goes to standard error only");
        return path;
    }

    /// <summary>
    /// When something other than a regular file of its own (a link, a hard link, a directory, a pipe, a device) stands under the name, moves
    /// it aside as <c>NAME.not-a-file-N</c> without following or opening it. Returns the new name, or null when
    /// nothing was moved; <paramref name="found"/> is what stood there when it was not a regular file or missing.
    /// </summary>
    public static string SetAsideIfNotRegular(string fileName, out DataFileKind found)
    {
        var path = GetFilePath(fileName);
        found = DataFile.InspectForWriting(path);
        if (found is DataFileKind.Regular or DataFileKind.Missing) { found = DataFileKind.Missing; return null; }
        return DataFile.MoveAside(path, n => $"{fileName}.not-a-file-{n}", out _);
    }
}
