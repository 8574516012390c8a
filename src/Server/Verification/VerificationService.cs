using System.Collections.Concurrent;
using System.Data.Common;
using System.Security.Cryptography;
using RankingServer.Hosting;
using RankingServer.Ranking;
using RankingServer.Storage;

namespace RankingServer.Verification;

/// <summary>
/// Works the verification queue in the background, off the request threads: each worker claims the oldest job, runs
/// the game's verifier on its replay and stores the record only when the replay reproduced it. Uploads wait for
/// their outcome through <see cref="WaitAsync"/>.
/// </summary>
public sealed class VerificationService : BackgroundService
{
    // Other processes on the database add jobs too; they are looked for this often when nothing woke a worker.
    private static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(1);
    // After the verifier could not run at all, the job goes back and the worker waits before trying again.
    private static readonly TimeSpan UnavailablePause = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan KeepOutcomes = TimeSpan.FromDays(1);

    private readonly VerificationSettings _settings;
    private readonly SemaphoreSlim _work = new(0);
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _finished = new();
    private Rankings? _rankings;
    private VerificationQueue? _queue;
    private VerifierProcess? _verifier;
    private ILogger? _log;
    private long _verified, _refused;

    public VerificationService(VerificationSettings settings) => _settings = settings;

    public VerificationQueue Queue => _queue!;

    public string GamePath => _verifier!.GamePath;

    /// <summary>Replays this process verified, and refused, since it started.</summary>
    public long VerifiedCount => Interlocked.Read(ref _verified);

    public long RefusedCount => Interlocked.Read(ref _refused);

    public void Attach(Rankings rankings, VerificationQueue queue, string gamePath, ILogger log)
    {
        (_rankings, _queue, _log) = (rankings, queue, log);
        _verifier = new VerifierProcess(_settings, gamePath);
    }

    /// <summary>The id a replay is known by: its SHA-256, so the same bytes always get the same id.</summary>
    public static string ReplayId(byte[] replay) => Convert.ToHexStringLower(SHA256.HashData(replay));

    public async Task<string> EnqueueAsync(string userId, GameMode mode, PlayerRecord claimed, byte[] replay)
    {
        var ticket = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        _finished[ticket] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await _queue!.EnqueueAsync(new VerificationJob(ticket, userId, mode, claimed, replay));
        _work.Release();
        return ticket;
    }

    /// <summary>The outcome once the job is done, or none when <paramref name="wait"/> passed first (or the ticket is unknown).</summary>
    public async Task<(bool Known, VerificationOutcome? Outcome)> WaitAsync(string ticket, TimeSpan wait, CancellationToken ct)
    {
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            var state = await _queue!.OutcomeAsync(ticket);
            var left = deadline - DateTime.UtcNow;
            if (state.Outcome != null || !state.Known || left <= TimeSpan.Zero) return state;
            // Woken by this process's worker; a job another process works is looked up again after a while.
            var done = _finished.TryGetValue(ticket, out var signal) ? signal.Task : Task.Delay(Timeout.Infinite, ct);
            await Task.WhenAny(done, Task.Delay(left < PollInterval ? left : PollInterval, ct));
            ct.ThrowIfCancellationRequested();
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (_queue is null) return;
        var workers = Enumerable.Range(0, _settings.Workers).Select(_ => WorkAsync(stoppingToken)).ToList();
        workers.Add(ForgetOldOutcomesAsync(stoppingToken));
        await Task.WhenAll(workers);
    }

    private async Task WorkAsync(CancellationToken stop)
    {
        // A job whose worker has held it this long belongs to a process that died.
        var abandonedAfter = TimeSpan.FromSeconds(_settings.TimeLimitSeconds) * 2 + TimeSpan.FromSeconds(30);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                if (await _queue!.ClaimAsync(abandonedAfter, stop) is { } job) await RunAsync(job, stop);
                else await _work.WaitAsync(PollInterval, stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (DbException ex)
            {
                _log!.LogWarning("The verification queue cannot be read: {Reason}", ex.Message);
                await Pause(PollInterval, stop);
            }
            catch (Exception ex)
            {
                // A failed round must not stop the worker; the job is claimed again after the abandon time.
                _log!.LogError(ex, "A replay verification failed inside the server.");
                await Pause(PollInterval, stop);
            }
        }
    }

