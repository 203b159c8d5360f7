namespace Ledge.Game.Tests.Core.SaveStore;

internal static class SampleData
{
    /// <summary>A store's worth of progress for a 12-scene build, with every kind of value set.</summary>
    public static SaveData Full(int scenes = 12)
    {
        var d = new SaveData
        {
            difficulty = GameStats.Difficulty.Hardcore,
            lvlFinished1 = 11, lvlFinished2 = 7, lvlFinished3 = 3, lvlFinished4 = 1,
            lvlMedalBonus1 = new bool[scenes], lvlMedalBonus2 = new bool[scenes],
            lvlMedalBonus3 = new bool[scenes], lvlMedalBonus4 = new bool[scenes],
            lvlSpeedrunTime1 = new float[scenes], lvlSpeedrunTime2 = new float[scenes],
            lvlSpeedrunTime3 = new float[scenes], lvlSpeedrunTime4 = new float[scenes],
            lvlTime = new SortedDictionary<int, float> { [1] = 12.25f, [4] = 0.1f, [-3] = float.MaxValue },
        };
        for (int i = 1; i < scenes; i++)
        {
            d.lvlMedalBonus1![i] = i % 2 == 0;
            d.lvlMedalBonus4![i] = i % 3 == 0;
            d.lvlSpeedrunTime1![i] = i * 10.1f;
            d.lvlSpeedrunTime3![i] = 1f / i;
        }
        return d;
    }

    public static void AssertSame(SaveData expected, SaveData actual)
    {
        Assert.Equal(expected.difficulty, actual.difficulty);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(expected.Finished(i), actual.Finished(i));
            Assert.Equal(expected.Medals(i), actual.Medals(i));
            // Exact: a float that comes back a bit off is a broken save.
            Assert.Equal(expected.Times(i), actual.Times(i));
        }
        if (expected.lvlTime is null) Assert.Null(actual.lvlTime);
        else Assert.Equal(expected.lvlTime, Assert.IsType<SortedDictionary<int, float>>(actual.lvlTime));
    }
}
