using System.Collections;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>A pooled effect: once its particles have all died it goes back to the object pool.</summary>
public class DespawnParticles : Behaviour
{
    public const float CheckInterval = 0.5f;

    [RuntimeState] public Component target;
    [RuntimeState] public ParticleEffect system;

    private WaitForSeconds wait;
    private ParticleEffect[] systems;

    protected override void Awake()
    {
        system = GetComponentInChildren<ParticleEffect>(true);
        systems = gameObject.GetComponentsInChildren<ParticleEffect>(true);
    }

    protected override void OnEnable()
    {
        // Shown again from the pool: the effect plays from its start.
        for (int i = 0; i < systems.Length; i++) systems[i].Play();
        StartCoroutine(Watch());
    }

    private IEnumerator Watch()
    {
        wait ??= new WaitForSeconds(CheckInterval);
        while (EngineObjectExtensions.IsAlive(system))
        {
            yield return wait;
            if (!AnyAlive()) ObjectPool.Despawn((target != null ? target : this).gameObject);
        }
    }

    private bool AnyAlive()
    {
        for (int i = 0; i < systems.Length; i++)
            if (EngineObjectExtensions.IsAlive(systems[i]) && systems[i].IsAlive) return true;
        return false;
    }

    /// <summary>Takes a copy of <paramref name="template"/> from the pool, watched so that it goes back when done.</summary>
    public static T Spawn<T>(T template, Vector3 position, Quaternion rotation) where T : Component
    {
        var spawned = ObjectPool.Spawn(template, position, rotation);
        if (spawned == null) return null;
        var watch = spawned.GetComponent<DespawnParticles>() ?? spawned.gameObject.AddComponent<DespawnParticles>();
        watch.target = spawned;
        return spawned;
    }
}
