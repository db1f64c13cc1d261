using Holdout.Runtime;

namespace Holdout;

/// <summary>Base of a station's workers: the tower's soldiers and the ammo station's workers.</summary>
public class WorkerBase : Behaviour
{
    [RuntimeState] public Animator animator;
    /// <summary>The station that made this worker.</summary>
    [RuntimeState] public Station stationController;
    [RuntimeState] public bool isShooting;

    protected override void Start() => animator = GetComponentInChildren<Animator>(true);

    /// <summary>Ordered by the station to fire; a worker that does not shoot ignores it.</summary>
    public virtual void Shoot() { }
}
