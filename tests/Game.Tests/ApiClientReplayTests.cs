using System.Security.Cryptography;

namespace Game.Tests;

/// <summary>The client's replay calls against the project's server, whose workers run the game's own verifier.</summary>
[Collection(ReplayRunCollection.Name)]
public sealed class ApiClientReplayTests(ReplayRun run)
{
    private const string User = "game";
    private const string Password = "pass word";

    // The recorded climb of stage 1 is no cleared run; the operator's setting for checks lets it be a record.
    private static RankingTestServer Server(int uploadWaitSeconds) => new(User, Password, settings: new Dictionary<string, string?>
    {
        ["Ranking:RankUnverifiedRecords"] = "false",
        ["Ranking:Verification:AcceptUnfinishedRuns"] = "true",
        ["Ranking:Verification:UploadWaitSeconds"] = uploadWaitSeconds.ToString(),
    });

    private static T Await<T>(OnlineHarness online, Action<Action<T>, Action<long, string>> call) where T : class
    {
        T? result = null;
        string? failure = null;
        call(r => result = r, (status, body) => failure = $"{status} {body}");
        online.RunUntil(() => result != null || failure != null, "the reply", maxFrames: 200_000);
        Assert.True(failure is null, failure);
        return result!;
    }

    // Requests wait this long for the server, which verifies the run within it.
    private const float Patient = 240;

    // (seconds the upload waits on the server): the outcome comes with the upload, or after the client asked again.
    [Theory]
    [InlineData(200)]
    [InlineData(0)]
    public void A_record_uploaded_with_its_replay_is_verified_listed_with_its_replay_and_the_replay_comes_back(int uploadWaitSeconds)
    {
        using var server = Server(uploadWaitSeconds);
        using var online = new OnlineHarness(server.BaseAddress, User, Password, timeoutSeconds: Patient);
        ApiClient.localPlayerId = "g:1";
        var o = run.Replay.Outcome;
        Await<string>(online, (ok, fail) => ApiClient.CreateUser(() => ok(""), fail));

        var outcome = Await<RecordVerification>(online, (ok, fail) =>
            ApiClient.UpdateUserRecordWithReplay((int)o.TimeHundredths, o.Jumps, o.Height, run.Replay.Mode, run.Bytes, ok, fail));
        // The client's own polls wait in the frames of this fast harness and run out early; then the test asks by the ticket.
        for (var i = 0; i < 1200 && outcome.IsPending; i++)
        {
            Thread.Sleep(100);
            outcome = Await<RecordVerification>(online, (ok, fail) => ApiClient.GetRecordVerification(outcome.ticket, ok, fail));
        }
        var report = Await<UserReportList>(online, (ok, fail) => ApiClient.GetUserReport(run.Replay.Mode, ok, fail));
        var best = Await<UserRank>(online, (ok, fail) => ApiClient.GetUserBestRank(run.Replay.Mode, ok, fail));
        var replay = Await<byte[]>(online, (ok, fail) => ApiClient.GetReplay(report.users[0].replay, ok, fail));

        Assert.True(outcome.IsVerified, outcome.reason);
        Assert.Equal(((int)o.TimeHundredths, o.Jumps, true), (outcome.best_time, outcome.best_jump, outcome.improved));
        Assert.Equal([((int)o.TimeHundredths, true, Convert.ToHexStringLower(SHA256.HashData(run.Bytes)))],
            report.users.Select(u => (u.best_time, u.verified, u.replay)));
        Assert.Equal((1, true), (best.rank, best.verified));
        Assert.Equal(run.Bytes, replay);
    }

    [Fact]
    public void A_record_its_replay_does_not_reproduce_comes_back_refused_with_the_reason()
    {
        using var server = Server(200);
        using var online = new OnlineHarness(server.BaseAddress, User, Password, timeoutSeconds: Patient);
        ApiClient.localPlayerId = "g:2";
        var o = run.Replay.Outcome;
        Await<string>(online, (ok, fail) => ApiClient.CreateUser(() => ok(""), fail));

        var outcome = Await<RecordVerification>(online, (ok, fail) =>
            ApiClient.UpdateUserRecordWithReplay((int)o.TimeHundredths - 1, o.Jumps, o.Height, run.Replay.Mode, run.Bytes, ok, fail));
        var report = Await<UserReportList>(online, (ok, fail) => ApiClient.GetUserReport(run.Replay.Mode, ok, fail));

        Assert.True(outcome.IsRefused);
        Assert.StartsWith("The replay reproduces a time of", outcome.reason);
        Assert.Empty(report.users);
    }

    [Fact]
    public void A_replay_no_ranked_record_has_goes_to_the_failure_action_with_404()
    {
        using var server = Server(0);
        using var online = new OnlineHarness(server.BaseAddress, User, Password);
        long? status = null;

        ApiClient.GetReplay(new string('0', 64), _ => status = 200, (s, _) => status = s);
        online.RunUntil(() => status != null, "the reply");

        Assert.Equal(404, status);
    }
}
