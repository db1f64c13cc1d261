using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Store;

/// <summary>
/// A small shop on flat ground for the store's tests: money, a customers manager with its door and way out, and
/// whatever displays, checkouts and kitchen pieces a test places (from the game's templates) before
/// <see cref="Open"/>. Actors for the zones are plain objects with a stack that the test moves in and out.
/// </summary>
public sealed class StoreFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly HeadlessHost Host;
    public readonly SceneObject Root;
    public readonly IdleManager Idle;
    public readonly CurrencyController Money;
    public readonly CurrencyData MoneyData = new() { id = "money", title = "Money" };
    public readonly CustomersManager Manager;
    public readonly ResourceController ProductTemplate;
    public readonly ResourceController IngredientTemplate;
    public readonly ResourceController MoneyTemplate;

    /// <summary>Every error or warning line logged while the shop runs.</summary>
    public readonly List<string> Problems = new();
    private readonly Action<string> listen;

    public StoreFixture(int seed = 3)
    {
        Log.ToStandardError = false;
        listen = line => { lock (Problems) Problems.Add(line); };
        Log.AddListener(listen);
        Host = new HeadlessHost(seed, Frame);
        PlatformServices.InstallRecording(Host.World.Services);
        ProductTemplate = StoreItemTemplates.Product();
        IngredientTemplate = StoreItemTemplates.Ingredient();
        Root = new SceneObject("shop");
        Root.SetActive(false);
        var ground = SceneObject.Create("Ground", Root.transform, new Vector3(0f, -0.5f, 0f));
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        ground.AddComponent<NavMeshSource>().size = new Vector3(40f, 1f, 40f);

        Idle = Root.AddComponent<IdleManager>();
        Money = Root.AddComponent<CurrencyController>();
        Money.id = "money";
        Money.prefix = "money";
        Money.currencyData = MoneyData;
        Idle.currencies.Add(Money);
        MoneyTemplate = StoreItemTemplates.Money(MoneyData, 5f);

        var managerObject = SceneObject.Create("Customers", Root.transform);
        Manager = managerObject.AddComponent<CustomersManager>();
        Manager.spawnPositon = SceneObject.Create("Spawn", Root.transform, new Vector3(0f, 0f, -12f)).transform;
        Manager.leavePositon = SceneObject.Create("Leave", Root.transform, new Vector3(4f, 0f, -12f)).transform;
        Manager.customerTemplates.Add(CustomerTemplate.Build("Shopper", Color.FromHex("#B45FA8")));
    }

    public void Dispose()
    {
        Log.RemoveListener(listen);
        Host.Dispose();
    }

    /// <summary>A copy of a spawned kind (a customer) in the shop.</summary>
    public T Place<T>(T template, Vector3 at) where T : Component
        => EngineObject.Instantiate(template, at, Quaternion.Identity, Root.transform);

    /// <summary>Puts a piece built under <see cref="Root"/> at its place.</summary>
    public T At<T>(T piece, Vector3 at) where T : Component
    {
        piece.gameObject.Place(at);
        return piece;
    }

    public DisplayController Display(Vector3 at, int products = 0)
    {
        var d = At(DisplayTemplate.Build(Root.transform), at);
        for (int i = 0; i < products; i++) d.stack.Push(Item(ProductTemplate));
        return d;
    }

    public CheckoutController Checkout(Vector3 at) => At(CheckoutTemplate.Build(Root.transform, MoneyTemplate), at);

    public ResourceController Item(ResourceController template) => EngineObject.Instantiate(template);

    /// <summary>Builds the navigation mesh and starts the shop; the manager and every placed piece start together.</summary>
    public StoreFixture Open()
    {
        var surface = Root.AddComponent<NavMeshSurface>();
        Root.SetActive(true);
        surface.BuildNavMesh();
        return this;
    }

    /// <summary>A zone user: a stack of the given size on an object with an actor of <paramref name="type"/>.</summary>
    public (InteractionActorController actor, ResourceStackController stack, Collider body) Actor(string name, InteractionType type, int size = -1)
    {
        var o = new SceneObject(name);
        var actor = o.AddComponent<InteractionActorController>();
        actor.interactionType = type;
        var stack = o.AddComponent<ResourceStackController>();
        stack.SetSize(size);
        var poleEnd = SceneObject.Create("Pole End", o.transform, new Vector3(0f, 1f, 0f)).transform;
        stack.poleEnd = poleEnd;
        return (actor, stack, o.AddComponent<SphereCollider>());
    }

    public static void Enter(InteractionTrigger t, Collider c) => ((Behaviour)t).OnTriggerEnter(c);
    public static void Exit(InteractionTrigger t, Collider c) => ((Behaviour)t).OnTriggerExit(c);

    /// <summary>The volume serving the zone of type <typeparamref name="T"/> under <paramref name="piece"/>.</summary>
    public static InteractionTrigger TriggerOf<T>(Component piece) where T : InteractionController
    {
        foreach (var t in piece.GetComponentsInChildren<InteractionTrigger>(true))
            if (t.controller is T) return t;
        throw new InvalidOperationException($"{piece.name} has no {typeof(T).Name} volume");
    }

    public bool StepUntil(Func<bool> condition, float seconds) => Host.StepUntil(condition, (int)(seconds / Frame) + 1);
}
