namespace Ledge.Game;

/// <summary>Picks the save store's per-difficulty fields; any other difficulty value picks nothing.</summary>
public static class SaveByDifficulty
{
    /// <summary>The level-finished field of a difficulty; 0 for any other value.</summary>
    public static int LevelFinishedOf(this Save save, GameStats.Difficulty d) => d switch
    {
        GameStats.Difficulty.Easy => save.lvlFinished1,
        GameStats.Difficulty.Normal => save.lvlFinished2,
        GameStats.Difficulty.Advanced => save.lvlFinished3,
        GameStats.Difficulty.Hardcore => save.lvlFinished4,
        _ => 0,
    };

    /// <summary>The speedrun time array of a difficulty; null for any other value.</summary>
    public static float[]? SpeedrunTimesOf(this Save save, GameStats.Difficulty d) => d switch
    {
        GameStats.Difficulty.Easy => save.lvlSpeedrunTime1,
        GameStats.Difficulty.Normal => save.lvlSpeedrunTime2,
        GameStats.Difficulty.Advanced => save.lvlSpeedrunTime3,
        GameStats.Difficulty.Hardcore => save.lvlSpeedrunTime4,
        _ => null,
    };

    /// <summary>The bonus medal array of a difficulty; null for any other value.</summary>
    public static bool[]? MedalsOf(this Save save, GameStats.Difficulty d) => d switch
    {
        GameStats.Difficulty.Easy => save.lvlMedalBonus1,
        GameStats.Difficulty.Normal => save.lvlMedalBonus2,
        GameStats.Difficulty.Advanced => save.lvlMedalBonus3,
        GameStats.Difficulty.Hardcore => save.lvlMedalBonus4,
        _ => null,
    };
}
