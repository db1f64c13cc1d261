using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Player;

public class PlaygroundScenarioTests
{
    [Fact]
    public void SteeringWithTheJoystickMovesThePlayerTowardTheDrag()
    {
        using var d = new PlaygroundDriver();
        var start = d.PlayerPosition;
        d.Host.PointerDown(PlaygroundDriver.ScreenCentre);
        d.Host.Step();
        d.Host.PointerMove(PlaygroundDriver.ScreenCentre + new Vector2(0f, -150f));
        d.Host.StepSeconds(1.5f);
        Assert.True(d.PlayerPosition.Z > start.Z + 2f, $"the player should have walked forward, is at {d.PlayerPosition}");
        Assert.True(MathF.Abs(d.PlayerPosition.X - start.X) < 0.5f, "dragging straight up should not turn sideways");
    }
}
