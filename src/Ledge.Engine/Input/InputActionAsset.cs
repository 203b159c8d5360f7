using System.Collections;

namespace Ledge.Engine;

/// <summary>
/// A parsed action description: its maps, control schemes and the filters that restrict which
/// bindings are live (<see cref="bindingMask"/> by group, <see cref="devices"/> by device).
/// Made from JSON text by <see cref="FromJson"/>; see <see cref="InputActionParser"/> for the format.
/// </summary>
public sealed class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    private InputBinding? _bindingMask;
    private IReadOnlyList<InputDeviceKind>? _devices;
    private bool _disposed;

    internal InputActionAsset(InputSystem system, string name, IReadOnlyList<InputActionMap> maps, IReadOnlyList<InputControlScheme> schemes)
    {
        System = system;
        this.name = name;
        actionMaps = maps;
        controlSchemes = schemes;
        foreach (var m in maps) m.asset = this;
        RefreshActiveBindings();
    }

    /// <summary>Parses <paramref name="json"/>; a malformed description throws <see cref="ContentException"/> naming the fault.</summary>
    public static InputActionAsset FromJson(InputSystem system, string json) => InputActionParser.Parse(system, json);

    internal InputSystem System { get; }
    /// <summary>The description's name.</summary>
    public string name { get; }
    /// <summary>Its maps in stored order.</summary>
    public IReadOnlyList<InputActionMap> actionMaps { get; }
    /// <summary>Its control schemes in stored order.</summary>
    public IReadOnlyList<InputControlScheme> controlSchemes { get; }

    /// <summary>True while any map of the description is enabled.</summary>
    public bool enabled
    {
        get
        {
            foreach (var m in actionMaps) if (m.enabled) return true;
            return false;
        }
    }

    /// <summary>When set, only bindings in one of the mask's groups are live; null lets all through.</summary>
    public InputBinding? bindingMask
    {
        get => _bindingMask;
        set { _bindingMask = value; RefreshActiveBindings(); }
    }

    /// <summary>When set, only bindings to these devices are live; null lets all through.</summary>
    public IReadOnlyList<InputDeviceKind>? devices
    {
        get => _devices;
        set { _devices = value; RefreshActiveBindings(); }
    }

    /// <summary>Enables every map.</summary>
    public void Enable() { foreach (var m in actionMaps) m.Enable(); }
    /// <summary>Disables every map, canceling actions in progress.</summary>
    public void Disable() { foreach (var m in actionMaps) m.Disable(); }

    /// <summary>The map named <paramref name="mapName"/> (case-insensitive), or null / an exception when missing.</summary>
    public InputActionMap? FindActionMap(string mapName, bool throwIfNotFound = false)
    {
        foreach (var m in actionMaps)
            if (string.Equals(m.name, mapName, StringComparison.OrdinalIgnoreCase)) return m;
        if (throwIfNotFound)
            throw new ArgumentException($"No action map \"{mapName}\" in input actions \"{name}\".", nameof(mapName));
        return null;
    }

    /// <summary>Finds "Map/Action", or an action by name in any map.</summary>
    public InputAction? FindAction(string actionName, bool throwIfNotFound = false)
    {
        int slash = actionName.IndexOf('/');
        if (slash >= 0)
        {
            var map = FindActionMap(actionName[..slash]);
            var found = map?.FindAction(actionName[(slash + 1)..]);
            if (found is not null) return found;
        }
        else
        {
            foreach (var m in actionMaps)
                if (m.FindAction(actionName) is { } a) return a;
        }
        if (throwIfNotFound)
            throw new ArgumentException($"No action \"{actionName}\" in input actions \"{name}\".", nameof(actionName));
        return null;
    }

    /// <summary>The index of the scheme named <paramref name="schemeName"/>, or -1.</summary>
    public int FindControlSchemeIndex(string schemeName)
    {
        for (int i = 0; i < controlSchemes.Count; i++)
            if (string.Equals(controlSchemes[i].name, schemeName, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>Whether the action belongs to one of this description's maps.</summary>
    public bool Contains(InputAction action) => action.actionMap is { } m && m.asset == this;

    /// <summary>Disables every map (canceling actions in progress); the description cannot be enabled again.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Disable();
        _disposed = true;
    }

    internal void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>Every action of every map, map by map.</summary>
    public IEnumerator<InputAction> GetEnumerator()
    {
        foreach (var m in actionMaps)
            foreach (var a in m.actions)
                yield return a;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <inheritdoc/>
    public override string ToString() => name;

    private int _overridesVersion = -1;

    /// <summary>Lays the world's binding overrides over the stored bindings again when they changed since.</summary>
    internal void RefreshIfOverridesChanged()
    {
        if (_overridesVersion != System.Overrides.Version) RefreshActiveBindings();
    }

    private void RefreshActiveBindings()
    {
        System.Touch();
        var overrides = System.Overrides;
        _overridesVersion = overrides.Version;
        foreach (var m in actionMaps)
            foreach (var a in m.actions)
            {
                var sources = (InputAction.Source[])a.StoredSources.Clone();
                for (int i = 0; i < sources.Length; i++)
                    sources[i].Active = IsLive(a, ref sources[i]);
                a.Sources = InputOverrideLayer.Apply(a, sources, overrides, this);
            }
    }

    /// <summary>Whether a control with no stored binding (an override's) passes the device filter.</summary>
    internal bool PassesDevice(int control)
    {
        if (_devices is not { } devs) return true;
        foreach (var d in devs) if (d == InputControls.DeviceOf(control)) return true;
        return false;
    }

    private bool IsLive(InputAction action, ref InputAction.Source s)
    {
        var all = action.actionMap.bindings;
        if (s.Control >= 0) return Passes(all[s.BindingIndex], s.Control);
        // A composite is live when any of its parts is; a filtered-out part reads as never pushed.
        bool any = false;
        s.Negatives = FilterParts(all, s, negative: true, ref any);
        s.Positives = FilterParts(all, s, negative: false, ref any);
        return any;
    }

    private int[] FilterParts(IReadOnlyList<InputBinding> all, in InputAction.Source s, bool negative, ref bool any)
    {
        var kept = new List<int>();
        for (int i = s.BindingIndex + 1; i < all.Count && all[i].isPartOfComposite; i++)
        {
            bool isNegative = string.Equals(all[i].name, "negative", StringComparison.OrdinalIgnoreCase);
            if (isNegative != negative) continue;
            int control = InputControls.Find(all[i].path);
            if (Passes(all[i], control)) { kept.Add(control); any = true; }
        }
        return kept.ToArray();
    }

    private bool Passes(in InputBinding b, int control)
    {
        if (_bindingMask is { } mask && !b.MatchesGroupsOf(mask)) return false;
        if (_devices is { } devs)
        {
            bool found = false;
            foreach (var d in devs) if (d == InputControls.DeviceOf(control)) found = true;
            if (!found) return false;
        }
        return true;
    }
}
