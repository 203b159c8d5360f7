namespace Ledge.Engine;

/// <summary>What one track of a clip writes on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The picture of a <see cref="SpriteRenderer"/> or an image (frames, not keys).</summary>
    Sprite,
    /// <summary>Local x position, world units.</summary>
    PositionX,
    /// <summary>Local y position, world units.</summary>
    PositionY,
    /// <summary>Local x scale.</summary>
    ScaleX,
    /// <summary>Local y scale.</summary>
    ScaleY,
    /// <summary>Local turn about z, degrees counter-clockwise.</summary>
    RotationZ,
    /// <summary>Red of the target's colour, 0..1.</summary>
    ColorR,
    /// <summary>Green of the target's colour, 0..1.</summary>
    ColorG,
    /// <summary>Blue of the target's colour, 0..1.</summary>
    ColorB,
    /// <summary>Opacity of the target's colour, 0..1.</summary>
    ColorA,
    /// <summary><c>SetActive</c> of the target object (never the animator's own object).</summary>
    Active,
    /// <summary><c>enabled</c> of the target's first collider.</summary>
    ColliderEnabled,
    /// <summary><c>enabled</c> of the target's first component of a named type.</summary>
    ComponentEnabled,
}

/// <summary>How a float track finds values between its keys.</summary>
public enum KeyInterpolation
{
    /// <summary>A straight line from key to key.</summary>
    Linear,
    /// <summary>Each key's value holds until the next key.</summary>
    Step,
}

/// <summary>One key of a float track: a time in seconds from the clip's start and a value.</summary>
public readonly record struct AnimationKey(float time, float value);

/// <summary>One sprite frame: shown from <c>time</c> seconds until the next frame's time.</summary>
public readonly record struct SpriteFrame(float time, Sprite sprite);

/// <summary>
/// One animated property of one object, found by a path of child names relative to the animator's
/// object ("" is that object itself). Flags (active, enabled) are float keys read as value ≠ 0, always stepped.
/// </summary>
public sealed class AnimationTrack
{
    /// <summary>A track over <paramref name="keys"/> (or sprite <paramref name="frames"/>); flag properties are always stepped.</summary>
    public AnimationTrack(string path, AnimatedProperty property, KeyInterpolation interpolation,
        AnimationKey[] keys, SpriteFrame[]? frames = null, string? componentType = null)
    {
        this.path = path;
        this.property = property;
        this.interpolation = property is AnimatedProperty.Active or AnimatedProperty.ColliderEnabled or AnimatedProperty.ComponentEnabled
            ? KeyInterpolation.Step : interpolation;
        this.keys = keys;
        this.frames = frames ?? Array.Empty<SpriteFrame>();
        this.componentType = componentType;
    }

    /// <summary>Child names from the animator's object to the target, "/"-separated; "" is the object itself.</summary>
    public string path { get; }
    /// <summary>What the track writes.</summary>
    public AnimatedProperty property { get; }
    /// <summary>How values between keys are found (flags always step).</summary>
    public KeyInterpolation interpolation { get; }
    /// <summary>Keys in ascending time (every property but <see cref="AnimatedProperty.Sprite"/>).</summary>
    public AnimationKey[] keys { get; }
    /// <summary>Frames in ascending time (<see cref="AnimatedProperty.Sprite"/> only).</summary>
    public SpriteFrame[] frames { get; }
    /// <summary>Type name of the component whose <c>enabled</c> a <see cref="AnimatedProperty.ComponentEnabled"/> track drives.</summary>
    public string? componentType { get; }

    /// <summary>The value at <paramref name="time"/> seconds; before the first key the first value, after the last the last.</summary>
    public float Sample(float time)
    {
        int cursor = 0;
        return Sample(time, ref cursor);
    }

