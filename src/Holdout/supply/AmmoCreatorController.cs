using System.Globalization;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// An ammo station: survivors delivered to its worker zone become workers; with at least one worker it makes a box
/// every production interval (shorter with every worker) and rolls it onto its box stacks until they are full.
/// Upgrading it makes room for two more workers per level. Its level and number of workers are saved.
/// </summary>
public class AmmoCreatorController : Station, ISavedEntityListener, IFlightLanding, ISavedValueRules
{
    public const float AmmoFinalPositionStep = 1.7f;
    public const float StackFlightTime = 0.65f;

    public int totalAmountWorkers = 5;
    [RuntimeState] public float currentProductionTime;
    /// <summary>Kept for the content; nothing reads it.</summary>
    public Transform ammoPos;
    public ResourceController AmmoTemplate;
    public Transform ammoInitPos;
    public Transform ammoFinalPos;
    public Transform stacksParent;
    [RuntimeState] public List<ResourceStackController> ammoStacks = new();
    [RuntimeState] public int stackIndex;
    /// <summary>Boxes on the station from creation to pick-up, rolling and flying ones included.</summary>
    [RuntimeState] public int currentAmmoCount;
    public Transform finalPositions;
    public WorldLabel costLabel;
    public WorldLabel maxLabel;
    public float AmmoFinalPositionOffsetValue = AmmoFinalPositionStep;
    public List<SceneObject> emptySpacesUi = new();

    private bool started;
    private int shiftedLevels;

    protected override void Awake() => SaveManager<SaveData>.AddListener(this);

    protected override void Start()
    {
        var tuning = StationsUpgradesManager.Instance;
        if (tuning != null)
        {
            cost = tuning.upgradeCost?.Clone() ?? cost;
            maxLevel = tuning.ammoMaxLevel;
        }
        CollectStacks();
        stackIndex = 0;
        currentProductionTime = productionTime;
        ShowPrice();
        if (tuning != null)
        {
            productionTime = tuning.ammoProductionTime;
            speedIncrease = tuning.ammoProductionTimeIncreasePerWorker;
        }
        productionTime -= currentWorkerPos * speedIncrease;
        started = true;
    }

    private void CollectStacks()
    {
        ammoStacks.Clear();
        if (stacksParent == null) return;
        for (int i = 0; i < stacksParent.childCount; i++)
        {
            var s = stacksParent.GetChild(i).gameObject.GetComponent<ResourceStackController>();
            if (s != null) ammoStacks.Add(s);
        }
    }

    private void ShowPrice()
    {
        if (costLabel != null && cost != null) costLabel.text = Extensions.FormatCoins(cost.amount);
        bool max = currentLevel >= maxLevel;
        maxLabel?.gameObject.SetActive(max);
        costLabel?.gameObject.SetActive(!max);
    }

    // ---- saving -----------------------------------------------------------------------------------------

    public void SaveState(ref SavedEntityData saveData)
    {
        saveData.SetValue(prefixCurrentLevel ?? "", currentLevel);
        saveData.SetValue(prefixCurrentWorkerPos ?? "", currentWorkerPos);
    }

    /// <summary>The station's level and its next worker's place (-1 while unset).</summary>
    public void DeclareSavedValues(SavedRecordRules rules)
    {
        rules.Int(prefixCurrentLevel ?? "", -1);
        rules.Int(prefixCurrentWorkerPos ?? "", -1);
    }

    public void LoadSavedState(ref SavedEntityData saveData)
    {
        currentLevel = saveData.GetValue(prefixCurrentLevel ?? "", currentLevel);
        currentWorkerPos = saveData.GetValue(prefixCurrentWorkerPos ?? "", currentWorkerPos);
        LoadObject();
    }

    public virtual void SaveDirty() => SaveManager<SaveData>.SetDirty(this, false);

