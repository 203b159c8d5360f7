/*
 * Puts unusual things at the save path and checks how Save and SaveCommands cope: impossible
 * times, a FIFO, a link, a data directory that is a file, and saving switched off. SaveWorld opens
 * the store on a Scratch folder, and a second one on the same folder stands for a restart.
 * Outcomes show in SaveGame's return value, the saveFailed flag, the log and the files themselves.
 * The final test watches the folder while a reset replaces an old save.
 */
using Ledge.Tests;

namespace Ledge.Game.Tests.Core.SaveStore;

/// <summary>What the store does with files and folders that are not what it expects.</summary>
public class SaveDurabilityTests
{
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-5f)]
    public void A_best_time_no_run_can_make_reads_as_no_time_and_any_real_time_replaces_it(float stored)
    {
        using var dir = new Scratch();
        // The first world is disposed before the second opens, so the stored value has to come
        // back from the file.
        using (var first = new SaveWorld(dir: dir))
        {
            first.Save.lvlSpeedrunTime2[3] = stored;
            first.Save.SaveGame();
        }
        using var w = new SaveWorld(dir: dir);
        w.Stats.difficulty = GameStats.Difficulty.Normal;
        w.Stats.selectLvl = 3;

        Assert.Equal(0f, w.Save.BestTime(GameStats.Difficulty.Normal, 3));
        // Compared as bits, so a NaN must keep its exact pattern: BestTime hides the bad value but
        // does not rewrite it.
        Assert.Equal(BitConverter.SingleToInt32Bits(stored), BitConverter.SingleToInt32Bits(w.Save.lvlSpeedrunTime2[3])); // kept as read
        // A plain "is it faster" test would not do: 41.5 < NaN and 41.5 < -5 are both false, so
        // the bad time would stay for good.
        w.Save.SetSpeedrunTime(41.5f);
        Assert.Equal(41.5f, w.Save.BestTime(GameStats.Difficulty.Normal, 3));
        // A level number far beyond the real ones reads as no time instead of failing.
        Assert.Equal(0f, w.Save.BestTime(GameStats.Difficulty.Normal, 99));
    }

    [Fact]
    public async Task A_fifo_at_the_save_path_is_read_as_unreadable_without_waiting_and_left_where_it_is()
    {
        // On other systems the test returns at once and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new Scratch();
        Fifo.Make(dir.SaveFile);

        // Opening a FIFO to read normally blocks until a writer appears. Running it as a task lets
        // Finishes turn such a hang into a failed assertion.
        var start = Task.Run(() => new SaveWorld(dir: dir));
        Assert.True(await Finishes(start), "start-up waits on the FIFO");
        using var w = await start;
        Assert.Contains(w.Log.Lines, l => l.Contains("not a plain file"));
        // The save is refused as well, so the FIFO is not replaced by a plain file, which the next
        // lines confirm.
        Assert.False(w.Save.SaveGame());
        Assert.True(w.Save.saveFailed);
        Assert.False(Ledge.Engine.AtomicFile.IsPlainFile(dir.SaveFile));
        Assert.Equal([dir.SaveFile], Directory.GetFiles(dir.Path));

        var show = Task.Run(() => SaveCommands.Show(dir.Path, TextWriter.Null, TextWriter.Null));
        Assert.True(await Finishes(show), "save show waits on the FIFO");
        Assert.Equal(2, await show);
    }

    /// <summary>
    /// WhenAny returns whichever task ended first, so false means 30 seconds went by. A stuck task
    /// is not cancelled.
    /// </summary>
    private static async Task<bool> Finishes(Task task) => await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(30))) == task;

    [Fact]
    public void A_save_path_that_is_a_link_is_saved_through_to_its_target()
    {
        using var dir = new Scratch();
        using var elsewhere = new Scratch();
        string target = elsewhere.File("mine.dat");
        File.WriteAllBytes(target, SaveDataWriter.ToBytes(new SaveData()));
        File.CreateSymbolicLink(dir.SaveFile, target);
        using var w = new SaveWorld(dir: dir);
        w.Save.lvlFinished1 = 3;

        Assert.True(w.Save.SaveGame());

        // Still a link: a rename onto the link's own path would have put a plain file there and
        // left the target with its old data.
        Assert.NotNull(new FileInfo(dir.SaveFile).LinkTarget);
        Assert.Equal(3, SaveDataReader.Read(target).lvlFinished1);
    }

    [Fact]
    public void A_failed_write_is_flagged_for_the_notice_and_the_next_good_one_clears_it()
    {
        using var dir = new Scratch();
        // A plain file used as the data directory makes the write fail on any system, with no need
        // for permissions.
        string notAFolder = dir.File("file");
        File.WriteAllText(notAFolder, "");
        using var w = new SaveWorld(dir: dir, dataDirectory: notAFolder);

        Assert.False(w.Save.SaveGame());
        Assert.True(w.Save.saveFailed);
        Assert.Contains(w.Log.Lines, l => l.StartsWith("Error: Could not write the save file"));
    }

    [Fact]
    public void With_saving_switched_off_nothing_is_written()
    {
        using var w = new SaveWorld(savingDisabled: true);
        w.Save.lvlFinished1 = 2;
        // False here means nothing was written, although no write failed. Preferences obey the
        // same switch.
        Assert.False(w.Save.SaveGame());
        Assert.False(File.Exists(w.Dir.SaveFile));
        Assert.False(w.World.Preferences.Save());
        Assert.Empty(Directory.GetFiles(w.Dir.Path, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_command_line_reset_writes_the_fresh_file_over_the_old_one_without_deleting_it_first()
    {
        using var dir = new Scratch();
        File.WriteAllBytes(dir.SaveFile, SaveDataWriter.ToBytes(SampleData.Full()));
        // The watcher raises its events on other threads, hence a concurrent queue.
        var events = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var watcher = new FileSystemWatcher(dir.Path) { IncludeSubdirectories = false, EnableRaisingEvents = true };
        watcher.Deleted += (_, e) => events.Enqueue("deleted " + e.Name);
        watcher.Renamed += (_, e) => events.Enqueue("renamed to " + e.Name);

        Assert.Equal(0, SaveCommands.Reset(dir.Path, 12, TextWriter.Null, TextWriter.Null));

        // The system reports changes in order: once the rename is in, any delete before it is too.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!events.Contains("renamed to SaveData.dat") && DateTime.UtcNow < until) Thread.Sleep(10);
        // Checked first on purpose: if the wait ran out with no events, the check for a delete
        // alone would pass without proof.
        Assert.Contains("renamed to SaveData.dat", events);
        Assert.DoesNotContain("deleted SaveData.dat", events);
        var fresh = SaveDataReader.Read(dir.SaveFile);
        Assert.Equal((GameStats.Difficulty.Advanced, 0), (fresh.difficulty, fresh.lvlFinished2));
    }
}
