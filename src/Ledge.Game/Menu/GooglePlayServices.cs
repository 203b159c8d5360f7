using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The game-services wrapper. On the desktop there is no online account; sign-in is never attempted.</summary>
public sealed class GooglePlayServices : Component
{
    public bool isConnected;
}
