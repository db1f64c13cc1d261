using System.Collections;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A projectile: glides from the muzzle to one unit above its target in exactly <see cref="bulletSpeed"/> seconds,
/// following it, and damages it on arrival. A target gone during the flight is missed: the projectile lands where
/// the target was last seen and harms nobody.
/// </summary>
public class Bullet : Behaviour
{
    public const float AfterHitLifetime = 0.2f;
    public static readonly Vector3 AimOffset = new(0f, 1f, 0f);

    [RuntimeState] public Transform targetPos;
    /// <summary>Flight time in seconds.</summary>
    public float bulletSpeed = 0.5f;
    [RuntimeState] public float damage;
    [RuntimeState] public Vector3 initPos;
    public BulletType bulletType;
    [RuntimeState] public bool hit;

    private Vector3 lastAim;
    private Routine flight;

    /// <summary>Aims a fresh (or reused) projectile and starts its flight from where it stands.</summary>
    public void Launch(Transform target, float damage)
    {
        targetPos = target;
        this.damage = damage;
        hit = false;
        OnLaunch();
        initPos = transform.position;
        lastAim = target.IsAlive() ? target.position + AimOffset : initPos;
        if (flight != null) StopCoroutine(flight);
        flight = StartCoroutine(BulletMove());
    }

    protected virtual void OnLaunch() { }

    public IEnumerator BulletMove()
    {
        float elapsed = 0f;
        while (elapsed < bulletSpeed)
        {
            elapsed += Time.deltaTime;
            if (targetPos.IsAlive()) lastAim = targetPos.position + AimOffset;
            float t = bulletSpeed > 0f ? MathUtil.Clamp01(elapsed / bulletSpeed) : 1f;
            transform.position = Vector3.Lerp(initPos, lastAim, t);
            var ahead = lastAim - transform.position;
            if (ahead.LengthSquared() > 1e-8f) transform.rotation = MathUtil.LookRotation(ahead, Vector3.UnitY);
            yield return null;
        }
        transform.position = lastAim;
        hit = true;
        if (targetPos.IsAlive())
        {
            var zombie = targetPos.gameObject.GetComponent<ZombieController>();
            zombie?.TakeDamage(damage);
        }
        OnArrive();
        yield return new WaitForSeconds(AfterHitLifetime);
        flight = null;
        ProjectilePool.Despawn(this);
    }

    protected virtual void OnArrive() { }
}
