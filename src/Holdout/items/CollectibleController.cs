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

public class CollectResourceEventArgs : EventArgs { }

public delegate void CollectEvent(object sender, CollectEventArgs e);

/// <summary>
/// A loose pick-up: money on the ground that pays when the player touches it, a chest, or a "buy" coin that
/// flies to where money is paid as the visible part of a payment.
/// </summary>
public class CollectibleController : Behaviour
{
    public const float ApproachTime = 1f;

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

    public Amount Amount => amount;
    public bool Collected => collected;

    protected override void Awake()
    {
        if (collectCollider == null) collectCollider = GetComponent<Collider>();
        if (collectCollider != null)
        {
            // A fresh pick-up cannot be touched for a second of real time.
            collectCollider.enabled = false;
            Invoke(() => { if (collectCollider.IsAlive()) collectCollider.enabled = true; }, 1f, realTime: true);
        }
        if (collectableType == CollectableType.receive) StartCoroutine(Settle());
    }

    /// <summary>A pick-up taken from the object pool again: untouchable for its first second and settling, like a new one.</summary>
    public void Refresh()
    {
        collected = false;
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        if (collectCollider != null)
        {
            collectCollider.enabled = false;
            Invoke(enableCollider ??= EnableCollider, 1f, realTime: true);
        }
        if (collectableType == CollectableType.receive) StartCoroutine(Settle());
    }

    private Action enableCollider;

    private void EnableCollider()
    {
        if (collectCollider.IsAlive()) collectCollider.enabled = true;
    }

    private System.Collections.IEnumerator Settle()
    {
        var start = transform.position;
        var ground = new Vector3(start.X, 0.05f, start.Z);
        float elapsed = 0f;
        while (elapsed < 1f && !collected)
        {
            elapsed += Time.deltaTime;
            transform.position = Vector3.Lerp(transform.position, ground, MathUtil.Clamp01(elapsed / 1f));
            yield return null;
        }
    }

    protected override void OnEnable()
    {
        var own = OwnList;
        if (!own.Contains(this)) own.Add(this);
        if (collectableType == CollectableType.buy) Invoke(() => Buy(coinsTarget), 0.3f);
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
        Approach(target, () =>
        {
            amount?.AddToCurrency();
            // Back to the object pool when it came from there (dropped loot), else destroyed.
            ObjectPool.Despawn(gameObject);
            HapticsManager.DefaultFeedback();
            Sound.Play(SoundCues.Coin);
            OnCollect(this, new CollectResourceEventArgs());
        });
    }

    /// <summary>The visible half of a payment: flies to the target and disappears without paying.</summary>
    public void Buy(Transform target)
    {
        Approach(target, () =>
        {
            ObjectPool.Despawn(gameObject);
            OnCollect(this, new CollectResourceEventArgs());
            HapticsManager.DefaultFeedback();
            Sound.Play(SoundCues.Pay);
        });
    }

    private void Approach(Transform target, Action landed)
    {
        var self = transform;
        Tweens.Value(0f, 1f, ApproachTime, t =>
        {
            if (!self.IsAlive()) return;
            if (target.IsAlive()) self.position = Vector3.Lerp(self.position, target.position, MathUtil.Clamp01(t));
        }).SetEase(Ease.InQuad).SetTarget(this).OnComplete(() =>
        {
            if (this.IsAlive()) landed();
        });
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
