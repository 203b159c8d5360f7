using Ledge.Engine;
using Ledge.Tests;

namespace Ledge.Game.Tests.Core.SaveStore;

public class SaveTests
{
    [Fact]
    public void A_first_start_loads_nothing_and_the_first_save_writes_one_entry_per_scene_and_no_map()
    {
        using var w = new SaveWorld(scenes: 12);
        Assert.Equal(["Warning: There is no save data!"], w.Log.Lines);
        Assert.Equal(GameStats.Difficulty.Easy, w.Save.difficulty);
        Assert.Same(w.Stats, w.Save.gameStats);

        Assert.True(w.Save.SaveGame());
        Assert.Equal("Information: Game data saved!", w.Log.Lines[^1]);
        var file = w.ReadFile();
        Assert.Null(file.lvlTime);
        for (int d = 0; d < 4; d++)
        {
            Assert.Equal(new bool[12], file.Medals(d));
            Assert.Equal(new float[12], file.Times(d));
        }
    }

    [Fact]
    public void A_saved_store_loads_back_whole_in_the_next_run_and_game_stats_takes_its_difficulty()
    {
        using var dir = new Scratch();
        SaveData written;
        using (var first = new SaveWorld(dir: dir))
        {
            var s = first.Save;
            s.difficulty = GameStats.Difficulty.Normal;
            s.lvlFinished3 = 5;
            s.lvlMedalBonus2[4] = true;
            s.lvlSpeedrunTime4[11] = 29.900002f;
            s.lvlTime = new() { [2] = 1.25f };
            s.SaveGame();
            written = s.ToData();
        }
        using var second = new SaveWorld(dir: dir);
        Assert.Equal(["Information: Game data loaded!"], second.Log.Lines);
        SampleData.AssertSame(written, second.Save.ToData());
        Assert.Equal(GameStats.Difficulty.Normal, second.Stats.difficulty);
    }

    [Fact]
    public void A_reset_deletes_the_file_and_leaves_advanced_with_nothing_done_until_the_next_save()
    {
        using var w = new SaveWorld();
        w.Save.lvlFinished1 = 4;
        w.Save.lvlMedalBonus1[2] = true;
        w.Save.lvlSpeedrunTime2[3] = 9f;
        w.Save.SaveGame();

        w.Save.ResetData();

        Assert.Equal("Information: Data reset complete!", w.Log.Lines[^1]);
        Assert.False(File.Exists(w.Dir.SaveFile));
        Assert.Equal(GameStats.Difficulty.Advanced, w.Save.difficulty);
        Assert.Empty(Assert.IsType<SortedDictionary<int, float>>(w.Save.lvlTime));
        for (int d = 0; d < 4; d++)
        {
            Assert.Equal(0, w.Save.FinishedFor((GameStats.Difficulty)d));
            Assert.Equal(new bool[12], w.Save.MedalsFor((GameStats.Difficulty)d));
            Assert.Equal(new float[12], w.Save.TimesFor((GameStats.Difficulty)d));
        }
    }

    [Fact]
    public void A_reset_without_a_file_logs_an_error_and_changes_nothing()
    {
        using var w = new SaveWorld();
        w.Save.lvlFinished2 = 3;
        w.Save.ResetData();
        Assert.Equal("Error: No save data to delete.", w.Log.Lines[^1]);
        Assert.Equal(3, w.Save.lvlFinished2);
        Assert.Equal(GameStats.Difficulty.Easy, w.Save.difficulty);
        Assert.Null(w.Save.lvlTime);
    }

    [Theory]
    [InlineData(GameStats.Difficulty.Easy)]
    [InlineData(GameStats.Difficulty.Normal)]
    [InlineData(GameStats.Difficulty.Advanced)]
    [InlineData(GameStats.Difficulty.Hardcore)]
    [InlineData((GameStats.Difficulty)4)]
    [InlineData((GameStats.Difficulty)(-1))]
    public void The_setting_operations_touch_only_the_current_difficulty_and_nothing_for_an_unknown_one(GameStats.Difficulty current)
    {
        using var w = new SaveWorld();
        w.Stats.difficulty = current;
        w.Stats.selectLvl = 5;
        w.Save.SetLvl();
        w.Save.SetMedalBonus();
        w.Save.SetMedalBonus();
        w.Save.SetSpeedrunTime(42.5f);
        w.Save.SetDifficulty();

        for (int d = 0; d < 4; d++)
        {
            bool mine = (int)current == d;
            Assert.Equal(mine ? 5 : 0, w.Save.FinishedFor((GameStats.Difficulty)d));
            var medals = new bool[12];
            var times = new float[12];
            if (mine) { medals[5] = true; times[5] = 42.5f; }
            Assert.Equal(medals, w.Save.MedalsFor((GameStats.Difficulty)d));
            Assert.Equal(times, w.Save.TimesFor((GameStats.Difficulty)d));
        }
        Assert.Equal(current, w.Save.difficulty);
    }

