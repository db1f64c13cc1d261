/*
 * Tests two ways a level reveals things: a feature that shows its content or its hint depending on
 * its tiles, and a station that swaps a locked object for an unlocked one. Each test opens its own
 * HeadlessHost before it creates scene objects, wires the references by hand and steps the host so
 * the components act. The station test carries one station through loading, locking and buying, so
 * its later checks depend on the earlier steps.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Levels;

public class UnlockableTests
{
    private static TileController NewTile(string name, bool unlocked)
    {
        var o = new SceneObject(name);
        var t = o.AddComponent<TileController>();
        t.unlocked = unlocked;
        return t;
    }

    [Theory]
    // the main tile (none, locked, open), the other tiles (1 open, 0 locked, -1 an empty entry) → content shown
    [InlineData(true, new[] { 1, 1 }, true)]
    [InlineData(true, new[] { 1, 0 }, false)]
    [InlineData(false, new int[0], false)]
    [InlineData(null, new[] { 1 }, true)]
    [InlineData(null, new[] { 1, -1 }, false)]
    public void AFeatureShowsItsContentOnlyWhileAllItsTilesAreOpen(bool? main, int[] others, bool shown)
    {
        using var host = new HeadlessHost(seed: 1);
        var feature = new SceneObject("Feature").AddComponent<TileFeatureController>();
        var content = SceneObject.Create("Content", feature.transform);
        var hint = SceneObject.Create("Hint", feature.transform);
        feature.content = content.transform;
        feature.hint = hint.transform;
        if (main is bool m) feature.tile = NewTile("Main", m);
        // A -1 becomes a null entry, which counts as closed: { 1, -1 } hides the content although
        // its real tile is open. A null main tile is merely left unset and blocks nothing.
        foreach (var open in others) feature.tiles.Add(open < 0 ? null : NewTile("Other", open == 1));
        host.Step();
        Assert.Equal(shown, content.ActiveSelf);
        Assert.Equal(!shown, hint.ActiveSelf);
        Assert.Equal(shown, feature.Unlocked);
    }

    [Fact]
    public void AFeatureWithoutTilesOrContentLeavesItsObjectsAlone()
    {
        using var host = new HeadlessHost(seed: 1);
        var feature = new SceneObject("Feature").AddComponent<TileFeatureController>();
        var content = SceneObject.Create("Content", feature.transform);
        feature.content = content.transform;
        host.Step();
        Assert.True(content.ActiveSelf);
    }

    [Fact]
    public void ABoughtStationPopsUpButALoadedOneDoesNot()
    {
        using var host = new HeadlessHost(seed: 1);
        var o = new SceneObject("Station");
        // Set up before it wakes, as a template or a level file would have it.
        o.SetActive(false);
        var locked = SceneObject.Create("Locked", o.transform);
        var open = SceneObject.Create("Unlocked", o.transform);
        var station = o.AddComponent<UnlockableController>();
        station.lockedState = locked.transform;
        station.unlockedState = open.transform;
        var pop = o.AddComponent<StationUnlockAnimation>();
        // Nothing assigns pop.content by hand: Reset must find the unlocked object itself, with
        // the station already set up beside it.
        pop.Reset();
        Assert.Same(open.transform, pop.content);
        o.SetActive(true);

        var record = new SavedEntityData();
        record.SetValue(UnlockableController.UnlockedKey, true);
        station.LoadSavedState(ref record);
        Assert.True(station.Unlocked);
        Assert.True(open.ActiveSelf);
        Assert.False(locked.ActiveSelf);
        host.Step();
        Assert.Equal(Vector3.One, open.transform.localScale);

        int raised = 0;
        station.onUnlock.AddListener(() => raised++);
        // Locking again gives Unlock a change to make. The second Unlock finds the station open
        // and must not raise the event.
        station.Lock();
        Assert.True(locked.ActiveSelf);
        station.Unlock();
        station.Unlock();
        Assert.Equal(1, raised);
        // The pop starts from zero within the call, before a step runs.
        Assert.Equal(Vector3.Zero, open.transform.localScale);
        host.StepSeconds(0.35f);
        Assert.Equal(Vector3.One, open.transform.localScale);
    }
}
