/*
 * Stores accounts, runs and achievements, and computes the boards from verified runs at query
 * time. Each method opens its own connection and most finish in a single statement, so races are
 * settled by the database and not by locks here. A run starts as queued, ClaimAsync makes it
 * verifying under a worker's lease, RenewAsync extends that lease, and CompleteAsync ends it as
 * verified or rejected, while ReleaseAsync returns it to the queue. The last three change a row
 * only while it is verifying under the same worker name.
 */
using System.Globalization;
using System.Data.Common;

namespace Ledge.Server;

/// <summary>Every read and write of accounts, runs, boards and achievements.</summary>
public sealed class RecordsStore(Database db, TimeProvider clock)
{
    public Database Database => db;

    /// <summary>
    /// Unix time in UTC milliseconds, the unit of the stored _ms columns this class writes; lease
    /// checks compare the two directly.
    /// </summary>
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    // ---- accounts ------------------------------------------------------------------------------

    /// <summary>False when the name (ignoring case) is taken.</summary>
    public async Task<bool> CreateAccountAsync(string id, string name, string tokenHash, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        try
        {
            // Inserts without looking first: of two simultaneous requests for one name, the unique
            // key lets one through and the other gets the violation caught below.
            await Sql.ExecuteAsync(c, "INSERT INTO accounts (id, name, name_key, token_hash, created_ms) VALUES (@id, @name, @key, @hash, @now)", ct,
                ("id", id), ("name", name), ("key", AccountNames.Key(name)), ("hash", tokenHash), ("now", Now));
            return true;
        }
        catch (DbException e) when (IsUniqueViolation(e)) { return false; }
    }

