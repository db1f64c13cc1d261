using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>Projectiles come from the object pool and go back to it after landing: a busy tower makes none new once warm.</summary>
public static class ProjectilePool
{
    public static Bullet Spawn(Bullet template, Vector3 position) => ObjectPool.Spawn(template, position, Quaternion.Identity);

    public static void Despawn(Bullet bullet)
    {
        if (bullet.IsAlive()) ObjectPool.Despawn(bullet.gameObject);
    }
}
