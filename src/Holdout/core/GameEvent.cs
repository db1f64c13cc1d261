using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A parameterless event that components bind to at run time. Declared as readonly fields, so every copy of
/// a template gets its own listeners. A listener that throws is logged and the others are still called, so
/// one broken read-out never stops a change from rippling through the economy.
/// </summary>
public class GameEvent
{
    // Copied on write: binding is rare, raising is frequent and allocates nothing; a listener that binds or
    // unbinds during a raise changes only later raises.
    private Action[] handlers = Array.Empty<Action>();

    public void AddListener(Action listener)
    {
        if (listener == null) return;
        var next = new Action[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = listener;
        handlers = next;
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(handlers, listener);
        if (i < 0) return;
        var next = new Action[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, i);
        Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
        handlers = next;
    }

    public void RemoveAllListeners() => handlers = Array.Empty<Action>();
    public bool HasListeners => handlers.Length > 0;

    public void Invoke()
    {
        var current = handlers;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](); }
            catch (Exception e) { Log.Error($"[GameEvent] a listener failed: {e}"); }
        }
    }
}

/// <summary>An event that carries one value.</summary>
public class GameEvent<T>
{
    private Action<T>[] handlers = Array.Empty<Action<T>>();

    public void AddListener(Action<T> listener)
    {
        if (listener == null) return;
        var next = new Action<T>[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = listener;
        handlers = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(handlers, listener);
        if (i < 0) return;
        var next = new Action<T>[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, i);
        Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
        handlers = next;
    }

    public void RemoveAllListeners() => handlers = Array.Empty<Action<T>>();
    public bool HasListeners => handlers.Length > 0;

    public void Invoke(T value)
    {
        var current = handlers;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](value); }
            catch (Exception e) { Log.Error($"[GameEvent] a listener failed: {e}"); }
        }
    }
}
