namespace Holdout;

/// <summary>An event about a zone and the state its interaction reached, for content to bind listeners to.</summary>
public sealed class InteractionEvent
{
    private event Action<InteractionController, InteractionState> listeners;

    public void AddListener(Action<InteractionController, InteractionState> listener) => listeners += listener;

    public void RemoveListener(Action<InteractionController, InteractionState> listener) => listeners -= listener;

    public void RemoveAllListeners() => listeners = null;

    public void Invoke(InteractionController controller, InteractionState state) => listeners?.Invoke(controller, state);
}
