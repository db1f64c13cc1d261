namespace Holdout.Runtime;

/// <summary>
/// Plays an <see cref="AnimatorGraph"/>: holds the parameters, the current state and time of every layer, and
/// follows the graph's transitions once per frame (after tweens, before the late steps). The front end reads
/// the state names, times and layer weights to pose the model. A parameter the graph does not declare is
/// created on first use, so game code may set values that only the front end reads.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorGraph controller;
    /// <summary>Playback speed of every layer.</summary>
    public float speed = 1f;
    /// <summary>Advance with real time, unaffected by the game's time scale (menus, pauses).</summary>
    public bool unscaledTime;
    /// <summary>When false, re-enabling returns to the default states and parameter values.</summary>
    public bool keepStateOnDisable;

    private struct LayerRun
    {
        public int state;
        public float time;          // seconds of the state, speed applied
        public bool justEntered;
        public float weight;
        public int previousState;   // -1 when not cross-fading
        public float fadeElapsed;
        public float fadeDuration;
    }

    private CompiledAnimatorGraph graph;
    private AnimatorGraph boundTo;
    private bool bound;
    private bool wasEnabledBefore;
    private LayerRun[] runs = Array.Empty<LayerRun>();
    private AnimatorParameterType[] types = Array.Empty<AnimatorParameterType>();
    private float[] values = Array.Empty<float>();
    private bool[] consumed = Array.Empty<bool>();
    /// <summary>Each parameter's id (<see cref="StringToHash"/> of its name), the graph's first, then those made on first use.</summary>
    private int[] ids = Array.Empty<int>();
    /// <summary>How many of the parameters come from the graph; the rest were made on first use.</summary>
    private int graphParameters;
    private HashSet<string> warned;

    internal int systemIndex = -1;

    public int layerCount { get { EnsureBound(); return runs.Length; } }
    public int parameterCount { get { EnsureBound(); return values.Length; } }

    // ---- parameters ----------------------------------------------------------------------------------

    /// <summary>
    /// The id of the parameter called <paramref name="name"/>, for the setters and getters that take one: the same
    /// name always gives the same id, so code can work it out once (a <c>static readonly</c> field) and skip the
    /// lookup by name on every call. Names of one animator must give different ids (a graph warns when two do).
    /// </summary>
    public static int StringToHash(string name)
    {
        if (name == null) return 0;
        // FNV-1a over the characters: stable across runs and processes.
        uint h = 2166136261;
        foreach (char ch in name)
        {
            h = (h ^ (byte)ch) * 16777619;
            h = (h ^ (byte)(ch >> 8)) * 16777619;
        }
        return (int)h;
    }

    public void SetTrigger(int id) => Set(id, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(int id) => Set(id, AnimatorParameterType.Trigger, 0f);
    public bool GetTrigger(int id) => Get(id, AnimatorParameterType.Trigger) != 0f;
    public void SetBool(int id, bool value) => Set(id, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(int id) => Get(id, AnimatorParameterType.Bool) != 0f;
    public void SetFloat(int id, float value) => Set(id, AnimatorParameterType.Float, value);
    public float GetFloat(int id) => Get(id, AnimatorParameterType.Float);
    public void SetInteger(int id, int value) => Set(id, AnimatorParameterType.Int, value);
    public int GetInteger(int id) => (int)Get(id, AnimatorParameterType.Int);

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);
    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    public bool HasParameter(string name)
    {
        EnsureBound();
        return name != null && (graph?.parameterIndex.ContainsKey(name) == true || FindExtra(StringToHash(name)) >= 0);
    }

    /// <summary>Whether the animator has the parameter of id <paramref name="id"/>.</summary>
    public bool HasParameter(int id)
    {
        EnsureBound();
        return IndexOf(id, 0) >= 0;
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        int i = Find(name, type, create: true);
        if (i >= 0) values[i] = value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        int i = Find(name, type, create: false);
        return i >= 0 ? values[i] : 0f;
    }

    private void Set(int id, AnimatorParameterType type, float value)
    {
        int i = Find(id, null, type, create: true);
        if (i >= 0) values[i] = value;
    }

    private float Get(int id, AnimatorParameterType type)
    {
        int i = Find(id, null, type, create: false);
        return i >= 0 ? values[i] : 0f;
    }

    private int Find(string name, AnimatorParameterType type, bool create)
    {
        if (name == null) return -1;
        EnsureBound();
        // The graph's parameters by their exact name; those made on first use by their id.
        if (graph != null && graph.parameterIndex.TryGetValue(name, out int i)) return Checked(i, name, type);
        return Find(StringToHash(name), name, type, create);
    }

    // PERF: by id, a parameter is a scan of one small array of ints, not a hash of its name and a dictionary read.
    private int Find(int id, string name, AnimatorParameterType type, bool create)
    {
        if (name == null) EnsureBound();
        int i = name == null ? IndexOf(id, 0) : FindExtra(id);
        if (i < 0)
        {
            if (!create) return -1;
            i = AddExtraParameter(id, type);
        }
        return Checked(i, name, type);
    }

    private int IndexOf(int id, int from)
    {
        var a = ids;
        for (int i = from; i < a.Length; i++)
            if (a[i] == id) return i;
        return -1;
    }

    private int FindExtra(int id) => IndexOf(id, graphParameters);

    private int Checked(int i, string name, AnimatorParameterType type)
    {
        if (types[i] != type)
        {
            // Bools and triggers are both on/off; anything else is an authoring mistake worth one line.
            bool compatible = (types[i] == AnimatorParameterType.Bool || types[i] == AnimatorParameterType.Trigger)
                              && (type == AnimatorParameterType.Bool || type == AnimatorParameterType.Trigger);
            if (!compatible)
            {
                name ??= i < graphParameters ? graph.parameterNames[i] : $"#{ids[i]}";
                warned ??= new HashSet<string>();
                if (warned.Add(name)) Log.Warning($"[Animator] '{gameObject?.name}': parameter '{name}' is a {types[i]}, not a {type}");
                return -1;
            }
        }
        return i;
    }

    private int AddExtraParameter(int id, AnimatorParameterType type)
    {
        int i = values.Length;
        Array.Resize(ref values, i + 1);
        Array.Resize(ref types, i + 1);
        Array.Resize(ref consumed, i + 1);
        Array.Resize(ref ids, i + 1);
        types[i] = type;
        ids[i] = id;
        return i;
    }

    // ---- layers and states ---------------------------------------------------------------------------

    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBound();
        if ((uint)layer >= (uint)runs.Length) { WarnLayer(layer); return; }
        runs[layer].weight = MathUtil.Clamp01(weight);
    }

    public float GetLayerWeight(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)runs.Length ? runs[layer].weight : 0f;
    }

    /// <summary>The index of the layer with this name, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        for (int i = 0; i < runs.Length; i++) if (graph.layers[i].name == layerName) return i;
        return -1;
    }

    /// <summary>The name of the current state of a layer; empty when the layer does not exist.</summary>
    public string GetCurrentStateName(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)runs.Length ? graph.layers[layer].states[runs[layer].state].name : "";
    }

    public bool IsInState(int layer, string state) => (uint)layer < (uint)layerCount && GetCurrentStateName(layer) == state;

    /// <summary>How far the current state has played: 1 is one pass of its clip; looping states keep counting.</summary>
    public float GetCurrentStateTime(int layer)
    {
        EnsureBound();
        if ((uint)layer >= (uint)runs.Length) return 0f;
        return Normalized(graph.layers[layer].states[runs[layer].state], runs[layer].time);
    }

    /// <summary>Length in seconds of one pass of the current state's clip.</summary>
    public float GetCurrentStateLength(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)runs.Length ? graph.layers[layer].states[runs[layer].state].length : 0f;
    }

    /// <summary>True while the front end should still cross-fade from the previous state.</summary>
    public bool IsInTransition(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)runs.Length && runs[layer].previousState >= 0;
    }

    /// <summary>The state being faded out of, its blend progress 0..1; empty and 1 when not cross-fading.</summary>
    public string GetPreviousStateName(int layer, out float blend)
    {
        EnsureBound();
        blend = 1f;
        if ((uint)layer >= (uint)runs.Length || runs[layer].previousState < 0) return "";
        ref var r = ref runs[layer];
        blend = r.fadeDuration <= 0f ? 1f : MathUtil.Clamp01(r.fadeElapsed / r.fadeDuration);
        return graph.layers[layer].states[r.previousState].name;
    }

    /// <summary>
    /// Jumps to a state at once. With layer -1 the first layer that has the state is used. Returns false when
    /// no such state exists.
    /// </summary>
    public bool Play(string state, int layer = -1, float normalizedTime = 0f)
    {
        EnsureBound();
        if (graph == null || state == null) return false;
        for (int i = 0; i < runs.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            if (!graph.layers[i].stateIndex.TryGetValue(state, out int s)) continue;
            Enter(i, s, normalizedTime, 0f);
            return true;
        }
        warned ??= new HashSet<string>();
        if (warned.Add("state:" + state)) Log.Warning($"[Animator] '{gameObject?.name}': no state '{state}' in layer {layer}");
        return false;
    }

    /// <summary>Back to the default states, default parameter values and layer weights.</summary>
    public void Rebind()
    {
        boundTo = controller;
        graph = controller?.Compiled;
        bound = true;
        int pc = graph?.parameterNames.Length ?? 0;
        // PERF: a rebind to arrays of the same size (a pooled character shown again) refills them in place.
        if (types.Length != pc) types = pc == 0 ? Array.Empty<AnimatorParameterType>() : new AnimatorParameterType[pc];
        if (values.Length != pc) values = pc == 0 ? Array.Empty<float>() : new float[pc];
        if (consumed.Length != pc) consumed = pc == 0 ? Array.Empty<bool>() : new bool[pc];
        if (ids.Length != pc) ids = pc == 0 ? Array.Empty<int>() : new int[pc];
        if (pc > 0)
        {
            Array.Copy(graph.parameterTypes, types, pc);
            Array.Copy(graph.parameterDefaults, values, pc);
            Array.Copy(graph.parameterIds, ids, pc);
            Array.Clear(consumed);
        }
        graphParameters = pc;
        int lc = graph?.layers.Length ?? 0;
        if (runs.Length != lc) runs = lc == 0 ? Array.Empty<LayerRun>() : new LayerRun[lc];
        for (int i = 0; i < lc; i++)
        {
            var l = graph.layers[i];
            runs[i] = new LayerRun { state = l.defaultState, weight = l.defaultWeight, previousState = -1, justEntered = true };
        }
    }

    private void EnsureBound()
    {
        if (bound && boundTo == controller && (controller == null || controller.Compiled == graph)) return;
        Rebind();
    }

    private void WarnLayer(int layer)
    {
        warned ??= new HashSet<string>();
        if (warned.Add("layer:" + layer)) Log.Warning($"[Animator] '{gameObject?.name}' has no layer {layer}");
    }

    // ---- playing -------------------------------------------------------------------------------------

    private static float Normalized(CompiledAnimatorGraph.State s, float time)
        => s.length > 0f ? time / s.length : 1f;

    private void Enter(int layer, int state, float normalizedOffset, float fade)
    {
        ref var r = ref runs[layer];
        var st = graph.layers[layer].states[state];
        r.previousState = fade > 0f ? r.state : -1;
        r.fadeElapsed = 0f;
        r.fadeDuration = fade;
        r.state = state;
        r.time = MathF.Max(0f, normalizedOffset) * MathF.Max(0f, st.length);
        r.justEntered = true;
    }

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        EnsureBound();
        if (graph == null) return;
        float dt = (unscaledTime ? unscaledDelta : scaledDelta) * speed;
        var layers = graph.layers;
        bool anyConsumed = false;
        for (int li = 0; li < runs.Length; li++)
        {
            ref var r = ref runs[li];
            var layer = layers[li];
            var st = layer.states[r.state];
            float prev = Normalized(st, r.time);
            r.time = MathF.Max(0f, r.time + dt * st.speed);
            float cur = Normalized(st, r.time);
            if (r.previousState >= 0)
            {
                r.fadeElapsed += MathF.Abs(dt);
                if (r.fadeElapsed >= r.fadeDuration) r.previousState = -1;
            }

            // Transitions from any state win over the current state's own, as authored order within each.
            var chosen = Pick(layer.anyState, st, r.state, prev, cur, r.justEntered, fromAny: true)
                         ?? Pick(st.transitions, st, r.state, prev, cur, r.justEntered, fromAny: false);
            r.justEntered = false;
            if (chosen == null) continue;
            if (chosen.usesTrigger)
            {
                var cs = chosen.conditions;
                for (int c = 0; c < cs.Length; c++)
                    if (cs[c].isTrigger) { consumed[cs[c].parameter] = true; anyConsumed = true; }
            }
            Enter(li, chosen.destination, chosen.offset, chosen.duration);
        }
        // Triggers are cleared after every layer has looked at them, so two layers can react to one trigger.
        if (anyConsumed)
        {
            for (int i = 0; i < consumed.Length; i++)
                if (consumed[i]) { consumed[i] = false; values[i] = 0f; }
        }
    }

    private CompiledAnimatorGraph.Transition Pick(CompiledAnimatorGraph.Transition[] list, CompiledAnimatorGraph.State st,
        int current, float prev, float cur, bool justEntered, bool fromAny)
    {
        for (int i = 0; i < list.Length; i++)
        {
            var t = list[i];
            if (fromAny && t.destination == current && !MayRestart(t)) continue;
            if (t.hasExitTime && !ExitReached(st.loop, t.exitTime, prev, cur, justEntered)) continue;
            if (!ConditionsHold(t.conditions)) continue;
            return t;
        }
        return null;
    }

    private static bool MayRestart(CompiledAnimatorGraph.Transition t) => t.canTransitionToSelf switch
    {
        AnimatorSelfTransition.Always => true,
        AnimatorSelfTransition.Never => false,
        _ => t.usesTrigger,
    };

    private static bool ExitReached(bool loop, float exit, float prev, float cur, bool justEntered)
    {
        if (cur < exit) return false;
        // A one-shot state, or an exit after whole passes, stays ready once reached.
        if (!loop || exit >= 1f) return true;
        // A looping state offers the exit once per pass, at the same point of each pass.
        float k = prev < exit || (justEntered && prev <= exit) ? 0f : MathF.Floor(prev - exit) + 1f;
        return exit + k <= cur;
    }

    private bool ConditionsHold(CompiledAnimatorGraph.Condition[] conditions)
    {
        for (int i = 0; i < conditions.Length; i++)
        {
            ref readonly var c = ref conditions[i];
            float v = values[c.parameter];
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                AnimatorConditionMode.NotEquals => v != c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    // ---- lifecycle -----------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        if (wasEnabledBefore && !keepStateOnDisable) Rebind();
        wasEnabledBefore = true;
        World.Animation.Register(this);
    }

    protected internal override void OnDisable() => World?.Animation.Unregister(this);
}
