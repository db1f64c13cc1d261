using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The game-wide object of a level scene: the player, the player's camera and the money, the frame-rate
/// setting, and the starting currencies granted on the very first launch ("onboarding" preference 1 → 0).
/// </summary>
/// <remarks>The player's field and <c>Player</c> live in the player area's part of this class (player/GameManagerPlayer.cs).</remarks>
public partial class GameManager : SceneSingleton<GameManager>, ISavedEntityListener
{
    public const string OnboardingKey = "onboarding";

    /// <summary>Handed to the runtime at creation; -1 leaves the platform's frame rate alone.</summary>
    public int targetFps = -1;
    public VirtualCamera playerCamera;
    /// <summary>Granted once, on the first launch, in list order.</summary>
    public List<Amount> startingCurrencies = new();
    /// <summary>Kept for the content; nothing reads it.</summary>
    public float globalCostMultiplier = 1f;
    /// <summary>Kept for the content; nothing reads it.</summary>
    public Transform endLevelFx;
    /// <summary>The money, read directly by the cash-out zones.</summary>
    public CurrencyController currencyController;

    [RuntimeState] public CameraImpulseSource impulseSource;

    private bool grantPending;

    protected override void Awake()
    {
        if (targetFps != -1) Time.targetFrameRate = targetFps;
        SaveManager<SaveData>.AddListener(this);
        if (Prefs.GetInt(OnboardingKey, 1) == 1)
        {
            // The currencies resolve through the idle manager; one created after this object is waited for.
            if (IdleManager.Instance != null) GrantStartingCurrencies();
            else grantPending = true;
        }
        impulseSource = GetComponent<CameraImpulseSource>();
    }

    protected override void Start()
    {
        if (grantPending)
        {
            if (IdleManager.Instance == null) Log.Warning("[GameManager] no idle manager: the starting currencies wait for the next launch");
            else GrantStartingCurrencies();
        }
        // Reached so that it exists; no fade starts here and the screen stays uncovered.
        _ = Singleton<CameraFade>.Instance;
        // The player's sound settings and the music come with every level.
        _ = SoundManager.Instance;
    }

    private void GrantStartingCurrencies()
    {
        grantPending = false;
        if (startingCurrencies != null)
        {
            for (int i = 0; i < startingCurrencies.Count; i++)
            {
                var a = startingCurrencies[i];
                a?.Currency?.SetAmount(a.amount);
            }
        }
        // The grant is noted as made only once the money it gave is on disk: a game ended before that grants it
        // again at the next start (the stored amount, once there is one, wins over it at load).
        var manager = GrantSaveManager;
        if (manager != null) manager.SaveSoon(NoteGrantMade);
        else NoteGrantMade();
    }

    private static void NoteGrantMade()
    {
        Prefs.SetInt(OnboardingKey, 0);
        Prefs.Save();
    }

    private SaveManager<SaveData> GrantSaveManager
    {
        get
        {
            var entity = gameObject.GetComponentInParent<SavedEntityImplementation>(includeInactive: true);
            var manager = entity != null ? entity.SaveManager : null;
            if (manager == null) manager = IdleManager.Instance?.SaveManager;
            return manager.IsAlive() ? manager : null;
        }
    }

    /// <summary>Points the player camera at <paramref name="target"/>, or back at the player without one.</summary>
    public void SetCameraTarget(Transform target = null)
    {
        if (playerCamera == null) return;
        if (target == null && player != null) target = player.transform;
        playerCamera.Follow = target;
        playerCamera.LookAt = target;
    }

    /// <summary>A camera shake at the transform and the haptic of the given kind.</summary>
    public void ImpactFeedback(HapticKind type, Transform transform)
    {
        if (impulseSource != null && transform != null) impulseSource.GenerateImpulseAt(transform.position, Vector3.One);
        HapticsManager.ImpactFeedback(type);
    }

    /// <summary>The game manager keeps no values; it listens only to take part in the save contract.</summary>
    public void SaveState(ref SavedEntityData saveData) { }
    public void LoadSavedState(ref SavedEntityData saveData) { }
}
