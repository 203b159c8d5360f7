namespace Ledge.Desktop.Tests;

/// <summary>The real game stopping on an error: the report written beside the logs, a non-zero exit, the notice shown.</summary>
public sealed class CrashTests(ITestOutputHelper output)
{
    [SkippableTheory]
    [InlineData("frame:20", "Where: the main loop", "a component failed in frame 20")]
    [InlineData("tunes", "Where: the background tune synthesis", "a tune could not be made")]
    public void An_error_writes_the_report_and_the_window_says_where_it_is(string crash, string where, string message)
    {
        using var display = XDisplay.Require(output);

        using var temp = new TempFolder();
        var shot = temp.File("crash.png");
        var data = temp.File("data");
        var run = LedgeProcess.Run(["--frames", "200", "--screenshot", shot, "--data-dir", data], display: display.Name, home: temp.Path,
            environment: new Dictionary<string, string> { ["LEDGE_CRASH_TEST"] = crash });
        output.WriteLine($"exit {run.ExitCode}\n{run.Stderr}");

        Assert.Equal(DesktopGame.CrashExitCode, run.ExitCode);
        var report = Assert.Single(Directory.GetFiles(Path.Combine(data, "logs"), "crash-*.txt"));
        var text = File.ReadAllText(report);
        Assert.Contains("Version: Ledge ", text);
        Assert.Contains(where, text);
        Assert.Contains(message, text);
        Assert.Contains("[Critical]", text);
        // One line names the report; a log line of another thread may still land after it.
        Assert.Contains($"ledge: {CrashReport.Notice(report)}", run.Stderr.Split('\n').Select(l => l.TrimEnd()));

        // The window shows the notice on its own plain screen: the report's path is drawn in the notice colour.
        var image = PngImage.Read(shot);
        var (colours, commonest) = WindowSmokeTests.Colours(image, 0, 0, image.Width, image.Height);
        Assert.True(commonest > 0.9, $"the commonest colour covers only {commonest:P0}: not the notice screen");
        Assert.Contains(0xFFCD75FFu, colours);
    }
}
