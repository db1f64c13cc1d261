using System.Numerics;
using Holdout.Content;
using Holdout.Desktop;
using Holdout.Runtime;

namespace Holdout.Tests.Levels;

public class TileRingsTests
{
    [Fact]
    public void OnlyAPayZoneWhosePriceSignShowsGetsARingOnTheFloor()
    {
        using var host = new HeadlessHost();
        var money = new CurrencyData { id = "money" };
        var root = new SceneObject("Row");
        var open = TileTemplate.Build(root.transform, "Open", new Vector2(8f, 8f), true, new Amount(money, 10f), "a").Place(Vector3.Zero);
        var next = TileTemplate.Build(root.transform, "Next", new Vector2(8f, 8f), false, new Amount(money, 10f), "b").Place(new Vector3(8f, 0f, 0f));
        TileTemplate.Build(root.transform, "Far", new Vector2(8f, 8f), false, new Amount(money, 10f), "c").Place(new Vector3(16f, 0f, 0f));
        host.Step(2);
        var sign = next.GetComponentInChildren<TileUnlockInteractionTrigger>(true).costContainer;
        Assert.True(sign.gameObject.ActiveInHierarchy);
        var plan = new FramePlan();
        plan.Build(host.World);
        // The next tile's pay zone; not the tiles' own volumes, the open tile's zone or the far tile's.
        Assert.Equal(1, plan.RingCount);
        Assert.Equal(4f + TileTemplate.ZoneReach, plan.Rings[0].M41, 3); // its half width: the tile's and the reach
        Assert.True(open.GetComponent<TileController>().Unlocked);
    }
}
