using Holdout.Runtime;

namespace Holdout;

/// <summary>The station's upgrade zone: opens while the station can be upgraded and buys one level a second while the player stays.</summary>
public class AmmoUpgradeInteractionController : TimerInteractionController
{
    [RuntimeState] public Station controller;

    protected override void Start() => controller = GetComponent<Station>();

    protected override void OnInteractionBegin()
    {
        if (controller == null || !controller.CanUpgrade()) return;
        base.OnInteractionBegin();
    }

    protected override void OnTimeout() => controller?.UpgradeStation();

    protected override void OnInteractionEnd()
    {
        base.OnInteractionEnd();
        if (progressImage != null) progressImage.fillAmount = 0f;
    }
}
