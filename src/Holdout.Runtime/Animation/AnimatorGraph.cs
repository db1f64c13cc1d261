namespace Holdout.Runtime;

public enum AnimatorParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>Whether a transition from any state may restart the state it leads to.</summary>
public enum AnimatorSelfTransition
{
    /// <summary>Only when it consumes a trigger: firing a trigger restarts the state, a held bool does not restart it every frame.</summary>
    TriggersOnly,
    Always,
    Never,
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEquals,
}

/// <summary>One test of a transition on a parameter.</summary>
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorParameterType type = AnimatorParameterType.Trigger;
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    public float threshold;
}

public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type = AnimatorParameterType.Float;
    /// <summary>The starting value; bools and triggers use 0 or 1.</summary>
    public float defaultValue;
}

/// <summary>
/// A move from one state to another when every condition holds and, with an exit time, once the current state
/// has played that far (normalized: 1 is the end of one pass of its clip).
/// </summary>
public sealed class AnimatorTransition
{
    public string destination = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1f;
    /// <summary>Seconds over which the front end may cross-fade the two poses; the state changes at once.</summary>
    public float duration;
    /// <summary>Normalized time at which the destination starts.</summary>
    public float offset;
    /// <summary>For transitions from any state: whether it may also restart the state it leads to.</summary>
    public AnimatorSelfTransition canTransitionToSelf = AnimatorSelfTransition.TriggersOnly;

    public AnimatorTransition When(string parameter, AnimatorParameterType type, AnimatorConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition { parameter = parameter, type = type, mode = mode, threshold = threshold });
        return this;
    }

    public AnimatorTransition WhenTrigger(string trigger) => When(trigger, AnimatorParameterType.Trigger, AnimatorConditionMode.If);
    public AnimatorTransition WhenTrue(string @bool) => When(@bool, AnimatorParameterType.Bool, AnimatorConditionMode.If);
    public AnimatorTransition WhenFalse(string @bool) => When(@bool, AnimatorParameterType.Bool, AnimatorConditionMode.IfNot);
    public AnimatorTransition WhenGreater(string @float, float threshold) => When(@float, AnimatorParameterType.Float, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition WhenLess(string @float, float threshold) => When(@float, AnimatorParameterType.Float, AnimatorConditionMode.Less, threshold);
    public AnimatorTransition WhenIntEquals(string @int, int value) => When(@int, AnimatorParameterType.Int, AnimatorConditionMode.Equals, value);
    public AnimatorTransition WhenIntNotEquals(string @int, int value) => When(@int, AnimatorParameterType.Int, AnimatorConditionMode.NotEquals, value);
    public AnimatorTransition WhenIntGreater(string @int, int value) => When(@int, AnimatorParameterType.Int, AnimatorConditionMode.Greater, value);
    public AnimatorTransition WhenIntLess(string @int, int value) => When(@int, AnimatorParameterType.Int, AnimatorConditionMode.Less, value);

    public AnimatorTransition WithExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds) { duration = seconds; return this; }
    public AnimatorTransition WithOffset(float normalizedTime) { offset = normalizedTime; return this; }
    public AnimatorTransition ToSelf(AnimatorSelfTransition mode) { canTransitionToSelf = mode; return this; }
}

/// <summary>A named pose or clip of a layer.</summary>
public sealed class AnimatorState
{
    public string name = "";
    /// <summary>Seconds of one pass of the clip.</summary>
    public float length = 1f;
    public bool loop;
    /// <summary>Playback speed of this state, multiplied by the animator's.</summary>
    public float speed = 1f;
    public List<AnimatorTransition> transitions = new();

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition { destination = destination };
        transitions.Add(t);
        return t;
    }
}

/// <summary>A state machine of its own; layers above the first add poses with their weight (carrying arms).</summary>
public sealed class AnimatorLayer
{
    public string name = "";
    public float defaultWeight = 1f;
    /// <summary>The state entered first; the first state when empty.</summary>
    public string defaultState = "";
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> anyStateTransitions = new();

    public AnimatorState AddState(string stateName, float length = 1f, bool loop = false, float speed = 1f)
    {
        var s = new AnimatorState { name = stateName, length = length, loop = loop, speed = speed };
        states.Add(s);
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition { destination = destination };
        anyStateTransitions.Add(t);
        return t;
    }
}

/// <summary>
/// The animation state graph of a kind of character, authored in content and shared by all its animators:
/// parameters, layers, states with clip lengths, and transitions. Animators compile it on first use; call
/// <see cref="MarkChanged"/> after editing a graph that is already playing.
/// </summary>
public sealed class AnimatorGraph : DataAsset
{
    public List<AnimatorParameter> parameters = new();
    public List<AnimatorLayer> layers = new();

    private CompiledAnimatorGraph compiled;

    public AnimatorGraph AddParameter(string parameterName, AnimatorParameterType type, float defaultValue = 0f)
    {
        parameters.Add(new AnimatorParameter { name = parameterName, type = type, defaultValue = defaultValue });
        compiled = null;
        return this;
    }

    public AnimatorGraph AddTrigger(string trigger) => AddParameter(trigger, AnimatorParameterType.Trigger);
    public AnimatorGraph AddBool(string @bool, bool defaultValue = false) => AddParameter(@bool, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorGraph AddFloat(string @float, float defaultValue = 0f) => AddParameter(@float, AnimatorParameterType.Float, defaultValue);
    public AnimatorGraph AddInt(string @int, int defaultValue = 0) => AddParameter(@int, AnimatorParameterType.Int, defaultValue);

    public AnimatorLayer AddLayer(string layerName, float weight = 1f)
    {
        var l = new AnimatorLayer { name = layerName, defaultWeight = weight };
        layers.Add(l);
        compiled = null;
        return l;
    }

    /// <summary>Makes animators pick up edits made after the graph was first used.</summary>
    public void MarkChanged() => compiled = null;

    internal CompiledAnimatorGraph Compiled => compiled ??= CompiledAnimatorGraph.Build(this);
}
