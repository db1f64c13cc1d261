using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Bot;

/// <summary>
/// How a stage and a level end for the bot: leaving a stage once it is bought out and its exit can be paid, the
/// level's end gate walked through, and what can be bought beside the price signs (the player's upgrades in the
/// HUD's corners, the shop's staff on its STAFF mat), read the way their buttons read it.
/// </summary>
public sealed partial class Brain
{
    /// <summary>Whether no price sign of the stage in play is left on show (every tile and thing of it bought).</summary>
    public bool StageBoughtOut() => !StageSignsOnShow();

    /// <summary>The stage's exit on offer: the rest of the stage bought and its price in hand.</summary>
    private bool ExitInHand() => Offers().Any(o => o.Key.StartsWith("exit:", StringComparison.Ordinal));

    /// <summary>
    /// With the stage's exit in hand the stage is over: the exit first; while a pack keeps it from the exit, the
    /// road outside (never the shop: a player with the price in hand goes on).
    /// </summary>
    private Goal Leave()
    {
        // Cakes or dough on the back go back into the shop first: the next stage has no shop for them, and they
        // would fill the back there (no survivor could be taken on). A minute at most: then on anyway.
        bool goods = CountOf(Player.stackSurvivors, Cake) + CountOf(Player.stackSurvivors, Dough) > 0 && OpenShop != null;
        if (!goods) goodsSince = -1;
        else if (goodsSince < 0) goodsSince = now();
        if (goods && now() - goodsSince < 60) return ShopWork() ?? WaitInTheShop() ?? Road() ?? WaitByATower() ?? Idle();
        return Purchase() ?? Road() ?? OutOfTheShop();
    }

    private double goodsSince = -1;

    /// <summary>Inside the shop with nothing to do there: out to the street (over its mat).</summary>
    private Goal OutOfTheShop()
    {
        var s = OpenShop;
        if (s == null || !s.Inside(PlayerPosition)) return null;
        var away = AwayFromDoors();
        var street = s.JumpIn.transform.position + new Vector3(away.X, 0f, away.Y) * 3f;
        return new Goal { Name = "out of the shop", Where = () => street, Done = () => !InShop, Within = 1f, DwellSeconds = 2f, MaxSeconds = 30f, Key = "shop:out" };
    }

    // ---- the level's end ----------------------------------------------------------------------------------------

    /// <summary>The level's end gate, once it is on show (it stands on the level's last tile).</summary>
    public LevelCompleteTrigger EndGate()
    {
        var level = Level;
        if (level == null) return null;
        return level.gameObject.GetComponentsInChildren<LevelCompleteTrigger>().FirstOrDefault(g => g.gameObject.ActiveInHierarchy);
    }

    /// <summary>Whether the player stands in the end gate's way through.</summary>
    public bool AtTheEndGate() => EndGate() is { } gate && InBox(gate, PlayerPosition, 0.2f);

    /// <summary>Through the level's end gate, once it is on show and the rest of the stage is bought.</summary>
    private Goal ThroughTheEndGate()
    {
        var gate = EndGate();
        if (gate == null || ExitLast && !StageBoughtOut()) return null;
        var at = gate.transform;
        const string key = "end-gate";
        if (IsLeftAlone(key) || !Reachable(at.position, 1.5f) || !MayGo(key, gate.gameObject.name, at.position)) return null;
        return new Goal { Name = $"walk through {gate.gameObject.name}", Where = () => at.IsAlive() ? at.position : null, Done = AtTheEndGate,
            Within = 0.4f, DwellSeconds = 3f, MaxSeconds = 60f, Key = key };
    }

    /// <summary>Why the level's end gate has not been walked through, as the bot sees it.</summary>
    public string WhyNotAtTheEnd()
    {
        var gate = EndGate();
        if (gate == null) return "no end gate on show (its tile is not open); " + CheapestSign();
        if (!Reachable(gate.transform.position, 1.5f)) return $"{gate.gameObject.name} is on show but no way leads to it";
        if (!StageBoughtOut()) return $"{gate.gameObject.name} is on show, the rest of the stage not bought yet; " + CheapestSign();
        return $"{gate.gameObject.name} is on show and open to the player";
    }

