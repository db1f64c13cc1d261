using System.Globalization;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The coffee machine: once open it makes a cup of money every interval into its tray while the tray has room;
/// its tray size and interval follow two upgrades. The player collects the tray one cup per timeout.
/// </summary>
public class CoffeeController : Behaviour, IFlightLanding
{
    public ResourceController resourceTemplate;
    /// <summary>Shows "{0}/{1}": the money in the tray, then the money a full tray holds.</summary>
    public WorldLabel quantityLabel;
    /// <summary>The money value of each cup.</summary>
    public float produceAmount = 10f;
    /// <summary>The tray.</summary>
    public MoneyStackController stack;
    public GeneratorController generator;
    /// <summary>Its main modifier's value is the tray size.</summary>
    public UpgradeController stockUpgrade;
    /// <summary>Its main modifier's value is the production interval, in seconds.</summary>
    public UpgradeController speedUpgrade;

    /// <summary>Seconds between two cups.</summary>
    [RuntimeState] public float timeout = 1f;
    /// <summary>Seconds since the last cup.</summary>
    [RuntimeState] public float time;
    /// <summary>Cups in flight to the tray.</summary>
    [RuntimeState] public int queue;

    private Action refresh;
    private EventHandler<StackChangedEventArgs<ResourceController>> trayChanged;
    private ModifierController stockModifier;
    private ModifierController speedModifier;

    /// <summary>The unlockable on the same object: the machine makes nothing until it is bought.</summary>
    [RuntimeState] public UnlockableController unlockable;

    /// <summary>True while the machine may produce; a machine nobody has to buy is always open.</summary>
    public bool IsOpen => unlockable == null || unlockable.Unlocked;

    protected override void Awake()
    {
        unlockable = GetComponent<UnlockableController>();
        refresh = Refresh;
        stockModifier = stockUpgrade != null ? stockUpgrade.MainModifier : null;
        speedModifier = speedUpgrade != null ? speedUpgrade.MainModifier : null;
        stockModifier?.onInvalidate.AddListener(refresh);
        speedModifier?.onInvalidate.AddListener(refresh);
        if (stack != null) stack.OnStackChanged += trayChanged = (_, _) => Refresh();
    }

    protected override void OnDestroy()
    {
        stockModifier?.onInvalidate.RemoveListener(refresh);
        speedModifier?.onInvalidate.RemoveListener(refresh);
        if (stack != null && trayChanged != null) stack.OnStackChanged -= trayChanged;
    }

    protected override void Start() => Refresh();

    /// <summary>The tray size in cups: the stock modifier's value rounded down.</summary>
    public int TraySize => stack != null ? stack.Size : 0;

    /// <summary>Takes the tray size and the interval from the upgrades and updates the label.</summary>
    public void Refresh()
    {
        if (stack != null && stockModifier != null) stack.SetSize(Math.Max(0, (int)MathF.Floor(stockModifier.CurrentModifier)));
        if (speedModifier != null) timeout = speedModifier.CurrentModifier;
        if (quantityLabel != null && stack != null)
        {
            var inv = CultureInfo.InvariantCulture;
            string text = string.Format(inv, "{0}/{1}", produceAmount * stack.Count, produceAmount * Math.Max(0, stack.Size));
            if (text != quantityLabel.text) quantityLabel.text = text;
        }
    }

    protected override void Update()
    {
        if (!IsOpen || stack == null) return;
        if (time < timeout) time += Time.deltaTime;
        if (!stack.CanFit(queue + 1) || time < timeout) return;
        Refresh();
        Produce();
        time = 0f;
    }

    private void Produce()
    {
        if (resourceTemplate == null) return;
        queue++;
        var from = generator != null ? generator.transform : transform;
        var cup = StoreItems.Make(resourceTemplate, from.position, Quaternion.Identity);
        if (cup.value != null) cup.value.amount = produceAmount;
        var target = stack.GetNextPositionTransform();
        if (generator != null && target != null) generator.Fly(cup.transform, from, target, this);
        else OnFlightLanded(cup.transform, 0);
    }

    /// <summary>A cup reached the tray.</summary>
    public void OnFlightLanded(Transform instance, int tag)
    {
        queue--;
        var cup = instance.IsAlive() ? instance.GetComponent<ResourceController>() : null;
        if (cup != null && (stack == null || !stack.Push(cup))) StoreItems.Release(cup.gameObject);
    }
}

/// <summary>The player standing here collects the coffee tray, one cup per timeout.</summary>
public class CoffeePickController : TimerInteractionController
{
    [RuntimeState] public CoffeeController coffee;

    protected override void Awake() => coffee = GetComponentInParent<CoffeeController>(true);

    public override bool TimerEnabled => base.TimerEnabled && coffee != null && coffee.stack != null && !coffee.stack.IsEmpty();

    protected override void OnTimeout()
    {
        if (coffee == null || coffee.stack == null || coffee.stack.IsEmpty()) return;
        StoreActors.CashIn(coffee.generator, coffee.stack.Pop(), currentActor);
    }
}
