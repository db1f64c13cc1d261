/*
 * Polls the idle manager every frame and copies its level and experience into the interface,
 * rewriting a text only when its number differs from the one last shown. Button clicks open the
 * popups. A level-up click also listens for that popup's hide event, whose handler stops listening
 * and puts the level read-out back in the button's place.
 */
using Holdout.Runtime;

namespace Holdout;

/// <summary>Keeps the level read-out current (number, bar, "xp/needed") and opens the level-up and settings popups.</summary>
public class InterfaceManager : Singleton<InterfaceManager>
{
    public Button settingsButton;
    public Text levelText;
    public Image levelProgress;
    public Text levelProgressText;
    public SceneObject levelInfo;
    public Button levelUpButton;
    [RuntimeState] public IdleManager idle;

    private Action levelUpClicked, settingsClicked, levelUpClosed;
    /// <summary>
    /// Starting values no real reading equals: NaN differs even from itself, so the first update
    /// with an idle manager fills both texts.
    /// </summary>
    private int shownLevel = int.MinValue;
    private float shownXp = float.NaN, shownNeeded = float.NaN;

    public InterfaceManager() => persistent = false;

    /// <summary>
    /// The scene's interface manager. A singleton answers nothing once one of its kind was destroyed (an earlier
    /// scene's), so the scene is searched then.
    /// </summary>
    public static InterfaceManager Current => Instance ?? World.Current?.FindFirst<InterfaceManager>();

    protected override void Awake()
    {
        base.Awake();
        idle = IdleManager.Instance;
        ToggleLevelUpButton(false);
    }

    protected override void OnEnable()
    {
        // The delegate is created once and kept, so OnDisable removes the very one added here and
        // re-enabling does not stack a second handler.
        levelUpButton?.onClick.AddListener(levelUpClicked ??= OnLevelUpClicked);
        settingsButton?.onClick.AddListener(settingsClicked ??= OpenSettings);
    }

    protected override void OnDisable()
    {
        if (levelUpButton != null && levelUpClicked != null) levelUpButton.onClick.RemoveListener(levelUpClicked);
        if (settingsButton != null && settingsClicked != null) settingsButton.onClick.RemoveListener(settingsClicked);
    }

    /// <summary>Shows the level-up button, or the level read-out in its place.</summary>
    public void ToggleLevelUpButton(bool active)
    {
        levelUpButton?.gameObject.ToggleActive(active);
        levelInfo?.ToggleActive(!active);
    }

    private void OpenSettings() => SettingsPopup.Instance?.Show();

    private void OnLevelUpClicked()
    {
        var popup = LevelUpPopup.Instance;
        if (popup == null) return;
        popup.onHide.AddListener(levelUpClosed ??= OnCloseLevelUpPopup);
        popup.Show();
    }

    public void OnCloseLevelUpPopup()
    {
        LevelUpPopup.Instance?.onHide.RemoveListener(levelUpClosed);
        ToggleLevelUpButton(false);
    }

    protected override void Update()
    {
        // Looked up again while the held manager is missing or destroyed, since Awake may have run
        // before one existed.
        if (!idle.IsAlive()) idle = IdleManager.Instance;
        if (idle == null) return;
        int level = idle.CurrentLevel;
        if (levelText != null && level != shownLevel)
        {
            shownLevel = level;
            // Levels count from 0 inside, so level 0 reads "1".
            levelText.text = (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (levelProgress != null) levelProgress.fillAmount = idle.CurrentLevelProgress;
        float xp = idle.CurrentXp, needed = idle.CurrentLevelXp;
        // Both numbers are compared because a new level can change the need while experience stays
        // at 0, as from "0/15" to "0/23".
        if (levelProgressText != null && (xp != shownXp || needed != shownNeeded))
        {
            shownXp = xp;
            shownNeeded = needed;
            levelProgressText.text = Extensions.FormatCoins(xp) + "/" + Extensions.FormatCoins(needed);
        }
    }
}
