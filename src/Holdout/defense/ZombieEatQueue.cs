using Holdout.Runtime;

namespace Holdout;

/// <summary>The zombies eating, in the order they sat down to it; one list per running world, emptied with its level.</summary>
public sealed class ZombieEatQueue : List<ZombieController>, ISceneState
{
    public void ClearForSceneUnload() => Clear();
}
