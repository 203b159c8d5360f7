namespace Ledge.Engine;

public enum AnimatorParameterType { Trigger, Bool, Float }

/// <summary>A named value that code sets and transitions test. Triggers and flags default to false.</summary>
public sealed record AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f);

/// <summary>A state plays one clip (or none) at <c>speed</c>, times the float parameter <c>speedParameter</c> when given.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip, float speed = 1f, int speedParameter = -1)
    {
        this.name = name;
        this.clip = clip;
        this.speed = speed;
        this.speedParameter = speedParameter;
    }

    public string name { get; }
    public AnimationClip? clip { get; }
    public float speed { get; }
    /// <summary>Index of the float parameter multiplying the playback speed, or -1.</summary>
    public int speedParameter { get; }
    /// <summary>Position in the controller's state list.</summary>
    public int index { get; internal set; }
}

public enum AnimatorConditionMode { Trigger, True, False, Greater, Less }

/// <summary>One test of a parameter: a trigger is set, a flag is true or false, a float is above or below <c>threshold</c>.</summary>
public readonly record struct AnimatorCondition(int parameter, AnimatorConditionMode mode, float threshold = 0f);

/// <summary>
/// A move from one state (<c>from</c> = -1 for "Any") to another when all conditions hold and, with
/// <c>hasExitTime</c>, once the state has played <c>exitTime</c> of its clip (1 = once through).
/// Firing consumes the triggers among its conditions.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(int from, int to, AnimatorCondition[] conditions, bool hasExitTime = false,
        float exitTime = 1f, bool canTransitionToSelf = false)
    {
        this.from = from;
        this.to = to;
        this.conditions = conditions;
        this.hasExitTime = hasExitTime;
        this.exitTime = exitTime;
        this.canTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>Source state index, or <see cref="AnimatorController.AnyState"/>.</summary>
    public int from { get; }
    public int to { get; }
    public AnimatorCondition[] conditions { get; }
    public bool hasExitTime { get; }
    public float exitTime { get; }
    /// <summary>Only for "Any" transitions: may re-enter the state already playing.</summary>
    public bool canTransitionToSelf { get; }
}

/// <summary>
/// An animation state machine shared by every <see cref="Animator"/> that uses it: parameters, states,
/// a default state and transitions, tested in listed order, at most one per frame.
/// </summary>
public sealed class AnimatorController
{
    public const int AnyState = -1;

    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    public AnimatorController(string name, AnimatorParameter[] parameters, AnimatorState[] states, int defaultState,
        AnimatorTransition[] transitions)
    {
        if (states.Length == 0) throw new ArgumentException("a controller needs at least one state", nameof(states));
        if ((uint)defaultState >= (uint)states.Length) throw new ArgumentOutOfRangeException(nameof(defaultState));
        this.name = name;
        this.parameters = parameters;
        this.states = states;
        this.defaultState = defaultState;
        this.transitions = transitions;
        for (int i = 0; i < parameters.Length; i++) _parameterIndex.TryAdd(parameters[i].name, i);
        for (int i = 0; i < states.Length; i++) { states[i].index = i; _stateIndex.TryAdd(states[i].name, i); }
        _from = new AnimatorTransition[states.Length][];
        _timedFrom = new bool[states.Length];
        var list = new List<AnimatorTransition>();
        for (int s = 0; s < states.Length; s++)
        {
            list.Clear();
            foreach (var t in transitions)
            {
                if (t.from != AnyState && t.from != s) continue;
                list.Add(t);
                _timedFrom[s] |= t.hasExitTime;
            }
            _from[s] = list.ToArray();
        }
    }

    private readonly AnimatorTransition[][] _from;
    private readonly bool[] _timedFrom;

    /// <summary>The transitions that may leave <paramref name="state"/> ("Any" ones included), in listed order.</summary>
    internal AnimatorTransition[] TransitionsFrom(int state) => _from[state];

    /// <summary>Whether one of them waits for an exit time, so that time alone may fire it.</summary>
    internal bool TimedFrom(int state) => _timedFrom[state];

    public string name { get; }
    public AnimatorParameter[] parameters { get; }
    public AnimatorState[] states { get; }
    public int defaultState { get; }
    public AnimatorTransition[] transitions { get; }

    /// <summary>Index of a parameter, or -1. Allocation-free.</summary>
    public int ParameterIndex(string parameterName) =>
        _parameterIndex.TryGetValue(parameterName, out int i) ? i : -1;

    /// <summary>Index of a state, or -1. Allocation-free.</summary>
    public int StateIndex(string stateName) =>
        _stateIndex.TryGetValue(stateName, out int i) ? i : -1;

    public override string ToString() => name;
}
