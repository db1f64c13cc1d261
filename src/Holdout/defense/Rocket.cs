using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A projectile whose blast kills every living zombie in its trigger volume on arrival, with an explosion. The blast
/// lasts as long as the rocket lies there; a zombie that came into the world after it landed (a pack that climbs out
/// of the ground under it once the last one died) is spared, or one rocket would empty a nest again and again.
/// </summary>
public class Rocket : Bullet
{
    public SceneObject explosionParticles;
    [RuntimeState] public bool explode;
    [RuntimeState] public float landedAt;

    protected override void OnLaunch() => explode = false;

    protected override void OnArrive() => landedAt = Time.time;

    protected override void OnTriggerStay(Collider other)
    {
        if (!hit) return;
        if (other.CompareTag(ZombieController.CollisionChild))
        {
            var zombie = other.GetComponentInParent<ZombieController>();
            if (zombie != null && zombie.alive && zombie.appearedAt <= landedAt) zombie.RocketHit(transform);
        }
        if (!explode)
        {
            explode = true;
            if (explosionParticles != null) DespawnParticles.Spawn(explosionParticles.transform, transform.position, Quaternion.Identity);
        }
    }
}
