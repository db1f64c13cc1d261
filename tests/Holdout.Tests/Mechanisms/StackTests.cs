/*
 * Checks the stack controllers: capacity, change events, the layout of a tower, the fixed slots of
 * a display, the money pile and the icon for a full load. Items are plain resource objects with a
 * chosen height, and most checks read the result right after Push, Pop or Remove, because those
 * calls update the list, the parents and the positions themselves. A host is created for each test
 * and disposed after it; only the tests that depend on physics steps or elapsed time advance it.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Mechanisms;

public class StackTests : IDisposable
{
    private readonly HeadlessHost host;

    public StackTests()
    {
        Log.ToStandardError = false;
        host = new HeadlessHost();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The height matters because a tower places each item by the heights below it.
    /// </summary>
    private static ResourceController Item(float height = 1f, string name = "item")
    {
        var r = new SceneObject(name).AddComponent<ResourceController>();
        r.size = new Vector3(1f, height, 1f);
        return r;
    }

    /// <summary>
    /// Leaves the container and pole end unset, so the items hang directly under the stack's own
    /// transform.
    /// </summary>
    private static ResourceStackController Stack(int size)
    {
        var s = new SceneObject("stack").AddComponent<ResourceStackController>();
        s.SetSize(size);
        return s;
    }

    [Theory]
    // size, items already in, HasMaxItems, CanFit(1), CanFit(3), Push accepted
    [InlineData(-1, 0, false, true, true, true)]
    [InlineData(-1, 50, false, true, true, true)]
    [InlineData(0, 0, true, false, false, false)]
    [InlineData(3, 0, false, true, true, true)]
    [InlineData(3, 2, false, true, false, true)]
    [InlineData(3, 3, true, false, false, false)]
    public void CapacityRules(int size, int count, bool full, bool fitsOne, bool fitsThree, bool pushAccepted)
    {
        // Filled without a limit first, so the setup pushes cannot be refused by the rule being
        // tested. A negative size means no limit and zero means nothing fits. With size 3 and two
        // items, one more fits but three do not, since 2 + 3 is over 3.
        var s = Stack(-1);
        for (int i = 0; i < count; i++) Assert.True(s.Push(Item()));
        s.SetSize(size);
        Assert.Equal(full, s.HasMaxItems());
        Assert.Equal(fitsOne, s.CanFit(1));
        Assert.Equal(fitsThree, s.CanFit(3));
        Assert.Equal(pushAccepted, s.Push(Item()));
        Assert.Equal(count + (pushAccepted ? 1 : 0), s.Count);
    }

    /// <summary>
    /// Four items against a size of 2: the stack has to compare by at least and not by equal, or it
    /// would open again. Lowering the size removes nothing.
    /// </summary>
    [Fact]
    public void AStackWhoseCapacityWasLoweredBelowItsCountStaysClosed()
    {
        var s = Stack(-1);
        for (int i = 0; i < 4; i++) s.Push(Item());
        s.SetSize(2);
        Assert.True(s.HasMaxItems());
        Assert.False(s.CanFit(1));
        Assert.False(s.Push(Item()));
        Assert.Equal(4, s.Count);
    }

    [Fact]
    public void PushPopAndRemoveReportEveryChangeAfterTheListIsUpdated()
    {
        var s = Stack(-1);
        var seen = new List<string>();
        // The handler reads s.Count while the event is being raised, so the recorded text proves
        // that the list was changed before its listeners were told.
        s.OnStackChanged += (sender, e) =>
        {
            Assert.Same(s, sender);
            seen.Add($"+{e.added.Count} -{e.removed.Count} count={s.Count} {(e.added.Count > 0 ? e.added[0].name : e.removed[0].name)}");
        };
        var a = Item(name: "a");
        var b = Item(name: "b");
        s.Push(a);
        s.Push(b);
        Assert.False(s.Push(b)); // already there: no second entry
        Assert.Same(b, s.Pop());
        Assert.Null(Stack(-1).Pop());

        var stranger = Item(name: "stranger");
        // Parented under the stack by hand but never pushed, so the list does not know it.
        stranger.transform.SetParent(s.stackContainer ?? s.transform, true);
        s.Remove(stranger); // not in the stack: still detached and still reported
        Assert.Null(stranger.transform.parent);

        // An item of another stack is reported too, but stays in its own stack's tower.
        var other = Stack(-1);
        var held = Item(name: "held");
        other.Push(held);
        // The item belongs to the other stack, so this one must not detach it, though its
        // listeners are still told.
        s.Remove(held);
        Assert.Same(other.transform, held.transform.parent);
        Assert.Same(held, other.GetItemAt(0));

        // The refused second push of b left no entry, and the count stays at 1 for both items that
        // were not in the list.
        Assert.Equal(new[] { "+1 -0 count=1 a", "+1 -0 count=2 b", "+0 -1 count=1 b", "+0 -1 count=1 stranger", "+0 -1 count=1 held" }, seen);
        Assert.Same(a, s.GetItemAt(0));
        Assert.False(s.IsEmpty());
    }

    [Fact]
    public void TowerBendsTowardThePoleEndWithAnEasedCurve()
    {
        var stackObject = new SceneObject("stack");
        var s = stackObject.AddComponent<ResourceStackController>();
        s.stackContainer = SceneObject.Create("container", stackObject.transform).transform;
        // The pole's parent sits 2 to the right and turns its forward axis upward, so the pole end pushed out along
        // its forward by the tower's height lands at (2, height, 0) in container space.
        var poleBase = SceneObject.Create("pole", s.stackContainer, new Vector3(2f, 0f, 0f)).transform;
        poleBase.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        s.poleEnd = SceneObject.Create("poleEnd", poleBase).transform;

        s.UpdateStack();
        // An empty tower has no height, so the pole end rests at its parent.
        Assert.Equal(Vector3.Zero, s.poleEnd.localPosition);

        var items = new[] { Item(1f), Item(1f), Item(2f) };
        foreach (var item in items) s.Push(item);
        // The heights 1 + 1 + 2 push the pole end 4 along its parent's forward axis.
        Assert.Equal(new Vector3(0f, 0f, 4f), s.poleEnd.localPosition);
        AssertNear(new Vector3(2f, 4f, 0f), s.stackContainer.InverseTransformPoint(s.poleEnd.position));
        AssertNear(Vector3.Zero, items[0].transform.localPosition);
        // Each item sits at the summed height below it, and its sideways shift is the pole's 2
        // times the square of its share of the total. Here the share is 1/4, giving 2 * 0.0625 =
        // 0.125; the next item, at 2/4, gets 2 * 0.25 = 0.5.
        AssertNear(new Vector3(0.125f, 1f, 0f), items[1].transform.localPosition);
        AssertNear(new Vector3(0.5f, 2f, 0f), items[2].transform.localPosition);
        Assert.Same(s.stackContainer, items[2].transform.parent);

        // A popped item leaves the container where it stands; the rest close up.
        var world = items[2].transform.position;
        s.Pop();
        Assert.Null(items[2].transform.parent);
        AssertNear(world, items[2].transform.position);
        // With the item of height 2 gone, the pole end comes down to the height of the remaining
        // two.
        Assert.Equal(new Vector3(0f, 0f, 2f), s.poleEnd.localPosition);
    }

    [Fact]
    public void AStackShowingAFewItemsHidesTheRestOnItsTopAndShowsThemAgainAsItEmpties()
    {
        var stackObject = new SceneObject("pile");
        var s = stackObject.AddComponent<ResourceStackController>();
        s.stackContainer = stackObject.transform;
        // The pole stands straight over the container, so the tower does not bend and the
        // positions differ only in height.
        s.poleEnd = SceneObject.Create("poleEnd", SceneObject.Create("pole", stackObject.transform).transform).transform;
        s.poleEnd.parent.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        s.shownItems = 2;
        var items = new[] { Item(1f), Item(1f), Item(1f), Item(1f) };
        foreach (var item in items) s.Push(item);

        // Four held, two shown: the flights aim at the top of the two, where the hidden ones wait.
        Assert.Equal(4, s.Count);
        Assert.Equal(new[] { true, true, false, false }, items.Select(i => i.gameObject.ActiveSelf));
        // The pole end follows the two shown items, at height 2, and not all four.
        Assert.Equal(new Vector3(0f, 0f, 2f), s.poleEnd.localPosition);
        AssertNear(new Vector3(0f, 2f, 0f), items[3].transform.localPosition);

        // Taken from the top, a hidden item is seen again wherever it goes; the shown ones stay until the count
        // falls below them.
        Assert.Same(items[3], s.Pop());
        Assert.True(items[3].gameObject.ActiveSelf);
        // Removing the bottom item moves the others down one place. The item that was hidden at
        // height 2 becomes the second one shown, at height 1.
        s.Remove(items[0]);
        Assert.Equal(new[] { true, true }, s.items.Select(i => i.gameObject.ActiveSelf));
        AssertNear(new Vector3(0f, 1f, 0f), items[2].transform.localPosition);
        Assert.Equal(new Vector3(0f, 0f, 2f), s.poleEnd.localPosition);
    }

    /// <summary>
    /// The total height is zero here, and a share computed as 0 / 0 would put NaN into the
    /// positions.
    /// </summary>
    [Fact]
    public void ItemsWithoutHeightDoNotBreakTheLayout()
    {
        var s = Stack(-1);
        s.Push(Item(0f));
        s.Push(Item(0f));
        foreach (var item in s.items) Assert.False(float.IsNaN(item.transform.localPosition.X));
    }

    /// <summary>
    /// Slots stand at x = 0, 1, 2 and so on. The capacity comes from the number of positions, so no
    /// size is set.
    /// </summary>
    private static DisplayStackController Display(int slots)
    {
        var o = new SceneObject("display");
        var d = o.AddComponent<DisplayStackController>();
        for (int i = 0; i < slots; i++) d.positions.Add(SceneObject.Create($"slot{i}", o.transform, new Vector3(i, 0f, 0f)).transform);
        return d;
    }

    [Fact]
    public void DisplaySlotsAreReservedInOrderAndFreedByPop()
    {
        var d = Display(3);
        Assert.Equal(3, d.Size);
        var items = new List<ResourceController>();
        for (int i = 0; i < 3; i++)
        {
            var item = Item();
            // Asking for a position reserves it for that item, and the push that follows uses the
            // reservation.
            Assert.Same(d.positions[i], d.GetNextPositionTransform(item));
            Assert.Same(d.positions[i], d.GetNextPositionTransform(item)); // asking again keeps the same slot
            Assert.True(d.Push(item));
            Assert.Same(d.positions[i], item.transform.parent);
            Assert.Equal(Vector3.Zero, item.transform.localPosition);
            items.Add(item);
        }
        Assert.Null(d.GetNextPositionTransform(Item()));
        // With no slot free the index equals the number of slots, not -1, so it must be checked
        // before it is used to index.
        Assert.Equal(3, d.GetAvailablePositionIndex());

        Assert.Same(items[2], d.Pop());
        // A null entry marks a free slot, which the next request may take.
        Assert.Null(d.available[2]);
        Assert.Same(d.positions[2], d.GetNextPositionTransform(Item()));
    }

    [Fact]
    public void DisplayItemsLandInTheSlotTheirFlightAimedAt()
    {
        var d = Display(3);
        var a = Item(name: "a");
        var b = Item(name: "b");
        var c = Item(name: "c");
        d.Push(a); // no reservation: takes the first free slot
        d.Push(b);
        d.Push(c);
        // Frees slot 0 while b and c keep theirs; a display does not close up its gaps as a tower
        // does.
        d.Remove(a); // taken out of the middle of the shelf

        var late = Item(name: "late");
        Assert.Same(d.positions[0], d.GetNextPositionTransform(late));
        // Another item pushed directly while the late one is in the air finds no free slot.
        Assert.False(d.Push(Item(name: "intruder")));
        // The push lands in the reserved slot. Although that is slot 0, late is now the newest
        // entry, so the Pop below returns it and not c from the last slot.
        Assert.True(d.Push(late));
        Assert.Same(d.positions[0], late.transform.parent);
        Assert.Same(d.positions[2], c.transform.parent);

        // A reservation whose item was destroyed on the way is given to the next flight.
        Assert.Same(late, d.Pop());
        var lost = Item(name: "lost");
        Assert.Same(d.positions[0], d.GetNextPositionTransform(lost));
        // Destroyed at once instead of at a later frame, so the next request already finds the
        // reservation's owner gone.
        EngineObject.DestroyImmediate(lost.gameObject);
        Assert.Same(d.positions[0], d.GetNextPositionTransform(Item()));
    }

    [Fact]
    public void MoneyGathersAtItsContainerWhereItsFlightLeftIt()
    {
        var m = new SceneObject("money").AddComponent<MoneyStackController>();
        m.stackContainer = SceneObject.Create("pile", m.transform, new Vector3(0f, 1f, 0f)).transform;
        Assert.Same(m.stackContainer, m.GetNextPositionTransform());
        var coin = Item();
        // A world position slightly off the pile's centre. The push must change the parent without
        // snapping the coin to the container's origin.
        coin.transform.position = new Vector3(0.2f, 1.1f, 0f);
        Assert.True(m.Push(coin));
        Assert.Same(m.stackContainer, coin.transform.parent);
        AssertNear(new Vector3(0.2f, 1.1f, 0f), coin.transform.position);
        // The pile already holds one coin, so a size of 1 makes it full.
        m.SetSize(1);
        Assert.False(m.Push(Item()));
    }

    [Fact]
    public void StackLayoutFollowsThePhysicsSteps()
    {
        var s = Stack(-1);
        var item = Item();
        s.Push(item);
        item.transform.localPosition = new Vector3(5f, 5f, 5f); // knocked out of place
        // Nothing is pushed or popped here, so only a physics step within these 0.05 s can put the
        // item back.
        host.StepSeconds(0.05f);
        Assert.Equal(Vector3.Zero, item.transform.localPosition);
    }

    [Fact]
    public void MaxWeightIconPulsesThenHides()
    {
        var o = new SceneObject("weight");
        var controller = o.AddComponent<MaxWeightController>();
        controller.icon = SceneObject.Create("icon", o.transform).transform;
        // The controller hides the icon by itself in its first frame, before anyone calls Show.
        host.Step();
        Assert.False(controller.icon.gameObject.ActiveSelf);

        controller.Show();
        host.StepSeconds(0.45f);
        Assert.True(controller.icon.gameObject.ActiveSelf);
        Assert.True(controller.icon.localScale.X > 1.05f);
        controller.Show(); // again mid-pulse: starts over
        // This ends 2.05 s after the first Show but only 1.6 s after the second. The icon is
        // hidden by 2 s after a Show, so its still being visible proves that the second call
        // restarted the time.
        host.StepSeconds(1.6f);
        Assert.True(controller.icon.gameObject.ActiveSelf);
        host.StepSeconds(0.4f);
        Assert.False(controller.icon.gameObject.ActiveSelf);
        // The scale has to return to one, or the next pulse would start from a size left over from
        // this one.
        AssertNear(Vector3.One, controller.icon.localScale);
    }

    /// <summary>
    /// Compares by distance, because rotations and changes of space leave small rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
