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
        // --smoke: set up every benchmark, run it a few frames and take it down, unmeasured (CI's check that none rots).
        bool smoke = args.Contains("--smoke");
        args = args.Where(a => a != "--alloc" && a != "--smoke").ToArray();
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .Where(b => args.Length == 0 || args.Any(a => b.Name.Contains(a, StringComparison.OrdinalIgnoreCase)))
            .OrderBy(b => b.Name)
            .ToList();
        if (smoke) return Smoke(benches);
        Console.WriteLine($"{"benchmark",-48} {"mean ms",10} {"p95 ms",10} {"bytes/iter",12}");
        foreach (var b in benches) Measure(b);
        return 0;
    }

    private static int Smoke(List<IBenchmark> benches)
    {
        var failed = new List<string>();
        foreach (var b in benches)
        {
            try
            {
                b.Setup();
                try
                {
                    for (int i = 0; i < 3; i++) b.Run();
                }
                finally
                {
                    b.Cleanup();
                }
                Console.WriteLine($"ok      {b.Name}");
            }
            catch (Exception e)
            {
                failed.Add(b.Name);
                Console.WriteLine($"FAILED  {b.Name}: {e}");
            }
        }
        Console.WriteLine(failed.Count == 0
            ? $"all {benches.Count} benchmarks set up and ran"
            : $"{failed.Count} of {benches.Count} benchmarks failed: {string.Join("; ", failed)}");
        return failed.Count == 0 ? 0 : 1;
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
