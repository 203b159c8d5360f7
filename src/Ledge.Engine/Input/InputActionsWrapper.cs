using System.Collections;

namespace Ledge.Engine;

/// <summary>
/// What every wrapper of a stored action description offers, forwarded to the parsed description as a whole:
/// the asset, binding mask, devices, schemes, enabling and enumeration. Wrappers add their maps and actions.
/// </summary>
public abstract class InputActionsWrapper : IEnumerable<InputAction>, IDisposable
{
    /// <summary>Parses <paramref name="json"/> for <paramref name="input"/>.</summary>
    protected InputActionsWrapper(InputSystem input, string json) => asset = InputActionAsset.FromJson(input, json);

    /// <summary>The parsed description.</summary>
    public InputActionAsset asset { get; }

    /// <summary>Disables the description for good.</summary>
    public void Dispose()
    {
        asset.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Only bindings in the mask's groups are live (null: all).</summary>
    public InputBinding? bindingMask
    {
        get => asset.bindingMask;
        set => asset.bindingMask = value;
    }

    /// <summary>Only bindings of these devices are live (null: all).</summary>
    public IReadOnlyList<InputDeviceKind>? devices
    {
        get => asset.devices;
        set => asset.devices = value;
    }

    /// <summary>The description's control schemes.</summary>
    public IReadOnlyList<InputControlScheme> controlSchemes => asset.controlSchemes;

    /// <summary>Whether the action belongs to the description.</summary>
    public bool Contains(InputAction action) => asset.Contains(action);

    /// <summary>Every action of every map.</summary>
    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Enables every map.</summary>
    public void Enable() => asset.Enable();
    /// <summary>Disables every map.</summary>
    public void Disable() => asset.Disable();

    /// <summary>The scheme named <paramref name="name"/>, its index looked up on first use and cached in <paramref name="index"/> (-1 until then).</summary>
    protected InputControlScheme Scheme(ref int index, string name)
    {
        if (index == -1)
        {
            index = asset.FindControlSchemeIndex(name);
            if (index < 0) throw new InvalidOperationException($"No control scheme \"{name}\" in \"{asset.name}\".");
        }
        return asset.controlSchemes[index];
    }
}
