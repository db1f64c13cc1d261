using System.Numerics;
using Holdout.Runtime;
using Holdout.Tests.Player;

namespace Holdout.Tests.Runtime;

/// <summary>State belongs to the world that made it: a finished world leaves nothing for the next one to find.</summary>
public class WorldIsolationTests
{
    public WorldIsolationTests() => Log.ToStandardError = false;

    // Everything the game answers "the one of its kind" or "all of them" with.
    private static Dictionary<string, object> OnesOfTheRun() => new()
    {
        ["joystick"] = TouchJoystick.Instance,
        ["idle manager"] = IdleManager.Instance,
        ["tutorial"] = OnboardingManager.Instance,
        ["game manager"] = GameManager.Instance,
        ["haptics"] = HapticsManager.Instance,
        ["analytics"] = VantorEventCall.Instance,
        ["settings"] = GameSettings.Instance,
        ["money asset"] = DataAssets.Load<CurrencyData>(Holdout.Content.EconomyContent.MoneyAssetName),
    };

    /// <summary>Drags the stick straight up for a second and says how far the player went.</summary>
    private static float DragForward(PlaygroundDriver d)
    {
        var start = d.PlayerPosition;
        d.Host.PointerDown(PlaygroundDriver.ScreenCentre);
        d.Host.Step();
        d.Host.PointerMove(PlaygroundDriver.ScreenCentre - new Vector2(0f, 150f));
        d.Host.Step(60);
        d.Release();
        var moved = d.PlayerPosition - start;
        return new Vector2(moved.X, moved.Z).Length();
    }

    [Fact]
    public void ASecondWorldInTheSameProcessFindsNothingOfTheFirst()
    {
        Dictionary<string, object> first;
        List<CollectibleController> firstPickups;
        float firstWalk;
        using (var d = new PlaygroundDriver())
        {
            firstWalk = DragForward(d);
            d.Player.GetComponentInChildren<LauncherCollectibleGenerator>().GenerateAmount(new Amount(d.Level.moneyData, 30f));
            d.Host.Step(30);
            Assert.False(GuiRaycast.PointOverGui(new Vector2(-50f, -50f), -1));
            // The playground makes its own money; the shared assets are what a level with an economy registers.
            Holdout.Content.EconomyContent.RegisterAssets();
            first = OnesOfTheRun();
            foreach (var (what, one) in first) Assert.True(one != null, $"the playground should have its {what}");
            firstPickups = CollectibleController.collectibles.ToList();
            Assert.NotEmpty(firstPickups);
        }

        // Between worlds there is nobody.
        Assert.All(OnesOfTheRun(), p => Assert.Null(p.Value));
        Assert.Empty(CollectibleController.collectibles);

        using (var d = new PlaygroundDriver())
        {
            Assert.Null(GameSettings.Instance); // registered by the first world only
            Holdout.Content.EconomyContent.RegisterAssets();
            foreach (var (what, one) in OnesOfTheRun())
            {
                Assert.True(one != null, $"the second playground should have its own {what}");
                Assert.NotSame(first[what], one);
                if (one is Component c) Assert.Same(d.World, c.World);
            }
            Assert.Empty(CollectibleController.collectibles.Intersect(firstPickups));
            Assert.All(CollectibleController.collectibles, c => Assert.Same(d.World, c.World));
            // The same drag moves the player just as far: no joystick or speed of the first world steers it.
            Assert.Equal(firstWalk, DragForward(d), 3);
        }
    }

    private sealed class LevelList : ISceneState
    {
        public readonly List<string> items = new();
        public void ClearForSceneUnload() => items.Clear();
    }

    private sealed class Counter
    {
        public int n;
    }

    [Fact]
    public void LocalsArePerWorldAndASceneUnloadEmptiesOnlyTheSceneState()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register(0, "a", _ => { });
        var list = host.World.Locals.Get<LevelList>();
        Assert.Same(list, PerWorld<LevelList>.Value);
        list.items.Add("wall");
        host.World.Locals.Get<Counter>().n = 5;

        using (var other = new HeadlessHost())
        {
            Assert.Empty(PerWorld<LevelList>.Value.items);
            Assert.Null(other.World.Locals.Peek<Counter>());
        }

        host.World.MakeCurrent();
        host.World.Scenes.LoadScene(0);
        host.Step();
        Assert.Same(list, host.World.Locals.Peek<LevelList>());
        Assert.Empty(list.items);
        Assert.Equal(5, host.World.Locals.Get<Counter>().n);

        host.World.Locals.Remove<Counter>();
        Assert.Equal(0, host.World.Locals.Get<Counter>().n);
        host.Dispose();
        Assert.Null(host.World.Locals.Peek<LevelList>());
        Assert.Null(PerWorld<LevelList>.Value);
    }
}
