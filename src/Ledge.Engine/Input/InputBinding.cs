namespace Ledge.Engine;

/// <summary>
/// One binding of an action as stored: a control path, or a composite (<c>1DAxis</c>) followed by its
/// parts ("negative", "positive"). <see cref="groups"/> lists control-scheme groups separated by ';'.
/// </summary>
public readonly record struct InputBinding
{
    public string name { get; init; }
    public string path { get; init; }
    public string groups { get; init; }
    public string action { get; init; }
    public bool isComposite { get; init; }
    public bool isPartOfComposite { get; init; }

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
    public InputControlScheme(string name, string bindingGroup, IReadOnlyList<InputDeviceRequirement> deviceRequirements)
    {
        this.name = name;
        this.bindingGroup = bindingGroup;
        this.deviceRequirements = deviceRequirements;
    }

    public string name { get; }
    public string bindingGroup { get; }
    public IReadOnlyList<InputDeviceRequirement> deviceRequirements { get; }

    public override string ToString() => name;
}
