/*
 * Tests the smaller widgets: tabs, the currency counter, the upgrade button and the controller
 * that shows objects by upgrade level. Interface objects are built on a canvas that is switched
 * off, wired up and then switched on, so they wake with their references set. Most money-related
 * tests run on EconomyFixture, which supplies the money and the host; its Activate call comes
 * after the wiring. Changes are made through the currency, the upgrade or a click, and the results
 * are read from labels, scales and active flags.
 */
using System.Numerics;
using Holdout.Runtime;
using Holdout.Tests.Economy;
using Holdout.Tests.UI;

namespace Holdout.Tests.Interface;

public class WidgetTests
{
    [Fact]
    public void TabsShowTheSelectedPageAndAClickOnAnotherTabSwitchesPagesAndToggles()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.Overlay();
        canvas.gameObject.SetActive(false);
        var strip = UiScene.Rect(canvas, "Tabs", new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(900, 150));
        var pages = UiScene.Rect(canvas, "Pages", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 900));
        var group = strip.gameObject.AddComponent<ToggleGroup>();
        var tabs = new TabButtonController[3];
        for (int i = 0; i < 3; i++)
        {
            var toggle = UiScene.Add<Toggle>(strip, "Tab " + i, new Vector2(0f, 0.5f), new Vector2(i * 300, 0), new Vector2(280, 150));
            toggle.targetGraphic = toggle.gameObject.AddComponent<Image>();
            toggle.group = group;
            tabs[i] = toggle.gameObject.AddComponent<TabButtonController>();
            tabs[i].toggle = toggle;
            // Pages are matched to tabs by child order, so page i has to be created in the same
            // turn as tab i.
            UiScene.Fill(pages, "Page " + i);
        }
        var controller = canvas.gameObject.AddComponent<TabsController>();
        controller.tabs = strip.transform;
        controller.content = pages.transform;
        controller.buttons = tabs;
        // Starting at 1 tells the selected index apart from a default of 0.
        controller.selectedIndex = 1;
        canvas.gameObject.SetActive(true);
        host.Step();

        // Both helpers read the scene afresh at each call, so they can be compared before and
        // after the click.
        bool[] Pages() => Enumerable.Range(0, 3).Select(i => pages.transform.GetChild(i).gameObject.ActiveSelf).ToArray();
        bool[] Toggles() => tabs.Select(t => t.IsOn).ToArray();
        Assert.Equal(new[] { false, true, false }, Pages());
        Assert.Equal(new[] { false, true, false }, Toggles());

        UiScene.Click(host, tabs[2].GetComponent<RectTransform>().WorldRect.center);
        Assert.Equal(2, controller.selectedIndex);
        Assert.Equal(new[] { false, false, true }, Pages());
        Assert.Equal(new[] { false, false, true }, Toggles());
    }

    [Fact]
    public void TheCurrencyCounterUpdatesItsTextOnEveryChangeButPunchesOnlyOncePerBurst()
    {
        using var f = new EconomyFixture();
        var canvas = UiScene.Overlay();
        canvas.gameObject.SetActive(false);
        var label = UiScene.Add<Text>(canvas, "Amount", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300, 100));
        var counter = canvas.gameObject.AddComponent<UICurrencyController>();
        counter.currency = f.MoneyData;
        counter.label = label;
        canvas.gameObject.SetActive(true);
        f.Activate(2);
        Assert.Equal("0", label.text);
        f.Host.StepSeconds(0.5f); // the first showing may punch; let it settle

        var texts = new List<string>();
        int punches = 0;
        bool wasPunching = false;
        // Called after each step. It stores a text only when it differs from the last one, and
        // counts a punch only when the scale leaves one, not on each frame of the punch. Scales of
        // 1, 1.1, 1.2, 1 therefore count as a single punch.
        void Watch()
        {
            if (texts.Count == 0 || texts[^1] != label.text) texts.Add(label.text);
            bool punching = label.transform.localScale != Vector3.One;
            if (punching && !wasPunching) punches++;
            wasPunching = punching;
        }
        f.Money.AddAmount(1500f);
        f.Host.Step(); Watch();
        f.Host.Step(); Watch();
        // The second amount arrives two frames after the first, while the first punch is still
        // running: the text must follow, but no new punch may start.
        f.Money.AddAmount(100f);
        // Forty frames, two thirds of a second, give the punch time to end, so a late second punch
        // would be counted and the scale can be checked at rest.
        for (int i = 0; i < 40; i++) { f.Host.Step(); Watch(); }
        Assert.Equal(new[] { Extensions.FormatCoins(1500f), Extensions.FormatCoins(1600f) }, texts);
        Assert.Equal(1, punches);
        Assert.False(counter.animating);
        Assert.Equal(Vector3.One, label.transform.localScale);

        // The same amount set again changes nothing and starts no punch.
        f.Money.SetAmount(1600f);
        f.Host.Step();
        Assert.Equal(Vector3.One, label.transform.localScale);
    }

    [Fact]
    public void AnUpgradeButtonShowsPriceAndNextLevelIsClickableOnlyWhenAffordableAndTurnsIntoATickAtTheTop()
    {
        using var f = new EconomyFixture(money: 0f);
        var upgrade = f.AddUpgrade("capacity", basePrice: 100f, IncreaseMethod.Value, 50f);
        // The upgrade starts one level below its maximum, so a single purchase takes it to the
        // top.
        upgrade.maxLevel = 5;
        upgrade.level = 4;
        var modifier = f.Root.AddComponent<UpgradeModifierController>();
        modifier.id = modifier.prefix = "capacity_mod";
        modifier.upgrade = upgrade;
        modifier.increaseMethod = IncreaseMethod.Value;
        modifier.baseModifier = 3f;
        modifier.modifierIncrease = 1f;
        upgrade.modifiers.Add(modifier);

        var canvas = UiScene.Overlay();
        canvas.gameObject.SetActive(false);
        var holder = UiScene.Rect(canvas, "Upgrade", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 150));
        var button = UiScene.Fill(holder, "Button").gameObject.AddComponent<Button>();
        var price = UiScene.Add<Text>(button, "Price", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(200, 60));
        var next = UiScene.Add<Text>(button, "Next", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(200, 60));
        var tick = UiScene.Rect(holder, "Tick", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));
        tick.gameObject.SetActive(false);
        var action = holder.gameObject.AddComponent<UpgradeButton>();
        action.button = button;
        action.upgrade = upgrade;
        action.priceLabel = price;
        action.nextLevelLabel = next;
        action.valueMultiplier = 2f;
        action.check = tick.transform;
        canvas.gameObject.SetActive(true);
        // Activation follows all the wiring, and the labels are read only after it.
        f.Activate(2);

        Assert.Equal(Extensions.FormatCoins(upgrade.CurrentPrice), price.text);
        Assert.Equal("14 \u2192 16", next.text); // (3 + 4) × 2 now, (3 + 5) × 2 next
        Assert.False(button.interactable);
        var centre = new Vector2(270, 480);
        // A click on the disabled button must buy nothing, so the level stays at 4.
        UiScene.Click(f.Host, centre);
        Assert.Equal(4, upgrade.CurrentLevel);

        // Exactly the price is paid in, so a balance of 0 after the click proves that the price
        // was taken once and in full.
        f.Money.AddAmount(upgrade.CurrentPrice);
        f.Host.Step();
        Assert.True(button.interactable);
        UiScene.Click(f.Host, centre);
        f.Host.Step();
        Assert.Equal(5, upgrade.CurrentLevel);
        Assert.Equal(0f, f.Money.Amount);
        Assert.False(button.gameObject.ActiveSelf);
        Assert.True(tick.gameObject.ActiveSelf);
        // At the top there is no next level to point to, so the label holds just the final value,
        // (3 + 5) × 2 = 16.
        Assert.Equal("16", next.text);
    }

    /// <summary>
    /// Both limits are inclusive, and a maximum of -1 means no upper limit. With 2 and 4 the
    /// objects show at levels 2, 3 and 4 and are hidden again at 5; with 2 and -1 they stay shown
    /// from level 2 on.
    /// </summary>
    [Theory]
    [InlineData(2, -1, new[] { false, false, true, true, true, true })]
    [InlineData(2, 4, new[] { false, false, true, true, true, false })]
    public void AVisualUpgradeControllerShowsItsObjectsBetweenItsLevels(int min, int max, bool[] shownAtLevel)
    {
        // Ample money keeps the price from deciding how far the upgrade gets.
        using var f = new EconomyFixture(money: 1e9f);
        var upgrade = f.AddUpgrade("look", basePrice: 1f);
        var shown = SceneObject.Create("Look", f.Root.transform);
        var visual = f.Root.AddComponent<VisualUpgradeController>();
        visual.minLevel = min;
        visual.maxLevel = max;
        visual.upgrade = upgrade;
        visual.switchedObjects = new[] { shown };
        f.Activate();
        // The check comes before the upgrade, so the index equals the current level, starting at
        // 0. No step lies between them: the objects must switch within the Upgrade call.
        for (int level = 0; level < shownAtLevel.Length; level++)
        {
            Assert.True(shownAtLevel[level] == shown.ActiveSelf, $"level {level}: shown should be {shownAtLevel[level]}");
            upgrade.Upgrade();
        }
    }

    [Fact]
    public void AVisualUpgradeControllerWithoutAnUpgradeLeavesItsObjectsAsAuthored()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Visual");
        var shown = SceneObject.Create("Shown", o.transform);
        var visual = o.AddComponent<VisualUpgradeController>();
        // A minimum of 3 would hide the object at level 0, so its staying active shows that the
        // limits are not applied without an upgrade.
        visual.minLevel = 3;
        visual.switchedObjects = new[] { shown };
        host.Step();
        Assert.True(shown.ActiveSelf);
    }
}
