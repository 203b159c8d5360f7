using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// Advances every enabled <see cref="Animator"/> once per frame, in creation order, and writes their clips.
/// An animator whose next frame can change nothing sleeps, and costs one test a frame until it is woken. One that only
/// changes how things look dozes while far out of view: it costs a test of its kept place against the view, and takes
/// the time of the frames it missed, one step per frame as it would have, once the view reaches it or it is woken.
/// One playing a clip whose targets hold until its next key glides: the system moves a copy of its time in a flat
/// array, without touching the animator, until the frame its clip or a transition has something to do.
/// Allocation-free once every animator has entered its states.
/// </summary>
internal sealed class AnimationSystem
{
    private Animator[] _animators = new Animator[16]; // in creation order
    private AnimatorNext[] _next = new AnimatorNext[16]; // beside it, so a sleeper is passed over without touching it
    private Doze[] _doze = new Doze[16];
    private Glide[] _glide = new Glide[16];
    private int _count;

    // The scaled step of each recent frame, for dozers to take later; a dozer wakes before its first missed one is overwritten.
    private const int StepLog = 1024;
    private readonly float[] _steps = new float[StepLog];
    private long _frame;        // the frame being advanced, or (between frames) the next one
    private int _cursor = -1;   // the slot being advanced, -1 between frames

    private struct Doze
    {
        public Transform transform;
        public long clock;      // the transform clock when its place was read: a later stamp up its chain means it moved
        public long from;       // the first frame whose time it has not taken
        public Vector2 at;
        public float reach;
    }
    // The slots left dozing by the last frame, and the transform clock when it ended: what moved after it.
    private int[] _dozers = new int[16];
    private int _dozerCount;
    private long _advancedAt;
    private readonly List<Animator> _added = new(32);
    private bool _anyDestroyed;

    public AnimationSystem(World world) => World = world;

    public World World { get; }

    /// <summary>Animators known to the system, destroyed ones included until the next frame.</summary>
    public int Count => _count + _added.Count;

    /// <summary>Animators that will be advanced next frame (the others sleep), new ones included.</summary>
    internal int AwakeCount
    {
        get
        {
            int n = _added.Count;
            for (int i = 0; i < _count; i++) if (_next[i] != AnimatorNext.Sleep) n++;
            return n;
        }
    }

    internal void Register(Animator animator) => _added.Add(animator);

    internal void Wake(int slot)
    {
        if (_next[slot] == AnimatorNext.Doze)
        {
            // A slot this frame has passed already missed this frame's step too.
            long to = _cursor >= 0 && slot < _cursor ? _frame + 1 : _frame;
            _animators[slot].CatchUp(_steps, _doze[slot].from, to);
            _doze[slot].transform = null!;
        }
        else if (_next[slot] == AnimatorNext.Glide) _animators[slot].GlideIn(_glide[slot]);
        _next[slot] = AnimatorNext.Run;
    }

    /// <summary>An animator was destroyed: the next frame takes it out, asleep or not.</summary>
    internal void Forget() => _anyDestroyed = true;

    /// <summary>One frame of <paramref name="dt"/> scaled seconds.</summary>
    internal void Advance(float dt)
    {
        MergeAdded();
        // Animators created while clips are written wait for the next frame.
        int count = _count;
        var animators = _animators;
        var next = _next;
        var view = ViewBox.Of(World.Rendering.ActiveCamera);
        long frame = _frame;
        _steps[frame & (StepLog - 1)] = dt;
        int dozers = 0;
        for (int i = 0; i < count; i++)
        {
            var mode = next[i];
            if (mode == AnimatorNext.Sleep) continue;
            if (mode == AnimatorNext.Glide)
            {
                if (_glide[i].Step(dt)) continue;
                // The frame does more than move time: the animator takes its time back and runs the frame itself.
                animators[i].GlideIn(_glide[i]);
            }
            var a = animators[i];
            if (mode == AnimatorNext.Doze)
            {
                ref var d = ref _doze[i];
                // The place the frame would test: read again only after something up its chain moved.
                if (d.transform.ChangedSince(d.clock)) ReadPlace(ref d);
                if (!view.Reaches(d.at, d.reach) && frame - d.from < StepLog - 2) { _dozers[dozers++] = i; continue; }
                a.CatchUp(_steps, d.from, frame);
                d.transform = null!;
            }
            // Destroying an object destroys its components first.
            if (a.IsDestroyed) { _anyDestroyed = true; next[i] = AnimatorNext.Sleep; continue; }
            // Disabled or hidden: enabling it again wakes it.
            if (!a.EnabledCallbackState) { next[i] = AnimatorNext.Sleep; continue; }
            // Cleared before advancing, so that anything the frame itself does to it (a parameter) wakes it again.
            next[i] = AnimatorNext.Sleep;
            _cursor = i;
            var then = a.Advance(dt, view);
            _cursor = -1;
            if (then == AnimatorNext.Doze && next[i] == AnimatorNext.Sleep)
            {
                var t = a.transform;
                _doze[i] = new Doze { transform = t, clock = World.TransformClock, from = frame + 1, at = a.CullAt(out float reach), reach = reach };
                next[i] = AnimatorNext.Doze;
            }
            else if (then == AnimatorNext.Run && next[i] == AnimatorNext.Sleep && a.CanGlide)
            {
                _glide[i] = a.GlideOut();
                next[i] = AnimatorNext.Glide;
            }
            else if (then != AnimatorNext.Sleep) next[i] = AnimatorNext.Run;
            if (next[i] == AnimatorNext.Doze) _dozers[dozers++] = i;
        }
        _dozerCount = dozers;
        _advancedAt = World.TransformClock;
        _frame = frame + 1;
        if (_anyDestroyed) RemoveDestroyed();
    }

