using System.Globalization;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>Text forms the tutorial steps use to label themselves.</summary>
internal static class StepNames
{
    /// <summary>An object's name and type, as "Stack (ResourceStackController)"; "null" for none.</summary>
    public static string Of(Component c) => c == null ? "null" : c.gameObject.name + " (" + c.GetType().Name + ")";

    public static string Of(SceneObject o) => o == null ? "null" : o.name + " (SceneObject)";

    public static string Of(Transform t) => t == null ? "null" : t.gameObject.name + " (Transform)";

    /// <summary>The first item of the stack, from the top down, whose type holds every wanted flag.</summary>
    public static bool TryFindResource(ResourceStackController stack, ResourceType wanted, out ResourceController resource) =>
        stack.TryFindFromTop(wanted, out resource);

    /// <summary>The player character's position, or false outside a level with a player.</summary>
    public static bool TryPlayerPosition(out Vector3 position)
    {
        var player = GameManager.Instance?.Player;
        position = player != null ? player.transform.position : default;
        return player != null;
    }
}

/// <summary>Finishes when a stack holds an item of a kind (searched from the top down).</summary>
public class CheckStackOnboardingAction : CheckOnboardingAction
{
    public ResourceStackController stack;
    public ResourceType resourceType;

    public override string Name => string.Format(CultureInfo.InvariantCulture, "Check ({0}) for ({1})", StepNames.Of(stack), resourceType);

    public bool TryFindResource(ResourceStackController stack, out ResourceController resource)
        => StepNames.TryFindResource(stack, resourceType, out resource);

    protected override bool Condition() => TryFindResource(stack, out _);
}

/// <summary>
/// Finishes when an upgrade has reached a level; its own arrow shows until then. The upgrade is named directly or
/// by the upgrade place on the ground that sells it.
/// </summary>
public class CheckUpgradeLevelOnboardingAction : CheckOnboardingAction
{
    public UpgradeController upgrade;
    /// <summary>Without <see cref="upgrade"/>: the place whose upgrade is checked (it finds its upgrade when it starts).</summary>
    public UpgradeInteractionController place;
    public int level;
    public SceneObject arrow;

    private UpgradeController Upgrade => upgrade ?? place?.upgrade;

    public override string Name => string.Format(CultureInfo.InvariantCulture, "Check {0} level: {1}",
        Upgrade != null ? Upgrade.gameObject.name : place != null ? place.gameObject.name : "null", level);

    protected override bool Condition()
    {
        var upgrade = Upgrade;
        bool reached = upgrade != null && upgrade.currentLevel >= level;
        arrow?.ToggleActive(!reached);
        return reached;
    }
}

/// <summary>A short camera shot: the player stands still while another camera looks, then the step is done.</summary>
public class CameraTransitionOnboardingAction : OnboardingAction
{
    public SceneObject camera;

    private Sequence shot;

    public override string Name => "Camera transition";

    protected override void Awake() => camera?.ToggleActive(false);

    public override void Execute()
    {
        base.Execute();
        shot?.Kill();
        shot = Tweens.Sequence()
            .InsertCallback(0f, () => SetShot(true))
            .InsertCallback(4f, () => SetShot(false))
            .InsertCallback(6f, ActionDone);
    }

    private void SetShot(bool on)
    {
        var player = GameManager.Instance?.Player;
        if (player != null) player.Controllable = !on;
        camera?.ToggleActive(on);
    }

    protected override void OnDestroy() => shot?.Kill();
}

/// <summary>Hides the step's target object and is done at once.</summary>
public class DisableStoreOnboardingAction : OnboardingAction
{
    public override string Name => "Disable " + (target != null ? target.gameObject.name : "");

    public override void Execute()
    {
        base.Execute();
        target?.gameObject.ToggleActive(false);
        ActionDone();
    }
}

/// <summary>Reveals the store with a camera shot, on real time so a fast game does not cut it short.</summary>
public class EnableStoreOnboardingAction : OnboardingAction
{
    public SceneObject store;
    public SceneObject camera;
    public float transitionInDelay;
    public float transitionInDuration = 2f;
    public float transitionOutDelay = 2f;

    private Tween reveal, finish;

    public override string Name => "Enable " + (store != null ? store.name : "");

    protected override void Awake() => camera?.ToggleActive(false);

    public override void Execute()
    {
        base.Execute();
        reveal?.Kill();
        finish?.Kill();
        reveal = Tweens.DelayedCall(transitionInDelay, () =>
        {
            store?.ToggleActive(true);
            camera?.ToggleActive(true);
            finish = Tweens.DelayedCall(transitionInDuration + transitionOutDelay, () =>
            {
                camera?.ToggleActive(false);
                ActionDone();
            }, realTime: true);
        }, realTime: true);
    }

