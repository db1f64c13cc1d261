using Holdout.Runtime;

namespace Holdout;

/// <summary>Sends a pooled object (a dead body) back to the object pool a while after it was shown.</summary>
public class PooledLifetime : Behaviour
{
    public float lifetime = 6f;
    [RuntimeState] public float left;

    protected override void OnEnable() => left = lifetime;

    protected override void Update()
    {
        left -= Time.deltaTime;
        if (left <= 0f) ObjectPool.Despawn(gameObject);
    }

    /// <summary>Gives <paramref name="o"/> <paramref name="seconds"/> more before it goes back to the pool.</summary>
    public static void Start(SceneObject o, float seconds)
    {
        if (o == null) return;
        var life = o.GetComponent<PooledLifetime>() ?? o.AddComponent<PooledLifetime>();
        life.lifetime = seconds;
        life.left = seconds;
    }
}
