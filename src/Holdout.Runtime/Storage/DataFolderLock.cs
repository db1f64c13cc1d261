using System.Globalization;
using System.Text;

namespace Holdout.Runtime;

/// <summary>
/// One game per data folder: the first game holds an exclusive lock on <c>holdout.lock</c> for as long as it runs
/// (the system lets go of it when the process ends, however it ends). A second game on the same folder finds the
/// lock taken and leaves every file of the folder as it was.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "holdout.lock";

    private FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>What became of an attempt to take the folder's lock.</summary>
    public enum Outcome
    {
        /// <summary>This game holds the folder.</summary>
        Held,
        /// <summary>Another game holds it; nothing in the folder was changed.</summary>
        InUse,
        /// <summary>The lock file cannot be made or opened (a read-only folder): no game can hold the folder.</summary>
        Unavailable,
    }

    /// <summary>
    /// Takes the folder's lock. <see cref="Outcome.InUse"/> when another game holds it (<paramref name="problem"/>
    /// says so, with its process id when it wrote one); nothing in the folder is changed then.
    /// </summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock held, out string problem)
    {
        held = null;
        problem = null;
        var path = System.IO.Path.Combine(folder, FileName);
        FileStream s;
        try
        {
            try { s = DataFile.OpenReadWrite(path); }
            catch (NotARegularFileException)
            {
                // No game leaves a link or a pipe as its lock: it goes aside, and a lock of our own takes its place.
                if (DataFile.MoveAside(path, n => $"{FileName}.not-a-file-{n}", out _) == null) throw;
                s = DataFile.OpenReadWrite(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot use {path}: {e.Message}";
            return Outcome.Unavailable;
        }
        try
        {
            if (!DataFile.TryLockExclusive(s))
            {
                var other = ReadOwner(s);
                problem = $"another Holdout{(other != null ? " (process " + other + ")" : "")} is already running on the data folder {folder}";
                s.Dispose();
                return Outcome.InUse;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot lock {path}: {e.Message}";
            s.Dispose();
            return Outcome.Unavailable;
        }
        try
        {
            // Ours now: note who holds it, for the message of a second game.
            var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            s.SetLength(0);
            s.Write(pid, 0, pid.Length);
            s.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // a full disk only costs the note
        held = new DataFolderLock(s);
        return Outcome.Held;
    }

    private static string ReadOwner(FileStream s)
    {
        try
        {
            var buffer = new byte[32];
            s.Seek(0, SeekOrigin.Begin);
            int n = s.Read(buffer, 0, buffer.Length);
            var text = Encoding.ASCII.GetString(buffer, 0, n).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? text : null;
        }
        catch (IOException) { return null; }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
