/*
 * Turns the JSON text of a clip or a controller into engine objects, and stops at the first
 * mistake with an error that names the file and the path of the field. Two static entry points
 * each make a short-lived reader, which holds only the file name and the sprite lookup, and hand
 * it the root of the parsed document. A controller is read in dependency order: parameters, then
 * its own clips, then states, then transitions, so that names can be turned into list indexes as
 * they are met. Clips go down through tracks to keys or sprite frames, and each track passes back
 * its end time so the clip can work out its length. Small typed readers at the bottom check every
 * value, and a field path grows along with the descent.
 */
using System.Globalization;
using System.Text.Json;

namespace Ledge.Engine;

/// <summary>
/// Reads controllers and clips from JSON text (format in content/anim/README.md). Strict: unknown
/// fields, unknown names and unordered keys are errors naming the file and the field.
/// </summary>
internal sealed class AnimationJson
{
    /// <summary>
    /// Used only in error messages; the text to parse comes in separately.
    /// </summary>
    private readonly string _file;
    private readonly Func<string, Sprite?> _spriteLookup;

    /// <summary>
    /// Private, so a reader exists only inside one parse call and its file name always matches the
    /// JSON being read.
    /// </summary>
    private AnimationJson(string file, Func<string, Sprite?> spriteLookup)
    {
        _file = file;
        _spriteLookup = spriteLookup;
    }

    public static AnimationClip ParseClip(string name, string json, string file, Func<string, Sprite?> spriteLookup)
    {
        var reader = new AnimationJson(file, spriteLookup);
        // The document is disposed when the method returns, after which its elements can no longer
        // be read. The result must therefore hold plain strings, numbers and engine objects, never
        // a JsonElement.
        using var doc = ContentJson.Document(file, json);
        return reader.Clip(name, doc.RootElement, "");
    }

    /// <summary>
    /// sharedClip is asked only for clip names that the controller does not define itself, and it
    /// answers null for a name it does not know.
    /// </summary>
    public static AnimatorController ParseController(string name, string json, string file,
        Func<string, Sprite?> spriteLookup, Func<string, AnimationClip?> sharedClip)
    {
        var reader = new AnimationJson(file, spriteLookup);
        using var doc = ContentJson.Document(file, json);
        return reader.Controller(name, doc.RootElement, sharedClip);
    }

    /// <summary>
    /// Builds the exception but does not throw it. Callers write "throw Error(...)", which also
    /// works inside switch arms and after "??". An empty path means the document's top level and is
    /// shown as "(root)".
    /// </summary>
    private ContentException Error(string field, string message) =>
        new(_file, null, field.Length == 0 ? "(root)" : field, message);

    /// <summary>
    /// Keeps a top-level field from starting with a dot: an empty path and "loop" give "loop",
    /// while "clips.run" and "loop" give "clips.run.loop". Needed wherever the element may be the
    /// root, as a clip can be.
    /// </summary>
    private static string Join(string path, string field) => path.Length == 0 ? field : path + "." + field;

    // ---- controller ----------------------------------------------------------------------------

    private AnimatorController Controller(string name, JsonElement root, Func<string, AnimationClip?> sharedClip)
    {
        RequireObject(root, "");
        AllowOnly(root, "", "parameters", "states", "defaultState", "transitions", "clips");

        // The position in this list becomes the parameter's index in conditions and speed
        // settings, so the order must stay as it is from here to the finished array.
        var parameters = new List<AnimatorParameter>();
        if (root.TryGetProperty("parameters", out var ps))
        {
            RequireKind(ps, "parameters", JsonValueKind.Object);
            foreach (var p in ps.EnumerateObject())
            {
                string field = "parameters." + p.Name;
                // Parameters are found by name, first match first, so a second one of the same
                // name could never be reached.
                if (parameters.Exists(x => x.name == p.Name)) throw Error(field, "listed twice");
                parameters.Add(Parameter(p.Name, p.Value, field));
            }
        }

        // Filled before the states are read, because a state may name one of these clips. Names
        // match by exact case.
        var localClips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (root.TryGetProperty("clips", out var cs))
        {
            RequireKind(cs, "clips", JsonValueKind.Object);
            foreach (var c in cs.EnumerateObject())
                localClips[c.Name] = Clip(c.Name, c.Value, "clips." + c.Name);
        }

        if (!root.TryGetProperty("states", out var ss)) throw Error("states", "missing");
        RequireKind(ss, "states", JsonValueKind.Array);
        var states = new List<AnimatorState>();
        int i = 0;
        foreach (var s in ss.EnumerateArray())
        {
            string field = $"states[{i++}]";
            var state = State(s, field, parameters, localClips, sharedClip);
            // Transitions refer to states by name but keep an index, so each name must lead to
            // exactly one state.
            if (states.Exists(x => x.name == state.name)) throw Error(field + ".name", $"state \"{state.name}\" listed twice");
            states.Add(state);
        }
        // Also makes the fallback index 0 below valid, since that needs a first state to point at.
        if (states.Count == 0) throw Error("states", "a controller needs at least one state");

        // Without "defaultState" the controller starts from the first state listed.
        int defaultState = 0;
        if (root.TryGetProperty("defaultState", out var ds))
            defaultState = StateRef(ds, "defaultState", states, allowAny: false);

        // Read last, because "from" and "to" are looked up in the finished state list; a
        // transition may thus name any state, whatever its place in the file.
        var transitions = new List<AnimatorTransition>();
        if (root.TryGetProperty("transitions", out var ts))
        {
            RequireKind(ts, "transitions", JsonValueKind.Array);
            i = 0;
            foreach (var t in ts.EnumerateArray())
                transitions.Add(Transition(t, $"transitions[{i++}]", states, parameters));
        }

        return new AnimatorController(name, parameters.ToArray(), states.ToArray(), defaultState, transitions.ToArray());
    }

