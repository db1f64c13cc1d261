namespace Holdout.Runtime;

/// <summary>Base of box, sphere and capsule colliders; a trigger reports contacts instead of blocking.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
