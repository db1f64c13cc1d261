using Holdout.Runtime;

namespace Holdout;

/// <summary>Rescue items on their way to the player, counted across all survivors; one count per world, reset with its level.</summary>
public sealed class SurvivorRescueQueue : ISceneState
{
    public int count;

    public void ClearForSceneUnload() => count = 0;
}