    /// <summary>
    /// Takes a short form and a long one: "speed": "float" gives just the type, and "speed":
    /// {"type": "float", "default": 2} adds a starting value.
    /// </summary>
    private AnimatorParameter Parameter(string name, JsonElement e, string field)
    {
        if (e.ValueKind == JsonValueKind.String) return new AnimatorParameter(name, ParameterType(e, field));
        RequireObject(e, field);
        AllowOnly(e, field, "type", "default");
        if (!e.TryGetProperty("type", out var te)) throw Error(field + ".type", "missing");
        var type = ParameterType(te, field + ".type");
        float def = 0f;
        if (e.TryGetProperty("default", out var de))
        {
            if (type == AnimatorParameterType.Trigger) throw Error(field + ".default", "a trigger has no default");
            // Every default is kept as a float, with a bool stored as 1 or 0: "default": true
            // becomes 1.
            def = type == AnimatorParameterType.Bool ? (Flag(de, field + ".default") ? 1f : 0f) : Number(de, field + ".default");
        }
        return new AnimatorParameter(name, type, def);
    }

    /// <summary>
    /// The names are matched by exact case, so "Bool" is refused.
    /// </summary>
    private AnimatorParameterType ParameterType(JsonElement e, string field) => Text(e, field) switch
    {
        "trigger" => AnimatorParameterType.Trigger,
        "bool" => AnimatorParameterType.Bool,
        "float" => AnimatorParameterType.Float,
        var other => throw Error(field, $"unknown parameter type \"{other}\" (trigger, bool or float)"),
    };

    /// <summary>
    /// Needs the finished parameter list and local clips, since both are searched here by name.
    /// Only "name" is required; a state without "clip" gets a null clip.
    /// </summary>
    private AnimatorState State(JsonElement e, string field, List<AnimatorParameter> parameters,
        Dictionary<string, AnimationClip> localClips, Func<string, AnimationClip?> sharedClip)
    {
        RequireObject(e, field);
        AllowOnly(e, field, "name", "clip", "speed", "speedParameter");
        if (!e.TryGetProperty("name", out var ne)) throw Error(field + ".name", "missing");
        string name = Text(ne, field + ".name");
        if (name.Length == 0) throw Error(field + ".name", "empty");
        // StateRef turns this name into the any-state marker before it searches the list, so a
        // real state called "Any" could not be used as the start of a transition.
        if (name == "Any") throw Error(field + ".name", "\"Any\" is reserved for transitions from every state");

        AnimationClip? clip = null;
        if (e.TryGetProperty("clip", out var ce))
        {
            // A clip can be written out in place. It then takes the state's name, and its errors
            // carry the state's path, such as "states[2].clip.tracks[0]".
            if (ce.ValueKind == JsonValueKind.Object) clip = Clip(name, ce, field + ".clip");
            else
            {
                string clipName = Text(ce, field + ".clip");
                // The controller's own clips come first, so a local clip hides a shared one of the
                // same name.
                clip = localClips.TryGetValue(clipName, out var local) ? local : sharedClip(clipName);
                if (clip is null) throw Error(field + ".clip", $"unknown clip \"{clipName}\"");
            }
        }

        float speed = e.TryGetProperty("speed", out var se) ? Number(se, field + ".speed") : 1f;
        // -1 stands for no speed parameter, as 0 is already the index of the first one.
        int speedParameter = -1;
        if (e.TryGetProperty("speedParameter", out var spe))
            speedParameter = ParameterRef(spe, field + ".speedParameter", parameters, AnimatorParameterType.Float);
        return new AnimatorState(name, clip, speed, speedParameter);
    }

