using Holdout.Runtime;

namespace Holdout;

/// <summary>The enabled tile walls of one world: every tile recomputes from here after a level loads.</summary>
public sealed class TileWallSet : ISceneState
{
    public readonly HashSet<TileCollisionController> tiles = new();

    public void ClearForSceneUnload() => tiles.Clear();
}
