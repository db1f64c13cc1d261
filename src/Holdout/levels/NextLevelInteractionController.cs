using System.Globalization;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A stage's exit: the player pays its price here to go on. It opens only once the stage's first towers are all
/// unlocked and the player has the money; it is paid once.
/// </summary>
public class NextLevelInteractionController : TimerInteractionController
{
    public Amount cost = new();
    public WorldLabel valueLabel;
    [RuntimeState] public CurrencyController currencyController;
    /// <summary>Shown while the stage's towers are not all unlocked.</summary>
    public SceneObject toolTip;
    /// <summary>This exit's own door, opened once the price is paid (each stage's exit has its own).</summary>
    public Animator door;
    /// <summary>The price has been paid (only in the running game).</summary>
    [RuntimeState] public bool completed;

    public NextLevelInteractionController()
    {
        timeout = 1f;
        repeats = true;
    }

    protected override void Awake()
    {
        if (valueLabel != null && cost != null) valueLabel.text = cost.amount.ToString(CultureInfo.InvariantCulture);
        currencyController = GameManager.Instance?.currencyController;
    }

    /// <summary>Once paid the pad's ring stays empty: there is nothing more to pay while the next stage comes.</summary>
    public override bool TimerEnabled => !completed;

    protected override void OnInteractionBegin()
    {
        currencyController ??= GameManager.Instance?.currencyController;
        var level = LevelManager.Instance?.CurrentLevel;
        bool towers = level != null && level.Level1TowersUnlocked();
        var idle = IdleManager.Instance;
        if (currencyController != null && currencyController.Amount > 0f && towers && idle != null && cost != null
            && idle.HasEnoughMoney(cost.amount))
        {
            if (toolTip != null && toolTip.ActiveSelf) toolTip.SetActive(false);
            base.OnInteractionBegin();
            return;
        }
        // Held in its begin state: tried again next frame.
        if (!towers && toolTip != null && !toolTip.ActiveSelf) toolTip.SetActive(true);
    }

    protected override void OnTimeout()
    {
        if (completed || cost == null) return;
        if (!cost.TryRemoveFromCurrency()) return;
        Sound.Play(SoundCues.Pay);
        completed = true;
        // Paid: the price goes and the door opens while the screen is still clear, so the player sees what the
        // money bought before the fade to the next stage.
        if (valueLabel != null) valueLabel.gameObject.SetActive(false);
        door?.SetTrigger("Open Door");
        var level = LevelManager.Instance?.CurrentLevel;
        level?.NextLevel();
    }

    protected override void OnInteractionEnd()
    {
        base.OnInteractionEnd();
        if (toolTip != null && toolTip.ActiveSelf) toolTip.SetActive(false);
    }
}
