using System.Globalization;
using System.Text;
using Holdout.Runtime;

namespace Holdout;

/// <summary>Files in the data folder by plain name; a name that would leave the folder is refused.</summary>
public static class FileUtils
{
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static string GetLocalFilePath(string fileName) => DataFolder.GetFilePath(fileName);

    public static bool FileExists(string fileName) => File.Exists(GetLocalFilePath(fileName));

    /// <summary>Deletes the file if it exists; true when it existed.</summary>
    public static bool DeleteFile(string fileName)
    {
        var path = GetLocalFilePath(fileName);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    public static string SaveToFile(string fileName, string text, bool progressiveFilename)
        => SaveToFile(fileName, utf8.GetBytes(text ?? ""), progressiveFilename);

    /// <summary>
    /// Writes the bytes. The file is replaced in one step (temporary file, flush, rename), so a crash leaves the
    /// old or the new content whole. With <paramref name="progressiveFilename"/> an existing file is kept and
    /// the first free numbered name is used instead (save.json → save0000.json, save0001.json …). Returns the
    /// name written.
    /// </summary>
    public static string SaveToFile(string fileName, byte[] bytes, bool progressiveFilename)
    {
        var name = progressiveFilename ? FreeNumberedName(fileName) : fileName;
        AtomicFile.WriteAllBytes(GetLocalFilePath(name), bytes);
        return name;
    }

    internal static string FreeNumberedName(string fileName)
    {
        var parts = fileName.Split('.');
        string stem = parts.Length > 1 ? string.Join(".", parts, 0, parts.Length - 1) : fileName;
        string ext = parts.Length > 1 ? "." + parts[^1] : "";
        for (int counter = 0; ; counter++)
        {
            var candidate = stem + counter.ToString("0000", CultureInfo.InvariantCulture) + ext;
            if (!FileExists(candidate)) return candidate;
        }
    }

    /// <summary>
    /// All bytes of the file. Only a regular file of the data folder is read: a link or a special file in its place
    /// throws <see cref="NotARegularFileException"/>, one above the size limit <see cref="FileTooLargeException"/>.
    /// </summary>
    public static byte[] OpenFile(string fileName) => DataFile.ReadAll(GetLocalFilePath(fileName));

    /// <summary>The file's text, or empty text when there is no such file (refusals as for <see cref="OpenFile"/>).</summary>
    public static string LoadFile(string fileName)
    {
        var path = GetLocalFilePath(fileName);
        return DataFile.Inspect(path) == DataFileKind.Missing ? "" : utf8.GetString(DataFile.ReadAll(path));
    }
}
