using Holdout.Runtime;

namespace Holdout;

/// <summary>Authored reach of an item's pick-up volume; kept for content, nothing reads it yet.</summary>
public class ResourceColliderController : Behaviour
{
    public float radius = 1f;
    public float triggerDistance = 1f;
}
