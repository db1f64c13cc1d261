using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A pile of money at one point (a checkout, a counter): items stay where their flight left them, under the
/// container where the money gathers.
/// </summary>
public class MoneyStackController : ContainerStackController
{
    // Grid settings kept for content that lays money out in rows; the pile itself does not use them.
    public int maxRows;
    public int maxCols;
    public Vector3 spacing = Vector3.One;
    public ResourceController template;

    public Transform GetNextPositionTransform() => stackContainer;
}
