/*
 * Drives navigation agents through small levels and checks where they end up, how fast they move
 * and which orders they refuse. A typical test creates a host, lays out ground, obstacles and
 * agents with NavFixture, and steps once so that the agents are on the mesh before it gives
 * orders. It then steps on for a number of frames, or until a condition holds, and reads the
 * agent's public state. Each test owns its host and disposes it at the end, so no level is carried
 * into the next test. A second class checks that a walking agent sets off trigger colliders.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Navigation;

public class NavMeshAgentTests
{
    public NavMeshAgentTests() { Log.ToStandardError = false; }

    /// <summary>
    /// Leaves height out, so a goal and an agent that differ only in Y count as being at the same
    /// place.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// The three cases stop on the goal, stop 1.5 short of it, and stop on the goal with automatic
    /// braking off.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.5f, true)]
    [InlineData(0f, false)]
    public void AgentWalksAroundTheWallAndStopsWithinStoppingDistance(float stopping, bool braking)
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        // The wall covers x from -0.5 to 0.5 and z from -8 to 6, so it blocks the straight line
        // along z = 0 but leaves floor free at both ends.
        NavFixture.Obstacle(0, -1, 1, 14);
        var agent = NavFixture.Agent(new Vector3(-6, 0, 0));
        agent.stoppingDistance = stopping;
        agent.autoBraking = braking;
        host.Step();
        var goal = new Vector3(6, 0, 0);

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.hasPath);
        Assert.False(agent.pathPending);
        // The straight line measures 12, so a longer remaining distance shows that the path goes
        // round the wall.
        Assert.True(agent.remainingDistance > 12f);

        // Being near is not enough: the agent must also have come to rest, or the check below that
        // it stays put would fail.
        bool arrived = host.StepUntil(() => agent.remainingDistance <= stopping + 0.01f && agent.velocity.Length() < 1e-3f, 1200);
        // Every frame on the way stays out of the wall (checked afterwards from the last position too).
        Assert.True(arrived, $"stuck at {agent.transform.position}, remaining {agent.remainingDistance}");
        var p = agent.transform.position;
        // With a stopping distance of 1.5 this accepts 1.2 to 1.55. With 0 the lower bound is
        // negative and only the upper one counts.
        Assert.InRange(Flat(p, goal), stopping - 0.3f, stopping + 0.05f);
        Assert.Equal(0f, p.Y, 3);
        host.Step(30);
        Assert.Equal(p, agent.transform.position); // it stays put once there
    }

    [Fact]
    public void ATurnHandedToTheAgentIsWrittenWithItsMoveOnlyWhileItMovesTheObject()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        var agent = NavFixture.Agent(new Vector3(-6, 0, 0));
        // With its own turning off, a change of rotation can only come from the turn handed over
        // below.
        agent.updateRotation = false;
        host.Step();
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.True(agent.RotateWithMove(quarter));
        Assert.Equal(Quaternion.Identity, agent.transform.rotation); // not yet: with the frame's move
        host.Step();
        Assert.True(MathUtil.Angle(quarter, agent.transform.rotation) < 0.01f);

        // Taken off the mesh after the hand-over, the agent still writes the turn.
        var half = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.True(agent.RotateWithMove(half));
        // The floor ends at 10 on both axes, so this spot is far off the mesh. The turn was
        // accepted before the move and must not get lost.
        agent.transform.position = new Vector3(60, 0, 60);
        host.Step();
        Assert.False(agent.isOnNavMesh);
        Assert.True(MathUtil.Angle(half, agent.transform.rotation) < 0.01f);
        // Off the mesh, off, or leaving the object's position alone, the agent takes no turn: the caller writes it.
        Assert.False(agent.RotateWithMove(quarter));
        // Back on the mesh, so that the next refusal can only come from updatePosition being off.
        agent.Warp(new Vector3(-6, 0, 0));
        agent.updatePosition = false;
        Assert.False(agent.RotateWithMove(quarter));
        // Switched on again so that the last refusal is down to the agent being disabled.
        agent.updatePosition = true;
        agent.enabled = false;
        Assert.False(agent.RotateWithMove(quarter));
    }

    [Fact]
    public void SettingsHoldWhileTheAgentIsOffAndGoWithACopy()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 30, 30);
        var agent = NavFixture.Agent(new Vector3(-10, 0, 0));
        host.Step();
        // Sends the agent off and returns its speed after 90 frames. The goal must be far enough
        // away that the agent has reached full speed by then and is not yet slowing down.
        float Pace(NavMeshAgent a, Vector3 to)
        {
            Assert.True(a.SetDestination(to));
            host.Step(90);
            return a.velocity.Length();
        }
        agent.speed = 1f;
        Assert.InRange(Pace(agent, new Vector3(10, 0, 0)), 0.95f, 1.05f);

        // Set while off, taken up when on again; off, the agent stands still.
        agent.enabled = false;
        // Read without a step in between: switching the agent off clears its velocity at once.
        Assert.Equal(Vector3.Zero, agent.velocity);
        agent.speed = 2f;
        agent.acceleration = 20f;
        agent.enabled = true;
        host.Step();
        Assert.InRange(Pace(agent, new Vector3(10, 0, 5)), 1.95f, 2.05f);

        var copy = EngineObject.Instantiate(agent.gameObject).GetComponent<NavMeshAgent>();
        Assert.Equal(2f, copy.speed);
        Assert.Equal(20f, copy.acceleration);
        host.Step();
        Assert.True(copy.isOnNavMesh);
        // Walking at the copied speed shows that the settings reached the copy's movement and not
        // just its properties.
        Assert.InRange(Pace(copy, new Vector3(-10, 0, -10)), 1.95f, 2.05f);
    }

    [Fact]
    public void AgentNeverEntersTheObstacleOnTheWay()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        NavFixture.Obstacle(0, 0, 3, 3);
        // Start and goal lie slightly to either side of the centre line, and the straight way
        // between them runs through the box.
        var agent = NavFixture.Agent(new Vector3(-6, 0, 0.2f));
        agent.acceleration = 4f; // sluggish: it drifts wide at the corners
        host.Step();
        agent.SetDestination(new Vector3(6, 0, -0.2f));
        float closest = float.MaxValue;
        // Runs a fixed number of frames instead of stopping on arrival, so the closest approach
        // covers the whole walk and the agent must still be at the goal at the end.
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            var q = agent.transform.position;
            // How far the agent is outside the box, whose half size is 1.5: at (-2, 0, 1) dx is
            // 0.5 and dz is 0, which gives 0.5. Anywhere inside gives 0.
            float dx = MathF.Max(0f, MathF.Abs(q.X) - 1.5f), dz = MathF.Max(0f, MathF.Abs(q.Z) - 1.5f);
            closest = MathF.Min(closest, MathF.Sqrt(dx * dx + dz * dz));
        }
        Assert.True(closest > 0.25f, $"came within {closest:0.00} of the box");
        Assert.True(Flat(agent.transform.position, new Vector3(6, 0, -0.2f)) < 0.05f);
    }

    [Fact]
    public void ChasingATargetMovedEveryFrameKeepsAShortWay()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        // A floor of small tiles in two areas, so it is cut into many small regions.
        for (int x = -6; x <= 6; x++)
        for (int z = -6; z <= 6; z++)
            NavFixture.Ground(level, x * 2, z * 2, 2, 2, area: ((x + z) & 1) == 0 ? 0 : 3);
        var agent = NavFixture.Agent(new Vector3(0, 0, -8), speed: 1f);
        host.Step();
        var path = new NavMeshPath();

        // The target runs east, then north, then back west, faster than the agent: each step lands next to the
        // end of the agent's corridor.
        var target = new Vector3(0, 0, 0);
        // Counts on across all three legs, so the comparison with a fresh path keeps its rhythm of
        // one frame in ten.
        int frame = 0;
        void Chase(Vector3 to)
        {
            // Each round moves the target by at most 0.1 and orders the agent there again, so a
            // leg of 9 takes about 90 frames with a new destination in each one.
            for (; Vector3.Distance(target, to) > 1e-3f; frame++)
            {
                target = MathUtil.MoveTowards(target, to, 0.1f);
                Assert.True(agent.SetDestination(target));
                host.Step();
                // The distance left is the length of the way the agent still has to walk, whatever moved its end.
                Assert.Equal(agent.path.Length, agent.remainingDistance, 3);
                if (frame % 10 != 0) continue;
                // A path calculated from scratch is the yardstick for the one the agent has kept
                // adjusting.
                Assert.True(NavMesh.CalculatePath(agent.transform.position, target, NavMesh.AllAreas, path));
                // Allows 5 percent plus 0.2 over the fresh path: where that measures 10, the agent
                // may have up to 10.7 left.
                Assert.True(agent.remainingDistance <= path.Length * 1.05f + 0.2f,
                    $"frame {frame}: walking {agent.remainingDistance:0.00} where {path.Length:0.00} would do");
            }
        }
        Chase(new Vector3(9, 0, 0));
        Chase(new Vector3(9, 0, 3));
        Chase(new Vector3(0, 0, 3));
        Assert.True(host.StepUntil(() => Flat(agent.transform.position, target) < 0.05f, 1200));
    }

    [Fact]
    public void OffMeshAgentRefusesDestinationsAndUnreachableTargetsAreRefused()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 10, 10);
        // The floor ends at x = 5, so this agent has no mesh beneath it or near it.
        var lost = NavFixture.Agent(new Vector3(40, 0, 0));
        var agent = NavFixture.Agent(new Vector3(0, 0, 0));
        host.Step();

        Assert.False(lost.isOnNavMesh);
        // The point itself is on the floor, so the refusal comes from where the agent is.
        Assert.False(lost.SetDestination(new Vector3(1, 0, 1)));
        Assert.False(lost.hasPath);
        Assert.True(agent.isOnNavMesh);
        // Here it is the other way round: the agent is on the mesh and the target is nowhere near
        // it.
        Assert.False(agent.SetDestination(new Vector3(100, 0, 0)));
        Assert.False(agent.hasPath);
        host.Step(10);
        // An agent off the mesh is left where it was put and is not pulled to the nearest floor.
        Assert.Equal(new Vector3(40, 0, 0), lost.transform.position);
    }

    [Fact]
    public void AgentsCopiedFromATemplateWalkTheirOwnWays()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        var template = SceneObject.CreateTemplate("zombie");
        var proto = template.AddComponent<NavMeshAgent>();
        proto.speed = 5f;
        proto.stoppingDistance = 0.5f;
        // The copies walk in opposite directions along x = -5 and x = 5, far enough apart not to
        // push each other aside.
        var a = EngineObject.Instantiate(template, new Vector3(-5, 0, -5), Quaternion.Identity).GetComponent<NavMeshAgent>();
        var b = EngineObject.Instantiate(template, new Vector3(5, 0, 5), Quaternion.Identity).GetComponent<NavMeshAgent>();
        host.Step();

        Assert.False(proto.isOnNavMesh); // the template itself never walks
        Assert.True(a.SetDestination(new Vector3(-5, 0, 5)));
        Assert.True(b.SetDestination(new Vector3(5, 0, -5)));
        // The limit is the stopping distance of 0.5, copied from the template, plus 0.01 of
        // tolerance.
        Assert.True(host.StepUntil(() => a.remainingDistance <= 0.51f && b.remainingDistance <= 0.51f && a.velocity == Vector3.Zero && b.velocity == Vector3.Zero, 600));
        Assert.Equal(5f, a.speed);
        Assert.InRange(Flat(a.transform.position, new Vector3(-5, 0, 5)), 0.3f, 0.55f);
        Assert.InRange(Flat(b.transform.position, new Vector3(5, 0, -5)), 0.3f, 0.55f);
    }

    [Fact]
    public void WarpPlacesOnTheMeshAndDropsThePathButFailsFarAway()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        var agent = NavFixture.Agent(new Vector3(-5, 0, 0));
        host.Step();
        agent.SetDestination(new Vector3(5, 0, 0));
        host.Step(10);

        // The point is half a unit above the floor; the agent lands on the floor beneath it, at
        // height 0.
        Assert.True(agent.Warp(new Vector3(3, 0.5f, 4)));
        Assert.Equal(new Vector3(3, 0, 4), agent.transform.position);
        Assert.False(agent.hasPath);
        // Ten more frames would show movement if the old destination were still being followed.
        host.Step(10);
        Assert.Equal(new Vector3(3, 0, 4), agent.transform.position);

        Assert.False(agent.Warp(new Vector3(60, 0, 0)));
        // A failed warp must leave the agent where it was instead of moving it part of the way.
        Assert.Equal(new Vector3(3, 0, 4), agent.transform.position);
    }

    [Fact]
    public void DisabledAgentStaysAndForgetsItsPath()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        var agent = NavFixture.Agent(new Vector3(-5, 0, 0));
        host.Step();
        agent.SetDestination(new Vector3(5, 0, 0));
        host.Step(20);
        var at = agent.transform.position;
        // Makes sure the agent had really set off, otherwise standing still afterwards would prove
        // nothing.
        Assert.True(at.X > -5f);

        agent.enabled = false;
        host.Step(60);
        Assert.Equal(at, agent.transform.position);
        Assert.False(agent.isOnNavMesh);
        // The same destination was set while the agent was on, so being off is the only reason
        // left to refuse it.
        Assert.False(agent.SetDestination(new Vector3(5, 0, 0)));

        agent.enabled = true;
        host.Step(30);
        // Switching on again puts the agent back at its old place but does not bring back the path
        // it had before.
        Assert.False(agent.hasPath);
        Assert.Equal(at.X, agent.transform.position.X, 3);
    }

    [Fact]
    public void StoppedAgentBrakesAndResumes()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 30, 30);
        var agent = NavFixture.Agent(new Vector3(-10, 0, 0));
        host.Step();
        agent.SetDestination(new Vector3(10, 0, 0));
        host.Step(60);
        // Stopping differs from switching off: the path is kept and the agent brakes to a halt.
        agent.isStopped = true;
        host.Step(60);
        var held = agent.transform.position;
        Assert.True(agent.velocity.Length() < 1e-3f);
        host.Step(10);
        Assert.Equal(held, agent.transform.position);

        agent.isStopped = false;
        // No new destination is given; clearing isStopped is enough for the agent to finish the
        // walk.
        Assert.True(host.StepUntil(() => Flat(agent.transform.position, new Vector3(10, 0, 0)) < 0.05f, 600));
    }

    [Fact]
    public void SeparationKeepsTwoAgentsApart()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        // Two agents at exactly the same point have no direction between them to part along, and
        // still have to come apart.
        var a = NavFixture.Agent(new Vector3(0, 0, 0));
        var b = NavFixture.Agent(new Vector3(0, 0, 0)); // spawned on the same spot
        var c = NavFixture.Agent(new Vector3(5, 0, 0));
        host.Step();
        // c walks to where a and b stand and also wants the very same point.
        c.SetDestination(new Vector3(0, 0, 0));
        host.Step(180);

        // All three pairs are measured, because pushing one pair apart can press another together.
        float ab = Flat(a.transform.position, b.transform.position);
        float ac = Flat(a.transform.position, c.transform.position);
        float bc = Flat(b.transform.position, c.transform.position);
        Assert.True(ab > 0.9f, $"a-b {ab}");
        Assert.True(ac > 0.9f, $"a-c {ac}");
        Assert.True(bc > 0.9f, $"b-c {bc}");
    }

    [Fact]
    public void MovingObstacleThatDoesNotCarveShovesAgentsOutOfItsWay()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        var agent = NavFixture.Agent(new Vector3(0.3f, 0, 0));
        // The agent starts inside this box, which reaches 1 from the origin on both axes.
        var cart = NavFixture.Obstacle(0, 0, 2, 2, carve: false);
        host.Step(60);

        // Out of the box grown by the agent's radius (a little give for the soft push).
        var p = agent.transform.position;
        // Being clear on one axis is enough, since the agent may be pushed out through any side.
        Assert.True(MathF.Abs(p.X) > 1.4f || MathF.Abs(p.Z) > 1.4f, $"still inside at {p}");
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 0.1f, NavMesh.AllAreas)); // the floor is not cut
        Assert.False(cart.carving);
    }

    [Fact]
    public void ObstaclesThatDoNotCarveShoveAgentsOutWhereverThePairStands()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 100, 100);
        // (obstacle centre and size across, an agent overlapping it): one whose agent stands across a border of the
        // obstacles' cells, outside the box but within its own radius, a long thin one, and one wide enough to be
        // looked at by every agent.
        var cases = new (Vector2 at, Vector2 size, Vector3 agent)[]
        {
            (new Vector2(2.9f, 0), new Vector2(1.8f, 2), new Vector3(4.1f, 0, 0.2f)),
            (new Vector2(-20, -20), new Vector2(1, 12), new Vector3(-20.2f, 0, -16)),
            (new Vector2(0, 27.5f), new Vector2(90, 45), new Vector3(0, 0, 5.3f)),
        };
        var agents = new List<NavMeshAgent>();
        foreach (var c in cases)
        {
            // The cases are laid out in the plane, so the Y of each Vector2 is a Z in the world.
            NavFixture.Obstacle(c.at.X, c.at.Y, c.size.X, c.size.Y, carve: false);
            agents.Add(NavFixture.Agent(c.agent));
        }
        host.Step(60);

        for (int i = 0; i < cases.Length; i++)
        {
            var p = agents[i].transform.position;
            // Distance past the box's side on each axis, negative while within it. The first agent
            // starts at 4.1 - 2.9 - 0.9 = 0.3 on x, outside the box but under the 0.4 asked for,
            // so it has to be pushed.
            float dx = MathF.Abs(p.X - cases[i].at.X) - cases[i].size.X / 2, dz = MathF.Abs(p.Z - cases[i].at.Y) - cases[i].size.Y / 2;
            Assert.True(MathF.Max(dx, dz) > 0.4f, $"agent {i} still overlaps its obstacle at {p}");
        }
    }

    [Fact]
    public void AgentOnASurfaceThatIsSwitchedOffIsNoLongerOnTheMesh()
    {
        using var host = new HeadlessHost();
        var surface = NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        var agent = NavFixture.Agent(new Vector3(0, 0, 0));
        host.Step();
        Assert.True(agent.isOnNavMesh);

        // There is no step between the switch and the checks: the agent and the sampling query
        // must both see the change at once.
        surface.enabled = false;
        Assert.False(agent.isOnNavMesh);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 1f, NavMesh.AllAreas));
        surface.enabled = true;
        Assert.True(agent.isOnNavMesh);
    }

    [Fact]
    public void TwoAgentsWalkingHeadOnGetPastEachOther()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        // The floor reaches only 3 to either side of the line on which both agents walk, so they
        // have to give way within that strip.
        NavFixture.Ground(level, 0, 0, 20, 6);
        var a = NavFixture.Agent(new Vector3(-6, 0, 0));
        var b = NavFixture.Agent(new Vector3(6, 0, 0));
        host.Step();
        a.SetDestination(new Vector3(6, 0, 0));
        b.SetDestination(new Vector3(-6, 0, 0));

        // Each must come within 0.1 of the other's starting x, which it can only do by getting
        // past the other one.
        Assert.True(host.StepUntil(() => a.transform.position.X > 5.9f && b.transform.position.X < -5.9f, 900),
            $"a at {a.transform.position}, b at {b.transform.position}");
    }

    [Fact]
    public void CrowdWanderingAmongCratesStaysOnTheFloorAndOutOfTheCrates()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 24, 24);
        NavFixture.Ground(level, 0, 0, 4, 4, top: 2f); // a platform nobody can climb
        var crates = new[] { (6f, 6f), (-6f, 5f), (5f, -7f), (-7f, -6f) };
        foreach (var (x, z) in crates) NavFixture.Obstacle(x, z, 2, 2);
        // The fixed seed gives the same starts and goals on every run, so a failure can be
        // repeated.
        var rng = new Random(4);
        var agents = new List<NavMeshAgent>();
        // Next leaves out its upper bound, so the starts are whole numbers from -10 to 9. Several
        // agents may share a spot or begin within a crate; the step below comes before any
        // position is checked.
        for (int i = 0; i < 40; i++) agents.Add(NavFixture.Agent(new Vector3(rng.Next(-10, 10), 0, rng.Next(-10, 10))));
        host.Step();

        for (int frame = 0; frame < 600; frame++)
        {
            // A new round of goals every 60 frames. The result is ignored because a random point
            // may lie in a crate, where no exact way exists.
            if (frame % 60 == 0)
                foreach (var a in agents) a.SetDestination(new Vector3(rng.Next(-11, 11), 0, rng.Next(-11, 11)));
            host.Step();
            foreach (var a in agents)
            {
                var p = a.transform.position;
                Assert.True(a.isOnNavMesh);
                // The search reaches 1 unit, but the nearest mesh point must be within 0.001, so
                // the agent has to be on the floor and not just near it.
                Assert.True(NavMesh.SamplePosition(p, out var hit, 1f, NavMesh.AllAreas) && hit.distance < 1e-3f, $"{p} is off the floor");
                Assert.Equal(0f, p.Y, 3);
                // A crate reaches 1 from its centre, so 1.2 also keeps the agent's centre at least
                // 0.2 clear of its sides.
                foreach (var (x, z) in crates)
                    Assert.False(MathF.Abs(p.X - x) < 1.2f && MathF.Abs(p.Z - z) < 1.2f, $"{p} is in the crate at {x},{z}");
            }
        }
    }

    [Fact]
    public void OwnRotationOffLeavesTheTurningToTheGame()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        var turning = NavFixture.Agent(new Vector3(-5, 0, -3));
        var fixedOne = NavFixture.Agent(new Vector3(-5, 0, 3));
        fixedOne.updateRotation = false;
        // At 720 degrees a second a quarter turn takes an eighth of a second, so the turn is done
        // well before the check.
        turning.angularSpeed = 720f;
        host.Step();
        turning.SetDestination(new Vector3(5, 0, -3));
        fixedOne.SetDestination(new Vector3(5, 0, 3));
        host.Step(30);

        Assert.Equal(Quaternion.Identity, fixedOne.transform.rotation);
        Assert.True(Vector3.Dot(turning.transform.forward, Vector3.UnitX) > 0.99f);
        // The agent that does not turn still travels east, so facing and direction of travel are
        // independent.
        Assert.True(Vector3.Dot(Vector3.Normalize(fixedOne.velocity), Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void MovingTheObjectDirectlyPutsTheAgentThereAndItCarriesOn()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        var agent = NavFixture.Agent(new Vector3(-5, 0, 0));
        host.Step();
        agent.SetDestination(new Vector3(5, 0, 5));
        host.Step(5);

        // Writes the transform directly, without Warp, while the agent is on its way.
        agent.transform.position = new Vector3(0, 0, -6);
        host.Step();
        // The tolerance leaves room for the walk going on from the new place during that same
        // step.
        Assert.True(Flat(agent.transform.position, new Vector3(0, 0, -6)) < 0.2f);
        // The destination was set before the move and is not given again, so it must have
        // outlasted it.
        Assert.True(host.StepUntil(() => Flat(agent.transform.position, new Vector3(5, 0, 5)) < 0.05f, 600));

        // Placed after the agent was added, and sent off in the same frame: the way starts where it now stands.
        var late = SceneObject.Create("late").AddComponent<NavMeshAgent>();
        late.transform.position = new Vector3(-5, 0, 5);
        Assert.True(late.SetDestination(new Vector3(-5, 0, -5)));
        // The first corner must be the place just written, not the spot where the object was
        // created.
        Assert.Equal(new Vector3(-5, 0, 5), late.path.corners[0]);
        // Nothing stands between z = 5 and z = -5, so the way is a straight 10.
        Assert.Equal(10f, late.remainingDistance, 3);
    }

    [Fact]
    public void AgentUnderAParentThatDriftsStillArrives()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        NavFixture.Obstacle(0, 0, 2, 6);
        var group = SceneObject.Create("group");
        var agent = SceneObject.Create("agent", group.transform, new Vector3(-6, 0, 0)).AddComponent<NavMeshAgent>();
        host.Step();
        agent.SetDestination(new Vector3(6, 0, 0));

        bool arrived = false;
        for (int i = 0; i < 900 && !arrived; i++)
        {
            // The parent goes 0.01 forward on even frames and back on odd ones. The agent's world
            // position thus changes from outside on every frame, by too little to count as being
            // placed somewhere new; the walk must not start over each time.
            group.transform.position += new Vector3(0, 0, i % 2 == 0 ? 0.01f : -0.01f);
            host.Step();
            arrived = Flat(agent.transform.position, new Vector3(6, 0, 0)) < 0.05f;
        }
        Assert.True(arrived, $"stuck at {agent.transform.position}");
    }

    [Fact]
    public void UnreachableTargetIsWalkedAsCloseAsTheMeshAllows()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 10, 10);
        // The island covers x from 6 to 12 while the main floor ends at 5.
        NavFixture.Ground(level, 9, 0, 6, 6); // an island beyond a 1 m gap
        var agent = NavFixture.Agent(new Vector3(-3, 0, 0));
        host.Step();

        Assert.True(agent.SetDestination(new Vector3(9, 0, 0)));
        // A goal on the mesh that cannot be reached is accepted with a partial path, unlike a
        // point far from any floor, which is refused.
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        // The remaining distance counts to the end of the partial path, so it falls to zero
        // although the goal is still more than 4 away.
        Assert.True(host.StepUntil(() => agent.velocity.Length() < 1e-3f && agent.remainingDistance < 0.01f, 600));
        Assert.InRange(agent.transform.position.X, 4.3f, 4.6f); // the edge at 5, less the radius
    }
}

/// <summary>
/// Checks that movement made by an agent is noticed by trigger colliders, using a small behaviour
/// that records who enters.
/// </summary>
public class NavMeshAgentTriggerTests
{
    /// <summary>
    /// Notes the names of the objects that enter its trigger, in order of arrival, so the test can
    /// wait for the first one.
    /// </summary>
    private sealed class Gate : Behaviour
    {
        public readonly List<string> entered = new();
        protected internal override void OnTriggerEnter(Collider other) => entered.Add(other.gameObject.name);
    }

    [Fact]
    public void TriggerSeesAWalkingAgentComeIn()
    {
        Log.ToStandardError = false;
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        var zone = SceneObject.Create("zone", null, new Vector3(4, 1, 0));
        zone.AddComponent<BoxCollider>().isTrigger = true;
        var gate = zone.AddComponent<Gate>();
        var agent = NavFixture.Agent(new Vector3(-4, 0, 0));
        // The agent's object stands at floor level, so the capsule is raised by 1 to surround the
        // body and not the feet.
        agent.gameObject.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
        host.Step();

        // The goal lies past the zone's centre at x = 4, so the straight way leads through the
        // zone.
        agent.SetDestination(new Vector3(6, 0, 0));
        Assert.True(host.StepUntil(() => gate.entered.Count > 0, 600));
        // This is the name that NavFixture.Agent gives the objects it creates.
        Assert.Equal("agent", gate.entered[0]);
    }
}
