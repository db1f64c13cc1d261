using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The mall's scene: the player, the money and the screen around its level file (<c>content/store/mall.json</c>):
/// the street, and the shop on it with three shelves, a checkout whose cashier can be hired, a kitchen with two
/// cooks to hire, a coffee machine, and the jump in at the glass doors. Shoppers come in from the street, fill their
/// baskets at the shelves, pay at the till and walk out. Money and upgrades are saved.
/// </summary>
public static class Mall
{
    public const int BuildIndex = 12;
    public const string Name = "Mall";
    public const string SavedEntityId = "6a0f3c2e-7b1d-4e55-9a41-5c3d2b1a0003";

    public static string File => Path.Combine(AppContext.BaseDirectory, "content", "store", "mall.json");

    /// <summary>The objects a test or the window may want to reach after the build.</summary>
    public sealed class Handles : SceneHandles
    {
        public CustomersManager customers;
        public EntranceController entrance;
        public readonly List<DisplayController> displays = new();
        public CheckoutController checkout;
        public IngredientsController bin;
        public OvenController oven;
        public PickupController counter;
        public CoffeeController coffee;
        public readonly List<CookController> cooks = new();
        public UpgradeController cashierUpgrade, cookSpeed;
        public readonly List<UpgradeController> cookUpgrades = new();
        public VirtualCamera playerCamera;
        public CoffeeUpgradePopup coffeePopup;
        public CustomerUpgradePopup customerPopup;
        public StaffPopup staffPopup;

        /// <summary>Seconds one cake bakes, and what a cake and a cup earn, as the file set them.</summary>
        public float CookingTime => oven.cookingTimeout;
        public float CakePrice => checkout.moneyTemplate.value.amount;
        public float CoffeePrice => coffee.produceAmount;

        /// <summary>Where the jump in at the doors stands, and the line of the shop's front wall, as the file put them.</summary>
        public Vector3 JumpPosition => jump.transform.position;
        public float FrontWallZ => frontWall.transform.position.Z;
        internal Transform jump, frontWall;
    }

    /// <summary>The objects of the mall built last in this world.</summary>
    public static Handles Last => World.Current?.Locals.Peek<Handles>();

    public static void Build(World world) => Build(world, File);

    public static void Build(World world, string file)
    {
        world.Locals.Remove<Handles>();
        var h = world.Locals.Get<Handles>();
        var frame = SceneFrame.Load("Mall", file);
        h.errors.AddRange(frame.errors);
        if (frame.Failed) return;

        frame.Finish(SavedEntityId);
        h.Take(frame);
        h.playerCamera = frame.playerCamera;
        h.jump = frame.Find<Transform>("Mall Jump");
        h.frontWall = frame.Find<Transform>("Front Wall Left");
        Collect(h, frame.level.transform);

        // The pause button and menus as in the game (Esc pauses), and the shop's popups on the same canvas: above the
        // head-up display and the fade, and the dimmer covers every button under it.
        var popups = MenuTemplate.Build(frame.Root, frame.moneyData, BuildIndex).transform;
        MenuTemplate.CheatsOf(frame.Root).toggleUiObjects = new[] { frame.canvas.gameObject };
        h.coffeePopup = StorePopupTemplates.Coffee(popups);
        h.customerPopup = StorePopupTemplates.Customers(popups, UpgradeOf(h.customers.customerCapacityModifier),
            UpgradeOf(h.customers.customerMoneyModifier), UpgradeOf(h.customers.customerSpeedModifier),
            UpgradeOf(h.customers.vipRateModifier), UpgradeOf(h.customers.vipMoneyModifier));
        h.staffPopup = StorePopupTemplates.Staff(popups, h.cashierUpgrade,
            h.cookUpgrades.Count > 0 ? h.cookUpgrades[0] : null, h.cookUpgrades.Count > 1 ? h.cookUpgrades[1] : null, h.cookSpeed);
        frame.Show();
    }

    private static UpgradeController UpgradeOf(ModifierController m) => (m as UpgradeModifierController)?.upgrade;

    /// <summary>Finds the shop's pieces in the loaded level.</summary>
    private static void Collect(Handles h, Transform level)
    {
        h.customers = level.GetComponentInChildren<CustomersManager>(true);
        h.entrance = level.GetComponentInChildren<EntranceController>(true);
        h.displays.AddRange(level.GetComponentsInChildren<DisplayController>(true));
        h.checkout = level.GetComponentInChildren<CheckoutController>(true);
        h.bin = level.GetComponentInChildren<IngredientsController>(true);
        h.oven = level.GetComponentInChildren<OvenController>(true);
        h.counter = level.GetComponentInChildren<PickupController>(true);
        h.coffee = level.GetComponentInChildren<CoffeeController>(true);
        h.cooks.AddRange(level.GetComponentsInChildren<CookController>(true));
        foreach (var staff in level.GetComponentsInChildren<StoreStaffController>(true))
        {
            if (staff.checkout != null) h.cashierUpgrade = staff.upgrade;
            if (staff.cooks.Count > 0) h.cookUpgrades.Add(staff.upgrade);
            if (staff.cookSpeedModifier != null) h.cookSpeed = UpgradeOf(staff.cookSpeedModifier);
        }
    }

    /// <summary>Buys the cashier and every cook with money given for it: the shop runs by itself from then on.</summary>
    public static void Staff(Handles h)
    {
        var hires = new List<UpgradeController> { h.cashierUpgrade };
        hires.AddRange(h.cookUpgrades);
        foreach (var u in hires)
        {
            h.money.Amount += u.CurrentPrice;
            u.Upgrade();
        }
    }
}
