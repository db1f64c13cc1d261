using System.Text;

namespace Holdout.Runtime;

/// <summary>
/// Appends lines to a file that must never stop the caller: a write that fails (a full disk, a file taken away)
/// is reported once, the file is closed, and the next line opens it again. A file that does not end in a new
/// line (a line cut short by a crash or a full disk) gets one before the next line, so two lines never run
/// together. Not thread-safe on its own: the owner holds its lock around each call.
/// </summary>
internal sealed class LineAppender : IDisposable
{
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Func<Stream> open;
    private readonly Action<Exception> reportFailure;
    private Stream stream;
    private bool failed;

    /// <param name="open">Opens the file for appending (at its end); readable as well when it can be, for the new-line check.</param>
    /// <param name="reportFailure">Told of the first failure after a good write (or from the start).</param>
    public LineAppender(Func<Stream> open, Action<Exception> reportFailure)
    {
        this.open = open;
        this.reportFailure = reportFailure;
    }

    /// <summary>True while the last attempt failed.</summary>
    public bool Failing => failed;

    /// <summary>Appends <paramref name="line"/> and a new line; false (reported once) when it could not.</summary>
    public bool Append(string line)
    {
        try
        {
            if (stream == null)
            {
                stream = open();
                EndWithNewLine(stream);
            }
            var bytes = utf8.GetBytes(line + "\n");
            // One write per line: a crash or a full disk cuts at most this line.
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush();
            failed = false;
            return true;
        }
        catch (Exception e)
        {
            // Whatever went wrong (a full disk, a closed or vanished file, a link in its place), the caller
            // goes on; the file is opened afresh for the next line.
            if (!failed)
            {
                failed = true;
                try { reportFailure?.Invoke(e); } catch (Exception) { }
            }
            CloseQuietly();
            return false;
        }
    }

    private static void EndWithNewLine(Stream s)
    {
        if (!s.CanSeek || !s.CanRead) return;
        long length = s.Length;
        if (length == 0) return;
        s.Seek(length - 1, SeekOrigin.Begin);
        int last = s.ReadByte();
        s.Seek(0, SeekOrigin.End);
        if (last != '\n') s.WriteByte((byte)'\n');
    }

    private void CloseQuietly()
    {
        // Closing flushes; into a full disk that throws, and what was buffered is lost either way.
        try { stream?.Dispose(); }
        catch (Exception) { }
        stream = null;
    }

    public void Dispose() => CloseQuietly();
}
