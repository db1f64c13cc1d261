/*
 * Checks how bullets and rockets fly, hit and return to their pool. Fire takes a shot from
 * ProjectilePool and launches it at a transform; the tests then step the host and look at the
 * zombies, the shot and the spawner's count. Zombies are stepped once and then have their agents
 * switched off, so that they stay where a test puts them. Damage falls on arrival and not at
 * launch, so most of the cases change something while the shot is in the air.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Defense;

public class ProjectileTests
{
    /// <summary>
    /// Launch follows Spawn directly, because a pooled shot needs its target and damage set for
    /// each use.
    /// </summary>
    private static Bullet Fire(Bullet template, Vector3 from, Transform target, float damage = 1f)
    {
        var shot = ProjectilePool.Spawn(template, from);
        shot.Launch(target, damage);
        return shot;
    }

    [Fact]
    public void AProjectileFollowsAMovingTargetAndHitsItOneUnitAboveAfterItsFlightTime()
    {
        using var f = new DefenseFixture();
        var zombie = f.Zombie(new Vector3(0f, 0f, 8f), hp: 3f);
        f.Host.Step();
        zombie.agent.enabled = false;
        var template = ProjectileTemplate.Bullet(0.5f);
        var shot = Fire(template, new Vector3(0f, 2f, 0f), zombie.transform);
        float flown = 0f;
        // The limit of 2 seconds ends the loop if the shot never hits; the range check below then
        // fails.
        while (!shot.hit && flown < 2f)
        {
            // At 3 units a second the zombie moves about 1.5 units during the flight, so a shot
            // aimed at its starting place would miss.
            zombie.transform.position += new Vector3(3f * f.Host.FrameTime, 0f, 0f);
            Assert.Equal(3f, zombie.hp); // nothing before arrival
            f.Host.Step();
            flown += f.Host.FrameTime;
        }
        Assert.InRange(flown, 0.49f, 0.5f + 2f * f.Host.FrameTime);
        Assert.True(Vector3.Distance(shot.transform.position, zombie.transform.position + new Vector3(0f, 1f, 0f)) < 0.06f);
        Assert.Equal(2f, zombie.hp);
        // It goes back to the pool shortly after and comes out again for the next shot.
        f.Host.StepSeconds(0.3f);
        Assert.False(shot.gameObject.ActiveSelf);
        // Getting the same object back shows that the shot was reused and not created anew.
        Assert.Same(shot, ProjectilePool.Spawn(template, Vector3.Zero));
    }

    [Fact]
    public void AProjectileWhoseTargetIsDestroyedInFlightLandsWhereItWasAndHarmsNobody()
    {
        using var f = new DefenseFixture();
        var target = f.Zombie(new Vector3(0f, 0f, 8f), hp: 3f);
        // Only 0.2 units from the target, so it would suffer if the shot looked for someone else
        // near the landing point.
        var bystander = f.Zombie(new Vector3(0.2f, 0f, 8f), hp: 3f);
        f.Host.Step();
        target.agent.enabled = bystander.agent.enabled = false;
        var shot = Fire(ProjectileTemplate.Bullet(0.5f), new Vector3(0f, 2f, 0f), target.transform);
        f.Host.StepSeconds(0.2f);
        // Taken before the target is destroyed, and one unit up, where shots aim.
        var lastSeen = target.transform.position + new Vector3(0f, 1f, 0f);
        EngineObject.Destroy(target.gameObject);
        f.Host.StepSeconds(0.5f);
        Assert.True(shot.hit);
        Assert.True(Vector3.Distance(shot.transform.position, lastSeen) < 1e-3f);
        Assert.Equal(3f, bystander.hp);
    }

    [Fact]
    public void AZombieKilledByAnotherShotDuringTheFlightIsNotKilledAgain()
    {
        using var f = new DefenseFixture();
        var spawner = new SceneObject("Spawner").AddComponent<Spawner>();
        // Set by hand because this spawner did not create the zombie. The first death brings it to
        // 0, and a second one counted by mistake would give -1.
        spawner.currentUnitsCount = 1;
        var zombie = f.Zombie(new Vector3(0f, 0f, 8f), hp: 0f);
        zombie.transform.SetParent(spawner.transform, true);
        f.Host.Step();
        var shot = Fire(ProjectileTemplate.Bullet(0.5f), new Vector3(0f, 2f, 0f), zombie.transform);
        // With 0 hp, this one hit kills the zombie while the shot is still flying.
        zombie.TakeDamage(1f);
        Assert.False(zombie.alive);
        f.Host.StepSeconds(0.6f);
        Assert.True(shot.hit);
        Assert.Equal(0, spawner.currentUnitsCount);
        Assert.Equal(0f, zombie.hp);
    }

    [Fact]
    public void ARocketKillsEveryLivingZombieInItsBlastWithOneExplosion()
    {
        using var f = new DefenseFixture();
        // Measured from the target, near is 1.2 units away, alsoNear and dead are about 1.12, and
        // far is 8, well outside the blast.
        var target = f.Zombie(new Vector3(0f, 0f, 8f));
        var near = f.Zombie(new Vector3(1.2f, 0f, 8f));
        var alsoNear = f.Zombie(new Vector3(-1f, 0f, 8.5f));
        var dead = f.Zombie(new Vector3(0.5f, 0f, 7f));
        var far = f.Zombie(new Vector3(8f, 0f, 8f));
        f.Host.Step();
        foreach (var z in new[] { target, near, alsoNear, dead, far }) z.agent.enabled = false;
        dead.Die();
        // Kept to compare after the blast: a second death would show as a different ragdoll.
        var deadBody = dead.ragdoll;
        var rocket = (Rocket)Fire(ProjectileTemplate.Rocket(0.5f, 2.5f), new Vector3(0f, 3f, 0f), target.transform);
        f.Host.StepSeconds(0.7f);
        Assert.True(rocket.explode);
        Assert.False(target.alive);
        Assert.False(near.alive);
        Assert.False(alsoNear.alive);
        Assert.True(far.alive);
        Assert.Same(deadBody, dead.ragdoll);
        // Effects that are not active are left out, so the single match is the one explosion now
        // showing.
        Assert.Single(f.World.FindAll<ParticleEffect>(), p => p.gameObject.name == "Fire" && p.gameObject.ActiveInHierarchy);
    }
    [Fact]
    public void ARocketSparesAPackThatClimbsOutOfTheGroundAfterItLanded()
    {
        using var f = new DefenseFixture();
        // A nest whose pack comes back at once: the player stands 20 m off, inside the middle distance.
        f.Player.transform.position = new Vector3(0f, 0f, -12f);
        var nest = SceneObject.Create("Nest", null, new Vector3(0f, 0f, 8f)).AddComponent<Spawner>();
        nest.unitTemplate = ZombieTemplate.Create(null, 0f, hp: 3f);
        nest.totalUnitsCount = 3;
        nest.radius = 0.5f;
        f.Host.Step();
        // A copy of the first pack, so these three can still be told from the ones that come
        // later.
        var first = nest.GetComponentsInChildren<ZombieController>().ToList();
        Assert.Equal(3, first.Count);
        foreach (var z in first) z.agent.enabled = false;

        var rocket = (Rocket)Fire(ProjectileTemplate.Rocket(0.5f, 2.5f), new Vector3(0f, 3f, 0f), first[0].transform);
        // Covers the 0.5 second flight, the time the rocket lies there after its hit, and a little
        // more, so a blast that kept killing would show.
        f.Host.StepSeconds(0.5f + Bullet.AfterHitLifetime + 0.1f);
        Assert.True(rocket.explode);
        Assert.All(first, z => Assert.False(z.alive));
        // The next pack stood up inside the blast while the rocket still lay there: it is still standing, and it
        // is the only one that came (a pack killed as it appears is followed by another, and another).
        var all = nest.GetComponentsInChildren<ZombieController>().ToList();
        // Six is the three dead plus one new pack of three. Had the new pack been killed and
        // replaced as well, there would be nine or more.
        Assert.Equal(6, all.Count);
        Assert.Equal(3, all.Count(z => z.alive));
        Assert.Equal(3, nest.currentUnitsCount);
    }
}
