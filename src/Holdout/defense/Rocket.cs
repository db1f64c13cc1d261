using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>A projectile whose blast kills every living zombie in its trigger volume on arrival, with an explosion.</summary>
public class Rocket : Bullet
{
    public SceneObject explosionParticles;
    [RuntimeState] public bool explode;

    protected override void OnLaunch() => explode = false;

    protected override void OnTriggerStay(Collider other)
    {
        if (!hit) return;
        if (other.CompareTag(ZombieController.CollisionChild))
        {
            var zombie = other.GetComponentInParent<ZombieController>();
            if (zombie != null && zombie.alive) zombie.RocketHit(transform);
        }
        if (!explode)
        {
            explode = true;
            if (explosionParticles != null) DespawnParticles.Spawn(explosionParticles.transform, transform.position, Quaternion.Identity);
        }
    }
}
