/*
 * Builds a headless world whose economy components are wired by hand under an inactive root, so a
 * test can still add components and change fields before anything wakes. Activate then switches
 * the root on and steps the world, FinishSave drives a running save to its end, and Dispose ends
 * the world. Two fixtures built one after the other on the same preference store play a restart.
 */
using Holdout.Runtime;

namespace Holdout.Tests.Economy;

/// <summary>
/// A small economy scene: an idle manager with a save manager and one saved entity holding the money, a
/// level modifier and whatever the test adds under <see cref="Root"/> before <see cref="Activate"/>.
/// </summary>
public sealed class EconomyFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly SceneObject Root;
    public readonly IdleManager Idle;
    public readonly SaveImplementation Save;
    public readonly SavedEntityImplementation Entity;
    public readonly CurrencyController Money;
    public readonly CurrencyData MoneyData;
    public readonly LevelModifierController LevelXp;

    public EconomyFixture(SaveLocation location = SaveLocation.PreferenceStore, IPreferenceStore prefs = null, float money = 0f)
    {
        Log.ToStandardError = false;
        Host = new HeadlessHost();
        // The ?? expression has the type IPreferenceStore, so the store is registered under the
        // interface.
        Host.World.Services.Set(prefs ?? new MemoryPreferenceStore());
        Root = new SceneObject("economy");
        // Has to precede the first AddComponent: on an active object a component wakes at once,
        // here with its fields still unset.
        Root.SetActive(false);
        Save = Root.AddComponent<SaveImplementation>();
        Save.saveLocation = location;
        Entity = Root.AddComponent<SavedEntityImplementation>();
        // Fixed, so a second fixture on the same store presents the same entity to the save.
        Entity.id = "3f1c2a9e-0000-4000-8000-000000000001";
        Entity.saveManager = Save;
        Idle = Root.AddComponent<IdleManager>();
        Idle.saveImplementation = Save;
        MoneyData = new CurrencyData { id = "money", title = "Money" };
        Money = Root.AddComponent<CurrencyController>();
        Money.id = "money";
        Money.prefix = "money";
        Money.currencyData = MoneyData;
        Money.amount = money;
        Idle.currencies.Add(Money);
        LevelXp = Root.AddComponent<LevelModifierController>();
        // The need grows by a factor of 1.5 per level: 10 at level 0, 15 at level 1, 22.5 at level
        // 2.
        LevelXp.baseModifier = 10f;
        LevelXp.increaseMethod = IncreaseMethod.Percent;
        LevelXp.modifierIncrease = 1.5f;
        Idle.levelModifier = LevelXp;
    }

    /// <summary>
    /// Puts the component on a child of its own; added before Activate, it sleeps until the root is
    /// switched on.
    /// </summary>
    public T Add<T>(string name = null) where T : Component, new()
    {
        var o = SceneObject.Create(name ?? typeof(T).Name, Root.transform);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Sits on the root itself and joins the idle manager's list, so upgrades[0] is the first one
    /// added. The id doubles as the prefix; give each upgrade in a test its own.
    /// </summary>
    public UpgradeController AddUpgrade(string id, float basePrice = 100f, IncreaseMethod method = IncreaseMethod.Value, float increase = 0f)
    {
        var u = Root.AddComponent<UpgradeController>();
        u.id = id;
        u.prefix = id;
        u.basePrice = basePrice;
        u.increaseMethod = method;
        u.priceIncrease = increase;
        Idle.upgrades.Add(u);
        return u;
    }

    public EconomyFixture Activate(int frames = 1)
    {
        Root.SetActive(true);
        Host.Step(frames);
        return this;
    }

    /// <summary>Steps until the in-flight save has been written (the worker is waited for, not the clock).</summary>
    public void FinishSave()
    {
        // The step after each wait lets the game's side take note of what the worker finished.
        // After 100 rounds the assertion fails instead of the test hanging; with no save running
        // the loop is skipped and the method passes.
        for (int i = 0; i < 100 && Save.saving; i++)
        {
            TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
            Host.Step();
        }
        Assert.False(Save.saving, "the save did not finish");
    }

    public void Dispose() => Host.Dispose();
}
