/*
 * Builds each registered template once, as its own test case, and checks the state every one of
 * them must come back in.
 */
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Levels;

public class TemplateRegistryTests
{
    public static IEnumerable<object[]> Names() => TemplateRegistry.Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryTemplateBuildsAnInactiveObjectUnderItsParentWithItsFallbacks(string name)
    {
        using var host = new HeadlessHost(seed: 1);
        var parent = new SceneObject("Parent").transform;
        Assert.True(TemplateRegistry.TryGet(name, out var entry));
        // Only a parent and the currency are given, so a template that cannot build without
        // further values fails here.
        var built = entry.Build(new TemplatePlacement { parent = parent, money = EconomyContent.Money });
        Assert.NotNull(built);
        Assert.False(built.ActiveSelf);
        Assert.Same(parent, built.transform.parent);
        foreach (var p in entry.parameters) Assert.NotNull(p.fallback);
    }
}
