namespace Holdout;

/// <summary>
/// A parameterless event that components bind to at run time. Declared as readonly fields, so every copy of
/// a template gets its own listeners.
/// </summary>
public class GameEvent
{
    private Action handlers;

    public void AddListener(Action listener) => handlers += listener;
    public void RemoveListener(Action listener) => handlers -= listener;
    public void RemoveAllListeners() => handlers = null;
    public bool HasListeners => handlers != null;

    // A multicast delegate is immutable, so a listener that adds or removes listeners changes only later calls.
    public void Invoke() => handlers?.Invoke();
}

/// <summary>An event that carries one value.</summary>
public class GameEvent<T>
{
    private Action<T> handlers;

    public void AddListener(Action<T> listener) => handlers += listener;
    public void RemoveListener(Action<T> listener) => handlers -= listener;
    public void RemoveAllListeners() => handlers = null;
    public bool HasListeners => handlers != null;

    public void Invoke(T value) => handlers?.Invoke(value);
}
