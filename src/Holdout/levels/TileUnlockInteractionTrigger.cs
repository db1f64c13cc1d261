using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The pay zone of a tile. While the player stands in it, money flows out in steps that come faster and grow
/// larger, until the price is paid and the tile unlocks. What was paid is kept by the tile and saved. While the
/// tutorial runs, only the tile it asks the player to open takes money.
/// </summary>
public class TileUnlockInteractionTrigger : StepInteractionController
{
    public float minSpend = 1f;
    public float maxSpend = 100f;
    /// <summary>The price still to pay, lowered as the player pays.</summary>
    public Amount unlockAmount = new();
    public Transform tileContainer;
    public Transform costContainer;
    public WorldLabel costLabel;
    public SceneObject unlockFx;
    public readonly UnlockEvent onUnlock = new();
    /// <summary>Raised with the amount of each step that was paid (the coins' flight follows it).</summary>
    public readonly GameEvent<float> onPay = new();
    [RuntimeState] public TileController tile;
    [RuntimeState] public bool unlocked;
    // The authored price, before anything was paid.
    [RuntimeState] public float fullPrice = -1f;

    public TileUnlockInteractionTrigger()
    {
        maxTimeout = 1f;
        minTimeout = 0.1f;
        timeoutSmoothing = 0.8f;
    }

    /// <summary>The amount of the next step: from <see cref="minSpend"/> at the ramp's start to <see cref="maxSpend"/> at its top.</summary>
    public float CurrentStepAmount => StepAmount(minSpend, maxSpend, timeout, minTimeout, maxTimeout);

    /// <summary>⌈min + (max − min) × (timeout − minTimeout) / (maxTimeout − minTimeout)⌉; a flat ramp pays the most.</summary>
    public static float StepAmount(float min, float max, float timeout, float minTimeout, float maxTimeout)
    {
        float range = maxTimeout - minTimeout;
        float t = range != 0f ? (timeout - minTimeout) / range : 1f;
        return MathF.Ceiling(min + (max - min) * t);
    }

    protected override void Awake()
    {
        tile = gameObject.GetComponentInParent<TileController>(includeInactive: true);
        if (tile != null)
        {
            tile.onUnlock.AddListener(OnTileUnlock);
            unlocked = tile.Unlocked;
        }
    }

    protected override void Start()
    {
        // What was paid before a restart comes off the price.
        if (tile != null && unlockAmount != null && !tile.Unlocked)
        {
            if (fullPrice < 0f) fullPrice = unlockAmount.amount;
            unlockAmount.amount = tile.Remaining(fullPrice);
        }
        UpdateCost();
    }

    protected override void OnDestroy()
    {
        tile?.onUnlock.RemoveListener(OnTileUnlock);
    }

    protected override void Update()
    {
        Tick();
        UpdateState();
    }

    protected override void OnInteractionBegin()
    {
        // Held here, tried again every frame, while a tutorial runs that has not yet asked for this tile: a newcomer
        // walking past a price sign on the way to the survivors keeps the money the tutorial needs later.
        if (!OpenToTutorial(OnboardingManager.Instance)) return;
        base.OnInteractionBegin();
    }

    /// <summary>
    /// Whether the tutorial lets this tile take money: always once it is over (or there is none), and while it
    /// runs only at the step that asks to open this very tile.
    /// </summary>
    public bool OpenToTutorial(OnboardingManager tutorial)
    {
        if (tutorial == null || tutorial.onBoardingComplete || !tutorial.Active) return true;
        return tutorial.CurrentAction is CheckUnlockedOnboardingAction step && tile != null && ReferenceEquals(step.unlockable, tile);
    }

    protected override bool CanStepInteraction()
    {
        if (tile == null || tile.Unlocked) return false;
        var currency = unlockAmount?.Currency;
        return currency != null && currency.Amount >= 1f;
    }

    protected override void OnStepInteraction()
    {
        if (tile == null || unlockAmount == null) return;
        if (unlockAmount.amount > 0f)
        {
            var currency = unlockAmount.Currency;
            if (currency == null) return;
            float p = MathF.Min(unlockAmount.amount, MathF.Min(CurrentStepAmount, currency.Amount));
            if (currency.TryRemoveAmount(p))
            {
                Sound.Play(SoundCues.Pay);
                unlockAmount.amount -= p;
                tile.AddPaid(p);
                UpdateCost();
                onPay.Invoke(p);
            }
        }
        if (unlockAmount.amount == 0f)
        {
            tile.Unlock();
            for (int d = 0; d < tile.neighbors.Length; d++)
            {
                var n = tile.neighbors[d];
                if (n == null) continue;
                var walls = n.GetComponent<TileCollisionController>();
                if (walls == null) continue;
                walls.UpdateNeighbors();
                walls.UpdateColliders();
            }
            EndInteraction();
        }
    }

    public void OnTileUnlock()
    {
        unlocked = true;
        onUnlock.Invoke();
        // The burst goes with its effect's time; left in place it would keep an object for every tile ever opened.
        if (unlockFx != null) Destroy(Instantiate(unlockFx, transform), 3f);
    }

    /// <summary>The label shows the price still to pay in the money format.</summary>
    public void UpdateCost()
    {
        if (costLabel != null && unlockAmount != null) costLabel.text = Extensions.FormatCoins(unlockAmount.amount);
    }

    public void UpdateState()
    {
        if (tile == null) return;
        unlocked = tile.Unlocked;
        Show(tileContainer, unlocked);
        Show(costContainer, !unlocked && IsInteractable && HasOpenNeighbour());
    }

    private bool HasOpenNeighbour()
    {
        for (int d = 0; d < tile.neighbors.Length; d++)
        {
            var n = tile.neighbors[d];
            if (n != null && n.Unlocked && n.gameObject.ActiveInHierarchy) return true;
        }
        return false;
    }

    private static void Show(Transform t, bool shown)
    {
        if (t != null && t.gameObject.ActiveSelf != shown) t.gameObject.SetActive(shown);
    }
}
