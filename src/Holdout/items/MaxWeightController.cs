using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>A "too heavy" icon that pulses a few times when shown, then hides again.</summary>
public class MaxWeightController : Behaviour
{
    public Transform icon;

    [RuntimeState] public Tween pulse;

    protected override void Start()
    {
        if (icon != null) icon.gameObject.SetActive(false);
    }

    public void Show()
    {
        if (icon == null) return;
        // Shown again mid-pulse: start over rather than stack a second pulse on the first.
        if (pulse != null && pulse.IsActive) pulse.Kill();
        icon.gameObject.SetActive(true);
        icon.localScale = Vector3.One;
        var shown = icon;
        pulse = icon.TweenScale(1.3f, 0.3f)
            .SetEase(Ease.OutQuad)
            .SetLoops(6, LoopType.Yoyo)
            .OnComplete(() => { if (shown.IsAlive()) shown.gameObject.SetActive(false); });
    }
}
