namespace Holdout.Content;

/// <summary>
/// The game's level files: <c>content/levels/*.json</c> next to the executable, in the order of their names; the
/// playground's (a test ground for the player's moves) in <c>content/playground</c>.
/// </summary>
public static class LevelLibrary
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "levels");
    public static string PlaygroundFolder => Path.Combine(AppContext.BaseDirectory, "content", "playground");

    /// <summary>The level files in map order (by file name); none when the folder is missing.</summary>
    public static string[] Files(string folder = null)
    {
        folder ??= Folder;
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>
    /// Loads every level file. A file with a mistake is not loaded: its message is added to <paramref name="errors"/>,
    /// and so is a saved id that two files share.
    /// </summary>
    public static List<LevelDefinition> LoadAll(LevelContext context, List<string> errors, string folder = null)
    {
        var levels = new List<LevelDefinition>();
        var files = Files(folder);
        if (files.Length == 0) errors.Add($"no level files in {folder ?? Folder}");
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            try
            {
                var level = LevelFileLoader.LoadFile(f, context);
                foreach (var (id, at) in level.savedIds)
                {
                    if (owners.TryGetValue(id, out var other))
                    {
                        Holdout.Runtime.EngineObject.DestroyImmediate(level.template.gameObject);
                        throw new LevelFileException(level.file, at, $"the saved id '{id}' is already used by {other}");
                    }
                }
                foreach (var (id, _) in level.savedIds) owners[id] = level.file;
                levels.Add(level);
            }
            catch (LevelFileException e)
            {
                errors.Add(e.Message);
            }
        }
        return levels;
    }
}
