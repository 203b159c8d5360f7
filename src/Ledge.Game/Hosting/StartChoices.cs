namespace Ledge.Game;

/// <summary>
/// The rules for how a run may start, shared by the command line and a recording's header, so a value one accepts
/// the other accepts too. Each check returns null when the value is good, else a one-line reason.
/// </summary>
public static class StartChoices
{
    public const string DifficultyNames = "Easy, Normal, Advanced or Hardcore";

    /// <summary>A difficulty by its name, in any case; never a number, a list or padded text.</summary>
    public static string? Difficulty(string text, out GameStats.Difficulty difficulty)
    {
        foreach (var d in Enum.GetValues<GameStats.Difficulty>())
        {
            if (!string.Equals(text, d.ToString(), StringComparison.OrdinalIgnoreCase)) continue;
            difficulty = d;
            return null;
        }
        difficulty = default;
        return $"expected {DifficultyNames}";
    }

    /// <summary>A language of the text table, spelled as the table spells it.</summary>
    public static string? Language(string text) =>
        Array.IndexOf(ContentCheck.Languages, text) >= 0 ? null : $"expected {string.Join(" or ", ContentCheck.Languages)}";

    /// <summary>A level of a build of <paramref name="scenes"/> scenes (scene 0 is the menu).</summary>
    public static string? Level(int level, int scenes) =>
        level >= 1 && level < scenes ? null : $"levels are 1 to {scenes - 1}";
}
