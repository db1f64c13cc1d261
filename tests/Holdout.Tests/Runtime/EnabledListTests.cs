/*
 * Pins down World.Enabled, the live view of a world's enabled components of a type marked
 * ListEnabled. The tests toggle, copy, reparent and destroy markers, then compare what Listed
 * reads from the view with an expected sequence. Entries come in the order they were last enabled,
 * and a slot may read as null, so a reader has to check each one.
 */
using Holdout.Runtime;

namespace Holdout.Tests.Runtime;

public class EnabledListTests
{
    [ListEnabled]
    private class Marker : Behaviour { }

    private sealed class SpecialMarker : Marker { }

    private sealed class Plain : Behaviour { }

    /// <summary>
    /// Copies the view into a plain list and drops the null slots, which Count still includes.
    /// </summary>
    private static List<Marker> Listed(World w)
    {
        var view = w.Enabled<Marker>();
        var all = new List<Marker>();
        for (int i = 0; i < view.Count; i++) if (view[i] != null) all.Add(view[i]);
        return all;
    }

    [Fact]
    public void TheListHoldsExactlyTheEnabledOnesAsTheyComeAndGo()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Marker>();
        var b = new SceneObject("b").AddComponent<SpecialMarker>();
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Marker>();
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var off = hidden.AddComponent<Marker>();
        Assert.Equal(new Marker[] { a, b }, Listed(host.World)); // subclasses under the marked type, no template

        a.enabled = false;
        hidden.SetActive(true);
        var copy = EngineObject.Instantiate(template).GetComponent<Marker>();
        Assert.Equal(new Marker[] { b, off, copy }, Listed(host.World));

        // No frame is stepped before the next check, so the destroyed marker must leave the list
        // at once.
        EngineObject.Destroy(b.gameObject);
        off.transform.SetParent(template.transform); // inside a template it no longer counts
        // Enabling again puts the marker at the end, behind the copy, and not back in its old
        // first place.
        a.enabled = true;
        Assert.Equal(new Marker[] { copy, a }, Listed(host.World));
        // The world's own search agrees.
        Assert.Equal(host.World.FindAll<Marker>().OrderBy(m => m.gameObject.name), Listed(host.World).OrderBy(m => m.gameObject.name));

        using (var other = new HeadlessHost()) Assert.Empty(Listed(other.World));
    }

    [Fact]
    public void AListNobodyReadsDoesNotGrowWithEveryEnable()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Marker>();
        // Nothing reads the list during these 500 rounds, so the slots left by disabling must be
        // reclaimed without a reader's help.
        for (int i = 0; i < 500; i++)
        {
            a.enabled = false;
            a.enabled = true;
            host.Step();
        }
        Assert.True(host.World.EnabledSlots(typeof(Marker)) <= 2, $"{host.World.EnabledSlots(typeof(Marker))} slots for one marker");
        Assert.Equal(new Marker[] { a }, Listed(host.World));
    }

    [Fact]
    public void AnEntryDisabledDuringAWalkReadsAsNothingAndOnlyMarkedTypesAreListed()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Marker>();
        var b = new SceneObject("b").AddComponent<Marker>();
        var view = host.World.Enabled<Marker>();
        b.enabled = false;
        Assert.Equal(2, view.Count);
        Assert.Same(a, view[0]);
        Assert.Null(view[1]);
        Assert.Single(Listed(host.World));
        // The attribute has to stand on the requested type itself: SpecialMarker is refused
        // although its instances are listed under Marker.
        Assert.Throws<InvalidOperationException>(() => host.World.Enabled<Plain>());
        Assert.Throws<InvalidOperationException>(() => host.World.Enabled<SpecialMarker>());
    }
}
