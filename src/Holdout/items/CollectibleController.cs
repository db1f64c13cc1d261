using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

public enum CollectableType
{
    receive = 0,
    buy = 1,
    chest = 2,
}

public class CollectEventArgs : EventArgs { }

public class CollectResourceEventArgs : EventArgs
{
    /// <summary>The arguments every collection passes (they carry nothing).</summary>
    public static readonly CollectResourceEventArgs Shared = new();
}

public delegate void CollectEvent(object sender, CollectEventArgs e);

/// <summary>
/// A loose pick-up: money on the ground that pays when the player touches it, a chest, or a "buy" coin that
/// flies to where money is paid as the visible part of a payment.
/// </summary>
public class CollectibleController : Behaviour
{
    public const float ApproachTime = 1f;
    /// <summary>
    /// Below this height a loose pick-up has fallen off the world (the ground of the stage it lay on went with the
    /// stage) and goes back to its pool instead of falling for ever out of reach.
    /// </summary>
    public const float LostBelow = -20f;

    private sealed class Enabled : ISceneState
    {
        public readonly List<CollectibleController> list = new();
        public void ClearForSceneUnload() => list.Clear();
    }

    /// <summary>Every enabled pick-up of the running world (an empty list when none runs).</summary>
    public static List<CollectibleController> collectibles => World.Current?.Locals.Get<Enabled>().list ?? new List<CollectibleController>();

    private List<CollectibleController> OwnList => World.Locals.Get<Enabled>().list;

    public Amount amount;
    public event Action<CollectibleController, CollectResourceEventArgs> OnCollect = delegate { };
    [RuntimeState] public bool collected;
    public Collider collectCollider;
    public Transform coinsTarget;
    public CollectableType collectableType = CollectableType.receive;
    /// <summary>Hidden once collected instead of going away (a placed pick-up whose being collected is saved).</summary>
    public bool hideWhenCollected;

    public Amount Amount => amount;
    public bool Collected => collected;

    // PERF: the second of untouchability, the settling, the delayed payment and the flight to the collector run in
    // Update instead of routines and tweens, so a coin from the pool is dropped and collected without allocating.
    private float touchableAt = -1f;
    private float settleElapsed = -1f;
    private float buyIn = -1f;
    private Transform approachTarget;
    private float approachElapsed = -1f;
    private bool approachPays;

    private Rigidbody body;

    protected override void Awake()
    {
        if (collectCollider == null) collectCollider = GetComponent<Collider>();
        body = GetComponent<Rigidbody>();
        Fresh();
    }

