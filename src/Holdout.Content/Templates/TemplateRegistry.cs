/*
 * Maps the template names a level can use to entries that pair a build callback with declared
 * parameters: name, kind and fallback. The table is built once, when the class is initialised, and
 * is only read after that; nothing is constructed in the scene until a caller looks an entry up
 * and runs its callback. The callback receives one argument object, from which it takes the
 * parent, shared objects such as the money or player, and the named values. Short builders are
 * lambdas that unpack those values here, while the defense and store ones are methods that get the
 * whole argument object.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// Every template a level file may name, with its builder and its parameters. A kind of thing that levels place is
/// added here with one line; its builder lives in its own <c>XxxTemplate</c> class beside this one.
/// </summary>
public static class TemplateRegistry
{
    /// <summary>
    /// The typed fallback keeps value and kind in step: the constructor accepts fallbacks of many
    /// types, so a bare 25 given there would not be a float, whereas here it is widened to 25f.
    /// </summary>
    private static TemplateParam Number(string name, float fallback) => new(name, TemplateParamKind.Number, fallback);
    /// <summary>
    /// For counts and levels, such as "boxes" with 6; the int parameter makes a fractional fallback
    /// a compile error.
    /// </summary>
    private static TemplateParam Integer(string name, int fallback) => new(name, TemplateParamKind.Integer, fallback);
    /// <summary>
    /// The fallback may be empty, as it is for "sign". The "color" of "patch" is also declared this
    /// way, so its builder is handed a string such as "#CDB88E" and not a Color.
    /// </summary>
    private static TemplateParam Text(string name, string fallback) => new(name, TemplateParamKind.Text, fallback);
    /// <summary>
    /// Fixes the parameter name to "size", the key the lambdas below read. Vectors under another
    /// name, such as "field" or "spawn", have to call the constructor directly.
    /// </summary>
    private static TemplateParam Size(Vector3 fallback) => new("size", TemplateParamKind.Vector, fallback);
    /// <summary>
    /// Declares a parameter whose fallback is a Color value, matching the lambdas that read it with
    /// ColorOf, as "wall" and "ground" do.
    /// </summary>
    private static TemplateParam Paint(string name, Color fallback) => new(name, TemplateParamKind.Color, fallback);

    /// <summary>
    /// Each entry gives its name, its callback and then its parameters. Where the callback is a
    /// lambda, a parameter's name and fallback are written twice, once in the lambda's read and
    /// once in the declaration, and nothing links the two: renaming "amount" in only one place
    /// still compiles. Callbacks run per placement, so a choice inside one, like "ground" passing
    /// OpenGroundArea when "zombies" is set and 0 otherwise, is made afresh for each object.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, TemplateEntry> all = Index(
        new TemplateEntry("wall", p => WallTemplate.Build(p.parent, p.Name("Wall"), p.Vector("size", Vector3.One), p.Flag("fence", false), color: p.ColorOf("color", Palette.Wall)),
            Size(new Vector3(1f, 2f, 1f)), new TemplateParam("fence", TemplateParamKind.Flag, false), Paint("color", Palette.Wall)),
        new TemplateEntry("ground", p => GroundTemplate.Build(p.parent, p.Name("Ground"), p.Vector("size", new Vector3(20f, 0.2f, 20f)), p.ColorOf("color", Palette.Ground),
                p.Vector("field", Vector3.Zero), p.ColorOf("field-color", Palette.Field), p.Flag("zombies", false) ? ZombieTemplate.OpenGroundArea : 0),
            Size(new Vector3(20f, 0.2f, 20f)), Paint("color", Palette.Ground), new TemplateParam("field", TemplateParamKind.Vector, Vector3.Zero),
            Paint("field-color", Palette.Field), new TemplateParam("zombies", TemplateParamKind.Flag, false)),
        new TemplateEntry("fence", p => FenceTemplate.Build(p.parent, p.Name("Fence"), p.Vector("size", new Vector3(1f, 4f, 1f))), Size(new Vector3(1f, 4f, 1f))),
        new TemplateEntry("fall-guard", p => FallGuardTemplate.Build(p.parent, p.Name("Fall Guard"), p.Vector("size", FallGuardTemplate.DefaultSize)),
            Size(FallGuardTemplate.DefaultSize)),
        new TemplateEntry("navigation", p => NavigationTemplate.Build(p.parent, p.Name("Navigation"), p.Number("agent-radius", 0.5f)), Number("agent-radius", 0.5f)),
        new TemplateEntry("building", p => BuildingTemplate.Build(p.parent, p.Name("Building"), p.Vector("size", Vector3.One)),
            Size(new Vector3(4f, 3f, 4f))),
        new TemplateEntry("coin", p => CoinTemplate.Build(p.parent, p.money, p.Number("amount", CoinTemplate.Amount)),
            Number("amount", CoinTemplate.Amount)),
        new TemplateEntry("coin-pile", p => CoinPileTemplate.Build(p.parent, p.money, p.Number("amount", 25f), p.Name("Coin Pile")),
            Number("amount", 25f)),
        new TemplateEntry("chest", p => ChestTemplate.Build(p.parent, p.money, p.Number("amount", 50f)), Number("amount", 50f)),
        new TemplateEntry("jetpack", p => JetpackPickupTemplate.Build(p.parent, p.Integer("jetpack", 1)), Integer("jetpack", 1)),
        new TemplateEntry("ammo-crate", p => AmmoCrateTemplate.Build(p.parent, p.player, p.Integer("boxes", 6)), Integer("boxes", 6)),
        new TemplateEntry("hazard", p => HazardTemplate.Build(p.parent)),
        new TemplateEntry("sign", p => SignTemplate.Build(p.parent, p.Text("text", ""), p.Name("Sign")), Text("text", "")),
        new TemplateEntry("patch", p => PatchTemplate.Build(p.parent, p.Vector("size", Vector3.One), p.Text("color", "#CDB88E")),
            Size(new Vector3(2f, 1f, 2f)), Text("color", "#CDB88E")),
        new TemplateEntry("level-end", p => LevelEndTemplate.Build(p.parent, p.banner, p.Text("text", "EXIT"), p.Name("Exit Gate")), Text("text", "EXIT")),
        new TemplateEntry("level-unlock", p => LevelEndTemplate.Reached(p.parent, p.banner, p.Name("Next Level Unlock"))),
        new TemplateEntry("lookout", p => LookoutTemplate.Build(p.parent, p.money, p.Number("price", 50f), p.Name("Lookout")), Number("price", 50f)),
        new TemplateEntry("gate", p => GateTemplate.Build(p.parent, p.Text("text", "EXIT"), p.Name("Exit Gate")), Text("text", "EXIT")),
        new TemplateEntry("upgrade-place", p => UpgradePlaceTemplate.Build(p.parent, p.money, p.Text("upgrade", "player_capacity"), p.Text("text", "CAPACITY"),
            p.Name("Upgrade Place")), Text("upgrade", "player_capacity"), Text("text", "CAPACITY")),
        new TemplateEntry("upgrade-zone", p => UpgradeZoneTemplate.Build(p.parent, p.Name("Upgrade Zone"))),
        new TemplateEntry("tower", DefensePlacements.Tower, Text("id", "tower"), Number("range", 11f), Integer("bullets", 0),
            Number("damage", 1f), Integer("box-bullets", 10)),
        new TemplateEntry("ammo-station", DefensePlacements.AmmoStation, Text("id", "ammo"), Integer("stacks", 3), Integer("stack-size", 4),
            Integer("box-bullets", 10)),
        new TemplateEntry("zombie-spawner", DefensePlacements.ZombieSpawner, Integer("pack", 3), Number("radius", 2f), Number("hp", 3f),
            Number("speed", 2.4f), Number("loot", 2f), Number("coin", 5f), new TemplateParam("building", TemplateParamKind.Flag, false)),
        new TemplateEntry("survivor-spawner", DefensePlacements.SurvivorSpawner, Integer("pack", 4), Number("radius", 2.5f)),
        new TemplateEntry("survivor-camps", DefensePlacements.SurvivorCamps, Integer("pack", 3), Number("radius", 2.5f), Integer("camps", 2),
            new TemplateParam("spacing", TemplateParamKind.Vector, new Vector3(7f, 0f, 0f))),
        new TemplateEntry("special-survivor", DefensePlacements.SpecialSurvivor),
        new TemplateEntry("safe-area", DefensePlacements.SafeArea, Size(new Vector3(20f, 0f, 12f))),
        new TemplateEntry("store", StorePlacements.Store, new TemplateParam("spawn", TemplateParamKind.Vector, new Vector3(-4f, 0f, -14f)),
            new TemplateParam("leave", TemplateParamKind.Vector, new Vector3(4.5f, 0f, -14f)), new TemplateParam("mat", TemplateParamKind.Vector, new Vector3(7f, 0f, 5.5f)),
            Integer("basket", 3), Number("vip-timeout", 45f), Number("vip-amount", 40f)),
        new TemplateEntry("display", StorePlacements.Display, Integer("products", 0)),
        new TemplateEntry("checkout", StorePlacements.Checkout, Number("amount", 5f), Number("price", 150f),
            new TemplateParam("sale", TemplateParamKind.Block, SaleBlock.None, SaleBlock.Read)),
        new TemplateEntry("kitchen", StorePlacements.Kitchen, Number("cooking-time", 2.5f), Integer("cooks", 2), Number("price", 100f)),
        new TemplateEntry("coffee-machine", StorePlacements.CoffeeMachine, Number("amount", 10f), Integer("cups", 4), Number("interval", 4f),
            Number("price", 0f)),
        new TemplateEntry("staff-mat", StorePlacements.StaffMat),
        new TemplateEntry("entrance", StorePlacements.Entrance),
        new TemplateEntry("mall-jump", StorePlacements.MallJump, Number("landing", 6.5f)),
        new TemplateEntry("mall-exit", StorePlacements.MallExit, new TemplateParam("landing", TemplateParamKind.Vector, new Vector3(0f, 0f, -6f))),
        new TemplateEntry("stations-tuning", DefensePlacements.StationsTuning, Number("tower-interval", 0.8f), Number("tower-interval-step", 0.15f),
            Integer("tower-survivors", 2), Integer("tower-survivors-step", 1), Integer("tower-max-level", 4), Number("ammo-interval", 3.5f),
            Number("ammo-interval-step", 0.5f), Number("ammo-upgrade-price", 20f), Integer("ammo-max-level", 3))
    );

    /// <summary>
    /// Runs inside the initialiser of the table above, so an exception here surfaces as a
    /// TypeInitializationException on first use of the class and leaves the whole registry
    /// unusable, not just one entry.
    /// </summary>
    private static IReadOnlyDictionary<string, TemplateEntry> Index(params TemplateEntry[] entries)
    {
        // Ordinal comparison makes names case-sensitive: "coin-pile" is found, "Coin-Pile" is not.
        var map = new Dictionary<string, TemplateEntry>(StringComparer.Ordinal);
        // Add throws on a repeated name, where assigning through the indexer would let the later
        // entry silently replace the earlier one.
        foreach (var e in entries) map.Add(e.name, e);
        return map;
    }

    /// <summary>
    /// A dictionary lookup throws on a null key, so null is turned into an empty string; no entry
    /// has that name, and the result is a plain false. On false the entry holds its default value,
    /// so check the result before using it.
    /// </summary>
    public static bool TryGet(string name, out TemplateEntry entry) => all.TryGetValue(name ?? "", out entry);

    /// <summary>
    /// Exposes the table's own keys, not a copy, in the exact spelling TryGet needs.
    /// </summary>
    public static IEnumerable<string> Names => all.Keys;
}
