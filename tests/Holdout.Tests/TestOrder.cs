using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCaseOrderer("Holdout.Tests.TestOrder", "Holdout.Tests")]
[assembly: TestCollectionOrderer("Holdout.Tests.TestOrder", "Holdout.Tests")]

namespace Holdout.Tests;

/// <summary>
/// Runs the suite in a shuffled order when HOLDOUT_TEST_SHUFFLE holds a seed (a whole number), so a test that
/// only passes after another one (state left behind by an earlier world) shows up; the same seed gives the same
/// order. Without it, tests run sorted by name.
/// </summary>
public sealed class TestOrder : ITestCaseOrderer, ITestCollectionOrderer
{
    private readonly ulong? seed;

    public TestOrder(IMessageSink diagnostics)
    {
        var text = Environment.GetEnvironmentVariable("HOLDOUT_TEST_SHUFFLE");
        if (ulong.TryParse(text, out var s)) seed = s;
        else if (!string.IsNullOrEmpty(text))
            diagnostics.OnMessage(new DiagnosticMessage($"HOLDOUT_TEST_SHUFFLE='{text}' is not a whole number; tests run in name order"));
    }

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
        => Order(testCases, static t => t.UniqueID);

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
        => Order(testCollections, static c => c.DisplayName);

    private IEnumerable<T> Order<T>(IEnumerable<T> items, Func<T, string> key)
        => seed is ulong s
            ? items.OrderBy(i => Mix(s, key(i))).ThenBy(key, StringComparer.Ordinal)
            : items.OrderBy(key, StringComparer.Ordinal);

    // FNV-1a over the seed and the name: the same on every run and machine, unlike string.GetHashCode.
    private static ulong Mix(ulong seed, string name)
    {
        ulong h = 14695981039346656037UL ^ seed;
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        h ^= h >> 29;
        return h * 0xBF58476D1CE4E5B9UL;
    }
}
