/*
 * Checks the text language that routes are written in, from both ends. Broken scripts must fail
 * with a message naming the line, and a good script must turn into the expected frames, keys and
 * settings. Both go through RouteScript.Parse and then Record, in a temporary folder that is
 * deleted even when a check fails.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

public class RouteScriptTests
{
    [Theory]
    [InlineData("fly 3", "route:1: unknown command \"fly\"")]
    [InlineData("seed 1\nhold Q+Nope 1", "route:2: unknown key \"Nope\"")]
    [InlineData("hold D", "route:1: hold needs more arguments")]
    [InlineData("seed 1\nfps 5", "route:2: fps 5: expected 10 or more frames a second")]
    [InlineData("fps -60", "route:1: fps -60: expected 10 or more frames a second")]
    public void A_broken_route_names_its_line(string text, string message)
    {
        var e = Record(text, expectFailure: true);
        Assert.Equal(message, e);
    }

    [Fact]
    public void A_route_records_one_frame_per_step_with_the_keys_it_held()
    {
        // At 50 frames a second a frame lasts 0.02 s: the wait gives frames 0 to 4, the hold
        // frames 5 and 6, and the tap frame 7.
        var script = RouteScript.Parse("seed 9\nscene 1\ndifficulty Hardcore\nfps 50\nwait 0.1\nhold D+W 0.04\ntap E");
        var dir = Directory.CreateTempSubdirectory("ledge-route-").FullName;
        try
        {
            var rec = script.Record(ContentPaths.Root, dir, content: GameFixture.Real);
            Assert.Equal(9UL, rec.Seed);
            Assert.Equal("Hardcore", rec.Difficulty);
            Assert.Equal(5 + 2 + 1, rec.Frames.Count);
            Assert.All(rec.Frames, f => Assert.Equal(0.02f, f.Seconds));
            Assert.True(rec.Frames[5].IsKeyDown(Key.D) && rec.Frames[5].IsKeyDown(Key.W));
            Assert.True(rec.Frames[7].IsKeyDown(Key.E) && !rec.Frames[7].IsKeyDown(Key.D));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Returns the message of the failure, or null when the route records without one, which then
    /// fails the caller's comparison. With expectFailure false the exception passes through to the
    /// test.
    /// </summary>
    private static string? Record(string text, bool expectFailure)
    {
        var dir = Directory.CreateTempSubdirectory("ledge-route-").FullName;
        try
        {
            RouteScript.Parse(text).Record(ContentPaths.Root, dir, content: GameFixture.Real);
            return null;
        }
        catch (InvalidDataException e) when (expectFailure) { return e.Message; }
        finally { Directory.Delete(dir, true); }
    }
}
