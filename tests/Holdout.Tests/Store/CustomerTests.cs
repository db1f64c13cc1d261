/*
 * Follows shoppers from the door to a display and on to the checkout, along with the VIP's coins,
 * the swinging entrance doors and the reuse of a shopper who left. CustomersManager holds the
 * shared state: the live customers, the displays that are available, in order, and those that are
 * occupied. Displays are added before the shop opens. After that the tests either step the host
 * and let the manager's timer spawn, or call TrySpawn themselves to control the order. Shelves are
 * filled and emptied directly through their stacks, so no cook is needed.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Store;

public class CustomerTests : IDisposable
{
    private readonly StoreFixture shop = new();

    public void Dispose() => shop.Dispose();

    private CustomersManager Manager => shop.Manager;

    [Fact]
    public void OneLiveCustomerPerDisplayAtMostAndTheFirstComesOnTheFirstFrame()
    {
        var displays = new[] { shop.Display(new(-4f, 0f, 4f), 4), shop.Display(new(0f, 0f, 4f), 4), shop.Display(new(4f, 0f, 4f), 4) };
        shop.Open();
        // The limit was not set by the test: it follows from the three displays.
        Assert.Equal(3, Manager.maxCustomers);

        shop.Host.Step();
        Assert.Single(Manager.customers);
        Assert.Same(displays[0], Manager.customers[0].CurrentDisplay);

        // Nobody pays in this shop, so the three who come stay; the fourth attempt waits.
        shop.Host.StepSeconds(6f);
        Assert.Equal(3, Manager.customers.Count);
        Assert.Equal(displays, Manager.customers.Select(c => c.CurrentDisplay));
        // Three customers hold three displays, so none is left to offer and further attempts find
        // no place.
        Assert.Empty(Manager.available);

        var gone = Manager.customers[1];
        // CustomerLeft gives the place and the display back to the manager. Destroying the object
        // comes after it, as a separate step.
        Manager.CustomerLeft(gone);
        EngineObject.Destroy(gone.gameObject);
        // A little over one second is enough for the next timed attempt, and the only free display
        // is the one just given up.
        Assert.True(shop.StepUntil(() => Manager.customers.Count == 3, 1.1f));
        Assert.Same(displays[1], Manager.customers[^1].CurrentDisplay);
    }

    [Fact]
    public void AnEmptyStoreLetsNobodyInUntilADisplayIsStocked()
    {
        var display = shop.Display(new(0f, 0f, 4f));
        shop.Open();
        // Several spawn attempts pass in three seconds, and all must fail while the shelf is
        // empty.
        shop.Host.StepSeconds(3f);
        Assert.Empty(Manager.customers);

        display.stack.Push(shop.Item(shop.ProductTemplate));
        Assert.True(shop.StepUntil(() => Manager.customers.Count == 1, 1f));
    }

    [Fact]
    public void ADisplayGivenUpGoesToTheEndOfTheLineAndIsOfferedLast()
    {
        var a = shop.Display(new(-4f, 0f, 4f), 2);
        var b = shop.Display(new(0f, 0f, 4f), 2);
        var c = shop.Display(new(4f, 0f, 4f), 2);
        shop.Open();

        // Called before any step, so this is the first spawn and it takes the head of the line,
        // leaving b and c.
        var first = Manager.TrySpawn();
        Assert.Same(a, first.CurrentDisplay);
        Assert.Equal(new[] { b, c }, Manager.available);

        while (a.HasItems()) a.stack.Pop();
        // With a empty the customer takes b from the head, and a joins the tail: b, c becomes c,
        // a. Taking and giving back both have to happen, or a display would be lost or offered
        // twice.
        Assert.True(Manager.FindDisplay(first));
        Assert.Same(b, first.CurrentDisplay);
        Assert.Equal(new[] { c, a }, Manager.available);
        Assert.Equal(new[] { b }, Manager.occupied);

        // Restocked, the given-up display still comes after the one that waited.
        a.stack.Push(shop.Item(shop.ProductTemplate));
        // Both c and a have stock now, so the order of the line alone decides.
        Assert.Same(c, Manager.TrySpawn().CurrentDisplay);
        Assert.Equal(new[] { a }, Manager.available);
    }

    [Fact]
    public void ACustomerWalksToItsDisplayIsFilledAndWaitsThereWhenTheShelfRunsDry()
    {
        var display = shop.Display(new(0f, 0f, 4f), 2);
        shop.Open();
        shop.Host.Step();
        var customer = Manager.customers[0];

        Assert.True(shop.StepUntil(() => customer.stack.Count == 2, 20f), $"customer at {customer.transform.position}");
        Assert.False(display.HasItems());
        // Two of three products are in the basket and the shelf is dry. The customer must neither
        // give up the display nor leave with less.
        shop.Host.StepSeconds(3f);
        Assert.IsType<CustomerDisplayState>(customer.stateMachine.CurrentState);
        Assert.Same(display, customer.CurrentDisplay);

        // The basket holds three: the restocked shelf gives the last product and the customer heads for the checkout.
        display.stack.Push(shop.Item(shop.ProductTemplate));
        display.stack.Push(shop.Item(shop.ProductTemplate));
        Assert.True(shop.StepUntil(() => customer.stateMachine.CurrentState is CustomerCheckoutState, 3f));
        Assert.Equal(3, customer.stack.Count);
        // Two were added but the basket had room for one: 2 + 1 = 3 carried, 2 - 1 = 1 left.
        Assert.Equal(1, display.stack.Count);
        Assert.Contains(customer, CustomerCheckoutState.queue);
    }

    [Fact]
    public void AVipDropsItsCoinStackWhenItsBasketIsFull()
    {
        var coins = SceneObject.CreateTemplate("Coins").AddComponent<CollectibleController>();
        coins.amount = new Amount(shop.MoneyData, 50f);
        // A basket of two against shelves of four lets the VIP fill up without restocking.
        Manager.vipTemplate = CustomerTemplate.Build("VIP", Color.FromHex("#F4C430"), basket: 2, vip: true);
        Manager.coinStackCollectibleTemplate = coins;
        Manager.spawnVipTimeout = 1.6f;
        var modifier = shop.Root.AddComponent<StaticModifierController>();
        modifier.modifier = 2f;
        Manager.vipRateModifier = modifier;
        shop.Display(new(0f, 0f, 4f), 4);
        shop.Display(new(3f, 0f, 4f), 4);
        shop.Open();

        shop.Host.Step();
        // The first spawn comes on the first frame, before the VIP's interval has passed.
        Assert.False(Manager.customers[0].isVip);
        // Twice the base rate: a VIP is due after 0.8 s, so the spawn at 1 s lets the VIP in.
        Assert.Equal(0.8f, Manager.VipInterval, 3);
        Assert.True(shop.StepUntil(() => Manager.customers.Count == 2, 3f), string.Join("\n", shop.Problems));
        var vip = Manager.customers[1];
        Assert.True(vip.isVip);
        // The flag is used up by the spawn, so the next customer is not a VIP because of it.
        Assert.False(Manager.spawnVip);

        Assert.True(shop.StepUntil(() => vip.stack.HasMaxItems(), 20f));
        // The template is a CollectibleController too, so templates are filtered out to count only
        // what was dropped.
        var dropped = shop.Host.World.FindAll<CollectibleController>().Where(x => !x.gameObject.IsTemplate).ToList();
        Assert.Single(dropped);
        Assert.True(Vector3.Distance(dropped[0].transform.position, vip.transform.position) < 1f);
    }

    [Fact]
    public void TheDoorsStayOpenWhileAnyCustomerIsInTheDoorwayAndSwingShutAfter()
    {
        var entrance = shop.At(EntranceTemplate.Build(shop.Root.transform), new Vector3(0f, 0f, -10f));
        shop.Open();
        shop.Host.Step();
        // A CustomerController and a collider are enough for the entrance to count the object as a
        // customer. The player below has only the collider, and the doors ignore it.
        Collider Shopper(string name)
        {
            var o = new SceneObject(name);
            o.AddComponent<CustomerController>();
            return o.AddComponent<SphereCollider>();
        }
        var one = Shopper("one");
        var two = Shopper("two");
        var player = new SceneObject("player").AddComponent<SphereCollider>();
        var door = (Behaviour)entrance;
        // Brings an angle from 0 to 360 into the range -180 to 180, so a leaf turned to 270 reads
        // as -90.
        static float Signed(float a) => a > 180f ? a - 360f : a;
        float Left() => Signed(MathUtil.ToEuler(entrance.leftDoor.localRotation).Y);
        float Right() => Signed(MathUtil.ToEuler(entrance.rightDoor.localRotation).Y);

        door.OnTriggerEnter(player);
        Assert.False(entrance.open);
        door.OnTriggerEnter(one);
        door.OnTriggerEnter(two);
        // Two came in and one went out, so one customer is still in the doorway and the doors must
        // stay open.
        door.OnTriggerExit(one);
        shop.Host.StepSeconds(0.4f);
        Assert.True(entrance.open);
        Assert.Equal(90f, Left(), 1f);
        Assert.Equal(-90f, Right(), 1f);

        door.OnTriggerExit(two);
        // The flag drops at once but the leaves take time: part way after 0.15 s, shut after 0.35
        // s in all.
        Assert.False(entrance.open);
        shop.Host.StepSeconds(0.15f);
        Assert.InRange(Left(), 5f, 85f);
        shop.Host.StepSeconds(0.2f);
        Assert.Equal(0f, Left(), 0.5f);
        Assert.Equal(0f, Right(), 0.5f);
    }

    [Fact]
    public void AShopperWhoLeftComesInAgainAsANewOneWithNothingOfItsLastVisit()
    {
        var first = shop.Display(new(-3f, 0f, 4f), 4);
        var second = shop.Display(new(3f, 0f, 4f), 4);
        // Only this test lets shoppers in.
        Manager.customerSpawnTime = 1e6f;
        shop.Open();
        var customer = Manager.TrySpawn();
        Assert.Same(first, customer.CurrentDisplay);
        shop.Host.Step(2);
        for (int i = 0; i < 3; i++) customer.stack.Push(shop.Item(shop.ProductTemplate));
        customer.DidCheckout = true;
        // A copy is needed, because the shopper's own stack is emptied when it retires and the
        // test must still reach the items.
        var bought = customer.stack.items.ToList();

        // Retire switches the shopper off instead of destroying it, takes it off the live list and
        // puts its display at the end of the line.
        Manager.Retire(customer);
        Assert.False(customer.gameObject.ActiveSelf);
        Assert.Empty(Manager.customers);
        Assert.Equal(new[] { second, first }, Manager.available);
        // The items are checked after a frame, which gives their destruction time to take effect.
        shop.Host.Step();
        Assert.All(bought, b => Assert.True(b.IsDestroyed));

        var again = Manager.TrySpawn();
        // The very same object comes back, so whatever Retire or TrySpawn failed to reset would
        // show: basket, paid flag, calling checkout, position or state.
        Assert.Same(customer, again);
        Assert.True(again.gameObject.ActiveSelf);
        Assert.Same(second, again.CurrentDisplay);
        Assert.True(again.stack.IsEmpty());
        Assert.False(again.DidCheckout);
        Assert.Null(again.calledBy);
        Assert.True(Vector3.Distance(again.transform.position, Manager.spawnPositon.position) < 0.5f);
        shop.Host.Step(2);
        Assert.IsNotType<CustomerLeavingState>(again.stateMachine.CurrentState);
    }
}
