namespace Holdout;

/// <summary>The stations' tuning: towers' firing interval and level-up needs, ammo stations' production and price.</summary>
public class StationsUpgradesManager : Singleton<StationsUpgradesManager>
{
    public float towerProductionTime;
    public float towerProductionTimeIncreasePerLevel;
    public int towerWorkersAmountToLevelUp;
    public int towerWorkersIncreaseAmountPerLevel;
    public int towerMaxLevel;
    public float ammoProductionTime;
    public float ammoProductionTimeIncreasePerWorker;
    public Amount upgradeCost;
    /// <summary>Kept for the content; nothing reads it.</summary>
    public float increaseCost;
    public int ammoMaxLevel;
}
