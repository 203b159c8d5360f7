using System.Numerics;

namespace Ledge.Engine;

public sealed partial class Animator
{
    /// <summary>Where one track of the current clip writes: found again on a state entry after objects were made,
    /// destroyed, renamed or moved to another parent, so late children count.</summary>
    private struct BoundTrack
    {
        public GameObject? target;
        public IColored? colored;
        public ISpriteTarget? spriteTarget;
        public Component? component;
        public int cursor; // the key (or frame) found last, where the next frame looks first
    }

    private BoundTrack[]?[] _bindings = Array.Empty<BoundTrack[]?>();
    // The clip times between which every track of the current state gives what its targets already hold (set by the
    // last write, emptied on entering a state): a frame whose time falls inside writes nothing.
    private float _calmFrom = float.PositiveInfinity, _calmTo = float.NegativeInfinity;

    private bool Written => _time >= _calmFrom && _time <= _calmTo;
    private bool[] _visualOnly = Array.Empty<bool>();
    private long[] _boundAt = Array.Empty<long>(); // the world's structure when each state's tracks were found
    private float[] _reach = Array.Empty<float>();

    // Room for every state's tracks from the start, so that entering a state the first time in play allocates nothing.
    private static BoundTrack[]?[] NewBindings(AnimatorController? controller)
    {
        if (controller is null) return Array.Empty<BoundTrack[]?>();
        var all = new BoundTrack[]?[controller.states.Length];
        for (int i = 0; i < all.Length; i++)
            if (controller.states[i].clip is { } clip) all[i] = new BoundTrack[clip.tracks.Length];
        return all;
    }