    public async Task<Account?> FindAccountAsync(string id, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        var rows = await Sql.QueryAsync(c, "SELECT id, name, token_hash, created_ms FROM accounts WHERE id = @id",
            r => new Account(r.GetString(0), r.GetString(1), r.GetString(2), r.Long(3)), ct, ("id", id));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>False when another account holds the name.</summary>
    public async Task<bool> RenameAsync(string id, string name, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        try
        {
            // Name and key change together, so the uniqueness check follows the displayed name.
            // Changing only the case does not clash, because the key already belongs to this row.
            await Sql.ExecuteAsync(c, "UPDATE accounts SET name = @name, name_key = @key WHERE id = @id", ct,
                ("name", name), ("key", AccountNames.Key(name)), ("id", id));
            return true;
        }
        catch (DbException e) when (IsUniqueViolation(e)) { return false; }
    }

    /// <summary>Removes the account with its runs and achievements.</summary>
    public async Task DeleteAccountAsync(string id, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        // All three deletions stand or fall together: leaving before the commit disposes the
        // transaction, which rolls it back.
        await using var tx = await c.BeginTransactionAsync(ct);
        // Rows that refer to the account go first, so no reference to a deleted account is left at
        // any step.
        foreach (var text in new[] { "DELETE FROM achievements WHERE account_id = @id", "DELETE FROM runs WHERE account_id = @id", "DELETE FROM accounts WHERE id = @id" })
        {
            await using var command = Sql.Command(c, text, ("id", id));
            command.Transaction = tx;
            await command.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// 23505 is PostgreSQL's unique_violation and 19 is SQLite's SQLITE_CONSTRAINT. An exception
    /// that matches neither passes through to the caller.
    /// </summary>
    private static bool IsUniqueViolation(DbException e) =>
        e is Npgsql.PostgresException { SqlState: "23505" } || e is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 19 };

    // ---- runs ----------------------------------------------------------------------------------

    public async Task<long> SubmitAsync(string accountId, BoardKey board, double claimedTime, string contentHash, string recording, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        // RETURNING yields the generated id from the insert itself, with no second query. The
        // literal 'queued' must stay equal to RunState.Queued, and attempts starts at 0 because
        // claiming does the counting.
        var id = await Sql.ScalarAsync(c, """
            INSERT INTO runs (account_id, kind, level, difficulty, claimed_time, content_hash, recording, state, submitted_ms, attempts)
            VALUES (@account, @kind, @level, @difficulty, @time, @hash, @recording, 'queued', @now, 0) RETURNING id
            """, ct, ("account", accountId), ("kind", board.Kind), ("level", board.Level), ("difficulty", board.Difficulty),
            ("time", claimedTime), ("hash", contentHash), ("recording", recording), ("now", Now));
        return Convert.ToInt64(id, CultureInfo.InvariantCulture);
    }

    public async Task<RunStatus?> RunAsync(long id, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        // Leaves out the recording, which can be megabytes, as a status does not carry it. The
        // reader takes columns by position, so the SELECT order and the ordinals must change
        // together.
        var rows = await Sql.QueryAsync(c, """
            SELECT id, account_id, kind, level, difficulty, claimed_time, state, reason, detail, submitted_ms, finished_ms, attempts
            FROM runs WHERE id = @id
            """, r => new RunStatus(r.Long(0), r.GetString(1), r.GetString(2), (int)r.Long(3), r.GetString(4), r.Double(5), r.GetString(6),
                r.NullableString(7), r.NullableString(8), r.Long(9), r.NullableLong(10), (int)r.Long(11)), ct, ("id", id));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>The recording of a verified run; null for any other.</summary>
    public async Task<string?> VerifiedRecordingAsync(long id, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        // The state test sits in the query, so an unknown id and an unverified run give the same
        // null.
        return (string?)await Sql.ScalarAsync(c, "SELECT recording FROM runs WHERE id = @id AND state = 'verified'", ct, ("id", id));
    }

    public async Task<int> CountAsync(string state, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        return Convert.ToInt32(await Sql.ScalarAsync(c, "SELECT COUNT(*) FROM runs WHERE state = @s", ct, ("s", state)), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Takes the oldest queued run (or one whose worker stopped renewing its lease) for <paramref name="worker"/>.
    /// On PostgreSQL concurrent workers skip rows another holds, so no run is handed out twice.
    /// </summary>
    public async Task<QueuedRun?> ClaimAsync(string worker, TimeSpan lease, CancellationToken ct)
    {
        // One clock reading serves both the expiry test and the new lease. At 1,000,000 with a
        // 60-second lease, the row is held until 1,060,000 and can be taken again from 1,060,001.
        long now = Now;
        // Ids stand in for age, so an expired run with a low id goes ahead of newer queued ones.
        // SQLite has no FOR UPDATE clause and allows one writer at a time, so it needs no row
        // locks.
        string pick = "SELECT id FROM runs WHERE state = 'queued' OR (state = 'verifying' AND lease_until_ms < @now) ORDER BY id LIMIT 1"
            + (db.IsPostgres ? " FOR UPDATE SKIP LOCKED" : "");
        await using var c = await db.OpenAsync(ct);
        // Picking and marking happen in one statement, leaving no gap for another worker. With
        // nothing to take, the subquery is NULL, no row matches and the result is null. RETURNING
        // shows the row after the update, so a first claim reports attempts as 1.
        var rows = await Sql.QueryAsync(c, $"""
            UPDATE runs SET state = 'verifying', worker = @worker, lease_until_ms = @lease, attempts = attempts + 1
            WHERE id = ({pick})
            RETURNING id, kind, level, difficulty, claimed_time, content_hash, recording, attempts
            """, r => new QueuedRun(r.Long(0), r.GetString(1), (int)r.Long(2), r.GetString(3), r.Double(4), r.GetString(5), r.GetString(6), (int)r.Long(7)),
            ct, ("worker", worker), ("lease", now + (long)lease.TotalMilliseconds), ("now", now));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>Extends the lease; false when the run is no longer this worker's.</summary>
    public async Task<bool> RenewAsync(long id, string worker, TimeSpan lease, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        // The expiry time is not tested: a worker that renews late keeps the run as long as nobody
        // else has claimed it. One changed row means it still held the run.
        return await Sql.ExecuteAsync(c, "UPDATE runs SET lease_until_ms = @lease WHERE id = @id AND worker = @worker AND state = 'verifying'", ct,
            ("lease", Now + (long)lease.TotalMilliseconds), ("id", id), ("worker", worker)) == 1;
    }

    /// <summary>Records the verdict; false when the run is no longer this worker's (its lease ran out and another took it).</summary>
    public async Task<bool> CompleteAsync(long id, string worker, VerificationResult result, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        // The worker and state conditions keep a late verdict from overwriting that of a worker
        // that took over. A second call for the same run returns false, because the state is no
        // longer 'verifying'.
        return await Sql.ExecuteAsync(c, """
            UPDATE runs SET state = @state, reason = @reason, detail = @detail, frames = @frames, finished_ms = @now, lease_until_ms = NULL
            WHERE id = @id AND worker = @worker AND state = 'verifying'
            """, ct, ("state", result.Verified ? RunState.Verified : RunState.Rejected), ("reason", result.Reason), ("detail", result.Detail),
            ("frames", result.Frames), ("now", Now), ("id", id), ("worker", worker)) == 1;
    }

    /// <summary>Hands a run back to the queue (a worker shutting down mid-verification).</summary>
    public async Task ReleaseAsync(long id, string worker, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        // Attempts is not lowered, so a released claim still counts as one. The run keeps its id
        // and therefore its place ahead of later submissions. If another worker has it by now,
        // nothing changes.
        await Sql.ExecuteAsync(c, "UPDATE runs SET state = 'queued', worker = NULL, lease_until_ms = NULL WHERE id = @id AND worker = @worker AND state = 'verifying'", ct,
            ("id", id), ("worker", worker));
    }

    // ---- boards --------------------------------------------------------------------------------

    // Each account's best verified run on the board; ties go to the earlier run.
    private const string Best = """
        WITH best AS (
            SELECT id, account_id, claimed_time, finished_ms,
                   ROW_NUMBER() OVER (PARTITION BY account_id ORDER BY claimed_time, id) AS n
            FROM runs WHERE state = 'verified' AND kind = @kind AND level = @level AND difficulty = @difficulty)
        """;

    /// <summary>
    /// Ranks one run per account and returns the first count of them. Equal times share a rank and
    /// the next is skipped: 10.0, 10.0 and 12.5 give 1, 1 and 3, with the lower run id listed
    /// first. Ranks are computed before LIMIT cuts the list.
    /// </summary>
    public async Task<List<BoardEntry>> TopAsync(BoardKey board, int count, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        var rows = await Sql.QueryAsync(c, Best + """
            SELECT b.id, b.account_id, a.name, b.claimed_time, b.finished_ms,
                   RANK() OVER (ORDER BY b.claimed_time) AS rank
            FROM best b JOIN accounts a ON a.id = b.account_id
            WHERE b.n = 1 ORDER BY b.claimed_time, b.id LIMIT @count
            """, r => new BoardEntry((int)r.Long(5), r.GetString(1), r.GetString(2), r.Double(3), r.NullableLong(4) ?? 0, r.Long(0)), ct,
            ("kind", board.Kind), ("level", board.Level), ("difficulty", board.Difficulty), ("count", count));
        return rows;
    }

    public async Task<OwnStanding?> StandingAsync(BoardKey board, string accountId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        // One plus the number of accounts with a strictly faster best, which equals the RANK in
        // TopAsync: behind two runs of 10.0, a 12.5 stands third. Both queries start from Best and
        // must keep doing so to agree. Null means the account has no verified run on this board.
        var rows = await Sql.QueryAsync(c, Best + """
            SELECT mine.id, mine.claimed_time,
                   (SELECT COUNT(*) FROM best o WHERE o.n = 1 AND o.claimed_time < mine.claimed_time) + 1
            FROM best mine WHERE mine.n = 1 AND mine.account_id = @account
            """, r => new OwnStanding((int)r.Long(2), r.Double(1), r.Long(0)), ct,
            ("kind", board.Kind), ("level", board.Level), ("difficulty", board.Difficulty), ("account", accountId));
        return rows.Count == 0 ? null : rows[0];
    }

    // ---- achievements --------------------------------------------------------------------------

    /// <summary>Keeps the higher of the stored and the reported progress.</summary>
    public async Task<double> ReportProgressAsync(string accountId, string achievement, double progress, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        // The comparison happens inside the upsert, so simultaneous reports cannot lower the
        // value. With 0.6 stored, a report of 0.4 changes nothing and returns 0.6; 0.8 replaces
        // both progress and time. An equal report keeps the old time, so updated_ms marks the last
        // real gain.
        var stored = await Sql.ScalarAsync(c, """
            INSERT INTO achievements (account_id, achievement, progress, updated_ms) VALUES (@account, @id, @progress, @now)
            ON CONFLICT (account_id, achievement) DO UPDATE SET
                progress = CASE WHEN excluded.progress > achievements.progress THEN excluded.progress ELSE achievements.progress END,
                updated_ms = CASE WHEN excluded.progress > achievements.progress THEN excluded.updated_ms ELSE achievements.updated_ms END
            RETURNING progress
            """, ct, ("account", accountId), ("id", achievement), ("progress", progress), ("now", Now));
        return Convert.ToDouble(stored, CultureInfo.InvariantCulture);
    }

    public async Task<List<AchievementProgress>> AchievementsAsync(string accountId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        // Sorted by achievement id for a stable order; an account with no reports gets an empty
        // list, not null.
        return await Sql.QueryAsync(c, "SELECT achievement, progress, updated_ms FROM achievements WHERE account_id = @account ORDER BY achievement",
            r => new AchievementProgress(r.GetString(0), r.Double(1), r.Long(2)), ct, ("account", accountId));
    }
}
