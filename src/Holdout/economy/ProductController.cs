/*
 * Computes a product's price in Validate and keeps it current by listening to what the price
 * depends on. Awake subscribes to the base product and to the modifiers already in the list; later
 * ones are subscribed as they are added. A change in the base product calls SetDirtyAction, while
 * a change in a modifier runs Validate directly. OnDestroy removes both kinds of listener.
 */
using Holdout.Runtime;

namespace Holdout;

/// <summary>Where a product's price comes from when it builds on another product.</summary>
public enum BaseProductMethod
{
    BasePrice = 100,
    CurrentPrice = 200,
}

/// <summary>A priced good of the idle economy: a base price, optionally derived from another product, run through modifiers.</summary>
public class ProductController : IdleEntityController
{
    public CurrencyController currency;
    public ProductController baseProduct;
    public BaseProductMethod baseProductPriceMethod = BaseProductMethod.BasePrice;
    public IncreaseMethod baseProductIncreaseMethod = IncreaseMethod.Value;
    /// <summary>
    /// Added to the base product's price, or used as its whole factor under Percent: 1.2 turns 50
    /// into 60, while 0.2 gives 10.
    /// </summary>
    public float baseProductIncrease;
    public float basePrice;
    public List<ModifierController> priceModifiers = new();
    /// <summary>The experience a sale gives.</summary>
    public float xp;

    [RuntimeState] public float currentPrice;
    [RuntimeState] public float currentBasePrice;

    private Action validateAction;
    /// <summary>
    /// Created once and reused, so that adding and removing a listener pass the same delegate.
    /// </summary>
    private Action ValidateAction => validateAction ??= Validate;

    public override string EntityType => "Product";

    /// <summary>The product's currency, or the idle manager's main currency.</summary>
    public CurrencyController Currency => currency != null ? currency : IdleManager.Instance?.MainCurrency;
    public float BasePrice => basePrice;
    public float CurrentBasePrice => currentBasePrice;
    public float CurrentPrice => currentPrice;
    public float CurrentXp => xp;

    protected override void Awake()
    {
        if (baseProduct != null) baseProduct.onInvalidate.AddListener(SetDirtyAction);
        if (priceModifiers != null)
            for (int i = 0; i < priceModifiers.Count; i++) priceModifiers[i]?.onInvalidate.AddListener(ValidateAction);
    }

    protected override void OnDestroy()
    {
        if (baseProduct != null) baseProduct.onInvalidate.RemoveListener(SetDirtyAction);
        ClearPriceModifiers();
    }

    /// <summary>Appends a modifier and follows its changes; does not revalidate by itself.</summary>
    public void AddPriceModifier(ModifierController modifier)
    {
        if (modifier == null) return;
        priceModifiers.Add(modifier);
        modifier.onInvalidate.AddListener(ValidateAction);
    }

    public void RemovePriceModifier(ModifierController modifier)
    {
        if (modifier == null || !priceModifiers.Remove(modifier)) return;
        modifier.onInvalidate.RemoveListener(ValidateAction);
    }

    public void ClearPriceModifiers()
    {
        for (int i = 0; i < priceModifiers.Count; i++) priceModifiers[i]?.onInvalidate.RemoveListener(ValidateAction);
        priceModifiers.Clear();
    }

    public override void Validate()
    {
        float price = basePrice;
        if (baseProduct != null)
        {
            // With a base product set, this replaces the product's own basePrice entirely.
            // CurrentPrice reads the value the base product's last Validate stored, its modifiers
            // included.
            float from = baseProductPriceMethod == BaseProductMethod.CurrentPrice ? baseProduct.currentPrice : baseProduct.basePrice;
            price = baseProductIncreaseMethod == IncreaseMethod.Percent ? from * baseProductIncrease : from + baseProductIncrease;
        }
        // Stored before the modifiers run, so it holds the derived price without them.
        currentBasePrice = price;
        // Each modifier receives the previous one's result, so list order can change the price.
        if (priceModifiers != null)
            for (int i = 0; i < priceModifiers.Count; i++)
                if (priceModifiers[i] != null) price = priceModifiers[i].Apply(price);
        currentPrice = price;
        base.Validate();
    }
}
