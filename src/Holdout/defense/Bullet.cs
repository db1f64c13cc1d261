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
    // PERF: the flight runs in Update rather than as a routine, so a pooled projectile flies again without allocating.
    private bool flying, landed;
    private float elapsed;
    private float afterHit;

    /// <summary>Aims a fresh (or reused) projectile and starts its flight from where it stands.</summary>
    public void Launch(Transform target, float damage)
    {
        targetPos = target;
        this.damage = damage;
        hit = false;
        OnLaunch();
        initPos = transform.position;
        lastAim = target.IsAlive() ? target.position + AimOffset : initPos;
        elapsed = 0f;
        afterHit = 0f;
        landed = false;
        flying = true;
        BulletMove();
    }

    protected virtual void OnLaunch() { }

    protected override void Update()
    {
        if (flying) BulletMove();
        else if (landed)
        {
            afterHit += Time.deltaTime;
            if (afterHit >= AfterHitLifetime)
            {
                landed = false;
                ProjectilePool.Despawn(this);
            }
        }
    }

    /// <summary>One frame of the flight; on the last one the projectile arrives and damages its target.</summary>
    public void BulletMove()
    {
        if (elapsed < bulletSpeed)
        {
            elapsed += Time.deltaTime;
            if (targetPos.IsAlive()) lastAim = targetPos.position + AimOffset;
            float t = bulletSpeed > 0f ? MathUtil.Clamp01(elapsed / bulletSpeed) : 1f;
            transform.position = Vector3.Lerp(initPos, lastAim, t);
            var ahead = lastAim - transform.position;
            if (ahead.LengthSquared() > 1e-8f) transform.rotation = MathUtil.LookRotation(ahead, Vector3.UnitY);
            return;
        }
        flying = false;
        landed = true;
        transform.position = lastAim;
        hit = true;
        if (targetPos.IsAlive())
        {
            var zombie = targetPos.gameObject.GetComponent<ZombieController>();
            zombie?.TakeDamage(damage);
        }
        OnArrive();
    }

    protected virtual void OnArrive() { }
}
