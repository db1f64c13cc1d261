using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Store;

public class StoreItemsTests
{
    [Fact]
    public void AnItemUsedUpComesBackFromThePoolAsItsTemplateMadeIt()
    {
        using var f = new StoreFixture();
        var note = StoreItemTemplates.Money(f.MoneyData, 5f);
        var hand = new SceneObject("Hand");
        var first = StoreItems.Make(note, new Vector3(1f, 0f, 0f), Quaternion.Identity, hand.transform);
        // Raised by an upgrade and squashed by a stack's hop, then cashed in.
        first.value.amount *= 3f;
        first.transform.localScale = new Vector3(0.2f, 0.2f, 0.2f);
        StoreItems.Release(first.gameObject);
        Assert.False(first.gameObject.ActiveSelf);
        Assert.Null(first.transform.parent);

        var again = StoreItems.Make(note, new Vector3(0f, 0f, 4f), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.gameObject.ActiveSelf);
        Assert.Equal(5f, again.value.amount);
        Assert.Equal(note.transform.localScale, again.transform.localScale);
        Assert.Equal(new Vector3(0f, 0f, 4f), again.transform.position);
        // A second one while the first is in use is a new copy.
        Assert.NotSame(again, StoreItems.Make(note, Vector3.Zero, Quaternion.Identity));

        // An item the pool did not make is destroyed, not kept.
        var placed = EngineObject.Instantiate(note);
        StoreItems.Release(placed.gameObject);
        f.Host.Step();
        Assert.False(placed.IsAlive());
        Assert.Equal(0, ObjectPool.Current.RestingCount(note.gameObject));
    }
}
