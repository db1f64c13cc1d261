using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The pause menu: Esc or the small pause button opens it, and the game stands still (time scale 0) while it is
/// open. Resume (or Esc again) goes back to the game where it was; Settings opens the settings popup over it (Esc
/// closes that first); Quit saves, then asks the host to close.
/// </summary>
public class PausePopup : PopupController<PausePopup>
{
    public Button pauseButton;
    public Button resumeButton;
    public Button settingsButton;
    public Button quitButton;

    [RuntimeState] public float pausedTimeScale = 1f;
    [RuntimeState] public bool paused;

    private Action pause, resume, settings, quit;

    /// <summary>True while the pause menu holds the game.</summary>
    public bool Paused => paused;

    protected override void OnEnable()
    {
        base.OnEnable();
        pauseButton?.onClick.AddListener(pause ??= Show);
        resumeButton?.onClick.AddListener(resume ??= Hide);
        settingsButton?.onClick.AddListener(settings ??= OpenSettings);
        quitButton?.onClick.AddListener(quit ??= Quit);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (pause != null) pauseButton?.onClick.RemoveListener(pause);
        if (resume != null) resumeButton?.onClick.RemoveListener(resume);
        if (settings != null) settingsButton?.onClick.RemoveListener(settings);
        if (quit != null) quitButton?.onClick.RemoveListener(quit);
    }

    protected override void OnDestroy()
    {
        // A scene left while paused must not leave the next one frozen.
        if (paused) Time.timeScale = pausedTimeScale;
        paused = false;
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) || World.Interface.IsTextInputFocused) return;
        var settingsPopup = SettingsPopup.Instance;
        if (settingsPopup != null && settingsPopup.IsShown)
        {
            settingsPopup.Hide();
            return;
        }
        if (IsShown) Hide();
        else Show();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        if (paused) return;
        paused = true;
        pausedTimeScale = Time.timeScale;
        Time.timeScale = 0f;
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        SettingsPopup.Instance?.Hide();
        if (!paused) return;
        paused = false;
        Time.timeScale = pausedTimeScale;
    }

    private void OpenSettings() => SettingsPopup.Instance?.Show();

    /// <summary>Writes what is unsaved, then asks the host to close.</summary>
    public void Quit()
    {
        GameApplication.NotifyQuit(World);
        var lifetime = World.Services.Get<AppLifetime>();
        if (lifetime == null) Log.Warning("[PausePopup] this host cannot be closed from the game");
        lifetime?.RequestQuit();
    }
}
