using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The player's vibration setting and the one tap the game plays on every item handover. The setting lives
/// in the preferences ("haptics_enabled", 1 = on); the device's own switch must be on as well.
/// </summary>
public class HapticsManager : Singleton<HapticsManager>
{
    public const string PrefKey = "haptics_enabled";

    [RuntimeState] public bool hapticsEnabled;
    /// <summary>A request to be played on the next frame.</summary>
    [RuntimeState] public bool hitGrass;

    /// <summary>The player's setting; a change is stored at once.</summary>
    public static bool HapticsEnabled
    {
        get => Instance?.hapticsEnabled ?? false;
        set
        {
            var m = Instance;
            if (m == null || m.hapticsEnabled == value) return;
            m.hapticsEnabled = value;
            Prefs.SetInt(PrefKey, value ? 1 : 0);
            Prefs.Save();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        ReloadSetting();
    }

    /// <summary>Reads the stored setting again (after the preferences were wiped by a reset of the game).</summary>
    public void ReloadSetting() => hapticsEnabled = Prefs.GetInt(PrefKey, 1) == 1;

    protected override void Update()
    {
        if (!hitGrass) return;
        hitGrass = false;
        ImpactFeedback(HapticKind.LightImpact);
    }

    /// <summary>The medium tap, when both the player's setting and the device's switch are on.</summary>
    public static void DefaultFeedback()
    {
        var m = Instance;
        if (m == null || !m.hapticsEnabled) return;
        var plugin = m.World.Services.Get<IHapticsPlugin>();
        if (plugin != null && plugin.Enabled) plugin.Play(HapticKind.MediumImpact);
    }

    public static void CutGrassFeedback()
    {
        var m = Instance;
        if (m != null) m.hitGrass = true;
    }

    // The other kinds are kept for the callers that ask for them; only the default tap vibrates.
    public static void ImpactFeedback(HapticKind type) => _ = Instance;
    /// <summary>The kind by its number (selection 0 … heavy impact 6), as authored events pass it.</summary>
    public static void ImpactFeedback(int type) => ImpactFeedback((HapticKind)type);
    public static void ButtonFeedback() => _ = Instance;
    public static void DamageFeedback() => _ = Instance;
}
