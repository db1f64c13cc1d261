/*
 * Shows or hides scene objects by comparing a level with a range. The base class does the
 * comparison in UpdateState, run at Awake and Start, and subclasses supply the level through
 * CurrentLevel. They also subscribe while enabled to the event that announces a new level, which
 * runs UpdateState again.
 */
using Holdout.Runtime;

namespace Holdout;

/// <summary>Switches a group of objects on while a level lies between <see cref="minLevel"/> and <see cref="maxLevel"/>.</summary>
public class VisualController : Behaviour
{
    public int minLevel;
    /// <summary>-1: no upper bound.</summary>
    public int maxLevel = -1;
    public SceneObject[] switchedObjects = Array.Empty<SceneObject>();

    /// <summary>The level compared; the base answers 0.</summary>
    public virtual int CurrentLevel => 0;

    protected override void Awake() => UpdateState();

    protected override void Start() => UpdateState();

    public virtual void UpdateState()
    {
        int level = CurrentLevel;
        // Both bounds are inclusive: 2 and 4 show the objects at levels 2, 3 and 4.
        bool shown = level >= minLevel && (maxLevel < 0 || level <= maxLevel);
        if (switchedObjects == null) return;
        foreach (var o in switchedObjects)
            if (o.IsAlive()) o.ToggleActive(shown);
    }

    /// <summary>Authoring: keeps the bounds in order.</summary>
    public virtual void OnSettingsChanged()
    {
        if (minLevel < 0) minLevel = 0;
        // A negative maximum stays as it is, since it means no bound; a minimum of 5 with a
        // maximum of 3 raises the maximum to 5.
        if (maxLevel >= 0 && maxLevel < minLevel) maxLevel = minLevel;
    }
}

/// <summary>Compares the player's experience level.</summary>
public class VisualLevelController : VisualController
{
    private Action update;
    /// <summary>
    /// The manager subscribed to, kept so that OnDisable unsubscribes from that one even if
    /// Instance has changed since.
    /// </summary>
    private IdleManager bound;

    public override int CurrentLevel => IdleManager.Instance?.CurrentLevel ?? 0;

    protected override void OnEnable()
    {
        bound = IdleManager.Instance;
        bound?.onLevelUp.AddListener(update ??= UpdateState);
    }

    protected override void OnDisable()
    {
        if (bound != null && update != null) bound.onLevelUp.RemoveListener(update);
        bound = null;
    }
}

/// <summary>Compares an upgrade's level; without an upgrade the objects stay as authored.</summary>
public class VisualUpgradeController : VisualController
{
    public UpgradeController upgrade;

    private Action<UpgradeController> upgraded;

    public override int CurrentLevel => upgrade != null ? upgrade.CurrentLevel : 0;

    public UpgradeController Upgrade
    {
        get => upgrade;
        set
        {
            if (value == upgrade) return;
            bool bound = IsActiveAndEnabled;
            // Unbind reads the upgrade field, so it must run before the assignment or the old
            // upgrade would keep the listener. While disabled nothing is bound, and OnEnable binds
            // later.
            if (bound) Unbind();
            upgrade = value;
            if (bound) Bind();
        }
    }

    protected override void OnEnable() => Bind();
    protected override void OnDisable() => Unbind();

    /// <summary>
    /// The lambda is stored because removal needs the same delegate that was added.
    /// </summary>
    private void Bind() => upgrade?.onUpgrade.AddListener(upgraded ??= _ => UpdateState());

    private void Unbind()
    {
        if (upgrade != null && upgraded != null) upgrade.onUpgrade.RemoveListener(upgraded);
    }

    public override void UpdateState()
    {
        if (upgrade == null) return;
        base.UpdateState();
    }
}
