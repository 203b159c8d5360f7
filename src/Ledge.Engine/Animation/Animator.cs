using System.Numerics;

namespace Ledge.Engine;

/// <summary>A gliding animator's time, moved by the system frame by frame (see <see cref="Animator.CanGlide"/>).</summary>
internal struct Glide
{
    public float time, played, length, speed;
    public int loops;
    public bool loop;
    public float from, to;  // the clip times its targets hold over
    public float until;     // the clip lengths played at which a timed transition may fire

    /// <summary>Moves time by a frame of <paramref name="dt"/>; false, leaving it as it was, when that frame does more.</summary>
    public bool Step(float dt)
    {
        float t = time, p = played;
        int n = loops;
        Animator.Move(ref t, ref p, ref n, length, loop, dt * speed);
        if (!(t >= from && t <= to && p < until)) return false;
        time = t;
        played = p;
        loops = n;
        return true;
    }
}

/// <summary>What an animator's next frame needs.</summary>
internal enum AnimatorNext : byte
{
    /// <summary>Nothing until it is woken.</summary>
    Sleep,
    /// <summary>A full frame.</summary>
    Run,
    /// <summary>A move of its time only, done by the system (see <see cref="Glide"/>).</summary>
    Glide,
    /// <summary>Out of view, changing only the look: a test whether the view reaches it, its time taken when it does.</summary>
    Doze,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object and its children. Code sets parameters;
/// the engine advances every enabled animator once per frame, after routines, in scaled time.
/// Unknown parameter or state names are ignored. Triggers stay set until a transition consumes them.
/// Enabling the animator again (or showing its object) restarts it in the default state; parameters keep their values.
/// A track writes its target on entering its state and whenever its value changes, not on frames that would write the
/// same again: a value code sets on a target in between stays until the track moves on.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? _controller;
    private float[] _values = Array.Empty<float>();
    private int _state = -1;
    private float _time;       // seconds into the clip
    private int _loops;        // whole loops of a looping clip, negative backwards
    private float _played;     // clip lengths played through in this state, either direction
    private bool _holdOneFrame; // a state entered by Play shows its first frame before time moves
    // The current state's playback, kept here so that a frame reads this object only.
    private float _length, _stateSpeed;
    private int _speedParameter;
    private bool _loop;
    // No transition left this state with these parameter values when last tested: none can until one changes, or
    // until the state has played as much of its clip as the next exit time.
    private int _version;       // counts changes of the parameters
    private int _quietState = -1, _quietVersion;
    private float _quietUntil;

    // Nothing but a parameter (or leaving the state) can fire a transition now.
    private bool Quiet => _state == _quietState && _version == _quietVersion && float.IsPositiveInfinity(_quietUntil);

