using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The game as a player gets it, and what the window opens: the game scene (economy, save, player, interface, map)
/// with the levels of <c>content/levels</c>, level 1 first, and the popups of the shop that level 1 holds.
/// </summary>
public static class GameScene
{
    public const int BuildIndex = 3;
    public const string Name = "Game";

    public static void Build(World world) => Playground.Build(world, LevelLibrary.Folder, null, BuildIndex, storePopups: true);

    /// <summary>Builds the game with the level files of another folder (a test's).</summary>
    public static void Build(World world, string levelFolder) => Playground.Build(world, levelFolder, null, BuildIndex, storePopups: true);

    /// <summary>The objects of the game scene built last in this world.</summary>
    public static Playground.Handles HandlesOf(World world) => Playground.HandlesOf(world);
}
