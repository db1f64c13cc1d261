/*
 * Assembles a checkout from plain shapes, trigger zones and controllers. The controllers all sit
 * on the root object, while each zone's volume is a child that is given the controller it serves.
 * The CheckoutController holds the shared pieces: the money stack, the generator, the customer and
 * player spots and the cashier's figure. The stack is therefore made before it, and the spots are
 * assigned as their volumes are created.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A checkout counter running along X: customers pay on its front (-Z), the player's cashier zone is behind it
/// (+Z) next to the hired cashier's place, and the money piles up at its right end, where the player collects it.
/// </summary>
public static class CheckoutTemplate
{
    public static CheckoutController Build(Transform parent, ResourceController moneyTemplate, string name = "Checkout")
    {
        var t = TemplateObjects.Begin(name, parent);
        var root = t.transform;
        // The counter is 1 high and centred at 0.5, so it stands on the floor; the top, 0.08 thick
        // at 1.04, rests exactly on it.
        StoreParts.Shape(root, "Counter", PrimitiveShape.Box, Color.FromHex("#3E7CB1"), new Vector3(2.6f, 1f, 0.9f), new Vector3(0f, 0.5f, 0f), "checkout");
        StoreParts.Shape(root, "Counter Top", PrimitiveShape.Box, Color.FromHex("#E8E2D0"), new Vector3(2.7f, 0.08f, 1f), new Vector3(0f, 1.04f, 0f), "checkout");
        StoreParts.Shape(root, "Till", PrimitiveShape.Box, StoreParts.Dark, new Vector3(0.5f, 0.35f, 0.4f), new Vector3(-0.7f, 1.25f, 0.1f), "checkout");
        StoreParts.Solid(root, new Vector3(0f, 0.5f, 0f), new Vector3(2.6f, 1f, 0.9f));

        // At 1.1 the pile starts just above the counter top, whose upper face is at 1.08. The
        // stack and its layout both work on this one container.
        var pile = SceneObject.Create("Money Pile", root, new Vector3(0.85f, 1.1f, 0f));
        var money = t.AddComponent<MoneyStackController>();
        money.stackContainer = pile.transform;
        var layout = t.AddComponent<MoneyPileLayout>();
        layout.stack = money;

        var checkout = t.AddComponent<CheckoutController>();
        checkout.stack = money;
        checkout.moneyTemplate = moneyTemplate;
        checkout.generator = StoreParts.Generator(root, new Vector3(0f, 1.2f, 0f));
        // Points out of the customers' side, the same side as the customer zone at z = -1.2.
        checkout.lineDirection = new Vector3(0f, 0f, -1f);

        var paying = t.AddComponent<CheckoutCustomerController>();
        paying.interactionType = InteractionType.Customer;
        paying.timeout = 0.4f;
        var customerSpot = StoreParts.Volume(root, "Customer Zone", new Vector3(-0.3f, 0f, -1.2f), new Vector3(1.4f, 0f, 1.2f), paying,
            InteractionType.Customer, padColor: Color.FromHex("#9FD3F2"));
        checkout.customerTrigger = customerSpot.transform;

        var cashierZone = t.AddComponent<CheckoutCashierController>();
        cashierZone.interactionType = InteractionType.Default;
        var playerSpot = StoreParts.Volume(root, "Cashier Zone", new Vector3(-0.5f, 0f, 1.3f), new Vector3(1.4f, 0f, 1.3f), cashierZone, InteractionType.Default);
        StoreParts.Label(playerSpot.transform, "CASHIER", new Vector3(0f, 0.05f, -0.8f), 0.32f);
        checkout.playerTrigger = playerSpot.transform;

        var cashier = SceneObject.Create("Cashier", root, new Vector3(-0.5f, 0f, 1.1f));
        // Turned half round, so the figure behind the counter faces -Z, toward the customers.
        cashier.transform.localRotation = MathUtil.Euler(0f, 180f, 0f);
        MeshRenderer.Add(cashier, PrimitiveShape.Capsule, Color.FromHex("#3FA34D"), new Vector3(0.7f, 1.8f, 0.7f), new Vector3(0f, 0.9f, 0f)).kind = "cashier";
        checkout.cashier = cashier.transform;

        var collect = t.AddComponent<CheckoutPickController>();
        collect.interactionType = InteractionType.Default;
        collect.timeout = 0.3f;
        // Centred at x = 2.1 and 1.3 wide, the zone begins at 1.45, clear of the counter's end at
        // 1.3.
        StoreParts.Volume(root, "Money Zone", new Vector3(2.1f, 0f, 0.4f), new Vector3(1.3f, 0f, 1.6f), collect, InteractionType.Default,
            padColor: Color.FromHex("#7DD181"));
        return checkout;
    }
}