    [Theory]
    [InlineData(0f, 31f, 31f)]
    [InlineData(0f, 0.01f, 0.01f)]
    [InlineData(30.5f, 29.9f, 29.9f)]
    [InlineData(30.5f, 30.5f, 30.5f)]
    [InlineData(30.5f, 31f, 30.5f)]
    public void Only_a_better_time_or_the_first_one_is_kept(float stored, float time, float expected)
    {
        using var w = new SaveWorld();
        w.Stats.difficulty = GameStats.Difficulty.Normal;
        w.Stats.selectLvl = 3;
        w.Save.lvlSpeedrunTime2[3] = stored;
        w.Save.SetSpeedrunTime(time);
        Assert.Equal(expected, w.Save.lvlSpeedrunTime2[3]);
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_with_an_error_naming_it_and_progress_starts_empty()
    {
        using var dir = new Scratch();
        byte[] bad = SaveDataWriter.ToBytes(SampleData.Full())[..200];
        File.WriteAllBytes(dir.SaveFile, bad);

        using var w = new SaveWorld(dir: dir);

        string aside = Assert.Single(Directory.GetFiles(dir.Path, "SaveData.dat.unreadable-*"));
        Assert.Matches(@"SaveData\.dat\.unreadable-\d{8}T\d{6}Z$", aside);
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.False(File.Exists(dir.SaveFile));
        string line = Assert.Single(w.Log.Lines);
        Assert.StartsWith("Error:", line);
        Assert.Contains(aside, line);
        SampleData.AssertSame(new SaveWorld(dir: new Scratch()).Save.ToData(), w.Save.ToData());

        w.Save.SaveGame();
        Assert.Equal(bad, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_file_from_a_build_with_more_levels_loads_what_fits_and_writes_the_rest_back()
    {
        using var dir = new Scratch();
        var big = SampleData.Full(scenes: 20);
        big.lvlMedalBonus2 = [true, true];
        File.WriteAllBytes(dir.SaveFile, SaveDataWriter.ToBytes(big));

        using var w = new SaveWorld(scenes: 12, dir: dir);
        Assert.Equal(big.lvlSpeedrunTime1![..12], w.Save.lvlSpeedrunTime1);
        Assert.Equal([true, true, .. new bool[10]], w.Save.lvlMedalBonus2);

        w.Save.lvlSpeedrunTime1[2] = 1f;
        w.Save.SaveGame();
        var back = w.ReadFile();
        big.lvlSpeedrunTime1[2] = 1f;
        big.lvlMedalBonus2 = [true, true, .. new bool[10]];
        SampleData.AssertSame(big, back);
    }

    [Fact]
    public void A_difficulty_outside_the_four_in_the_file_loads_as_it_is()
    {
        using var dir = new Scratch();
        File.WriteAllBytes(dir.SaveFile, SaveDataWriter.ToBytes(new SaveData { difficulty = (GameStats.Difficulty)9 }));
        using var w = new SaveWorld(dir: dir);
        Assert.Equal((GameStats.Difficulty)9, w.Save.difficulty);
        Assert.Equal((GameStats.Difficulty)9, w.Stats.difficulty);
        w.Stats.selectLvl = 2;
        w.Save.SetMedalBonus();
        w.Save.SetLvl();
        Assert.Equal(0, w.Save.FinishedFor((GameStats.Difficulty)9));
    }

    [Fact]
    public void A_save_that_cannot_write_logs_an_error_returns_and_leaves_the_old_file()
    {
        using var w = new SaveWorld();
        w.Save.lvlFinished1 = 2;
        w.Save.SaveGame();
        byte[] old = File.ReadAllBytes(w.Dir.SaveFile);

        // A folder in the file's place makes the final rename fail, as a full disk or a missing permission would.
        string moved = w.Dir.SaveFile + ".kept";
        File.Move(w.Dir.SaveFile, moved);
        Directory.CreateDirectory(w.Dir.SaveFile);
        w.Save.lvlFinished1 = 9;
        Assert.False(w.Save.SaveGame());
        Assert.StartsWith("Error: Could not write the save file", w.Log.Lines[^1]);
        Assert.Equal([moved], Directory.GetFiles(w.Dir.Path));
        Assert.Equal(old, File.ReadAllBytes(moved));
    }

    [Fact]
    public void A_missing_data_folder_is_created_by_the_first_save()
    {
        using var dir = new Scratch();
        Directory.Delete(dir.Path);
        using var w = new SaveWorld(dir: dir);
        Assert.True(w.Save.SaveGame());
        Assert.True(File.Exists(dir.SaveFile));
    }
}
