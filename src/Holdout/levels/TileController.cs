using Holdout.Runtime;

namespace Holdout;

/// <summary>A tile of a level's ground: bought once, with a neighbour on each of its four sides (found by its walls).</summary>
public class TileController : UnlockableController
{
    public TileController[] neighbors = new TileController[4];

    public TileController[] Neighbors => neighbors;

    public override void UpdateState(bool instant) => base.UpdateState(instant);
}
