using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>What the game scene gives the levels it loads: the money, the player and the screen pieces levels use.</summary>
public sealed class LevelContext
{
    public CurrencyData money;
    public PlayerController player;
    /// <summary>The full-screen image the levels fade for their transitions.</summary>
    public Image transitionImage;
    /// <summary>The tutorial's compass, riding with the player.</summary>
    public Transform compass;
    public Transform compassArrow;
    /// <summary>The player's camera rig, which the intro hands over to.</summary>
    public SceneObject playerCamera;
    /// <summary>Where on the screen the tutorial's arrow may go (clear of the counters and buttons).</summary>
    public RectTransform arrowSafeArea;
    /// <summary>The banner that announces a newly unlocked level.</summary>
    public LevelUnlockedPopup banner;
}

/// <summary>A level file turned into a level template, with what the content check needs to know of it.</summary>
public sealed class LevelDefinition
{
    public string file;
    public string name;
    public string id;
    public LevelController template;
    /// <summary>The file's <c>"scene"</c> block (a test scene's own tuning and framing); null when it has none.</summary>
    public SceneSettings scene;
    public readonly List<(string id, LevelNode at)> savedIds = new();
    public readonly List<StageDefinition> stages = new();
    public readonly List<(string what, float price, LevelNode at)> prices = new();
    public readonly List<(string template, LevelNode at)> templates = new();
}

/// <summary>One stage of a level file: its tile grid and its exit, as the content check sees them.</summary>
public sealed class StageDefinition
{
    public int columns, rows;
    /// <summary>Cells that hold a tile, and whether each starts open.</summary>
    public readonly Dictionary<(int c, int r), bool> tiles = new();
    public (int c, int r)? startCell;
    public int exits;
    public LevelNode node;
}
