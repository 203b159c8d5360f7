/*
 * Runs the game with --version and compares its trimmed output with BuildInfo.Text, then checks
 * its shape: three-part version, optional suffix, 7 to 12 hex digits.
 */
namespace Ledge.Desktop.Tests;

public sealed class VersionTests
{
    [Fact]
    public void Version_prints_the_version_property_and_the_commit_the_game_was_built_from()
    {
        using var temp = new TempFolder();
        var run = LedgeProcess.Run(["--version"], home: temp.Path);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(BuildInfo.Text, run.Stdout.Trim());
        Assert.Matches(@"^Ledge \d+\.\d+\.\d+\S* \([0-9a-f]{7,12}\)$", run.Stdout.Trim());
    }
}