    /// <summary>A pick-up taken from the object pool again: untouchable for its first second and settling, like a new one.</summary>
    public void Refresh()
    {
        collected = false;
        approachElapsed = -1f;
        approachTarget = null;
        if (body != null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        Fresh();
    }

    private void Fresh()
    {
        touchableAt = -1f;
        if (collectCollider != null)
        {
            // A fresh pick-up cannot be touched for a second of real time.
            collectCollider.enabled = false;
            touchableAt = Time.unscaledTime + 1f;
        }
        settleElapsed = -1f;
        if (collectableType == CollectableType.receive)
        {
            settleElapsed = 0f;
            Settle();
        }
    }

    /// <summary>One step of dropping to the ground, for a second or until collected.</summary>
    private void Settle()
    {
        if (collected || settleElapsed >= 1f)
        {
            settleElapsed = -1f;
            return;
        }
        settleElapsed += Time.deltaTime;
        var p = transform.position;
        var ground = new Vector3(p.X, 0.05f, p.Z);
        transform.position = Vector3.Lerp(p, ground, MathUtil.Clamp01(settleElapsed / 1f));
    }

    protected override void Update()
    {
        if (touchableAt >= 0f && Time.unscaledTime >= touchableAt)
        {
            touchableAt = -1f;
            if (collectCollider.IsAlive()) collectCollider.enabled = true;
        }
        if (settleElapsed >= 0f) Settle();
        if (buyIn >= 0f)
        {
            buyIn -= Time.deltaTime;
            if (buyIn <= 0f)
            {
                buyIn = -1f;
                Buy(coinsTarget);
            }
        }
        if (approachElapsed >= 0f) Approach();
        // A coin at rest sleeps; only a moving one can be falling.
        else if (body != null && !collected && !body.isKinematic && !body.IsSleeping() && transform.position.Y < LostBelow) ObjectPool.Despawn(gameObject);
    }

    protected override void OnEnable()
    {
        var own = OwnList;
        if (!own.Contains(this)) own.Add(this);
        if (collectableType == CollectableType.buy) buyIn = 0.3f;
    }

    protected override void OnDisable() => World?.Locals.Peek<Enabled>()?.list.Remove(this);

    protected override void OnDestroy() => World?.Locals.Peek<Enabled>()?.list.Remove(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (collectableType == CollectableType.buy) return;
        if (other.GetComponent<PlayerController>() == null) return;
        var target = other.transform.Find("MoneyGoPos") ?? other.transform;
        Collect(target);
    }

    /// <summary>Flies to the target, then pays its amount and disappears.</summary>
    public virtual void Collect(Transform target)
    {
        if (collected) return;
        collected = true;
        StartApproach(target, pays: true);
    }

    /// <summary>The visible half of a payment: flies to the target and disappears without paying.</summary>
    public void Buy(Transform target) => StartApproach(target, pays: false);

    private void StartApproach(Transform target, bool pays)
    {
        approachTarget = target;
        approachPays = pays;
        approachElapsed = 0f;
    }

    /// <summary>One step of the flight to the collector: closing in faster and faster for a second.</summary>
    private void Approach()
    {
        approachElapsed += Time.deltaTime;
        float t = Easing.Evaluate(Ease.InQuad, MathUtil.Clamp01(approachElapsed / ApproachTime));
        if (approachTarget.IsAlive()) transform.position = Vector3.Lerp(transform.position, approachTarget.position, MathUtil.Clamp01(t));
        if (approachElapsed < ApproachTime) return;
        approachElapsed = -1f;
        approachTarget = null;
        if (approachPays) Landed();
        else Paid();
    }

    private void Landed()
    {
        amount?.AddToCurrency();
        // Back to the object pool when it came from there (dropped loot), else destroyed.
        if (hideWhenCollected) gameObject.SetActive(false);
        else ObjectPool.Despawn(gameObject);
        HapticsManager.DefaultFeedback();
        Sound.Play(SoundCues.Coin);
        OnCollect(this, CollectResourceEventArgs.Shared);
    }

    private void Paid()
    {
        ObjectPool.Despawn(gameObject);
        OnCollect(this, CollectResourceEventArgs.Shared);
        HapticsManager.DefaultFeedback();
        Sound.Play(SoundCues.Pay);
    }

    /// <summary>Collects every registered pick-up toward the target and empties the list.</summary>
    public static void CollectAll(Transform target)
    {
        var all = collectibles.ToArray();
        collectibles.Clear();
        foreach (var c in all) if (c.IsAlive()) c.Collect(target);
    }
}

/// <summary>A pile of coins: collecting it also flies each coin of the pile to the target.</summary>
public class CollectibleCoinStackController : CollectibleController
{
    public List<Rigidbody> rigidbodies = new();

    public override void Collect(Transform target)
    {
        if (collected) return;
        base.Collect(target);
        foreach (var body in rigidbodies)
        {
            if (!body.IsAlive()) continue;
            var t = body.transform;
            t.SetParent(null, true);
            body.isKinematic = true;
            GeneratorController.AnimateFromTo(t, t, target).OnComplete(() =>
            {
                if (t.IsAlive()) Destroy(t.gameObject);
            });
        }
        rigidbodies.Clear();
    }
}
