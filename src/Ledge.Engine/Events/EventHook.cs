namespace Ledge.Engine;

/// <summary>
/// An ordered list of callbacks invoked at a named moment. Level data fills it with bindings to
/// <see cref="BindableAttribute"/> operations; code adds callbacks and removes them all.
/// A callback whose owning component has been destroyed is skipped.
/// </summary>
public sealed class EventHook
{
    private readonly List<Entry> _entries = new();

    private readonly record struct Entry(Action Callback, Component? Owner, string? Description);

    /// <summary>Callbacks and bindings in the hook.</summary>
    public int Count => _entries.Count;

    /// <summary>Adds a callback; when <paramref name="owner"/> is destroyed the callback is skipped.</summary>
    public void AddListener(Action callback, Component? owner = null) => _entries.Add(new Entry(callback, owner, null));

    internal void AddBinding(Action callback, Component owner, string description) => _entries.Add(new Entry(callback, owner, description));

    /// <summary>Removes every callback and binding.</summary>
    public void RemoveAllListeners() => _entries.Clear();

    /// <summary>Descriptions of the bindings from level data, for checks and tests ("Door.SetActive(False)").</summary>
    public IEnumerable<string> BindingDescriptions()
    {
        foreach (var e in _entries) if (e.Description is not null) yield return e.Description;
    }

    /// <summary>Calls every callback in order, skipping those whose owner is destroyed.</summary>
    public void Invoke()
    {
        // Index loop: a callback may add to the hook; callbacks added during the call run too, as in a list walk.
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Owner is not null && (e.Owner.IsDestroyed || e.Owner.gameObject.IsDestroyed)) continue;
            e.Callback();
        }
    }
}
