using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Holdout.Runtime;

/// <summary>What a name of the data folder stands for, without following a link.</summary>
public enum DataFileKind
{
    Missing,
    Regular,
    Link,
    Directory,
    Special,
    /// <summary>A regular file that has other names as well: appending to it would write into a file elsewhere.</summary>
    HardLink,
}

/// <summary>Thrown when a name of the data folder is not a regular file (a link, a directory, a pipe, a device).</summary>
public sealed class NotARegularFileException(string path, DataFileKind kind)
    : IOException($"{System.IO.Path.GetFileName(path)} is {DataFile.Describe(kind)}, not a regular file")
{
    public string Path { get; } = path;
    public DataFileKind Kind { get; } = kind;
}

/// <summary>Thrown when a file is larger than its reader takes, so it is never read into memory.</summary>
public sealed class FileTooLargeException(string path, long length, long limit)
    : IOException($"{System.IO.Path.GetFileName(path)} is {DataFile.Megabytes(length)}, above the {DataFile.Megabytes(limit)} it may be")
{
    public string Path { get; } = path;
    public long Length { get; } = length;
    public long Limit { get; } = limit;
}

/// <summary>
/// Opens the files of the data folder only as what they should be: regular files of that folder. A symbolic
/// link is never followed (the game could otherwise write into a file the player's link points at, with the
/// game's rights), and a pipe or a device is never opened in a way that waits (a pipe with no writer would hang
/// the game). On Linux this is done on the opened descriptor itself (no-follow, non-blocking open, then a look at
/// what was opened), so nothing can be swapped in between the look and the open.
/// </summary>
public static class DataFile
{
    /// <summary>The largest save document or preferences file the game reads.</summary>
    public const long MaxDocumentBytes = 16L * 1024 * 1024;

    public static string Describe(DataFileKind kind) => kind switch
    {
        DataFileKind.Missing => "missing",
        DataFileKind.Regular => "a regular file",
        DataFileKind.Link => "a symbolic link",
        DataFileKind.Directory => "a directory",
        DataFileKind.HardLink => "a second name of another file (a hard link)",
        _ => "a special file (a pipe, a socket or a device)",
    };

    /// <summary>A size for a message: "200 MB" or "512 bytes".</summary>
    public static string Megabytes(long bytes) => bytes >= 1024 * 1024
        ? (bytes / (1024.0 * 1024.0)).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " MB"
        : bytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes";

    private static bool Native => OperatingSystem.IsLinux() && nativeWorks;
    private static bool nativeWorks = true;

    /// <summary>What the name is, looking at the name itself (a link is reported as a link).</summary>
    public static DataFileKind Inspect(string path)
    {
        if (Native)
        {
            try
            {
                if (StatPath(path, out var mode, out _, out _)) return KindOf(mode);
                int errno = Marshal.GetLastPInvokeError();
                if (errno is ENOENT or ENOTDIR) return DataFileKind.Missing;
                throw new IOException($"cannot look at {path}: {Marshal.GetPInvokeErrorMessage(errno)}");
            }
            catch (EntryPointNotFoundException) { nativeWorks = false; }
            catch (DllNotFoundException) { nativeWorks = false; }
        }
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return DataFileKind.Link;
        if (Directory.Exists(path)) return DataFileKind.Directory;
        return info.Exists ? DataFileKind.Regular : DataFileKind.Missing;
    }

    /// <summary>
    /// As <see cref="Inspect"/>, and a regular file with more than one name is reported as a
    /// <see cref="DataFileKind.HardLink"/>: fine to read, not to append to.
    /// </summary>
    public static DataFileKind InspectForWriting(string path)
    {
        var kind = Inspect(path);
        if (kind != DataFileKind.Regular || !Native) return kind;
        return StatPath(path, out _, out _, out uint links) && links > 1 ? DataFileKind.HardLink : kind;
    }

