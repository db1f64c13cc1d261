using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>Every scene of the game by build index and name; the window opens <see cref="DefaultIndex"/>.</summary>
public static class GameScenes
{
    public const int DefaultIndex = Playground.BuildIndex;

    public static readonly (int index, string name)[] All =
    {
        (DemoScene.BuildIndex, DemoScene.Name),
        (TestGround.BuildIndex, TestGround.Name),
        (Playground.BuildIndex, Playground.Name),
        (DefenseGround.BuildIndex, DefenseGround.Name),
    };

    public static void RegisterAll(World world)
    {
        DemoScene.Register(world);
        TestGround.Register(world);
        Playground.Register(world);
        DefenseGround.Register(world);
    }

    /// <summary>A scene by its name (any case) or build index; false when there is none.</summary>
    public static bool TryFind(string nameOrIndex, out int index)
    {
        foreach (var (i, n) in All)
        {
            if (string.Equals(n, nameOrIndex, StringComparison.OrdinalIgnoreCase)
                || i.ToString(System.Globalization.CultureInfo.InvariantCulture) == nameOrIndex)
            {
                index = i;
                return true;
            }
        }
        index = -1;
        return false;
    }
}
