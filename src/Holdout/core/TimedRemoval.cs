using Holdout.Runtime;

namespace Holdout;

/// <summary>Removes its object a while after it appears: for one-off effects (a burst, an explosion).</summary>
public class TimedRemoval : Behaviour
{
    public float seconds = 2f;

    protected override void Start() => Destroy(gameObject, seconds);
}
