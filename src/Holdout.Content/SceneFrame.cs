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
/// upgrades, the screen, the game manager and the cameras, tuned and framed by the file's <c>"scene"</c> block. Everything is built inside an inactive root and shown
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

    /// <summary>The scene's tuning and framing, from its file's <c>"scene"</c> block.</summary>
    public SceneSettings settings;

    private SceneObject economy;
    private IdleManager idle;
    private LevelContext context;
    private LevelDefinition definition;

    public Transform Root => scene.transform;
    public bool Failed => definition == null;

    /// <summary>
    /// Reads the level file, builds the economy's upgrades, the player and the screen from its <c>"scene"</c> block,
    /// and the level with them. When the file has a mistake the frame is taken down, the error screen is shown and
    /// <see cref="Failed"/> is true.
    /// </summary>
    public static SceneFrame Load(string sceneName, string file)
    {
        var f = new SceneFrame();
        try
        {
            var values = LevelFileLoader.ReadFile(file);
            string fileName = Path.GetFileName(file);
            f.settings = values.Get(SceneSettings.Key) is { } block
                ? SceneSettings.Read(block, fileName)
                : throw new LevelFileException(fileName, values, $"'{SceneSettings.Key}' is missing: a scene's file says what the scene starts with and how its camera frames it");
            f.Build(sceneName);
            f.definition = LevelFileLoader.Load(values, fileName, f.context);
        }
        catch (LevelFileException e)
        {
            f.errors.Add(e.Message);
            foreach (var message in f.errors) Log.Error("[Levels] " + message);
            if (f.scene != null) EngineObject.DestroyImmediate(f.scene);
            f.player = null;
            LevelErrorScreen.Build(f.errors);
            return f;
        }
        // The player stands at the first stage's start from the first frame, so the camera opens on it.
        var starts = f.definition.template.playerInitPositions;
        if (starts.Count > 0) f.player.transform.position = starts[0].position;
        return f;
    }

    private void Build(string sceneName)
    {
        scene = new SceneObject(sceneName);
        scene.SetActive(false);
        var root = Root;
        economy = SceneObject.Create("Economy", root);
        idle = economy.AddComponent<IdleManager>();
        capacity = Upgrade(settings.capacity, out var capacityModifier);
        speed = Upgrade(settings.speed, out var speedModifier);
        player = PlayerTemplate.Build(root, moneyData, capacityModifier, speedModifier, new List<UpgradeController> { capacity, speed }, Vector3.Zero);
        canvas = HudTemplate.Build(root, moneyData, capacity, speed);
        context = new LevelContext { money = moneyData, player = player, transitionImage = HudTemplate.TransitionImage(root) };
    }

    private UpgradeController Upgrade(UpgradeTuning t, out UpgradeModifierController modifier)
    {
        var u = UpgradeTemplate.Build(economy.transform, idle, t.id, t.price, t.priceIncrease, t.maxLevel);
        modifier = UpgradeTemplate.Modifier(u, t.modifierId, t.modifierBase, t.modifierStep);
        return u;
    }

    /// <summary>
    /// The save (under <paramref name="savedEntityId"/>), the money a first launch grants, the game manager, the
    /// cameras (at the file's offset from the player, framing its look-ahead ahead of it) and the level, whose saved
    /// pieces are saved with the scene's save.
    /// </summary>
    public void Finish(string savedEntityId)
    {
        (save, money) = EconomyTemplate.Saved(economy, idle, savedEntityId, moneyData, settings.experienceBase, settings.experienceIncrease,
            settings.levelReward);
        var manager = SceneObject.Create("Game Manager", economy.transform);
        gameManager = manager.AddComponent<GameManager>();
        gameManager.currencyController = money;
        gameManager.startingCurrencies.Add(new Amount(moneyData, settings.startingMoney));
        gameManager.player = player;
        manager.AddComponent<CameraImpulseSource>();

        var offset = settings.cameraOffset;
        CameraTemplate.Main(Root, player.transform.position, offset, settings.sky);
        var focus = settings.lookAhead != 0f
            ? SceneObject.Create("Camera Focus", player.transform, new Vector3(0f, 0f, settings.lookAhead)).transform
            : player.transform;
        // The scene's own framing, with only a wide window's: a little farther back and further ahead.
        playerCamera = CameraTemplate.Player(Root, player, focus, offset, lead: true);
        var lead = playerCamera.GetComponent<CameraLead>();
        lead.restLead = Vector3.Zero;
        lead.moveLead = 0f;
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
