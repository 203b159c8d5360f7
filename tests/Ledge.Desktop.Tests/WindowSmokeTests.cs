/*
 * Starts the game as a separate process on an X display, lets it run a set number of frames and
 * judges it by its exit code and the files it leaves. Each test finds a display or skips, makes a
 * temporary folder, runs LedgeProcess and then looks at the screenshot. Where the picture itself
 * matters, PngImage decodes it and Colours measures how varied it is, so no reference image is
 * needed.
 */
namespace Ledge.Desktop.Tests;

/// <summary>The real executable in a real window: the menu on a first start, and level 1 for a few hundred frames; the screenshots show them.</summary>
public sealed class WindowSmokeTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void Level_one_runs_three_hundred_frames_in_a_window_and_the_screenshot_shows_the_level()
    {
        using var display = XDisplay.Find();
        // Written before Skip.If throws, so the reason also stands in the test's own output.
        if (display.Name is null) output.WriteLine("SKIPPED: " + display.Missing);
        Skip.If(display.Name is null, display.Missing);

        using var temp = new TempFolder();
        var shot = temp.File("level1.png");
        var run = LedgeProcess.Run(
            ["--level", "1", "--frames", "300", "--screenshot", shot, "--data-dir", temp.File("data")],
            display: display.Name, home: temp.Path);
        // Logged ahead of the asserts, so a failure further down still comes with what the game
        // printed.
        output.WriteLine($"display {display.Name}, exit {run.ExitCode}\n{run.Stderr}");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = PngImage.Read(shot);
        Assert.True(image.Width >= 320 && image.Height >= 180, $"screenshot is only {image.Width}x{image.Height}");

        // The level is pixel art over a sky: many colours in all, and the middle (where the character
        // stands) is more than the background alone.
        var (all, commonest) = Colours(image, 0, 0, image.Width, image.Height);
        output.WriteLine($"{all.Count} colours, the commonest covers {commonest:P0}");
        Assert.True(all.Count >= 16, $"only {all.Count} distinct colours: the window shows no level");
        // The count alone could be met by a few stray pixels on an empty window, so the share of
        // the commonest colour is limited too.
        Assert.True(commonest < 0.8, $"one colour covers {commonest:P0} of the screenshot");

        // The middle third across and the middle half down: in a 1280x720 picture, x from 426 up
        // to 853 and y from 180 up to 540, the ends left out.
        var (middle, middleCommonest) = Colours(image, image.Width / 3, image.Height / 4, image.Width * 2 / 3, image.Height * 3 / 4);
        Assert.True(middle.Count >= 6, $"the middle of the screenshot has only {middle.Count} colours");
        Assert.True(middleCommonest < 0.95, $"the middle of the screenshot is {middleCommonest:P0} one colour");
    }

    [SkippableFact]
    public void A_first_start_shows_the_menu_in_a_window_and_keeps_its_choices_in_the_data_folder()
    {
        using var display = XDisplay.Find();
        if (display.Name is null) output.WriteLine("SKIPPED: " + display.Missing);
        Skip.If(display.Name is null, display.Missing);

        using var temp = new TempFolder();
        var shot = temp.File("menu.png");
        var data = temp.File("data");
        var run = LedgeProcess.Run(["--frames", "120", "--screenshot", shot, "--data-dir", data], display: display.Name, home: temp.Path);
        output.WriteLine($"display {display.Name}, exit {run.ExitCode}\n{run.Stderr}");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var image = PngImage.Read(shot);
        var (all, commonest) = Colours(image, 0, 0, image.Width, image.Height);
        Assert.True(all.Count >= 16 && commonest < 0.8, $"{all.Count} colours, the commonest covers {commonest:P0}: no menu");
        // The menu stored the version and the language on its first start, beside the save and nowhere else.
        var prefs = File.ReadAllText(Path.Combine(data, "preferences.json"));
        // The quotes are part of the search, so the word must stand in the JSON as a whole string.
        // A missing file has already failed the test in ReadAllText.
        Assert.Contains("\"Version\"", prefs);
        Assert.Contains("\"Language\"", prefs);
        Assert.False(Directory.Exists(Path.Combine(temp.Path, ".config", "ledge")), "the user's own preferences were touched");
    }

    [SkippableFact]
    public void A_replay_shorter_than_its_frame_count_still_leaves_a_screenshot_of_its_last_frame()
    {
        using var display = XDisplay.Find();
        if (display.Name is null) output.WriteLine("SKIPPED: " + display.Missing);
        Skip.If(display.Name is null, display.Missing);

        using var temp = new TempFolder();
        var rec = temp.File("short.rec");
        // The 60 in the header matches the 60 frame lines that follow, each a step of about 1/60
        // s, so the recording lasts about one second.
        File.WriteAllText(rec, "ledge-input 1\nseed 1\nscene 1\ndifficulty Normal\nspeedrun false\nlanguage \nframes 60\n"
            + string.Concat(Enumerable.Repeat("0.016666668\n", 60)) + "end\n");
        var shot = temp.File("short.png");
        // Asks for 600 frames from a recording of 60, so a screenshot tied to reaching frame 600
        // would not be taken.
        var run = LedgeProcess.Run(["replay", rec, "--frames", "600", "--screenshot", shot, "--data-dir", temp.File("data")],
            display: display.Name, home: temp.Path);
        output.WriteLine($"display {display.Name}, exit {run.ExitCode}\n{run.Stderr}");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.True(File.Exists(shot), "the replay ended before --frames and wrote no screenshot");
    }

    /// <summary>
    /// Counts the distinct colours in a rectangle and the share of the commonest; x1 and y1 lie
    /// just outside it. Three equal pixels out of four give 2 colours and 0.75. Alpha is part of
    /// the colour. An empty rectangle gives NaN, which fails a "less than" check.
    /// </summary>
    internal static (HashSet<uint> Colours, double Commonest) Colours(PngImage image, int x0, int y0, int x1, int y1)
    {
        var counts = new Dictionary<uint, int>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                counts[image[x, y]] = counts.GetValueOrDefault(image[x, y]) + 1;
        int most = 0;
        foreach (var c in counts.Values) most = Math.Max(most, c);
        return (new HashSet<uint>(counts.Keys), most / (double)((x1 - x0) * (y1 - y0)));
    }
}
