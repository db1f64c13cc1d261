/*
 * Loads the mall from its content file and checks the handles it yields, how a faulty file is
 * reported, and what a restart brings back. Two tests go through MallDriver, which opens the scene
 * and steps it; the faulty file needs its own host, because the scene must be registered with the
 * path of the altered copy. Mall.Last holds the result of the latest build and the log listeners
 * are shared too, so each test reads or releases them before it ends.
 */
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Persistence;

namespace Holdout.Tests.Store;

public class MallContentTests
{
    [Fact]
    public void TheMallFileBuildsAWholeShop()
    {
        using var play = new MallDriver();
        var shop = play.Shop;
        Assert.Empty(shop.errors);
        Assert.True(shop.displays.Count >= 3);
        Assert.NotNull(shop.checkout);
        Assert.False(shop.checkout.HasCashier);
        // Its till fills the experience bar, as the game's shop does.
        Assert.True(shop.checkout.sale is { xp: > 0f }, "the mall's till sells nothing");
        Assert.NotNull(shop.cashierUpgrade);
        Assert.Same(shop.counter, shop.oven.pickup);
        Assert.Equal(2, shop.cooks.Count);
        // The cooks are already in the scene but inactive until hired, with one upgrade for each.
        Assert.All(shop.cooks, c => Assert.False(c.gameObject.ActiveInHierarchy));
        Assert.Equal(shop.cooks.Count, shop.cookUpgrades.Count);
        Assert.NotNull(shop.coffee.stockUpgrade);
        Assert.NotNull(shop.coffee.speedUpgrade);
        Assert.All(new[] { shop.customerPopup.customerCapacityButton, shop.customerPopup.customerMoneyButton, shop.customerPopup.customerSpeedButton,
            shop.customerPopup.vipRateButton, shop.customerPopup.vipMoneyButton }, b => Assert.NotNull(b.upgrade));
        Assert.NotNull(shop.staffPopup.cashierButton.upgrade);
        Assert.Equal(shop.displays.Count, shop.customers.maxCustomers);
        Assert.Equal(-11f, play.PlayerPosition.Z, 0.5f);
    }

    [Fact]
    public void AMistakeInTheMallFileShowsWhereAndWritesNoSave()
    {
        using var folder = new TempDataFolder();
        using var host = new HeadlessHost();
        PlatformServices.InstallRecording(host.World.Services);
        var broken = folder.File("mall.json");
        // The search text must match the file exactly, spacing included; otherwise the copy stays
        // valid and Assert.Single below finds no error.
        File.WriteAllText(broken, File.ReadAllText(Mall.File).Replace("\"template\": \"kitchen\"", "\"template\": \"kitchn\""));
        var lines = new List<string>();
        // The lock is there because lines can be logged from a background thread.
        Action<string> listen = l => { lock (lines) lines.Add(l); };
        Log.AddListener(listen);
        try
        {
            Log.ToStandardError = false;
            host.World.Scenes.Register(Mall.BuildIndex, Mall.Name, w => Mall.Build(w, broken));
            host.World.Scenes.LoadScene(Mall.BuildIndex);
            // Longer than the 2 s auto-save period, so a save would have come due by the check at
            // the end.
            host.StepSeconds(3f);
        }
        finally
        {
            Log.RemoveListener(listen);
        }
        var error = Assert.Single(Mall.Last.errors);
        Assert.Contains("mall.json:", error);
        Assert.Contains("unknown template 'kitchn'", error);
        Assert.Contains(lines, l => l.Contains("kitchn"));
        Assert.Null(Mall.Last.player);
        Assert.False(File.Exists(folder.File("save_data.json")));
    }

    [Fact]
    public void HiredStaffAndABoughtCoffeeMachineAreBackAfterARestart()
    {
        using var folder = new TempDataFolder();
        // The inner using closes the first mall before the second opens. The driver's Dispose
        // waits for pending writes and keeps a shared folder in place.
        using (var first = new MallDriver(shared: folder))
        {
            Mall.Staff(first.Shop);
            first.Shop.money.Amount += 100f;
            first.Shop.coffee.unlockable.Unlock();
            // The auto-save writes on a worker every 2 s of game time: step until the hire is on disk (bounded).
            string Saved() => File.Exists(folder.File("save_data.json")) ? File.ReadAllText(folder.File("save_data.json")) : "";
            // At most 40 rounds of 0.5 s, or 20 s of game time, which is about ten auto-save
            // periods.
            for (int i = 0; i < 40 && !Saved().Contains("\"store_cashier_level\":1"); i++)
            {
                first.Host.StepSeconds(0.5f);
                // Game time runs ahead of the disk here, so the worker gets real time to finish
                // before the file is read again.
                TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
                first.Host.Step();
            }
            // The loop waits for the cashier alone; this proves that the same save holds the
            // second cook.
            Assert.Contains("\"store_cook_2_level\":1", Saved());
        }
        using var again = new MallDriver(shared: folder);
        again.Host.Step(2);
        Assert.True(again.Shop.checkout.HasCashier);
        Assert.True(again.Shop.checkout.IsOpen);
        Assert.All(again.Shop.cooks, c => Assert.True(c.gameObject.ActiveInHierarchy));
        Assert.True(again.Shop.coffee.IsOpen);
    }
}
