/*
 * Plays a whole run in a headless GameHost, then reads the recording text that the run left in a
 * temporary data directory. That text goes to a RunVerifier as a queued full run, claimed once
 * with the game's own total and once with a second less. Both claims share the recording and
 * content hash, so the two verdicts can differ only because of the claimed time.
 */
using Ledge.Engine;
using Ledge.Game;

namespace Ledge.Server.Tests;

/// <summary>A full run played in the game, a retry in it, is verified by replaying its stored recording.</summary>
public sealed class FullRunVerificationTests
{
    [Fact]
    public void A_full_runs_total_with_a_retry_is_verified_and_any_other_claim_is_a_time_mismatch()
    {
        var content = Recorded.Content.Value;
        var data = Directory.CreateTempSubdirectory("ledge-server-full-").FullName;
        try
        {
            var input = new HeadlessInput();
            var host = new GameHost(new GameHostOptions
            {
                ContentRoot = RecordsServer.ContentRoot, DataDirectory = data, ConfigDirectory = Path.Combine(data, "config"), Input = input,
                Difficulty = GameStats.Difficulty.Normal, Language = "English",
            }, content);
            host.Boot();
            host.Step(1 / 60f);
            host.Speedruns.BeginFullRun(GameStats.Difficulty.Normal);
            host.Find<Scene>(Tags.SceneManager)!.GoTo(1);
            host.Step(1 / 60f);
            foreach (var route in RouteScript.FullRunInStride(RecordsServer.ContentRoot, content.Scenes.Count - 1)) route.Drive(host, input);
            var run = host.Speedruns.LastCompleted ?? throw new InvalidOperationException("the full run did not complete");
            // The recording is read from disk on the next line, so pending background writes must
            // be finished first.
            BackgroundFiles.Flush();
            string text = File.ReadAllText(Path.Combine(data, Speedruns.FullFile(GameStats.Difficulty.Normal)));

            var verifier = new RunVerifier(content, ContentHash.Compute(content), data);
            QueuedRun Claim(double time) => new(1, RunKind.Full, 1, "Normal", time, verifier.ContentHash, text, 0);

            // The total is narrowed to float here and again in the assertion below, so both sides
            // carry the same rounding and can be compared exactly.
            var verified = verifier.Verify(Claim((float)run.Total), VerificationBudget.Default, CancellationToken.None);
            Assert.True(verified.Verified, verified.Detail);
            Assert.Equal((float)run.Total, verified.Time);
            var other = verifier.Verify(Claim((float)run.Total - 1f), VerificationBudget.Default, CancellationToken.None);
            Assert.Equal(RejectReason.TimeMismatch, other.Reason);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
