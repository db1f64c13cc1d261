namespace Holdout.Runtime;

/// <summary>
/// A list of listeners a widget calls (a click, a new value). Listeners run in the order added; one that throws is
/// logged and the others still run. Adding or removing while it runs takes effect from the next call.
/// </summary>
public class UIEvent
{
    private Action[] listeners = Array.Empty<Action>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action a)
    {
        if (a == null) return;
        var next = new Action[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = a;
        listeners = next;
    }

    public void RemoveListener(Action a)
    {
        int i = Array.IndexOf(listeners, a);
        if (i < 0) return;
        var next = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { Log.Error($"[UIEvent] listener failed: {e}"); }
        }
    }
}

/// <summary>A widget event with one argument, such as a toggle's new state or a slider's new value.</summary>
public class UIEvent<T>
{
    private Action<T>[] listeners = Array.Empty<Action<T>>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> a)
    {
        if (a == null) return;
        var next = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = a;
        listeners = next;
    }

    public void RemoveListener(Action<T> a)
    {
        int i = Array.IndexOf(listeners, a);
        if (i < 0) return;
        var next = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { Log.Error($"[UIEvent] listener failed: {e}"); }
        }
    }
}
