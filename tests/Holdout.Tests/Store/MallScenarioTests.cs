using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Store;

public class MallScenarioTests
{
    private static Vector3 P(float x, float z) => new(x, 0f, z);

    private static string Near(MallDriver play, Vector3 p)
    {
        var lines = new List<string>();
        foreach (var c in play.Host.World.FindAll<Collider>())
        {
            var b = c.bounds;
            if (b.min.X < p.X + 1f && b.max.X > p.X - 1f && b.min.Z < p.Z + 1.5f && b.max.Z > p.Z - 1f && b.max.Y > 0.1f)
                lines.Add($"{c.gameObject.name} {c.GetType().Name} trig={c.isTrigger} {b.min} {b.max}");
        }
        return string.Join("\n", lines) + string.Join("\n", play.Trace.TakeLast(20)) + $"\nmove {play.Player.GetComponent<CharacterMovement>().enabled} jumping {play.Player.jumping} onB {play.Player.onBuilding}";
    }

    [Fact]
    public void ThePlayerRunsTheShopFromKitchenToTillWithThePointerAlone()
    {
        using var play = new MallDriver();
        var shop = play.Shop;

        // In through the jump at the entrance: the glass doors stop a player on foot.
        Assert.True(play.StopAt(play.Shop.JumpPosition, 0.4f, until: () => play.Player.jumping));
        Assert.True(play.Wait(() => play.Player.jumping, 2f));
        Assert.True(play.Wait(() => !play.Player.jumping, 3f));
        Assert.True(play.PlayerPosition.Z > play.Shop.FrontWallZ, $"landed at {play.PlayerPosition}");

        // Dough from the bin, into the oven, cakes from the counter.
        Assert.True(play.WalkVia(P(0.75f, -2f), P(0.75f, 12.5f), P(-7f, 12.5f), P(-7f, 14.9f)), $"stuck at {play.PlayerPosition}");
        Assert.True(play.Wait(() => play.Carried.HasMaxItems(), 10f));
        int dough = play.Carried.Count;
        Assert.All(play.Carried.items, i => Assert.True(i.Is(ResourceType.Ingredient)));
        Assert.True(play.WalkVia(P(-7f, 13f), P(-4f, 13f), P(-4f, 14.9f)), $"stuck at {play.PlayerPosition}");
        Assert.True(play.Wait(() => play.Carried.IsEmpty(), 10f));
        Assert.True(play.WalkVia(P(-4f, 13f), P(-1f, 13f), P(-1f, 14.9f)), $"stuck at {play.PlayerPosition} " + Near(play, play.PlayerPosition));
        Assert.True(play.Wait(() => play.Carried.Count == dough, dough * shop.CookingTime + 10f));
        Assert.All(play.Carried.items, i => Assert.True(i.Is(ResourceType.Product)));

        // Onto the first shelf, where the first shopper waits for one more cake.
        var shelf = shop.displays[0];
        Assert.True(play.WalkVia(P(-1f, 13f), P(0.75f, 12f), P(0.75f, 4.8f), P(-6f, 4.8f), P(-6f, 6.3f)), $"stuck at {play.PlayerPosition}");
        Assert.True(play.Wait(() => play.Carried.IsEmpty() || shelf.stack.HasMaxItems(), 10f));
        var first = shop.customers.customers[0];
        Assert.True(play.Wait(() => first.stateMachine.CurrentState is CustomerCheckoutState, 20f));

        // At the till: the shopper pays one note per cake while the player stands in the cashier zone.
        Assert.True(play.WalkVia(P(-6f, 4.8f), P(5f, 4f), P(5f, 1.9f)), $"stuck at {play.PlayerPosition}");
        Assert.True(play.Wait(() => first.DidCheckout, 40f), $"first shopper at {first.transform.position}");
        Assert.True(play.Wait(() => shop.checkout.stack.Count >= first.stack.Count, 2f));
        int notes = shop.checkout.stack.Count;

        float before = play.Money;
        Assert.True(play.WalkVia(P(7.6f, 2.4f), P(7.6f, 0.9f)));
        Assert.True(play.Wait(() => shop.checkout.stack.IsEmpty(), 3f));
        play.Host.StepSeconds(GeneratorController.FlightTime + 0.1f);
        Assert.True(play.Money >= before + notes * shop.CakePrice, $"money {play.Money} after {before} for {notes} notes");
        Assert.Equal(0f, (play.Money - before) % shop.CakePrice);

        // The coffee machine is bought on its pad, fills its tray, and the player takes it cup by cup.
        Assert.False(shop.coffee.IsOpen);
        Assert.True(play.WalkVia(P(7.6f, 12.5f), P(6f, 12.5f), P(6f, 14.9f)), $"stuck at {play.PlayerPosition}");
        Assert.True(play.Wait(() => shop.coffee.IsOpen, 15f), $"money {play.Money}");
        before = play.Money;
        int cups = shop.coffee.TraySize;
        Assert.True(play.Wait(() => play.Money >= before + cups * shop.CoffeePrice, cups * shop.coffee.timeout + 10f), $"money {play.Money} after {before}");
        Assert.Equal(0f, (play.Money - before) % shop.CoffeePrice);

        // And back out to the street over the front wall from the OUT mat.
        Assert.True(play.WalkVia(P(7.6f, 12.5f), P(7.6f, 3f), P(-4.5f, 3f)), $"stuck at {play.PlayerPosition}");
        Assert.True(play.StopAt(P(-4.5f, -3.6f), 0.4f, until: () => play.Player.jumping), $"stuck at {play.PlayerPosition}");
        Assert.True(play.Wait(() => !play.Player.jumping && play.PlayerPosition.Z < play.Shop.FrontWallZ - 1f, 4f), $"at {play.PlayerPosition}");
        Assert.Empty(play.Problems);
        Assert.True(play.Haptics.Played.Count > 10);
    }