    private async Task RunAsync(VerificationJob job, CancellationToken stop)
    {
        VerificationOutcome? outcome;
        try
        {
            outcome = await VerifyAsync(job, stop);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // The server stops: the job waits in the queue for the next start.
            await _queue!.ReleaseAsync(job.Ticket);
            throw;
        }
        if (outcome is null)
        {
            await _queue!.ReleaseAsync(job.Ticket);
            await Pause(UnavailablePause, stop);
            return;
        }
        await _queue!.FinishAsync(job.Ticket, outcome);
        if (_finished.TryRemove(job.Ticket, out var signal)) signal.TrySetResult();
        Interlocked.Increment(ref outcome.Verified ? ref _verified : ref _refused);
        if (outcome.Verified)
            _log!.LogInformation("Replay {Ticket} of player {Id} ({Mode}) verified: time {Time}, {Jump} jumps, height {Height}.",
                job.Ticket, job.UserId, job.Mode, job.Claimed.Time, job.Claimed.Jump, job.Claimed.Height);
        else
            _log!.LogWarning("Replay {Ticket} of player {Id} ({Mode}) refused: {Reason}", job.Ticket, job.UserId, job.Mode, outcome.Reason);
    }

    /// <returns>The outcome, or none when the verifier could not run (the job is kept for later).</returns>
    private async Task<VerificationOutcome?> VerifyAsync(VerificationJob job, CancellationToken stop)
    {
        if (job.Replay.Length > _settings.MaxReplayBytes) return Refused(TooLarge(_settings.MaxReplayBytes));
        var replayId = ReplayId(job.Replay);
        if (await _rankings!.Store.ReplayOwnerAsync(replayId) is { } owner && owner != job.UserId) return Refused(OtherPlayersRun);
        var verdict = await _verifier!.VerifyAsync(job.Replay, stop);
        switch (verdict.Kind)
        {
            case VerdictKind.Unavailable:
                _log!.LogError("Replays cannot be verified: {Reason}", verdict.Reason);
                return null;
            case VerdictKind.Refused:
                return Refused(verdict.Reason);
        }
        if (Mismatch(job, verdict.Reproduced!) is { } mismatch) return Refused(mismatch);
        var (result, stored) = await _rankings.SubmitVerifiedAsync(job.UserId, job.Mode, job.Claimed, replayId, job.Replay);
        if (result == SubmitOutcome.UnknownUser) return Refused("Unknown user.");
        if (result == SubmitOutcome.OtherPlayersReplay) return Refused(OtherPlayersRun);
        return new VerificationOutcome(true, "", stored, result == SubmitOutcome.Improved);
    }

    private const string OtherPlayersRun = "This replay is another player's run.";

    public static string TooLarge(int limit) => $"The replay is larger than the limit of {limit} bytes.";

    private static VerificationOutcome Refused(string reason) => new(false, reason, null, false);

    /// <summary>The replay must reproduce the uploaded record exactly: its mode, time, jumps and height.</summary>
    private string? Mismatch(VerificationJob job, ReproducedRun run)
    {
        if (!run.Cleared && !_settings.AcceptUnfinishedRuns) return "The replay ends before the climb is cleared; only a cleared run is a record.";
        if (run.Mode != (int)job.Mode) return $"The replay is a run of another mode ({run.Mode}), not of {job.Mode} ({(int)job.Mode}).";
        if (run.Time != job.Claimed.Time) return $"The replay reproduces a time of {run.Time}, not the uploaded {job.Claimed.Time}.";
        if (run.Jump != job.Claimed.Jump) return $"The replay reproduces {run.Jump} jumps, not the uploaded {job.Claimed.Jump}.";
        if (run.Height != job.Claimed.Height) return $"The replay reproduces a height of {run.Height}, not the uploaded {job.Claimed.Height}.";
        return null;
    }

    private async Task ForgetOldOutcomesAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromHours(1));
        try
        {
            do
            {
                try
                {
                    await _queue!.ForgetOutcomesAsync(KeepOutcomes, stop);
                }
                catch (DbException ex)
                {
                    _log!.LogWarning("Old verification outcomes cannot be removed: {Reason}", ex.Message);
                }
            } while (await timer.WaitForNextTickAsync(stop));
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }

    private static async Task Pause(TimeSpan time, CancellationToken stop)
    {
        try
        {
            await Task.Delay(time, stop);
        }
        catch (OperationCanceledException)
        {
        }
    }
}
