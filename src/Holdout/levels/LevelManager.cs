using System.Collections;
using System.Text.Json;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The game scene's one level manager: it puts the current level into its container when its stored state
/// arrives (or when the map picks another), hands the new level's saved entities their records, and has every
/// tile recompute its walls. It stores the current level and which levels are unlocked.
/// </summary>
public class LevelManager : SceneSingleton<LevelManager>, ISavedEntityListener, ISavedValueRules
{
    public const string CurrentLevelIndexKey = "current_level_index";
    public const string PlayedLevelIndexKey = "played_level_index";
    public const string PlayedLevelsKey = "played_levels";

    private static readonly JsonSerializerOptions LevelsJson = new() { IncludeFields = true };

    /// <summary>The level templates, by index.</summary>
    public List<LevelController> levels = new();
    public int currentLevelIndex = -1;
    public Transform levelContainer;
    public int playedLevelIndex;
    [RuntimeState] public bool loadingLevel;
    [RuntimeState] public LevelController currentLevel;
    [RuntimeState] public List<LevelData> playedLevels = new();

    /// <summary>Raised when a level becomes unlocked in play (not on load), with its index.</summary>
    public readonly GameEvent<int> onLevelUnlocked = new();

    public int CurrentLevelIndex => currentLevelIndex;
    public int PlayedLevelIndex => playedLevelIndex;
    public bool LoadingLevel => loadingLevel;
    public LevelController CurrentLevel => currentLevel;

    protected override void Awake()
    {
        SaveManager<SaveData>.AddListener(this);
        currentLevelIndex = 0;
        if (levelContainer != null && levelContainer.childCount > 0)
            currentLevel = levelContainer.GetChild(0).GetComponent<LevelController>();
    }

    /// <summary>Switches to another level: stores the choice at once, then loads it into the container.</summary>
    public void LoadLevel(int level)
    {
        // The map offers only unlocked levels; a call for one that does not exist or is locked changes nothing.
        if (level < 0 || level >= levels.Count || !GetLevelData(level).unlocked)
        {
            Log.Warning($"[LevelManager] level {level} cannot be loaded: it is {(level < 0 || level >= levels.Count ? "not in the list" : "locked")}");
            return;
        }
        currentLevelIndex = level;
        SaveManager<SaveData>.SetDirty(this, true);
        LoadLevel();
    }

    public void LoadLevel() => StartCoroutine(LoadLevelRoutine());

    private IEnumerator LoadLevelRoutine()
    {
        loadingLevel = true;
        // A stored index from a build with more levels (or a damaged save) must not leave the game loading for ever.
        if (currentLevelIndex < 0 || currentLevelIndex >= levels.Count)
        {
            Log.Warning($"[LevelManager] stored level {currentLevelIndex} is not in the list of {levels.Count}; level 0 is loaded instead");
            currentLevelIndex = 0;
        }
        if (currentLevelIndex < levels.Count && levels[currentLevelIndex] != null)
        {
            RemoveLoadedLevels();
            currentLevel = Instantiate(levels[currentLevelIndex], levelContainer);
            SaveManager<SaveData>.Refresh(this);
            TileCollisionController.UpdateStateAll();
        }
        loadingLevel = false;
        yield return null;
    }

    /// <summary>
    /// The level in the container goes before another comes: taken out of the scene at once (its walls leave the
    /// class-wide set, its colliders the physics world, its agents the navigation), then destroyed.
    /// </summary>
    private void RemoveLoadedLevels()
    {
        if (levelContainer == null) return;
        for (int i = levelContainer.childCount - 1; i >= 0; i--)
        {
            var old = levelContainer.GetChild(i).gameObject;
            old.SetActive(false);
            old.transform.SetParent(null, true);
            Destroy(old);
        }
        currentLevel = null;
    }

    public LevelData GetLevelData(int levelIndex)
    {
        while (playedLevels.Count <= levelIndex) playedLevels.Add(new LevelData());
        return playedLevels[Math.Max(0, levelIndex)];
    }

    public LevelData GetCurrentLevelData() => GetLevelData(currentLevelIndex);

    /// <summary>Unlocks a level in play: stored at once and announced; false when it was already open or is not in the list.</summary>
    public bool UnlockLevel(int levelIndex)
    {
        if (levelIndex < 0 || levelIndex >= levels.Count) return false;
        var data = GetLevelData(levelIndex);
        if (data.unlocked) return false;
        data.unlocked = true;
        SaveManager<SaveData>.SetDirty(this, true);
        onLevelUnlocked.Invoke(levelIndex);
        return true;
    }

    public void SaveState(ref SavedEntityData saveData)
    {
        saveData.SetValue(CurrentLevelIndexKey, currentLevelIndex);
        saveData.SetValue(PlayedLevelIndexKey, playedLevelIndex);
        saveData.SetValue(PlayedLevelsKey, JsonSerializer.Serialize(playedLevels, LevelsJson));
    }

    /// <summary>Level indices (-1 while unset) and the played levels as JSON text.</summary>
    public void DeclareSavedValues(SavedRecordRules rules)
    {
        rules.Int(CurrentLevelIndexKey, -1);
        rules.Int(PlayedLevelIndexKey, -1);
        rules.String(PlayedLevelsKey);
    }

    public void LoadSavedState(ref SavedEntityData saveData)
    {
        if (loadingLevel) return;
        int stored = saveData.GetValue(CurrentLevelIndexKey, currentLevelIndex);
        playedLevelIndex = saveData.GetValue(PlayedLevelIndexKey, playedLevelIndex);
        var text = saveData.GetValue(PlayedLevelsKey, "[]");
        try
        {
            playedLevels = JsonSerializer.Deserialize<List<LevelData>>(string.IsNullOrEmpty(text) ? "[]" : text, LevelsJson) ?? new List<LevelData>();
        }
        catch (JsonException e)
        {
            Log.Warning($"[LevelManager] \"{PlayedLevelsKey}\" could not be read ({e.Message}); only level 0 counts as unlocked");
            playedLevels = new List<LevelData>();
        }
        for (int i = 0; i < playedLevels.Count; i++) playedLevels[i] ??= new LevelData();
        GetLevelData(0).unlocked = true;
        // A later refresh of the records (another part of the game asking for one) must not build the level in
        // play a second time: only a level not yet loaded, or another one, is loaded.
        bool sameLevelInPlay = currentLevel.IsAlive() && stored == currentLevelIndex && currentLevel.transform.parent == levelContainer;
        currentLevelIndex = stored;
        if (!sameLevelInPlay) LoadLevel();
    }
}