    private AnimatorTransition Transition(JsonElement e, string field, List<AnimatorState> states, List<AnimatorParameter> parameters)
    {
        RequireObject(e, field);
        AllowOnly(e, field, "from", "to", "conditions", "hasExitTime", "exitTime", "canTransitionToSelf");
        if (!e.TryGetProperty("from", out var fe)) throw Error(field + ".from", "missing");
        if (!e.TryGetProperty("to", out var te)) throw Error(field + ".to", "missing");
        // Only the start of a transition may be "Any"; the target has to be one real state.
        int from = StateRef(fe, field + ".from", states, allowAny: true);
        int to = StateRef(te, field + ".to", states, allowAny: false);

        var conditions = new List<AnimatorCondition>();
        if (e.TryGetProperty("conditions", out var ce))
        {
            RequireKind(ce, field + ".conditions", JsonValueKind.Array);
            int i = 0;
            foreach (var c in ce.EnumerateArray())
                conditions.Add(Condition(c, $"{field}.conditions[{i++}]", parameters));
        }

        // Giving "exitTime" switches the exit time on by itself, but "hasExitTime" is read
        // afterwards and has the last word. {"exitTime": 0.5} gives on at 0.5, {"hasExitTime":
        // true} gives on at 1, and with 0.5 and false together the number is kept but switched
        // off.
        float exitTime = 1f;
        bool hasExitTime = false;
        if (e.TryGetProperty("exitTime", out var xe))
        {
            exitTime = Number(xe, field + ".exitTime");
            if (exitTime < 0f) throw Error(field + ".exitTime", "must not be negative");
            hasExitTime = true;
        }
        if (e.TryGetProperty("hasExitTime", out var he)) hasExitTime = Flag(he, field + ".hasExitTime");
        bool toSelf = e.TryGetProperty("canTransitionToSelf", out var se) && Flag(se, field + ".canTransitionToSelf");
        // Only true is refused here; writing false on an ordinary transition is accepted and
        // changes nothing.
        if (toSelf && from != AnimatorController.AnyState)
            throw Error(field + ".canTransitionToSelf", "only for transitions from \"Any\"");
        // Has to come after both exit time fields are settled: a transition with an "exitTime",
        // "hasExitTime": false and no conditions is refused too.
        if (conditions.Count == 0 && !hasExitTime)
            throw Error(field, "needs a condition or an exit time, or it would fire every frame");
        return new AnimatorTransition(from, to, conditions.ToArray(), hasExitTime, exitTime, toSelf);
    }

    /// <summary>
    /// The type of the named parameter decides which other fields are allowed, so the parameter is
    /// resolved before they are judged.
    /// </summary>
    private AnimatorCondition Condition(JsonElement e, string field, List<AnimatorParameter> parameters)
    {
        RequireObject(e, field);
        AllowOnly(e, field, "parameter", "is", "greater", "less");
        if (!e.TryGetProperty("parameter", out var pe)) throw Error(field + ".parameter", "missing");
        // Null accepts a parameter of any type.
        int p = ParameterRef(pe, field + ".parameter", parameters, null);
        var type = parameters[p].type;
        bool hasIs = e.TryGetProperty("is", out var ie);
        bool hasGreater = e.TryGetProperty("greater", out var ge);
        bool hasLess = e.TryGetProperty("less", out var le);
        switch (type)
        {
            case AnimatorParameterType.Trigger:
                if (hasIs || hasGreater || hasLess) throw Error(field, "a trigger condition names only the parameter");
                return new AnimatorCondition(p, AnimatorConditionMode.Trigger);
            case AnimatorParameterType.Bool:
                if (hasGreater || hasLess) throw Error(field, "a bool condition takes \"is\": true or false");
                // Leaving out "is" means true, so {"parameter": "grounded"} waits for true. The
                // short circuit matters: without the field, ie is an empty element that Flag would
                // reject.
                bool want = !hasIs || Flag(ie, field + ".is");
                return new AnimatorCondition(p, want ? AnimatorConditionMode.True : AnimatorConditionMode.False);
            default:
                // The equality catches both mistakes at once, neither comparison given and both
                // given.
                if (hasIs || hasGreater == hasLess) throw Error(field, "a float condition takes one of \"greater\" or \"less\"");
                return hasGreater
                    ? new AnimatorCondition(p, AnimatorConditionMode.Greater, Number(ge, field + ".greater"))
                    : new AnimatorCondition(p, AnimatorConditionMode.Less, Number(le, field + ".less"));
        }
    }

