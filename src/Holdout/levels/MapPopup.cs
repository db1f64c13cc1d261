/*
 * Lets the player page through the levels and start an unlocked one. The popup keeps its own
 * browsing index, which starts at the level in play each time the map is about to show and moves
 * with the previous and next buttons. Every move redraws entries, label, lock icon and buttons
 * from the level manager's unlock records. Nothing changes in the game until the select button
 * passes the index to the manager, which stores and loads that level.
 */
using Holdout.Runtime;

namespace Holdout;

/// <summary>The map: browse the game's levels, see which are locked, and switch to another unlocked one.</summary>
public class MapPopup : PopupController<MapPopup>
{
    public Button prevButton;
    public Button nextButton;
    public Button selectButton;
    public Text levelLabel;
    /// <summary>One child per level in index order; each with its locked look as child 0 and its unlocked look as child 1.</summary>
    public Transform levels;
    public Transform lockIcon;
    /// <summary>The button on the screen that opens the map.</summary>
    public Button openButton;
    /// <summary>
    /// Zero-based index of the level being looked at, not the one in play; the two differ while the
    /// player browses.
    /// </summary>
    [RuntimeState] public int currentLevel;

    /// <summary>
    /// Kept in fields so that OnDisable removes the very delegates OnEnable added; they are created
    /// once and reused.
    /// </summary>
    private Action previous, next, select, open;

    public int numLevels => levels != null ? levels.childCount : 0;

    protected override void OnEnable()
    {
        base.OnEnable();
        previous ??= Previous;
        next ??= Next;
        select ??= Select;
        open ??= Show;
        openButton?.onClick.AddListener(open);
        prevButton?.onClick.AddListener(previous);
        nextButton?.onClick.AddListener(next);
        selectButton?.onClick.AddListener(select);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (open != null) openButton?.onClick.RemoveListener(open);
        if (previous != null) prevButton?.onClick.RemoveListener(previous);
        if (next != null) nextButton?.onClick.RemoveListener(next);
        if (select != null) selectButton?.onClick.RemoveListener(select);
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        currentLevel = LevelManager.Instance?.CurrentLevelIndex ?? 0;
        UpdateNavigation();
    }

    public void Previous()
    {
        if (currentLevel > 0) currentLevel--;
        UpdateNavigation();
    }

    public void Next()
    {
        // With 5 entries the index stops at 4; with none the test is 0 < -1, so it stays at 0.
        if (currentLevel < numLevels - 1) currentLevel++;
        UpdateNavigation();
    }

    public void UpdateNavigation()
    {
        var manager = LevelManager.Instance;
        if (prevButton != null) prevButton.interactable = currentLevel > 0;
        if (nextButton != null) nextButton.interactable = currentLevel < numLevels - 1;
        for (int i = 0; i < numLevels; i++)
        {
            var entry = levels.GetChild(i);
            entry.gameObject.SetActive(i == currentLevel);
            bool open = IsUnlocked(manager, i);
            if (entry.childCount > 0) entry.GetChild(0).gameObject.SetActive(!open);
            if (entry.childCount > 1) entry.GetChild(1).gameObject.SetActive(open);
        }
        // Index 2 of 5 levels reads "3/5".
        if (levelLabel != null) levelLabel.text = string.Format("{0}/{1}", currentLevel + 1, numLevels);
        bool shownOpen = IsUnlocked(manager, currentLevel);
        if (selectButton != null)
            selectButton.interactable = shownOpen && manager != null && currentLevel != manager.CurrentLevelIndex && !manager.LoadingLevel;
        if (lockIcon != null) lockIcon.gameObject.SetActive(!shownOpen);
    }

    /// <summary>
    /// Negative indices are refused here because GetLevelData would answer them with level 0's
    /// record. For an index past its list it adds locked records, so a level without one counts as
    /// locked.
    /// </summary>
    private static bool IsUnlocked(LevelManager manager, int index) => manager != null && index >= 0 && manager.GetLevelData(index).unlocked;

    public void Select()
    {
        var manager = LevelManager.Instance;
        // A locked level (or one being loaded) is never loaded from the map, whatever state the buttons are in.
        if (manager == null || manager.LoadingLevel || !IsUnlocked(manager, currentLevel)) return;
        // The buttons stay off until UpdateNavigation next runs.
        if (prevButton != null) prevButton.interactable = false;
        if (nextButton != null) nextButton.interactable = false;
        if (selectButton != null) selectButton.interactable = false;
        manager.LoadLevel(currentLevel);
        Hide();
    }
}
