namespace Holdout;

public static partial class Extensions
{
    private static float Speed => IdleManager.Instance?.CurrentSpeed ?? 1f;

    /// <summary>Game time: <paramref name="time"/> at the current game speed, times <paramref name="multiplier"/>.</summary>
    public static float ScaledTime(float time, float multiplier) => Speed * time * multiplier;

    public static float ScaledTime(float time, ModifierController modifier)
        => ScaledTime(time, modifier != null ? modifier.CurrentModifier : 1f);

    /// <summary>A delay shortened by the current game speed and <paramref name="multiplier"/>.</summary>
    public static float ScaledDelay(float delay, float multiplier) => delay / Speed / multiplier;

    public static float ScaledDelay(float delay, ModifierController modifier)
        => ScaledDelay(delay, modifier != null ? modifier.CurrentModifier : 1f);
}
