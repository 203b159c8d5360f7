using Ledge.Engine;
using Ledge.Game;

namespace Ledge.Server.Tests;

/// <summary>A full run played in the game, a retry in it, is verified by replaying its stored recording.</summary>
public sealed class FullRunVerificationTests
{
    private static RouteScript Route(string name) => RouteScript.Load(Path.Combine(RecordsServer.ContentRoot, "replays", name + ".route"));

    // Level 9's route meets its spikes in stride only when entered at the spike timer's moment it was made at.
    private static RouteScript Level8InStride()
    {
        var text = File.ReadAllText(Path.Combine(RecordsServer.ContentRoot, "replays", "level8_speedrun.route"));
        int i = text.LastIndexOf("to 134.5 D\n", StringComparison.Ordinal);
        return RouteScript.Parse(text.Insert(i, "spikes 0.8667\n"), "level8_speedrun.route");
    }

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
            RouteScript.Parse("wait 3\ntap R\nwait 0.05\ntap R\nwait 0.05\ntap R\nwait 2\n").Drive(host, input);
            for (int level = 1; level < content.Scenes.Count; level++)
                (level == 8 ? Level8InStride() : Route($"level{level}_speedrun")).Drive(host, input);
            var run = host.Speedruns.LastCompleted ?? throw new InvalidOperationException("the full run did not complete");
            string text = File.ReadAllText(Path.Combine(data, Speedruns.FullFile(GameStats.Difficulty.Normal)));

            var verifier = new RunVerifier(content, ContentHash.Compute(content), data);
            QueuedRun Claim(double time) => new(1, RunKind.Full, 1, "Normal", time, verifier.ContentHash, text, 0);

            var verified = verifier.Verify(Claim((float)run.Total), VerificationBudget.Default, CancellationToken.None);
            Assert.True(verified.Verified, verified.Detail);
            Assert.Equal((float)run.Total, verified.Time);
            var other = verifier.Verify(Claim((float)run.Total - 1f), VerificationBudget.Default, CancellationToken.None);
            Assert.Equal(RejectReason.TimeMismatch, other.Reason);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
