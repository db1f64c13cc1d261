using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The one component of a kind that its world keeps for the kind's <c>Instance</c>: the first to wake holds the
/// slot, a later copy (a scene that brings its own) removes itself, and a destroyed holder lets go. Each kind has
/// its own slot in each world.
/// </summary>
public sealed class WorldSlot<T> where T : Behaviour
{
    private T value;

    /// <summary>The current world's holder while it lives; nothing otherwise.</summary>
    public static T Held
    {
        get
        {
            var held = World.Current?.Locals.Peek<WorldSlot<T>>()?.value;
            return held.IsAlive() ? held : null;
        }
    }

    /// <summary>The world's holder; when none lives, the one <paramref name="find"/> finds there, which holds it from now on.</summary>
    public static T HeldOrFound(World world, Func<World, T> find)
    {
        var slot = world.Locals.Get<WorldSlot<T>>();
        if (!slot.value.IsAlive()) slot.value = find(world);
        return slot.value;
    }

    /// <summary>
    /// Makes <paramref name="component"/> its world's holder, for its Awake. False, with its object destroyed, when
    /// another live one holds the slot already.
    /// </summary>
    public static bool Claim(T component)
    {
        var slot = component.World.Locals.Get<WorldSlot<T>>();
        if (slot.value.IsAlive() && slot.value != component)
        {
            EngineObject.Destroy(component.gameObject);
            return false;
        }
        slot.value = component;
        return true;
    }

    /// <summary>Makes <paramref name="component"/> its world's holder, whatever held the slot before.</summary>
    public static void Hold(T component) => component.World.Locals.Get<WorldSlot<T>>().value = component;

    /// <summary>Lets go of the slot if <paramref name="component"/> holds it, for its OnDestroy.</summary>
    public static void Release(T component)
    {
        var slot = component.World?.Locals.Peek<WorldSlot<T>>();
        if (slot != null && ReferenceEquals(slot.value, component)) slot.value = null;
    }
}
