using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>The shop's entrance: its two doors swing open while at least one customer stands in the doorway.</summary>
public class EntranceController : Behaviour
{
    public const float SwingTime = 0.3f;
    public const float OpenAngle = 90f;

    public Transform leftDoor;
    public Transform rightDoor;
    /// <summary>Authored start state; afterwards true while customers are in the doorway.</summary>
    public bool open;
    /// <summary>Customers inside the doorway's volume.</summary>
    [RuntimeState] public int c;

    protected override void Start() => UpdateDoors(instant: true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsCustomer(other)) return;
        c++;
        Changed();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsCustomer(other)) return;
        // A customer that left twice (destroyed inside, then reported gone) must not drive the count below zero.
        c = Math.Max(0, c - 1);
        Changed();
    }

    private static bool IsCustomer(Collider other) => other != null && other.GetComponent<CustomerController>() != null;

    private void Changed()
    {
        open = c > 0;
        UpdateDoors(instant: false);
    }

    /// <summary>Turns the doors to match <see cref="open"/>: at once, or as a short swing.</summary>
    public void UpdateDoors(bool instant)
    {
        Swing(leftDoor, open ? OpenAngle : 0f, instant);
        Swing(rightDoor, open ? -OpenAngle : 0f, instant);
    }

    private static void Swing(Transform door, float angle, bool instant)
    {
        if (door == null) return;
        var to = new Vector3(0f, angle, 0f);
        door.KillTweens();
        if (instant) door.localRotation = MathUtil.Euler(to.X, to.Y, to.Z);
        else door.TweenLocalRotate(to, SwingTime);
    }
}
