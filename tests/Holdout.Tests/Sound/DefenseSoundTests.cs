/*
 * Checks that combat in the tower defence asks for the right sound cues, and the right number of
 * them. A test builds its own DefenseFixture, takes the recording sound service out of that
 * fixture's world, drives towers and zombies by stepping the host, then counts the recorded cues.
 * Counts run from the start of the fixture, so a later assertion includes whatever earlier steps
 * requested.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Defense;

namespace Holdout.Tests.Sound;

public class DefenseSoundTests
{
    /// <summary>
    /// The cast holds only while the fixture's world has a RecordingSound registered as its
    /// ISoundService; any other implementation throws here, before a test has asserted anything.
    /// </summary>
    private static RecordingSound SoundOf(DefenseFixture f) => (RecordingSound)f.World.Services.Get<ISoundService>();

    [Fact]
    public void SoldiersShotsAndRocketsAreHeardAndSoAreTheZombiesTheyKill()
    {
        using var f = new DefenseFixture();
        var sound = SoundOf(f);
        var box = AmmoBoxTemplate.Create(10);
        var soldier = SoldierTemplate.Create(ProjectileTemplate.Bullet(0.3f));
        var rocketeer = SoldierTemplate.Create(ProjectileTemplate.Rocket(0.3f), special: true);
        var tower = EngineObject.Instantiate(TowerTemplate.Create("t", soldier, rocketeer, box), Vector3.Zero, Quaternion.Identity)
            .GetComponent<TowerController>();
        var zombie = f.Zombie(new Vector3(3f, 0f, 3f), hp: 0f);
        f.Host.StepSeconds(2f); // out of the ground first
        Assert.DoesNotContain(SoundCues.Shot, sound.Requested);

        // Two survivors handed to the tower: one pop each, and they become soldiers.
        f.GiveSurvivors(1);
        f.GiveSurvivors(1, special: true);
        f.Enter(tower.GetComponent<TowerInteractionController>());
        // The wait ends as soon as both workers are counted, or gives up after 360 frames. The
        // half second after it lets a surplus handover cue show up before the exact count of 2.
        Assert.True(f.Host.StepUntil(() => tower.totalWorkers == 2, 60 * 6));
        f.Host.StepSeconds(0.5f);
        Assert.Equal(2, sound.Count(SoundCues.Handover));

        var bullets = EngineObject.Instantiate(box);
        bullets.value.amount = 10;
        tower.AddAmmo(bullets);
        // The target is put into the tower's list by hand, so the kill does not depend on the
        // zombie walking into range.
        tower.zombiesInRange.Add(zombie);
        Assert.True(f.Host.StepUntil(() => !zombie.alive, 60 * 10), "the tower did not kill the zombie");
        Assert.Equal(1, sound.Count(SoundCues.ZombieDeath));
        // Either soldier may make the kill, so only the sum of both cues is certain to be at least
        // one.
        Assert.True(sound.Count(SoundCues.Shot) + sound.Count(SoundCues.Rocket) >= 1);
        // Every shot fired was heard as a shot or a rocket, one for one (a soldier fires a moment after its order).
        tower.zombiesInRange.Clear();
        f.Host.StepSeconds(1f);
        // The box brought 10 rounds, so the rounds missing from the tower are the ones fired: with
        // 8 left, 2 were fired and two cues are expected.
        int fired = 10 - tower.bulletsAmount;
        Assert.Equal(fired, sound.Count(SoundCues.Shot) + sound.Count(SoundCues.Rocket));
    }

    [Fact]
    public void AZombieGroansAsItStartsAChaseAndDiesOnce()
    {
        using var f = new DefenseFixture();
        var sound = SoundOf(f);
        var zombie = f.Zombie(new Vector3(0f, 0f, 5f));
        f.Host.StepSeconds(2f);
        Assert.Equal(0, sound.Count(SoundCues.ZombieGroan));
        var survivor = new SceneObject("Survivor");
        survivor.transform.position = new Vector3(2f, 0f, 5f);
        zombie.survivorsInRange.Add(survivor.transform);
        f.Host.Step(3);
        Assert.IsType<ZombieChaseState>(zombie.stateMachine.CurrentState);
        Assert.Equal(1, sound.Count(SoundCues.ZombieGroan));
        zombie.Die();
        // The second call hits a zombie that is already dead and must not add another death cue.
        zombie.Die();
        Assert.Equal(1, sound.Count(SoundCues.ZombieDeath));
    }

    [Fact]
    public void ATowerThatLevelsUpChimesOnce()
    {
        using var f = new DefenseFixture();
        var sound = SoundOf(f);
        var soldier = SoldierTemplate.Create(ProjectileTemplate.Bullet(0.3f));
        var tower = EngineObject.Instantiate(TowerTemplate.Create("t", soldier, soldier, AmmoBoxTemplate.Create(10)), Vector3.Zero, Quaternion.Identity)
            .GetComponent<TowerController>();
        f.Host.Step();
        for (int i = 0; i < 3; i++) tower.InstantiateShooter(); // three soldiers make the first level
        Assert.True(f.Host.StepUntil(() => tower.currentLevel == 1, 240));
        // Stepping on after the level is reached gives a repeated chime time to appear.
        f.Host.StepSeconds(1f);
        Assert.Equal(1, sound.Count(SoundCues.Unlock));
    }
}
