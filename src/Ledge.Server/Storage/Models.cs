namespace Ledge.Server;

public static class RunKind
{
    public const string Level = "level";
    public const string Full = "full";
}

public static class RunState
{
    public const string Queued = "queued";
    public const string Verifying = "verifying";
    public const string Verified = "verified";
    public const string Rejected = "rejected";
}

/// <summary>Why a run was turned away; the texts are part of the API.</summary>
public static class RejectReason
{
    public const string DidNotFinish = "did-not-finish";
    public const string TimeMismatch = "time-mismatch";
    public const string OtherContent = "other-content";
    public const string Malformed = "malformed";
    public const string OverBudget = "over-budget";
}

public sealed record Account(string Id, string Name, string TokenHash, long CreatedMs);

/// <summary>A submitted run as the queue hands it to a verifier.</summary>
public sealed record QueuedRun(long Id, string Kind, int Level, string Difficulty, double ClaimedTime, string ContentHash, string Recording, int Attempts);

public sealed record RunStatus(long Id, string AccountId, string Kind, int Level, string Difficulty, double ClaimedTime, string State,
    string? Reason, string? Detail, long SubmittedMs, long? FinishedMs, int Attempts);

public sealed record BoardEntry(int Rank, string AccountId, string Name, double Time, long DateMs, long RunId);

public sealed record OwnStanding(int Rank, double Time, long RunId);

public sealed record AchievementProgress(string Id, double Progress, long UpdatedMs);

/// <summary>One board: a kind of run (a level, or the full game) on one difficulty.</summary>
public readonly record struct BoardKey(string Kind, int Level, string Difficulty)
{
    public override string ToString() => Kind == RunKind.Full ? $"all-levels/{Difficulty}" : $"level-{Level}/{Difficulty}";
}
