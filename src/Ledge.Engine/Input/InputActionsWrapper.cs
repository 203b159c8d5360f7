using System.Collections;

namespace Ledge.Engine;

/// <summary>
/// What every wrapper of a stored action description offers, forwarded to the parsed description as a whole:
/// the asset, binding mask, devices, schemes, enabling and enumeration. Wrappers add their maps and actions.
/// </summary>
public abstract class InputActionsWrapper : IEnumerable<InputAction>, IDisposable
{
    protected InputActionsWrapper(InputSystem input, string json) => asset = InputActionAsset.FromJson(input, json);

    public InputActionAsset asset { get; }

    public void Dispose()
    {
        asset.Dispose();
        GC.SuppressFinalize(this);
    }

    public InputBinding? bindingMask
    {
        get => asset.bindingMask;
        set => asset.bindingMask = value;
    }

    public IReadOnlyList<InputDeviceKind>? devices
    {
        get => asset.devices;
        set => asset.devices = value;
    }

    public IReadOnlyList<InputControlScheme> controlSchemes => asset.controlSchemes;

    public bool Contains(InputAction action) => asset.Contains(action);

    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Enable() => asset.Enable();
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
