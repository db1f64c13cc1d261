/*
 * Rebuilds a trade's row of given amounts on each call and updates one fixed entry for the amount
 * received. The row's controller decides where plus signs go, while each entry draws its own icon,
 * number and sign from the values assigned to it.
 */
using Holdout.Runtime;

namespace Holdout;

/// <summary>Shows a trade: the amounts given, joined by plus signs, and the amount received.</summary>
public class TradeItemController : Behaviour
{
    public Transform fromContainer;
    public TradeItemCurrencyController currencyTemplate;
    public TradeItemCurrencyController toCurrency;

    protected override void Awake() => SetValues(null, null);

    /// <summary>
    /// A null list still empties the row, whereas a null received amount leaves that entry as it
    /// was.
    /// </summary>
    public void SetValues(List<Amount> from, Amount to)
    {
        if (fromContainer != null) fromContainer.DestroyChildren();
        if (from != null && fromContainer != null && currencyTemplate != null)
        {
            TradeItemCurrencyController previous = null;
            foreach (var amount in from)
            {
                // A plus is lit only once another amount follows: for three amounts, the first two
                // entries get one and the last keeps none.
                if (previous != null) previous.ShowPlusIcon = true;
                var entry = Instantiate(currencyTemplate, fromContainer);
                entry.Amount = amount;
                entry.ShowPlusIcon = false;
                previous = entry;
            }
        }
        if (to != null && toCurrency != null) toCurrency.Amount = to;
    }
}

/// <summary>One amount of a trade: the currency's icon and the number in the coin format, with an optional plus sign.</summary>
public class TradeItemCurrencyController : Behaviour
{
    public Image icon;
    public Text label;
    public Transform plus;
    [RuntimeState] public Amount amount;
    public bool showPlusIcon = true;

    public Amount Amount
    {
        get => amount;
        set
        {
            if (ReferenceEquals(value, amount)) return;
            amount = value;
            // Null is stored, but the icon and label keep what they last showed.
            if (amount == null) return;
            if (icon != null && amount.currencyData != null) icon.sprite = amount.currencyData.Icon;
            if (label != null) label.text = Extensions.FormatCoins(amount.amount);
        }
    }

    public bool ShowPlusIcon
    {
        get => showPlusIcon;
        set
        {
            showPlusIcon = value;
            if (plus != null) plus.gameObject.ToggleActive(value);
        }
    }
}