    /// <summary>Whether a point lies inside the box collider of a thing (its trigger), a margin larger.</summary>
    public static bool InBox(Component thing, Vector3 p, float margin)
    {
        var box = thing.GetComponent<BoxCollider>();
        if (box == null) return Flat(thing.transform.position - p) < 1f + margin;
        var local = thing.transform.InverseTransformPoint(p) - box.center;
        return MathF.Abs(local.X) < box.size.X * 0.5f + margin && MathF.Abs(local.Z) < box.size.Z * 0.5f + margin;
    }

    // ---- what else can be bought --------------------------------------------------------------------------------

    /// <summary>
    /// Whether anything on show can be paid with the money in hand: a price sign, one of the player's upgrades in
    /// the HUD's corners, or the shop's staff on its STAFF mat.
    /// </summary>
    public bool CanPaySomething() => CanPaySomeSign() || PlayerUpgradeAffordable() || StaffAffordable() || StationUpgradeAffordable();

    /// <summary>
    /// The ammo stations of the stage in play whose UPGRADE pad is on show and asks its price (below the top level),
    /// with the pad: stations on ground that can be walked to.
    /// </summary>
    private IEnumerable<(AmmoCreatorController station, Transform pad)> StationPads()
    {
        foreach (var station in Stations())
        {
            var pad = Zone(station.transform, "Upgrade Zone");
            if (pad == null || !pad.gameObject.ActiveInHierarchy || station.cost == null || station.currentLevel >= station.maxLevel) continue;
            if (!Reachable(pad.position, 1f)) continue;
            yield return (station, pad);
        }
    }

    /// <summary>A station's UPGRADE pad on show whose price the money in hand pays (its price shows on the pad).</summary>
    public bool StationUpgradeAffordable() => StationPads().Any(s => Money >= s.station.cost.amount);

    /// <summary>
    /// A station's upgrade, bought as the other upgrades are: with three times its price in hand and the cheapest
    /// price sign on show still payable after it; one level a visit (the pad buys another every second it is stood on).
    /// </summary>
    private Goal StationUpgrade()
    {
        float next = NextSignPrice();
        var p = PlayerPosition;
        foreach (var (station, pad) in StationPads().OrderBy(s => s.station.cost.amount).ThenBy(s => Flat(s.pad.position - p)))
        {
            float price = station.cost.amount;
            if (Money < 3f * price || Money - price < next) continue;
            string key = "station-upgrade:" + station.gameObject.name;
            if (IsLeftAlone(key) || !MayGo(key, station.gameObject.name + "'s UPGRADE", pad.position)) continue;
            int from = station.currentLevel;
            var g = StandAt($"upgrade {station.gameObject.name} to level {from + 1} for {price:0}", () => pad.IsAlive() ? pad.position : null,
                () => station.currentLevel > from, key, within: 0.5f, zone: pad);
            g.Paying = true;
            return g;
        }
        return null;
    }

    /// <summary>An upgrade button of the HUD on show whose upgrade can be bought now (the button is green then).</summary>
    public bool PlayerUpgradeAffordable()
    {
        var canvas = game.canvas;
        if (canvas == null || !canvas.gameObject.ActiveInHierarchy) return false;
        foreach (var b in canvas.gameObject.GetComponentsInChildren<UpgradeButton>())
            if (b.upgrade != null && b.button != null && b.button.gameObject.ActiveInHierarchy && b.upgrade.CanUpgrade()) return true;
        return false;
    }

    /// <summary>
    /// A hire or the cooks' speed on the STAFF mat of the open shop that can be paid now: the upgrades its popup
    /// shows, found the way the mat finds them (the staff of the shop it stands in).
    /// </summary>
    public bool StaffAffordable()
    {
        var s = OpenShop;
        if (s == null) return false;
        foreach (var mat in s.Mats.OfType<StaffPopupController>())
        {
            if (!mat.IsAlive() || !mat.gameObject.ActiveInHierarchy) continue;
            foreach (var staff in mat.ShopStaff())
            {
                if (staff == null) continue;
                if (staff.upgrade != null && staff.upgrade.CanUpgrade()) return true;
                if (staff.cookSpeedModifier is UpgradeModifierController { upgrade: { } speed } && speed.CanUpgrade()) return true;
            }
        }
        return false;
    }
}
