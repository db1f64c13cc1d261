/*
 * Turns an authored animator graph into arrays in which conditions refer to parameters, and
 * transitions to states, by index. Build first numbers the declared parameters, then compiles each
 * layer in two passes, states before transitions, because a transition may lead to a state listed
 * later. Conditions can add parameters along the way, so the parameter arrays and trigger flags
 * are finished only after the last layer. Problems in the content are logged and the faulty piece
 * is dropped or replaced by a default. The result is a snapshot that AnimatorGraph caches, so
 * later edits to the authored graph show only after that cache is cleared.
 */
namespace Holdout.Runtime;

/// <summary>An animator graph with names resolved to indices, so that playing it needs no lookups or allocation.</summary>
internal sealed class CompiledAnimatorGraph
{
    internal struct Condition
    {
        /// <summary>
        /// Index into the parameter arrays of the graph, which all layers share.
        /// </summary>
        public int parameter;
        public AnimatorConditionMode mode;
        public float threshold;
        /// <summary>
        /// Set by MarkTriggers from the parameter's declared type, not from the type the condition
        /// was authored with.
        /// </summary>
        public bool isTrigger;
    }

    internal sealed class Transition
    {
        /// <summary>
        /// Index into the states of the same layer; a transition cannot lead to another layer.
        /// </summary>
        public int destination;
        public Condition[] conditions;
        public bool hasExitTime;
        public float exitTime;
        public float duration;
        public float offset;
        public AnimatorSelfTransition canTransitionToSelf;
        /// <summary>
        /// True when at least one condition tests a trigger.
        /// </summary>
        public bool usesTrigger;
    }

    internal sealed class State
    {
        public string name;
        public float length;
        public bool loop;
        public float speed;
        public Transition[] transitions;
    }

    internal sealed class Layer
    {
        public string name;
        public float defaultWeight;
        /// <summary>
        /// Always a valid index, since Build gives each layer at least one state.
        /// </summary>
        public int defaultState;
        public State[] states;
        public Transition[] anyState;
        public Dictionary<string, int> stateIndex;
    }

    /// <summary>
    /// The parameter arrays run in parallel: one index gives a parameter's name, id, type and
    /// default.
    /// </summary>
    public string[] parameterNames;
    /// <summary>Each parameter's id, <see cref="Animator.StringToHash"/> of its name.</summary>
    public int[] parameterIds;
    public AnimatorParameterType[] parameterTypes;
    public float[] parameterDefaults;
    public Dictionary<string, int> parameterIndex;
    public Layer[] layers;

