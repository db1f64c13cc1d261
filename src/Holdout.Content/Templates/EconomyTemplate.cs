using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The saved part of a scene's economy, on its economy object: the save manager writing to the data folder with
/// the auto-save, the scene's saved entity, the money and the experience levels (with the money each completed level
/// grants, when above 0), joined to the idle manager. <paramref name="levelReward"/> is what the first level pays;
/// each next one pays as much more as it asks more experience (50 for the first 10, 75 for the next 15, 115 for 23).
/// </summary>
public static class EconomyTemplate
{
    public static (SaveImplementation save, CurrencyController money) Saved(SceneObject economy, IdleManager idle,
        string savedEntityId, CurrencyData moneyData, float experienceBase = 10f, float experienceIncrease = 0f, float levelReward = 0f)
    {
        var save = economy.AddComponent<SaveImplementation>();
        save.saveLocation = SaveLocation.PersistentDataPath;
        save.autoSave = true;
        var entity = economy.AddComponent<SavedEntityImplementation>();
        entity.id = savedEntityId;
        entity.saveManager = save;
        idle.saveImplementation = save;
        var money = economy.AddComponent<CurrencyController>();
        money.id = "money";
        money.prefix = "money";
        money.currencyData = moneyData;
        money.amount = 0f;
        idle.currencies.Add(money);
        var levelXp = economy.AddComponent<LevelModifierController>();
        levelXp.baseModifier = experienceBase;
        levelXp.increaseMethod = IncreaseMethod.Percent;
        levelXp.modifierIncrease = experienceIncrease;
        levelXp.wholeNumbers = true;
        idle.levelModifier = levelXp;
        if (levelReward > 0f)
        {
            var reward = economy.AddComponent<ProductController>();
            reward.id = "level_reward";
            // The money for each point of experience the first level asks, times what the current level asks.
            reward.basePrice = experienceBase > 0f ? levelReward / experienceBase : levelReward;
            if (experienceBase > 0f) reward.AddPriceModifier(levelXp);
            idle.levelReward = reward;
        }
        return (save, money);
    }
}
