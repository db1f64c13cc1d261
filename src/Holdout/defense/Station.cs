using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// What towers and ammo stations share: worker slots (child i of <see cref="workersPositions"/> is slot i), the
/// workers placed in them, a level with its visual upgrades, an upgrade price, and a cycle time that levels or
/// workers shorten.
/// </summary>
public abstract class Station : Behaviour
{
    public GeneratorController generator;
    [RuntimeState] public List<WorkerBase> workers = new();
    public Transform workersPositions;
    public int currentWorkerPos;
    public WorkerBase worker;
    public float productionTime;
    public float speedIncrease;
    public int currentLevel;
    public List<SceneObject> visualUpgrades = new();
    public int maxLevel;
    public Amount cost;
    public string prefixCurrentLevel = "";
    public string prefixTotalWorkers = "";
    public string prefixWorkersAmountToLevelup = "";
    public string prefixCurrentWorkersAmount = "";
    public string prefixPreviousWorkersAmount = "";
    public string prefixBulletsAmount = "";
    public string prefixCurrentWorkerPos = "";
    public string prefixSuperSoldier = "";

    /// <summary>The base cycle time before levels shorten it (towers: the tuning's firing interval).</summary>
    protected virtual float BaseProductionTime => productionTime;

    /// <summary>Rebuilds what the stored level shows.</summary>
    public virtual void LoadObject()
    {
        ShowVisualUpgrades();
        SetLevelInterval();
    }

    public virtual void UpgradeStation()
    {
        HapticsManager.DefaultFeedback();
        Sound.Play(SoundCues.Unlock);
        SetLevelInterval();
    }

    public virtual bool CanUpgrade()
    {
        var idle = IdleManager.Instance;
        return idle != null && cost != null && idle.HasEnoughMoney(cost.amount) && currentLevel < maxLevel;
    }

    public virtual List<ZombieController> GetZombiesInRange() => null;

    public int GetTotalWorkersAmount() => workers.Count;

    public bool UpgradeCompleted(int previousLevel) => previousLevel < currentLevel;

    public Transform GetNextWorkerPosition() => GetNextWorkerPosition(currentLevel);

    /// <summary>Slot <paramref name="value"/>, or slot 0 past the last one; nothing without slots.</summary>
    public Transform GetNextWorkerPosition(int value)
    {
        if (workersPositions == null || workersPositions.childCount == 0) return null;
        return value >= 0 && value < workersPositions.childCount ? workersPositions.GetChild(value) : workersPositions.GetChild(0);
    }

    public int SlotCount => workersPositions != null ? workersPositions.childCount : 0;

    /// <summary>Switches on visual upgrades 0 to level − 1 (all of them when there are fewer).</summary>
    protected void ShowVisualUpgrades()
    {
        if (visualUpgrades == null) return;
        int n = Math.Min(currentLevel, visualUpgrades.Count);
        for (int i = 0; i < n; i++)
            if (visualUpgrades[i] != null) visualUpgrades[i].SetActive(true);
    }

    /// <summary>The cycle time for the level: the base shortened once per level, each time only while it stays above zero.</summary>
    protected void SetLevelInterval()
    {
        float time = BaseProductionTime;
        for (int i = 0; i < currentLevel; i++)
            if (time - speedIncrease > 0f) time -= speedIncrease;
        productionTime = time;
    }

    /// <summary>A worker from <paramref name="template"/> standing in <paramref name="slot"/>, parented to it.</summary>
    protected WorkerBase CreateWorker(WorkerBase template, Transform slot, string name)
    {
        if (template == null || slot == null) return null;
        var w = Instantiate(template, slot.position, slot.rotation, slot);
        w.transform.localScale = Vector3.One;
        w.stationController = this;
        if (name != null) w.gameObject.name = name;
        workers.Add(w);
        return w;
    }

    protected static bool SlotEmpty(Transform slot) => slot != null && slot.GetComponentInChildren<WorkerBase>(true) == null;
}
