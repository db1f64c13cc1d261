/*
 * Pins down what Instantiate does with each kind of field when it copies a scene object or a
 * component. References to objects inside the copied tree must point at their counterparts in the
 * copy, outside references and data assets stay shared, and plain records and collections are
 * copied deeply. Runtime state, unmarked private fields, event listeners and running tweens or
 * coroutines stay behind. The private component classes below supply one field for each rule, and
 * the tests fill them, copy, and compare source with copy.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Runtime;

public class TemplateCopyTests
{
    private sealed class Settings : DataAsset
    {
        public float speed = 1;
    }

    /// <summary>
    /// A plain class, neither component nor asset, so a copy gets its own instance, including a new
    /// steps list, while the asset in currency stays shared.
    /// </summary>
    private sealed class Price
    {
        public float amount;
        public Settings currency;
        public List<int> steps = new();
    }

    /// <summary>
    /// Most fields stand for one copy rule each, so a change to a modifier or attribute here
    /// changes what the first test proves.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public Price price = new();
        public Price[] tiers = Array.Empty<Price>();
        public Holder sibling;
        public Transform outside;
        public Transform childRef;
        public SceneObject template;
        public Settings settings;
        public Vector3 offset;
        public List<Holder> related = new();
        /// <summary>
        /// Public, yet left out of copying by its attribute: the template's 9 becomes 0 in the
        /// copy.
        /// </summary>
        [RuntimeState] public int visits;
        /// <summary>
        /// The attribute brings a private field into the copy; hidden below has none and falls back
        /// to 0.
        /// </summary>
        [Authored] private int secret;
        private int hidden;
        /// <summary>
        /// Being readonly keeps this list out of the copy, so it holds just what the copy's own
        /// initialiser made: nothing.
        /// </summary>
        public readonly List<string> runtimeList = new();
        public event Action onPing;
        public int Secret { get => secret; set => secret = value; }
        public int Hidden { get => hidden; set => hidden = value; }
        public bool HasListeners => onPing != null;
        public void Listen(Action a) => onPing += a;
    }

    [Fact]
    public void CopiesRemapInsideReferencesKeepOutsideOnesAndDeepCopyRecords()
    {
        using var host = new HeadlessHost();
        var settings = new Settings();
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("tower");
        var child = SceneObject.Create("slot", template.transform, new Vector3(0, 2, 0));
        var a = template.AddComponent<Holder>();
        var b = child.AddComponent<Holder>();
        // The two components refer to each other, so copying has to cope with a cycle and cannot
        // simply fill each object before its references.
        a.sibling = b; b.sibling = a;
        a.childRef = child.transform;
        a.outside = outside.transform;
        a.template = template;
        a.settings = settings;
        a.offset = new Vector3(1, 2, 3);
        a.price = new Price { amount = 50, currency = settings, steps = { 1, 2 } };
        // The first tier is the very object held in price, which lets the test see whether shared
        // identity survives copying.
        a.tiers = new[] { a.price, new Price { amount = 7 } };
        a.related.Add(b);
        a.related.Add(a);
        a.visits = 9;
        a.Secret = 4;
        a.Hidden = 5;
        a.runtimeList.Add("template's own");
        a.Listen(() => { });
        // Set on the child to show that the enabled flag is carried over below the root too.
        b.enabled = false;

        var copy = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var ca = copy.GetComponent<Holder>();
        var cb = copy.transform.Find("slot").GetComponent<Holder>();

        Assert.False(copy.IsTemplate);
        Assert.True(copy.ActiveInHierarchy);
        // The position given to Instantiate applies to the root; the child keeps its local (0, 2,
        // 0) and so stands at (10, 2, 0).
        Assert.Equal(new Vector3(10, 2, 0), cb.transform.position);
        Assert.Same(cb, ca.sibling);
        Assert.Same(ca, cb.sibling);
        Assert.Same(cb.transform, ca.childRef);
        Assert.Same(copy, ca.template); // a reference to the template root points at the copy
        Assert.Same(outside.transform, ca.outside);
        Assert.Same(settings, ca.settings); // data assets are shared, never copied
        Assert.Equal(new Vector3(1, 2, 3), ca.offset);
        // Order counts: the list was filled as b, a and must come back as the copies of b, a.
        Assert.Equal(new List<Holder> { cb, ca }, ca.related);
        Assert.NotSame(a.related, ca.related);

        Assert.NotSame(a.price, ca.price);
        Assert.Equal(50, ca.price.amount);
        Assert.Same(settings, ca.price.currency);
        Assert.NotSame(a.price.steps, ca.price.steps);
        // Changing the copy's list and re-reading the template's proves the separation by
        // behaviour, beyond the two references being different.
        ca.price.steps.Add(3);
        Assert.Equal(new[] { 1, 2 }, a.price.steps);
        Assert.Same(ca.price, ca.tiers[0]); // one record shared inside the template stays one record in the copy

        Assert.Equal(0, ca.visits);
        Assert.Equal(4, ca.Secret);
        Assert.Equal(0, ca.Hidden);
        Assert.Empty(ca.runtimeList);
        Assert.False(ca.HasListeners);
        Assert.False(cb.enabled);

        // The template itself never runs and stays as it was.
        host.Step();
        // The copy restarts at 0, but the source keeps its 9: copying must not reset the template.
        Assert.Equal(9, a.visits);
        Assert.True(template.IsTemplate);
    }

    [Fact]
    public void CopyingAComponentGivesTheSameComponentOfTheCopy()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("coin");
        var inner = SceneObject.Create("inner", template.transform);
        var h = inner.AddComponent<Holder>();
        var parent = new SceneObject("pile");
        // h sits on the inner object, so that object is copied and the coin root above it is not.
        var copy = EngineObject.Instantiate(h, parent.transform);
        Assert.NotSame(h, copy);
        Assert.Equal("inner", copy.gameObject.name);
        Assert.Same(parent.transform, copy.transform.parent); // the component's own object is copied, under the new parent
        Assert.False(copy.gameObject.IsTemplate);
        // A null source is refused with an exception and not answered with a null copy.
        Assert.Throws<ArgumentNullException>(() => EngineObject.Instantiate<SceneObject>(null));
    }

    private struct Slot
    {
        public Transform anchor;
        public List<int> counts;
    }

    /// <summary>
    /// Holds a struct within a struct, so a reference to an object in the tree lies two value types
    /// deep, where copying the bits alone would keep the template's child.
    /// </summary>
    private struct Layout
    {
        public Slot slot;
        public Vector3 offset;
    }

    private sealed class Keeper : Behaviour
    {
        public HashSet<Transform> watched = new();
        /// <summary>
        /// The comparer is part of the dictionary's behaviour, and a copy made of the entries alone
        /// would lose it.
        /// </summary>
        public Dictionary<string, int> byName = new(StringComparer.OrdinalIgnoreCase);
        public Layout layout;
        public Transform[,] grid = new Transform[0, 0];
    }

    [Fact]
    public void CopiesRebuildHashedCollectionsAndRemapInsideNestedStructs()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("stand");
        var child = SceneObject.Create("slot", template.transform);
        var k = template.AddComponent<Keeper>();
        k.watched.Add(child.transform);
        k.byName["Coin"] = 3;
        k.layout = new Layout { slot = new Slot { anchor = child.transform, counts = new List<int> { 1 } }, offset = Vector3.One };
        // Sides of different length and a filled corner cell would expose swapped dimensions or a
        // grid copied as a flat list.
        k.grid = new Transform[2, 3];
        k.grid[1, 2] = child.transform;

        var ck = EngineObject.Instantiate(template).GetComponent<Keeper>();
        var cslot = ck.transform.Find("slot");

        // The set holds the copy's child and finds it; the template's child is not in it.
        Assert.DoesNotContain(child.transform, ck.watched);
        Assert.True(ck.watched.Remove(cslot)); // a hashed lookup, not a walk of the items
        // Removing the item from the copy's set must leave the template's set with its one entry.
        Assert.Single(k.watched);
        // The dictionary keeps its comparer.
        Assert.Equal(3, ck.byName["COIN"]);
        // A reference and a list two structs deep are remapped and copied like any other.
        Assert.Same(cslot, ck.layout.slot.anchor);
        Assert.NotSame(k.layout.slot.counts, ck.layout.slot.counts);
        Assert.Equal(new[] { 1 }, ck.layout.slot.counts);
        Assert.Equal(Vector3.One, ck.layout.offset);
        // A grid keeps its shape and its cells are remapped.
        Assert.Equal((2, 3), (ck.grid.GetLength(0), ck.grid.GetLength(1)));
        Assert.Same(cslot, ck.grid[1, 2]);
        Assert.NotSame(k.grid, ck.grid);
    }

    private sealed class Mover : Behaviour
    {
        public float speed;
        public Tween move;
        public Routine patrol;
        /// <summary>
        /// Declared as object but given a tween, so the decision to leave it behind has to look at
        /// the value and not just at the field's type.
        /// </summary>
        public object anything;
        public Price price = new();
        public System.Collections.IEnumerator Patrol() { while (true) yield return null; }
    }

    [Fact]
    public void ACopyOfALiveObjectLeavesItsRunningHandlesBehind()
    {
        using var host = new HeadlessHost();
        var live = new SceneObject("walker");
        var m = live.AddComponent<Mover>();
        m.speed = 3;
        float seen = 0;
        m.move = Tweens.Value(0f, 1f, 1f, v => seen = v);
        m.patrol = m.StartCoroutine(m.Patrol());
        m.anything = Tweens.Value(0f, 1f, 1f, _ => { });

        // The source is a live object and not a template, and its tween and routine are already
        // running when it is copied.
        var c = EngineObject.Instantiate(m);

        // Authored values come along; the running tween and routine stay with the object that started them,
        // and the copy does not get a detached clone of them that claims to be running.
        Assert.Equal(3, c.speed);
        Assert.Null(c.move);
        Assert.Null(c.patrol);
        Assert.Null(c.anything);
        Assert.NotSame(m.price, c.price);
        host.Step(30);
        // Thirty frames keep the tween within its one second, so it must still be active and have
        // advanced, undisturbed by the copy.
        Assert.True(m.move.IsActive && seen > 0.2f);
        Assert.True(m.patrol.IsRunning);
    }
}
