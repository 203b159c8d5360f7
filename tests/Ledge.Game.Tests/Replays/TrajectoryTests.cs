using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>
/// Every recorded run moves the character exactly as when its print was stored: engine work meant to leave play alone
/// (speed, allocation) fails here if it moves anything by a bit on any frame. After a change that alters play on
/// purpose, re-make the recordings and the prints (`dotnet run -c Release --project bench/Ledge.Bench -- trajectories --write`).
/// </summary>
public sealed class TrajectoryTests : RecordedRun
{
    public static string ReferenceFile => Path.GetFullPath(Path.Combine(ContentPaths.Root, "..", "tests", "Ledge.Game.Tests", "Replays", "trajectories.txt"));

    public static IEnumerable<object[]> Recordings() => RecordingNames();

    [Theory]
    [MemberData(nameof(Recordings))]
    public void A_recording_replays_to_its_stored_print(string name)
    {
        var stored = File.ReadLines(ReferenceFile).FirstOrDefault(l => l.StartsWith(name + " ", StringComparison.Ordinal));
        Assert.True(stored is not null, $"{name} has no stored print in {ReferenceFile}");
        var print = Trajectory.Of(Recording(name), ContentPaths.Root, Data, GameFixture.Real);
        Assert.Equal(stored, print.Line(name));
    }
}
