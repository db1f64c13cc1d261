using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>
/// A big store at work: sixty shelves and so up to sixty shoppers walking in, filling their baskets, queuing at
/// three staffed checkouts and walking out, while six cooks run two kitchens and restock the shelves, and the money
/// is taken from the tills every few seconds. One frame per iteration, measured once the shop is full and has
/// turned its stock over: shoppers come and go, cakes and notes fly.
/// </summary>
public class StoreBench : IBenchmark
{
    public const int Shelves = 60;
    public const int Cooks = 6;
    private HeadlessHost host;
    private CustomersManager manager;
    private readonly List<CheckoutController> checkouts = new();
    private InteractionActorController collector;
    private int frame;

    /// <summary>Game seconds between two rounds of the money collector.</summary>
    public const float CollectEvery = 5f;

    public virtual string Name => $"store: {Shelves} shoppers, {Cooks} cooks, one frame";

    /// <summary>Whether the checkouts have their cashiers; without them the line only grows and then waits.</summary>
    protected virtual bool Staffed => true;

    /// <summary>Game seconds run after the shop is full, before the measured frames.</summary>
    protected virtual float Settle => 20f;

    public void Setup()
    {
        Log.ToStandardError = false;
        host = new HeadlessHost(seed: 5);
        PlatformServices.InstallRecording(host.World.Services);
        // What a game runs: the recording fakes would keep every cue and pulse.
        host.World.Services.Set<ISoundService>(new SilentSound());
        host.World.Services.Set<IHapticsPlugin>(new PulseHaptics());
        var root = new SceneObject("store");
        root.SetActive(false);
        var ground = SceneObject.Create("Ground", root.transform, new Vector3(0f, -0.5f, 10f));
        ground.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 80f);
        ground.AddComponent<NavMeshSource>().size = new Vector3(80f, 1f, 80f);
        var idle = root.AddComponent<IdleManager>();
        var money = new CurrencyData { id = "money" };
        var currency = root.AddComponent<CurrencyController>();
        currency.id = currency.prefix = "money";
        currency.currencyData = money;
        idle.currencies.Add(currency);

        var shoppers = new[] { CustomerTemplate.Build("Shopper", Color.FromHex("#B45FA8")) };
        manager = StoreTemplate.Build(root.transform, new Vector3(0f, 0f, -25f), new Vector3(6f, 0f, -25f), shoppers, null, null);
        manager.customerSpawnTimeout = 0.05f;
        manager.gameObject.Place(Vector3.Zero);

        var cake = StoreItemTemplates.Product();
        for (int i = 0; i < Shelves; i++)
        {
            var d = DisplayTemplate.Build(root.transform, $"Display {i}");
            d.gameObject.Place(new Vector3(-27f + (i % 10) * 6f, 0f, 2f + (i / 10) * 4.5f));
            for (int k = 0; k < DisplayTemplate.Slots; k++) d.stack.Push(StoreItems.Make(cake, Vector3.Zero, Quaternion.Identity));
        }
        var note = StoreItemTemplates.Money(money, 5f);
        for (int i = 0; i < 3; i++)
        {
            var c = CheckoutTemplate.Build(root.transform, note, $"Checkout {i}");
            c.hasCashier = Staffed;
            c.gameObject.Place(new Vector3(-12f + i * 12f, 0f, -12f));
            checkouts.Add(c);
        }
        var dough = StoreItemTemplates.Ingredient();
        for (int k = 0; k < 2; k++)
        {
            float x = k == 0 ? -20f : 14f;
            var bin = IngredientsTemplate.Build(root.transform, dough);
            bin.gameObject.Place(new Vector3(x, 0f, 32f));
            var oven = OvenTemplate.Build(root.transform, cake, 1f);
            oven.gameObject.Place(new Vector3(x + 3f, 0f, 32f));
            var counter = PickupTemplate.Build(root.transform);
            counter.gameObject.Place(new Vector3(x + 6f, 0f, 32f));
            oven.pickup = counter;
            for (int i = 0; i < Cooks / 2; i++)
                CookTemplate.Build(root.transform, bin, oven, $"Cook {k}.{i}").gameObject.Place(new Vector3(x + i, 0f, 29f));
        }
        // Someone who comes by the tills now and then and takes the money away, as the player does: left alone,
        // the piles would only grow.
        collector = SceneObject.Create("Collector", root.transform, new Vector3(0f, 0f, -16f)).AddComponent<InteractionActorController>();
        root.SetActive(true);
        root.AddComponent<NavMeshSurface>().BuildNavMesh();
        // Fill the shop: every shelf claimed, shoppers at every stage of their visit.
        for (int i = 0; i < 60 * 30 && manager.customers.Count < Shelves; i++) Run();
        for (int i = (int)MathF.Ceiling(Settle / host.FrameTime); i > 0; i--) Run();
    }

    public void Run()
    {
        if (++frame % (int)(CollectEvery / host.FrameTime) == 0)
            foreach (var c in checkouts)
                while (!c.stack.IsEmpty()) StoreActors.CashIn(c.generator, c.stack.Pop(), collector);
        host.Step();
    }

    public void Cleanup() => host.Dispose();
}

/// <summary>
/// The same store with its tills unmanned, once everything has come to rest: every shopper stands in line with a
/// full basket, the shelves are full and the cooks wait for room. What is left is the bookkeeping of the rules
/// themselves, which should allocate nothing.
/// </summary>
public sealed class StoreWaitingBench : StoreBench
{
    public override string Name => $"store: {Shelves} shoppers waiting in line, {Cooks} cooks waiting, one frame";
    protected override bool Staffed => false;
    protected override float Settle => 120f;
}
