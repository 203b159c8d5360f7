namespace Ledge.Game;

/// <summary>The stored record of the save file. Field order is the member order in the file.</summary>
public sealed class SaveData
{
    public GameStats.Difficulty difficulty;
    public int lvlFinished1;
    public int lvlFinished2;
    public int lvlFinished3;
    public int lvlFinished4;
    public bool[]? lvlMedalBonus1 = [];
    public bool[]? lvlMedalBonus2 = [];
    public bool[]? lvlMedalBonus3 = [];
    public bool[]? lvlMedalBonus4 = [];
    public float[]? lvlSpeedrunTime1 = [];
    public float[]? lvlSpeedrunTime2 = [];
    public float[]? lvlSpeedrunTime3 = [];
    public float[]? lvlSpeedrunTime4 = [];
    public SortedDictionary<int, float>? lvlTime;

    /// <summary>The medal arrays by difficulty index 0 to 3.</summary>
    internal bool[]? Medals(int i) => i switch { 0 => lvlMedalBonus1, 1 => lvlMedalBonus2, 2 => lvlMedalBonus3, _ => lvlMedalBonus4 };

    internal float[]? Times(int i) => i switch { 0 => lvlSpeedrunTime1, 1 => lvlSpeedrunTime2, 2 => lvlSpeedrunTime3, _ => lvlSpeedrunTime4 };

    internal int Finished(int i) => i switch { 0 => lvlFinished1, 1 => lvlFinished2, 2 => lvlFinished3, _ => lvlFinished4 };
}
