namespace Ironyard.Engine.Animation;

public enum ParameterType { Float, Bool, Trigger }

public enum ConditionMode
{
    /// <summary>The bool is true, or the trigger is set (and is used up by the transition).</summary>
    If,
    IfNot,
    Greater,
    Less,
}

public readonly record struct Condition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A way from one state to another: all conditions hold (and the exit time is passed, if any).</summary>
public sealed class AnimatorTransition(string target)
{
    public string Target { get; } = target;
    /// <summary>Seconds of cross-fade.</summary>
    public float Duration { get; init; } = 0.15f;
    /// <summary>Normalised time of the source state after which the transition may fire; null for none.</summary>
    public float? ExitTime { get; init; }
    public List<Condition> Conditions { get; } = new();

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new Condition(parameter, mode, threshold));
        return this;
    }
}

public sealed class AnimatorState(string name, Motion motion)
{
    public string Name { get; } = name;
    public Motion Motion { get; } = motion;
    public float Speed { get; init; } = 1f;
    public List<AnimatorTransition> Transitions { get; } = new();

    public AnimatorTransition To(string target, float duration = 0.15f, float? exitTime = null)
    {
        var t = new AnimatorTransition(target) { Duration = duration, ExitTime = exitTime };
        Transitions.Add(t);
        return t;
    }
}

/// <summary>A state machine that poses the bones of its mask (all bones when none) at its weight.</summary>
public sealed class AnimatorLayer(string name, float defaultWeight = 1f, bool[]? mask = null)
{
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);

    public string Name { get; } = name;
    public float DefaultWeight { get; } = defaultWeight;
    public bool[]? Mask { get; } = mask;
    /// <summary>Whether the animator calls the inverse-kinematics hook for this layer.</summary>
    public bool IKPass { get; init; }
    public AnimatorState? DefaultState { get; private set; }
    public List<AnimatorTransition> AnyState { get; } = new();

    public AnimatorState AddState(string stateName, Motion motion, float speed = 1f)
    {
        var s = new AnimatorState(stateName, motion) { Speed = speed };
        states[stateName] = s;
        DefaultState ??= s;
        return s;
    }

    public AnimatorTransition FromAny(string target, float duration = 0.15f)
    {
        var t = new AnimatorTransition(target) { Duration = duration };
        AnyState.Add(t);
        return t;
    }

    public AnimatorState? Find(string stateName) => states.GetValueOrDefault(stateName);

    public IEnumerable<AnimatorState> States => states.Values;
}

/// <summary>The shared description an <see cref="Animator"/> runs: parameters with defaults and layers of states.</summary>
public sealed class AnimatorController(string name)
{
    private readonly Dictionary<int, (string Name, ParameterType Type, float Default)> parameters = new();

    public string Name { get; } = name;
    public List<AnimatorLayer> Layers { get; } = new();

    public AnimatorController Float(string parameter, float value = 0f) => Param(parameter, ParameterType.Float, value);
    public AnimatorController Bool(string parameter, bool value = false) => Param(parameter, ParameterType.Bool, value ? 1f : 0f);
    public AnimatorController Trigger(string parameter) => Param(parameter, ParameterType.Trigger, 0f);

    private AnimatorController Param(string parameter, ParameterType type, float value)
    {
        parameters[Animator.StringToHash(parameter)] = (parameter, type, value);
        return this;
    }

    public AnimatorLayer AddLayer(string layerName, float weight = 1f, bool[]? mask = null, bool ikPass = false)
    {
        var layer = new AnimatorLayer(layerName, weight, mask) { IKPass = ikPass };
        Layers.Add(layer);
        return layer;
    }

    internal IEnumerable<KeyValuePair<int, (string Name, ParameterType Type, float Default)>> Parameters => parameters;

    public bool HasParameter(string parameter) => parameters.ContainsKey(Animator.StringToHash(parameter));
}