    [Fact]
    public void AJumpOutThatLandsOnTheWayInDoesNotThrowThePlayerStraightBack()
    {
        using var play = new MallDriver();
        Assert.True(play.StopAt(play.Shop.JumpPosition, 0.4f, until: () => play.Player.jumping));
        Assert.True(play.Wait(() => !play.Player.jumping && play.PlayerPosition.Z > play.Shop.FrontWallZ, 4f));

        // The way out made to land on the middle of the way in's mat.
        var exit = play.Host.World.FindAll<BuildingMallJumpInteractionController>().Single(j => j.gameObject.name == "Mall Exit Jump");
        exit.landingPos.position = play.Shop.JumpPosition;
        Assert.True(play.WalkVia(P(-4.5f, 3f)), $"stuck at {play.PlayerPosition}");
        Assert.True(play.StopAt(P(-4.5f, -3.6f), 0.4f, until: () => play.Player.jumping), $"stuck at {play.PlayerPosition}");
        Assert.True(play.Wait(() => !play.Player.jumping, 3f));
        Assert.True(play.PlayerPosition.Z < play.Shop.FrontWallZ, $"landed at {play.PlayerPosition}");

        // Standing still where it came down, the player stays out on the street.
        Assert.False(play.Wait(() => play.Player.jumping, 3f), "thrown back into the shop");
        Assert.True(play.PlayerPosition.Z < play.Shop.FrontWallZ);
        // Stepped off and on again, the mat works as before.
        Assert.True(play.WalkTo(P(0f, -12f)), $"stuck at {play.PlayerPosition}");
        Assert.True(play.StopAt(play.Shop.JumpPosition, 0.4f, until: () => play.Player.jumping), $"stuck at {play.PlayerPosition}");
        Assert.Empty(play.Problems);
    }

