using System.Reflection;

namespace Holdout.Content;

/// <summary>The tutorial steps a level file may name: every step type of the game, by its class name.</summary>
public static class OnboardingSteps
{
    private static readonly Dictionary<string, Type> all = typeof(OnboardingAction).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && typeof(OnboardingAction).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
        .ToDictionary(t => t.Name, StringComparer.Ordinal);

    public static Type Find(string name) => all.TryGetValue(name ?? "", out var t) ? t : null;

    public static IEnumerable<string> Names => all.Keys.OrderBy(n => n);
}
