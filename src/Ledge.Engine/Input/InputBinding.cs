namespace Ledge.Engine;

/// <summary>
/// One binding of an action as stored: a control path, or a composite (<c>1DAxis</c>) followed by its
/// parts ("negative", "positive"). <see cref="groups"/> lists control-scheme groups separated by ';'.
/// </summary>
public readonly record struct InputBinding
{
    /// <summary>The part's name inside a composite ("negative", "positive"), or the composite's own name.</summary>
    public string name { get; init; }
    /// <summary>The control path ("&lt;Keyboard&gt;/space") or the composite's kind ("1DAxis").</summary>
    public string path { get; init; }
    /// <summary>Binding groups separated by ';' (the control schemes that use it).</summary>
    public string groups { get; init; }
    /// <summary>Name of the action it drives.</summary>
    public string action { get; init; }
    /// <summary>True for the head of a composite, whose parts follow it.</summary>
    public bool isComposite { get; init; }
    /// <summary>True for a part of the composite before it.</summary>
    public bool isPartOfComposite { get; init; }

    /// <summary>A plain binding of one control.</summary>
    public InputBinding(string path, string groups = "", string action = "", string name = "")
    {
        this.path = path;
        this.groups = groups;
        this.action = action;
        this.name = name;
        isComposite = false;
        isPartOfComposite = false;
    }

    /// <summary>A mask that lets through only bindings in binding group <paramref name="group"/>.</summary>
    public static InputBinding MaskByGroup(string group) => new(path: "", groups: group);

    /// <summary>True when this binding's groups share a group with the mask's (a mask with no groups matches all).</summary>
    internal bool MatchesGroupsOf(InputBinding mask)
    {
        if (string.IsNullOrEmpty(mask.groups)) return true;
        if (string.IsNullOrEmpty(groups)) return false;
        foreach (var wanted in mask.groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            foreach (var mine in groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (string.Equals(wanted, mine, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}

/// <summary>A device a control scheme needs; <see cref="controlPath"/> is a device path such as <c>&lt;Gamepad&gt;</c>.</summary>
public readonly record struct InputDeviceRequirement(string controlPath, bool isOptional);

/// <summary>A named control scheme: the binding group it selects and the devices it needs.</summary>
public sealed class InputControlScheme
{
    /// <summary>A scheme named <paramref name="name"/> selecting <paramref name="bindingGroup"/>.</summary>
    public InputControlScheme(string name, string bindingGroup, IReadOnlyList<InputDeviceRequirement> deviceRequirements)
    {
        this.name = name;
        this.bindingGroup = bindingGroup;
        this.deviceRequirements = deviceRequirements;
    }

    /// <summary>The scheme's name ("Keyboard", "Gamepad").</summary>
    public string name { get; }
    /// <summary>The binding group it selects.</summary>
    public string bindingGroup { get; }
    /// <summary>The devices the scheme needs.</summary>
    public IReadOnlyList<InputDeviceRequirement> deviceRequirements { get; }

    /// <inheritdoc/>
    public override string ToString() => name;
}
