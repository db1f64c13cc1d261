/*
 * Tests the character base class through a minimal Npc: its state machine, animation triggers,
 * walking on the navigation mesh and the glow behind walls. The constructor opens a fresh host for
 * each test case and Dispose closes it, so objects made in one case do not reach the next. Tests
 * that walk call Ground before Character, then step the host once before giving orders. Results
 * are read from the agent, animator, transform or highlight after further steps, so the number of
 * steps is part of what is checked.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Mechanisms;

public class AICharacterTests : IDisposable
{
    private readonly HeadlessHost host;

    public AICharacterTests()
    {
        // This switch is static and is not put back by Dispose, so it outlasts the test that set
        // it.
        Log.ToStandardError = false;
        host = new HeadlessHost();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The states only count their calls, which lets a test tell one entry or update from two.
    /// ChangeState puts them on the character's object, where GetComponent finds them.
    /// </summary>
    public abstract class NpcState : State { }
    public sealed class NpcIdleState : NpcState { public int entered; public override void EnterState() => entered++; }
    public sealed class NpcCountState : NpcState { public int updates; public override void UpdateState() => updates++; }
    public sealed class Npc : AICharacterController<NpcState> { }

    /// <summary>
    /// The floor is 0.2 high and centred at -0.1, so its top lies at y = 0, where the characters
    /// stand. With half = 10 it runs from -10 to 10 on both axes. The source needs its size before
    /// BuildNavMesh, which works from what is there at the call.
    /// </summary>
    private static void Ground(float half = 10f)
    {
        var ground = new SceneObject("ground");
        var source = SceneObject.Create("floor", ground.transform, new Vector3(0f, -0.1f, 0f)).AddComponent<NavMeshSource>();
        source.size = new Vector3(half * 2f, 0.2f, half * 2f);
        ground.AddComponent<NavMeshSurface>().BuildNavMesh();
    }

    /// <summary>
    /// The agent goes on before Npc, which picks it up on creation: tests read npc.agent before the
    /// first step. The animator is handed over afterwards, still ahead of that step, when the idle
    /// trigger is set.
    /// </summary>
    private static Npc Character(Vector3 at)
    {
        var o = SceneObject.Create("npc", null, at);
        o.AddComponent<NavMeshAgent>();
        var npc = o.AddComponent<Npc>();
        npc.animator = o.AddComponent<Animator>();
        return npc;
    }

    [Fact]
    public void CreationTakesTheAgentAddsAMachineAndStartsIdle()
    {
        Ground();
        var npc = Character(Vector3.Zero);
        Assert.False(npc.agent.updateRotation);
        Assert.Same(npc.GetComponent<StateMachine>(), npc.stateMachine);
        host.Step();
        Assert.Equal("Idle", npc.animationState);
        Assert.True(npc.animator.GetTrigger("Idle"));

        npc.ChangeState<NpcIdleState>();
        // Asking for the state that is already current must not enter it again, so the count stays
        // at 1.
        npc.ChangeState<NpcIdleState>();
        Assert.Equal(1, npc.GetComponent<NpcIdleState>().entered);
    }

    [Fact]
    public void TheMachineRunsOnceAFrameWhetherTheCharacterOrTheWorldStepsIt()
    {
        Ground();
        var npc = Character(Vector3.Zero);
        host.Step();
        npc.ChangeState<NpcCountState>();
        var state = npc.GetComponent<NpcCountState>();
        host.Step(10);
        Assert.Equal(10, state.updates);
        Assert.False(npc.stateMachine.updatedByWorld);

        // A character switched off leaves its machine running, as a machine of its own.
        npc.enabled = false;
        // Exactly 5 more updates, 10 to 15: fewer would mean the machine stopped with its
        // character, more that both of them stepped it.
        host.Step(5);
        Assert.Equal(15, state.updates);
        npc.enabled = true;
        host.Step(5);
        Assert.Equal(20, state.updates);

        npc.stateMachine.enabled = false;
        host.Step(3);
        Assert.Equal(20, state.updates);
        npc.stateMachine.enabled = true;
        host.Step(2);
        Assert.Equal(22, state.updates);

        // Of these four frames only the two after reactivation count, 22 to 24.
        npc.gameObject.SetActive(false);
        host.Step(2);
        npc.gameObject.SetActive(true);
        host.Step(2);
        Assert.Equal(24, state.updates);
    }

    [Fact]
    public void AnAnimationTriggerFiresOnlyWhenItChanges()
    {
        var npc = Character(Vector3.Zero);
        host.Step();
        // Clears the trigger the first step set but not the remembered state, so asking for "Idle"
        // again fires nothing. Only a different name sets a trigger.
        npc.ResetAnimationState("Idle");
        npc.SetAnimationState("Idle");
        Assert.False(npc.animator.GetTrigger("Idle"));
        npc.SetAnimationState("Chase");
        Assert.True(npc.animator.GetTrigger("Chase"));
        npc.ResetAnimationState("Chase");
        npc.SetAnimationState("Chase");
        Assert.False(npc.animator.GetTrigger("Chase"));
        npc.SetAnimationState("Idle");
        Assert.True(npc.animator.GetTrigger("Idle"));
        npc.SetAnimationBool("Eat", true);
        Assert.True(npc.animator.GetBool("Eat"));
    }

    [Fact]
    public void OffTheMeshNothingWalksAndMovePlacesDirectly()
    {
        Ground();
        // The floor ends 10 from the origin, so at 60 the agent has no mesh to stand on.
        var npc = Character(new Vector3(60f, 0f, 60f));
        host.Step();
        Assert.False(npc.agent.isOnNavMesh);
        Assert.False(npc.SetDestination(Vector3.Zero));
        npc.Stop();
        Assert.False(npc.agent.hasPath);
        npc.Move(new Vector3(70f, 1f, 70f));
        Assert.Equal(new Vector3(70f, 1f, 70f), npc.transform.position);

        // Moved onto the mesh it is warped there and can walk.
        var onMesh = Character(new Vector3(1f, 0f, 1f));
        host.Step();
        onMesh.Move(new Vector3(-3f, 0f, 2f));
        Assert.True(Vector3.Distance(new Vector3(-3f, 0f, 2f), onMesh.transform.position) < 0.05f);
        Assert.True(onMesh.SetDestination(new Vector3(3f, 0f, 2f)));
        // The target lies far beyond the floor, so the order is refused although the agent itself
        // is on the mesh.
        Assert.False(onMesh.SetDestination(new Vector3(300f, 0f, 2f)));
    }

    /// <summary>
    /// The last two rows bracket the limit of 0.5: (0.3, 0.3) is about 0.42 away and counts as
    /// reached, (0.4, 0.4) is about 0.57 away and does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0.5f, false)] // height counts
    [InlineData(0.3f, 0f, 0.3f, 0.5f, true)]
    [InlineData(0.4f, 0f, 0.4f, 0.5f, false)]
    public void HasReachedMeasuresStraightLineDistance(float x, float y, float z, float maxDistance, bool reached)
    {
        var npc = Character(Vector3.Zero);
        Assert.Equal(reached, npc.HasReached(new Vector3(x, y, z), maxDistance));
    }

    [Fact]
    public void AWalkingCharacterTurnsTowardItsWayAndReportsItsSpeed()
    {
        Ground();
        var npc = Character(new Vector3(-5f, 0f, 0f));
        host.Step();
        Assert.True(npc.SetDestination(new Vector3(5f, 0f, 0f)));
        host.StepSeconds(1f);
        Assert.True(npc.animator.GetFloat("WalkingSpeed") > 0.5f);
        // A dot product of 0.95 allows about 18 degrees off the way; the check half a second later
        // allows 0.2.
        Assert.True(Vector3.Dot(npc.transform.forward, Vector3.UnitX) > 0.95f, $"forward {npc.transform.forward}");
        // Walking straight, the turns too small to write add up to no visible error in its facing.
        host.StepSeconds(0.5f);
        // Rounding can push the dot product just past 1, where Acos gives NaN, so it is clamped
        // first.
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(npc.transform.forward, Vector3.UnitX), -1f, 1f)) / MathUtil.Deg2Rad;
        Assert.True(off < 0.2f, $"{off}° off its way");
        Assert.True(host.StepUntil(() => npc.HasReached(new Vector3(5f, 0f, 0f), 0.3f), 600));
        host.StepSeconds(1f);
        Assert.True(npc.animator.GetFloat("WalkingSpeed") < 0.05f);

        // Sent off to the side: the turn is written with the frame's move, one write of the transform for both.
        var p = npc.transform.position;
        Assert.True(npc.SetDestination(new Vector3(p.X, 0f, 6f)));
        var before = npc.transform.rotation;
        for (int i = 0; i < 20; i++)
        {
            // Version rises by one with each write of the transform. Turning and moving in
            // separate writes would raise it by two a frame.
            int version = npc.transform.Version;
            var at = npc.transform.position;
            host.Step();
            Assert.Equal(version + 1, npc.transform.Version);
            Assert.NotEqual(at, npc.transform.position);
        }
        Assert.True(MathUtil.Angle(before, npc.transform.rotation) > 5f, $"turned {MathUtil.Angle(before, npc.transform.rotation)}° at {npc.transform.position}, velocity {npc.agent.velocity}");
    }

    [Fact]
    public void TheAnimatorHearsTheWalkingSpeedWheneverItMatters()
    {
        Ground();
        var npc = Character(new Vector3(-8f, 0f, 0f));
        var agent = npc.agent;
        host.Step();
        Assert.True(npc.SetDestination(new Vector3(8f, 0f, 0f)));
        float Told() => npc.animator.GetFloat(Npc.WalkingSpeed);
        // Speeding up, walking and braking: the parameter stays within a step of the speed the frame began with.
        bool stopped = false;
        for (int frame = 0; frame < 600 && !stopped; frame++)
        {
            // Read before the step, because the animator is told the speed from the start of the
            // frame, not the one the step produces.
            float speed = agent.velocity.Length();
            host.Step();
            Assert.True(MathF.Abs(Told() - speed) < Npc.WalkingSpeedStep + 1e-4f, $"frame {frame}: told {Told()} at {speed}");
            // The speed is also 0 on the first frame, before the agent gets going; without the
            // frame limit the loop would end there and prove nothing.
            stopped = speed == 0f && frame > 10;
        }
        Assert.True(stopped);
        Assert.Equal(0f, Told()); // standing is told exactly

        // Switched off and on again (as a pooled character), its animator starts over and hears the speed at once.
        Assert.True(npc.SetDestination(new Vector3(-8f, 0f, 0f)));
        host.StepSeconds(1f);
        npc.gameObject.SetActive(false);
        host.Step();
        npc.gameObject.SetActive(true);
        Assert.True(npc.SetDestination(new Vector3(-8f, 0f, 0f)));
        Assert.Equal(0f, Told());
        host.Step(2);
        Assert.True(Told() > 0.1f, $"told {Told()}");
        // An animator started over on its own hears it within the refresh.
        float walking = Told();
        // Toggling the animator alone clears its parameters while the character walks on at an
        // unchanged speed. No change prompts a new value, so only the periodic refresh brings it
        // back.
        npc.animator.enabled = false;
        npc.animator.enabled = true;
        Assert.Equal(0f, Told());
        host.Step(Npc.WalkingSpeedRefresh);
        Assert.True(Told() > 0.1f, $"told {Told()} after {walking}");
    }

    /// <summary>
    /// The sight line from the camera at (0, 10, -10) to the origin passes through (0, 4, -4), the
    /// middle of the wall. Both rows share this layout, so the layer alone decides the glow.
    /// </summary>
    [Theory]
    [InlineData(8, 5f)]  // a level wall hides the character: it glows
    [InlineData(0, 0f)]  // anything else in the way does not count
    public void ACharacterBehindAWallGlowsThroughIt(int wallLayer, float glow)
    {
        var cam = SceneObject.Create("camera", null, new Vector3(0f, 10f, -10f));
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        var npc = Character(Vector3.Zero);
        npc.highlightMaterial = npc.gameObject.AddComponent<HighlightEffect>();
        var wall = SceneObject.Create("wall", null, new Vector3(0f, 4f, -4f));
        wall.Layer = wallLayer;
        wall.AddComponent<BoxCollider>().size = new Vector3(6f, 6f, 0.5f);
        host.Step(2);
        Assert.Equal(glow, npc.highlightMaterial.innerGlow);

        // Moved 30 to the side, the wall no longer crosses the line, and the glow must go out
        // again.
        wall.transform.position = new Vector3(30f, 4f, -4f);
        host.Step(2);
        Assert.Equal(0f, npc.highlightMaterial.innerGlow);
    }

    [Fact]
    public void ACharacterOutOfViewIsCheckedAgainOnceTheCameraTurnsToIt()
    {
        var cam = SceneObject.Create("camera", null, new Vector3(0f, 10f, -10f));
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        // The camera faces away along negative z, with the character behind it. The wall already
        // stands between them, so turning the camera is the only change that can start the glow.
        cam.transform.LookAt(new Vector3(0f, 10f, -50f));
        var npc = Character(Vector3.Zero);
        npc.highlightMaterial = npc.gameObject.AddComponent<HighlightEffect>();
        var wall = SceneObject.Create("wall", null, new Vector3(0f, 4f, -4f));
        wall.Layer = 8;
        wall.AddComponent<BoxCollider>().size = new Vector3(6f, 6f, 0.5f);
        host.Step(2);
        Assert.Equal(0f, npc.highlightMaterial.innerGlow); // behind the camera: not drawn, not looked at

        cam.transform.LookAt(Vector3.Zero);
        host.Step(2);
        Assert.Equal(5f, npc.highlightMaterial.innerGlow);
    }
}
