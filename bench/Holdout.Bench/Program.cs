using System.Diagnostics;
using System.Reflection;

namespace Holdout.Bench;

/// <summary>One benchmark: prepare a scene, then run measured iterations of real frames.</summary>
public interface IBenchmark
{
    string Name { get; }
    /// <summary>Builds what is measured; called once before warm-up.</summary>
    void Setup();
    /// <summary>One measured iteration (usually one frame).</summary>
    void Run();
    void Cleanup();
}

public static class Program
{
    private static AllocationSampler sampler;

    /// <summary>Runs every benchmark in this assembly (or those whose name contains an argument) and prints the figures.</summary>
    public static int Main(string[] args)
    {
        Holdout.Runtime.Log.ToStandardError = false;
        // --alloc: also run each benchmark 3,000 frames more and name the types it allocates (sampled).
        sampler = args.Contains("--alloc") ? new AllocationSampler() : null;
        args = args.Where(a => a != "--alloc").ToArray();
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .Where(b => args.Length == 0 || args.Any(a => b.Name.Contains(a, StringComparison.OrdinalIgnoreCase)))
            .OrderBy(b => b.Name)
            .ToList();
        Console.WriteLine($"{"benchmark",-48} {"mean ms",10} {"p95 ms",10} {"bytes/iter",12}");
        foreach (var b in benches) Measure(b);
        return 0;
    }

    private static void Measure(IBenchmark b)
    {
        b.Setup();
        try
        {
            // At least a second of warm-up: tiered compilation swaps in its optimised code only after a method has
            // run a while, and a frame of a fraction of a millisecond would otherwise be measured unoptimised.
            long warm = Stopwatch.GetTimestamp();
            for (int i = 0; i < 60 || Stopwatch.GetElapsedTime(warm).TotalSeconds < 1.0; i++) b.Run();
            const int iterations = 300;
            var times = new double[iterations];
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < iterations; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                b.Run();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            Console.WriteLine($"{b.Name,-48} {times.Average(),10:0.000} {times[(int)(iterations * 0.95)],10:0.000} {bytes / iterations,12}");
            if (sampler != null)
            {
                sampler.Begin();
                for (int i = 0; i < 3000; i++) b.Run();
                sampler.End();
                sampler.Print();
            }
        }
        finally
        {
            b.Cleanup();
        }
    }
}
