/*
 * Runs a tower from a per-frame loop in Update: it recounts the survivors gathered toward the next
 * level, moves the progress bar or levels up, takes one firing step, then drops dead zombies from
 * the range list. The trigger callbacks fill that list, and the soldiers read the same list when
 * told to shoot. Deliveries come in through InstantiateShooter, InstantiateSpecialShooter and
 * AddAmmo, which change the counts and mark the tower for saving. Awake has to capture the tuning
 * before a stored state is loaded, because LoadSavedState ends in LoadObject, which rebuilds
 * soldiers, boxes and firing interval from the restored numbers.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A tower: rescued survivors delivered to it become soldiers and raise its level; boxes delivered to it become
/// bullets; while zombies are in range and it has soldiers and bullets it fires one shot per interval through a
/// random soldier. Its level, survivor counts, bullets and special soldier are saved.
/// </summary>
public class TowerController : Station, ISavedEntityListener, ISavedValueRules
{
    /// <summary>Bullets counted per box once the first box is used up.</summary>
    public const int BulletsPerBox = 10;
    public static readonly Vector3 RestoredBoxScale = new(0.1983654f, 0.1625959f, 0.3026754f);

    /// <summary>
    /// A shot is ready. It stays set while no target is in range, so the next zombie to arrive is
    /// fired at without waiting out an interval.
    /// </summary>
    [RuntimeState] public bool canFire;
    [RuntimeState] public List<ZombieController> zombiesInRange = new();
    public float range;
    public Image fillImage;
    public WorldLabel levelLabel;
    public Animator animator;
    public int totalWorkers;
    public WorldLabel bulletsUi;
    public WorkerBase specialWorker;
    public bool hasSpecialSoldier;
    public int workersAmountToLevelUp;
    public int previousAmountWorkers;
    [RuntimeState] public float barFillCurrentValue;
    public int currentWorkersAmount;
    public int bulletsAmount;
    public int bulletsMax;
    public int bulletsMaxIncreasePerLevel;
    /// <summary>
    /// Shots left in the box now in use, counted apart from bulletsAmount; at zero, RemoveAmmo
    /// moves on to the next box.
    /// </summary>
    public int bulletBoxCount;
    public SceneObject noAmmoHint;
    [RuntimeState] public float auxFireRate;

    /// <summary>
    /// The interval before any level shortens it. SetLevelInterval overwrites productionTime, so it
    /// needs this untouched base: with 2 s, 0.3 s per level and level 2 it gives 1.4 s however
    /// often it runs, where starting from productionTime would give 0.8 s the second time.
    /// </summary>
    private float baseFiringInterval;
    private AmmoRestockInteractionController restock;
    private CapsuleCollider rangeVolume;
    private WaitForSeconds popDelay, popHold;

    protected override float BaseProductionTime => baseFiringInterval;

    /// <summary>The tower's ammunition zone (its box stacks).</summary>
    public AmmoRestockInteractionController Restock => restock ??= GetComponent<AmmoRestockInteractionController>();

    protected override void Awake()
    {
        // Starting values, taken before the stored state is applied: a loaded survivor need stays.
        var tuning = StationsUpgradesManager.Instance;
        if (tuning != null)
        {
            workersAmountToLevelUp = tuning.towerWorkersAmountToLevelUp;
            maxLevel = tuning.towerMaxLevel;
            productionTime = tuning.towerProductionTime;
            speedIncrease = tuning.towerProductionTimeIncreasePerLevel;
        }
        // Must follow the tuning block, so that the base is the tuned interval, or the tower's own
        // value when there is no tuning manager.
        baseFiringInterval = productionTime;
        rangeVolume = GetComponent<CapsuleCollider>();
        SaveManager<SaveData>.AddListener(this);
    }

    protected override void Start()
    {
        if (rangeVolume != null) rangeVolume.radius = range;
        ShowBullets();
        currentWorkersAmount = totalWorkers - previousAmountWorkers;
    }

    // ---- saving -----------------------------------------------------------------------------------------

    public void SaveState(ref SavedEntityData saveData)
    {
        // The keys here must match those in DeclareSavedValues and LoadSavedState. The firing
        // interval is not stored, since LoadObject derives it again from the level.
        saveData.SetValue(prefixCurrentLevel ?? "", currentLevel);
        saveData.SetValue(prefixTotalWorkers ?? "", totalWorkers);
        saveData.SetValue(prefixWorkersAmountToLevelup ?? "", workersAmountToLevelUp);
        saveData.SetValue(prefixCurrentWorkersAmount ?? "", currentWorkersAmount);
        saveData.SetValue(prefixPreviousWorkersAmount ?? "", previousAmountWorkers);
        saveData.SetValue(prefixBulletsAmount ?? "", bulletsAmount);
        saveData.SetValue(prefixSuperSoldier ?? "", hasSpecialSoldier);
    }

    /// <summary>Counts of levels, workers and bullets (-1 while unset) and the special soldier's flag.</summary>
    public void DeclareSavedValues(SavedRecordRules rules)
    {
        foreach (var key in new[] { prefixCurrentLevel, prefixTotalWorkers, prefixWorkersAmountToLevelup, prefixCurrentWorkersAmount, prefixPreviousWorkersAmount, prefixBulletsAmount })
            rules.Int(key ?? "", -1);
        rules.Bool(prefixSuperSoldier ?? "");
    }

    public void LoadSavedState(ref SavedEntityData saveData)
    {
        currentLevel = saveData.GetValue(prefixCurrentLevel ?? "", currentLevel);
        totalWorkers = saveData.GetValue(prefixTotalWorkers ?? "", totalWorkers);
        workersAmountToLevelUp = saveData.GetValue(prefixWorkersAmountToLevelup ?? "", workersAmountToLevelUp);
        currentWorkersAmount = saveData.GetValue(prefixCurrentWorkersAmount ?? "", currentWorkersAmount);
        previousAmountWorkers = saveData.GetValue(prefixPreviousWorkersAmount ?? "", previousAmountWorkers);
        bulletsAmount = saveData.GetValue(prefixBulletsAmount ?? "", bulletsAmount);
        hasSpecialSoldier = saveData.GetValue(prefixSuperSoldier ?? "", hasSpecialSoldier);
        // Comes last because it reads the level, survivor, bullet and special soldier fields set
        // above.
        LoadObject();
    }

    public virtual void SaveDirty() => SaveManager<SaveData>.SetDirty(this, false);

    // ---- restoring ---------------------------------------------------------------------------------------

    public override void LoadObject()
    {
        base.LoadObject();
        int slots = SlotCount;
        // One soldier for each slot from 0 up to and including the level, so level 2 fills slots
        // 0, 1 and 2, provided at least one survivor was delivered. Occupied slots are skipped, so
        // a repeated load adds no second soldier.
        for (int i = 0; i <= currentLevel; i++)
        {
            if (i >= slots || totalWorkers <= 0) continue;
            var slot = workersPositions.GetChild(i);
            if (!SlotEmpty(slot)) continue;
            // Just a flag is saved for the special soldier, not its slot, so it comes back in slot
            // 0 wherever it stood before.
            var template = i == 0 && hasSpecialSoldier && specialWorker != null ? specialWorker : worker;
            CreateWorker(template, slot, SoldierName());
        }
        if (currentLevel > 0) ShowLevel();
        ShowBullets();
        if (bulletsAmount <= 0) return;
        var zone = Restock;
        if (bulletsAmount >= BulletsPerBox && zone != null && zone.ammoPack != null && zone.ammoStacks.Count > 0)
        {
            // Whole boxes are dealt round the stacks in turn: 37 bullets make 3 boxes, and with
            // two stacks they go to 0, 1 and 0. Fewer than ten bullets show no box.
            for (int k = 0; k < bulletsAmount / BulletsPerBox; k++)
            {
                var stack = zone.ammoStacks[k % zone.ammoStacks.Count];
                var box = Instantiate(zone.ammoPack, stack.transform.position, Quaternion.Identity);
                stack.Push(box);
                box.transform.localScale = RestoredBoxScale;
                // One past the stack just filled, wrapping to 0 after the last. RemoveAmmo takes
                // its next box from stackIndex - 1.
                zone.stackIndex = (k % zone.ammoStacks.Count) + 1;
                if (zone.stackIndex >= zone.ammoStacks.Count) zone.stackIndex = 0;
            }
        }
        noAmmoHint?.SetActive(false);
    }

    private string SoldierName() => "Soldier " + currentWorkerPos.ToString(CultureInfo.InvariantCulture);

    private void ShowLevel()
    {
        // Levels are stored from 0 and shown from 1, so a stored 2 reads "LEVEL 3".
        if (levelLabel != null) levelLabel.text = "LEVEL " + (currentLevel + 1).ToString(CultureInfo.InvariantCulture);
    }

    // PERF: a number label; the count changes with every shot and is formatted only where it is drawn.
    private void ShowBullets() => bulletsUi?.SetNumber(bulletsAmount);

    // ---- soldiers ---------------------------------------------------------------------------------------

    /// <summary>A delivered survivor: a soldier in the level's slot when it is free, the pop, one more survivor counted.</summary>
    public void InstantiateShooter()
    {
        PlaceLevelSoldier();
        StartCoroutine(Pop());
        totalWorkers++;
        SaveDirty();
    }

    /// <summary>
    /// Called for a delivery and again after a level-up, when currentLevel already points at the
    /// newly opened slot. If the slot is taken, or the level is past the last slot, nobody is
    /// placed and the survivor just counts toward the next level.
    /// </summary>
    private void PlaceLevelSoldier()
    {
        if (currentLevel >= SlotCount) return;
        var slot = workersPositions.GetChild(currentLevel);
        if (SlotEmpty(slot)) CreateWorker(worker, slot, SoldierName());
    }

    /// <summary>The special survivor: the special soldier takes the level's slot, or a lower one whose soldier it replaces.</summary>
    public void InstantiateSpecialShooter()
    {
        hasSpecialSoldier = true;
        int slots = SlotCount;
        int index = currentLevel;
        if (currentLevel < slots && !SlotEmpty(workersPositions.GetChild(currentLevel)))
        {
            // The level's slot is taken, so a random lower one is cleared: at level 3 that is slot
            // 0, 1 or 2, and at level 0 it is slot 0 itself.
            index = currentLevel > 0 ? Rng.Range(0, currentLevel) : 0;
            var slot = workersPositions.GetChild(index);
            var old = slot.GetComponentInChildren<WorkerBase>(true);
            if (old != null)
            {
                // Taken off the list before it is destroyed, or Fire could still pick the removed
                // soldier.
                workers.Remove(old);
                Destroy(old.gameObject);
            }
        }
        var target = GetNextWorkerPosition(index);
        var template = specialWorker != null ? specialWorker : worker;
        CreateWorker(template, target, "Special Soldier");
        totalWorkers++;
        SaveDirty();
    }

    private IEnumerator Pop()
    {
        yield return popDelay ??= new WaitForSeconds(0.3f);
        animator?.SetBool("pop", true);
        yield return popHold ??= new WaitForSeconds(2f);
        animator?.SetBool("pop", false);
    }

    // ---- ammunition ---------------------------------------------------------------------------------------

    public void AddAmmo(ResourceController resource)
    {
        if (resource == null) return;
        // The fraction is cut off, so a value of 7.9 adds 7 bullets; a resource without a value
        // adds none.
        int bullets = (int)(resource.value != null ? resource.value.amount : 0f);
        bulletsAmount += bullets;
        // The first box lasts as many shots as it brought. A delivery made while a box is in use
        // leaves that box's count alone.
        if (bulletBoxCount <= 0) bulletBoxCount = bullets;
        ShowBullets();
        noAmmoHint?.SetActive(false);
        SaveDirty();
    }

    /// <summary>After each shot, and each frame the tower is out of bullets with zombies in range.</summary>
    public void RemoveAmmo()
    {
        // Checked before this call's bullet is taken, so the shot that uses the last bullet leaves
        // the hint off; it appears on the next call, which Fire makes while zombies remain in
        // range.
        noAmmoHint?.SetActive(bulletsAmount <= 0);
        // The call that finds the box used up opens the next one and leaves bulletsAmount as it
        // was. With 20 bullets and a count of 0, the count becomes 10, and the next ten calls
        // bring the bullets down to 10.
        if (bulletBoxCount <= 0)
        {
            var zone = Restock;
            if (zone != null)
            {
                if (zone.stackIndex > 0)
                {
                    var stack = zone.ammoStacks[zone.stackIndex - 1];
                    var top = stack.Count > 0 ? stack.GetItemAt(stack.Count - 1) : null;
                    stack.Pop();
                    if (top != null) Destroy(top.gameObject);
                    zone.stackIndex--;
                }
                else if (zone.ammoStacks.FirstEmpty() < 0)
                {
                    // The index has run down to 0 while FirstEmpty reports no empty stack, so it
                    // goes back to the last stack. No box is removed in this call.
                    zone.stackIndex = zone.ammoStacks.Count;
                }
            }
            if (bulletsAmount > 0) bulletBoxCount = BulletsPerBox;
        }
        else
        {
            bulletBoxCount--;
            if (bulletsAmount > 0)
            {
                bulletsAmount--;
                // A shot changes a stored value: without this a restart would hand back the bullets already fired.
                SaveDirty();
            }
        }
        ShowBullets();
    }

    public bool CanAddAmmo() => true;

    public bool HasAmmo() => bulletsAmount > 0;

    // ---- every frame ----------------------------------------------------------------------------------------

    protected override void Update()
    {
        currentWorkersAmount = totalWorkers - previousAmountWorkers;
        UpdateProgress();
        Fire();
        // Walks backwards so that RemoveAt does not shift entries still to be checked.
        for (int i = zombiesInRange.Count - 1; i >= 0; i--)
        {
            var z = zombiesInRange[i];
            if (z == null || !z.alive || z.IsDestroyed) zombiesInRange.RemoveAt(i);
        }
    }

    private void UpdateProgress()
    {
        if (barFillCurrentValue < 1f)
        {
            // The bar moves at one full bar per second toward this share: 2 survivors of 5 give
            // 0.4, reached in 0.4 s. The share may pass 1, and the level-up follows in the frame
            // after the bar reaches 1.
            float goal = workersAmountToLevelUp > 0 ? (float)currentWorkersAmount / workersAmountToLevelUp : 1f;
            barFillCurrentValue = MoveTowards(barFillCurrentValue, goal, Time.deltaTime);
            if (fillImage != null) fillImage.fillAmount = MathUtil.Clamp01(barFillCurrentValue);
        }
        else if (currentWorkersAmount >= workersAmountToLevelUp)
        {
            UpgradeStation();
            PlaceLevelSoldier();
            // Uses the old need, so it must run before the need grows. With 7 survivors, a need of
            // 5 and an increase of 3, 5 are spent, 2 carry over, and the next need is 8.
            previousAmountWorkers += workersAmountToLevelUp;
            workersAmountToLevelUp += StationsUpgradesManager.Instance?.towerWorkersIncreaseAmountPerLevel ?? 0;
            barFillCurrentValue = 0f;
            if (fillImage != null) fillImage.fillAmount = 0f;
            ShowLevel();
            SaveDirty();
        }
    }

    /// <summary>
    /// Lands exactly on the target once it is within maxDelta, so the bar cannot overshoot and
    /// swing back.
    /// </summary>
    private static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>
    /// Takes at most one step a frame: handle empty ammunition, fire, or add to the timer. With no
    /// zombies or no survivors the timer pauses and keeps what it has gathered.
    /// </summary>
    private void Fire()
    {
        if (zombiesInRange.Count == 0 || totalWorkers <= 0) return;
        if (bulletsAmount <= 0)
        {
            RemoveAmmo();
        }
        else if (canFire)
        {
            // The soldier picks its own target from GetZombiesInRange and its projectile leaves
            // half a second later, while the ammunition is counted down now.
            if (workers.Count > 0) workers[Rng.Range(0, workers.Count)].Shoot();
            RemoveAmmo();
            canFire = false;
        }
        else
        {
            auxFireRate += Time.deltaTime;
            if (auxFireRate >= productionTime)
            {
                auxFireRate = 0f;
                canFire = true;
            }
        }
    }

    public override void UpgradeStation()
    {
        // Raised before the calls below, which read currentLevel to choose the visuals and the
        // interval. At maxLevel the level stays put.
        if (currentLevel < maxLevel) currentLevel++;
        ShowVisualUpgrades();
        base.UpgradeStation();
        bulletsMax += bulletsMaxIncreasePerLevel;
        SaveDirty();
    }

    /// <summary>
    /// Hands out the live list rather than a copy, so a caller that changes it changes the tower's
    /// targets.
    /// </summary>
    public override List<ZombieController> GetZombiesInRange() => zombiesInRange;

    // ---- range ------------------------------------------------------------------------------------------------

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(ZombieController.CollisionChild)) return;
        var zombie = other.GetComponentInParent<ZombieController>();
        // This callback repeats while a zombie stays inside, so Contains keeps it to one entry; a
        // duplicate would raise its odds of being picked and outlast the single Remove in
        // OnTriggerExit. The alive check stops a body from being added again after Update drops
        // it.
        if (zombie != null && zombie.alive && !zombiesInRange.Contains(zombie)) zombiesInRange.Add(zombie);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(ZombieController.CollisionChild)) return;
        var zombie = other.GetComponentInParent<ZombieController>();
        if (zombie != null) zombiesInRange.Remove(zombie);
    }
}
