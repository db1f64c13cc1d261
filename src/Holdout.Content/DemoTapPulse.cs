using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>In the demo scene a press (and every tenth of a second it is held) plays a haptic tap, to try the pulse.</summary>
public sealed class DemoTapPulse : Behaviour
{
    public float repeatSeconds = 0.1f;
    private float nextRepeat;

    protected override void Update()
    {
        var input = World.Input;
        if (input.PointerPressed) nextRepeat = 0f;
        if (!input.PointerHeld || Time.unscaledTime < nextRepeat) return;
        nextRepeat = Time.unscaledTime + repeatSeconds;
        World.Services.Get<IHapticsPlugin>()?.Play(HapticKind.MediumImpact);
    }
}
