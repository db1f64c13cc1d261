namespace Holdout.Runtime;

/// <summary>
/// Work handed to the main thread from other threads (a finished save's write, for example). The world runs
/// the queue once at the start of every frame, in the order of queuing. Work queued while the queue runs
/// waits for the next frame, so a task that queues itself cannot stall a frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object gate = new();
    private List<Entry> pending = new(16);
    private List<Entry> running = new(16);
    private bool draining;

    private struct Entry
    {
        public Action action;
        public int framesToSkip;
    }

    /// <summary>Tasks waiting to run.</summary>
    public int Count { get { lock (gate) return pending.Count; } }

    /// <summary>Queues work for the start of the next frame; safe from any thread.</summary>
    public void Enqueue(Action action) => Enqueue(action, 0);

    /// <summary>Queues work that lets <paramref name="framesToSkip"/> more frames pass before it runs.</summary>
    public void Enqueue(Action action, int framesToSkip)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate) pending.Add(new Entry { action = action, framesToSkip = framesToSkip });
    }

    /// <summary>Runs what is due; called by the world at the start of a frame (and by hosts shutting down).</summary>
    public void RunPending()
    {
        // A task that runs the queue itself would swap out the list being walked; its work waits a frame instead.
        if (draining) return;
        List<Entry> batch;
        lock (gate)
        {
            if (pending.Count == 0) return;
            // PERF: swap the two lists instead of copying, so a frame with tasks does not allocate.
            batch = pending;
            pending = running;
            running = batch;
        }
        draining = true;
        try
        {
            RunBatch(batch);
        }
        finally
        {
            draining = false;
            batch.Clear();
        }
    }

    private void RunBatch(List<Entry> batch)
    {
        for (int i = 0; i < batch.Count; i++)
        {
            var e = batch[i];
            if (e.framesToSkip > 0)
            {
                e.framesToSkip--;
                lock (gate) pending.Add(e);
                continue;
            }
            try { e.action(); }
            catch (Exception ex) { Log.Error($"[MainThread] queued task failed: {ex}"); }
        }
    }
}
