using System.Collections;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>A soldier on a tower: told to shoot, it picks a zombie in the tower's range, turns to it and fires half a second later.</summary>
public class ShooterController : WorkerBase
{
    public const float LaunchDelay = 0.5f;
    public const float TurnRate = 6f;

    public Bullet bullet;
    public Transform bulletInitPos;
    [RuntimeState] public Transform target;
    public float damage;
    public ParticleEffect shootParticles;

    private WaitForSeconds launchWait;

    protected override void Start() => base.Start();

    public override void Shoot()
    {
        var zombies = stationController != null ? stationController.GetZombiesInRange() : null;
        if (zombies == null || zombies.Count == 0) return;
        isShooting = true;
        target = zombies[Rng.Range(0, zombies.Count)].transform;
        animator?.SetTrigger("Shoot");
        StartCoroutine(ShootAnimationDelay());
    }

    public IEnumerator ShootAnimationDelay()
    {
        yield return launchWait ??= new WaitForSeconds(LaunchDelay);
        if (bullet != null)
        {
            var from = bulletInitPos != null ? bulletInitPos.position : transform.position;
            var shot = ProjectilePool.Spawn(bullet, from);
            shot.Launch(target, damage);
            Sound.PlayAt(shot is Rocket ? SoundCues.Rocket : SoundCues.Shot, from);
        }
        shootParticles?.Play();
        isShooting = false;
    }

    protected override void Update()
    {
        if (!isShooting || !target.IsAlive()) return;
        var p = transform.position;
        var t = target.position;
        var look = new Vector3(t.X - p.X, 0f, t.Z - p.Z);
        if (look.LengthSquared() < 1e-8f) return;
        var wanted = MathUtil.LookRotation(look, Vector3.UnitY);
        transform.rotation = Quaternion.Slerp(transform.rotation, wanted, MathUtil.Clamp01(Time.deltaTime * TurnRate));
    }
}
