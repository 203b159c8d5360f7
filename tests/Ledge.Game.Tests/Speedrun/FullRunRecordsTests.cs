/*
 * Offers totals to a FullRunRecords over a temporary folder, then opens another on the same folder
 * to see what reached the disk. Writes finish in the background, so the order matters: they must
 * be done before the folder is read back or deleted.
 */
using Microsoft.Extensions.Logging.Abstractions;

namespace Ledge.Game.Tests.Speedrun;

/// <summary>records.json: the best full run per difficulty, kept only when better, and never lost to a bad file.</summary>
public sealed class FullRunRecordsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ledge-records-").FullName;

    public void Dispose()
    {
        // A write still queued could otherwise land while the folder is being deleted, or after it
        // is gone.
        BackgroundFiles.Flush();
        Directory.Delete(_dir, recursive: true);
    }

    private FullRunRecords Open() => new(_dir, NullLogger.Instance);

    [Fact]
    public void A_better_total_replaces_the_best_of_its_difficulty_only_and_survives_a_restart()
    {
        var records = Open();
        Assert.True(records.Offer(GameStats.Difficulty.Normal, new FullRunRecord(500.5, [0, 40, 60.25], "abc")));
        // An equal total is refused even with other splits: 500.5 does not beat 500.5. NaN is
        // refused too, while 499.75 replaces the best and leaves Hardcore's 900 alone. The first
        // record's splits add up to 100.25, not 500.5, and it is still accepted.
        Assert.False(records.Offer(GameStats.Difficulty.Normal, new FullRunRecord(500.5, [0, 1, 2], "abc")));
        Assert.False(records.Offer(GameStats.Difficulty.Normal, new FullRunRecord(double.NaN, [0], "abc")));
        Assert.True(records.Offer(GameStats.Difficulty.Hardcore, new FullRunRecord(900, [0, 450, 450], "abc")));
        Assert.True(records.Offer(GameStats.Difficulty.Normal, new FullRunRecord(499.75, [0, 39.5, 60.25], "def")));

        var again = Open(); // waits for the writes still on their way
        var normal = again.Best(GameStats.Difficulty.Normal)!;
        Assert.Equal(499.75, normal.Total);
        Assert.Equal([0, 39.5, 60.25], normal.Splits);
        Assert.Equal("def", normal.Content);
        Assert.Equal(900, again.Best(GameStats.Difficulty.Hardcore)!.Total);
        Assert.Null(again.Best(GameStats.Difficulty.Easy));
        Assert.Single(Directory.GetFiles(_dir)); // no temporary file left behind
    }

    /// <summary>
    /// Broken JSON, a version of 2 and a negative total are all handled alike: the whole file is
    /// set aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{ \"version\": 2, \"full\": {} }")]
    [InlineData("{ \"version\": 1, \"full\": { \"Normal\": { \"total\": -1, \"splits\": [] } } }")]
    public void A_file_that_cannot_be_read_is_kept_aside_and_the_records_start_empty(string text)
    {
        File.WriteAllText(Path.Combine(_dir, FullRunRecords.FileName), text);
        var records = Open();
        Assert.Null(records.Best(GameStats.Difficulty.Normal));
        var aside = Assert.Single(Directory.GetFiles(_dir, FullRunRecords.FileName + ".unreadable-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        // The bad file is moved, not copied, so its old name is free for the next save.
        Assert.False(File.Exists(Path.Combine(_dir, FullRunRecords.FileName)));
    }
}
