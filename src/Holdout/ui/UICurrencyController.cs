/*
 * Draws a currency's amount as text, driven by the currency's onInvalidate event rather than by
 * polling. Enabling, Start and that event all lead to Refresh, which compares the amount with
 * currentAmount and stops when they match.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>The money counter: shows a currency's amount in the coin format and punches when it changes.</summary>
public class UICurrencyController : Behaviour
{
    public CurrencyData currency;
    public Image icon;
    public Text label;
    /// <summary>
    /// The last amount handled; starting at -1 makes a first amount of 0 count as a change, so it
    /// is written.
    /// </summary>
    [RuntimeState] public float currentAmount = -1f;
    [RuntimeState] public bool animating;
    public readonly Vector3 punchScale = new(0.4f, 0.4f, 0.4f);
    public readonly float punchDuration = 0.35f;

    private Action refresh;

    public CurrencyData Currency => currency;

    protected override void OnEnable()
    {
        if (currency == null) return;
        refresh ??= Refresh;
        currency.onInvalidate.AddListener(refresh);
        Refresh();
    }

    protected override void OnDisable()
    {
        if (currency != null && refresh != null) currency.onInvalidate.RemoveListener(refresh);
    }

    protected override void Start() => Refresh();

    public void Refresh()
    {
        if (currency == null) return;
        if (icon != null) icon.sprite = currency.Icon;
        var controller = currency.Currency;
        float amount = controller != null ? controller.Amount : currency.Amount;
        if (amount == currentAmount) return;
        currentAmount = amount;
        if (label == null) return;
        label.text = Extensions.FormatCoins(amount);
        // A change during a running punch still updates the text but starts no second tween;
        // completion clears the flag.
        if (animating) return;
        animating = true;
        label.transform.TweenPunchScale(punchScale, punchDuration, 10, 1f).OnComplete(() => animating = false);
    }
}
