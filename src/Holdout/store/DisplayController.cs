using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A shelf of the store: the player (or a cook) stocks it through its restock zone, and the customer who claimed
/// it takes products through its pick zone. Registers with the store's customers manager at creation.
/// </summary>
public class DisplayController : Behaviour
{
    public GeneratorController generator;
    /// <summary>The shelf: one slot per position.</summary>
    public DisplayStackController stack;
    /// <summary>Shows "{0}/{1}": products on the shelf, then its size.</summary>
    public WorldLabel quantityLabel;
    /// <summary>Shown while the shelf is empty.</summary>
    public Transform emptyAlert;

    /// <summary>The unlockable on the same object, when the display is bought before it is used.</summary>
    [RuntimeState] public UnlockableController unlockable;

    private EventHandler<StackChangedEventArgs<ResourceController>> shelfChanged;
    private int shownCount = -1;
    private int shownSize = -1;

    protected override void Awake()
    {
        unlockable = GetComponent<UnlockableController>();
        CustomersManager.Instance?.AddDisplay(this);
    }

    /// <summary>The unlockable's flag; a display nobody has to buy is always open.</summary>
    public bool Unlocked => unlockable == null || unlockable.Unlocked;

    protected override void OnEnable()
    {
        if (stack != null) stack.OnStackChanged += shelfChanged ??= OnShelfChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (stack != null && shelfChanged != null) stack.OnStackChanged -= shelfChanged;
    }

    protected override void Start() => Refresh();

    private void OnShelfChanged(object sender, StackChangedEventArgs<ResourceController> e) => Refresh();

    private void Refresh()
    {
        if (stack == null) return;
        int count = stack.Count, size = stack.Size;
        if (quantityLabel != null && (count != shownCount || size != shownSize))
            quantityLabel.text = string.Format("{0}/{1}", count, size);
        shownCount = count;
        shownSize = size;
        if (emptyAlert != null && emptyAlert.gameObject.ActiveSelf != (count == 0)) emptyAlert.gameObject.SetActive(count == 0);
    }

    /// <summary>True when the shelf holds at least one product.</summary>
    public bool HasItems() => stack != null && !stack.IsEmpty();

    /// <summary>Where a customer stands to shop: the display's position on the navigation mesh.</summary>
    public Vector3 GetInteractionPosition() => StoreActors.Snap(transform.position);

    /// <summary>The display's restock zone, whose in-flight count tells how much room is promised.</summary>
    public DisplayRestockController Restock => restock ??= GetComponent<DisplayRestockController>();
    private DisplayRestockController restock;

    /// <summary>Products the shelf can still take, counting those already flying to it; none while it is locked.</summary>
    public int Room
    {
        get
        {
            if (stack == null || !Unlocked) return 0;
            int inFlight = Restock != null ? Restock.Queue : 0;
            return Math.Max(0, stack.Size - stack.Count - inFlight);
        }
    }
}
