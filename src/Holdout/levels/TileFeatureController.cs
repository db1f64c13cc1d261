using Holdout.Runtime;

namespace Holdout;

/// <summary>Content shown only while its tiles are open (a road across two tiles, a station between them).</summary>
public class TileFeatureController : Behaviour
{
    /// <summary>Not used by any rule.</summary>
    public bool autoDetect;
    public TileController tile;
    public List<TileController> tiles = new();
    public Transform content;
    /// <summary>Shown while the content is hidden.</summary>
    public Transform hint;
    /// <summary>Not used by any rule.</summary>
    public int layerMask;
    [RuntimeState] public bool unlocked;

    public bool Unlocked => unlocked;

    protected override void Update()
    {
        if (content == null) return;
        if (tile == null && (tiles == null || tiles.Count == 0)) return;
        bool result = true;
        if (tile != null) result &= Open(tile);
        if (result && tiles != null)
            for (int i = 0; i < tiles.Count && result; i++) result &= Open(tiles[i]);
        Show(content, result);
        if (hint != null) Show(hint, !result);
        unlocked = result;
    }

    private static bool Open(TileController t) => t != null && t.Unlocked && t.gameObject.ActiveInHierarchy;

    private static void Show(Transform t, bool shown)
    {
        if (t.gameObject.ActiveSelf != shown) t.gameObject.SetActive(shown);
    }
}

/// <summary>Content shown only while an unlockable is open and in the scene.</summary>
public class UnlockableFeatureController : Behaviour
{
    public UnlockableController unlockable;
    public Transform content;

    protected override void Update()
    {
        if (content == null || unlockable == null) return;
        bool shown = unlockable.Unlocked && unlockable.gameObject.ActiveInHierarchy;
        if (content.gameObject.ActiveSelf != shown) content.gameObject.SetActive(shown);
    }
}

/// <summary>The look of a tile: one variant of its styles, turned by quarter turns.</summary>
public class TileStyleController : Behaviour
{
    public string style;
    public int orientation;
    public Transform styles;

    protected override void Start()
    {
        if (styles == null) return;
        styles.localRotation = MathUtil.Euler(0f, orientation * 90f, 0f);
        for (int i = 0; i < styles.childCount; i++)
        {
            var child = styles.GetChild(i).gameObject;
            child.SetActive(child.name == style);
        }
    }
}

/// <summary>Pops a bought station's content up; loading raises no unlock, so it never replays on load.</summary>
public class StationUnlockAnimation : Behaviour
{
    public UnlockableController unlockable;
    public Transform content;

    protected override void Awake()
    {
        unlockable?.onUnlock.AddListener(OnUnlock);
    }

    protected override void OnDestroy() => unlockable?.onUnlock.RemoveListener(OnUnlock);

    /// <summary>Authoring default: the unlockable on the same object and its unlocked look.</summary>
    public void Reset()
    {
        unlockable = GetComponent<UnlockableController>();
        content = unlockable?.unlockedState;
    }

    public void OnUnlock()
    {
        if (content == null) return;
        content.localScale = System.Numerics.Vector3.Zero;
        content.TweenScale(System.Numerics.Vector3.One, 0.3f).SetEase(Ease.OutBounce);
    }
}
