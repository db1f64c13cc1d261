using Holdout.Runtime;

namespace Holdout;

/// <summary>A chest's zone: stepping on it plays its sparkle while the chest still holds coins.</summary>
public class ChestInteractionController : TimerInteractionController
{
    public ParticleEffect particles;
    public Transform stack;

    public ChestInteractionController()
    {
        timeout = 1f;
        repeats = true;
    }

    protected override void OnInteractionBegin()
    {
        base.OnInteractionBegin();
        if (stack != null && stack.childCount > 0) particles?.Play();
    }
}
