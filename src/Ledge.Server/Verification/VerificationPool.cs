using System.Globalization;
using Microsoft.Extensions.Options;

namespace Ledge.Server;

public sealed class VerificationOptions
{
    /// <summary>Verifying threads in this process; 0 leaves verification to separate worker processes.</summary>
    public int Workers { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);
    public int MaxFrames { get; set; } = VerificationBudget.Default.MaxFrames;
    public double MaxCpuSeconds { get; set; } = VerificationBudget.Default.MaxCpu.TotalSeconds;
    /// <summary>How long a claimed run stays a worker's without a heartbeat; a dead worker's run is taken again after it.</summary>
    public double LeaseSeconds { get; set; } = 30;
    /// <summary>How often an idle worker looks at the queue.</summary>
    public double PollSeconds { get; set; } = 1;
    /// <summary>A run whose verification was started this often without an answer (it keeps killing workers) is rejected.</summary>
    public int MaxAttempts { get; set; } = 3;
}

/// <summary>
/// Verification threads: each takes the oldest queued run from the database, renews its lease while replaying it,
/// and writes the verdict only while the run is still its own. Any number of these, in any number of processes,
/// share one queue.
/// </summary>
public sealed class VerificationPool(RecordsStore store, RunVerifier verifier, IOptions<VerificationOptions> options, ILogger<VerificationPool> log)
    : BackgroundService
{
    private readonly SemaphoreSlim _nudge = new(0, int.MaxValue);
    private readonly string _process = Environment.MachineName + ":" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
    private long _verified;

    /// <summary>Runs this process has given a verdict.</summary>
    public long Verdicts => Interlocked.Read(ref _verified);

    /// <summary>Wakes an idle worker at once (a run was just queued).</summary>
    public void Nudge()
    {
        if (_nudge.CurrentCount < 64) _nudge.Release();
    }

    protected override Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var o = options.Value;
        if (o.Workers <= 0)
        {
            log.LogInformation("No verification workers in this process.");
            return Task.CompletedTask;
        }
        log.LogInformation("{Workers} verification workers for content {ContentHash}.", o.Workers, verifier.ContentHash);
        var threads = new Task[o.Workers];
        for (int i = 0; i < threads.Length; i++)
        {
            string id = _process + ":" + i.ToString(CultureInfo.InvariantCulture) + ":" + Guid.NewGuid().ToString("N")[..8];
            threads[i] = Task.Factory.StartNew(() => WorkAsync(id, stoppingToken), stoppingToken, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
        }
        return Task.WhenAll(threads);
    }

    private async Task WorkAsync(string worker, CancellationToken stop)
    {
        var o = options.Value;
        var lease = TimeSpan.FromSeconds(o.LeaseSeconds);
        var budget = new VerificationBudget(o.MaxFrames, TimeSpan.FromSeconds(o.MaxCpuSeconds));
        while (!stop.IsCancellationRequested)
        {
            QueuedRun? run;
            try { run = await store.ClaimAsync(worker, lease, stop); }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (Exception e)
            {
                log.LogError(e, "Worker {Worker} could not read the queue.", worker);
                await Idle(TimeSpan.FromSeconds(Math.Max(o.PollSeconds, 1)), stop);
                continue;
            }
            if (run is null)
            {
                await Idle(TimeSpan.FromSeconds(o.PollSeconds), stop);
                continue;
            }
            await VerifyOneAsync(worker, run, lease, budget, o.MaxAttempts, stop);
        }
    }

    private async Task VerifyOneAsync(string worker, QueuedRun run, TimeSpan lease, VerificationBudget budget, int maxAttempts, CancellationToken stop)
    {
        using var lost = CancellationTokenSource.CreateLinkedTokenSource(stop);
        VerificationResult result;
        if (run.Attempts > maxAttempts)
            result = VerificationResult.Reject(RejectReason.OverBudget, $"verification was started {run.Attempts - 1} times without an answer");
        else
        {
            log.LogInformation("Worker {Worker} verifies run {Run} ({Kind} {Level}, {Difficulty}), attempt {Attempt}.",
                worker, run.Id, run.Kind, run.Level, run.Difficulty, run.Attempts);
            using var heartbeat = new PeriodicTimer(lease / 3);
            var beating = Heartbeat(heartbeat, run.Id, worker, lease, lost);
            try
            {
                result = await Task.Run(() => verifier.Verify(run, budget, lost.Token), CancellationToken.None);
            }
            catch (OperationCanceledException)
            {
                heartbeat.Dispose();
                await beating;
                if (stop.IsCancellationRequested)
                {
                    // Shutting down: the run goes back to the queue for another worker.
                    try { await store.ReleaseAsync(run.Id, worker, CancellationToken.None); }
                    catch (Exception e) { log.LogWarning(e, "Run {Run} could not be handed back; its lease will run out.", run.Id); }
                }
                else log.LogWarning("Worker {Worker} lost run {Run} to another worker.", worker, run.Id);
                return;
            }
            catch (Exception e)
            {
                // The game threw while replaying: the recording drove it somewhere it cannot go.
                log.LogWarning(e, "Run {Run} broke the replay.", run.Id);
                result = VerificationResult.Reject(RejectReason.Malformed, "the replay stopped with an error: " + e.GetType().Name);
            }
            heartbeat.Dispose();
            await beating;
        }
        try
        {
            if (await store.CompleteAsync(run.Id, worker, result, CancellationToken.None))
            {
                Interlocked.Increment(ref _verified);
                log.LogInformation("Run {Run} {Verdict}{Reason} after {Frames} frames.", run.Id,
                    result.Verified ? "verified" : "rejected", result.Reason is null ? "" : ": " + result.Reason, result.Frames);
            }
            else log.LogWarning("Run {Run} was no longer worker {Worker}'s; its verdict is dropped.", run.Id, worker);
        }
        catch (Exception e) { log.LogError(e, "The verdict on run {Run} could not be written; its lease will run out and it is verified again.", run.Id); }
    }

    private async Task Heartbeat(PeriodicTimer timer, long run, string worker, TimeSpan lease, CancellationTokenSource lost)
    {
        try
        {
            while (await timer.WaitForNextTickAsync())
            {
                bool mine;
                try { mine = await store.RenewAsync(run, worker, lease, CancellationToken.None); }
                catch (Exception e)
                {
                    log.LogWarning(e, "Lease of run {Run} could not be renewed.", run);
                    continue;
                }
                if (!mine)
                {
                    lost.Cancel();
                    return;
                }
            }
        }
        catch (ObjectDisposedException) { }
    }

    private async Task Idle(TimeSpan wait, CancellationToken stop)
    {
        try { await _nudge.WaitAsync(wait, stop); }
        catch (OperationCanceledException) { }
    }
}
