using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The weight of a walker's carrying pose, eased toward full hands or empty ones over
/// <see cref="CustomerController.CarryBlendTime"/> by the walker's own frame: no tween per pick-up or put-down, so
/// a shop full of shoppers and cooks allocates nothing for it.
/// </summary>
internal struct CarryBlend
{
    /// <summary>1 while something is carried, 0 with empty hands.</summary>
    public float target;

    /// <summary>Starts over with empty hands at once (a pooled walker reused).</summary>
    public void Reset(Animator animator)
    {
        target = 0f;
        if (animator != null) animator.SetLayerWeight(CustomerController.CarryLayer, 0f);
    }

    public void Step(Animator animator, float dt)
    {
        if (animator == null || !animator.IsAlive()) return;
        float w = animator.GetLayerWeight(CustomerController.CarryLayer);
        if (w == target) return;
        float step = dt / CustomerController.CarryBlendTime;
        w = w < target ? MathF.Min(target, w + step) : MathF.Max(target, w - step);
        animator.SetLayerWeight(CustomerController.CarryLayer, w);
    }
}