    /// <summary>
    /// Returns the index in the list, or the any-state marker where the caller allows it. Where it
    /// does not, "Any" fails as an unknown state, because State lets no state take that name.
    /// </summary>
    private int StateRef(JsonElement e, string field, List<AnimatorState> states, bool allowAny)
    {
        string name = Text(e, field);
        if (allowAny && name == "Any") return AnimatorController.AnyState;
        int i = states.FindIndex(s => s.name == name);
        if (i < 0) throw Error(field, $"unknown state \"{name}\"");
        return i;
    }

    /// <summary>
    /// Returns the index in the list. A null type skips the type check; otherwise the parameter
    /// must be of just that type.
    /// </summary>
    private int ParameterRef(JsonElement e, string field, List<AnimatorParameter> parameters, AnimatorParameterType? type)
    {
        string name = Text(e, field);
        int i = parameters.FindIndex(p => p.name == name);
        if (i < 0) throw Error(field, $"unknown parameter \"{name}\"");
        if (type is { } t && parameters[i].type != t)
            throw Error(field, $"parameter \"{name}\" is a {parameters[i].type.ToString().ToLowerInvariant()}, not a {t.ToString().ToLowerInvariant()}");
        return i;
    }

    // ---- clip ----------------------------------------------------------------------------------

    private AnimationClip Clip(string name, JsonElement e, string field)
    {
        // The path is empty when the clip is a whole document, so the field paths here go through
        // Join instead of adding ".name" directly.
        RequireObject(e, field);
        AllowOnly(e, field, "length", "loop", "tracks");
        bool loop = e.TryGetProperty("loop", out var le) && Flag(le, Join(field, "loop"));
        if (!e.TryGetProperty("tracks", out var te)) throw Error(Join(field, "tracks"), "missing");
        RequireKind(te, Join(field, "tracks"), JsonValueKind.Array);
        var tracks = new List<AnimationTrack>();
        // The latest end among the tracks. It stays 0 when the list of tracks is empty, which is
        // allowed.
        float end = 0f;
        int i = 0;
        foreach (var t in te.EnumerateArray())
        {
            var track = Track(t, $"{Join(field, "tracks")}[{i++}]", out float trackEnd);
            end = MathF.Max(end, trackEnd);
            tracks.Add(track);
        }
        // A written "length" replaces the measured one, whether longer or shorter. With tracks
        // ending at 0.4 and 0.6 the clip lasts 0.6, and "length": 1 makes it 1.
        float length = end;
        if (e.TryGetProperty("length", out var lenE))
        {
            length = Number(lenE, Join(field, "length"));
            if (length < 0f) throw Error(Join(field, "length"), "must not be negative");
        }
        // Tested on the final length. A looping clip whose only key is at time 0 measures 0, so it
        // must state its length.
        if (loop && length <= 0f) throw Error(Join(field, "length"), "a looping clip needs a length above 0");
        return new AnimationClip(name, length, loop, tracks.ToArray());
    }