    /// <summary>
    /// After the late updates: a dozer that something moved since the animation pass (a medal carried beside the
    /// character) and that the view now reaches takes its time up to this frame and writes it, so this frame draws it
    /// as if it had never dozed. The camera's own move after animation is covered by the view's margin.
    /// </summary>
    internal void WakeMovedIntoView()
    {
        if (_dozerCount == 0 || World.TransformClock == _advancedAt) return;
        var view = ViewBox.Of(World.Rendering.ActiveCamera);
        for (int k = 0; k < _dozerCount; k++)
        {
            int i = _dozers[k];
            if (_next[i] != AnimatorNext.Doze) continue;
            ref var d = ref _doze[i];
            if (!d.transform.ChangedSince(_advancedAt)) continue;
            ReadPlace(ref d);
            var a = _animators[i];
            if (!view.Reaches(d.at, d.reach) || a.IsDestroyed) continue;
            Wake(i); // between frames: it takes this frame's step too
            a.WriteNow();
        }
    }

    private void ReadPlace(ref Doze d)
    {
        d.at = d.transform.position.XY();
        d.clock = World.TransformClock;
    }

    private void MergeAdded()
    {
        if (_added.Count == 0) return;
        int need = _count + _added.Count;
        if (need > _animators.Length)
        {
            int size = Math.Max(need, _animators.Length * 2);
            Array.Resize(ref _animators, size);
            Array.Resize(ref _next, size);
            Array.Resize(ref _doze, size);
            Array.Resize(ref _glide, size);
            Array.Resize(ref _dozers, size);
        }
        // Scene loads run Awake in file order, so sort by creation to keep the frame order stable.
        int lowest = _count;
        for (int i = 0; i < _added.Count; i++)
        {
            var a = _added[i];
            int at = _count;
            while (at > 0 && _animators[at - 1].Sequence > a.Sequence) at--;
            Array.Copy(_animators, at, _animators, at + 1, _count - at);
            Array.Copy(_next, at, _next, at + 1, _count - at);
            Array.Copy(_doze, at, _doze, at + 1, _count - at);
            Array.Copy(_glide, at, _glide, at + 1, _count - at);
            _animators[at] = a;
            _next[at] = AnimatorNext.Run;
            _doze[at] = default;
            _count++;
            lowest = Math.Min(lowest, at);
        }
        _added.Clear();
        for (int i = lowest; i < _count; i++) _animators[i].Slot = i;
    }

    private void RemoveDestroyed()
    {
        _anyDestroyed = false;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var a = _animators[r];
            if (a.IsDestroyed || a.gameObject.IsDestroyed) { a.Slot = -1; continue; }
            a.Slot = w;
            _next[w] = _next[r];
            _doze[w] = _doze[r];
            _glide[w] = _glide[r];
            _animators[w++] = a;
        }
        Array.Clear(_animators, w, _count - w);
        Array.Clear(_next, w, _count - w);
        Array.Clear(_doze, w, _count - w);
        Array.Clear(_glide, w, _count - w);
        _count = w;
    }
}
