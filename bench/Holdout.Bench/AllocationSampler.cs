using System.Diagnostics.Tracing;

namespace Holdout.Bench;

/// <summary>
/// Names what a benchmark allocates: listens to the runtime's allocation ticks (one event about every 100 KB) and
/// counts them by type. Only a sample, so a run should allocate a few megabytes for the counts to mean much.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> ticks = new();
    private bool on;

    public void Begin() { lock (ticks) { ticks.Clear(); on = true; } }

    public void End() { lock (ticks) on = false; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The GC keyword at verbose level carries GCAllocationTick.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload == null) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (i < 0) return;
        var type = e.Payload[i] as string ?? "?";
        lock (ticks) ticks[type] = ticks.GetValueOrDefault(type) + 1;
    }

    public void Print()
    {
        lock (ticks)
            foreach (var (type, n) in ticks.OrderByDescending(p => p.Value).Take(20))
                Console.WriteLine($"    {n,6} x ~100 KB  {type}");
    }
}