    /// <summary>
    /// Reads the target and property first, since the property decides whether "component" is
    /// needed and whether the track holds keys or sprite frames. The end time goes back to Clip to
    /// measure the clip.
    /// </summary>
    private AnimationTrack Track(JsonElement e, string field, out float end)
    {
        RequireObject(e, field);
        AllowOnly(e, field, "path", "property", "component", "interpolation", "keys", "frames", "fps");
        // A track without a path gets the empty one, which stands for the animator's own object.
        string path = e.TryGetProperty("path", out var pe) ? Text(pe, field + ".path") : "";
        if (!e.TryGetProperty("property", out var pre)) throw Error(field + ".property", "missing");
        string propertyName = Text(pre, field + ".property");
        var property = propertyName switch
        {
            "sprite" => AnimatedProperty.Sprite,
            "position.x" => AnimatedProperty.PositionX,
            "position.y" => AnimatedProperty.PositionY,
            "scale.x" => AnimatedProperty.ScaleX,
            "scale.y" => AnimatedProperty.ScaleY,
            "rotation.z" => AnimatedProperty.RotationZ,
            "color.r" => AnimatedProperty.ColorR,
            "color.g" => AnimatedProperty.ColorG,
            "color.b" => AnimatedProperty.ColorB,
            "color.a" or "alpha" => AnimatedProperty.ColorA,
            "active" => AnimatedProperty.Active,
            "collider.enabled" => AnimatedProperty.ColliderEnabled,
            "enabled" => AnimatedProperty.ComponentEnabled,
            _ => throw Error(field + ".property", $"unknown property \"{propertyName}\""),
        };
        // Slashes are trimmed first, so "/" counts as the animator's own object just as "" does.
        if (property == AnimatedProperty.Active && path.Trim('/').Length == 0)
            throw Error(field + ".path", "\"active\" cannot hide the animator's own object (it would stop the animation for good)");

        // Stays null for every property but "enabled", where a component name is required.
        string? component = null;
        if (e.TryGetProperty("component", out var ce))
        {
            if (property != AnimatedProperty.ComponentEnabled) throw Error(field + ".component", "only for the \"enabled\" property");
            component = Text(ce, field + ".component");
        }
        else if (property == AnimatedProperty.ComponentEnabled) throw Error(field + ".component", "missing: \"enabled\" names a component type");

        var interpolation = KeyInterpolation.Linear;
        if (e.TryGetProperty("interpolation", out var ie))
        {
            interpolation = Text(ie, field + ".interpolation") switch
            {
                "linear" => KeyInterpolation.Linear,
                "step" => KeyInterpolation.Step,
                var other => throw Error(field + ".interpolation", $"unknown interpolation \"{other}\" (linear or step)"),
            };
        }

        // Sprites cannot be blended, so the track is always stepped. An "interpolation" field is
        // still checked above, but its value is not used here.
        if (property == AnimatedProperty.Sprite)
        {
            if (e.TryGetProperty("keys", out _)) throw Error(field + ".keys", "a sprite track lists \"frames\"");
            var frames = Frames(e, field, out end);
            return new AnimationTrack(path, property, KeyInterpolation.Step, Array.Empty<AnimationKey>(), frames);
        }
        if (e.TryGetProperty("frames", out _) || e.TryGetProperty("fps", out _))
            throw Error(field + ".frames", "only a sprite track has frames");
        // On/off properties take true or false in their keys, and Keys stores them as 1 and 0 so
        // that all keys share one float format.
        bool isFlag = property is AnimatedProperty.Active or AnimatedProperty.ColliderEnabled or AnimatedProperty.ComponentEnabled;
        var keys = Keys(e, field, isFlag, out end);
        return new AnimationTrack(path, property, interpolation, keys, null, component);
    }

