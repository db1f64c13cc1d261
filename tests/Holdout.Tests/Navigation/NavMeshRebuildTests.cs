/*
 * Covers when the navigation mesh is built again and how agents come through the change. Each test
 * sets up a small level in a headless host, alters ground, obstacles or the surface itself, and
 * then builds explicitly, steps the host or simply queries. Results are read from sampling, paths,
 * agent positions and the navigation's BuildCount, which tells a skipped build from a real one.
 * Ground changes can be picked up by a query alone, while a moved obstacle is carved again only
 * after enough steps at rest.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Navigation;

public class NavMeshRebuildTests
{
    public NavMeshRebuildTests() { Log.ToStandardError = false; }

    [Fact]
    public void UnlockedGroundBecomesReachableAfterARebuild()
    {
        using var host = new HeadlessHost();
        var surface = NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 10, 10);
        // A locked tile: a bridge and a new field, hidden until bought.
        var tile = SceneObject.Create("tile", level.transform);
        // The first ground ends at x = 5, the bridge spans 5 to 9 and the field 9 to 19, so the
        // three pieces touch and join into one floor once the tile is active.
        NavFixture.Ground(tile, 7, 0, 4, 3);
        NavFixture.Ground(tile, 14, 0, 10, 10);
        tile.SetActive(false);
        var agent = NavFixture.Agent(new Vector3(-3, 0, 0));
        host.Step();
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(new Vector3(-3, 0, 0), new Vector3(14, 0, 0), NavMesh.AllAreas, path));
        Assert.False(agent.SetDestination(new Vector3(14, 0, 0)));

        tile.SetActive(true);
        surface.BuildNavMesh();

        Assert.True(NavMesh.CalculatePath(new Vector3(-3, 0, 0), new Vector3(14, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // The earlier request was refused, so the agent has no destination to resume and must be
        // given one again.
        Assert.True(agent.SetDestination(new Vector3(14, 0, 0)));
        Assert.True(host.StepUntil(() => Vector3.Distance(agent.transform.position, new Vector3(14, 0, 0)) < 0.05f, 900));
    }

    [Fact]
    public void GroundTurnedOnIsPickedUpWithoutAnExplicitRebuild()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 10, 10);
        var far = NavFixture.Ground(level, 20, 0, 6, 6);
        far.enabled = false;
        host.Step();
        Assert.False(NavMesh.SamplePosition(new Vector3(20, 0, 0), out _, 1f, NavMesh.AllAreas));

        far.enabled = true;
        // Neither a step nor a build call comes between the switch and this query, so the change
        // has to be taken in by the time the query answers.
        Assert.True(NavMesh.SamplePosition(new Vector3(20, 0, 0), out _, 1f, NavMesh.AllAreas));
    }

    [Fact]
    public void SurfaceSwitchedOnAgainPicksUpGroundChangedWhileItWasOff()
    {
        using var host = new HeadlessHost();
        var surface = NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 10, 10);
        var far = NavFixture.Ground(level, 20, 0, 6, 6);
        host.Step();
        // The order matters: the ground changes while the surface is off, so switching it on must
        // not bring back the mesh from before.
        surface.enabled = false;
        far.enabled = false;
        surface.enabled = true;

        Assert.False(NavMesh.SamplePosition(new Vector3(20, 0, 0), out _, 1f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 1f, NavMesh.AllAreas));
    }

    [Fact]
    public void WalkingAgentRepathsAroundAnObstacleCarvedMidWay()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 30, 30);
        var agent = NavFixture.Agent(new Vector3(-10, 0, 0));
        host.Step();
        agent.SetDestination(new Vector3(10, 0, 0));
        host.Step(20);
        Assert.Equal(2, agent.path.cornerCount); // straight across the open floor

        // A crate lands on the way; once it stands still it is carved and the agent goes round it.
        NavFixture.Obstacle(0, 0, 2, 6);
        float closest = float.MaxValue;
        bool arrived = false;
        // Records the smallest gap to the crate at every step, since a check at arrival alone
        // would miss an agent that cut through it.
        for (int i = 0; i < 900 && !arrived; i++)
        {
            host.Step();
            var q = agent.transform.position;
            // Distance to the crate's rectangle, x from -1 to 1 and z from -3 to 3, clamped to
            // zero inside it. At (3, 0, 4) dx is 2 and dz is 1, a gap of about 2.24.
            float dx = MathF.Max(0f, MathF.Abs(q.X) - 1f), dz = MathF.Max(0f, MathF.Abs(q.Z) - 3f);
            closest = MathF.Min(closest, MathF.Sqrt(dx * dx + dz * dz));
            arrived = Vector3.Distance(q, new Vector3(10, 0, 0)) < 0.05f;
        }
        Assert.True(arrived, $"stuck at {agent.transform.position}");
        Assert.True(closest > 0.25f, $"came within {closest:0.00} of the crate");
    }

    [Fact]
    public void ACarvedObstacleIsCarvedAgainOnlyOnceItHasMovedAndStoodStill()
    {
        using var host = new HeadlessHost();
        NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 30, 30);
        var holder = SceneObject.Create("holder");
        var crate = NavFixture.Obstacle(0, 0, 2, 2);
        // Under a holder the crate can later be moved through its parent, without its own position
        // being set.
        crate.transform.SetParent(holder.transform, worldPositionStays: true);
        // These steps let the first carving happen before the build count is taken as the
        // baseline.
        host.Step(5);
        int builds = host.World.Navigation.BuildCount;
        // The reach of 0.05 makes this a test of the point itself, not of floor somewhere near it.
        bool Open(float x) => NavMesh.SamplePosition(new Vector3(x, 0, 0), out var hit, 0.05f, NavMesh.AllAreas);
        Assert.False(Open(0f));

        // Standing still, and a nudge under the threshold: nothing is built again.
        host.Step(60);
        crate.transform.position += new Vector3(0.05f, 0, 0);
        host.Step(60);
        Assert.Equal(builds, host.World.Navigation.BuildCount);

        // One move of its parent, then stillness: carved at the new place once it has stood still long enough.
        holder.transform.position += new Vector3(8f, 0, 0);
        host.Step(10);
        Assert.Equal(builds, host.World.Navigation.BuildCount);
        // Ten steps after the move are too few for a new carving and fifty in all are enough.
        // Exactly one more build is allowed, whatever the number of steps spent waiting.
        host.Step(40);
        Assert.Equal(builds + 1, host.World.Navigation.BuildCount);
        Assert.True(Open(0f));
        Assert.False(Open(8f));
        host.Step(60);
        Assert.Equal(builds + 1, host.World.Navigation.BuildCount);
    }

    [Fact]
    public void UnchangedInputsSkipTheBuildAndMovedSourcesDoNot()
    {
        using var host = new HeadlessHost();
        var surface = NavFixture.Level(out var level);
        var ground = NavFixture.Ground(level, 0, 0, 10, 10);
        host.Step();
        int builds = host.World.Navigation.BuildCount;

        // With nothing changed since the last build the call must leave BuildCount alone.
        surface.BuildNavMesh();
        Assert.Equal(builds, host.World.Navigation.BuildCount);

        // The ground now covers 15 to 25, so the old centre has no floor within the 1 m that the
        // last query searches.
        ground.transform.position += new Vector3(20, 0, 0);
        surface.BuildNavMesh();
        Assert.Equal(builds + 1, host.World.Navigation.BuildCount);
        Assert.True(NavMesh.SamplePosition(new Vector3(20, 0, 0), out _, 0.1f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 1f, NavMesh.AllAreas));
    }

    [Fact]
    public void WalkerWhoseSurfaceGoesAwayForAWhileCarriesOnWhenItIsBack()
    {
        using var host = new HeadlessHost();
        var surface = NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 20, 20);
        // The crate blocks the straight line, so the agent is following a bent path when the
        // surface goes away.
        NavFixture.Obstacle(0, 0, 2, 8);
        var agent = NavFixture.Agent(new Vector3(-6, 0, 0));
        host.Step();
        agent.SetDestination(new Vector3(6, 0, 0));
        host.Step(30);

        surface.enabled = false;
        host.Step(10);
        var held = agent.transform.position;
        Assert.False(agent.isOnNavMesh);
        Assert.Equal(held, agent.transform.position);
        NavFixture.Obstacle(3, 0, 2, 8); // the floor changes meanwhile, so its regions are numbered anew
        surface.enabled = true;

        // No new destination is set, so the agent has to keep the old one while off the mesh and
        // find a fresh path around both crates.
        Assert.True(host.StepUntil(() => Vector3.Distance(agent.transform.position, new Vector3(6, 0, 0)) < 0.05f, 900),
            $"stuck at {agent.transform.position}");
    }

    [Fact]
    public void AgentOnGroundThatIsRemovedGoesOffTheMesh()
    {
        using var host = new HeadlessHost();
        var surface = NavFixture.Level(out var level);
        NavFixture.Ground(level, 0, 0, 10, 10);
        var agent = NavFixture.Agent(new Vector3(0, 0, 0));
        host.Step();
        Assert.True(agent.isOnNavMesh);

        surface.RemoveData();
        // Checked without a step in between: the agent must be off the mesh as soon as the data is
        // gone.
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(2, 0, 2)));
        host.Step(5);
        Assert.Equal(Vector3.Zero, agent.transform.position);
    }
}
