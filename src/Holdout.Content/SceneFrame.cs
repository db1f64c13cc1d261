using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>What a test scene built from its file hands to tests and the window: the frame's parts every such scene has.</summary>
public abstract class SceneHandles
{
    public PlayerController player;
    public CurrencyController money;
    public CurrencyData moneyData;
    public SaveImplementation save;
    public LevelController level;
    public Canvas canvas;
    public readonly List<string> errors = new();

    /// <summary>Takes the frame's parts once it is finished.</summary>
    public void Take(SceneFrame frame)
    {
        player = frame.player;
        money = frame.money;
        moneyData = frame.moneyData;
        save = frame.save;
        level = frame.level;
        canvas = frame.canvas;
    }
}

/// <summary>
/// What a scene made of one level file has around its level: the economy and its save, the player with its two
/// upgrades, the screen, the game manager and the cameras. Everything is built inside an inactive root and shown
/// at once by <see cref="Show"/>. A level file with a mistake leaves only the message on the screen (and in the
/// log), and no save manager is made, so the player's save stays byte for byte as it was.
/// </summary>
public sealed class SceneFrame
{
    public readonly CurrencyData moneyData = new() { id = "money", title = "Money", icon = "coin" };
    public readonly List<string> errors = new();
    public SceneObject scene;
    public UpgradeController capacity, speed;
    public PlayerController player;
    public Canvas canvas;
    public SaveImplementation save;
    public CurrencyController money;
    public GameManager gameManager;
    public VirtualCamera playerCamera;
    /// <summary>The level in play, made from the file.</summary>
    public LevelController level;

    private SceneObject economy;
    private IdleManager idle;
    private LevelDefinition definition;

    public Transform Root => scene.transform;
    public bool Failed => definition == null;

    /// <summary>
    /// Builds the economy's upgrades, the player and the screen, and reads the level file with them. When the file
    /// has a mistake the frame is taken down, the error screen is shown and <see cref="Failed"/> is true.
    /// </summary>
    public static SceneFrame Load(string sceneName, string file, UpgradeTuning capacity, UpgradeTuning speed)
    {
        var f = new SceneFrame { scene = new SceneObject(sceneName) };
        f.scene.SetActive(false);
        var root = f.Root;
        f.economy = SceneObject.Create("Economy", root);
        f.idle = f.economy.AddComponent<IdleManager>();
        f.capacity = f.Upgrade(capacity, out var capacityModifier);
        f.speed = f.Upgrade(speed, out var speedModifier);
        f.player = PlayerTemplate.Build(root, f.moneyData, capacityModifier, speedModifier, new List<UpgradeController> { f.capacity, f.speed }, Vector3.Zero);
        f.canvas = HudTemplate.Build(root, f.moneyData, f.capacity, f.speed);
        var context = new LevelContext { money = f.moneyData, player = f.player, transitionImage = HudTemplate.TransitionImage(root) };
        try
        {
            f.definition = LevelFileLoader.LoadFile(file, context);
        }
        catch (LevelFileException e)
        {
            f.errors.Add(e.Message);
            foreach (var message in f.errors) Log.Error("[Levels] " + message);
            EngineObject.DestroyImmediate(f.scene);
            f.player = null;
            LevelErrorScreen.Build(f.errors);
            return f;
        }
        // The player stands at the first stage's start from the first frame, so the camera opens on it.
        var starts = f.definition.template.playerInitPositions;
        if (starts.Count > 0) f.player.transform.position = starts[0].position;
        return f;
    }

    private UpgradeController Upgrade(UpgradeTuning t, out UpgradeModifierController modifier)
    {
        var u = UpgradeTemplate.Build(economy.transform, idle, t.id, t.price, t.priceIncrease, t.maxLevel);
        modifier = UpgradeTemplate.Modifier(u, t.modifierId, t.modifierBase, t.modifierStep);
        return u;
    }

    /// <summary>
    /// The save (under <paramref name="savedEntityId"/>), the money a first launch grants, the game manager, the
    /// cameras (at <paramref name="cameraOffset"/> from the player, framing <paramref name="lookAhead"/> metres
    /// ahead of it) and the level, whose saved pieces are saved with the scene's save.
    /// </summary>
    public void Finish(string savedEntityId, float startingMoney, Vector3 cameraOffset, Color sky, float lookAhead = 0f)
    {
        (save, money) = EconomyTemplate.Saved(economy, idle, savedEntityId, moneyData, 10f, 1.5f);
        var manager = SceneObject.Create("Game Manager", economy.transform);
        gameManager = manager.AddComponent<GameManager>();
        gameManager.currencyController = money;
        gameManager.startingCurrencies.Add(new Amount(moneyData, startingMoney));
        gameManager.player = player;
        manager.AddComponent<CameraImpulseSource>();

        CameraTemplate.Main(Root, player.transform.position, cameraOffset, sky);
        var focus = lookAhead != 0f ? SceneObject.Create("Camera Focus", player.transform, new Vector3(0f, 0f, lookAhead)).transform : player.transform;
        playerCamera = CameraTemplate.Player(Root, player, focus, cameraOffset);
        gameManager.playerCamera = playerCamera;

        level = EngineObject.Instantiate(definition.template, Root);
        EngineObject.DestroyImmediate(definition.template.gameObject);
        level.GetComponent<SavedEntityImplementation>().saveManager = save;
    }

    /// <summary>Shows the scene; the screen opens covered, as every level's does, and the level fades it in.</summary>
    public void Show()
    {
        scene.SetActive(true);
        level.StartCoroutine(level.FadeImage(0));
    }

    /// <summary>The component of a type on the level's object of that name (or below it); null when there is none.</summary>
    public T Find<T>(string name) where T : Component => FindDeep(level.transform, name)?.GetComponentInChildren<T>(true);

    private static SceneObject FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c.gameObject;
            if (FindDeep(c, name) is { } deeper) return deeper;
        }
        return null;
    }
}
