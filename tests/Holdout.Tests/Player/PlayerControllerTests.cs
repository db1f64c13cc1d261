using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Player;

public class PlayerControllerTests
{
    [Theory]
    [InlineData(3.7f, 3, 7)]
    [InlineData(3f, 3, 6)]
    [InlineData(0.4f, 0, 0)]
    public void CapacitiesComeFromTheCapacityModifier(float modifier, int survivors, int boxes)
    {
        using var d = new PlaygroundDriver();
        var m = (UpgradeModifierController)d.Player.capacityModifier;
        m.BaseModifier = modifier;
        d.Host.Step();
        Assert.Equal(survivors, d.Player.stackSurvivors.Size);
        Assert.Equal(boxes, d.Player.stackAmmo.Size);
    }

    [Theory]
    [InlineData(-1f, 6f)]
    [InlineData(0f, 6f)]
    [InlineData(4f, 4f)]
    public void TheWalkSpeedApproachesTheSpeedModifierCappedByMaxSpeed(float maxSpeed, float expected)
    {
        using var d = new PlaygroundDriver();
        d.Player.maxSpeed = maxSpeed;
        d.Host.StepSeconds(2f);
        Assert.Equal(expected, d.Player.movement.WalkSpeed, 1);
    }

    [Theory]
    [InlineData(3.2f, true)]   // right behind the building, seen from the camera in the south
    [InlineData(-4.5f, false)] // in front of it, in plain view
    public void APlayerBehindABuildingGlowsThroughIt(float northOfBuilding, bool glows)
    {
        using var d = new PlaygroundDriver();
        // Where the roof's zone would jump the player up, so it is switched off: a player who has just come down
        // off the roof stands there too, still inside the zone, on the ground.
        d.Level.buildingA.gameObject.SetActive(false);
        d.Player.Move(d.Level.BuildingAPosition + new Vector3(0f, 0f, northOfBuilding));
        // The camera follows with damping; give it time to settle behind the player.
        d.Host.StepSeconds(2f);
        Assert.False(d.Player.jumping);
        Assert.Equal(glows, d.Player.highlightMaterial.innerGlow > 0f);
    }

    [Fact]
    public void ABuildingZoneJumpsOncePerStayAndLandsInTheSamePlaceEachTime()
    {
        using var d = new PlaygroundDriver();
        var zone = d.Level.buildingA;
        var authored = zone.landingPosInitPos;
        var beside = d.Level.BuildingAPosition + new Vector3(0f, 0f, -3.3f);

        Vector3 Jump()
        {
            d.StopAt(beside, 0.6f, until: () => d.Player.jumping);
            Assert.True(d.Host.StepUntil(() => d.Player.onBuilding && !d.Player.jumping, 300),
                $"no jump: at {d.PlayerPosition}, zone state {zone.interactionState}, done {zone.jumpDone}, on building {d.Player.onBuilding}");
            var landed = d.PlayerPosition;
            // Staying in the zone on the roof makes no second jump.
            d.Host.StepSeconds(2f);
            Assert.False(d.Player.jumping);
            return landed;
        }

        var first = Jump();
        Assert.True(zone.jumpDone);
        // Walk off the roof and out of the zone: the landing point goes back to where it was authored.
        d.StopAt(d.Level.BuildingAPosition + new Vector3(0f, 0f, -6f), 0.6f);
        Assert.True(d.Host.StepUntil(() => !zone.IsInteracting, 200), $"still in the zone at {d.PlayerPosition}");
        Assert.False(zone.jumpDone);
        Assert.Equal(authored, zone.landingPos.position);
        var second = Jump();
        Assert.True(Vector3.Distance(first, second) < 0.8f, $"landed at {first} then {second}");
    }

    [Fact]
    public void AJetpackSwitchStartsAThreeSecondCoolDownAndDropsTheOldOne()
    {
        using var d = new PlaygroundDriver();
        var player = d.Player;
        int pickUps = d.World.FindAll<JetPackInteractionController>().Count;
        player.SwitchJetpack(1, new Vector3(2f, 0f, 2f));
        Assert.False(player.canSwitchJetPakcs);
        Assert.Equal(1, player.currentJetPackId);
        d.Host.Step();
        Assert.Equal(pickUps + 1, d.World.FindAll<JetPackInteractionController>().Count);
        d.Host.StepSeconds(2.9f);
        Assert.False(player.canSwitchJetPakcs);
        d.Host.StepSeconds(0.2f);
        Assert.True(player.canSwitchJetPakcs);

        // An id outside the list hides every model, keeps the worn id and still cools down.
        player.SwitchJetpack(9, Vector3.Zero);
        Assert.Equal(1, player.currentJetPackId);
        Assert.All(player.jetPacks, j => Assert.False(j.ActiveSelf));
        Assert.False(player.canSwitchJetPakcs);
    }

