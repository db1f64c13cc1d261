using Holdout.Runtime;

namespace Holdout;

/// <summary>A standing upgrade place: buys one level of its upgrade per visit, a second after the player steps on.</summary>
public class UpgradeInteraction : TimerInteractionController
{
    [RuntimeState] public UpgradeInteractionController controller;
    [RuntimeState] public bool upgradeComplete;

    public UpgradeInteraction()
    {
        timeout = 1f;
        repeats = true;
    }

    protected override void Start()
    {
        controller = GetComponent<UpgradeInteractionController>();
        upgradeComplete = false;
    }

    // Held, tried again every frame, while the tutorial has yet to teach this place (see OpenToTutorial).
    private bool CanUpgrade => controller != null && controller.upgrade != null && controller.upgrade.CanUpgrade()
        && controller.OpenToTutorial(OnboardingManager.Instance);

    protected override void OnInteractionBegin()
    {
        if (!CanUpgrade) return;
        base.OnInteractionBegin();
    }

    protected override void OnTimeout()
    {
        if (upgradeComplete || !CanUpgrade) return;
        controller.Execute();
        upgradeComplete = true;
    }

    protected override void OnInteractionEnd()
    {
        base.OnInteractionEnd();
        upgradeComplete = false;
        timer = 0f;
        if (progressImage != null) progressImage.fillAmount = 0f;
    }
}