    public static CompiledAnimatorGraph Build(AnimatorGraph graph)
    {
        var names = new List<string>();
        var types = new List<AnimatorParameterType>();
        var defaults = new List<float>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        string where = string.IsNullOrEmpty(graph.name) ? "animator graph" : $"animator graph '{graph.name}'";

        // Returns the index of a parameter, adding it on first sight. The first declaration fixes
        // type and default; a later use with another type only logs a warning and gets the
        // existing index. With only Speed declared, a condition on Speed gets 0, and one on an
        // undeclared Jump adds it at index 1 with default 0.
        int Declare(string name, AnimatorParameterType type, float value)
        {
            if (index.TryGetValue(name, out int existing))
            {
                if (types[existing] != type)
                    Log.Warning($"[Animator] {where}: parameter '{name}' is used as {type} but declared as {types[existing]}");
                return existing;
            }
            index[name] = names.Count;
            names.Add(name); types.Add(type); defaults.Add(value);
            return names.Count - 1;
        }

        // Declared parameters go in before any condition is compiled, so their types and defaults
        // win over what conditions would supply.
        foreach (var p in graph.parameters)
            if (!string.IsNullOrEmpty(p.name)) Declare(p.name, p.type, p.defaultValue);

        var layers = new Layer[graph.layers.Count];
        for (int li = 0; li < layers.Length; li++)
        {
            var src = graph.layers[li];
            var layer = new Layer
            {
                name = src.name ?? "",
                defaultWeight = MathUtil.Clamp01(src.defaultWeight),
                stateIndex = new Dictionary<string, int>(StringComparer.Ordinal),
            };
            var states = new List<State>();
            foreach (var s in src.states)
            {
                if (string.IsNullOrEmpty(s.name) || layer.stateIndex.ContainsKey(s.name))
                {
                    Log.Warning($"[Animator] {where}: layer '{layer.name}' has a state without a name or a second state named '{s.name}'; it is left out");
                    continue;
                }
                // The count before the add is the index the new state is about to take.
                layer.stateIndex[s.name] = states.Count;
                states.Add(new State { name = s.name, length = s.length, loop = s.loop, speed = s.speed });
            }
            // An empty layer still has one state so that every layer always has a current state.
            if (states.Count == 0)
            {
                layer.stateIndex[""] = 0;
                states.Add(new State { name = "", length = 1f, loop = true, speed = 1f, transitions = Array.Empty<Transition>() });
            }
            layer.states = states.ToArray();

            foreach (var s in src.states)
            {
                // This walks the authored list again, including states left out above. A nameless
                // one is skipped here, and a duplicate name finds the first state, whose
                // transitions are already set, so the duplicate's transitions are dropped as well.
                if (!layer.stateIndex.TryGetValue(s.name ?? "", out int si) || layer.states[si].transitions != null) continue;
                layer.states[si].transitions = CompileTransitions(s.transitions, layer, where, Declare);
            }
            layer.anyState = CompileTransitions(src.anyStateTransitions, layer, where, Declare);
            foreach (var st in layer.states) st.transitions ??= Array.Empty<Transition>();

            layer.defaultState = 0;
            if (!string.IsNullOrEmpty(src.defaultState))
            {
                if (layer.stateIndex.TryGetValue(src.defaultState, out int d)) layer.defaultState = d;
                else Log.Warning($"[Animator] {where}: layer '{layer.name}' starts in '{src.defaultState}', which it does not have; it starts in its first state");
            }
            layers[li] = layer;
        }

        // A condition consumes a trigger by what the parameter is, whatever the condition was authored as.
        foreach (var layer in layers)
        {
            foreach (var st in layer.states) MarkTriggers(st.transitions, types);
            MarkTriggers(layer.anyState, types);
        }

        var ids = new int[names.Count];
        var byId = new Dictionary<int, string>();
        for (int i = 0; i < ids.Length; i++)
        {
            ids[i] = Animator.StringToHash(names[i]);
            // Ids are hashes, so two different names can share one. The earlier parameter keeps
            // the id, and both remain reachable by name.
            if (!byId.TryAdd(ids[i], names[i]))
                Log.Warning($"[Animator] {where}: parameters '{byId[ids[i]]}' and '{names[i]}' have the same id; by id only the first is found");
        }

        return new CompiledAnimatorGraph
        {
            parameterNames = names.ToArray(),
            parameterIds = ids,
            parameterTypes = types.ToArray(),
            parameterDefaults = defaults.ToArray(),
            parameterIndex = index,
            layers = layers,
        };
    }

    private static void MarkTriggers(Transition[] transitions, List<AnimatorParameterType> types)
    {
        foreach (var t in transitions)
        {
            t.usesTrigger = false;
            for (int i = 0; i < t.conditions.Length; i++)
            {
                // Condition is a struct, so the flag must be written through the array element;
                // setting it on a local copy would be lost.
                t.conditions[i].isTrigger = types[t.conditions[i].parameter] == AnimatorParameterType.Trigger;
                t.usesTrigger |= t.conditions[i].isTrigger;
            }
        }
    }

    /// <summary>
    /// Compiles one transition list in its authored order, leaving out entries that cannot work.
    /// All states of the layer must already be in stateIndex, or valid destinations would be
    /// rejected. Calling declare may append parameters to the lists held by Build.
    /// </summary>
    private static Transition[] CompileTransitions(List<AnimatorTransition> source, Layer layer, string where,
        Func<string, AnimatorParameterType, float, int> declare)
    {
        var result = new List<Transition>();
        foreach (var t in source)
        {
            if (t.destination == null || !layer.stateIndex.TryGetValue(t.destination, out int dest))
            {
                Log.Warning($"[Animator] {where}: a transition in layer '{layer.name}' leads to '{t.destination}', which the layer does not have; it is left out");
                continue;
            }
            if (t.conditions.Count == 0 && !t.hasExitTime)
            {
                // It would fire every frame and the state could never be left.
                Log.Warning($"[Animator] {where}: a transition to '{t.destination}' has neither conditions nor an exit time; it is left out");
                continue;
            }
            var conditions = new Condition[t.conditions.Count];
            for (int i = 0; i < conditions.Length; i++)
            {
                var c = t.conditions[i];
                conditions[i] = new Condition
                {
                    parameter = declare(c.parameter ?? "", c.type, 0f),
                    mode = c.mode,
                    threshold = c.threshold,
                };
            }
            result.Add(new Transition
            {
                destination = dest,
                conditions = conditions,
                hasExitTime = t.hasExitTime,
                exitTime = t.exitTime,
                duration = MathF.Max(0f, t.duration),
                offset = t.offset,
                canTransitionToSelf = t.canTransitionToSelf,
            });
        }
        return result.ToArray();
    }
}
