using System.Globalization;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The developer's cheats panel: add money, reset the game to a true first start, hide the interface. It exists
/// only where the game settings enable cheats; anywhere else it removes itself when the scene starts.
/// </summary>
public class CheatsManager : Behaviour
{
    public const string ConsoleKey = "console_enabled";

    public CheatsSaveImplementation saveManager;
    [RuntimeState] public bool active;
    public SceneObject canvas;
    public Button openButton;
    public Button closeButton;
    public Button resetButton;
    public InputField moneyToAddField;
    public Button addMoneyButton;
    public List<CurrencyData> currencies = new();
    public Button uiButton;
    public SceneObject[] toggleUiObjects = Array.Empty<SceneObject>();
    public bool uiActive = true;
    /// <summary>Optional: says why a typed amount was refused.</summary>
    public Text moneyHint;
    /// <summary>Optional: completes the current experience level (to try the level-up).</summary>
    public Button addXpButton;
    /// <summary>The scene a reset opens; -1 opens the scene that is open now, from its start.</summary>
    public int firstSceneIndex = -1;

    private Action open, close, reset, addMoney, toggleUi, addXp;
    private Action<string> typed;

    public GameManager Game => GameManager.Instance;

    /// <summary>The amount typed in the money field, or NaN when it is not one that can be added.</summary>
    public float MoneyToAdd => TryParseMoney(moneyToAddField != null ? moneyToAddField.text : "", out float v, out _) ? v : float.NaN;

    protected override void Awake()
    {
        Prefs.SetString(ConsoleKey, "0");
        var settings = GameSettings.Instance;
        bool enabledHere = (settings != null && settings.enableCheats) || Prefs.GetString(ConsoleKey, "0") == "1";
        if (!enabledHere)
        {
            // The panel, and this object with the button that would open it.
            if (canvas.IsAlive() && canvas != gameObject) Destroy(canvas);
            Destroy(gameObject);
            return;
        }
        if (saveManager != null) saveManager.LoadData();
        SetPanel(false);
        openButton?.onClick.AddListener(open = () => SetPanel(true));
        closeButton?.onClick.AddListener(close = () => SetPanel(false));
        addMoneyButton?.onClick.AddListener(addMoney = () => AddMoney());
        resetButton?.onClick.AddListener(reset = ResetGame);
        uiButton?.onClick.AddListener(toggleUi = ToggleUi);
        addXpButton?.onClick.AddListener(addXp = CompleteLevel);
        moneyToAddField?.onValueChanged.AddListener(typed = _ => ShowHint(""));
        ShowHint("");
    }

    protected override void OnDestroy()
    {
        if (open != null) openButton?.onClick.RemoveListener(open);
        if (close != null) closeButton?.onClick.RemoveListener(close);
        if (addMoney != null) addMoneyButton?.onClick.RemoveListener(addMoney);
        if (reset != null) resetButton?.onClick.RemoveListener(reset);
        if (toggleUi != null) uiButton?.onClick.RemoveListener(toggleUi);
        if (addXp != null) addXpButton?.onClick.RemoveListener(addXp);
        if (typed != null) moneyToAddField?.onValueChanged.RemoveListener(typed);
    }

    private void SetPanel(bool shown)
    {
        active = shown;
        canvas?.ToggleActive(shown);
    }

    /// <summary>
    /// Reads a typed amount: a plain decimal number, 0 or more, small enough to keep as money. The reason for a
    /// refusal is given in words for the panel.
    /// </summary>
    public static bool TryParseMoney(string text, out float value, out string problem)
    {
        value = 0f;
        text = text?.Trim() ?? "";
        if (text.Length == 0) { problem = "Type an amount first"; return false; }
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || double.IsNaN(d))
        {
            problem = "\"" + text + "\" is not a number";
            return false;
        }
        if (d < 0) { problem = "The amount cannot be negative"; return false; }
        // Money is kept as a float: anything beyond it would become infinity and spoil the save.
        if (double.IsInfinity(d) || d > 1e30) { problem = "That amount is too large"; return false; }
        value = (float)d;
        problem = "";
        return true;
    }

    /// <summary>Adds the typed amount to every listed currency; false (with the hint shown) when the text is refused.</summary>
    public bool AddMoney()
    {
        if (!TryParseMoney(moneyToAddField != null ? moneyToAddField.text : "", out float amount, out string problem))
        {
            ShowHint(problem);
            return false;
        }
        ShowHint("");
        var idle = IdleManager.Instance;
        if (idle == null) return false;
        foreach (var data in currencies)
        {
            var currency = data != null ? idle.GetCurrency(data) : null;
            currency?.AddAmount(amount);
        }
        return true;
    }

    private void ShowHint(string text)
    {
        if (moneyHint == null) return;
        moneyHint.text = text;
        moneyHint.gameObject.ToggleActive(text.Length > 0);
    }

    /// <summary>
    /// A true first start: the preferences, the game's save document and its backup and the cheats document are
    /// deleted, and the first scene opens from nothing.
    /// </summary>
    public void ResetGame()
    {
        var game = IdleManager.Instance?.SaveManager;
        if (game == null) game = World.FindFirst<SaveImplementation>(includeInactive: true);
        game?.DeleteStored();
        saveManager?.DeleteStored();
        Prefs.DeleteAll();
        Prefs.Save();
        HapticsManager.Instance?.ReloadSetting();
        Log.Info("[CheatsManager] the game was reset");
        World.Scenes.LoadScene(firstSceneIndex >= 0 ? firstSceneIndex : Math.Max(0, World.Scenes.ActiveSceneIndex));
    }

    /// <summary>Gives the experience still missing from the current level.</summary>
    public void CompleteLevel()
    {
        var idle = IdleManager.Instance;
        if (idle == null || idle.LevelLocked) return;
        idle.AddXp(MathF.Max(0f, idle.CurrentLevelXp - idle.CurrentXp));
    }

    private void ToggleUi()
    {
        uiActive = !uiActive;
        foreach (var o in toggleUiObjects) o?.ToggleActive(uiActive);
    }
}
