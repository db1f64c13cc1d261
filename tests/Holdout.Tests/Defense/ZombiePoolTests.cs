using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Defense;

public class ZombiePoolTests
{
    private static int Shown(ZombieController z)
        => z.GetComponentsInChildren<MeshRenderer>(true).Count(r => r.enabled);

    [Fact]
    public void AZombieBackFromThePoolIsAsFreshAsANewOne()
    {
        using var f = new DefenseFixture();
        var template = ZombieTemplate.Create(LootCoinTemplate.Create(f.MoneyData, 5f), 1f, hp: 2f);
        var spawner = SceneObject.Create("Spawner", null, new Vector3(0f, 0f, 5f)).AddComponent<Spawner>();
        spawner.unitTemplate = template;
        spawner.totalUnitsCount = 1;
        spawner.radius = 0f;
        f.Player.transform.position = new Vector3(0f, 0f, 25f);
        f.Host.Step();
        var zombie = spawner.GetComponentInChildren<ZombieController>();
        var contact = zombie.transform.Find(ZombieController.CollisionChild).gameObject.GetComponent<CapsuleCollider>();
        float speed = zombie.speed;
        int shown = Shown(zombie);
        Assert.True(zombie.Emerging());

        // Killed in the middle of a chase (running faster) and hunting the player: hits 1 and 2 use its health up.
        f.Host.StepSeconds(2f);
        zombie.ChangeState<ZombieChaseState>();
        zombie.survivorsInRange.Add(f.Player.transform);
        Assert.NotEqual(speed, zombie.speed);
        for (int hit = 0; hit < 3; hit++) zombie.TakeDamage(1f);
        Assert.False(zombie.alive);
        Assert.Equal(0, spawner.currentUnitsCount);
        Assert.False(contact.enabled);
        Assert.Equal(0, Shown(zombie));

        // The player walks off while the body sinks, so the pack is not refilled before the zombie is back in the pool.
        f.Player.transform.position = new Vector3(0f, 0f, 60f);
        Assert.True(f.Host.StepUntil(() => !zombie.gameObject.ActiveSelf, 60 * 6), "the body never went away");
        Assert.True(zombie.IsAlive());
        Assert.Equal(1, ObjectPool.Current.RestingCount(template));

        f.Player.transform.position = new Vector3(0f, 0f, 25f);
        f.Host.Step();
        Assert.Same(zombie, spawner.GetComponentInChildren<ZombieController>());
        Assert.Equal(0, ObjectPool.Current.RestingCount(template));
        Assert.Equal(1, spawner.currentUnitsCount);
        Assert.True(zombie.alive);
        Assert.Equal(2f, zombie.hp);
        Assert.Equal(speed, zombie.speed);
        Assert.Null(zombie.ragdoll);
        Assert.Null(zombie.currentChase);
        Assert.Empty(zombie.survivorsInRange);
        Assert.True(zombie.agent.enabled);
        Assert.Equal(speed, zombie.agent.speed);
        Assert.True(zombie.stateMachine.enabled);
        Assert.IsType<ZombieWanderState>(zombie.stateMachine.CurrentState);
        Assert.True(contact.IsAlive() && contact.enabled);
        Assert.Equal(shown, Shown(zombie));
        Assert.True(zombie.Emerging(), "a reused zombie climbs out of the ground again");
        // It wanders round where it came back, not where it died.
        var wander = zombie.GetComponent<ZombieWanderState>();
        Assert.True(Vector3.Distance(wander.initPos, spawner.transform.position) < 0.5f);

        // And it takes as many hits as a new one, and leaves its place in the pack again when it dies.
        f.Host.StepSeconds(2f);
        zombie.TakeDamage(1f);
        zombie.TakeDamage(1f);
        Assert.True(zombie.alive);
        zombie.TakeDamage(1f);
        Assert.False(zombie.alive);
        Assert.Equal(0, spawner.currentUnitsCount);
    }
}