    public override void LoadObject()
    {
        ShowVisualUpgrades();
        for (int i = 0; i < currentWorkerPos; i++)
        {
            var slot = GetNextWorkerPosition(i);
            // A place already taken (the document handed out again) is not filled twice.
            if (slot == null || !SlotEmpty(slot)) continue;
            CreateWorker(worker, slot, null);
            HidePlaceholder(i / 2);
        }
        // Shifted by the levels not yet shown, so a record handed out again does not move it twice.
        if (finalPositions != null && currentLevel != shiftedLevels)
        {
            finalPositions.position += new Vector3((currentLevel - shiftedLevels) * AmmoFinalPositionOffsetValue, 0f, 0f);
            shiftedLevels = currentLevel;
        }
        // Loaded after the start (a level placed later): the interval follows the stored workers.
        if (started)
        {
            var tuning = StationsUpgradesManager.Instance;
            if (tuning != null) productionTime = tuning.ammoProductionTime - currentWorkerPos * tuning.ammoProductionTimeIncreasePerWorker;
            ShowPrice();
        }
    }

    private void HidePlaceholder(int index)
    {
        if (emptySpacesUi != null && index >= 0 && index < emptySpacesUi.Count) emptySpacesUi[index]?.SetActive(false);
    }

    // ---- workers ------------------------------------------------------------------------------------------

    public void InstantiateWorker()
    {
        var slot = GetNextWorkerPosition(currentWorkerPos);
        CreateWorker(worker, slot, null);
        currentWorkerPos++;
        if (currentWorkerPos > 1) HidePlaceholder(currentWorkerPos / 2 - 1);
        productionTime -= speedIncrease;
        SaveDirty();
    }

    /// <summary>Whether a station of this level has room for worker number <paramref name="value"/> + 1.</summary>
    public bool CanAddNewWorker(int value) => currentLevel >= value / 2;

    public bool AmmoStationWorkersFull(int value) => value >= totalAmountWorkers;

    public void UpdateProductionTime() => productionTime -= currentWorkerPos * speedIncrease;

    // ---- production ---------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (workers.Count == 0) return;
        if (currentProductionTime > 0f)
        {
            currentProductionTime -= Time.deltaTime;
            return;
        }
        AmmoRollAnim();
        currentProductionTime = productionTime;
    }

    /// <summary>Makes one box and rolls it out of the machine onto a stack; nothing while the stacks are full.</summary>
    public void AmmoRollAnim()
    {
        if (currentAmmoCount >= ammoStacks.TotalSize() || AmmoTemplate == null || ammoStacks.Count == 0) return;
        var from = ammoInitPos != null ? ammoInitPos : transform;
        var box = Instantiate(AmmoTemplate, from.position, from.rotation);
        currentAmmoCount++;
        if (generator == null || ammoFinalPos == null)
        {
            PutOnStack(box);
            return;
        }
        generator.Roll(box.transform, from, ammoFinalPos, this);
    }

    /// <summary>A box at the end of the belt: onto a stack with it.</summary>
    public void OnFlightLanded(Transform instance, int tag)
        => PutOnStack(instance.IsAlive() ? instance.gameObject.GetComponent<ResourceController>() : null);

    private void PutOnStack(ResourceController box)
    {
        if (!box.IsAlive() || ammoStacks.Count == 0) return;
        int empty = ammoStacks.FirstEmpty();
        if (empty >= 0) stackIndex = empty;
        if (stackIndex >= ammoStacks.Count) stackIndex = 0;
        var stack = ammoStacks[stackIndex];
        stack.Push(box);
        var top = stack.GetNextPositionTransform();
        if (generator != null && top != null && ammoFinalPos != null)
            generator.Fly(box.transform, ammoFinalPos, top, null, 0, Ease.InCirc, 1f, StackFlightTime);
        stackIndex++;
        if (stackIndex >= ammoStacks.Count) stackIndex = 0;
    }

    // ---- upgrade -------------------------------------------------------------------------------------------

    /// <summary>One level up when below the highest and the money is there; the level makes room for two more workers.</summary>
    public override void UpgradeStation()
    {
        if (currentLevel >= maxLevel) return;
        var idle = IdleManager.Instance;
        if (idle == null || cost == null || !idle.TryRemoveMoney(cost.amount)) return;
        Sound.Play(SoundCues.Unlock);
        if (visualUpgrades != null && currentLevel < visualUpgrades.Count) visualUpgrades[currentLevel]?.SetActive(true);
        currentLevel++;
        if (finalPositions != null)
        {
            finalPositions.position += new Vector3(AmmoFinalPositionOffsetValue, 0f, 0f);
            shiftedLevels = currentLevel;
        }
        if (currentLevel >= maxLevel)
        {
            maxLabel?.gameObject.SetActive(true);
            costLabel?.gameObject.SetActive(false);
        }
        SaveDirty();
    }

}
