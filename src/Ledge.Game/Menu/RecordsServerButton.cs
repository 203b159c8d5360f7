using Ledge.Engine;

namespace Ledge.Game;

/// <summary>On the settings window's "Records server" button: opens <see cref="AddressWindow"/>.</summary>
public sealed class RecordsServerButton : Component
{
    [Bindable]
    public void Open() => World.TryGetService<AddressWindow>()?.Open();
}
