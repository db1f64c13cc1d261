/*
 * Finds out which interface object is topmost at chosen screen points while the store popups are
 * open in the game scene. Each popup is shown in turn and a ray is cast at the centres of the
 * pause and map buttons; a pause is then opened over it and the screen centre is tested. Both are
 * closed before the next popup starts, and frames are stepped before each round of casts so that
 * they see the new state.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Persistence;
using Holdout.Tests.Player;

namespace Holdout.Tests.Store;

public class StorePopupLayerTests
{
    /// <summary>
    /// In the game, a store popup's dimmer takes a press on the pause and map buttons as every other popup's does,
    /// and a pause opened over it shows on top of it.
    /// </summary>
    [Fact]
    public void AStorePopupCoversTheMenuButtonsAndAPauseShowsOverIt()
    {
        using var folder = new TempDataFolder();
        using var d = new PlaygroundDriver(new MemoryPreferenceStore(), folder, scene: GameScene.BuildIndex);
        d.Host.Step(2);
        var keepOut = d.World.Enabled<LabelKeepOut>();
        var buttons = Enumerable.Range(0, keepOut.Count).Select(i => keepOut[i])
            .Where(k => k != null && k.gameObject.name is "Pause Button" or "Map Button").Select(k => k.ScreenRect.center).ToList();
        Assert.Equal(2, buttons.Count);
        var stores = new (string name, Action<bool> show)[]
        {
            ("Customer Upgrade Popup", v => CustomerUpgradePopup.Instance.Toggle(v, true)),
            ("Staff Popup", v => StaffPopup.Instance.Toggle(v, true)),
            ("Coffee Upgrade Popup", v => CoffeeUpgradePopup.Instance.Toggle(v, true)),
        };
        var results = new List<RaycastResult>();
        // Climbs from the first hit to the nearest ancestor named "...Popup" or "...Button", so a
        // hit on a panel inside a popup yields the popup's name. An empty string means nothing was
        // hit or no ancestor matched.
        string Top(Vector2 at)
        {
            d.World.Interface.EventSystem.RaycastAll(at, results);
            for (var t = results.Count > 0 ? results[0].gameObject.transform : null; t != null; t = t.parent)
                if (t.gameObject.name.EndsWith("Popup") || t.gameObject.name.EndsWith("Button")) return t.gameObject.name;
            return "";
        }
        foreach (var (name, show) in stores)
        {
            show(true);
            d.Host.Step(2);
            foreach (var at in buttons) Assert.Equal(name, Top(at));
            PausePopup.Instance.Show(true);
            d.Host.Step(2);
            Assert.Equal("Pause Popup", Top(PlaygroundDriver.ScreenCentre));
            PausePopup.Instance.Hide(true);
            show(false);
            d.Host.Step(2);
        }
    }
}