    [Fact]
    public void AStaffedShopEarnsForTenMinutesWithNobodyStuck()
    {
        using var play = new MallDriver(seed: 11);
        var shop = play.Shop;
        Mall.Staff(shop);
        shop.coffee.unlockable.Unlock();
        play.Host.Step();
        Assert.True(shop.checkout.HasCashier && shop.checkout.IsOpen);
        Assert.All(shop.cooks, c => Assert.True(c.gameObject.ActiveInHierarchy));

        var last = new Dictionary<CustomerController, (Vector3 at, int items, State state, float since)>();
        float worst = 0f;
        CustomerController worstCustomer = null;
        int visits = 0;
        const float step = 0.5f;
        for (float t = 0f; t < 600f; t += step)
        {
            play.Host.StepSeconds(step);
            foreach (var c in shop.customers.customers)
            {
                if (!c.IsAlive()) continue;
                var now = (c.transform.position, c.stack.Count, c.stateMachine.CurrentState);
                // Shoppers who left come in again as new ones: a visit starts in the default state.
                bool fresh = !last.TryGetValue(c, out var was) || (was.state is CustomerLeavingState && now.CurrentState is not CustomerLeavingState);
                if (fresh) { last[c] = (now.position, now.Count, now.CurrentState, 0f); visits++; continue; }
                bool moved = Vector3.Distance(was.at, now.position) > 0.3f || was.items != now.Count || was.state != now.CurrentState;
                float since = moved ? 0f : was.since + step;
                last[c] = moved ? (now.position, now.Count, now.CurrentState, 0f) : (was.at, was.items, was.state, since);
                if (since > worst) { worst = since; worstCustomer = c; }
            }
        }
        Assert.True(worst <= 60f, $"{worstCustomer?.name} stood {worst} s in {worstCustomer?.stateMachine.CurrentState?.GetType().Name} at {worstCustomer?.transform.position}");
        Assert.True(visits > 30, $"only {visits} shoppers came in ten minutes");
        // Nobody collected: the notes pile up on the counter, one per cake sold.
        Assert.True(shop.checkout.stack.Count > 60, $"{shop.checkout.stack.Count} notes on the counter");
        Assert.True(shop.coffee.stack.HasMaxItems());
        Assert.Empty(play.Problems);
    }
}

public class MallRandomPlayTests
{
    /// <summary>Two minutes of random drags and purchases in a staffed mall: nothing fails, nobody leaves the street or the shop, the rules hold.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void RandomPlayKeepsTheShopWhole(int seed)
    {
        using var play = new MallDriver(seed: seed);
        var shop = play.Shop;
        Mall.Staff(shop);
        var rng = new Random(seed);
        // Into the shop first: most of the play is among the shelves and the kitchen.
        Assert.True(play.StopAt(play.Shop.JumpPosition, 0.4f, until: () => play.Player.jumping));
        play.Wait(() => !play.Player.jumping, 3f);
        for (int i = 0; i < 60 * 120; i++)
        {
            if (i % 90 == 0)
            {
                if (rng.Next(4) == 0) play.Host.PointerUp();
                else play.Host.PointerDown(MallDriver.ScreenCentre);
                play.Host.PointerMove(MallDriver.ScreenCentre + new Vector2(rng.Next(-150, 150), rng.Next(-150, 150)));
            }
            if (i % 600 == 0) shop.money.Amount += 100f;
            if (i % 700 == 0) foreach (var b in play.Host.World.FindAll<UpgradeButton>()) b.Execute();
            play.Host.Step();
            var p = play.PlayerPosition;
            Assert.True(MathF.Abs(p.X) < 11.1f && p.Z > -16.6f && p.Z < 22.6f && p.Y > -0.5f, $"frame {i}: the player is off the ground at {p}");
            Assert.True(shop.customers.customers.Count <= shop.customers.maxCustomers);
        }
        Assert.Empty(play.Problems);
        foreach (var d in shop.displays) Assert.InRange(d.stack.Count, 0, d.stack.Size);
        foreach (var c in shop.customers.customers)
            Assert.InRange(c.stack.Count, 0, c.stack.Size);
        Assert.Equal(CustomerCheckoutState.queue.Distinct().Count(), CustomerCheckoutState.queue.Count);
    }
}