    [Fact]
    public void AJetpackZoneWaitsForTheCoolDownWhileThePlayerStandsOnIt()
    {
        using var d = new PlaygroundDriver();
        d.Player.SwitchJetpack(0, new Vector3(8f, 0f, -4f));
        Assert.False(d.Player.canSwitchJetPakcs);
        // Up the middle of the yard first, clear of the buildings' jump zones.
        d.WalkTo(new Vector3(0f, 0f, d.Level.JetpackPosition.Z), within: 0.8f, release: false);
        Assert.True(d.StopAt(d.Level.JetpackPosition, 0.5f), $"stopped at {d.PlayerPosition}");
        Assert.Equal(0, d.Player.currentJetPackId);
        Assert.True(d.Host.StepUntil(() => d.Player.currentJetPackId == 1, 300), "no swap after the cool-down");
    }

    [Fact]
    public void DyingWithEmptyStacksStillRespawnsAtTheStart()
    {
        using var d = new PlaygroundDriver();
        d.Player.Move(new Vector3(3f, 0f, 8f));
        d.Host.Step(2);
        d.Player.Die(d.Level.hazard.GetComponent<Collider>());
        Assert.False(d.Player.alive);
        Assert.True(d.Player.jumping);
        d.Host.StepSeconds(1f);
        Assert.False(d.Player.movement.enabled);
        // The ragdoll stands in for the figure: nothing of the player is left drawn where it died, the tutorial's
        // compass at its feet included.
        Assert.DoesNotContain(d.Player.GetComponentsInChildren<MeshRenderer>(), r => r.IsDrawn);
        Assert.True(d.Host.StepUntil(() => d.Player.alive, 60 * 6));
        Assert.False(d.Player.jumping);
        Assert.Contains(d.Level.onboarding.compass.GetComponentsInChildren<MeshRenderer>(true), r => r.visible);
        Assert.True(Vector3.Distance(Playground.Start, d.PlayerPosition) < 0.5f);
        d.Host.Step();
        Assert.True(d.Player.movement.enabled);
    }

    [Fact]
    public void DyingDuringABuildingJumpKeepsTheBodyStillUntilTheRespawn()
    {
        using var d = new PlaygroundDriver();
        d.Player.Move(new Vector3(3f, 0f, 8f));
        d.Host.Step(2);
        d.Player.JumpBuilding(d.Level.buildingA.landingPos);
        d.Host.StepSeconds(0.4f);
        d.Player.Die(d.Level.hazard.GetComponent<Collider>());
        var caught = d.PlayerPosition;
        // Well past the jump's end: a dead player neither walks nor keeps flying toward the roof.
        d.Host.StepSeconds(2f);
        Assert.True(d.Player.jumping);
        Assert.False(d.Player.movement.enabled);
        Assert.False(d.Player.controller.enabled);
        Assert.True(Vector3.Distance(caught, d.PlayerPosition) < 0.05f);
        Assert.True(d.Host.StepUntil(() => d.Player.alive, 60 * 6));
        Assert.True(Vector3.Distance(Playground.Start, d.PlayerPosition) < 0.5f);
    }

    [Fact]
    public void NoStickInputLeavesTheModelsRotationAlone()
    {
        using var d = new PlaygroundDriver();
        var model = d.Player.character;
        model.rotation = MathUtil.Euler(0f, 123f, 0f);
        d.Host.StepSeconds(0.5f);
        Assert.Equal(123f, model.eulerAngles.Y, 2);
    }
}

public class PlaygroundBoundsTests
{
    [Fact]
    public void RunningOffARoofTowardTheOuterWallKeepsThePlayerInTheYard()
    {
        using var d = new PlaygroundDriver();
        // On building B's roof, at full turbo toward the east wall.
        d.Player.Move(d.Level.BuildingBPosition + new Vector3(0f, 4.6f, 0f));
        d.Player.movement.acceleration = d.Player.movement.maxAccelaration;
        d.Host.StepSeconds(0.5f);
        d.Host.KeyDown(Key.Right);
        d.Host.StepSeconds(3f);
        d.Host.KeyUp(Key.Right);
        d.Host.StepSeconds(1f);
        Assert.True(d.PlayerPosition.X < d.Level.HalfSize.X, $"the player left the yard: {d.PlayerPosition}");
        Assert.True(d.PlayerPosition.Y < 0.5f, $"the player should be back on the ground, is at {d.PlayerPosition}");
    }

    [Fact]
    public void FallingOutOfTheWorldIsADeathThatRespawnsAtTheStart()
    {
        using var d = new PlaygroundDriver();
        d.Player.Move(new Vector3(40f, 0f, 40f));
        Assert.True(d.Host.StepUntil(() => !d.Player.alive, 300), $"no death after falling, at {d.PlayerPosition}");
        Assert.True(d.Host.StepUntil(() => d.Player.alive, 60 * 6));
        Assert.True(Vector3.Distance(Playground.Start, d.PlayerPosition) < 0.6f);
    }
}
