namespace Ledge.Engine;

/// <summary>
/// Advances every enabled <see cref="Animator"/> once per frame, in creation order, and writes their clips.
/// An animator whose next frame can change nothing sleeps, and costs one test a frame until it is woken.
/// Allocation-free once every animator has entered its states.
/// </summary>
internal sealed class AnimationSystem
{
    private Animator[] _animators = new Animator[16]; // in creation order
    private bool[] _awake = new bool[16];              // beside it, so a sleeper is passed over without touching it
    private int _count;
    private readonly List<Animator> _added = new();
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
            for (int i = 0; i < _count; i++) if (_awake[i]) n++;
            return n;
        }
    }

    internal void Register(Animator animator) => _added.Add(animator);

    internal void Wake(int slot) => _awake[slot] = true;

    /// <summary>An animator was destroyed: the next frame takes it out, asleep or not.</summary>
    internal void Forget() => _anyDestroyed = true;

    /// <summary>One frame of <paramref name="dt"/> scaled seconds.</summary>
    internal void Advance(float dt)
    {
        MergeAdded();
        // Animators created while clips are written wait for the next frame.
        int count = _count;
        var animators = _animators;
        var awake = _awake;
        var view = ViewBox.Of(World.Rendering.ActiveCamera);
        for (int i = 0; i < count; i++)
        {
            if (!awake[i]) continue;
            var a = animators[i];
            if (a.IsDestroyed || a.gameObject.IsDestroyed) { _anyDestroyed = true; awake[i] = false; continue; }
            // Disabled or hidden: enabling it again wakes it.
            if (!a.EnabledCallbackState) { awake[i] = false; continue; }
            // Cleared before advancing, so that anything the frame itself does to it (a parameter) wakes it again.
            awake[i] = false;
            if (a.Advance(dt, view)) awake[i] = true;
        }
        if (_anyDestroyed) RemoveDestroyed();
    }

    private void MergeAdded()
    {
        if (_added.Count == 0) return;
        int need = _count + _added.Count;
        if (need > _animators.Length)
        {
            int size = Math.Max(need, _animators.Length * 2);
            Array.Resize(ref _animators, size);
            Array.Resize(ref _awake, size);
        }
        // Scene loads run Awake in file order, so sort by creation to keep the frame order stable.
        int lowest = _count;
        for (int i = 0; i < _added.Count; i++)
        {
            var a = _added[i];
            int at = _count;
            while (at > 0 && _animators[at - 1].Sequence > a.Sequence) at--;
            Array.Copy(_animators, at, _animators, at + 1, _count - at);
            Array.Copy(_awake, at, _awake, at + 1, _count - at);
            _animators[at] = a;
            _awake[at] = true;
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
            _awake[w] = _awake[r];
            _animators[w++] = a;
        }
        Array.Clear(_animators, w, _count - w);
        Array.Clear(_awake, w, _count - w);
        _count = w;
    }
}
