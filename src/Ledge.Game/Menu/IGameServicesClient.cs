using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// The online game-services client the game's wrapper talks to. Every callback runs exactly once, later, on the
/// game's main thread (inside a frame), never from inside the call that asked for it.
/// </summary>
public interface IGameServicesClient : IWorldService
{
    void SetDebugLog(bool on);

    /// <summary>Makes this the client later calls go to.</summary>
    void Activate();

    /// <summary>Signs the local user in; the callback gets true on success.</summary>
    void Authenticate(Action<bool> done);

    void ReportProgress(string achievement, double progress, Action<bool> done);

    /// <summary>Reports a score (for a time board: hundredths of a second) to a leaderboard.</summary>
    void ReportScore(long score, string leaderboard, Action<bool> done);

    void ShowLeaderboard();

    void SignOut();
}
