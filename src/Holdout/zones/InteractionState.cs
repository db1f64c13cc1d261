namespace Holdout;

/// <summary>Where one interaction of a zone stands; the zone runs one handler per frame for it.</summary>
public enum InteractionState
{
    None = 0,
    Begin = 1,
    TransitionIn = 2,
    Interacting = 3,
    TransitionOut = 4,
    End = 5,
}
