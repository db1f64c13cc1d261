using Holdout.Runtime;

namespace Holdout;

/// <summary>Base of buttons that run an action when clicked.</summary>
public class ButtonAction : Behaviour
{
    public Button button;

    private Action execute;

    protected override void Awake()
    {
        if (button == null) button = GetComponent<Button>();
    }

    protected override void OnEnable()
    {
        if (button == null) return;
        execute ??= Clicked;
        button.onClick.AddListener(execute);
    }

    protected override void OnDisable()
    {
        if (button != null && execute != null) button.onClick.RemoveListener(execute);
    }

    private void Clicked()
    {
        Sound.Play(SoundCues.Button);
        Execute();
    }

    public virtual void Execute() { }
}

/// <summary>Buys an upgrade when clicked and shows its price; a tick replaces it at the last level.</summary>
public class UpgradeButton : ButtonAction
{
    public UpgradeController upgrade;
    public Text priceLabel;
    public Transform check;

    private Action refresh;

    public UpgradeController Upgrade
    {
        get => upgrade;
        set
        {
            if (value == upgrade) return;
            if (upgrade != null && refresh != null) upgrade.onInvalidate.RemoveListener(refresh);
            upgrade = value;
            if (upgrade != null) upgrade.onInvalidate.AddListener(refresh ??= Refresh);
            Refresh();
        }
    }

    protected override void Start()
    {
        if (upgrade != null) upgrade.onInvalidate.AddListener(refresh ??= Refresh);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (upgrade != null && refresh != null) upgrade.onInvalidate.RemoveListener(refresh);
    }

    private void Refresh()
    {
        if (upgrade != null && priceLabel != null) priceLabel.text = Extensions.FormatCoins(upgrade.CurrentPrice);
    }

    protected override void Update()
    {
        bool maxed = upgrade == null || upgrade.maxLevel == upgrade.CurrentLevel;
        if (button != null && button.gameObject.ActiveSelf == maxed) button.gameObject.SetActive(!maxed);
        if (check != null && check.gameObject.ActiveSelf != maxed) check.gameObject.SetActive(maxed);
        if (!maxed && button != null)
        {
            bool can = upgrade.CanUpgrade();
            if (button.interactable != can) button.interactable = can;
        }
    }

    public override void Execute()
    {
        if (upgrade != null && upgrade.CanUpgrade()) upgrade.Upgrade();
    }
}
