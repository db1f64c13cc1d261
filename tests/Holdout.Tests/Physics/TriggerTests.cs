/*
 * Pins down when trigger callbacks are sent: enter once, stay on each later step, exit on leaving
 * or removal, and only where at least one side moves. Most tests build zones and a player carrying
 * a Recorder, step a host whose frame equals one physics step, and compare the lines written to
 * the shared static log. Each line reads "receiver event other", so one pair normally yields two
 * lines, one for each side. The log must be empty when a test starts, which the constructor sees
 * to.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Static so that the nested behaviours can write to it without a reference to the test. This
    /// relies on the tests of one class running one after another, as xUnit does by default.
    /// </summary>
    private static readonly List<string> log = new();

    private sealed class Recorder : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => log.Add($"{gameObject.name} enter {other.gameObject.name}");
        protected internal override void OnTriggerStay(Collider other) => log.Add($"{gameObject.name} stay {other.gameObject.name}");
        protected internal override void OnTriggerExit(Collider other) => log.Add($"{gameObject.name} exit {other.gameObject.name}");
    }

    /// <summary>A stand-in for a navigation agent: it moves its object, so its colliders trigger.</summary>
    private sealed class Walker : Behaviour, IPhysicsMover { }

    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so this clears the lines
    /// left by the one before.
    /// </summary>
    public TriggerTests() { log.Clear(); Log.ToStandardError = false; }

    // One frame is one physics step.
    private static HeadlessHost Host() => new(frameTime: 0.02f);

    /// <summary>
    /// The zone has no mover, so it hears only colliders that move. With the usual y of 1 and
    /// height of 2 it spans y from 0 to 2, around the player's controller centred at y 1.
    /// </summary>
    private static SceneObject Zone(string name, Vector3 at, Vector3 size)
    {
        var o = SceneObject.Create(name, null, at);
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        o.AddComponent<Recorder>();
        return o;
    }

    /// <summary>
    /// The CharacterController serves as both collider and mover here; no Walker or Rigidbody is
    /// needed for zones to notice it.
    /// </summary>
    private static SceneObject Player(Vector3 at)
    {
        var o = SceneObject.Create("player", null, at);
        var cc = o.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);
        o.AddComponent<Recorder>();
        return o;
    }

    /// <summary>
    /// Keeps the lines received by one object, in order. The trailing space matters: without it
    /// "zone" would also pick up lines of "zone2".
    /// </summary>
    private static List<string> Of(string who) => log.Where(l => l.StartsWith(who + " ")).ToList();

    [Fact]
    public void AMoverDestroyedOnItsOwnLeavesItsCollidersToTheMoverAboveIt()
    {
        // A cart (a mover) carries a sensor and, on a carried crate with a mover of its own, a box. While the crate
        // moves apart they meet; once the crate's mover is destroyed the box moves with the cart, and two parts of
        // one moving thing do not meet.
        using var host = Host();
        var cart = SceneObject.Create("cart", null, Vector3.Zero);
        cart.AddComponent<Walker>();
        var sensor = SceneObject.Create("sensor", cart.transform, Vector3.Zero);
        var sphere = sensor.AddComponent<SphereCollider>();
        sphere.radius = 1f;
        sphere.isTrigger = true;
        sensor.AddComponent<Recorder>();
        var crate = SceneObject.Create("crate", cart.transform, new Vector3(0.5f, 0, 0));
        var own = crate.AddComponent<Walker>();
        crate.AddComponent<BoxCollider>();
        host.Step();
        Assert.Equal(new[] { "sensor enter crate" }, Of("sensor"));

        // Only the mover component is destroyed, not the crate. Its box must then be regrouped
        // under the cart, which ends the pair with an exit.
        EngineObject.Destroy(own);
        host.Step(2);
        Assert.Equal("sensor exit crate", Of("sensor").Last());
        log.Clear();
        host.Step(3);
        Assert.Empty(log);
        // The box still exists, so the silence above comes from the grouping and not from a lost
        // collider.
        Assert.True(crate.GetComponent<BoxCollider>() != null);
    }

    [Fact]
    public void AVolumeThatBecomesATriggerMeetsTheSolidMoverStandingInIt()
    {
        using var host = Host();
        var zone = Zone("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var box = zone.GetComponent<BoxCollider>();
        // Made solid before the first step, so the overlap starts as solid against solid, which
        // sends nothing.
        box.isTrigger = false;
        Player(Vector3.Zero);
        host.Step(2);
        Assert.Empty(log);

        // Nobody moves here: the flag change alone must make the existing overlap count on the
        // next step.
        box.isTrigger = true;
        host.Step();
        Assert.Equal(new[] { "zone enter player" }, Of("zone"));

        log.Clear();
        box.isTrigger = false;
        // The zone's exit must arrive although it is no longer a trigger, and just once over two
        // steps.
        host.Step(2);
        Assert.Equal(new[] { "zone exit player" }, Of("zone"));
    }

    [Fact]
    public void EnterOnceStayEveryStepExitOnLeaving()
    {
        using var host = Host();
        Zone("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var player = Player(new Vector3(10, 0, 0));
        host.Step();
        Assert.Empty(log);

        player.transform.position = Vector3.Zero;
        host.Step(3);
        // Three steps give one enter and two stays: the step that sends enter sends no stay.
        Assert.Equal(new[] { "zone enter player", "zone stay player", "zone stay player" }, Of("zone"));
        Assert.Equal(new[] { "player enter zone", "player stay zone", "player stay zone" }, Of("player"));

        log.Clear();
        player.transform.position = new Vector3(10, 0, 0);
        // The second step shows that exit is not repeated; the exact match also rules out a stay
        // on the step of leaving.
        host.Step(2);
        Assert.Equal(new[] { "zone exit player" }, Of("zone"));
        Assert.Equal(new[] { "player exit zone" }, Of("player"));
    }

    [Fact]
    public void CrossingIntoTheNextVolumeLeavesFirst()
    {
        using var host = Host();
        Zone("a", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        Zone("b", new Vector3(5, 1, 0), new Vector3(2, 2, 2));
        var player = Player(Vector3.Zero);
        host.Step();
        log.Clear();
        player.transform.position = new Vector3(5, 0, 0);
        host.Step();
        // Sorting checks which four lines came without fixing the order between receivers. The two
        // checks below then demand that the exit from a precedes the enter to b on each side.
        Assert.Equal(new[] { "a exit player", "b enter player", "player enter b", "player exit a" }, log.Order());
        Assert.True(log.IndexOf("a exit player") < log.IndexOf("b enter player"));
        Assert.True(log.IndexOf("player exit a") < log.IndexOf("player enter b"));
    }

    [Fact]
    public void CollidersThatTakeARemovedOnesPlaceAreStillMet()
    {
        // The physics keeps its colliders packed: the last one made takes the place of one that goes. Here zone c
        // takes a's place, and d comes after.
        using var host = Host();
        var player = Player(new Vector3(-10, 0, 0));
        var a = Zone("a", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        Zone("b", new Vector3(10, 1, 0), new Vector3(2, 2, 2));
        Zone("c", new Vector3(20, 1, 0), new Vector3(2, 2, 2));
        host.Step();
        // Deactivating a takes its collider out between steps, before d is added, so the places
        // shift while the player touches nothing.
        a.SetActive(false);
        Zone("d", new Vector3(30, 1, 0), new Vector3(2, 2, 2));
        host.Step();
        Assert.Empty(log);

        // The visits go to c, the empty spot of a, b and d. At x 0 the player hears only the exit
        // from c, which shows that a is really gone; a stale index would lose an enter or report
        // the wrong zone.
        foreach (float x in new[] { 20f, 0f, 10f, 30f })
        {
            player.transform.position = new Vector3(x, 0, 0);
            host.Step();
        }
        Assert.Equal(new[] { "player enter c", "player exit c", "player enter b", "player exit b", "player enter d" }, Of("player"));
        Assert.Equal(new[] { "c enter player", "c exit player" }, Of("c"));
    }

    /// <summary>
    /// The four ways a touching collider can vanish without moving away. They differ in whether the
    /// player's own Recorder is left to hear the exit.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateObject, DestroyObject, DestroyCollider }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyCollider)]
    public void LeavingByRemovalSendsExitToWhatRemains(Removal how)
    {
        using var host = Host();
        var zone = Zone("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var player = Player(Vector3.Zero);
        host.Step(2);
        log.Clear();

        var cc = player.GetComponent<CharacterController>();
        switch (how)
        {
            case Removal.DisableCollider: cc.enabled = false; break;
            case Removal.DeactivateObject: player.SetActive(false); break;
            case Removal.DestroyObject: EngineObject.Destroy(player); break;
            case Removal.DestroyCollider: EngineObject.Destroy(cc); break;
        }
        // Three steps leave room for a removal that is carried out later, and would reveal a
        // second exit.
        host.Step(3);
        Assert.Equal(new[] { "zone exit player" }, Of("zone"));
        // The player's own behaviours hear the exit only while its object is still there and active.
        if (how == Removal.DisableCollider || how == Removal.DestroyCollider) Assert.Equal(new[] { "player exit zone" }, Of("player"));
        if (how == Removal.DeactivateObject) Assert.Empty(Of("player"));

        // Only a disabled collider can come back. Switching it on must start a fresh pair with an
        // enter, not resume with a stay.
        if (how == Removal.DisableCollider)
        {
            log.Clear();
            cc.enabled = true;
            host.Step();
            Assert.Equal(new[] { "zone enter player" }, Of("zone"));
        }
        // The pair count must fall to zero, or removed colliders would linger in the physics. The
        // disable case has just paired again, so its one live pair is subtracted.
        Assert.Equal(0, host.World.Physics.TriggerPairCount - (how == Removal.DisableCollider ? 1 : 0));
    }

    [Fact]
    public void DisablingTheTriggerEndsThePairForTheMover()
    {
        using var host = Host();
        var zone = Zone("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        Player(Vector3.Zero);
        host.Step();
        log.Clear();
        zone.GetComponent<BoxCollider>().enabled = false;
        Assert.Equal(new[] { "player exit zone", "zone exit player" }, log.Order()); // at once, not a step later
        // Two more steps must add nothing: the exits already sent from the setter may not be sent
        // again by the step.
        host.Step(2);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void StaticPairsNeverTrigger_MoversOfEveryKindDo()
    {
        using var host = Host();
        Zone("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var wall = SceneObject.Create("wall", null, new Vector3(0, 1, 0));
        wall.AddComponent<BoxCollider>();
        wall.AddComponent<Recorder>();
        // Lies wholly inside the first zone and overlaps the wall, so the silence below is due to
        // nothing moving rather than to a lack of contact.
        var zone2 = Zone("zone2", new Vector3(0.5f, 1, 0), new Vector3(1, 1, 1));
        host.Step(3);
        Assert.Empty(log);

        // A navigation-style mover, a kinematic body and a falling body on a child all count.
        var agent = SceneObject.Create("agent", null, new Vector3(1, 0.5f, 1));
        agent.AddComponent<SphereCollider>();
        agent.AddComponent<Recorder>();
        agent.AddComponent<Walker>(); // added after the collider: it still turns the collider into a mover
        var kin = SceneObject.Create("kin", null, new Vector3(-1, 0.5f, -1));
        // A kinematic body counts as a mover although it stands still. It has no Recorder, so only
        // the zone's side of this pair is logged.
        kin.AddComponent<Rigidbody>().isKinematic = true;
        kin.AddComponent<CapsuleCollider>().height = 1f;
        // A moving sensor finds a static solid wall (a survivor's wall detector does this).
        var sensor = SceneObject.Create("sensor", null, new Vector3(0, 1, 0));
        sensor.AddComponent<Walker>();
        var ss = sensor.AddComponent<SphereCollider>();
        ss.isTrigger = true;
        sensor.AddComponent<Recorder>();
        host.Step();
        Assert.Contains("wall enter sensor", log);
        Assert.Contains("sensor enter wall", log);
        // The sensor legitimately meets the wall and the zones. Its lines go first, so that any
        // line left naming the wall would mean a wrong pair.
        log.RemoveAll(l => l.Contains("sensor"));
        Assert.Contains("zone enter agent", log);
        Assert.Contains("agent enter zone", log);
        Assert.Contains("zone enter kin", log);
        Assert.DoesNotContain(log, l => l.Contains("wall"));
        // The movers that arrived must not wake the old static pairs; the next check covers the
        // same pair from the other zone's side.
        Assert.DoesNotContain(log, l => l.StartsWith("zone2") && (l.EndsWith("zone") || l.EndsWith("wall")));
        Assert.DoesNotContain("zone enter zone2", log);
    }

    [Fact]
    public void AWalkingNavigationAgentEntersAndLeavesAZone()
    {
        // This host keeps its default frame time, so steps are not counted here; the test waits
        // for the log lines instead.
        using var host = new HeadlessHost();
        var level = SceneObject.Create("level");
        level.AddComponent<NavMeshSurface>();
        var ground = SceneObject.Create("ground", level.transform, new Vector3(0, -0.5f, 0)).AddComponent<NavMeshSource>();
        ground.size = new Vector3(30, 1, 10);
        Zone("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 4));
        var zombie = SceneObject.Create("zombie", null, new Vector3(-8, 0, 0));
        var agent = zombie.AddComponent<NavMeshAgent>();
        // The collider sits on a child while the agent is on the root, so the child must count as
        // moving through its parent.
        var hit = SceneObject.Create("hit", zombie.transform, new Vector3(0, 1, 0)).AddComponent<CapsuleCollider>();
        hit.isTrigger = true;
        host.Step();
        Assert.True(agent.SetDestination(new Vector3(8, 0, 0)));
        Assert.True(host.StepUntil(() => log.Contains("zone enter hit"), 600));
        Assert.True(host.StepUntil(() => log.Contains("zone exit hit"), 600));
        // The zone ends at x 1, so the root must be clearly past it when the capsule's exit comes.
        Assert.True(zombie.transform.position.X > 1.4f);
        // A single enter for the whole crossing shows that the pair did not break and form again
        // while walking.
        Assert.Single(log, "zone enter hit");
    }

    [Fact]
    public void ChildColliderReportsToItsBodyObjectToo()
    {
        using var host = Host();
        Zone("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var root = SceneObject.Create("body", null, new Vector3(0, 0, 0));
        root.AddComponent<Rigidbody>().isKinematic = true;
        root.AddComponent<Recorder>();
        var part = SceneObject.Create("part", root.transform, new Vector3(0, 1, 0));
        part.AddComponent<SphereCollider>();
        part.AddComponent<Recorder>();
        host.Step();
        Assert.Contains("zone enter part", log);
        Assert.Contains("part enter zone", log);
        // The body object has no collider of its own; it hears the zone because its Rigidbody owns
        // the part. The zone names the part, not the body, as the other side.
        Assert.Contains("body enter zone", log);
    }

    [Fact]
    public void PartsOfOneMovingThingDoNotTriggerEachOther()
    {
        using var host = Host();
        var player = Player(Vector3.Zero);
        var sensor = SceneObject.Create("sensor", player.transform, new Vector3(0, 1, 0));
        var s = sensor.AddComponent<SphereCollider>();
        s.isTrigger = true;
        // Radius 2 surely overlaps the player's controller. Both belong to the same mover, so not
        // even an enter is allowed.
        s.radius = 2f;
        sensor.AddComponent<Recorder>();
        host.Step(2);
        Assert.Empty(log);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AFailingHandlerDoesNotStopTheOthers()
    {
        using var host = Host();
        var zone = Zone("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        // The Thrower sits between the Recorder added by Zone and a second one, so a throw that
        // ended the dispatch would lose the later Recorder's enter.
        zone.AddComponent<Thrower>();
        zone.AddComponent<Recorder>();
        Player(Vector3.Zero);
        host.Step(2);
        // Two lines per event, one from each Recorder. The stays on the second step show that the
        // pair outlived the exception.
        Assert.Equal(new[] { "zone enter player", "zone enter player", "zone stay player", "zone stay player" }, Of("zone"));
        Assert.Equal(new[] { "player enter zone", "player stay zone" }, Of("player"));
    }

    private sealed class Destroyer : Behaviour
    {
        /// <summary>
        /// Both fields are optional and are set by the test after the objects exist; a null one is
        /// skipped.
        /// </summary>
        public SceneObject victim;
        public Behaviour toDisable;
        protected internal override void OnTriggerEnter(Collider other)
        {
            // Logged before the destruction below, while the other object's name can still be
            // read.
            log.Add($"{gameObject.name} enter {other.gameObject.name}");
            // Immediate, so the object is gone in the middle of the dispatch and not at some later
            // point.
            if (victim != null) EngineObject.DestroyImmediate(victim);
            if (toDisable != null) toDisable.enabled = false;
        }
        protected internal override void OnTriggerExit(Collider other) => log.Add($"{gameObject.name} exit {other.gameObject.name}");
    }

    [Fact]
    public void HandlersThatDestroyOrDisableMidDispatchAreSafe()
    {
        using var host = Host();
        var trap = SceneObject.Create("trap", null, new Vector3(0, 1, 0));
        var tb = trap.AddComponent<BoxCollider>();
        tb.isTrigger = true;
        tb.size = new Vector3(2, 2, 2);
        var destroyer = trap.AddComponent<Destroyer>();
        var other = Zone("other", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var player = Player(new Vector3(10, 0, 0));
        destroyer.victim = player;
        destroyer.toDisable = other.GetComponent<BoxCollider>();
        // A step with the player far off, so the overlaps with trap and zone both begin on the
        // same later step.
        host.Step();
        player.transform.position = Vector3.Zero;
        host.Step(2);
        // The trap destroyed the player as it entered: the other zone hears no enter without an exit, and nothing breaks.
        Assert.Contains("trap enter player", log);
        // The other zone may be told before or after the trap acts, so counts are compared: no
        // enter and no exit, or one of each, both pass.
        Assert.Equal(Of("other").Count(l => l.Contains("enter")), Of("other").Count(l => l.Contains("exit")));
        Assert.Equal(0, host.World.Physics.TriggerPairCount);
        Assert.False(player.IsAlive());
    }
}