    /// <summary>The state machine; setting it resets parameters to their defaults and restarts in the default state.</summary>
    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            Wake();
            _controller = value;
            ResetParameters();
            _state = -1;
            _quietState = -1;
            _bindings = NewBindings(value);
            _visualOnly = value is null ? Array.Empty<bool>() : new bool[value.states.Length];
            _reach = value is null ? Array.Empty<float>() : new float[value.states.Length];
            _boundAt = value is null ? Array.Empty<long>() : new long[value.states.Length];
            Array.Fill(_boundAt, -1L);
        }
    }

    private float _speed = 1f;

    /// <summary>Multiplies every state's playback speed; negative plays backwards.</summary>
    public float speed
    {
        get => _speed;
        set
        {
            if (_speed == value) return;
            Wake();
            _speed = value;
        }
    }

    /// <summary>Name of the state playing, or "" before the first frame or without a controller.</summary>
    public string CurrentState => _controller is not null && _state >= 0 ? _controller.states[_state].name : "";

    /// <summary>Position in the current clip: 0 at its start, 1 at its end; a looping clip counts on past 1.</summary>
    public float NormalizedTime
    {
        get
        {
            Wake();
            var clip = CurrentClip;
            if (clip is null || clip.length <= 0f) return 1f;
            return _loops + _time / clip.length;
        }
    }

    private AnimationClip? CurrentClip => _controller is not null && _state >= 0 ? _controller.states[_state].clip : null;

    /// <inheritdoc/>
    protected override void Awake() => World.Animation.Register(this);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        Wake();
        _state = -1;
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Wake(); // a dozing one takes the time it had up to now

    /// <inheritdoc/>
    protected override void OnDestroy() => World.Animation.Forget();

    // ---- sleeping ------------------------------------------------------------------------------
    // An animator whose next frame can change nothing sleeps: the system passes over it with one test until something
    // that can change its frame wakes it (a parameter, Play, speed, controller, enabling). Its targets keep what it last
    // wrote, which is what every frame would write again.

    /// <summary>Its place in the animation system's list, or -1 before it joins.</summary>
    internal int Slot = -1;

    // Called before anything that changes what a frame does, so a dozing animator first takes the frames it missed.
    private void Wake()
    {
        if (Slot >= 0 && !IsDestroyed) World.Animation.Wake(Slot);
    }

    /// <summary>Whether, out of view, it may doze: only the look changes and no transition can fire until it is woken,
    /// so nothing but its time needs the frames, and that can be taken later, step by step as it would have been.</summary>
    internal bool CanDoze => _visualOnly[_state] && Quiet;

    /// <summary>The time of frames missed while dozing, taken now with each frame's own step.</summary>
    internal void CatchUp(float[] steps, long from, long to)
    {
        for (long f = from; f < to; f++) MoveTime(steps[f & (steps.Length - 1)]);
    }

    /// <summary>Writes the clip at the time it has, where that changes anything (a dozer woken after the animation pass).</summary>
    internal void WriteNow()
    {
        if (_controller is not null && _state >= 0 && !Written) Apply();
    }

    /// <summary>Where the culling test looks: the animator's world position and how far its pictures reach.</summary>
    internal Vector2 CullAt(out float reach)
    {
        reach = _reach[_state];
        return transform.position.XY();
    }

    /// <summary>Whether a frame with time moving on would leave everything as it is: no transition can fire, time stands
    /// still (no clip, a clip without length, no speed, or a clip that does not loop held at its end), and the targets
    /// hold the clip's values.</summary>
    private bool Still()
    {
        if (!Quiet || !Written) return false;
        var st = _controller!.states[_state];
        var clip = st.clip;
        if (clip is null || clip.length <= 0f) return true;
        float v = EffectiveSpeed(st);
        if (v == 0f) return true;
        if (clip.loop) return false;
        return v > 0f ? _time == clip.length : v < 0f && _time == 0f;
    }

    // ---- parameters ----------------------------------------------------------------------------

    /// <summary>Index of a parameter of the controller, or -1: look it up once, then set by index without hashing.</summary>
    public int ParameterIndex(string parameterName) => _controller?.ParameterIndex(parameterName) ?? -1;

    /// <summary>Sets a trigger; it stays set until a transition consumes it.</summary>
    public void SetTrigger(string parameterName) => SetTrigger(ParameterIndex(parameterName));
    /// <summary>Sets a trigger by index; an index that is not a trigger is ignored.</summary>
    public void SetTrigger(int parameter) { if (Is(parameter, AnimatorParameterType.Trigger)) Write(parameter, 1f); }

    /// <summary>Clears a trigger no transition has consumed yet.</summary>
    public void ResetTrigger(string parameterName) => ResetTrigger(ParameterIndex(parameterName));
    /// <summary>Clears a trigger by index.</summary>
    public void ResetTrigger(int parameter) { if (Is(parameter, AnimatorParameterType.Trigger)) Write(parameter, 0f); }

    /// <summary>Sets a flag parameter.</summary>
    public void SetBool(string parameterName, bool value) => SetBool(ParameterIndex(parameterName), value);
    /// <summary>Sets a flag parameter by index; an index that is not a flag is ignored.</summary>
    public void SetBool(int parameter, bool value) { if (Is(parameter, AnimatorParameterType.Bool)) Write(parameter, value ? 1f : 0f); }

    /// <summary>The flag's value; false for an unknown name.</summary>
    public bool GetBool(string parameterName) => GetBool(ParameterIndex(parameterName));
    /// <summary>The flag's value by index; false when the index is not a flag.</summary>
    public bool GetBool(int parameter) => Is(parameter, AnimatorParameterType.Bool) && _values[parameter] != 0f;

    /// <summary>Sets a float parameter (a speed factor or a threshold transitions compare).</summary>
    public void SetFloat(string parameterName, float value) => SetFloat(ParameterIndex(parameterName), value);
    /// <summary>Sets a float parameter by index; an index that is not a float is ignored.</summary>
    public void SetFloat(int parameter, float value) { if (Is(parameter, AnimatorParameterType.Float)) Write(parameter, value); }

    private void Write(int parameter, float value)
    {
        if (_values[parameter] == value) return;
        Wake();
        _values[parameter] = value;
        _version++;
    }

    /// <summary>The float's value; 0 for an unknown name.</summary>
    public float GetFloat(string parameterName) => GetFloat(ParameterIndex(parameterName));
    /// <summary>The float's value by index; 0 when the index is not a float.</summary>
    public float GetFloat(int parameter) => Is(parameter, AnimatorParameterType.Float) ? _values[parameter] : 0f;

    /// <summary>True while a trigger waits to be consumed.</summary>
    public bool IsTriggerSet(string parameterName)
    {
        int p = ParameterIndex(parameterName);
        return Is(p, AnimatorParameterType.Trigger) && _values[p] != 0f;
    }

    private bool Is(int parameter, AnimatorParameterType type) =>
        _controller is not null && (uint)parameter < (uint)_values.Length && _controller.parameters[parameter].type == type;

    private void ResetParameters()
    {
        if (_controller is null) { _values = Array.Empty<float>(); return; }
        var ps = _controller.parameters;
        if (_values.Length != ps.Length) _values = new float[ps.Length];
        for (int i = 0; i < ps.Length; i++)
            _values[i] = ps[i].type == AnimatorParameterType.Trigger ? 0f : ps[i].defaultValue;
        _version++;
    }

    // ---- states --------------------------------------------------------------------------------

    /// <summary>Jumps to a state now, from its clip's start; this frame shows that first frame. Unknown names are ignored.</summary>
    public void Play(string state)
    {
        if (_controller is null) return;
        int s = _controller.StateIndex(state);
        if (s < 0) return;
        Wake();
        Enter(s);
        _holdOneFrame = true;
    }

    private float EffectiveSpeed(AnimatorState state)
    {
        float v = _speed * state.speed;
        if (state.speedParameter >= 0) v *= _values[state.speedParameter];
        return v;
    }

    private void Enter(int stateIndex)
    {
        _state = stateIndex;
        _played = 0f;
        _loops = 0;
        var st = _controller!.states[stateIndex];
        _length = st.clip?.length ?? 0f; // no clip plays like one without length
        _loop = st.clip?.loop ?? false;
        _stateSpeed = st.speed;
        _speedParameter = st.speedParameter;
        _time = st.clip is not null && EffectiveSpeed(st) < 0f ? st.clip.length : 0f;
        Bind(stateIndex);
    }

    /// <summary>
    /// One frame: time moves, at most one transition fires, then the clip is written where it changes anything, unless
    /// it only changes how things look and <paramref name="view"/> does not reach them (they are written again once it
    /// does). Says what the next frame needs of it.
    /// </summary>
    internal AnimatorNext Advance(float dt, in ViewBox view)
    {
        if (!Step(dt)) return AnimatorNext.Sleep;
        if (!Written)
        {
            if (_visualOnly[_state] && !view.Reaches(transform.position.XY(), _reach[_state]))
                return CanDoze ? AnimatorNext.Doze : AnimatorNext.Run;
            Apply();
        }
        return Still() ? AnimatorNext.Sleep : AnimatorNext.Run;
    }

    private bool Step(float dt)
    {
        var ctl = _controller;
        if (ctl is null) return false;
        if (_state < 0)
        {
            Enter(ctl.defaultState);
            _holdOneFrame = true;
        }
        if (_holdOneFrame) _holdOneFrame = false;
        else MoveTime(dt);

        if (_state != _quietState || _version != _quietVersion || !(_played < _quietUntil))
        {
            int next = FindTransition(ctl);
            if (next >= 0) { _quietState = -1; Enter(next); }
            else
            {
                _quietState = _state;
                _quietVersion = _version;
                _quietUntil = ctl.NextExitTime(_state, _played);
            }
        }
        return true;
    }

    private void MoveTime(float dt)
    {
        if (_length <= 0f) { _played = float.PositiveInfinity; return; }
        float v = _speed * _stateSpeed;
        if (_speedParameter >= 0) v *= _values[_speedParameter];
        Move(ref _time, ref _played, ref _loops, _length, _loop, dt * v);
    }

    /// <summary>Time in a clip of <paramref name="length"/> (above 0) moved by <paramref name="step"/> seconds.</summary>
    internal static void Move(ref float time, ref float played, ref int loops, float length, bool loop, float step)
    {
        played += MathF.Abs(step) / length;
        float t = time + step;
        if (loop)
        {
            // Kept in range so precision holds over long play; whole loops are counted apart.
            if (t >= length)
            {
                float n = MathF.Floor(t / length);
                t -= n * length;
                loops += (int)n;
            }
            else if (t < 0f)
            {
                float n = MathF.Ceiling(-t / length);
                t += n * length;
                loops -= (int)n;
            }
            if (t >= length || t < 0f) t = 0f;
        }
        else t = Math.Clamp(t, 0f, length);
        time = t;
    }

    // ---- gliding -------------------------------------------------------------------------------
    // A playing animator whose frames only move its time (its targets hold, no transition is due) glides: the system
    // moves a copy of its time beside the list, as it would move itself, and hands it back the frame something happens.

    /// <summary>Whether the next frames may only move its time: no transition can fire before the next exit time
    /// or a parameter change, and the targets hold what the clip gives now.</summary>
    internal bool CanGlide =>
        _state >= 0 && _state == _quietState && _version == _quietVersion && _length > 0f && !_holdOneFrame && Written
        && _calmFrom < _calmTo; // a clip that changes on every frame would only be handed back the next

    internal Glide GlideOut()
    {
        float v = _speed * _stateSpeed;
        if (_speedParameter >= 0) v *= _values[_speedParameter];
        return new Glide
        {
            time = _time, played = _played, loops = _loops, length = _length, loop = _loop, speed = v,
            from = _calmFrom, to = _calmTo, until = _quietUntil,
        };
    }

    internal void GlideIn(in Glide g)
    {
        _time = g.time;
        _played = g.played;
        _loops = g.loops;
    }

    private int FindTransition(AnimatorController ctl)
    {
        var ts = ctl.TransitionsFrom(_state);
        for (int i = 0; i < ts.Length; i++)
        {
            var tr = ts[i];
            if (tr.from == AnimatorController.AnyState)
            {
                if (tr.to == _state && !tr.canTransitionToSelf) continue;
            }
            else if (tr.from != _state) continue;
            if (tr.hasExitTime && _played < tr.exitTime) continue;
            if (!ConditionsHold(tr.conditions)) continue;
            ConsumeTriggers(tr.conditions);
            return tr.to;
        }
        return -1;
    }

    private bool ConditionsHold(AnimatorCondition[] conditions)
    {
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            float v = _values[c.parameter];
            bool ok = c.mode switch
            {
                AnimatorConditionMode.Trigger or AnimatorConditionMode.True => v != 0f,
                AnimatorConditionMode.False => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorCondition[] conditions)
    {
        for (int i = 0; i < conditions.Length; i++)
            if (conditions[i].mode == AnimatorConditionMode.Trigger) Write(conditions[i].parameter, 0f);
    }
}
