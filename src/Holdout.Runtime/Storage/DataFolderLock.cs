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

    /// <summary>
    /// Takes the folder's lock. False when another game holds it (<paramref name="problem"/> says so, with its
    /// process id when it wrote one) or when the lock file cannot be used; nothing in the folder is changed then.
    /// </summary>
    public static bool TryAcquire(string folder, out DataFolderLock held, out string problem)
    {
        held = null;
        problem = null;
        var path = System.IO.Path.Combine(folder, FileName);
        FileStream s;
        try
        {
            s = DataFile.OpenReadWrite(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot use {path}: {e.Message}";
            return false;
        }
        try
        {
            if (!DataFile.TryLockExclusive(s))
            {
                var other = ReadOwner(s);
                problem = $"another Holdout{(other != null ? " (process " + other + ")" : "")} is already running on the data folder {folder}";
                s.Dispose();
                return false;
            }
            // Ours now: note who holds it, for the message of a second game.
            var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            s.SetLength(0);
            s.Write(pid, 0, pid.Length);
            s.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The lock is what matters; a full disk only costs the note of who holds it.
            if (problem != null) { s.Dispose(); return false; }
        }
        held = new DataFolderLock(s);
        return true;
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
