/*
 * Exercises the store popups from zone to screen: which machine a coffee popup sells for, what its
 * purchases change, where a mall jump lands, how the rows read and whether the cards fit the
 * window. The first class builds its pieces in a small shop, opens it and then drives the zones by
 * calling the trigger methods directly. The second class works on the complete mall, binds each
 * popup to its subject by hand and reads the labels and rectangles after a few frames. Each test
 * builds its own world and disposes of it at the end.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Store;

public class StorePopupTests : IDisposable
{
    private readonly StoreFixture shop = new();

    public void Dispose() => shop.Dispose();

    /// <summary>
    /// Builds a coffee machine with two upgrades of its own and a popup zone beneath it. The id
    /// prefixes the upgrade and modifier ids, so two machines in one shop keep separate levels and
    /// must be given different ids.
    /// </summary>
    private CoffeeController Machine(string id, Vector3 at)
    {
        var stock = UpgradeTemplate.Build(shop.Root.transform, shop.Idle, id + "_stock", 10f);
        UpgradeTemplate.Modifier(stock, id + "_stock_modifier", 4f, 2f);
        var speed = UpgradeTemplate.Build(shop.Root.transform, shop.Idle, id + "_speed", 10f);
        UpgradeTemplate.Modifier(speed, id + "_speed_modifier", 3f, -0.5f);
        var coffee = CoffeeMachineTemplate.Build(shop.Root.transform, StoreItemTemplates.Cup(shop.MoneyData), 10f, id);
        coffee.stockUpgrade = stock;
        coffee.speedUpgrade = speed;
        var zone = StorePopupZoneTemplate.Build<CoffeePopupController>(coffee.transform, "COFFEE", Color.White);
        zone.transform.parent.gameObject.Place(new Vector3(-2f, 0f, 0f));
        return shop.At(coffee, at);
    }

    [Fact]
    public void TheCoffeePopupSellsTheUpgradesOfTheMachineWhoseZoneOpenedIt()
    {
        var canvas = SceneObject.Create("Canvas", shop.Root.transform).AddComponent<Canvas>();
        var popup = StorePopupTemplates.Coffee(canvas.transform);
        var first = Machine("first", new Vector3(-4f, 0f, 4f));
        var second = Machine("second", new Vector3(4f, 0f, 4f));
        shop.Money.amount = 100f;
        shop.Open();
        shop.Host.Step(2);
        Assert.False(popup.IsShown);

        // Only the collider matters to the calls below: it stands for the player's body entering
        // and leaving a zone.
        var (player, _, body) = shop.Actor("player", InteractionType.Default);
        var trigger = second.GetComponentInChildren<CoffeePopupController>().GetComponent<InteractionTrigger>();
        StoreFixture.Enter(trigger, body);
        Assert.True(shop.StepUntil(() => popup.IsShown, 1.5f));
        Assert.Same(second, popup.Coffee);
        Assert.Same(second.stockUpgrade, popup.stockButton.upgrade);
        Assert.Same(second.speedUpgrade, popup.speedButton.upgrade);

        // One level of each at a price of 10 takes the money from 100 to 80. The second machine's
        // tray goes from 4 to 4 + 2 = 6 and its time from 3 to 3 - 0.5 = 2.5, while the first
        // machine must keep 4 and 3.
        popup.stockButton.Execute();
        popup.speedButton.Execute();
        shop.Host.Step(2);
        Assert.Equal((6, 2.5f), (second.TraySize, second.timeout));
        Assert.Equal((4, 3f), (first.TraySize, first.timeout));
        Assert.Equal(80f, shop.Money.Amount);

        // Walking out closes it; the first machine's zone then opens it for the first machine.
        StoreFixture.Exit(trigger, body);
        Assert.True(shop.StepUntil(() => !popup.IsShown, 1f));
        StoreFixture.Enter(first.GetComponentInChildren<CoffeePopupController>().GetComponent<InteractionTrigger>(), body);
        Assert.True(shop.StepUntil(() => popup.IsShown, 1.5f));
        Assert.Same(first.stockUpgrade, popup.stockButton.upgrade);
    }

    [Fact]
    public void TheLastMallColliderThePlayerCrossedDecidesWhereTheJumpLands()
    {
        var jump = MallJumpTemplate.Build(shop.Root.transform, 6f);
        shop.At(jump, new Vector3(0f, 0f, -8f));
        shop.Open();
        var player = new SceneObject("player");
        player.tag = "Player";
        var body = player.AddComponent<SphereCollider>();
        var markers = jump.GetComponentsInChildren<MallCollidersController>();
        Assert.Equal(3, markers.Length);
        Assert.Null(jump.landingPos);
        // The middle marker is entered last, after the third and the first, so a landing point
        // picked by position in the array, first or last, would fail. Earlier markers keep their
        // collided flag, which means the flag alone cannot tell which one was crossed most
        // recently.
        foreach (var m in new[] { markers[2], markers[0], markers[1] }) ((Behaviour)m).OnTriggerEnter(body);
        Assert.Same(markers[1].landingPos, jump.landingPos);
        Assert.All(markers, m => Assert.True(m.collided));

        // Anything else walking through leaves the landing point alone.
        var shopper = new SceneObject("shopper").AddComponent<SphereCollider>();
        ((Behaviour)markers[0]).OnTriggerEnter(shopper);
        // The shopper has no Player tag and entered the first marker, so the second marker's
        // landing point must still stand.
        Assert.Same(markers[1].landingPos, jump.landingPos);
    }
}

public class StorePopupLayoutTests
{
    /// <summary>
    /// The popups' rows as the mall's shop sells them (cakes of 5 at the till, a VIP every 45 s dropping 40): each
    /// reads in the shop's terms, and reads on after a level is bought.
    /// </summary>
    [Fact]
    public void TheStorePopupsRowsReadInTheShopsOwnTerms()
    {
        using var mall = new MallDriver();
        var shop = mall.Shop;
        // No zone is entered here, so the test itself gives each popup the customers, staff or
        // machine that its rows describe, and does so before showing it.
        shop.customerPopup.Customers = shop.customers;
        shop.customerPopup.Show();
        shop.staffPopup.Staff = mall.Host.World.FindAll<StaffPopupController>().Single().ShopStaff();
        shop.staffPopup.Show();
        shop.coffeePopup.Coffee = shop.coffee;
        shop.coffeePopup.Show();
        mall.Host.Step(3);
        // A missing label or text becomes an empty string, so the comparison below fails with the
        // row's name instead of a null reference.
        string Next(UpgradeButton b) => b.nextLevelLabel?.text ?? "";
        // The expected text is the value now, an arrow and the value after the next purchase, with
        // the unit where the row has one.
        var rows = new (string row, UpgradeButton button, string shows)[]
        {
            ("basket", shop.customerPopup.customerCapacityButton, "3 \u2192 4 cakes"),
            ("cake price", shop.customerPopup.customerMoneyButton, "5 \u2192 6"),
            ("walk speed", shop.customerPopup.customerSpeedButton, "2.6 \u2192 2.9"),
            ("VIP every", shop.customerPopup.vipRateButton, "45 \u2192 30 s"),
            ("VIP coins", shop.customerPopup.vipMoneyButton, "40 \u2192 60"),
            ("cups", shop.coffeePopup.stockButton, "4 \u2192 6"),
            ("brew time", shop.coffeePopup.speedButton, "4 \u2192 3.6 s"),
            ("cook speed", shop.staffPopup.cookSpeedButton, "3 \u2192 3.4"),
        };
        // The whole text has to match, unit and rounding included; the message names the row
        // because the loop hides which one failed.
        foreach (var (row, button, shows) in rows) Assert.True(shows == Next(button), $"the {row} row reads '{Next(button)}', not '{shows}'");
        // A hire has no value to show: its row says what the hire does, and keeps saying it.
        var cashierNote = shop.staffPopup.cashierButton.GetComponentInParent<Image>().GetComponentsInChildren<Text>()
            .Select(t => t.text).ToList();
        Assert.Contains("Runs the till", cashierNote);

        // Bought, each row moves on a level: a cake pays 6 at the till, the next VIP comes 22.5 s after the last.
        mall.Host.World.FindAll<IdleManager>().Single().MainCurrency.Amount = 10000f;
        // The balance set above is large enough that no purchase is refused for lack of money.
        foreach (var b in new[] { shop.customerPopup.customerMoneyButton, shop.customerPopup.vipRateButton, shop.coffeePopup.speedButton })
            b.Execute();
        // The old right-hand value must become the new left-hand one. Steps need not be equal: the
        // VIP interval drops by 15 s from 45 to 30, then by 7.5 s to 22.5, while the brew time
        // drops by 0.4 s both times.
        mall.Host.Step(2);
        Assert.Equal(("6 \u2192 7", "30 \u2192 22.5 s", "3.6 \u2192 3.2 s"),
            (Next(shop.customerPopup.customerMoneyButton), Next(shop.customerPopup.vipRateButton), Next(shop.coffeePopup.speedButton)));
        // Ties the label to the sale: the till must really make a note worth the 6 that the row
        // now shows as current.
        Assert.Equal(6f, shop.checkout.MakeMoney(Vector3.Zero).value.amount, 3);
    }

    /// <summary>
    /// Two tall and two wide windows: the wide ones leave the least height for a card, and the tall
    /// ones also check that nothing is shrunk needlessly.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void EveryStorePopupFitsTheWindowWholeCloseButtonIncluded(int width, int height)
    {
        using var mall = new MallDriver();
        // The size is set before any popup is shown, and the frames stepped after showing let the
        // layout settle before corners are read.
        mall.Host.World.Screen.width = width;
        mall.Host.World.Screen.height = height;
        var popups = new (string name, Action show, SceneObject card)[]
        {
            ("customers", () => mall.Shop.customerPopup.Show(true), mall.Shop.customerPopup.closeButton.transform.parent.gameObject),
            ("staff", () => mall.Shop.staffPopup.Show(true), mall.Shop.staffPopup.closeButton.transform.parent.gameObject),
            ("coffee", () => mall.Shop.coffeePopup.Show(true), mall.Shop.coffeePopup.closeButton.transform.parent.gameObject),
        };
        var corners = new Vector2[4];
        foreach (var (name, show, card) in popups)
        {
            show();
            mall.Host.Step(3);
            // A card's corners do not bound its children, so the first button found beneath it is
            // measured separately; a button overhanging the card's edge could leave the window
            // while the card still fits.
            foreach (var part in new[] { card, card.GetComponentInChildren<Button>().gameObject })
            {
                RectTransform.Of(part).GetScreenCorners(corners);
                foreach (var c in corners)
                    Assert.True(c.X >= 0f && c.X <= width && c.Y >= 0f && c.Y <= height,
                        $"{width}x{height}: the {name} popup's {part.name} has a corner at {c}, off the window");
            }
            // Over the head-up display and the fade, as the game's own popups are.
            Assert.Equal(MenuTemplate.SortingOrder, card.GetComponentInParent<Canvas>().rootCanvas.sortingOrder);
            var fit = card.GetComponentInParent<PopupFit>();
            // Only shrunk where it has to be: a tall window shows every popup at full size.
            if (height > width) Assert.Equal(1f, fit.Scale);
            mall.Host.Step();
        }
    }
}
