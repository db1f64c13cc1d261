/*
 * Turns the bytes of a JSON file into a tree of nodes that remember their line, column and path,
 * so checks made long after parsing can still point at the mistake. Parse indexes the line starts,
 * then ReadValue walks the tokens recursively, asking LineOf for each position. Syntax errors from
 * the reader are rethrown as LevelFileException, so callers handle one exception type for bad
 * syntax and bad values alike.
 */
using System.Text;
using System.Text.Json;

namespace Holdout.Content;

public enum LevelNodeKind { Object, Array, Text, Number, Flag, Null }

/// <summary>
/// One value of a level file, with where it stands (line and column, and its path such as
/// <c>stages[0].objects[3].at</c>), so that a mistake found later can point at it.
/// </summary>
public sealed class LevelNode
{
    /// <summary>
    /// The kind decides which of the fields below is filled; the others keep their defaults, so
    /// check it before reading a value.
    /// </summary>
    public LevelNodeKind kind;
    public string text;
    public double number;
    public bool flag;
    public readonly List<KeyValuePair<string, LevelNode>> members = new();
    public readonly List<LevelNode> items = new();
    public int line;
    public int column;
    public string path = "";

    /// <summary>
    /// Returns null for an absent key and on any node that is not an object, since its members are
    /// empty. If a key is written twice, the first one wins.
    /// </summary>
    public LevelNode Get(string key)
    {
        foreach (var m in members)
            if (m.Key == key) return m.Value;
        return null;
    }

    public string Where => $"line {line}, {(path.Length == 0 ? "the top" : path)}";

    public string KindName => kind switch
    {
        LevelNodeKind.Object => "an object",
        LevelNodeKind.Array => "a list",
        LevelNodeKind.Text => "a text",
        LevelNodeKind.Number => "a number",
        LevelNodeKind.Flag => "true or false",
        _ => "null",
    };

    /// <summary>Reads JSON with comments and trailing commas; a syntax error names its line and column.</summary>
    public static LevelNode Parse(byte[] utf8, string file)
    {
        // Byte offsets at which lines begin; the leading 0 guarantees that LineOf finds a line for
        // every offset.
        var lineStarts = new List<int> { 0 };
        for (int i = 0; i < utf8.Length; i++)
            if (utf8[i] == (byte)'\n') lineStarts.Add(i + 1);
        var options = new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var reader = new Utf8JsonReader(utf8, options);
        try
        {
            if (!reader.Read()) throw new LevelFileException(file, 1, "", "the file is empty");
            var root = ReadValue(ref reader, lineStarts, "");
            if (reader.Read()) throw new LevelFileException(file, LineOf(lineStarts, (int)reader.TokenStartIndex).line, "", "more than one value at the top of the file");
            return root;
        }
        catch (JsonException e)
        {
            // The reader counts lines from 0, people from 1.
            throw new LevelFileException(file, (int)(e.LineNumber ?? 0) + 1, "", "not valid JSON: " + TrimJsonMessage(e.Message));
        }
    }

    private static string TrimJsonMessage(string message)
    {
        // Cuts the position the JSON library appends to its message, because the exception already
        // states the line.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut].TrimEnd('.', ' ') : message;
    }

    private static (int line, int column) LineOf(List<int> starts, int offset)
    {
        int lo = 0, hi = starts.Count - 1;
        while (lo < hi)
        {
            // Rounding up keeps the loop moving: with lo and hi adjacent, rounding down would pick
            // lo again forever.
            int mid = (lo + hi + 1) / 2;
            if (starts[mid] <= offset) lo = mid; else hi = mid - 1;
        }
        return (lo + 1, offset - starts[lo] + 1);
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last, so the caller's
    /// next Read moves past it. The reader is a struct, so it goes by ref to keep that progress.
    /// </summary>
    private static LevelNode ReadValue(ref Utf8JsonReader reader, List<int> starts, string path)
    {
        var (line, column) = LineOf(starts, (int)reader.TokenStartIndex);
        var node = new LevelNode { line = line, column = column, path = path };
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                node.kind = LevelNodeKind.Object;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    string key = reader.GetString();
                    reader.Read();
                    node.members.Add(new(key, ReadValue(ref reader, starts, path.Length == 0 ? key : path + "." + key)));
                }
                break;
            case JsonTokenType.StartArray:
                node.kind = LevelNodeKind.Array;
                // The count is taken before the item is added, so the first item gets [0].
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    node.items.Add(ReadValue(ref reader, starts, $"{path}[{node.items.Count}]"));
                break;
            case JsonTokenType.String:
                node.kind = LevelNodeKind.Text;
                node.text = reader.GetString();
                break;
            case JsonTokenType.Number:
                node.kind = LevelNodeKind.Number;
                node.number = reader.GetDouble();
                break;
            case JsonTokenType.True:
            case JsonTokenType.False:
                node.kind = LevelNodeKind.Flag;
                node.flag = reader.TokenType == JsonTokenType.True;
                break;
            default:
                node.kind = LevelNodeKind.Null;
                break;
        }
        return node;
    }
}

/// <summary>A mistake in a level file: which file, where in it, and what is wrong.</summary>
public sealed class LevelFileException : Exception
{
    public readonly string file;
    public readonly int line;
    public readonly string path;
    public readonly string problem;

    public LevelFileException(string file, int line, string path, string problem)
        : base($"{file}:{line}: {(string.IsNullOrEmpty(path) ? "" : path + ": ")}{problem}")
    {
        this.file = file;
        this.line = line;
        this.path = path;
        this.problem = problem;
    }

    public LevelFileException(string file, LevelNode at, string problem) : this(file, at?.line ?? 1, at?.path ?? "", problem) { }
}
