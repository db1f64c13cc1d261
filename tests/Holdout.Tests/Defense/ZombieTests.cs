/*
 * Takes a zombie from climbing out of the ground through wandering, chasing and eating to its
 * death, its loot and the pool. The tests mostly fill survivorsInRange or change the state by
 * hand, step the host, and then read currentChase and the state machine's current state. A zombie
 * that is still emerging does not start its chase, which is why several tests first let two
 * seconds pass. The eat queue and the rescue count are static, so one test checks that they do not
 * outlive their world.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Defense;

public class ZombieTests
{
    /// <summary>
    /// A hit kills only when the health was at 0 or below before it landed. With 3 health and 1.5
    /// damage the hits leave 1.5 and then 0, and the third one kills.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 4)]    // three hits bring it to 0, which is not yet death; the fourth kills
    [InlineData(3f, 1.5f, 3)]  // exactly 0 after two hits
    [InlineData(2.5f, 1f, 4)]  // -0.5 after three hits; the fourth kills
    [InlineData(0f, 1f, 1)]
    public void AZombieDiesOnTheFirstHitAfterItsHealthIsUsedUp(float hp, float damage, int killingHit)
    {
        using var f = new DefenseFixture();
        var spawner = new SceneObject("Spawner").AddComponent<Spawner>();
        // This zombie did not come from the spawner, so the tally is set by hand; being its child
        // is what lets the death lower it.
        spawner.currentUnitsCount = 1;
        var zombie = f.Zombie(new Vector3(0f, 0f, 5f), hp);
        zombie.transform.SetParent(spawner.transform, true);
        f.Host.Step();
        for (int hit = 1; hit < killingHit; hit++)
        {
            zombie.TakeDamage(damage);
            Assert.True(zombie.alive, $"alive after hit {hit}");
        }
        zombie.TakeDamage(damage);
        Assert.False(zombie.alive);
        Assert.Equal(0, spawner.currentUnitsCount);
        // Hits on the body change nothing more: it is not killed twice.
        zombie.TakeDamage(damage);
        zombie.RocketHit(zombie.transform);
        // A second death would have taken the tally to -1.
        Assert.Equal(0, spawner.currentUnitsCount);
        Assert.NotNull(zombie.ragdoll);
        // The contact collider may be destroyed or just switched off; only one that is both alive
        // and enabled fails.
        Assert.False(zombie.transform.Find(ZombieController.CollisionChild).gameObject.GetComponent<CapsuleCollider>().IsAlive() is true
            && zombie.transform.Find(ZombieController.CollisionChild).gameObject.GetComponent<CapsuleCollider>().enabled);
    }

    /// <summary>
    /// A fraction of loot counts as one more pick-up: 2.5 drops 3, while 2 drops 2 and 0 drops
    /// none.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(2f, 2)]
    [InlineData(0f, 0)]
    public void ADeadZombieDropsItsLootAndIsTakenAwayAfterSinking(float lootCount, int pickUps)
    {
        using var f = new DefenseFixture();
        var loot = LootCoinTemplate.Create(f.MoneyData, 5f);
        var template = ZombieTemplate.Create(loot, lootCount, 0f);
        var zombie = EngineObject.Instantiate(template, new Vector3(0f, 0f, 5f), Quaternion.Identity).GetComponent<ZombieController>();
        f.Host.Step();
        zombie.Die();
        f.Host.Step();
        // Only pick-ups of the receive kind are loot; the filter keeps other collectibles out of
        // the count.
        Assert.Equal(pickUps, f.World.FindAll<CollectibleController>().Count(c => c.collectableType == CollectableType.receive));
        // Kept now, because the zombie is gone by the time its body is compared with the next one.
        var body = zombie.ragdoll;
        // The zombie itself is destroyed here, unlike its body, which only goes to rest in the
        // pool.
        Assert.True(f.Host.StepUntil(() => !zombie.IsAlive(), 60 * 6), "the dead zombie was never taken away");
        // The body sank and went back to the pool: hidden, and the next death takes it up again.
        Assert.False(body.ActiveSelf);
        var next = EngineObject.Instantiate(template, new Vector3(3f, 0f, 5f), Quaternion.Identity).GetComponent<ZombieController>();
        f.Host.Step();
        next.Die();
        Assert.Same(body, next.ragdoll);
        Assert.True(body.ActiveSelf);
        // A value left over from the first use would start the reused body part of the way through
        // its change.
        Assert.Equal(0f, body.GetComponent<ZombieRagdollTextureController>().lerpValue);
    }

    [Fact]
    public void CollectedLootGoesBackToThePoolAndTheNextDeathDropsItFresh()
    {
        using var f = new DefenseFixture();
        var template = ZombieTemplate.Create(LootCoinTemplate.Create(f.MoneyData, 5f), 2f, 0f);
        var first = EngineObject.Instantiate(template, new Vector3(0f, 0f, 5f), Quaternion.Identity).GetComponent<ZombieController>();
        f.Host.Step();
        first.Die();
        f.Host.StepSeconds(1.2f);
        var coins = f.World.FindAll<CollectibleController>().Where(c => c.collectableType == CollectableType.receive).ToList();
        Assert.Equal(2, coins.Count);
        foreach (var c in coins) c.Collect(f.Player.transform);
        f.Host.StepSeconds(1.2f);
        // Two coins worth 5 each.
        Assert.Equal(10f, f.Money.Amount);
        // Alive but inactive means resting in the pool; destroyed coins would fail the first half.
        Assert.All(coins, c => Assert.True(c.IsAlive() && !c.gameObject.ActiveSelf));

        var second = EngineObject.Instantiate(template, new Vector3(6f, 0f, 5f), Quaternion.Identity).GetComponent<ZombieController>();
        f.Host.Step();
        second.Die();
        var again = f.World.FindAll<CollectibleController>().Where(c => c.collectableType == CollectableType.receive).ToList();
        // Sorted by id, because the same coins may come back in another order.
        Assert.Equal(coins.OrderBy(c => c.InstanceId), again.OrderBy(c => c.InstanceId));
        // Loot just dropped cannot be picked up yet: its collider is off, and the mark of its last
        // collection is cleared.
        Assert.All(again, c => Assert.False(c.collected || c.collectCollider.enabled));
        Assert.All(again, c => Assert.True(Vector3.Distance(c.transform.position, second.transform.position) < 2f));

        // Loot whose ground went with its stage falls out of reach: back to the pool, no longer a pick-up.
        var floor = new SceneObject("Stage Floor");
        // One unit thick and centred at -0.5, so its top is at height 0.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        f.Host.StepSeconds(3f);
        Assert.All(again, c => Assert.True(c.gameObject.ActiveSelf && c.transform.position.Y > -1f, "the loot did not come to rest on the floor"));
        // Takes the ground away from under loot that has already come to rest.
        floor.SetActive(false);
        Assert.True(f.Host.StepUntil(() => again.All(c => !c.gameObject.ActiveSelf), 60 * 10), "the fallen loot is still out there");
        // Loot that has gone back must also leave the static list of collectibles.
        Assert.DoesNotContain(again[0], CollectibleController.collectibles);
    }

    /// <summary>
    /// The first three cases each rule the player out in a different way. "in reach" is the
    /// counter-check: nothing is changed, and the player is chosen although a survivor is in range
    /// too.
    /// </summary>
    [Theory]
    [InlineData("safe area")]
    [InlineData("on a building")]
    [InlineData("dead")]
    [InlineData("in reach")]
    public void ThePlayerOutOfReachIsNeverChosenAndSurvivorsAreChasedInstead(string where)
    {
        using var f = new DefenseFixture();
        var zombie = f.Zombie(new Vector3(0f, 0f, 5f));
        // A bare object will do as a survivor, since the range holds transforms only.
        var survivor = new SceneObject("Survivor");
        survivor.transform.position = new Vector3(2f, 0f, 5f);
        f.Host.StepSeconds(2f); // out of the ground first
        switch (where)
        {
            case "safe area": f.Player.currentArea = 1; break;
            case "on a building": f.Player.onBuilding = true; break;
            case "dead": f.Player.alive = false; break;
        }
        // The building flag is only kept off the ground; lift the player onto a roof for that case.
        if (where == "on a building") f.Player.transform.position = new Vector3(0f, 3f, -20f);
        zombie.survivorsInRange.Add(f.Player.transform);
        zombie.survivorsInRange.Add(survivor.transform);
        f.Host.Step(3);
        if (where == "in reach")
        {
            Assert.Same(f.Player.transform, zombie.currentChase);
        }
        else
        {
            Assert.Same(survivor.transform, zombie.currentChase);
            // The player is taken out of the range and not merely passed over.
            Assert.DoesNotContain(f.Player.transform, zombie.survivorsInRange);
        }
        Assert.IsType<ZombieChaseState>(zombie.stateMachine.CurrentState);
    }

    [Fact]
    public void AChaseTargetThatLeftStaysWhileAnyoneIsInRangeAndAnEmptyRangeEndsTheChase()
    {
        using var f = new DefenseFixture();
        var zombie = f.Zombie(new Vector3(0f, 0f, 5f));
        var a = new SceneObject("A").transform;
        var b = new SceneObject("B").transform;
        f.Host.StepSeconds(2f);
        zombie.survivorsInRange.Add(a);
        f.Host.Step();
        Assert.Same(a, zombie.currentChase);
        // b is added before a is removed, so the range is not empty at any moment.
        zombie.survivorsInRange.Add(b);
        zombie.survivorsInRange.Remove(a);
        f.Host.Step(5);
        // Only b is in range now, and five frames later the zombie is still after a.
        Assert.Same(a, zombie.currentChase);
        zombie.survivorsInRange.Clear();
        f.Host.Step(2);
        Assert.Null(zombie.currentChase);
        Assert.IsType<ZombieWanderState>(zombie.stateMachine.CurrentState);
    }

    [Fact]
    public void AZombieClimbingOutOfTheGroundStartsItsChaseOnlyOnceOut()
    {
        using var f = new DefenseFixture();
        var zombie = f.Zombie(new Vector3(0f, 0f, 5f));
        var survivor = new SceneObject("Survivor").transform;
        f.Host.Step();
        zombie.survivorsInRange.Add(survivor);
        f.Host.Step(10);
        Assert.True(zombie.Emerging());
        // The target is chosen while the zombie is still climbing; only the change of state waits.
        Assert.Same(survivor, zombie.currentChase);
        Assert.IsType<ZombieWanderState>(zombie.stateMachine.CurrentState);
        Assert.True(f.Host.StepUntil(() => zombie.stateMachine.CurrentState is ZombieChaseState, 120));
        Assert.False(zombie.Emerging());
    }

    [Fact]
    public void WithoutAMeshPointNearAZombieStaysWhereItIs()
    {
        using var f = new DefenseFixture(withMesh: false);
        var zombie = f.Zombie(new Vector3(3f, 0f, 4f));
        f.Host.StepSeconds(6f);
        var wander = zombie.GetComponent<ZombieWanderState>();
        Assert.Equal(new Vector3(3f, 0f, 4f), zombie.transform.position);
        // With no mesh point to go to, the destination falls back to the zombie's own position.
        Assert.Equal(zombie.transform.position, wander.destination);
        Assert.False(float.IsNaN(wander.destination.X));
    }

    [Fact]
    public void AZombieThatCannotGetToItsDestinationPicksAnother()
    {
        using var f = new DefenseFixture(groundHalf: 6f);
        // An island out of reach across a gap.
        var island = SceneObject.Create("Island", f.Surface.transform, new Vector3(20f, -0.5f, 0f)).AddComponent<NavMeshSource>();
        // Reaches from x = 18 to 22, while the ground ends at 6.
        island.size = new Vector3(4f, 1f, 4f);
        island.area = 3;
        // The mesh has to be built again to take in the island, which was added after the fixture
        // was set up.
        f.Surface.BuildNavMesh();
        var zombie = f.Zombie(new Vector3(4f, 0f, 0f));
        f.Host.StepSeconds(2f);
        var wander = zombie.GetComponent<ZombieWanderState>();
        var unreachable = new Vector3(20f, 0f, 0f);
        // Forces the hopeless destination on the zombie instead of waiting for it to be picked.
        wander.destination = unreachable;
        Assert.True(f.Host.StepUntil(() => wander.destination != unreachable, 60 * 5), "the zombie stood at the edge for ever");
        // Below 10 is on the zombie's own side of the gap, so the new choice is not the island
        // again.
        Assert.True(MathF.Abs(wander.destination.X) < 10f, $"new destination {wander.destination}");
    }

    [Fact]
    public void TheEatQueueAndTheRescueCountBelongToOneWorldAndGoWithItsLevel()
    {
        // The braces end the first world before the second one is made.
        using (var f = new DefenseFixture())
        {
            f.World.Scenes.Register(1, "Empty", _ => { });
            var zombie = f.Zombie(new Vector3(0f, 0f, 5f));
            f.Host.Step();
            ZombieEatState.queue.Add(zombie);
            SurvivorPickController.queue = 2;
            f.World.Scenes.LoadScene(1);
            f.Host.Step();
            Assert.Empty(ZombieEatState.queue);
            Assert.Equal(0, SurvivorPickController.queue);
            // Set after the level change has cleared it, so that something is left over when the
            // world is disposed of; the next fixture must still start from 0.
            SurvivorPickController.queue = 3;
        }
        using var g = new DefenseFixture();
        Assert.Empty(ZombieEatState.queue);
        Assert.Equal(0, SurvivorPickController.queue);
    }

    [Fact]
    public void TwoZombiesAtTheDeadPlayerEatInTurnAndEachLeavesFourSecondsAfterItsMealBegan()
    {
        using var f = new DefenseFixture();
        var body = new SceneObject("Player Ragdoll");
        body.transform.position = new Vector3(0f, 0f, 0f);
        f.Player.ragdoll = body;
        f.Player.alive = false;
        var first = f.Zombie(new Vector3(0.3f, 0f, 0f));
        var second = f.Zombie(new Vector3(3f, 0f, 0f));
        f.Host.StepSeconds(2f);
        // The first zombie begins a frame ahead of the second, which fixes their order in the
        // queue.
        first.ChangeState<ZombieEatState>();
        f.Host.Step();
        second.ChangeState<ZombieEatState>();
        Assert.Equal(new[] { first, second }, ZombieEatState.queue);
        var zombies = new[] { first, second };
        // 0 stands for "not yet" in both arrays. That works because the clock has already run for
        // two seconds.
        var began = new float[2];
        var left = new float[2];
        // Ends once both have left, or after ten seconds; a zombie that has not left keeps its 0
        // and fails the range check below.
        for (int frame = 0; frame < 60 * 10 && (left[0] == 0f || left[1] == 0f); frame++)
        {
            f.Host.Step();
            for (int i = 0; i < 2; i++)
            {
                var z = zombies[i];
                // Only the first frame of the meal is noted, so later frames do not move its
                // start.
                if (began[i] == 0f && z.GetComponent<ZombieEatState>().isEating)
                {
                    began[i] = f.World.Time.time;
                    Assert.True(z.animator.GetBool("Eat"));
                    // The first eats with its agent off; the second keeps its distance with its agent on.
                    if (i == 0) Assert.False(z.agent.enabled);
                    else Assert.True(z.agent.enabled && Vector3.Distance(z.transform.position, body.transform.position) <= 9f);
                }
                // Counts as leaving only after the meal has begun, and only the first time the
                // zombie is seen wandering.
                if (began[i] > 0f && left[i] == 0f && z.stateMachine.CurrentState is ZombieWanderState) left[i] = f.World.Time.time;
            }
        }
        // Each meal is timed from its own start. The margin round four seconds leaves room for
        // times that are read only once a frame.
        for (int i = 0; i < 2; i++) Assert.InRange(left[i] - began[i], 3.95f, 4.1f);
        // The agent that was off during the meal has to be back on, or the zombie could not walk
        // away.
        Assert.True(first.agent.enabled);
        Assert.Empty(ZombieEatState.queue);
    }
}
