namespace Ledge.Engine;

/// <summary>
/// Advances every enabled <see cref="Animator"/> once per frame, in creation order, and writes their clips.
/// Allocation-free once every animator has entered its states.
/// </summary>
internal sealed class AnimationSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _added = new();

    public AnimationSystem(World world) => World = world;

    public World World { get; }

    /// <summary>Animators known to the system, destroyed ones included until the next frame.</summary>
    public int Count => _animators.Count + _added.Count;

    internal void Register(Animator animator) => _added.Add(animator);

    /// <summary>One frame of <paramref name="dt"/> scaled seconds.</summary>
    internal void Advance(float dt)
    {
        MergeAdded();
        // Animators created while clips are written wait for the next frame.
        int count = _animators.Count;
        bool anyDestroyed = false;
        var view = ViewBox.Of(World.Rendering.ActiveCamera);
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a.IsDestroyed || a.gameObject.IsDestroyed) { anyDestroyed = true; continue; }
            if (!a.EnabledCallbackState) continue;
            a.Advance(dt, view);
        }
        if (anyDestroyed) RemoveDestroyed();
    }

    private void MergeAdded()
    {
        if (_added.Count == 0) return;
        // Scene loads run Awake in file order, so sort by creation to keep the frame order stable.
        for (int i = 0; i < _added.Count; i++)
        {
            var a = _added[i];
            int at = _animators.Count;
            while (at > 0 && _animators[at - 1].Sequence > a.Sequence) at--;
            _animators.Insert(at, a);
        }
        _added.Clear();
    }

    private void RemoveDestroyed()
    {
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a.IsDestroyed || a.gameObject.IsDestroyed) continue;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
    }
}
