namespace Ledge.Game;

/// <summary>The identifiers issued by the game-services account.</summary>
public static class GPS
{
    public const string achievement_deceived = "ledge.achievement.deceived";
    public const string leaderboard_the_shortest_time_to_complete_all_levels = "ledge.leaderboard.all_levels_time";
}
