/*
 * Reflects over a behaviour type to record which steps it overrides, its order and its listed
 * type, then answers later requests for that type from a shared cache.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Holdout.Runtime;

/// <summary>Which lifecycle steps a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> cache = new();

    public bool Update, FixedUpdate, LateUpdate, Triggers;
    public int Order;
    /// <summary>The listed type the world keeps this type's enabled components under, or null.</summary>
    public Type ListedAs;

    /// <summary>
    /// Threads racing on a new type may each run Build, but all receive the one instance that was
    /// stored.
    /// </summary>
    public static BehaviourHooks For(Type t) => cache.GetOrAdd(t, Build);

    private static BehaviourHooks Build(Type t)
    {
        bool Overrides(string method, params Type[] args)
        {
            // The lookup yields the most derived declaration, so a step overridden in an
            // intermediate base class counts too; only one still declared by Behaviour itself
            // gives false.
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, args, null);
            return m != null && m.DeclaringType != typeof(Behaviour);
        }
        return new BehaviourHooks
        {
            Update = Overrides("Update"),
            FixedUpdate = Overrides("FixedUpdate"),
            LateUpdate = Overrides("LateUpdate"),
            Triggers = Overrides("OnTriggerEnter", typeof(Collider)) || Overrides("OnTriggerStay", typeof(Collider)) || Overrides("OnTriggerExit", typeof(Collider)),
            Order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
            ListedAs = ListEnabledAttribute.ListedAs(t),
        };
    }
}
