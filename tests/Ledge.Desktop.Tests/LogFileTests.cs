/*
 * Covers the log file and the crash report from two sides: whole game processes run with a data
 * folder, and GameLogs, LateLogs, CrashReport and BuildInfo called directly. Each test works in
 * its own temporary folder, where the files land in a "logs" subfolder. GameLogs.Create opens the
 * file, loggers write through it, and the tests that read the log's text do so after the logs are
 * disposed. File names carry a UTC time stamp, so sorting them by ordinal gives the order of the
 * runs, which several checks rely on.
 */
using Microsoft.Extensions.Logging;

namespace Ledge.Desktop.Tests;

/// <summary>The log file a player can send us: where it goes, what its first line says, how much it keeps.</summary>
public sealed class LogFileTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void A_window_run_writes_its_log_file_in_the_data_folder_at_the_level_the_command_line_asks_for()
    {
        using var display = XDisplay.Require(output);
        using var temp = new TempFolder();
        var data = temp.File("data");
        // The quiet run has to come first: the checks below take files[0] as its log and files[1]
        // as the normal run's.
        var quiet = LedgeProcess.Run(["--frames", "5", "--data-dir", data, "--log-level", "error"], display: display.Name, home: temp.Path);
        var normal = LedgeProcess.Run(["--frames", "5", "--data-dir", data], display: display.Name, home: temp.Path);
        output.WriteLine($"quiet: {quiet.Stderr}\nnormal: {normal.Stderr}");
        Assert.Equal(0, quiet.ExitCode);
        Assert.Equal(0, normal.ExitCode);

        // A first start on a machine without a sound device warns twice (no sound, no save yet).
        Assert.Contains("warn:", normal.Stderr);
        Assert.DoesNotContain("warn:", quiet.Stderr);
        var files = Directory.GetFiles(Path.Combine(data, "logs"), "ledge-*.log").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, files.Length);
        Assert.DoesNotContain("[WRN]", File.ReadAllText(files[0]));
        Assert.Contains("[WRN]", File.ReadAllText(files[1]));
        Assert.All(files, f => Assert.StartsWith(BuildInfo.Text, File.ReadLines(f).First()));

        var bad = LedgeProcess.Run(["--log-level", "loud", "--data-dir", data], home: temp.Path);
        Assert.NotEqual(0, bad.ExitCode);
    }

    /// <summary>
    /// No level behaves as information: [INF] is written and [DBG] is not. The trace row names no
    /// absent tag because nothing is filtered out there.
    /// </summary>
    [Theory]
    [InlineData(null, "[INF]", "[DBG]")]
    [InlineData("trace", "[DBG]", null)]
    [InlineData("error", "[ERR]", "[WRN]")]
    public void The_log_file_starts_with_the_build_and_holds_what_the_level_lets_through(string? level, string present, string? absent)
    {
        using var temp = new TempFolder();
        string path;
        // The block ends before the file is read, so the logs are disposed and their lines written
        // out; the path is kept outside for that reason.
        using (var logs = GameLogs.Create(level, temp.Path))
        {
            path = logs.FilePath!;
            var log = logs.CreateLogger("Test");
            log.LogTrace("a trace line");
            log.LogDebug("a debug line");
            log.LogInformation("an information line");
            log.LogWarning("a warning line");
            log.LogError("an error line");
        }
        Assert.Equal(Path.Combine(temp.Path, "logs"), Path.GetDirectoryName(path));
        Assert.Matches(@"^ledge-\d{8}T\d{6}Z\.log$", Path.GetFileName(path));
        var lines = File.ReadAllLines(path);
        Assert.StartsWith(BuildInfo.Text + " on ", lines[0]);
        // The level tag and the category must be on the same line, so the build line or another
        // logger's line cannot satisfy the check.
        Assert.Contains(lines, l => l.Contains(present) && l.Contains("Test:"));
        if (absent is not null) Assert.DoesNotContain(lines, l => l.Contains(absent));
    }

    [Fact]
    public async Task Loggers_handed_out_before_the_logs_are_ready_answer_from_the_level_and_lose_no_line()
    {
        using var temp = new TempFolder();
        // RunContinuationsAsynchronously keeps SetResult from running the waiting code inline on
        // the test's own thread.
        var ready = new TaskCompletionSource<GameLogs>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The level is handed over separately from the task, which lets IsEnabled answer while the
        // logs do not exist yet.
        var late = new LateLogs(ready.Task, GameLogs.ParseLevel("warning"));
        var log = late.CreateLogger("Early");
        Assert.Same(log, late.CreateLogger("Early"));
        // Asking costs nothing and waits for nothing.
        Assert.False(log.IsEnabled(LogLevel.Information));
        Assert.True(log.IsEnabled(LogLevel.Warning));
        log.LogInformation("never written");

        // Logged from another thread because the call may wait for the logs; made here, it could
        // block before SetResult is reached.
        var writing = Task.Run(() => log.LogWarning("written before the logs were made"));
        string path;
        using (var logs = GameLogs.Create("warning", temp.Path))
        {
            ready.SetResult(logs);
            // The early line must be through before the block disposes the logs, or it could miss
            // the file.
            await writing;
            log.LogError("written after");
            path = logs.FilePath!;
        }
        var lines = File.ReadAllLines(path);
        Assert.Contains(lines, l => l.Contains("[WRN] Early: written before the logs were made"));
        Assert.Contains(lines, l => l.Contains("[ERR] Early: written after"));
        Assert.DoesNotContain(lines, l => l.Contains("never written"));
    }

    [Fact]
    public void Only_the_newest_log_files_and_crash_reports_are_kept_and_nothing_else_is_touched()
    {
        using var temp = new TempFolder();
        var folder = Directory.CreateDirectory(Path.Combine(temp.Path, "logs")).FullName;
        // Days 10 to 24 give fifteen old files of each kind. The run below adds one of each,
        // making sixteen; dropping six leaves ten, of which day 16 is the oldest.
        for (int day = 10; day < 25; day++)
        {
            File.WriteAllText(Path.Combine(folder, $"ledge-202612{day}T120000Z.log"), "old");
            File.WriteAllText(Path.Combine(folder, $"crash-202612{day}T120000Z.txt"), "old");
        }
        // This name fits neither the log nor the report pattern, so it shows that the clean-up
        // goes by name and does not empty the folder.
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "the player's own");

        using (var logs = GameLogs.Create(null, temp.Path))
            Assert.NotNull(CrashReport.Write(logs, new InvalidOperationException("boom"), "the main loop"));

        var logFiles = Directory.GetFiles(folder, "ledge-*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        var reports = Directory.GetFiles(folder, "crash-*.txt").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(GameLogs.Kept, logFiles.Length);
        Assert.Equal(GameLogs.Kept, reports.Length);
        Assert.Equal("ledge-20261216T120000Z.log", logFiles[0]); // the oldest six went
        Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));
    }

    [Fact]
    public void Runs_started_within_one_second_get_their_own_files_in_the_order_they_started()
    {
        using var temp = new TempFolder();
        // One fixed time for all three calls forces the names to collide.
        var at = new DateTime(2026, 12, 25, 5, 5, 12, DateTimeKind.Utc);
        var names = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var path = GameLogs.NewFileName(temp.Path, "ledge", ".log", at);
            // The file has to exist before the next call, since a name counts as taken only once
            // its file is there.
            File.WriteAllText(path, "");
            names.Add(Path.GetFileName(path));
        }
        Assert.Equal(["ledge-20261225T050512Z.log", "ledge-20261225T050512Z_2.log", "ledge-20261225T050512Z_3.log"], names);
        // Ordinal order holds because '.' sorts before '_', so the unnumbered first file precedes
        // _2 and _3.
        Assert.Equal(names, names.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_data_folder_that_cannot_hold_logs_still_lets_the_game_log_to_standard_error()
    {
        using var temp = new TempFolder();
        // A plain file at this path makes it impossible to create a "logs" folder beneath it. The
        // logs must then come up without a file path, and lines still reach the in-memory Recent
        // list.
        var blocked = temp.File("data");
        File.WriteAllText(blocked, "a file where the data folder should be");
        using var logs = GameLogs.Create(null, blocked);
        Assert.Null(logs.FilePath);
        logs.CreateLogger("Test").LogInformation("still works");
        Assert.Contains(logs.Recent.Snapshot(), l => l.Contains("still works"));
    }

    [Fact]
    public void The_crash_report_names_the_build_the_machine_the_exception_and_the_last_log_lines()
    {
        using var temp = new TempFolder();
        using var logs = GameLogs.Create(null, temp.Path);
        logs.CreateLogger("Level").LogInformation("Entered level 3");
        Exception error;
        // The exception is really thrown, since one that is only constructed has no stack trace
        // and the "   at " check would fail.
        try { throw new InvalidOperationException("the bell rope snapped"); }
        catch (InvalidOperationException e) { error = e; }

        var path = CrashReport.Write(logs, error, "the main loop");

        Assert.NotNull(path);
        Assert.Equal(Path.Combine(temp.Path, "logs"), Path.GetDirectoryName(path));
        var report = File.ReadAllText(path!);
        Assert.Contains($"Version: {BuildInfo.Text}", report);
        Assert.Contains("System: ", report);
        Assert.Contains("Where: the main loop", report);
        Assert.Contains($"Log file: {logs.FilePath}", report);
        Assert.Contains("System.InvalidOperationException: the bell rope snapped", report);
        Assert.Contains("   at ", report);
        // Searching only from the heading onwards proves the line stands in the log tail; a
        // missing heading gives -1, and the slice then throws.
        Assert.Contains("Entered level 3", report[report.IndexOf("Last log lines:", StringComparison.Ordinal)..]);
        Assert.Contains(path!, CrashReport.Notice(path));
    }

    /// <summary>
    /// The commit is what follows the plus sign, cut to twelve characters; a version without a plus
    /// gives an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+3c10c4d3c39574013367d09dd6101415472e1168", "3c10c4d3c395")]
    [InlineData("1.2.0+abc", "abc")]
    [InlineData("1.0.0", "")]
    public void The_commit_is_read_from_the_version_the_sdk_stamps(string informational, string commit) =>
        Assert.Equal(commit, BuildInfo.CommitOf(informational));
}
