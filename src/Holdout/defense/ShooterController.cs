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

    // PERF: launches waiting out their half second, kept in small arrays and counted down in Update instead of one
    // routine per shot, so a tower firing all day allocates nothing. An order given while one is pending adds a
    // second launch beside it.
    private float[] launchIn = new float[4];
    private Transform[] launchAt = new Transform[4];
    private int pending;

    public int PendingLaunches => pending;

    protected override void Start() => base.Start();

    public override void Shoot()
    {
        var zombies = stationController != null ? stationController.GetZombiesInRange() : null;
        if (zombies == null || zombies.Count == 0) return;
        isShooting = true;
        target = zombies[Rng.Range(0, zombies.Count)].transform;
        animator?.SetTrigger("Shoot");
        if (pending == launchIn.Length)
        {
            Array.Resize(ref launchIn, pending * 2);
            Array.Resize(ref launchAt, pending * 2);
        }
        launchIn[pending] = LaunchDelay;
        launchAt[pending] = target;
        pending++;
    }

    /// <summary>The projectile leaves the muzzle toward the zombie aimed at.</summary>
    private void Launch(Transform aimedAt)
    {
        if (bullet != null)
        {
            var from = bulletInitPos != null ? bulletInitPos.position : transform.position;
            var shot = ProjectilePool.Spawn(bullet, from);
            shot.Launch(aimedAt, damage);
            Sound.PlayAt(shot is Rocket ? SoundCues.Rocket : SoundCues.Shot, from);
        }
        shootParticles?.Play();
        isShooting = false;
    }

    protected override void Update()
    {
        for (int i = 0; i < pending; i++)
        {
            launchIn[i] -= Time.deltaTime;
            if (launchIn[i] > 0f) continue;
            var aimedAt = launchAt[i];
            // Taken off before launching, keeping the others in order.
            pending--;
            for (int k = i; k < pending; k++)
            {
                launchIn[k] = launchIn[k + 1];
                launchAt[k] = launchAt[k + 1];
            }
            launchAt[pending] = null;
            i--;
            Launch(aimedAt);
        }

        if (!isShooting || !target.IsAlive()) return;
        var p = transform.position;
        var t = target.position;
        var look = new Vector3(t.X - p.X, 0f, t.Z - p.Z);
        if (look.LengthSquared() < 1e-8f) return;
        var wanted = MathUtil.LookRotation(look, Vector3.UnitY);
        transform.rotation = Quaternion.Slerp(transform.rotation, wanted, MathUtil.Clamp01(Time.deltaTime * TurnRate));
    }
}
