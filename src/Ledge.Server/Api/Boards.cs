/*
 * Translates between board names in addresses and the keys the store uses, and formats times for
 * display. A full-game key has level 0.
 */
using Ledge.Game;

namespace Ledge.Server;

/// <summary>Board names in the API: "all-levels" (the game's own time board, also by its identifier) and "level-N".</summary>
public static class Boards
{
    public const string AllLevels = "all-levels";

    public static readonly string[] Difficulties = Enum.GetNames<GameStats.Difficulty>();

    public static bool IsDifficulty(string? d) => d is not null && Array.IndexOf(Difficulties, d) >= 0;

    public static string Name(BoardKey key) => key.Kind == RunKind.Full ? AllLevels : "level-" + key.Level;

    /// <summary>
    /// The difficulty is checked first and must match an enum name exactly, case included. On null,
    /// the problem text tells the client what is accepted.
    /// </summary>
    public static BoardKey? Parse(string? board, string? difficulty, int levels, out string problem)
    {
        problem = "";
        if (!IsDifficulty(difficulty))
        {
            problem = "difficulty is one of " + string.Join(", ", Difficulties);
            return null;
        }
        if (board is AllLevels or GPS.leaderboard_the_shortest_time_to_complete_all_levels) return new BoardKey(RunKind.Full, 0, difficulty!);
        // NumberStyles.None refuses signs and spaces, but "level-03" parses as level 3.
        if (board is not null && board.StartsWith("level-", StringComparison.Ordinal)
            && int.TryParse(board.AsSpan(6), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level)
            && level >= 1 && level <= levels)
            return new BoardKey(RunKind.Level, level, difficulty!);
        problem = $"board is \"{AllLevels}\" or \"level-1\" to \"level-{levels}\"";
        return null;
    }

    /// <summary>Seconds as m:ss.cc, cut to hundredths as the game's clock shows them.</summary>
    public static string FormatTime(double seconds)
    {
        // The small addend offsets binary rounding: 0.29 * 100 gives 28.999999999999996, which
        // would be cut to 28. Negative times count as 0.
        long hundredths = (long)Math.Floor(Math.Max(0, seconds) * 100.0 + 1e-9);
        return LocalGameServices.FormatTime(hundredths);
    }
}
