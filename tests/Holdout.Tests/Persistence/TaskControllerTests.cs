/*
 * Pins down how TaskController takes actions from any thread and runs them on the thread that
 * calls RunActions. Each action carries a number of passes to sit out; a pass runs the due ones in
 * queue order, including those added while it runs, and keeps one that throws for the next pass.
 * The tests drive the passes by calling RunActions or by stepping the host, which makes one pass
 * per frame.
 */
using Holdout.Runtime;

namespace Holdout.Tests.Persistence;

public class TaskControllerTests
{
    public TaskControllerTests() => Log.ToStandardError = false;

    [Fact]
    public void TasksRunAfterTheirSkippedPassesInQueueOrder()
    {
        using var host = new HeadlessHost();
        var tasks = new SceneObject("tasks").AddComponent<TaskController>();
        var ran = new List<string>();
        // Queued first but due last: it sits out two passes and runs in the third, so the skip
        // count outranks the place in the queue.
        tasks.RunOnMainThread(() => ran.Add("skip2"), 2);
        tasks.RunOnMainThread(() => ran.Add("now-a"), 0);
        tasks.RunOnMainThread(() => ran.Add("now-b"), 0);
        tasks.RunOnMainThread(() => ran.Add("skip1"), 1);

        tasks.RunActions();
        Assert.Equal(new[] { "now-a", "now-b" }, ran);
        tasks.RunActions();
        Assert.Equal(new[] { "now-a", "now-b", "skip1" }, ran);
        tasks.RunActions();
        Assert.Equal(new[] { "now-a", "now-b", "skip1", "skip2" }, ran);
        Assert.Equal(0, tasks.PendingCount);
    }

    [Fact]
    public void ATaskQueuedByARunningTaskIsSeenInTheSamePassAndAFailingTaskRunsAgain()
    {
        using var host = new HeadlessHost();
        var tasks = new SceneObject("tasks").AddComponent<TaskController>();
        var ran = new List<string>();
        int attempts = 0;
        // Fails on attempts 1 and 2 and succeeds on 3, with one attempt per frame. It stands ahead
        // of "first", so its failure must not hold up what is queued behind it.
        tasks.RunOnMainThread(() => { attempts++; if (attempts < 3) throw new IOException("disk full"); ran.Add("write"); });
        tasks.RunOnMainThread(() => { ran.Add("first"); tasks.RunOnMainThread(() => ran.Add("queued inside")); });

        host.Step(); // the controller's per-frame step runs the queue
        Assert.Equal(new[] { "first", "queued inside" }, ran);
        Assert.Equal(1, tasks.PendingCount);
        host.Step(2);
        Assert.Equal(new[] { "first", "queued inside", "write" }, ran);
        Assert.Equal(3, attempts);
    }

    [Fact]
    public void TasksQueuedFromWorkerThreadsAllArrive()
    {
        using var host = new HeadlessHost();
        var tasks = new SceneObject("tasks").AddComponent<TaskController>();
        int count = 0;
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            // The plain increment still adds up to 8 × 500 = 4000, because it runs only inside
            // RunActions on the test's thread; the workers do no more than queue it.
            for (int i = 0; i < 500; i++) tasks.RunOnMainThread(() => count++);
        })).ToList();
        threads.ForEach(t => t.Start());
        while (threads.Any(t => t.IsAlive)) tasks.RunActions();
        threads.ForEach(t => t.Join());
        // Picks up actions queued after the loop's last pass but before their thread ended.
        tasks.RunActions();
        Assert.Equal(4000, count);
    }
}