    /// <summary>
    /// <see cref="Sample(float)"/> with a cursor kept by the caller: the key found last time, so time moving on by a
    /// frame finds its key in one or two comparisons instead of a search.
    /// </summary>
    internal float Sample(float time, ref int cursor)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (time <= k[0].time) return k[0].value;
        int last = k.Length - 1;
        if (time >= k[last].time) return k[last].value;
        int i = cursor = Near(k, time, cursor);
        if (interpolation == KeyInterpolation.Step) return k[i].value;
        var a = k[i];
        var b = k[i + 1];
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        return a.value + (b.value - a.value) * ((time - a.time) / span);
    }

    /// <summary>The sprite shown at <paramref name="time"/> seconds.</summary>
    public Sprite? SampleSprite(float time)
    {
        int cursor = 0;
        return SampleSprite(time, ref cursor);
    }

    /// <summary><see cref="SampleSprite(float)"/> with a cursor kept by the caller (see <see cref="Sample(float, ref int)"/>).</summary>
    internal Sprite? SampleSprite(float time, ref int cursor)
    {
        var f = frames;
        if (f.Length == 0) return null;
        int c = cursor;
        // The frame shown is the last one starting at or before the time (the first when none does).
        if ((uint)c < (uint)f.Length && (c == 0 || f[c].time <= time))
        {
            if (c == f.Length - 1 || f[c + 1].time > time) return f[c].sprite;
            if (c + 2 == f.Length || f[c + 2].time > time) { cursor = c + 1; return f[c + 1].sprite; }
        }
        int lo = 0, hi = f.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (f[mid].time <= time) lo = mid; else hi = mid - 1;
        }
        cursor = lo;
        return f[lo].sprite;
    }

    /// <summary>
    /// Narrows [<paramref name="from"/>, <paramref name="to"/>] to the times at which <see cref="Sample(float, ref int)"/>
    /// gives the very bits it gave at <paramref name="time"/>, where it left <paramref name="cursor"/>.
    /// </summary>
    internal void ValueHolds(float time, int cursor, ref float from, ref float to)
    {
        var k = keys;
        if (k.Length == 0) return;
        int last = k.Length - 1;
        float a, b;
        if (time <= k[0].time) { a = float.NegativeInfinity; b = k[0].time; }
        else if (time >= k[last].time)
        {
            // At the first key's time the first value wins, so a track whose keys share one time holds only after it.
            a = k[last].time > k[0].time ? k[last].time : MathF.BitIncrement(k[last].time);
            b = float.PositiveInfinity;
        }
        else
        {
            var p = k[cursor];
            var q = k[cursor + 1];
            if (interpolation == KeyInterpolation.Step || Flat(p.value, q.value))
            {
                a = p.time > k[0].time ? p.time : MathF.BitIncrement(k[0].time);
                b = MathF.BitDecrement(q.time);
            }
            else a = b = time;
        }
        if (a > from) from = a;
        if (b < to) to = b;
    }

    // A line between keys of the same bits gives one value all along (-0 comes out as +0, but everywhere alike).
    private static bool Flat(float p, float q) =>
        BitConverter.SingleToInt32Bits(p) == BitConverter.SingleToInt32Bits(q) && float.IsFinite(p);

    /// <summary>As <see cref="ValueHolds"/> for sprite frames: the times frame <paramref name="cursor"/> is the one shown.</summary>
    internal void SpriteHolds(int cursor, ref float from, ref float to)
    {
        var f = frames;
        if (f.Length == 0) return;
        float a = cursor == 0 ? float.NegativeInfinity : f[cursor].time;
        float b = cursor == f.Length - 1 ? float.PositiveInfinity : MathF.BitDecrement(f[cursor + 1].time);
        if (a > from) from = a;
        if (b < to) to = b;
    }

    /// <summary>The last key at or before <paramref name="time"/>, looked for first at <paramref name="cursor"/> and the key after it.</summary>
    private static int Near(AnimationKey[] k, float time, int cursor)
    {
        if ((uint)cursor < (uint)k.Length && k[cursor].time <= time)
        {
            if (cursor == k.Length - 1 || k[cursor + 1].time > time) return cursor;
            if (cursor + 2 == k.Length || k[cursor + 2].time > time) return cursor + 1;
        }
        return LastAtOrBefore(k, time);
    }

    private static int LastAtOrBefore(AnimationKey[] k, float time)
    {
        int lo = 0, hi = k.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}

/// <summary>
/// A timeline of tracks, <see cref="length"/> seconds long. A looping clip wraps; one that does not
/// holds its last frame once played through (its first one when played backwards).
/// </summary>
public sealed class AnimationClip
{
    /// <summary>A clip of <paramref name="length"/> seconds made of <paramref name="tracks"/>.</summary>
    public AnimationClip(string name, float length, bool loop, AnimationTrack[] tracks)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.tracks = tracks;
    }

    /// <summary>The clip's name in its animation file.</summary>
    public string name { get; }
    /// <summary>Seconds.</summary>
    public float length { get; }
    /// <summary>Whether the clip wraps to its start when played through.</summary>
    public bool loop { get; }
    /// <summary>Everything the clip animates, one track per property of one object.</summary>
    public AnimationTrack[] tracks { get; }

    /// <inheritdoc/>
    public override string ToString() => name;
}