    private void Bind(int stateIndex)
    {
        _calmFrom = float.PositiveInfinity;
        _calmTo = float.NegativeInfinity;
        long structure = World.StructureClock + World.HierarchyClock;
        if (_boundAt[stateIndex] == structure && _bindings[stateIndex] is { } kept)
        {
            // The cursors stay: each is only where a search starts.
            // Whether a clip is only drawn follows from what it finds; how far it reaches, from where things are now.
            if (_visualOnly[stateIndex])
                _visualOnly[stateIndex] = IsVisualOnly(_controller!.states[stateIndex].clip!.tracks, kept, out _reach[stateIndex]);
            return;
        }
        _boundAt[stateIndex] = structure;
        var clip = _controller!.states[stateIndex].clip;
        if (clip is null) return;
        var tracks = clip.tracks;
        var bound = _bindings[stateIndex];
        if (bound is null || bound.Length != tracks.Length) _bindings[stateIndex] = bound = new BoundTrack[tracks.Length];
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            var target = FindPath(gameObject, track.path);
            var b = new BoundTrack { target = target };
            if (target is not null)
            {
                switch (track.property)
                {
                    case AnimatedProperty.Sprite:
                        b.spriteTarget = target.GetComponent<ISpriteTarget>();
                        break;
                    case AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA:
                        b.colored = target.GetComponent<IColored>();
                        break;
                    case AnimatedProperty.ColliderEnabled:
                        b.component = FindCollider(target);
                        break;
                    case AnimatedProperty.ComponentEnabled:
                        b.component = FindComponent(target, track.componentType!);
                        break;
                }
            }
            bound[i] = b;
        }
        _visualOnly[stateIndex] = IsVisualOnly(tracks, bound, out _reach[stateIndex]);
    }

    /// <summary>
    /// Whether a clip only changes how things look: it turns, tints, moves or swaps the images of objects that hold
    /// nothing but sprite renderers (and animators), so skipping it out of view changes nothing the game can see.
    /// <paramref name="reach"/> bounds how far from the animator anything it touches is drawn, however it turns.
    /// </summary>
    private bool IsVisualOnly(AnimationTrack[] tracks, BoundTrack[] bound, out float reach)
    {
        reach = 0f;
        var largest = Vector2.Zero; // any renderer may show any frame of the clip
        for (int i = 0; i < tracks.Length; i++)
            foreach (var f in tracks[i].frames) largest = Vector2.Max(largest, f.sprite.WorldSize);
        var origin = transform.position.XY();
        for (int i = 0; i < tracks.Length; i++)
        {
            var target = bound[i].target;
            if (target is null) continue;
            var t = target.transform;
            float moves = 0f; // how far the track can take the target from where it is now
            switch (tracks[i].property)
            {
                case AnimatedProperty.Sprite or AnimatedProperty.RotationZ
                    or AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA:
                    break;
                case AnimatedProperty.PositionX or AnimatedProperty.PositionY:
                    moves = Shift(tracks[i], t);
                    break;
                default:
                    return false;
            }
            if (!OnlyDrawn(t, t.position.XY(), Vector2.Distance(t.position.XY(), origin) + moves, largest, ref reach)) return false;
        }
        return true;
    }

    /// <summary>The farthest, in world units, a position track moves <paramref name="t"/> from where it is: its keys
    /// (and so every value between them) lie within that of its local place, scaled as its parent is.</summary>
    private static float Shift(AnimationTrack track, Transform t)
    {
        var local = t.localPosition;
        float now = track.property == AnimatedProperty.PositionX ? local.X : local.Y;
        float most = 0f;
        foreach (var k in track.keys) most = MathF.Max(most, MathF.Abs(k.value - now));
        var s = t.parent?.lossyScale ?? Vector3.One;
        return most * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    /// <param name="t">a transform the clip drives, or one below it</param>
    /// <param name="at">its world position</param>
    /// <param name="along">the lengths of the links from the animator down to <paramref name="t"/>: no turn of any of them takes it farther</param>
    /// <param name="largest">the largest world size of any frame the clip shows</param>
    /// <param name="reach">grown to the farthest a drawn picture can reach from the animator</param>
    private static bool OnlyDrawn(Transform t, Vector2 at, float along, Vector2 largest, ref float reach)
    {
        var cs = t.gameObject.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            switch (cs[i])
            {
                case Animator:
                    break;
                case SpriteRenderer r:
                    var size = Vector2.Max(largest, r.drawMode == SpriteDrawMode.Simple ? r.sprite?.WorldSize ?? Vector2.Zero : r.size);
                    var s = t.lossyScale;
                    reach = MathF.Max(reach, along + 0.5f * new Vector2(size.X * s.X, size.Y * s.Y).Length());
                    break;
                default:
                    return false;
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var p = c.position.XY();
            if (!OnlyDrawn(c, p, along + Vector2.Distance(p, at), largest, ref reach)) return false;
        }
        return true;
    }

    /// <summary>Follows '/'-separated child names from <paramref name="root"/> without allocating; "" is the root.</summary>
    private static GameObject? FindPath(GameObject root, string path)
    {
        var current = root.transform;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            var children = current.children;
            for (int i = 0; i < children.Count; i++)
            {
                if (!children[i].gameObject.IsDestroyed && part.SequenceEqual(children[i].gameObject.name)) { next = children[i]; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current.gameObject;
    }

    // The physics layer owns the collider types; any component named "...Collider" counts.
    private static Component? FindCollider(GameObject target)
    {
        var cs = target.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.IsDestroyed) continue;
            if (c is Collider || ComponentTypeNames.Of(c.GetType()).EndsWith("Collider", StringComparison.Ordinal)) return c;
        }
        return null;
    }

    private static Component? FindComponent(GameObject target, string typeName)
    {
        var cs = target.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.IsDestroyed && ComponentTypeNames.Of(c.GetType()) == typeName) return c;
        }
        return null;
    }

    /// <summary>Writes every track of the current clip at the current time, and notes how long that holds.</summary>
    private void Apply()
    {
        float from = float.NegativeInfinity, to = float.PositiveInfinity;
        var st = _controller!.states[_state];
        var clip = st.clip;
        var bound = clip is null ? null : _bindings[_state];
        if (clip is null || bound is null)
        {
            _calmFrom = from;
            _calmTo = to;
            return;
        }
        float t = _time;
        var tracks = clip.tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            ref var b = ref bound[i];
            var target = b.target;
            if (target is null || target.IsDestroyed) continue;
            var track = tracks[i];
            var property = track.property;
            if (property == AnimatedProperty.Sprite)
            {
                if (b.spriteTarget is null) continue;
                var sprite = track.SampleSprite(t, ref b.cursor);
                if (!ReferenceEquals(b.spriteTarget.sprite, sprite)) b.spriteTarget.sprite = sprite;
                track.SpriteHolds(b.cursor, ref from, ref to);
                continue;
            }
            float v = track.Sample(t, ref b.cursor);
            track.ValueHolds(t, b.cursor, ref from, ref to);
            var tr = target.transform;
            switch (property)
            {
                case AnimatedProperty.PositionX: tr.SetLocalPositionX(v); break;
                case AnimatedProperty.PositionY: tr.SetLocalPositionY(v); break;
                case AnimatedProperty.ScaleX: { var s = tr.localScale; s.X = v; tr.localScale = s; break; }
                case AnimatedProperty.ScaleY: { var s = tr.localScale; s.Y = v; tr.localScale = s; break; }
                case AnimatedProperty.RotationZ: tr.SetLocalAngleZ(v); break;
                case AnimatedProperty.ColorR: SetColor(b.colored, 0, v); break;
                case AnimatedProperty.ColorG: SetColor(b.colored, 1, v); break;
                case AnimatedProperty.ColorB: SetColor(b.colored, 2, v); break;
                case AnimatedProperty.ColorA: SetColor(b.colored, 3, v); break;
                case AnimatedProperty.Active: target.SetActive(v != 0f); break;
                case AnimatedProperty.ColliderEnabled:
                case AnimatedProperty.ComponentEnabled:
                    if (b.component is { IsDestroyed: false } c) c.enabled = v != 0f;
                    break;
            }
        }
        _calmFrom = from;
        _calmTo = to;
    }

    private static void SetColor(IColored? colored, int channel, float v)
    {
        if (colored is null) return;
        var c = colored.color;
        var n = channel switch
        {
            0 => c with { r = v },
            1 => c with { g = v },
            2 => c with { b = v },
            _ => c with { a = v },
        };
        if (n != c) colored.color = n;
    }
}
