/*
 * Recomputes the place of each live item in a money stack from its index whenever the stack
 * reports a change, listening only while enabled.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>Lays the items of a money pile out in rows on its container, layer upon layer, as they arrive.</summary>
public class MoneyPileLayout : Behaviour
{
    public MoneyStackController stack;
    public int columns = 3;
    public int rows = 2;
    public Vector3 spacing = new(0.55f, 0.13f, 0.35f);

    private EventHandler<StackChangedEventArgs<ResourceController>> changed;

    protected override void OnEnable()
    {
        // The delegate is created once and kept, so OnDisable can unsubscribe the same instance.
        if (stack != null) stack.OnStackChanged += changed ??= (_, _) => Layout();
    }

    protected override void OnDisable()
    {
        if (stack != null && changed != null) stack.OnStackChanged -= changed;
    }

    public void Layout()
    {
        if (stack == null) return;
        int perLayer = Math.Max(1, columns) * Math.Max(1, rows);
        // Centres the grid on the origin: 3 columns spaced 0.55 sit at -0.55, 0 and 0.55.
        float x0 = -(Math.Max(1, columns) - 1) * spacing.X * 0.5f;
        float z0 = -(Math.Max(1, rows) - 1) * spacing.Z * 0.5f;
        for (int i = 0; i < stack.Count; i++)
        {
            var item = stack.GetItemAt(i);
            if (!item.IsAlive()) continue;
            // With 3 columns and 2 rows, item 7 gets layer 1, k 1: second column, first row, at
            // height 0.13.
            int layer = i / perLayer, k = i % perLayer;
            var at = new Vector3(x0 + (k % columns) * spacing.X, layer * spacing.Y, z0 + (k / columns) * spacing.Z);
            item.transform.SetLocalPositionAndRotation(at, Quaternion.Identity);
        }
    }
}
