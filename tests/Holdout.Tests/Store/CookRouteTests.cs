/*
 * Runs a cook through its round of ingredients, oven, pickup counter and display shelf, and checks
 * which shelf it chooses and when it moves on. Kitchen builds the stations and the cook in a
 * StoreFixture, the test adds its shelves, and only then is the shop opened and stepped. Progress
 * is read from the type of the cook's current state. Some states also keep static lists of cooks,
 * which outlive a single cook and must be empty once it has left them.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Store;

public class CookRouteTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the shop is not shared, and
    /// Dispose takes it down afterwards.
    /// </summary>
    private readonly StoreFixture shop = new();

    public void Dispose() => shop.Dispose();

    /// <summary>
    /// Must run before the shop opens. The oven has to be given its counter here, since the two are
    /// built apart, and the cook carries three at a time, the number the tests count with.
    /// </summary>
    private (CookController cook, PickupController counter, OvenController oven) Kitchen(bool shoppers = false)
    {
        // Without shoppers only the cook touches the shelves.
        if (!shoppers) shop.Manager.customerTemplates.Clear();
        var bin = shop.At(IngredientsTemplate.Build(shop.Root.transform, shop.IngredientTemplate), new Vector3(-6f, 0f, 10f));
        var oven = shop.At(OvenTemplate.Build(shop.Root.transform, shop.ProductTemplate, 1f), new Vector3(-3f, 0f, 10f));
        var counter = shop.At(PickupTemplate.Build(shop.Root.transform), new Vector3(0f, 0f, 10f));
        oven.pickup = counter;
        var cook = shop.At(CookTemplate.Build(shop.Root.transform, bin, oven, tray: 3), new Vector3(-2f, 0f, 6f));
        return (cook, counter, oven);
    }

    private static State StateOf(CookController c) => c.stateMachine.CurrentState;

    [Fact]
    public void ACookRunsTheChainAndStocksTheShelfWithTheMostRoom()
    {
        var (cook, _, _) = Kitchen();
        var fuller = shop.Display(new Vector3(-4f, 0f, 0f), 3);
        var emptier = shop.Display(new Vector3(4f, 0f, 0f), 1);
        shop.Open();
        Assert.True(shop.StepUntil(() => StateOf(cook) is CookOvenState, 20f));
        Assert.True(shop.StepUntil(() => StateOf(cook) is CookPickupBState, 10f));
        // A full tray of three went into the oven, so three cakes are still owed to the cook when
        // it reaches the counter.
        Assert.Equal(3, cook.Queue);
        Assert.True(shop.StepUntil(() => StateOf(cook) is CookDisplayState, 15f));
        Assert.Equal(0, cook.Queue);
        // The states it left took it off their lists.
        Assert.Empty(CookOvenState.cooks);
        Assert.Empty(CookPickupBState.cooks);
        // The shelf is chosen after the state is entered, so the test gives it two frames before
        // reading the choice.
        shop.Host.Step(2);
        Assert.Same(emptier, cook.GetComponent<CookDisplayState>().display);
        // Three cakes: the emptier shelf takes three and the cook heads back for dough.
        Assert.True(shop.StepUntil(() => StateOf(cook) is CookIngredientsState, 20f));
        shop.Host.StepSeconds(GeneratorController.FlightTime + 0.1f);
        // Items leave the cook before they land, hence the wait for the flight. The emptier shelf
        // goes from 1 to 1 + 3 = 4, and the other stays at 3.
        Assert.Equal((3, 4), (fuller.stack.Count, emptier.stack.Count));
    }

    [Fact]
    public void ACookStocksTheEmptyShelfAShopperIsWaitingAtBeforeAnUnclaimedOne()
    {
        var (cook, _, _) = Kitchen(shoppers: true);
        // The shopper comes for the one cake of the first shelf, takes it and waits there for more; the other shelf,
        // as empty, is nobody's.
        var awaited = shop.Display(new Vector3(4f, 0f, 0f), 1);
        var unclaimed = shop.Display(new Vector3(-4f, 0f, 0f));
        shop.Open();
        Assert.True(shop.StepUntil(() => shop.Manager.customers.Count == 1 && shop.Manager.customers[0].stack.Count == 1, 30f));
        var shopper = shop.Manager.customers[0];
        Assert.True(shop.StepUntil(() => StateOf(cook) is CookDisplayState, 40f));
        shop.Host.Step(2);
        // Both shelves are empty and have equal room, so only the waiting shopper can tip the
        // choice.
        Assert.Same(awaited, cook.GetComponent<CookDisplayState>().display);
        Assert.True(shop.StepUntil(() => shopper.stack.HasMaxItems(), 20f), $"the shopper holds {shopper.stack.Count}");
        Assert.Equal(0, unclaimed.stack.Count);
    }

    [Fact]
    public void ACookWhoseCakesWereTakenMovesOnInsteadOfWaitingForEver()
    {
        var (cook, counter, oven) = Kitchen();
        shop.Display(new Vector3(4f, 0f, 0f));
        shop.Open();
        Assert.True(shop.StepUntil(() => StateOf(cook) is CookPickupBState, 30f));
        // Someone else empties the counter as fast as the oven fills it.
        Assert.True(shop.StepUntil(() =>
        {
            while (!counter.IsEmpty) EngineObject.Destroy(counter.stack.Pop().gameObject);
            return StateOf(cook) is not CookPickupBState;
        }, 15f));
        Assert.IsType<CookIngredientsState>(StateOf(cook));
        // Nothing is left to bake, so no cake could still come and waiting on would never end.
        Assert.Equal(0, oven.queue);
    }

    [Fact]
    public void ACookWithEveryShelfFullWaitsAndStocksTheFirstThatEmpties()
    {
        var (cook, _, _) = Kitchen();
        var shelf = shop.Display(new Vector3(4f, 0f, 0f), DisplayTemplate.Slots);
        shop.Open();
        Assert.True(shop.StepUntil(() => StateOf(cook) is CookDisplayState, 40f));
        shop.Host.StepSeconds(5f);
        Assert.IsType<CookDisplayState>(StateOf(cook));
        Assert.Equal(3, cook.stack.Count);

        for (int i = 0; i < 2; i++) EngineObject.Destroy(shelf.stack.Pop().gameObject);
        Assert.True(shop.StepUntil(() => shelf.stack.HasMaxItems(), 15f));
        // Two places were freed for three cakes, so 3 - 2 = 1 stays on the tray, and a cook still
        // holding a cake keeps to the display state.
        Assert.Equal(1, cook.stack.Count);
        Assert.IsType<CookDisplayState>(StateOf(cook));
    }
}
