/*
 * Checks PlayArgs.TryParse, which reads a plain start's options itself and returns null for
 * anything else, so that the full parser takes over. One test pins the values it reads, the other
 * the command lines it must decline.
 */
namespace Ledge.Desktop.Tests;

/// <summary>The plain start's own reading of the command line: what it takes, and what it leaves to the parser.</summary>
public sealed class PlayArgsTests
{
    [Fact]
    public void A_plain_start_is_read_as_the_parser_reads_it()
    {
        // Takes in the edges of what is accepted: leading zeros (007 is 7), the largest ulong as
        // seed, and --windowed together with --fullscreen, which are both reported as given.
        var a = PlayArgs.TryParse(["--level", "007", "--frames", "300", "--screenshot", "/tmp/x.png", "--data-dir", "d",
            "--seed", "18446744073709551615", "--log-level", "debug", "--speedrun", "--windowed", "--difficulty", "Hardcore",
            "--language", "Russian", "--record", "r.rec", "--services-url", "http://localhost:5000", "--fullscreen"]);
        Assert.NotNull(a);
        Assert.Equal((7, 300, "/tmp/x.png", "d", ulong.MaxValue, "debug"), (a.Level, a.Frames, a.Screenshot, a.DataDir, a.Seed, a.LogLevel));
        Assert.Equal((true, true, true), (a.SpeedRun, a.Windowed, a.Fullscreen));
        Assert.Equal(("Hardcore", "Russian", "r.rec", "http://localhost:5000"), (a.Difficulty, a.Language, a.Record, a.ServicesUrl));

        // An empty command line is a plain start: it gives an object with nothing set, while null
        // would mean it was declined.
        var none = PlayArgs.TryParse([]);
        Assert.NotNull(none);
        Assert.Equal((null, null, false), (none.Level, none.DataDir, none.Windowed));
    }

    /// <summary>
    /// Declining must be a null result, not an exception or a half-filled object. The number rows
    /// go past their types: 9999999999 is above int's 2147483647, and twenty nines are above
    /// ulong's 18446744073709551615. .NET's default integer parsing would take "+3", so digits need
    /// a check of their own. The first parameter only labels a failure.
    /// </summary>
    [Theory]
    [InlineData("a command", new[] { "check" })]
    [InlineData("help", new[] { "--help" })]
    [InlineData("the version", new[] { "--version" })]
    [InlineData("an unknown option", new[] { "--bogus" })]
    [InlineData("a value joined to its name", new[] { "--frames=3" })]
    [InlineData("an option twice", new[] { "--level", "1", "--level", "2" })]
    [InlineData("a value missing", new[] { "--frames" })]
    [InlineData("an empty value", new[] { "--services-url", "" })]
    [InlineData("a value that looks like an option", new[] { "--seed", "-1" })]
    [InlineData("a response file", new[] { "--data-dir", "@args.txt" })]
    [InlineData("a value spelled as a command", new[] { "--data-dir", "check" })]
    [InlineData("a flag given a value", new[] { "--speedrun", "False" })]
    [InlineData("a number that is not plain digits", new[] { "--frames", "+3" })]
    [InlineData("a number too long to fit", new[] { "--level", "9999999999" })]
    [InlineData("a seed too long to fit", new[] { "--seed", "99999999999999999999" })]
    [InlineData("a log level not in the list", new[] { "--log-level", "verbose" })]
    public void Anything_less_plain_is_left_to_the_parser(string what, string[] args) =>
        Assert.True(PlayArgs.TryParse(args) is null, what);
}
