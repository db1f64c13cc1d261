using Holdout.Runtime;

namespace Holdout;

/// <summary>A quantity of one currency: the type of every authored price, cost, reward and loot.</summary>
public class Amount
{
    public CurrencyData currencyData;
    public float amount;
    [RuntimeState] private CurrencyController currency;

    public Amount() { }

    public Amount(CurrencyData currencyData, float amount)
    {
        this.currencyData = currencyData;
        this.amount = amount;
    }

    /// <summary>The idle manager's currency for <see cref="currencyData"/>, cached; nothing when none matches.</summary>
    public CurrencyController Currency
    {
        get
        {
            if (currency.IsUsable()) return currency;
            currency = IdleManager.Instance?.GetCurrency(currencyData);
            return currency;
        }
    }

    public void AddToCurrency()
    {
        var c = Currency;
        if (c != null) c.Amount += amount;
    }

    public bool CanRemoveFromCurrency()
    {
        var c = Currency;
        return c != null && amount <= c.Amount;
    }

    public bool TryRemoveFromCurrency()
    {
        var c = Currency;
        return c != null && c.TryRemoveAmount(amount);
    }

    public Amount Clone() => new(currencyData, amount);

    public void Clone(Amount other)
    {
        if (other == null) return;
        currencyData = other.currencyData;
        amount = other.amount;
        currency = null;
    }
}

/// <summary>An exchange of several currencies into one.</summary>
public class FromToAmount
{
    public List<Amount> fromAmounts = new();
    public Amount toAmount;

    public List<Amount> FromAmounts => fromAmounts;
    public Amount ToAmount => toAmount;

    /// <summary>True when every from-amount is above 0 and held by its currency; an empty list gives true.</summary>
    public bool CanTransferAmount()
    {
        if (fromAmounts == null) return true;
        for (int i = 0; i < fromAmounts.Count; i++)
        {
            var a = fromAmounts[i];
            if (a == null || a.amount <= 0f || a.Currency == null) return false;
            // Two entries of one currency must be covered together, or the exchange would stop half done.
            float total = 0f;
            for (int k = 0; k < fromAmounts.Count; k++)
                if (fromAmounts[k] != null && fromAmounts[k].Currency == a.Currency) total += fromAmounts[k].amount;
            if (total > a.Currency.Amount) return false;
        }
        return true;
    }

    public bool TryTransferAmount()
    {
        if (!CanTransferAmount() || (toAmount != null && toAmount.Currency == null)) return false;
        if (fromAmounts != null)
            for (int i = 0; i < fromAmounts.Count; i++) fromAmounts[i].TryRemoveFromCurrency();
        toAmount?.AddToCurrency();
        return true;
    }
}
