/*
 * Plays out the rescue, death and flight of survivors in a world that the host steps. A rescue
 * starts when the player enters a survivor's SurvivorPickController and takes about a second; the
 * static queue there counts the rescued who are still on their way to the player's stack. The
 * other tests put a zombie or a wall beside a survivor and check who dies, or which way it turns.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Defense;

public class SurvivorTests
{
    [Fact]
    public void ARescueWaitsWhileThePlayersStackIsFullCountingItemsInFlight()
    {
        using var f = new DefenseFixture(survivorStack: 5);
        f.GiveSurvivors(3);
        var a = EngineObject.Instantiate(SurvivorTemplate.Create(SurvivorType.specialS), new Vector3(3f, 0f, 0f), Quaternion.Identity).GetComponent<SurvivorController>();
        var b = EngineObject.Instantiate(SurvivorTemplate.Create(SurvivorType.specialS), new Vector3(-3f, 0f, 0f), Quaternion.Identity).GetComponent<SurvivorController>();
        var c = EngineObject.Instantiate(SurvivorTemplate.Create(SurvivorType.specialS), new Vector3(0f, 0f, 3f), Quaternion.Identity).GetComponent<SurvivorController>();
        f.Host.Step();
        var pa = a.GetComponent<SurvivorPickController>();
        f.Enter(pa);
        // Long enough for the rescue to happen but too short for the survivor to land, so the
        // queue still holds 1.
        f.Host.StepSeconds(1.05f);
        Assert.True(a.rescued);
        Assert.Equal(1, SurvivorPickController.queue);
        // 3 on the stack + 1 on its way: a fifth still fits, a sixth does not.
        f.Enter(b.GetComponent<SurvivorPickController>());
        f.Enter(c.GetComponent<SurvivorPickController>());
        f.Host.StepSeconds(1.05f);
        // Either of the two may win the last place, so only their number is checked.
        Assert.Equal(1, new[] { b, c }.Count(s => s.rescued));
        Assert.True(f.Host.StepUntil(() => SurvivorPickController.queue == 0, 120));
        Assert.Equal(5, f.Player.stackSurvivors.Count);
        // The two rescued here are the special ones; the three given at the start are not.
        Assert.Equal(2, f.Player.stackSurvivors.items.Count(i => i.Is(ResourceType.Complex)));
        f.Host.StepSeconds(1.1f);
        Assert.False(a.IsAlive());
    }

    [Fact]
    public void AZombieKillsASurvivorItTouchesUnlessItIsEatingAndTheBodyIsLeftToEat()
    {
        using var f = new DefenseFixture();
        var spawner = SceneObject.Create("Camp", null, new Vector3(0f, 0f, 5f)).AddComponent<Spawner>();
        // The survivor is made by hand under the spawner, so the tally is set by hand too; its
        // death must bring it to 0.
        spawner.currentUnitsCount = 1;
        var survivor = EngineObject.Instantiate(SurvivorTemplate.Create(SurvivorType.specialS), new Vector3(0f, 0f, 5f), Quaternion.Identity, spawner.transform)
            .GetComponent<SurvivorController>();
        var zombie = f.Zombie(new Vector3(4f, 0f, 5f));
        f.Host.StepSeconds(1.6f);
        Assert.True(f.Host.StepUntil(() => !survivor.IsAlive(), 60 * 8), "the zombie never caught the standing survivor");
        Assert.Equal(0, spawner.currentUnitsCount);
        Assert.Single(f.World.FindAllWithTag("DeathSurvivorRagdoll"));
        Assert.True(f.Host.StepUntil(() => zombie.isEating(), 60 * 4), "the zombie did not come to eat");
    }

    [Fact]
    public void AFleeingSurvivorRunsAwayFromTheZombieItSees()
    {
        using var f = new DefenseFixture();
        var survivor = EngineObject.Instantiate(SurvivorTemplate.Create(), new Vector3(0f, 0f, 0f), Quaternion.Identity).GetComponent<SurvivorController>();
        // The zombie stands on the -Z side, so running away means a growing Z.
        var zombie = f.Zombie(new Vector3(0f, 0f, -2.5f));
        f.Host.StepSeconds(0.5f);
        zombie.agent.enabled = false;
        f.Host.StepSeconds(1.5f);
        // The controller's zombie is taken first, and the state's only when that is null.
        Assert.Same(zombie, survivor.currentRunningFromZombie ?? survivor.GetComponent<SurvivorSurviveState>().currentRunningFromZombie);
        Assert.True(survivor.transform.position.Z > 1.5f, $"the survivor should have run away, is at {survivor.transform.position}");
    }

    [Fact]
    public void ASurvivorWithAWallAheadTurnsAwayFromTheWallEvenWithAZombieNear()
    {
        using var f = new DefenseFixture();
        var survivor = EngineObject.Instantiate(SurvivorTemplate.Create(), new Vector3(0f, 0f, 0f), Quaternion.Identity).GetComponent<SurvivorController>();
        var wall = SceneObject.Create("Wall", null, new Vector3(0f, 1f, 1.8f));
        wall.tag = "Wall";
        // With 0.5 of depth round z = 1.8, the near face is 1.55 ahead of the survivor.
        wall.AddComponent<BoxCollider>().size = new Vector3(6f, 2f, 0.5f);
        // The zombie stands to the side: fleeing from it alone would lead along -X, so a turn to
        // -Z can only come from the wall.
        var zombie = f.Zombie(new Vector3(2.5f, 0f, 0f));
        f.Host.StepSeconds(0.3f);
        zombie.agent.enabled = false;
        f.Host.StepSeconds(0.5f);
        var flee = survivor.GetComponent<SurvivorSurviveState>();
        Assert.True(survivor.wallOnFront);
        Assert.Same(wall.transform, flee.runningFrom);
        // Facing away from the wall: its forward now points down -Z.
        var forward = Vector3.Transform(Vector3.UnitZ, survivor.transform.rotation);
        Assert.True(forward.Z < 0f, $"still facing {forward}");
    }
}
