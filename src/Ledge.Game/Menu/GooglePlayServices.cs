using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The game-services wrapper on its persistent object. // STUB: the sign-in contract only</summary>
public sealed class GooglePlayServices : Component
{
    public bool active { get; private set; }
    public string recordTimeBoard = GPS.leaderboard_the_shortest_time_to_complete_all_levels;
    public UIMenu? ui;

    /// <summary>Signs in, then lets the menu load.</summary>
    public void ConnectingGPS() => ui?.LoadingGame();
}
