using Ledge.Engine;

namespace Ledge.Game;

// STUB: replaced by the save store work.
public sealed class Save : Component
{
    public GameStats.Difficulty difficulty;
    public bool[] lvlMedalBonus1 = [], lvlMedalBonus2 = [], lvlMedalBonus3 = [], lvlMedalBonus4 = [];
    public float[] lvlSpeedrunTime1 = [], lvlSpeedrunTime2 = [], lvlSpeedrunTime3 = [], lvlSpeedrunTime4 = [];
    public int lvlFinished1, lvlFinished2, lvlFinished3, lvlFinished4;
    public void SetLvl() { }
    public void SetMedalBonus() { }
    public void SetSpeedrunTime() { }
    public void SaveGame() { }
}
