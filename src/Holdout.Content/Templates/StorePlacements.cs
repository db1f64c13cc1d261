using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The store's pieces as a level file places them. Pieces that work together are built together, since a level file
/// names no references: the kitchen brings its bin, oven, counter and cooks; the checkout its cashier hire; the coffee
/// machine its upgrades and popup mat; the store its shoppers, its customer upgrades and their mat. Pieces that buy
/// upgrades keep them saved under the placement's id.
/// </summary>
public static class StorePlacements
{
    public static SceneObject Store(TemplatePlacement p)
    {
        var o = TemplateObjects.Begin(p.Name("Customers"), p.parent);
        var upgrades = SceneObject.Create("Customer Upgrades", o.transform);
        UpgradeModifierController Upgrade(string id, float price, float value, float step)
        {
            var u = UpgradeTemplate.Build(upgrades.transform, IdleManager.Instance, id, price);
            return UpgradeTemplate.Modifier(u, id + "_modifier", value, step);
        }
        var basket = Upgrade("customer_capacity", 80f, p.Integer("basket", 3), 1f);
        // A fifth more a cake each level: the till's notes of 5 pay 6, 7, 8 (whole money).
        var pay = Upgrade("customer_money", 100f, 1f, 0.2f);
        var walk = Upgrade("customer_speed", 60f, 2.6f, 0.3f);
        var vipRate = Upgrade("vip_rate", 120f, 1f, 0.5f);
        var vipMoney = Upgrade("vip_money", 120f, 1f, 0.5f);

        var shoppers = new[]
        {
            CustomerTemplate.Build("Shopper A", Color.FromHex("#B45FA8")),
            CustomerTemplate.Build("Shopper B", Color.FromHex("#3FA7A0")),
            CustomerTemplate.Build("Shopper C", Color.FromHex("#E07A3F")),
        };
        var vip = CustomerTemplate.Build("VIP", Color.FromHex("#F4C430"), vip: true);
        var manager = o.AddComponent<CustomersManager>();
        manager.customerTemplates.AddRange(shoppers);
        manager.vipTemplate = vip;
        manager.coinStackCollectibleTemplate = VipCoins(p.money, p.Number("vip-amount", 40f));
        manager.spawnPositon = SceneObject.Create("Spawn Point", o.transform, p.Vector("spawn", new Vector3(-4f, 0f, -14f))).transform;
        manager.leavePositon = SceneObject.Create("Leave Point", o.transform, p.Vector("leave", new Vector3(4.5f, 0f, -14f))).transform;
        manager.spawnVipTimeout = p.Number("vip-timeout", 45f);
        manager.customerCapacityModifier = basket;
        manager.customerSpeedModifier = walk;
        manager.vipRateModifier = vipRate;
        manager.vipMoneyModifier = vipMoney;
        manager.customerMoneyModifier = pay;

        var mat = StorePopupZoneTemplate.Build<CustomerUpgradesController>(o.transform, "CUSTOMERS", Color.FromHex("#B45FA8"));
        mat.transform.parent.gameObject.Place(p.Vector("mat", new Vector3(7f, 0f, 5.5f)));
        return o;
    }

    public static SceneObject Display(TemplatePlacement p)
    {
        var d = DisplayTemplate.Build(p.parent, p.Name("Display"));
        int stocked = Math.Clamp(p.Integer("products", 0), 0, DisplayTemplate.Slots);
        if (stocked > 0)
        {
            var cake = StoreItemTemplates.Product();
            for (int i = 0; i < stocked; i++) d.stack.Push(EngineObject.Instantiate(cake));
        }
        return d.gameObject;
    }

    public static SceneObject Checkout(TemplatePlacement p)
    {
        var c = CheckoutTemplate.Build(p.parent, StoreItemTemplates.Money(p.money, p.Number("amount", 5f)), p.Name("Checkout"));
        var hire = UpgradeTemplate.Build(c.transform, IdleManager.Instance, "store_cashier", p.Number("price", 150f), maxLevel: 1);
        var staff = hire.gameObject.AddComponent<StoreStaffController>();
        staff.upgrade = hire;
        staff.checkout = c;
        if (p.values.TryGetValue("sale", out var v) && v is SaleBlock { Sells: true } sale) c.sale = Sale(c.transform, sale);
        return c.gameObject;
    }

    /// <summary>Bin, oven and counter side by side (2.9 m apart along X) and the cooks, each hired by its own upgrade.</summary>
    public static SceneObject Kitchen(TemplatePlacement p)
    {
        var o = TemplateObjects.Begin(p.Name("Kitchen"), p.parent);
        var cake = StoreItemTemplates.Product();
        var bin = IngredientsTemplate.Build(o.transform, StoreItemTemplates.Ingredient());
        bin.gameObject.Place(Vector3.Zero);
        var oven = OvenTemplate.Build(o.transform, cake, p.Number("cooking-time", 2.5f));
        oven.gameObject.Place(new Vector3(3f, 0f, 0f));
        var counter = PickupTemplate.Build(o.transform);
        counter.gameObject.Place(new Vector3(6f, 0f, 0f));
        oven.pickup = counter;

        var upgrades = SceneObject.Create("Kitchen Upgrades", o.transform);
        var speed = UpgradeTemplate.Build(upgrades.transform, IdleManager.Instance, "cook_speed", 100f);
        var walk = UpgradeTemplate.Modifier(speed, "cook_speed_modifier", 3f, 0.4f);
        int cooks = Math.Max(0, p.Integer("cooks", 2));
        float price = p.Number("price", 100f);
        for (int i = 0; i < cooks; i++)
        {
            var cook = CookTemplate.Build(o.transform, bin, oven, $"Cook {i}");
            // Hired with its upgrade: until then the cook is not in the shop.
            cook.transform.localPosition = new Vector3(5f + i * 1.2f, 0f, -3.5f);
            var hire = UpgradeTemplate.Build(upgrades.transform, IdleManager.Instance, $"store_cook_{i + 1}", price * (1f + 1.5f * i), maxLevel: 1);
            var staff = hire.gameObject.AddComponent<StoreStaffController>();
            staff.upgrade = hire;
            staff.cooks.Add(cook);
            staff.cookSpeedModifier = walk;
        }
        return o;
    }

