using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A standing upgrade place on the ground: the player stands on it and, when the money is there, throws coins at it
/// and buys one level of a player upgrade (found by id in the economy) per visit. Its price is written on the floor.
/// </summary>
public static class UpgradePlaceTemplate
{
    public static SceneObject Build(Transform parent, CurrencyData money, string upgradeId, string title, string name)
    {
        var o = TemplateObjects.Begin(name, parent);
        var binding = o.AddComponent<UpgradeInteractionController>();
        binding.upgradeId = upgradeId;
        binding.priceLabel = DefenseParts.Label(o.transform, "Price", "", new Vector3(0f, 0.15f, 0f), 0.45f, DefenseParts.Gold);
        binding.priceLabel.pinned = true;
        DefenseParts.Label(o.transform, "Title", title, new Vector3(0f, 0.6f, -1.4f), 0.4f);
        var zone = o.AddComponent<UpgradeInteraction>();
        var cashout = o.AddComponent<UnlockCashoutPlayerUpgrades>();
        cashout.fakeAmount = new Amount(money, 0f);
        DefenseParts.ZoneVolume(o.transform, "Upgrade Place Zone", Vector3.Zero, new Vector3(2.2f, 2f, 2.2f), zone, cashout);
        zone.progressImage = DefenseParts.FloorTimer(o.transform, Vector3.Zero, 1.5f, DefenseParts.Gold);
        return o;
    }
}
