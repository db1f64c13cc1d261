using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A queue of work for the main thread, filled from any thread and run once per frame, and the starter of
/// short worker threads. The save manager serialises on a worker and queues the write back here.
/// </summary>
public class TaskController : Behaviour
{
    public sealed class TaskToRun
    {
        /// <summary>How many more passes to let go by before running.</summary>
        public int FramesSkip;
        public Action Action;
        internal int failures;
    }

    public readonly object lockObject = new();
    public readonly List<TaskToRun> lstAct = new();

    /// <summary>Queues <paramref name="action"/> to run on the main thread after <paramref name="FramesSkip"/> more passes. Callable from any thread.</summary>
    public void RunOnMainThread(Action action, int FramesSkip = 0)
    {
        if (action == null) return;
        lock (lockObject) lstAct.Add(new TaskToRun { Action = action, FramesSkip = FramesSkip });
    }

    /// <summary>Runs <paramref name="action"/> on a new worker thread.</summary>
    public void RunOnBackground(Action action)
    {
        if (action == null) return;
        var world = World ?? World.Current;
        // The runtime's worker counts running jobs, so a host leaving the game can wait for a save to finish.
        Worker.Run<object>(world.MainThread, () => { action(); return null; }, null, name: "save");
    }

    protected override void Update() => RunActions();

    /// <summary>One pass over the queue: due tasks run and leave, the others count down one pass.</summary>
    public void RunActions()
    {
        lock (lockObject)
        {
            // By index, so a task queued by a running task is still seen in this pass.
            for (int i = 0; i < lstAct.Count; i++)
            {
                var task = lstAct[i];
                if (task.FramesSkip > 0) { task.FramesSkip--; continue; }
                try
                {
                    task.Action();
                }
                catch (Exception e)
                {
                    // The task stays and is tried again next pass (a full disk may clear); the log is kept short.
                    task.failures++;
                    if (task.failures == 1 || task.failures % 300 == 0)
                        Log.Error($"[TaskController] a main-thread task failed (attempt {task.failures}); it will run again: {e.Message}");
                    continue;
                }
                lstAct.RemoveAt(i);
                i--;
            }
        }
    }

    public int PendingCount
    {
        get { lock (lockObject) return lstAct.Count; }
    }
}