    protected override void OnDestroy()
    {
        reveal?.Kill();
        finish?.Kill();
    }
}

/// <summary>Keeps an object hidden until another step is done, then shows it for good.</summary>
public class SetActiveAfterOnboardingAction : OnboardingAction
{
    public SceneObject targetObject;
    public OnboardingAction action;

    private bool unlocked;

    public override string Name => string.Format(CultureInfo.InvariantCulture, "Set active after ({0})", StepNames.Of(action));

    public override void ExecuteAlways()
    {
        if (unlocked) return;
        unlocked = action != null && action.IsDone;
        targetObject?.ToggleActive(unlocked);
    }

    public override void Execute()
    {
        base.Execute();
        ActionDone();
    }
}

/// <summary>Locks or unlocks an upgrade and is done at once.</summary>
public class ToggleUpgradeLockedOnboardingAction : OnboardingAction
{
    public UpgradeController upgrade;
    public bool unlocked;

    public override string Name => string.Format(CultureInfo.InvariantCulture, "Set {0} unlocked: {1}", upgrade != null ? upgrade.gameObject.name : "null", unlocked);

    public override void Execute()
    {
        base.Execute();
        if (upgrade != null) upgrade.UnlockedSelf = unlocked;
        ActionDone();
    }
}

/// <summary>Keeps the speed upgrade locked (and its lock icon hidden) until the power upgrade reaches a level.</summary>
public class UnlockUpgradeOnLevelOnboardingAction : OnboardingAction
{
    public UpgradeController speedUpgrade;
    public UpgradeController powerUpgrade;
    public SceneObject lockIcon;
    public int level;

    public override string Name => string.Format(CultureInfo.InvariantCulture, "Unlock upgrade {0} on level {1}", speedUpgrade != null ? speedUpgrade.gameObject.name : "null", level);

    public override void ExecuteAlways()
    {
        bool u = powerUpgrade != null && powerUpgrade.currentLevel >= level;
        if (speedUpgrade != null && speedUpgrade.UnlockedSelf != u) speedUpgrade.UnlockedSelf = u;
        lockIcon?.ToggleActive(u);
    }

    public override void Execute()
    {
        base.Execute();
        ActionDone();
    }
}

/// <summary>
/// Points at the survivor nearest the player (the spawners' survivors under <see cref="survivorsSpawners"/>) and
/// finishes when the stack holds a rescued survivor.
/// </summary>
public class GetSurvivorOnboardingAction : CheckOnboardingAction
{
    [RuntimeState] public List<Transform> survivors = new();
    [RuntimeState] public Transform closestSurvivor;
    public SceneObject survivorsSpawners;
    public OnboardingAction action;
    public ResourceStackController stack;

    public override string Name => string.Format(CultureInfo.InvariantCulture, "Get Survivor ({0})", StepNames.Of(action));

    public bool TryFindResource(ResourceStackController stack, out ResourceController resource)
        => StepNames.TryFindResource(stack, ResourceType.Product, out resource);

    protected override void Update()
    {
        FindClosest(survivorsSpawners, survivors, ref closestSurvivor, this, skipLast: false);
        base.Update();
    }

    protected override bool Condition() => TryFindResource(stack, out _);

    /// <summary>
    /// Adds every survivor under the spawners not yet cached, drops the ones that are gone, and makes the one
    /// nearest the player the target. With <paramref name="skipLast"/> the last spawner, and each spawner's last
    /// survivor, are left out.
    /// </summary>
    internal static void FindClosest(SceneObject spawners, List<Transform> cache, ref Transform closest, OnboardingAction owner, bool skipLast)
    {
        if (spawners.IsAlive())
        {
            var root = spawners.transform;
            int spawnerCount = root.childCount - (skipLast ? 1 : 0);
            for (int s = 0; s < spawnerCount; s++)
            {
                var spawner = root.GetChild(s);
                int survivorCount = spawner.childCount - (skipLast ? 1 : 0);
                for (int i = 0; i < survivorCount; i++)
                {
                    var survivor = spawner.GetChild(i);
                    // A spawner's own props (its camp fire) are no survivors to point at.
                    if (survivor.GetComponent<SurvivorController>() == null) continue;
                    if (!cache.Contains(survivor)) cache.Add(survivor);
                }
            }
        }
        if (!StepNames.TryPlayerPosition(out var player)) return;
        float best = float.PositiveInfinity;
        for (int i = 0; i < cache.Count; i++)
        {
            var s = cache[i];
            if (!s.IsAlive())
            {
                cache.RemoveAt(i--);
                continue;
            }
            float d = Vector3.Distance(s.position, player);
            if (d < best)
            {
                best = d;
                closest = s;
                owner.target = s;
            }
        }
    }
}
