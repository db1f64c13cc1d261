/*
 * Opens the test ground scene without a display and checks it by advancing simulated time: one
 * test follows a worker's boxes from supply to shelf, the other samples where the walkers go.
 * xUnit makes a new instance for each test, so the constructor gives each one its own host, opened
 * with the same seed, and Dispose releases it. The tests steer nothing themselves; they step the
 * host and read components found by name or type.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Mechanisms;

public class TestGroundScenarioTests : IDisposable
{
    private readonly HeadlessHost host;

    public TestGroundScenarioTests()
    {
        Log.ToStandardError = false;
        host = new HeadlessHost(seed: 7);
        GameScenes.Open(host.World, TestGround.BuildIndex);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A name that is not in the scene gives null here, so a renamed object only shows up where the
    /// test first uses the component.
    /// </summary>
    private T Find<T>(string name) where T : class => host.World.FindByName(name)?.GetComponent<T>();

    [Fact]
    public void AWorkerStandingInTheZoneMovesBoxesFromTheSupplyToTheShelfUntilItIsFull()
    {
        var supply = Find<ResourceStackController>("Supply");
        var shelf = Find<ResourceStackController>("Shelf");
        var zone = Find<StackTransferInteractionController>("Transfer Zone");
        var worker = Find<WalkerController>("worker");
        Assert.Equal((TestGround.BoxCount, 0), (supply.Count, shelf.Count));

        // Walking there through the real triggers: the zone admits the worker once it stands inside.
        Assert.True(host.StepUntil(() => zone.currentActor != null, 60 * 20), $"worker stopped at {worker.transform.position}");
        Assert.Same(worker.GetComponent<InteractionActorController>(), zone.currentActor);
        // Boxes may already be moving when the wait ends, so only the total is fixed at this
        // point.
        Assert.Equal(TestGround.BoxCount, supply.Count + shelf.Count);

        Assert.True(host.StepUntil(() => shelf.Count == TestGround.ShelfSize, 60 * 10));
        Assert.Equal(TestGround.BoxCount - TestGround.ShelfSize, supply.Count);
        // The shelf's tower stands on its container, each box on the one below.
        for (int i = 1; i < shelf.Count; i++)
            Assert.True(shelf.GetItemAt(i).transform.position.Y > shelf.GetItemAt(i - 1).transform.position.Y);

        // Full shelf: the zone waits with the worker still in it and moves nothing more.
        host.StepSeconds(3f);
        Assert.Equal((TestGround.BoxCount - TestGround.ShelfSize, TestGround.ShelfSize), (supply.Count, shelf.Count));
        Assert.Equal(InteractionState.Interacting, zone.interactionState);
    }

    [Fact]
    public void WanderersKeepWalkingBetweenPointsOfTheMesh()
    {
        var walkers = host.World.FindAll<WalkerController>();
        Assert.True(walkers.Count >= 4);
        host.Step();
        var visited = walkers.ToDictionary(w => w, w => new List<Vector3> { w.transform.position });
        for (int second = 0; second < 20; second++)
        {
            host.StepSeconds(1f);
            foreach (var w in walkers) visited[w].Add(w.transform.position);
        }
        foreach (var w in walkers)
        {
            Assert.True(w.agent.isOnNavMesh, $"{w.name} fell off the mesh");
            // Walkers with a post are held only to the mesh check above; the distance and wander
            // state checks are for the rest.
            if (w.hasPost) continue;
            var path = visited[w];
            // Measured from the first sample rather than summed along the way, so a walker pacing
            // on the spot does not pass.
            float far = path.Max(p => Vector3.Distance(p, path[0]));
            Assert.True(far > 3f, $"{w.name} stayed within {far:0.0} of its start");
            Assert.IsType<WalkerWanderState>(w.stateMachine.CurrentState);
            foreach (var p in path) Assert.InRange(MathF.Abs(p.X), 0f, TestGround.YardHalfSize.X);
        }
    }
}
