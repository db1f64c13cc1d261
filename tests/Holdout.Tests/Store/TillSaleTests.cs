/*
 * Follows a sale at the till from a customer's payment to the experience and money it brings, and
 * checks how a level file binds the product that is sold. The play tests share one helper that
 * staffs a checkout, sends a customer with three cakes through it and records the sales raised.
 * The loading tests splice a fragment into a one-object level and look at the resulting checkout
 * or at the error message.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Store;

/// <summary>The till's sale: a customer who has paid is a sale of the product the level binds to the till.</summary>
public sealed class TillSaleTests : IDisposable
{
    private readonly StoreFixture shop = new();

    public void Dispose() => shop.Dispose();

    /// <summary>A checkout with its cashier hired, a level that needs 10 experience, and one customer carrying three cakes.</summary>
    private (CheckoutController checkout, CustomerController customer, List<ProductController> sold) Serve(ProductController sale)
    {
        // The threshold of 10 lies above the 3 experience a sale gives here, so no level is gained
        // and the amount can be read back unchanged.
        var need = shop.Root.AddComponent<LevelModifierController>();
        need.baseModifier = 10f;
        shop.Idle.levelModifier = need;
        var checkout = shop.Checkout(new(0f, 0f, 0f));
        checkout.hasCashier = true;
        checkout.sale = sale;
        var sold = new List<ProductController>();
        shop.Idle.onSale.AddListener(p => sold.Add(p));
        shop.Open();
        var customer = shop.Place(shop.Manager.customerTemplates[0], new Vector3(-3f, 0f, -4f));
        // The cakes are put straight into the customer's hands, so no display is needed in this
        // shop.
        for (int i = 0; i < 3; i++) customer.stack.Push(shop.Item(shop.ProductTemplate));
        Assert.True(shop.StepUntil(() => customer.DidCheckout, 15f), $"customer at {customer.transform.position}");
        // Checkout is reported before everything has come to rest, so another second runs before
        // the counter and the sale are examined.
        shop.Host.StepSeconds(1f);
        Assert.Equal(3, checkout.stack.Count); // the notes lie on the counter as before
        return (checkout, customer, sold);
    }

    [Fact]
    public void ACustomerWhoHasPaidIsOneSaleOfTheTillsProductForItsExperienceAndPrice()
    {
        // Experience and price differ, so swapping one for the other would show in the asserts.
        var product = SceneObject.Create("Sale", shop.Root.transform).AddComponent<ProductController>();
        product.xp = 3f;
        product.basePrice = 2f;
        var (_, _, sold) = Serve(product);

        Assert.Equal(new[] { product }, sold); // one sale for the customer, not one per cake
        Assert.Equal(3f, shop.Idle.CurrentXp);
        // The notes are still on the counter: the money in hand is the product's price alone.
        Assert.Equal(2f, shop.Money.Amount);
    }

    [Fact]
    public void ATillWithoutAProductSellsNothing()
    {
        var (_, _, sold) = Serve(null);
        // The helper has already asserted that the customer checked out and left three notes, so
        // the empty list means a payment without a sale, not a customer who never paid.
        Assert.Empty(sold);
        Assert.Equal(0f, shop.Idle.CurrentXp);
        Assert.Equal(0f, shop.Money.Amount);
    }

    private static LevelDefinition Load(string checkout)
    {
        var text = "{ \"name\": \"A\", \"id\": \"a\", \"stages\": [ { \"start\": [0, 0, 0],\n \"objects\": [ { \"template\": \"checkout\", \"id\": \"a.till\", \"at\": [0, 0, 0]" + checkout + " } ] } ] }";
        return LevelFileLoader.Load(System.Text.Encoding.UTF8.GetBytes(text), "t.json", new LevelContext { money = new CurrencyData { id = "money" } });
    }

    [Fact]
    public void TheLevelFileBindsTheTillsProduct()
    {
        using var host = new HeadlessHost(seed: 1);
        var sale = Load(", \"sale\": { \"xp\": 3 }").template.GetComponentInChildren<CheckoutController>(true).sale;
        Assert.NotNull(sale);
        // Leaving out the price is allowed and gives 0, whereas leaving out the whole sale gives
        // null.
        Assert.Equal((3f, 0f), (sale.xp, sale.basePrice));
        Assert.Equal(7.5f, Load(", \"sale\": { \"xp\": 2, \"price\": 7.5 }").template.GetComponentInChildren<CheckoutController>(true).sale.basePrice);
        Assert.Null(Load("").template.GetComponentInChildren<CheckoutController>(true).sale);
    }

    /// <summary>
    /// A missing field is reported at the sale object, a bad value at the field's own path.
    /// Experience must be above 0, but a price of 0 is accepted.
    /// </summary>
    [Theory]
    [InlineData(", \"sale\": 3", "t.json:2: stages[0].objects[0].sale: expected an object, found a number")]
    [InlineData(", \"sale\": { }", "t.json:2: stages[0].objects[0].sale: 'xp' is missing")]
    [InlineData(", \"sale\": { \"xp\": 0 }", "t.json:2: stages[0].objects[0].sale.xp: must be above 0, found 0")]
    [InlineData(", \"sale\": { \"xp\": \"lots\" }", "t.json:2: stages[0].objects[0].sale.xp: expected a number, found a text")]
    [InlineData(", \"sale\": { \"xp\": 2, \"price\": -1 }", "t.json:2: stages[0].objects[0].sale.price: must be 0 or more, found -1")]
    [InlineData(", \"sale\": { \"xp\": 2, \"exp\": 1 }", "t.json:2: stages[0].objects[0].sale.exp: unknown field 'exp'")]
    public void ABadBindingIsRefusedNamingTheFileAndTheField(string checkout, string expected)
    {
        using var host = new HeadlessHost(seed: 1);
        var e = Assert.Throws<LevelFileException>(() => Load(checkout));
        Assert.StartsWith(expected, e.Message);
    }
}
