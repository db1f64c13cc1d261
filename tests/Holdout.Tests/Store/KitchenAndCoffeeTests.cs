/*
 * Drives the oven, its counter, the ingredient dispenser and the coffee machine on a headless
 * host, then reads their stacks, queues, labels and the shop's money. The Oven and Coffee helpers
 * build stations from the content templates inside a StoreFixture; a test finishes its wiring and
 * timeouts, calls shop.Open, and only then creates actors. Actors never walk: StoreFixture.Enter
 * and Exit put a body in or out of a trigger, and Host.StepSeconds lets the station react. xUnit
 * makes a new instance of the class for each case, so every case has its own shop and Dispose
 * closes it.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Store;

public class KitchenAndCoffeeTests : IDisposable
{
    private readonly StoreFixture shop = new();

    public void Dispose() => shop.Dispose();

    /// <summary>
    /// Builds both stations before the shop opens and links them through oven.pickup, which is
    /// where finished products are sent.
    /// </summary>
    private (OvenController oven, PickupController counter) Oven(float cookingTimeout)
    {
        var oven = shop.At(OvenTemplate.Build(shop.Root.transform, shop.ProductTemplate, cookingTimeout), new Vector3(0f, 0f, 4f));
        var counter = shop.At(PickupTemplate.Build(shop.Root.transform), new Vector3(3f, 0f, 4f));
        oven.pickup = counter;
        return (oven, counter);
    }

    [Fact]
    public void AnOvenCooksOneProductPerIngredientInTurnAndSendsEachToTheCounter()
    {
        var (oven, counter) = Oven(5f);
        // At 0.1 s per ingredient all three are loaded within the first 0.5 s step, so the later
        // times depend on cooking and flight alone.
        oven.GetComponent<OvenRestockController>().timeout = 0.1f;
        shop.Open();
        var (cook, tray, body) = shop.Actor("cook", InteractionType.Worker);
        for (int i = 0; i < 3; i++) tray.Push(shop.Item(shop.IngredientTemplate));
        StoreFixture.Enter(StoreFixture.TriggerOf<OvenRestockController>(oven), body);
        var gauge = oven.cookingProgress;

        shop.Host.StepSeconds(0.5f);
        Assert.Equal(0, tray.Count);
        // The label still counts the ingredient being cooked: it reads 3 with one in the oven and
        // drops to 2 only once that one is done.
        Assert.Equal("3", oven.queueLabel.text);
        Assert.True(gauge.Active);

        // The first ingredient went in at about 0.1 s; each product takes 5 s and flies 0.65 s to the counter.
        shop.Host.StepSeconds(5.3f);
        Assert.Equal(1, counter.stack.Count);
        Assert.Equal("2", oven.queueLabel.text);
        // This brings the clock to 15.2 s. The second product landed at about 10.75 s, while the
        // third left the oven at about 15.1 s and is still in the air until about 15.75 s, which
        // the next second covers.
        shop.Host.StepSeconds(9.4f);
        Assert.Equal(2, counter.stack.Count);
        shop.Host.StepSeconds(1f);
        Assert.Equal(3, counter.stack.Count);
        Assert.Equal("0", oven.queueLabel.text);
        Assert.False(gauge.Active);
        Assert.All(counter.stack.items, p => Assert.True(p.Is(ResourceType.Product)));
    }

    [Theory]
    [InlineData("dispenser")]
    [InlineData("oven")]
    [InlineData("counter")]
    public void AStationIsOccupiedWhileAWorkerStandsInItsZoneAndAShopperIsTurnedAway(string station)
    {
        var (oven, counter) = Oven(1f);
        var bin = shop.At(IngredientsTemplate.Build(shop.Root.transform, shop.IngredientTemplate), new Vector3(-3f, 0f, 4f));
        // Each arm pairs a trigger with a delegate instead of a plain bool, so occupied() reads
        // the station afresh at each assertion.
        var (trigger, occupied) = station switch
        {
            "dispenser" => (StoreFixture.TriggerOf<IngredientsPickController>(bin), (Func<bool>)(() => bin.IsOccupied)),
            "oven" => (StoreFixture.TriggerOf<OvenRestockController>(oven), () => oven.IsOccupied),
            _ => (StoreFixture.TriggerOf<PickupPickController>(counter), () => counter.IsOccupied),
        };
        shop.Open();
        var (_, _, shopper) = shop.Actor("shopper", InteractionType.Worker);
        // The shopper has the same InteractionType.Worker as the cook below, so this component is
        // the only thing that can get it turned away.
        shopper.gameObject.AddComponent<CustomerController>();
        StoreFixture.Enter(trigger, shopper);
        shop.Host.StepSeconds(0.5f);
        Assert.False(occupied());
        // No interaction was even started for the shopper, which is stricter than the station
        // merely not counting as occupied.
        Assert.Empty(trigger.controller.instances);

        var (_, _, worker) = shop.Actor("cook", InteractionType.Worker);
        StoreFixture.Enter(trigger, worker);
        shop.Host.StepSeconds(0.5f);
        Assert.True(occupied());
        StoreFixture.Exit(trigger, worker);
        shop.Host.StepSeconds(0.5f);
        Assert.False(occupied());
    }

    [Fact]
    public void AnOvenIgnoresWhatItDoesNotAccept()
    {
        var (oven, _) = Oven(1f);
        shop.Open();
        var (cook, tray, body) = shop.Actor("cook", InteractionType.Worker);
        // A finished product is the wrong input here, as the oven takes ingredients.
        tray.Push(shop.Item(shop.ProductTemplate));
        StoreFixture.Enter(StoreFixture.TriggerOf<OvenRestockController>(oven), body);
        shop.Host.StepSeconds(3f);
        Assert.Equal(1, tray.Count);
        Assert.Equal(0, oven.queue);
        // The cook is let into the zone, so one instance exists, but its timer must stay at 0 as
        // long as the tray holds nothing the oven can use.
        var zone = oven.GetComponent<OvenRestockController>().instances.Values.Single();
        Assert.Equal(0f, ((TimerInteractionController)zone).timer);
    }

    [Fact]
    public void TheDispenserAndTheCounterFillAnActorOnlyUpToItsRoom()
    {
        var bin = shop.At(IngredientsTemplate.Build(shop.Root.transform, shop.IngredientTemplate), new Vector3(-3f, 0f, 4f));
        var (_, counter) = Oven(1f);
        for (int i = 0; i < 5; i++) counter.AddItem(shop.Item(shop.ProductTemplate));
        bin.GetComponent<IngredientsPickController>().timeout = 0.1f;
        counter.GetComponent<PickupPickController>().timeout = 0.1f;
        shop.Open();
        var (a, aTray, aBody) = shop.Actor("a", InteractionType.Worker, size: 3);
        var (b, bTray, bBody) = shop.Actor("b", InteractionType.Worker, size: 3);
        StoreFixture.Enter(StoreFixture.TriggerOf<IngredientsPickController>(bin), aBody);
        StoreFixture.Enter(StoreFixture.TriggerOf<PickupPickController>(counter), bBody);
        // At 0.1 s per item, 3 s would be enough for far more than three transfers, so it is the
        // actors' size of 3 that stops them. The counter goes from 5 to 2.
        shop.Host.StepSeconds(3f);
        Assert.Equal(3, aTray.Count);
        Assert.All(aTray.items, i => Assert.True(i.Is(ResourceType.Ingredient)));
        Assert.Equal((3, 2), (bTray.Count, counter.stack.Count));
        // Nothing was made that no stack could take.
        Assert.Equal(3, shop.Host.World.FindAll<ResourceController>().Count(r => !r.gameObject.IsTemplate && r.Is(ResourceType.Ingredient)));
    }

    /// <summary>
    /// Builds a coffee machine whose tray size and interval come from two upgrades made on the
    /// spot. With a price of 0 the machine works as soon as the shop opens; a higher price leaves
    /// it locked until unlockable.Unlock.
    /// </summary>
    private CoffeeController Coffee(float stock, float interval, float price = 0f)
    {
        var economy = SceneObject.Create("Coffee Upgrades", shop.Root.transform);
        UpgradeController Upgrade(string id, float value)
        {
            var u = SceneObject.Create(id, economy.transform).AddComponent<UpgradeController>();
            u.id = u.prefix = id;
            u.basePrice = 10f;
            shop.Idle.upgrades.Add(u);
            var m = u.gameObject.AddComponent<UpgradeModifierController>();
            m.id = m.prefix = id + "_modifier";
            // The link is needed both ways: the modifier points to its upgrade here, and the
            // upgrade lists the modifier below.
            m.upgrade = u;
            m.baseModifier = value;
            m.modifierIncrease = 0f;
            u.modifiers.Add(m);
            return u;
        }
        var stockUpgrade = Upgrade("coffee_stock", stock);
        var speedUpgrade = Upgrade("coffee_speed", interval);
        var coffee = CoffeeMachineTemplate.Build(shop.Root.transform, StoreItemTemplates.Cup(shop.MoneyData), 10f, "Coffee", shop.MoneyData, price);
        coffee.stockUpgrade = stockUpgrade;
        coffee.speedUpgrade = speedUpgrade;
        return shop.At(coffee, new Vector3(0f, 0f, 4f));
    }

    [Fact]
    public void TheCoffeeMachineFillsItsTrayOneCupPerIntervalUpToTheStockAndWaits()
    {
        // A stock of 4.9 gives a tray of 4, so the fraction is cut off and not rounded. At 10 a
        // cup the full tray is worth 40, hence the label 0/40.
        var coffee = Coffee(4.9f, 2f);
        shop.Open();
        shop.Host.Step();
        Assert.Equal(4, coffee.TraySize);
        Assert.Equal(2f, coffee.timeout);
        Assert.Equal("0/40", coffee.quantityLabel.text);

        shop.Host.StepSeconds(2f + GeneratorController.FlightTime + 0.1f);
        Assert.Equal(1, coffee.stack.Count);
        // The other three cups are due at 4, 6 and 8 s plus the flight, all within this wait.
        shop.Host.StepSeconds(8f);
        Assert.Equal(4, coffee.stack.Count);
        Assert.Equal("40/40", coffee.quantityLabel.text);
        // Two more intervals pass with a full tray; nothing may be made or left queued.
        shop.Host.StepSeconds(4f);
        Assert.Equal(4, coffee.stack.Count);
        Assert.Equal(0, coffee.queue);

        // Collected one cup per timeout, each worth its 10 when it lands; room in a full tray makes a cup at once.
        var zone = coffee.GetComponent<CoffeePickController>();
        var (player, _, body) = shop.Actor("player", InteractionType.Default);
        StoreFixture.Enter(StoreFixture.TriggerOf<CoffeePickController>(coffee), body);
        shop.Host.StepSeconds(zone.timeout + 0.05f);
        Assert.Equal((3, 1), (coffee.stack.Count, coffee.queue));
        // Three more cups after the first make four at 10 each. The exact 40 also fails if a
        // refilled cup is collected too early.
        shop.Host.StepSeconds(zone.timeout * 3f + GeneratorController.FlightTime + 0.1f);
        Assert.Equal(40f, shop.Money.Amount);
    }

    [Fact]
    public void ALockedCoffeeMachineMakesNothingUntilItIsBoughtThenOneCupAfterOneInterval()
    {
        var coffee = Coffee(4f, 2f, price: 30f);
        shop.Open();
        // Three whole intervals go by while locked, and none of that time may be credited later.
        shop.Host.StepSeconds(6f);
        Assert.Equal((0, 0), (coffee.stack.Count, coffee.queue));
        // Its zone and looks wait under the unlocked state; only the price pad shows.
        Assert.False(coffee.transform.Find("Unlocked").gameObject.ActiveInHierarchy);
        Assert.True(coffee.transform.Find("Locked").gameObject.ActiveInHierarchy);

        coffee.unlockable.Unlock();
        // The two steps straddle the 2 s interval, at 1.9 s and 2.1 s after the purchase. Had the
        // timer run while locked, a cup would already be queued at the first check.
        shop.Host.StepSeconds(1.9f);
        Assert.Equal(0, coffee.queue);
        shop.Host.StepSeconds(0.2f);
        Assert.Equal(1, coffee.queue);
    }
}