    public static SceneObject CoffeeMachine(TemplatePlacement p)
    {
        var coffee = CoffeeMachineTemplate.Build(p.parent, StoreItemTemplates.Cup(p.money), p.Number("amount", 10f), p.Name("Coffee Machine"),
            p.money, p.Number("price", 0f));
        var stock = UpgradeTemplate.Build(coffee.transform, IdleManager.Instance, "coffee_stock", 60f);
        UpgradeTemplate.Modifier(stock, "coffee_stock_modifier", p.Integer("cups", 4), 2f);
        var speed = UpgradeTemplate.Build(coffee.transform, IdleManager.Instance, "coffee_speed", 80f);
        var interval = UpgradeTemplate.Modifier(speed, "coffee_speed_modifier", p.Number("interval", 4f), -0.4f);
        interval.minModifier = 1f;
        coffee.stockUpgrade = stock;
        coffee.speedUpgrade = speed;
        // The machine's own mat, so the one coffee popup sells the upgrades of whichever machine it was opened at.
        var machine = coffee.transform.Find("Unlocked") ?? coffee.transform;
        var mat = StorePopupZoneTemplate.Build<CoffeePopupController>(machine, "COFFEE", Color.FromHex("#6B4A3A"));
        mat.transform.parent.gameObject.Place(new Vector3(-2.2f, 0f, 0f));
        return coffee.gameObject;
    }

    public static SceneObject StaffMat(TemplatePlacement p)
        => StorePopupZoneTemplate.Build<StaffPopupController>(p.parent, "STAFF", Color.FromHex("#3E7CB1")).transform.parent.gameObject;

    /// <summary>The glass doors; they stop the player (the jump goes over them) while shoppers walk through on the mesh.</summary>
    public static SceneObject Entrance(TemplatePlacement p)
    {
        var e = EntranceTemplate.Build(p.parent, p.Name("Entrance"));
        var block = SceneObject.Create("Door Block", e.transform, new Vector3(0f, 1.5f, 0f));
        block.AddComponent<BoxCollider>().size = new Vector3(EntranceTemplate.Width, 3f, 0.4f);
        return e.gameObject;
    }

    public static SceneObject MallJump(TemplatePlacement p)
        => MallJumpTemplate.Build(p.parent, p.Number("landing", 6.5f), p.Name("Mall Jump")).gameObject;

    /// <summary>The way out of the mall: a mat inside that jumps the player to a point outside (relative to the mat).</summary>
    public static SceneObject MallExit(TemplatePlacement p)
    {
        var o = TemplateObjects.Begin(p.Name("Mall Exit Jump"), p.parent);
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 1.6f);
        box.center = new Vector3(0f, 1f, 0f);
        var zone = o.AddComponent<BuildingMallJumpInteractionController>();
        zone.timeout = 0.6f;
        o.AddComponent<InteractionTrigger>().controller = zone;
        var pad = MeshRenderer.Add(SceneObject.Create("Exit Pad", o.transform, new Vector3(0f, 0.015f, 0f)), PrimitiveShape.Plane,
            Color.FromHex("#8FD3FF"), new Vector3(2f, 1f, 1.6f));
        pad.kind = "zone";
        pad.castShadow = false;
        LabelTemplate.Add(o.transform, "OUT", new Vector3(0f, 0.05f, -1.1f), 0.45f);
        zone.landingPos = SceneObject.Create("Street Landing", o.transform, p.Vector("landing", new Vector3(0f, 0f, -6f))).transform;
        return o;
    }

    /// <summary>The product a till sells for each customer who has paid: its experience, and its price on top of the notes.</summary>
    private static ProductController Sale(Transform checkout, SaleBlock block)
    {
        var product = SceneObject.Create("Sale", checkout).AddComponent<ProductController>();
        product.id = "till_sale";
        product.basePrice = block.price;
        product.xp = block.xp;
        return product;
    }

    private static CollectibleController VipCoins(CurrencyData money, float amount)
    {
        var t = SceneObject.CreateTemplate("VIP Coins");
        var trigger = t.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1f;
        trigger.center = new Vector3(0f, 0.5f, 0f);
        var pile = t.AddComponent<CollectibleCoinStackController>();
        pile.amount = new Amount(money, amount);
        pile.collectCollider = trigger;
        pile.collectableType = CollectableType.chest;
        for (int layer = 0; layer < 3; layer++)
        {
            var coin = SceneObject.Create($"VIP Coin {layer}", t.transform, new Vector3(0f, 0.06f + layer * 0.1f, 0f));
            MeshRenderer.Add(coin, PrimitiveShape.Cylinder, Palette.Coin, new Vector3(0.42f, 0.08f, 0.42f)).kind = "money";
            var body = coin.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            pile.rigidbodies.Add(body);
        }
        return pile;
    }
}
