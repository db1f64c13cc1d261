/*
 * Builds a complete economy on one object and then lets it run without a player. Build creates the
 * root inactive, adds the components and links them by reference, and switches the root on only
 * when the links are set. From then on EconomyDemoDriver pays out and buys about once per second,
 * while EconomyReadout compares the current values each frame and rewrites the label on a change.
 * Both reach the economy through IdleManager.Instance and do nothing while it is null. Within
 * Build the idle manager must exist before the first upgrade, and an upgrade before its modifiers.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A small economy that plays itself, so a window or a headless run shows money and level changing and
/// coming back after a restart: money with its saved entity, three chained upgrades with modifiers, the
/// experience need per level, a level reward, the analytics calls, and a label that reads it all out.
/// </summary>
public static class EconomyDemo
{
    /// <summary>The saved entity's record id; stable, so a restart finds its values.</summary>
    public const string EntityId = "8c0e5f3a-6b1d-4e2a-9f47-2d3b5c6a7e81";
    public const float StartingMoney = 50f;

    public static SceneObject Build(Vector3 labelPosition, Transform parent = null)
    {
        EconomyContent.RegisterAssets();
        var root = SceneObject.Create("Economy", parent);
        // Everything is authored before any creation step runs, as when a level is loaded.
        root.SetActive(false);

        // One save component serves both the saved entity and the idle manager, so it is made
        // first and handed to each.
        var save = root.AddComponent<SaveImplementation>();
        save.saveLocation = SaveLocation.PersistentDataPath;
        var entity = root.AddComponent<SavedEntityImplementation>();
        entity.id = EntityId;
        entity.saveManager = save;

        // Must be added before the first call of Upgrade, which looks this component up on the
        // root to fill its list.
        var idle = root.AddComponent<IdleManager>();
        idle.saveImplementation = save;

        var money = root.AddComponent<CurrencyController>();
        money.id = "money";
        money.prefix = "money";
        money.currencyData = EconomyContent.Money;
        idle.currencies.Add(money);

        var income = Upgrade(root, "income", basePrice: 10f, IncreaseMethod.Percent, 0.25f);
        income.maxLevel = 25;
        var incomeRate = Modifier(root, "income_rate", income, ModifierType.Multiply, 1f, 0.5f);

        // The upgrades form a chain: speed names income as its base and has 2 as its unlock level,
        // and capacity below names speed with 1. Speed's own base price is 0 because its price
        // settings refer to income's current price.
        var speed = Upgrade(root, "speed", basePrice: 0f, IncreaseMethod.Percent, 0.3f);
        speed.baseUpgrade = income;
        speed.inheritPriceMethod = InheritPriceMethod.CurrentPrice;
        speed.baseUpgradeIncreaseMethod = IncreaseMethod.Percent;
        speed.baseUpgradeIncrease = 1.5f;
        speed.unlocksAtBaseUpgradeLevel = 2;
        var speedRate = Modifier(root, "speed_rate", speed, ModifierType.Multiply, 1f, 0.1f);
        speedRate.maxModifier = 2f;
        speedRate.unlocksWithUpgrade = true;
        // The same modifier object now sits in two places, the speed upgrade's list and the idle
        // manager's multipliers, so a change to it affects both.
        idle.speedMultipliers = new[] { speedRate };

        var capacity = Upgrade(root, "capacity", basePrice: 40f, IncreaseMethod.Percent, 0.3f);
        capacity.baseUpgrade = speed;
        capacity.inheritLevel = true;
        capacity.unlocksAtBaseUpgradeLevel = 1;
        Modifier(root, "capacity_size", capacity, ModifierType.Add, 5f, 1f);

        var need = root.AddComponent<LevelModifierController>();
        need.id = "level_xp";
        need.baseModifier = 5f;
        need.increaseMethod = IncreaseMethod.Percent;
        need.modifierIncrease = 1.5f;
        idle.levelModifier = need;

        // This controller is linked only through the reward's price modifiers; the idle manager
        // gets the reward, not the growth.
        var rewardGrowth = root.AddComponent<LevelModifierController>();
        rewardGrowth.id = "reward_growth";
        rewardGrowth.modifierIncrease = 0.5f;
        var reward = root.AddComponent<ProductController>();
        reward.id = "level_reward";
        reward.basePrice = 20f;
        reward.priceModifiers.Add(rewardGrowth);
        idle.levelReward = reward;

        var game = root.AddComponent<GameManager>();
        game.currencyController = money;
        game.startingCurrencies.Add(new Amount(EconomyContent.Money, StartingMoney));

        var driver = root.AddComponent<EconomyDemoDriver>();
        // The driver takes the modifier, not the upgrade, because it multiplies its pay by the
        // modifier's current value.
        driver.income = incomeRate;

        var label = SceneObject.Create("Economy Label", root.transform, labelPosition);
        var text = label.AddComponent<WorldLabel>();
        text.size = 0.4f;
        text.color = Color.White;
        label.AddComponent<EconomyReadout>().label = text;

        // A separate object outside the root, so neither the parent argument nor the returned
        // object covers it. It too starts inactive, so that its flag is set before it wakes, and
        // it is switched on after the economy.
        var analytics = SceneObject.Create("Analytics");
        analytics.SetActive(false);
        analytics.AddComponent<VantorEventCall>().isArcadeIdle = true;

        root.SetActive(true);
        analytics.SetActive(true);
        return root;
    }

    /// <summary>
    /// Makes an upgrade whose id also serves as prefix and title, and appends it to the idle
    /// manager's list. The order of calls therefore sets the order on the label and decides ties
    /// when the driver picks a purchase.
    /// </summary>
    private static UpgradeController Upgrade(SceneObject root, string id, float basePrice, IncreaseMethod method, float increase)
    {
        var u = root.AddComponent<UpgradeController>();
        u.id = id;
        u.prefix = id;
        u.title = id;
        u.basePrice = basePrice;
        u.increaseMethod = method;
        u.priceIncrease = increase;
        root.GetComponent<IdleManager>().upgrades.Add(u);
        return u;
    }

    /// <summary>
    /// Links both ways: the modifier points to its upgrade, and the upgrade lists the modifier. The
    /// step is the modifier's increase, b its base.
    /// </summary>
    private static UpgradeModifierController Modifier(SceneObject root, string id, UpgradeController upgrade, ModifierType type, float b, float step)
    {
        var m = root.AddComponent<UpgradeModifierController>();
        m.id = id;
        m.upgrade = upgrade;
        m.type = type;
        m.baseModifier = b;
        m.modifierIncrease = step;
        upgrade.modifiers.Add(m);
        return m;
    }
}

/// <summary>The demo's own player: earns money and experience over game time and buys what it can afford.</summary>
public sealed class EconomyDemoDriver : Behaviour
{
    /// <summary>Money per second before the income upgrade.</summary>
    public float moneyPerSecond = 3f;
    public float xpPerSecond = 1f;
    public UpgradeModifierController income;

    /// <summary>
    /// Game time not yet paid out. Taking off 1 instead of resetting keeps the remainder: with
    /// frames of 0.4 s it reaches 1.2, pays once and goes on from 0.2. A long frame still pays only
    /// once, and what is left over is paid in the following frames.
    /// </summary>
    private float clock;

    protected override void Update()
    {
        var idle = IdleManager.Instance;
        if (idle == null) return;
        clock += Time.deltaTime;
        if (clock < 1f) return;
        clock -= 1f;

        // Without a modifier the factor is 1. With a current modifier of 1.5 and the default rate,
        // a payout is 3 * 1.5 = 4.5.
        idle.AddMoney(moneyPerSecond * (income != null ? income.CurrentModifier : 1f));
        idle.AddXp(xpPerSecond);
        // An if and not a loop, so at most one level is completed per payout.
        if (idle.LevelLocked)
        {
            idle.LevelUp();
            idle.AddLevelUpReward();
            idle.Validate();
        }
        // Spread the purchases: the least upgraded of those it can afford first.
        UpgradeController pick = null;
        // The strict comparison keeps the earlier upgrade on a tie, so income goes before speed
        // and speed before capacity. One purchase at most is made per payout.
        foreach (var u in idle.upgrades)
            if (u.CanUpgrade() && (pick == null || u.CurrentRelativeLevel < pick.CurrentRelativeLevel)) pick = u;
        if (pick != null)
        {
            pick.Upgrade();
            HapticsManager.DefaultFeedback();
        }
    }
}

/// <summary>Reads the economy out on a world label, and logs each completed level.</summary>
public sealed class EconomyReadout : Behaviour
{
    public WorldLabel label;

    /// <summary>
    /// The minimum value means that no level has been logged yet, which selects the "playing at"
    /// message for the first log and "reached" for later ones.
    /// </summary>
    private int shownLevel = int.MinValue;
    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison fails and the text is written
    /// at least once.
    /// </summary>
    private (float money, float xp, int level, int upgrades) shown = (float.NaN, 0f, 0, 0);

    protected override void Update()
    {
        var idle = IdleManager.Instance;
        if (idle == null || label == null) return;
        int levels = 0;
        // Folds levels and unlocks into one number: a bought level adds 31 and an unlock adds 1,
        // so either one changes the sum. Levels 2, 0 and 0 with the first two unlocked give 63 + 1
        // + 0 = 64.
        foreach (var u in idle.upgrades) levels += u.CurrentLevel * 31 + (u.Unlocked ? 1 : 0);
        // PERF: the text is rebuilt only when a shown value changed.
        var now = (idle.CurrentMoney, idle.CurrentXp, idle.CurrentLevel, levels);
        if (now == shown) return;
        shown = now;
        var parts = new System.Text.StringBuilder();
        parts.Append("Money ").Append(Extensions.FormatCoins(idle.CurrentMoney));
        // Levels count from 0 inside and are shown from 1, here and in the log.
        parts.Append("\nLevel ").Append(idle.CurrentLevel + 1);
        parts.Append("  XP ").Append(Extensions.FormatCoins(idle.CurrentXp)).Append('/').Append(Extensions.FormatCoins(idle.CurrentLevelXp));
        parts.Append('\n');
        for (int i = 0; i < idle.upgrades.Count; i++)
        {
            var u = idle.upgrades[i];
            if (i > 0) parts.Append("  ");
            // A dash marks a locked upgrade, to tell it from an unlocked one at level 0.
            parts.Append(u.Title).Append(' ').Append(u.Unlocked ? u.CurrentLevel.ToString() : "-");
        }
        label.text = parts.ToString();
        if (idle.CurrentLevel != shownLevel)
        {
            if (shownLevel != int.MinValue) Log.Info($"[Economy] level {idle.CurrentLevel + 1} reached with {Extensions.FormatCoins(idle.CurrentMoney)} money");
            else Log.Info($"[Economy] playing at level {idle.CurrentLevel + 1} with {Extensions.FormatCoins(idle.CurrentMoney)} money");
            shownLevel = idle.CurrentLevel;
        }
    }
}
