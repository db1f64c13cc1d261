using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>One scene of the game: its name, its build index and the builder that makes its objects.</summary>
public sealed record SceneEntry(int index, string name, Action<World> build, string summary);

/// <summary>
/// Every scene of the game, in one table that the window (<c>--scene</c>, <c>--help</c>), the tests and the
/// benchmarks all read; the window opens <see cref="DefaultIndex"/>.
/// </summary>
public static class GameScenes
{
    public const int DefaultIndex = GameScene.BuildIndex;

    public static readonly IReadOnlyList<SceneEntry> All = new SceneEntry[]
    {
        new(DemoScene.BuildIndex, DemoScene.Name, DemoScene.Build, "shapes, people and the economy read-outs"),
        new(TestGround.BuildIndex, TestGround.Name, TestGround.Build, "walkers and a transfer zone in a small yard"),
        new(GameScene.BuildIndex, GameScene.Name, GameScene.Build, "the game: level 1 and level 2, the map, the tutorial"),
        new(Playground.BuildIndex, Playground.Name, Playground.Build, "the playground yard and the outskirts: the player's moves, tiles"),
        new(Mall.BuildIndex, Mall.Name, Mall.Build, "the cake shop: shoppers, shelves, the till, the kitchen, coffee"),
        new(DefenseGround.BuildIndex, DefenseGround.Name, DefenseGround.Build, "zombies, survivors, a tower and an ammo station"),
        new(StressScene.BuildIndex, StressScene.Name, StressScene.Build, "the game's crowd at full size, with the frame figures shown"),
    };

    /// <summary>Registers every scene of the table with the world's scene manager.</summary>
    public static void RegisterAll(World world)
    {
        foreach (var s in All) world.Scenes.Register(s.index, s.name, s.build);
    }

    /// <summary>Registers one scene of the table.</summary>
    public static void Register(World world, int index)
    {
        foreach (var s in All)
            if (s.index == index) world.Scenes.Register(s.index, s.name, s.build);
    }

    /// <summary>Registers every scene and loads one (by build index) at once: how tests and benchmarks open a scene.</summary>
    public static void Open(World world, int index)
    {
        RegisterAll(world);
        world.Scenes.LoadScene(index);
    }

    /// <summary>A scene by its name (any case) or build index; false when there is none.</summary>
    public static bool TryFind(string nameOrIndex, out int index)
    {
        foreach (var s in All)
        {
            if (string.Equals(s.name, nameOrIndex, StringComparison.OrdinalIgnoreCase)
                || s.index.ToString(System.Globalization.CultureInfo.InvariantCulture) == nameOrIndex)
            {
                index = s.index;
                return true;
            }
        }
        index = -1;
        return false;
    }

    /// <summary>The scenes as lines for a help text: name, index and what is in it; the default marked.</summary>
    public static string Describe(string indent)
    {
        var b = new System.Text.StringBuilder();
        foreach (var s in All)
            b.Append(indent).Append(s.name.PadRight(12)).Append(s.index).Append("  ").Append(s.summary)
                .Append(s.index == DefaultIndex ? " (default)" : "").Append('\n');
        return b.ToString();
    }
}
