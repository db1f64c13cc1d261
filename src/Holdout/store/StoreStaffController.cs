using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Hires the store's staff as an upgrade is bought: level 1 hires the checkout's cashier (when one is set), and
/// each level brings in one more of the cooks, in list order. The levels are saved with the upgrade, so the staff
/// are back at work when the store is opened again.
/// </summary>
public class StoreStaffController : Behaviour
{
    public UpgradeController upgrade;
    public CheckoutController checkout;
    public List<CookController> cooks = new();
    /// <summary>Optional: the cooks' walking speed (the cook-speed upgrade).</summary>
    public ModifierController cookSpeedModifier;

    private Action refresh;

    protected override void Awake()
    {
        refresh = Refresh;
        upgrade?.onInvalidate.AddListener(refresh);
        cookSpeedModifier?.onInvalidate.AddListener(refresh);
    }

    protected override void OnDestroy()
    {
        upgrade?.onInvalidate.RemoveListener(refresh);
        cookSpeedModifier?.onInvalidate.RemoveListener(refresh);
    }

    protected override void Start() => Refresh();

    /// <summary>The number of hires the upgrade's level pays for.</summary>
    public int Hired => upgrade != null ? Math.Max(0, upgrade.CurrentLevel) : 0;

    public void Refresh()
    {
        int hired = Hired;
        if (checkout != null && hired >= 1 && !checkout.HasCashier) checkout.UnlockCashier();
        for (int i = 0; i < cooks.Count; i++)
        {
            var cook = cooks[i];
            if (!cook.IsAlive()) continue;
            if (i < hired && !cook.gameObject.ActiveSelf) cook.gameObject.SetActive(true);
            if (cookSpeedModifier != null && cook.agent != null && cookSpeedModifier.CurrentModifier > 0f)
                cook.agent.speed = cookSpeedModifier.CurrentModifier;
        }
    }
}
