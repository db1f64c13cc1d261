namespace Holdout.Runtime;

/// <summary>
/// The platform services of a world (haptics, analytics, storage, …) by interface type. The desktop host
/// sets the real ones, tests set recording fakes.
/// </summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> byType = new();

    public void Set<T>(T service) where T : class => byType[typeof(T)] = service;

    public T Get<T>() where T : class => byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public bool Has<T>() where T : class => byType.ContainsKey(typeof(T));
}
