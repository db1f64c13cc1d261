/*
 * Checks how goods and money move at the displays and the checkout: restocking, shoppers picking,
 * paying in line, the cashier and the player collecting the takings. Each zone is a trigger with a
 * controller, and many tests raise its enter and exit directly with StoreFixture.Enter and Exit
 * instead of walking an actor in. Items then leave one stack at a timeout and reach the other
 * after a flight, so counts are read only after enough steps. The line at the checkout is the
 * static CustomerCheckoutState.queue.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Store;

public class DisplayAndCheckoutTests : IDisposable
{
    private readonly StoreFixture shop = new();

    public void Dispose() => shop.Dispose();

    [Fact]
    public void RestockingTakesProductsFromTheTopDownNeverAnIngredientAndStopsWithAFullShelf()
    {
        var display = shop.Display(new(0f, 0f, 4f), 2);
        shop.Open();
        shop.Host.Step();
        Assert.Equal("2/4", display.quantityLabel.text);
        var (actor, back, body) = shop.Actor("stocker", InteractionType.Default);
        var bottom = shop.Item(shop.ProductTemplate);
        var dough = shop.Item(shop.IngredientTemplate);
        var middle = shop.Item(shop.ProductTemplate);
        var top = shop.Item(shop.ProductTemplate);
        // Pushed in this order, top is the last in and the first to go. Top and middle fill the
        // shelf from 2 to 4; bottom stays because there is no room, and dough because it is an
        // ingredient.
        foreach (var item in new[] { bottom, dough, middle, top }) back.Push(item);

        var zone = display.GetComponent<DisplayRestockController>();
        StoreFixture.Enter(StoreFixture.TriggerOf<DisplayRestockController>(display), body);
        Assert.True(shop.StepUntil(() => display.stack.Count == 4, 3f));
        Assert.Equal("4/4", display.quantityLabel.text);
        Assert.Equal(new[] { bottom, dough }, back.items);
        Assert.Contains(top, display.stack.items);
        Assert.Contains(middle, display.stack.items);

        // Full: the zone keeps the stocker but moves nothing more.
        shop.Host.StepSeconds(2f);
        Assert.Equal(new[] { bottom, dough }, back.items);
        Assert.Equal(0, zone.Queue);
        // A full shelf does not end the interaction: the stocker is still registered in the zone.
        Assert.True(zone.instances.Values.Single().IsInteracting);
    }

    [Fact]
    public void ASurvivorCarriedOnTheSameBackAsTheCakesNeverGoesOnAShelf()
    {
        var display = shop.Display(new(0f, 0f, 4f));
        shop.Open();
        var (_, back, body) = shop.Actor("stocker", InteractionType.Default);
        // The road's survivors ride on the player's first stack too; they are products of the road, not the shop's.
        var survivor = shop.Item(SurvivorTemplate.Item(special: false));
        var cake = shop.Item(shop.ProductTemplate);
        back.Push(cake);
        // The survivor lies on top of the cake, so the zone has to look past an item it may not
        // take.
        back.Push(survivor);
        StoreFixture.Enter(StoreFixture.TriggerOf<DisplayRestockController>(display), body);
        Assert.True(shop.StepUntil(() => display.stack.Count == 1, 3f));
        // The extra time gives the zone several chances to take the survivor as well, with room
        // still on the shelf.
        shop.Host.StepSeconds(2f);
        Assert.Equal(new[] { cake }, display.stack.items);
        Assert.Equal(new[] { survivor }, back.items);
    }

    [Fact]
    public void AShopperCarryingProductsNeverStocksAShelf()
    {
        var display = shop.Display(new(0f, 0f, 4f));
        shop.Open();
        var o = new SceneObject("shopper");
        // Carrying the Default flag as well, the shopper passes for a stocker by its type alone,
        // so the shelf has to refuse it for being a customer.
        o.AddComponent<InteractionActorController>().interactionType = InteractionType.Customer | InteractionType.Default;
        var customer = o.AddComponent<CustomerController>();
        customer.stack = o.AddComponent<ResourceStackController>();
        customer.stack.Push(shop.Item(shop.ProductTemplate));
        StoreFixture.Enter(StoreFixture.TriggerOf<DisplayRestockController>(display), o.AddComponent<SphereCollider>());
        shop.Host.StepSeconds(2f);
        Assert.Equal(0, display.stack.Count);
        Assert.Equal(1, customer.stack.Count);
    }

    [Fact]
    public void AShopperTakesOnlyWhatItsBasketHoldsEvenWhenTimeoutsOutrunTheFlights()
    {
        var display = shop.Display(new(0f, 0f, 4f), 4);
        display.GetComponent<DisplayPickController>().timeout = 0.1f;
        shop.Open();
        var (actor, basket, body) = shop.Actor("shopper", InteractionType.Customer, size: 3);
        StoreFixture.Enter(StoreFixture.TriggerOf<DisplayPickController>(display), body);
        // Timeouts fall at about 0.1, 0.2 and 0.3 s. Items in flight must count against the basket
        // of three, or a fourth would be sent while the basket still looks empty.
        shop.Host.StepSeconds(0.35f);
        // Three on their way at once, none landed yet: the fourth stays on the shelf.
        Assert.Equal((1, 0), (display.stack.Count, basket.Count));
        shop.Host.StepSeconds(2f);
        Assert.Equal((1, 3), (display.stack.Count, basket.Count));
    }

    [Fact]
    public void ACustomerPaysOneMoneyItemPerProductOnlyWhileTheCheckoutIsOpen()
    {
        var checkout = shop.Checkout(new(0f, 0f, 0f));
        shop.Open();
        var customer = shop.Place(shop.Manager.customerTemplates[0], new Vector3(-3f, 0f, -4f));
        // Three products fill the basket, which is what sends the customer to the checkout.
        for (int i = 0; i < 3; i++) customer.stack.Push(shop.Item(shop.ProductTemplate));

        // Called to the counter, it walks into the customer zone and waits there: nobody is at the till.
        Assert.True(shop.StepUntil(() => checkout.IsOccupied, 10f), $"customer at {customer.transform.position}");
        Assert.Same(customer, checkout.called);
        shop.Host.StepSeconds(3f);
        // Standing at the counter is not enough: without a cashier or a player at the till no
        // money may appear.
        Assert.Equal(0, checkout.stack.Count);
        Assert.False(customer.DidCheckout);

        var (player, _, body) = shop.Actor("player", InteractionType.Default);
        var sound = (RecordingSound)shop.Host.World.Services.Get<ISoundService>();
        Assert.Equal(0, sound.Count(SoundCues.Till));
        // The player steps up to the till, which opens the checkout and lets the waiting sale go
        // through.
        StoreFixture.Enter(StoreFixture.TriggerOf<CheckoutCashierController>(checkout), body);
        Assert.True(shop.StepUntil(() => customer.DidCheckout, 3f));
        shop.Host.StepSeconds(1f);
        Assert.Equal(3, checkout.stack.Count);
        // Paying adds money to the counter and takes nothing from the customer, who leaves with
        // all three products.
        Assert.Equal(3, customer.stack.Count);
        Assert.Equal(1, sound.Count(SoundCues.Till)); // one ring for the sale, not one per product

        // Paid, it walks out of the shop and is gone there.
        Assert.True(shop.StepUntil(() => customer.IsDestroyed, 20f));
        Assert.Empty(CustomerCheckoutState.queue);
        Assert.Null(checkout.called);
    }

    [Fact]
    public void CustomersInLineAreServedOneAtATimeInOrderOfArrival()
    {
        var checkout = shop.Checkout(new(0f, 0f, 0f));
        // The till is open from the start, so only the line decides who pays when.
        checkout.hasCashier = true;
        shop.Open();
        var paid = new List<CustomerController>();
        var line = new List<CustomerController>();
        for (int i = 0; i < 3; i++)
        {
            // They are placed at x = -6, -3 and 0 with the counter at 0, so the last to come
            // stands nearest. Serving by distance would give the reverse order.
            var c = shop.Place(shop.Manager.customerTemplates[0], new Vector3(-6f + i * 3f, 0f, -6f));
            c.stack.Push(shop.Item(shop.ProductTemplate));
            // With a size of one the single product already fills the basket, so the customer
            // joins the line at once.
            c.stack.SetSize(1);
            line.Add(c);
            // A few frames between them let each one join the line before the next is placed.
            shop.Host.Step(3);
        }
        Assert.Equal(line, CustomerCheckoutState.queue);
        // The condition records the order of payment as it goes, adding a customer the first time
        // it is seen to have paid.
        Assert.True(shop.StepUntil(() =>
        {
            foreach (var c in line) if (c.DidCheckout && !paid.Contains(c)) paid.Add(c);
            return paid.Count == 3;
        }, 40f));
        Assert.Equal(line, paid);
        shop.Host.StepSeconds(1f);
        Assert.Equal(3, checkout.stack.Count);
    }

    [Fact]
    public void TheCashierZoneOpensTheCheckoutOnlyUntilACashierIsHired()
    {
        var checkout = shop.Checkout(new(0f, 0f, 0f));
        shop.Open();
        shop.Host.Step();
        var trigger = StoreFixture.TriggerOf<CheckoutCashierController>(checkout);
        var zone = (CheckoutCashierController)trigger.controller;
        var (player, _, body) = shop.Actor("player", InteractionType.Default);
        Assert.False(checkout.cashier.gameObject.ActiveSelf);

        StoreFixture.Enter(trigger, body);
        shop.Host.Step(2);
        Assert.True(checkout.IsOpen);
        // Without a hired cashier the checkout is open only as long as someone stands in the zone.
        StoreFixture.Exit(trigger, body);
        shop.Host.Step(2);
        Assert.False(checkout.IsOpen);

        checkout.UnlockCashier();
        Assert.True(checkout.cashier.gameObject.ActiveSelf);
        Assert.False(checkout.playerTrigger.gameObject.ActiveSelf);
        Assert.False(zone.IsInteractable);
        // Raising the trigger by hand shows that the zone itself turns actors away after the hire,
        // even if an enter still reaches it.
        StoreFixture.Enter(trigger, body);
        shop.Host.Step(2);
        Assert.Null(zone.currentActor);
        StoreFixture.Exit(trigger, body);
        shop.Host.Step(2);
        // The player's exit must not close a checkout that now has its own cashier.
        Assert.True(checkout.IsOpen);
    }

    [Fact]
    public void ThePlayerCollectsTheWholeCounterAtTheFirstTimeout()
    {
        var checkout = shop.Checkout(new(0f, 0f, 0f));
        shop.Open();
        shop.Host.Step();
        for (int i = 0; i < 10; i++) checkout.stack.Push(checkout.MakeMoney(checkout.transform.position));
        var (player, _, body) = shop.Actor("player", InteractionType.Default);
        player.gameObject.AddComponent<PlayerController>();
        var zone = (CheckoutPickController)StoreFixture.TriggerOf<CheckoutPickController>(checkout).controller;
        StoreFixture.Enter(StoreFixture.TriggerOf<CheckoutPickController>(checkout), body);

        // The limit leaves room for one timeout only, so the ten notes must go together. One note
        // per timeout would take ten times as long.
        Assert.True(shop.StepUntil(() => checkout.stack.IsEmpty(), zone.timeout + 0.1f));
        // The counter is empty but the notes are still flying, and money is added only when they
        // land.
        Assert.Equal(0f, shop.Money.Amount);
        shop.Host.StepSeconds(GeneratorController.FlightTime + 0.05f);
        // Ten notes of 5 make 50.
        Assert.Equal(50f, shop.Money.Amount);
        Assert.Equal(10, ((RecordingHaptics)shop.Host.World.Services.Get<IHapticsPlugin>()).Played.Count);
    }
}
