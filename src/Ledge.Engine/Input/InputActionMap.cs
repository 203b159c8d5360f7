using System.Collections;

namespace Ledge.Engine;

/// <summary>A named set of actions and their bindings, enabled and disabled as one.</summary>
public sealed class InputActionMap : IEnumerable<InputAction>
{
    private readonly List<InputAction> _actions;

    internal InputActionMap(string name, List<InputAction> actions, IReadOnlyList<InputBinding> bindings)
    {
        this.name = name;
        _actions = actions;
        this.bindings = bindings;
        foreach (var a in actions) a.actionMap = this;
    }

    /// <summary>The map's name ("Player", "UI").</summary>
    public string name { get; }
    /// <summary>The description the map belongs to.</summary>
    public InputActionAsset asset { get; internal set; } = null!;
    /// <summary>The map's actions in stored order.</summary>
    public IReadOnlyList<InputAction> actions => _actions;
    /// <summary>Every binding of the map in stored order.</summary>
    public IReadOnlyList<InputBinding> bindings { get; }
    /// <summary>Whether the map's actions are being updated.</summary>
    public bool enabled { get; private set; }
    /// <summary>Read while the world is paused (the pause action itself); every other map waits.</summary>
    public bool runsWhilePaused
    {
        get => _runsWhilePaused;
        set
        {
            _runsWhilePaused = value;
            asset?.System.Touch();
        }
    }

    private bool _runsWhilePaused;

    /// <summary>The action named <paramref name="actionName"/>; throws when there is none.</summary>
    public InputAction this[string actionName] => FindAction(actionName, throwIfNotFound: true)!;

    /// <summary>The action named <paramref name="actionName"/> (case-insensitive), or null / an exception when missing.</summary>
    public InputAction? FindAction(string actionName, bool throwIfNotFound = false)
    {
        foreach (var a in _actions)
            if (string.Equals(a.name, actionName, StringComparison.OrdinalIgnoreCase)) return a;
        if (throwIfNotFound)
            throw new ArgumentException($"No action \"{actionName}\" in action map \"{name}\".", nameof(actionName));
        return null;
    }

    /// <summary>Starts updating the map's actions; a control already held counts only after it is pressed again.</summary>
    public void Enable()
    {
        asset.ThrowIfDisposed();
        if (enabled) return;
        enabled = true;
        foreach (var a in _actions) a.OnMapEnabled(asset.System);
        asset.System.MapEnabled(this);
    }

    /// <summary>Stops updating the map's actions, canceling those in progress.</summary>
    public void Disable()
    {
        if (!enabled) return;
        enabled = false;
        asset.System.MapDisabled(this);
        foreach (var a in _actions) a.OnMapDisabled();
    }

    /// <summary>The map's actions, without allocating.</summary>
    public List<InputAction>.Enumerator GetEnumerator() => _actions.GetEnumerator();
    IEnumerator<InputAction> IEnumerable<InputAction>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <inheritdoc/>
    public override string ToString() => name;
}