    /// <summary>
    /// The keys come out in time order, because Time refuses a step back, and there is always at
    /// least one. The last key is therefore also the latest, which makes its time the track's end.
    /// </summary>
    private AnimationKey[] Keys(JsonElement track, string field, bool isFlag, out float end)
    {
        field += ".keys";
        if (!track.TryGetProperty("keys", out var ke)) throw Error(field, "missing");
        RequireKind(ke, field, JsonValueKind.Array);
        var keys = new List<AnimationKey>();
        int i = 0;
        foreach (var k in ke.EnumerateArray())
        {
            string kf = $"{field}[{i++}]";
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2) throw Error(kf, "a key is [time, value]");
            // The first key is compared with -1, which every permitted time passes.
            float time = Time(k[0], kf, keys.Count == 0 ? -1f : keys[^1].time);
            float value = isFlag ? (Flag(k[1], kf) ? 1f : 0f) : Number(k[1], kf);
            keys.Add(new AnimationKey(time, value));
        }
        if (keys.Count == 0) throw Error(field, "needs at least one key");
        end = keys[^1].time;
        return keys.ToArray();
    }

    /// <summary>
    /// Accepts a plain list of names with "fps", or [time, name] pairs without it. Four names at 10
    /// fps start at 0, 0.1, 0.2 and 0.3 and end at 0.4; pairs with the same times end at 0.3, where
    /// the last one starts.
    /// </summary>
    private SpriteFrame[] Frames(JsonElement track, string field, out float end)
    {
        string ff = field + ".frames";
        if (!track.TryGetProperty("frames", out var fe)) throw Error(ff, "missing");
        RequireKind(fe, ff, JsonValueKind.Array);
        var frames = new List<SpriteFrame>();
        bool byFps = track.TryGetProperty("fps", out var fpsE);
        float fps = 0f;
        if (byFps)
        {
            fps = Number(fpsE, field + ".fps");
            // The frame times are divided by this number, so zero cannot be let through.
            if (fps <= 0f) throw Error(field + ".fps", "must be above 0");
        }
        int i = 0;
        foreach (var f in fe.EnumerateArray())
        {
            // The counter serves both the error path and the frame time, so it goes up only at the
            // end of the loop.
            string kf = $"{ff}[{i}]";
            if (byFps)
            {
                // Each time is worked out from the index rather than by adding up steps, so
                // rounding does not build up over a long list.
                frames.Add(new SpriteFrame(i / fps, SpriteRef(f, kf)));
            }
            else
            {
                if (f.ValueKind != JsonValueKind.Array || f.GetArrayLength() != 2)
                    throw Error(kf, "a frame is [time, sprite name] (or give \"fps\" and a list of names)");
                float time = Time(f[0], kf, frames.Count == 0 ? -1f : frames[^1].time);
                frames.Add(new SpriteFrame(time, SpriteRef(f[1], kf)));
            }
            i++;
        }
        // Must come before the end time is taken, which reads the last frame when there is no
        // "fps".
        if (frames.Count == 0) throw Error(ff, "needs at least one frame");
        // With fps the last frame is shown for a whole frame's time, too.
        end = byFps ? frames.Count / fps : frames[^1].time;
        return frames.ToArray();
    }

    private Sprite SpriteRef(JsonElement e, string field)
    {
        string name = Text(e, field);
        return _spriteLookup(name) ?? throw Error(field, $"unknown sprite \"{name}\"");
    }

    /// <summary>
    /// Equal times pass, since only an earlier one is refused: keys at 0.5 and 0.5 are fine, 0.5
    /// then 0.4 is not.
    /// </summary>
    private float Time(JsonElement e, string field, float previous)
    {
        float t = Number(e, field);
        if (t < 0f) throw Error(field, "time must not be negative");
        // The invariant culture prints the number with a point, as it is written in JSON, whatever
        // the machine's language.
        if (t < previous) throw Error(field, $"time {t.ToString(CultureInfo.InvariantCulture)} comes before the previous key's");
        return t;
    }

    // ---- values --------------------------------------------------------------------------------

    private void RequireObject(JsonElement e, string field) => RequireKind(e, field, JsonValueKind.Object);

    /// <summary>
    /// The message knows only two wordings, and callers pass only Object or Array; another kind
    /// would be reported as "a list" until a wording is added.
    /// </summary>
    private void RequireKind(JsonElement e, string field, JsonValueKind kind)
    {
        if (e.ValueKind != kind) throw Error(field, $"expected {(kind == JsonValueKind.Object ? "an object" : "a list")}, found {Describe(e)}");
    }

    /// <summary>
    /// Call it after RequireObject, because listing the properties of anything but an object throws
    /// a plain exception without file or field. A new field must be added to the caller's list of
    /// names, or files that use it are refused.
    /// </summary>
    private void AllowOnly(JsonElement e, string field, params string[] names)
    {
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(names, p.Name) < 0)
                throw Error(Join(field, p.Name), $"unknown field (expected one of: {string.Join(", ", names)})");
    }

    /// <summary>
    /// A JSON null has its own kind and is refused here, so the string returned is never null.
    /// </summary>
    private string Text(JsonElement e, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(field, $"expected text, found {Describe(e)}");

    /// <summary>
    /// The finite test is needed because a number too large for a float, such as 1e39, can be read
    /// as infinity instead of failing.
    /// </summary>
    private float Number(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v))
            throw Error(field, $"expected a number, found {Describe(e)}");
        return v;
    }

    /// <summary>
    /// Takes 0 and 1 as well as false and true, so an on/off key may be written [0.5, 1]. Other
    /// numbers, such as 2 or 0.5, are errors.
    /// </summary>
    private bool Flag(JsonElement e, string field) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when e.TryGetDouble(out double d) && d is 0 or 1 => d != 0,
        _ => throw Error(field, $"expected true or false, found {Describe(e)}"),
    };

    /// <summary>
    /// Lists and objects are only named, which keeps a message short even when the wrong value is
    /// large; numbers, true, false and null appear as written.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => e.GetRawText(),
    };
}
