/*
 * Runs the game as a separate process and judges it from outside: exit code, stderr and the files
 * left in its data folder. One theory feeds it bad arguments and damaged recordings and expects a
 * single readable line with exit code 2. The facts cover the data folder's lock, the sweep of
 * leftover temporary files, and the content check. Each test works in its own TempFolder, which is
 * also passed as the home, so the tests share no files.
 */
namespace Ledge.Desktop.Tests;

/// <summary>What the executable says to bad arguments and to `check`; none of these needs a display.</summary>
public sealed class CommandLineTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each row holds a description, text that must appear in the error line, and the arguments.
    /// Names in braces stand for files that do not exist yet when the rows are built; the test
    /// swaps in their paths. The text is matched case-sensitively as a substring, so "ommand" fits
    /// both "Command" and "command".
    /// </summary>
    public static TheoryData<string, string, string[]> BadRuns => new()
    {
        { "a level that does not exist", "--level 99", ["--level", "99"] },
        { "a replay file that does not exist", "no such file", ["replay", "/nonexistent/ledge-recording"] },
        { "a replay file of random bytes", "line 1", ["replay", "{garbage}"] },
        { "a headless replay of random bytes", "line 1", ["replay", "{garbage}", "--headless"] },
        { "a replay file that is empty", "line 1: truncated", ["replay", "{empty}", "--headless"] },
        { "an empty data folder name", "--data-dir", ["--data-dir", ""] },
        { "an empty data folder name for a replay", "--data-dir", ["replay", "{good}", "--headless", "--data-dir", ""] },
        { "an empty data folder name for save show", "--data-dir", ["save", "show", "--data-dir", ""] },
        { "an empty data folder name for save reset", "--data-dir", ["save", "reset", "--data-dir", "  "] },
        { "an empty data folder name for a route", "--data-dir", ["route", "{route}", "--data-dir", ""] },
        { "a data folder that is a file", "--data-dir", ["save", "show", "--data-dir", "{garbage}"] },
        { "no frames", "--frames 0", ["--frames", "0"] },
        { "a negative number of frames", "--frames -5", ["--frames", "-5"] },
        { "frames that are not a number", "many", ["--frames", "many"] },
        { "a screenshot where nothing can be written", "--screenshot /proc/ledge/x.png: cannot write there", ["--frames", "3", "--screenshot", "/proc/ledge/x.png"] },
        { "a screenshot that is not a PNG", ".png", ["--frames", "3", "--screenshot", "{dir}/x.bmp"] },
        { "a screenshot without frames", "--screenshot needs --frames", ["--screenshot", "{dir}/x.png"] },
        { "a recording where nothing can be written", "--record /proc/x.rec: cannot write there", ["--record", "/proc/x.rec"] },
        { "a recording into a folder", "a folder, not a file", ["--record", "{dir}"] },
        { "a route recording where nothing can be written", "--out /proc/x.rec: cannot write there", ["route", "{route}", "--out", "/proc/x.rec"] },
        { "level 0", "--level 0", ["--level", "0"] },
        { "a level that is not a number", "abc", ["--level", "abc"] },
        { "a difficulty by number", "--difficulty 1", ["--difficulty", "1"] },
        { "an unknown language", "--language Klingon", ["--language", "Klingon"] },
        { "an unknown option", "--bogus", ["--bogus"] },
        { "replay without a file", "replay", ["replay"] },
        { "save without a command", "ommand", ["save"] },
        { "a seed that is not a number", "-1", ["--seed", "-1"] },
        { "a recording starting in a scene that does not exist", "line 3: scene 99: levels are 1 to", ["replay", "{scene99}", "--headless"] },
        { "a recording in an unknown language", "line 6: language \"Klingon\"", ["replay", "{klingon}", "--headless"] },
        { "a recording with a difficulty by number", "line 4: difficulty \"1\"", ["replay", "{difficulty1}", "--headless"] },
        { "a recording with an endless frame", "line 9: frame seconds 1e30", ["replay", "{frame1e30}", "--headless"] },
        { "a recording of an unknown format version", "line 1: format version 9", ["replay", "{version9}", "--headless"] },
        { "a recording cut short", "truncated", ["replay", "{truncated}", "--headless"] },
        { "a recording too long for its count", "expected \"end\"", ["replay", "{frames}", "--headless"] },
    };

    private static string Recording(string scene = "1", string difficulty = "Normal", string language = "English",
        string frames = "1\n0.016666668\nend\n", string version = "1") =>
        $"ledge-input {version}\nseed 1\nscene {scene}\ndifficulty {difficulty}\nspeedrun false\nlanguage {language}\nframes {frames}";

    [Theory]
    [MemberData(nameof(BadRuns))]
    public void A_bad_argument_gets_one_clear_line_on_stderr_and_exit_2(string what, string says, string[] args)
    {
        using var temp = new TempFolder();
        var garbage = temp.File("garbage.rec");
        var bytes = new byte[4096];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(garbage, bytes);
        var empty = temp.File("empty.rec");
        File.WriteAllBytes(empty, []);
        // The braces are part of the keys, so replacing "{frames}" leaves the option "--frames"
        // alone.
        var files = new Dictionary<string, string>
        {
            ["{garbage}"] = garbage,
            ["{empty}"] = empty,
            ["{dir}"] = temp.Path,
            ["{good}"] = Write(temp, "good.rec", Recording()),
            ["{route}"] = Write(temp, "run.route", "level 1\n"),
            ["{scene99}"] = Write(temp, "scene99.rec", Recording(scene: "99")),
            ["{klingon}"] = Write(temp, "klingon.rec", Recording(language: "Klingon")),
            ["{difficulty1}"] = Write(temp, "difficulty1.rec", Recording(difficulty: "1")),
            ["{frame1e30}"] = Write(temp, "frame1e30.rec", Recording(frames: "2\n0.016666668\n1e30\nend\n")),
            ["{version9}"] = Write(temp, "version9.rec", Recording(version: "9")),
            ["{truncated}"] = Write(temp, "truncated.rec", Recording(frames: "3\n0.016666668\n")),
            ["{frames}"] = Write(temp, "frames.rec", Recording(frames: "1\n0.016666668\n0.016666668\nend\n")),
        };
        // Every replacement is tried on each argument, so a placeholder may be only part of one:
        // "{dir}/x.bmp" becomes a path inside the temp folder, and "--level" passes through
        // unchanged.
        var actual = args.Select(a => files.Aggregate(a, (text, f) => text.Replace(f.Key, f.Value))).ToList();
        // Rows that test --data-dir keep their own value, since a second one would change the
        // case. The rest get a folder under temp, so a run that gets further than expected writes
        // there.
        if (!actual.Contains("--data-dir")) actual.AddRange(["--data-dir", temp.File("data")]);

        var run = LedgeProcess.Run(actual, display: null, home: temp.Path);
        // Logged before the assertions, so a failing row still shows both streams.
        output.WriteLine($"{what}: exit {run.ExitCode}\nstderr: {run.Stderr}\nstdout: {run.Stdout}");

        Assert.Equal(2, run.ExitCode);
        // Blank lines are dropped, so a trailing newline does not count as a second line.
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, $"{what}: expected one line on stderr, got {lines.Length}:\n{run.Stderr}");
        Assert.StartsWith("ledge:", lines[0]);
        Assert.Contains(says, lines[0]);
        // Searches the raw text, because trimming would have removed the indent that marks a stack
        // frame.
        Assert.DoesNotContain("Exception", run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    private static string Write(TempFolder temp, string name, string text)
    {
        var path = temp.File(name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_reset_of_a_data_folder_another_copy_holds_is_refused_and_changes_nothing_while_save_show_still_reads_it()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        // The test process plays the other copy and holds the lock until the method ends, across
        // both child runs. Nothing here creates the folder, so taking the lock has to leave it in
        // place for the write below.
        using var held = Ledge.Engine.DataFolderLock.TryTake(data, out _);
        Assert.NotNull(held);
        var stale = Path.Combine(data, ".SaveData.dat.0123456789abcdef0123456789abcdef.tmp");
        File.WriteAllText(stale, "");

        var reset = LedgeProcess.Run(["save", "reset", "--data-dir", data], home: temp.Path);
        Assert.Equal(2, reset.ExitCode);
        Assert.Equal($"ledge: the data folder {data} is in use by another copy of the game; nothing was reset", reset.Stderr.Trim());
        // No save existed before, so a file here would mean that the refused reset had written
        // one.
        Assert.False(File.Exists(Path.Combine(data, "SaveData.dat")));
        Assert.True(File.Exists(stale)); // not ours to sweep while the other copy runs

        // Reading works while the lock is held, and also with no save file in the folder.
        var show = LedgeProcess.Run(["save", "show", "--data-dir", data], home: temp.Path);
        Assert.Equal(0, show.ExitCode);
    }

    [Fact]
    public void Starting_to_play_sweeps_what_killed_writes_left_in_the_data_folder()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        var stale = Path.Combine(data, ".SaveData.dat.0123456789abcdef0123456789abcdef.tmp");
        // Shares only the .tmp ending with the stale file, which shows that the sweep goes by more
        // than the extension.
        var other = Path.Combine(data, "notes.tmp");
        File.WriteAllText(stale, "");
        File.WriteAllText(other, "");

        // Without a display the run stops after its start; the lock and the sweep come first.
        LedgeProcess.Run(["--data-dir", data], display: null, home: temp.Path);

        // The exit code is left unchecked because the run is expected to stop for want of a
        // display; only the state of the folder counts.
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void Check_passes_on_the_real_content()
    {
        using var temp = new TempFolder();
        // No --data-dir is passed here, so only the home points this run at the temp folder.
        var run = LedgeProcess.Run(["check"], display: null, home: temp.Path);
        Assert.True(run.ExitCode == 0, $"check failed: {run.Stderr}{run.Stdout}");
        // Exit code 0 is not enough: a warning on stderr fails the test too.
        Assert.Equal("", run.Stderr.Trim());
    }
}
