namespace Ledge.Engine;

/// <summary>The kind of a controller parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>Set by code, cleared by the transition it fires.</summary>
    Trigger,
    /// <summary>A flag that stays as set.</summary>
    Bool,
    /// <summary>A number: a speed factor or a value compared with a threshold.</summary>
    Float,
}

/// <summary>A named value that code sets and transitions test. Triggers and flags default to false.</summary>
public sealed record AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f);

/// <summary>A state plays one clip (or none) at <c>speed</c>, times the float parameter <c>speedParameter</c> when given.</summary>
public sealed class AnimatorState
{
    /// <summary>A state named <paramref name="name"/> playing <paramref name="clip"/>.</summary>
    public AnimatorState(string name, AnimationClip? clip, float speed = 1f, int speedParameter = -1)
    {
        this.name = name;
        this.clip = clip;
        this.speed = speed;
        this.speedParameter = speedParameter;
    }

    /// <summary>The state's name, as transitions and <see cref="Animator.CurrentState"/> give it.</summary>
    public string name { get; }
    /// <summary>The clip it plays, or null for a state that only waits.</summary>
    public AnimationClip? clip { get; }
    /// <summary>Playback speed factor of the clip.</summary>
    public float speed { get; }
    /// <summary>Index of the float parameter multiplying the playback speed, or -1.</summary>
    public int speedParameter { get; }
    /// <summary>Position in the controller's state list.</summary>
    public int index { get; internal set; }
}

/// <summary>What a condition tests of its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The trigger is set.</summary>
    Trigger,
    /// <summary>The flag is true.</summary>
    True,
    /// <summary>The flag is false.</summary>
    False,
    /// <summary>The float is above the threshold.</summary>
    Greater,
    /// <summary>The float is below the threshold.</summary>
    Less,
}

/// <summary>One test of a parameter: a trigger is set, a flag is true or false, a float is above or below <c>threshold</c>.</summary>
public readonly record struct AnimatorCondition(int parameter, AnimatorConditionMode mode, float threshold = 0f);

/// <summary>
/// A move from one state (<c>from</c> = -1 for "Any") to another when all conditions hold and, with
/// <c>hasExitTime</c>, once the state has played <c>exitTime</c> of its clip (1 = once through).
/// Firing consumes the triggers among its conditions.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>A transition from state index <paramref name="from"/> to <paramref name="to"/>.</summary>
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
    /// <summary>Target state index.</summary>
    public int to { get; }
    /// <summary>All must hold for the transition to fire.</summary>
    public AnimatorCondition[] conditions { get; }
    /// <summary>Whether the transition also waits for <see cref="exitTime"/>.</summary>
    public bool hasExitTime { get; }
    /// <summary>Clip lengths the state must have played (1 = once through) before a timed transition fires.</summary>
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
    /// <summary>The source index of an "Any" transition, which may leave every state.</summary>
    public const int AnyState = -1;

    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    /// <summary>A state machine over <paramref name="states"/>, starting in <paramref name="defaultState"/>.</summary>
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
        var list = new List<AnimatorTransition>();
        for (int s = 0; s < states.Length; s++)
        {
            list.Clear();
            foreach (var t in transitions)
            {
                if (t.from != AnyState && t.from != s) continue;
                list.Add(t);
            }
            _from[s] = list.ToArray();
        }
    }

    private readonly AnimatorTransition[][] _from;

    /// <summary>The transitions that may leave <paramref name="state"/> ("Any" ones included), in listed order.</summary>
    internal AnimatorTransition[] TransitionsFrom(int state) => _from[state];

    /// <summary>
    /// The least exit time past <paramref name="played"/> of the timed transitions leaving <paramref name="state"/>, or
    /// infinity: when none fired at <paramref name="played"/>, none can before this unless a parameter changes.
    /// </summary>
    internal float NextExitTime(int state, float played)
    {
        float next = float.PositiveInfinity;
        var ts = _from[state];
        for (int i = 0; i < ts.Length; i++)
            if (ts[i].hasExitTime && ts[i].exitTime > played && ts[i].exitTime < next) next = ts[i].exitTime;
        return next;
    }

    /// <summary>The controller's name in its animation file.</summary>
    public string name { get; }
    /// <summary>The values code sets, by index.</summary>
    public AnimatorParameter[] parameters { get; }
    /// <summary>The states, by index.</summary>
    public AnimatorState[] states { get; }
    /// <summary>Index of the state an animator starts (and restarts) in.</summary>
    public int defaultState { get; }
    /// <summary>Every transition, in the order they are tested.</summary>
    public AnimatorTransition[] transitions { get; }

    /// <summary>Index of a parameter, or -1. Allocation-free.</summary>
    public int ParameterIndex(string parameterName) =>
        _parameterIndex.TryGetValue(parameterName, out int i) ? i : -1;

    /// <summary>Index of a state, or -1. Allocation-free.</summary>
    public int StateIndex(string stateName) =>
        _stateIndex.TryGetValue(stateName, out int i) ? i : -1;

    /// <inheritdoc/>
    public override string ToString() => name;
}
