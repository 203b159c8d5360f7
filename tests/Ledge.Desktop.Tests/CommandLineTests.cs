namespace Ledge.Desktop.Tests;

/// <summary>What the executable says to bad arguments and to `check`; none of these needs a display.</summary>
public sealed class CommandLineTests(ITestOutputHelper output)
{
    public static TheoryData<string, string[]> BadRuns => new()
    {
        { "a level that does not exist", ["--level", "99"] },
        { "a replay file that does not exist", ["replay", "/nonexistent/ledge-recording"] },
        { "a replay file of random bytes", ["replay", "{garbage}"] },
        { "a headless replay of random bytes", ["replay", "{garbage}", "--headless"] },
        { "a replay file that is empty", ["replay", "{empty}", "--headless"] },
    };

    [Theory]
    [MemberData(nameof(BadRuns))]
    public void A_bad_argument_gets_one_clear_line_on_stderr_and_a_non_zero_exit(string what, string[] args)
    {
        using var temp = new TempFolder();
        var garbage = temp.File("garbage.rec");
        var bytes = new byte[4096];
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(garbage, bytes);
        var empty = temp.File("empty.rec");
        File.WriteAllBytes(empty, []);
        var actual = args.Select(a => a.Replace("{garbage}", garbage).Replace("{empty}", empty))
            .Concat(["--data-dir", temp.File("data")]).ToArray();

        var run = LedgeProcess.Run(actual, display: null, home: temp.Path);
        output.WriteLine($"{what}: exit {run.ExitCode}\nstderr: {run.Stderr}\nstdout: {run.Stdout}");

        Assert.NotEqual(0, run.ExitCode);
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, $"{what}: expected one line on stderr, got {lines.Length}:\n{run.Stderr}");
        Assert.StartsWith("ledge:", lines[0]);
        Assert.DoesNotContain("Exception", run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    [Fact]
    public void Check_passes_on_the_real_content()
    {
        using var temp = new TempFolder();
        var run = LedgeProcess.Run(["check"], display: null, home: temp.Path);
        Assert.True(run.ExitCode == 0, $"check failed: {run.Stderr}{run.Stdout}");
        Assert.Equal("", run.Stderr.Trim());
    }
}
