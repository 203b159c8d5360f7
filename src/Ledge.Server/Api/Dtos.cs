/*
 * Shapes of the API's JSON bodies; request fields are nullable so that a missing one reaches the
 * handler's own check.
 */
namespace Ledge.Server;

public sealed record RegisterRequest(string? Name);
public sealed record RenameRequest(string? Name);
public sealed record ProgressRequest(double? Progress);

/// <summary>
/// Carries the token in plain form, while the store is given only its hash, so the client has to
/// keep it.
/// </summary>
public sealed record AccountCreated(string Id, string Token, string Name);
public sealed record AccountView(string Id, string Name, DateTimeOffset Created);
public sealed record RunAccepted(long Id, string State, string Status);
/// <summary>
/// Recording is an address, null unless the run is verified.
/// </summary>
public sealed record RunView(long Id, string Kind, int Level, string Difficulty, double ClaimedTime, string State, string? Reason, string? Detail,
    DateTimeOffset Submitted, DateTimeOffset? Finished, string? Recording);
public sealed record BoardEntryView(int Rank, string Name, double Time, string Shown, DateTimeOffset Date, long Run, string Recording);
public sealed record StandingView(int Rank, double Time, string Shown, long Run);
public sealed record BoardView(string Board, string Difficulty, IReadOnlyList<BoardEntryView> Entries, StandingView? Own);
public sealed record AchievementView(string Id, double Progress, DateTimeOffset Updated);
public sealed record HealthView(string Status, string Database, int Queued, string ContentHash);
