namespace Holdout.Runtime;

/// <summary>
/// Short jobs off the main thread: one new thread per job (saves are rare and short, a pool buys nothing),
/// with the result handed back through the world's <see cref="MainThreadQueue"/>.
/// </summary>
public static class Worker
{
    private static int running;

    /// <summary>Jobs started and not yet finished on their thread.</summary>
    public static int Running => Volatile.Read(ref running);

    /// <summary>
    /// Runs <paramref name="work"/> on a new thread, then <paramref name="done"/> with its result on the main
    /// thread at the start of a later frame. If the work throws, the error is logged and <paramref name="failed"/>
    /// (when given) runs on the main thread instead.
    /// </summary>
    public static Thread Run<T>(MainThreadQueue mainThread, Func<T> work, Action<T> done, Action<Exception> failed = null, string name = "worker")
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentNullException.ThrowIfNull(work);
        var thread = new Thread(() =>
        {
            try
            {
                var result = work();
                if (done != null) mainThread.Enqueue(() => done(result));
            }
            catch (Exception e)
            {
                Log.Error($"[Worker] {name} failed: {e}");
                if (failed != null) mainThread.Enqueue(() => failed(e));
            }
            finally
            {
                Interlocked.Decrement(ref running);
            }
        })
        { Name = name, IsBackground = true };
        Interlocked.Increment(ref running);
        thread.Start();
        return thread;
    }

    /// <summary>Runs work on the current world's worker path: see <see cref="Run{T}(MainThreadQueue, Func{T}, Action{T}, Action{Exception}, string)"/>.</summary>
    public static Thread Run<T>(Func<T> work, Action<T> done, Action<Exception> failed = null, string name = "worker")
        => Run((World.Current ?? throw new InvalidOperationException("workers report to a running world")).MainThread, work, done, failed, name);

    /// <summary>Waits (bounded) for running jobs to finish; hosts call it on the way out so a save is not cut off.</summary>
    public static bool WaitAll(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Running > 0)
        {
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(5);
        }
        return true;
    }
}
