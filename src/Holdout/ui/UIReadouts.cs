/*
 * Two text readouts that update in different ways. UIUpgradeController looks its upgrade up once
 * in Start, then rewrites its label when the modifier raises onInvalidate, until OnDestroy
 * unsubscribes. UIManager polls two of the player's stacks in Update and compares them with the
 * numbers last shown.
 */
using System.Globalization;
using Holdout.Runtime;

namespace Holdout;

/// <summary>The carried-power label ("12kg"): follows the main modifier of the upgrade "player_power".</summary>
public class UIUpgradeController : Behaviour
{
    public const string PowerUpgradeId = "player_power";

    public Text label;
    [RuntimeState] public ModifierController powerModifier;

    private Action refresh;

    protected override void Start()
    {
        var idle = IdleManager.Instance;
        // If the manager, the upgrade or its main modifier is missing, nothing is subscribed and
        // powerModifier is left unset.
        if (idle == null || !idle.TryGetUpgrade(PowerUpgradeId, out var upgrade) || upgrade.MainModifier == null) return;
        powerModifier = upgrade.MainModifier;
        powerModifier.onInvalidate.AddListener(refresh ??= Refresh);
    }

    protected override void OnDestroy()
    {
        if (powerModifier != null && refresh != null) powerModifier.onInvalidate.RemoveListener(refresh);
    }

    private void Refresh()
    {
        if (label != null && powerModifier != null)
            label.text = string.Format(CultureInfo.InvariantCulture, "{0:0}kg", powerModifier.CurrentModifier);
    }
}

/// <summary>The head-up display's carry counters: survivors and ammunition on the player's back, as "count/size".</summary>
public class UIManager : Behaviour
{
    public Text uiSurvivours;
    public Text uiAmmo;

    /// <summary>
    /// An empty stack's count of 0 differs from -1, so the first Show writes "0/size".
    /// </summary>
    private int shownSurvivors = -1, shownSurvivorSize = -2, shownAmmo = -1, shownAmmoSize = -2;

    protected override void Update()
    {
        var player = GameManager.Instance?.Player;
        if (player == null) return;
        Show(uiSurvivours, player.stackSurvivors, ref shownSurvivors, ref shownSurvivorSize);
        Show(uiAmmo, player.stackAmmo, ref shownAmmo, ref shownAmmoSize);
    }

    // PERF: the text is rebuilt only when a number changes, not every frame.
    private static void Show(Text label, ResourceStackController stack, ref int count, ref int size)
    {
        // Returning before the ref pair is touched means a label or stack assigned later is still
        // drawn.
        if (label == null || stack == null) return;
        if (stack.Count == count && stack.Size == size) return;
        count = stack.Count;
        size = stack.Size;
        label.text = count.ToString(CultureInfo.InvariantCulture) + "/" + size.ToString(CultureInfo.InvariantCulture);
    }
}
