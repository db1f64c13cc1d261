using System.Collections;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A level of the game, divided into stages of which exactly the current one is active, each with a start point
/// for the player. Paying a stage's exit opens a door, fades the screen out and in, and moves the player on to the
/// next stage. It stores its current stage; it is the player's level (start point and fade for a respawn).
/// </summary>
public class LevelController : Behaviour, ISavedEntityListener, IPlayerLevel, ISavedValueRules
{
    public const float DoorSeconds = 2.7f;
    public const float FadeToSwitchSeconds = 1.5f;
    public const float FadeSeconds = 1f;

    /// <summary>Not used by any rule.</summary>
    public UnlockableController upgrades;
    /// <summary>The stages of the level.</summary>
    public List<SceneObject> levels = new();
    public int currentLevel;
    public Animator nextLevelAnimator;
    public Image transitionImage;
    /// <summary>The stage's first towers: all must be unlocked before the player may leave the stage.</summary>
    public List<SceneObject> level1Towers = new();
    public List<Transform> playerInitPositions = new();
    [RuntimeState] public List<Vector3> playerInitPositionsVectors = new();
    public string prefixCurrentLevel;

    protected override void Awake() => SaveManager<SaveData>.AddListener(this);

    protected override void Start()
    {
        for (int i = 0; i < playerInitPositions.Count; i++)
            playerInitPositionsVectors.Add(playerInitPositions[i] != null ? playerInitPositions[i].position : Vector3.Zero);
        // A stored stage from a longer version of the level plays its last stage instead of none.
        if (levels.Count > 0) currentLevel = Math.Clamp(currentLevel, 0, levels.Count - 1);
        ShowCurrentStage();
        MovePlayerToStart();
    }

    public void NextLevel() => StartCoroutine(NextLevelAnim());

    public IEnumerator NextLevelAnim()
    {
        if (nextLevelAnimator != null) nextLevelAnimator.SetTrigger("Open Door");
        yield return new WaitForSeconds(DoorSeconds);
        StartCoroutine(FadeImage(1));
        yield return new WaitForSeconds(FadeToSwitchSeconds);
        // The last stage has no way on: the player stays where the level ends instead of losing its start point.
        if (currentLevel + 1 >= levels.Count)
        {
            Log.Warning($"[LevelController] {gameObject.name}: stage {currentLevel} is the last one; there is no next stage");
            yield break;
        }
        currentLevel++;
        ShowCurrentStage();
        Sound.Play(SoundCues.Stage);
        MovePlayerToStart();
        SaveDirty();
    }

    private void ShowCurrentStage()
    {
        for (int i = 0; i < levels.Count; i++)
            if (levels[i] != null && levels[i].ActiveSelf != (i == currentLevel)) levels[i].SetActive(i == currentLevel);
    }

    private void MovePlayerToStart()
    {
        var player = GameManager.Instance?.player;
        if (player != null && HasStart()) player.Move(GetCurrentInitPos());
    }

    private bool HasStart() => playerInitPositionsVectors.Count > 0 || playerInitPositions.Count > 0;

    /// <summary>Fades the transition image to alpha <paramref name="dir"/> over a second; after a fade out, back in.</summary>
    public IEnumerator FadeImage(int dir)
    {
        yield return Fade(dir, FadeSeconds);
        if (dir == 1) yield return FadeImage(0);
    }

    /// <summary>Fades over <paramref name="time"/> seconds, holds a second, and after a fade out fades back in.</summary>
    public IEnumerator FadeImage(int dir, float time)
    {
        yield return Fade(dir, time);
        yield return new WaitForSeconds(1f);
        if (dir == 1) yield return FadeImage(0, time);
    }

    IEnumerator IPlayerLevel.FadeImage(int direction) => FadeImage(direction);

    private IEnumerator Fade(int dir, float time)
    {
        if (transitionImage == null) yield break;
        var from = transitionImage.color;
        var to = new Color(from.r, from.g, from.b, dir);
        float elapsed = 0f;
        while (elapsed < time)
        {
            elapsed += Time.deltaTime;
            float f = time > 0f ? Math.Clamp(elapsed / time, 0f, 1f) : 1f;
            transitionImage.color = Color.Lerp(from, to, f);
            yield return null;
        }
        transitionImage.color = to;
    }

    public bool Level1TowersUnlocked()
    {
        for (int i = 0; i < level1Towers.Count; i++)
        {
            var tower = level1Towers[i];
            var unlockable = tower != null ? tower.GetComponent<UnlockableController>() : null;
            if (unlockable == null || !unlockable.Unlocked) return false;
        }
        return true;
    }

    public int GetCurrentLevel() => currentLevel;

    public Vector3 GetCurrentInitPos()
    {
        if (playerInitPositionsVectors.Count > 0)
            return playerInitPositionsVectors[Math.Clamp(currentLevel, 0, playerInitPositionsVectors.Count - 1)];
        if (playerInitPositions.Count > 0)
        {
            var t = playerInitPositions[Math.Clamp(currentLevel, 0, playerInitPositions.Count - 1)];
            if (t != null) return t.position;
        }
        return transform.position;
    }

    public void SaveState(ref SavedEntityData saveData) => saveData.SetValue(prefixCurrentLevel ?? "", currentLevel);

    public void DeclareSavedValues(SavedRecordRules rules) => rules.Int(prefixCurrentLevel ?? "", -1);

    public void LoadSavedState(ref SavedEntityData saveData) => currentLevel = saveData.GetValue(prefixCurrentLevel ?? "", currentLevel);

    public virtual void SaveDirty() => SaveManager<SaveData>.SetDirty(this, false);
}