    /// <summary>
    /// All bytes of a regular file. Throws <see cref="FileNotFoundException"/> when there is none,
    /// <see cref="NotARegularFileException"/> for anything else in its place, and
    /// <see cref="FileTooLargeException"/> (before reading anything) above <paramref name="maxBytes"/>.
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes = MaxDocumentBytes)
    {
        using var stream = Open(path, write: false, create: false);
        long length = stream.Length;
        if (length > maxBytes) throw new FileTooLargeException(path, length, maxBytes);
        var buffer = new byte[length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = stream.Read(buffer, read, buffer.Length - read);
            if (n <= 0) break;
            read += n;
        }
        // A file that grew while being read is taken as it stood when its length was read.
        return read == buffer.Length ? buffer : buffer[..read];
    }

    /// <summary>
    /// Opens a regular file for appending, creating it when missing; the stream stands at its end. Throws
    /// <see cref="NotARegularFileException"/> when something else is in its place.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        var stream = Open(path, write: true, create: true);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>Opens (creating when missing) a regular file for reading and writing in place.</summary>
    public static FileStream OpenReadWrite(string path) => Open(path, write: true, create: true);

    /// <summary>
    /// Moves whatever stands under <paramref name="path"/> (a file, a link, a pipe, a directory) to the first free
    /// name that <paramref name="nameFor"/> gives for 0, 1, 2 … in the same folder, without following or opening it
    /// and without copying a byte (so it works on a full disk). The new name, or null when it could not be moved.
    /// </summary>
    public static string MoveAside(string path, Func<int, string> nameFor, out string problem)
    {
        problem = null;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        for (int n = 0; n < 10000; n++)
        {
            var name = nameFor(n);
            var target = System.IO.Path.Combine(dir, name);
            if (Inspect(target) != DataFileKind.Missing) continue;
            try
            {
                if (Rename(path, target)) return name;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                return null;
            }
        }
        problem ??= "no free name to move it to";
        return null;
    }

    // ---- the descriptor-level open ------------------------------------------------------------------------

    private static FileStream Open(string path, bool write, bool create)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (Native)
        {
            try { return OpenNative(full, write, create); }
            catch (EntryPointNotFoundException) { nativeWorks = false; }
            catch (DllNotFoundException) { nativeWorks = false; }
        }
        var kind = Inspect(full);
        if (kind == DataFileKind.Missing && !create) throw new FileNotFoundException($"{System.IO.Path.GetFileName(full)} does not exist", full);
        if (kind is not (DataFileKind.Regular or DataFileKind.Missing)) throw new NotARegularFileException(full, kind);
        return new FileStream(full, create ? FileMode.OpenOrCreate : FileMode.Open, write ? FileAccess.ReadWrite : FileAccess.Read, FileShare.ReadWrite);
    }

    private static FileStream OpenNative(string path, bool write, bool create)
    {
        int flags = (write ? O_RDWR : O_RDONLY) | ONoFollow | O_NONBLOCK | O_CLOEXEC | (create ? O_CREAT : 0);
        int fd = open(path, flags, 0b110_100_100 /* 0644 */);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENOENT) throw new FileNotFoundException($"{System.IO.Path.GetFileName(path)} does not exist", path);
            // ELOOP: a link in its place (not followed); ENXIO: a pipe with nobody at the other end (not waited on).
            if (errno is ELOOP or ENXIO or EISDIR or EWOULDBLOCK)
            {
                var kind = Inspect(path);
                throw new NotARegularFileException(path, kind is DataFileKind.Regular or DataFileKind.Missing ? DataFileKind.Special : kind);
            }
            if (errno is EACCES or EPERM) throw new UnauthorizedAccessException($"{System.IO.Path.GetFileName(path)}: {Marshal.GetPInvokeErrorMessage(errno)}");
            throw new IOException($"cannot open {System.IO.Path.GetFileName(path)}: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (!StatDescriptor(fd, out uint mode, out uint links)) throw new IOException($"cannot look at {System.IO.Path.GetFileName(path)}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
            var kind = KindOf(mode);
            if (kind != DataFileKind.Regular) throw new NotARegularFileException(path, kind);
            // Writing into a file that also has a name elsewhere writes into that file.
            if (write && links > 1) throw new NotARegularFileException(path, DataFileKind.HardLink);
            return new FileStream(handle, write ? FileAccess.ReadWrite : FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static bool Rename(string from, string to)
    {
        if (Native)
        {
            if (renameat2(AT_FDCWD, from, AT_FDCWD, to, RENAME_NOREPLACE) == 0) return true;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == EEXIST) return false;
            if (errno is not (EINVAL or ENOSYS)) throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
            // A file system without the no-replace flag: the name was free a moment ago.
            if (rename(from, to) == 0) return true;
            throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        }
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
        return true;
    }

    /// <summary>Takes an exclusive lock on an open file without waiting; false when another process holds one.</summary>
    internal static bool TryLockExclusive(FileStream stream)
    {
        if (Native)
        {
            if (flock((int)stream.SafeFileHandle.DangerousGetHandle(), LOCK_EX | LOCK_NB) == 0) return true;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == EWOULDBLOCK) return false;
            throw new IOException($"cannot lock {stream.Name}: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        // Elsewhere the file's own sharing rules stand in: a second open of a file held without sharing fails.
        if (OperatingSystem.IsMacOS()) return true;
        try { stream.Lock(0, 1); return true; }
        catch (IOException) { return false; }
    }

    private static DataFileKind KindOf(uint mode) => (mode & S_IFMT) switch
    {
        S_IFREG => DataFileKind.Regular,
        S_IFDIR => DataFileKind.Directory,
        S_IFLNK => DataFileKind.Link,
        _ => DataFileKind.Special,
    };

    // statx has one layout on every Linux architecture, unlike stat.
    private static unsafe bool StatPath(string path, out uint mode, out long size, out uint links)
    {
        byte* buf = stackalloc byte[256];
        int r = statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_TYPE | STATX_SIZE | STATX_NLINK, buf);
        mode = r == 0 ? *(ushort*)(buf + 28) : 0u;
        size = r == 0 ? *(long*)(buf + 40) : 0;
        links = r == 0 ? *(uint*)(buf + 16) : 0u;
        return r == 0;
    }

    private static unsafe bool StatDescriptor(int fd, out uint mode, out uint links)
    {
        byte* buf = stackalloc byte[256];
        int r = statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_NLINK, buf);
        mode = r == 0 ? *(ushort*)(buf + 28) : 0u;
        links = r == 0 ? *(uint*)(buf + 16) : 0u;
        return r == 0;
    }

    private const int O_RDONLY = 0, O_RDWR = 2, O_CREAT = 0x40, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    // The no-follow flag is the one open flag whose value differs between the architectures the game runs on.
    private static int ONoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;
    private const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1, STATX_NLINK = 0x4, STATX_SIZE = 0x200;
    private const uint S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFLNK = 0xA000;
    private const uint RENAME_NOREPLACE = 1;
    private const int LOCK_EX = 2, LOCK_NB = 4;
    private const int EPERM = 1, ENOENT = 2, ENXIO = 6, EWOULDBLOCK = 11, EACCES = 13, EEXIST = 17, ENOTDIR = 20,
        EISDIR = 21, EINVAL = 22, ENOSYS = 38, ELOOP = 40;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int renameat2(int olddirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string oldpath, int newdirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string newpath, uint flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string oldpath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newpath);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);
}
