/*
 * Uploads recorded climbs to a real server and checks the verdict of its verification workers,
 * from the HTTP reply through ranks, log and metrics to the stored replay. The climbs come from
 * the ClimbReplays that the collection shares between tests, so a test must change copies only.
 * Verifying supplies the settings, UploadAsync sends a replay with the results claimed for it, and
 * Altered rebuilds a replay with changed input. With a long upload wait the reply itself carries
 * the verdict; tests that set the wait to 0 get a ticket and poll with it.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Engine;
using Game.Replays;

namespace Server.Tests;

/// <summary>
/// Records uploaded with their replay, verified by the server's workers running the game's own program: the level
/// check's autopilot climbs stand; altered replays and records their replay does not reproduce are refused with
/// their reason and leave nothing behind. Stage 3's climb, the quickest to verify, serves where one run is enough.
/// </summary>
[Collection(ClimbCollection.Name)]
public sealed class VerificationTests(ClimbReplays climbs)
{
    /// <summary>
    /// The board these tests upload to and read from. The field best_jump_corvane below spells it
    /// out again, so the two must change together.
    /// </summary>
    private const string Suffix = "_corvane";

    /// <summary>
    /// Replays and Stages run in parallel and count from 0: index 2 is stage 3, once as the parsed
    /// replay and once as the bytes that are uploaded.
    /// </summary>
    private (Replay Replay, byte[] Bytes) Run => (climbs.Replays[2], climbs.Stages[2]);

    // No climb clears the game and stages 2 to 4 start at their checkpoints: the operator's setting for checks lets them be records.
    private static Dictionary<string, string?> Verifying(params (string Key, string Value)[] more)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Ranking:RankUnverifiedRecords"] = "false",
            ["Ranking:Verification:AcceptUnfinishedRuns"] = "true",
            // Long enough that the upload itself answers with the outcome on a loaded machine.
            ["Ranking:Verification:UploadWaitSeconds"] = "300",
        };
        // Applied after the defaults, so a test can replace one of them, such as the wait of 300
        // seconds with 0.
        foreach (var (key, value) in more) settings[key] = value;
        return settings;
    }

    private ReplayOutcome Claimed => Run.Replay.Outcome;

    /// <summary>
    /// Without claims the upload states exactly what the replay's own outcome says; a test passes
    /// claims to make the two disagree.
    /// </summary>
    private Task<(int Status, JsonElement Reply)> UploadAsync(TestServer s, string id, byte[] replay, ReplayOutcome? claims = null)
    {
        var c = claims ?? Claimed;
        return s.UploadReplayAsync(id, Suffix, (int)c.TimeHundredths, c.Jumps, c.Height, replay);
    }

    [Fact]
    public async Task The_autopilots_four_climbs_are_verified_and_ranked()
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite, Verifying());
        for (var stage = 1; stage <= 4; stage++)
        {
            await s.CreateAsync($"climber{stage}");
            await s.RenameAsync($"climber{stage}", $"Stage {stage}");
        }

        // The four uploads are sent at once, so they may finish in any order. Index i belongs to
        // the player climber{i + 1}, created above.
        var uploads = await Task.WhenAll(climbs.Replays.Select((replay, i) =>
            s.UploadReplayAsync($"climber{i + 1}", Suffix, (int)replay.Outcome.TimeHundredths, replay.Outcome.Jumps, replay.Outcome.Height, climbs.Stages[i])));

        Assert.All(climbs.Replays, r => Assert.Equal(0, r.Mode));
        Assert.All(uploads, u => Assert.True(u.Status == 200 && u.Reply.GetProperty("state").GetString() == "verified", u.Reply.ToString()));
        // The replay's id is the lowercase hex SHA-256 of the uploaded bytes. Both sides are
        // sorted by time and then id, so the comparison does not rest on the order of the report.
        var expected = climbs.Replays.Select((r, i) => ((int)r.Outcome.TimeHundredths, Convert.ToHexStringLower(SHA256.HashData(climbs.Stages[i]))));
        Assert.Equal(expected.Order(), (await s.VerifiedReportAsync(Suffix)).Select(r => (r.Time, r.Replay)).Order());
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_replayed_run_is_verified_ranked_marked_verified_and_its_replay_can_be_downloaded(string backend)
    {
        await using var s = await TestServer.StartAsync(backend, Verifying());
        await s.CreateAsync("p");
        await s.RenameAsync("p", "Emilia");
        await s.CreateAsync("old");
        await s.RenameAsync("old", "Corvane");
        // A time of 1 without a replay would lead the board if it were ranked, which makes it a
        // strict check that unverified records stay off it.
        await s.RecordAsync("old", Suffix, 1, 1);

        var (status, reply) = await UploadAsync(s, "p", Run.Bytes);

        Assert.True(status == 200, reply.ToString());
        Assert.Equal("verified", reply.GetProperty("state").GetString());
        Assert.True(reply.GetProperty("improved").GetBoolean());
        Assert.Equal((int)Claimed.TimeHundredths, reply.GetProperty("best_time").GetInt32());
        var replayId = Convert.ToHexStringLower(SHA256.HashData(Run.Bytes));
        // The old client's faster record is kept but not ranked: only the verified one is.
        Assert.Equal([("Emilia", (int)Claimed.TimeHundredths, true, replayId)], await s.VerifiedReportAsync(Suffix));
        var best = JsonDocument.Parse((await s.GetAsync($"/user/p/best_rank{Suffix}?")).Body).RootElement;
        Assert.Equal((1, true), (best.GetProperty("rank").GetInt32(), best.GetProperty("verified").GetBoolean()));
        Assert.Equal(Claimed.Jumps, (await s.UserAsync("p")).GetProperty("best_jump_corvane").GetInt32());
        Assert.Contains(Lines(s), l => l.Contains("verified") && l.Contains("of player p"));
        var metrics = (await s.GetAsync("/metrics")).Body;
        // The counters belong to this test's own server, so the single upload gives exactly 1
        // verified and leaves 0 waiting.
        Assert.Contains("ranking_replays_verified_total 1", metrics);
        Assert.Contains("ranking_verification_queue 0", metrics);

        using var download = await s.Client.SendAsync(Authorized(HttpMethod.Get, "/replay/" + replayId));
        Assert.Equal(Run.Bytes, await download.Content.ReadAsByteArrayAsync());
        Assert.Contains("immutable", download.Headers.CacheControl!.ToString());
        var again = Authorized(HttpMethod.Get, "/replay/" + replayId);
        // Sending back the ETag of the first download must give 304: the client's copy is still
        // good and the bytes are not sent again.
        again.Headers.IfNoneMatch.Add(download.Headers.ETag!);
        using var cached = await s.Client.SendAsync(again);
        Assert.Equal(304, (int)cached.StatusCode);
    }

    /// <summary>
    /// Only the names are handed to the theory; each case looks its entry up again. As a property
    /// this is evaluated on access, when the dictionary declared below it has been filled.
    /// </summary>
    public static TheoryData<string> Alterations => new(AlterationCases.Keys);

    // What is changed, and the start of the reason the client is given.
    private static readonly Dictionary<string, (Func<(Replay Replay, byte[] Bytes), (byte[] Replay, ReplayOutcome? Claims)> Make, string Reason)> AlterationCases = new()
    {
        ["one launch force changed"] = (r => (Altered(r.Replay, WeakerFirstLaunch), null), "The replay does not reproduce its run"),
        ["one step removed"] = (r => (Altered(r.Replay, WithoutAStep), null), "The replay does not reproduce its run"),
        ["another content hash"] = (r => (ReplayFile.Write(r.Replay with { ContentHash = new string('a', 64) }), null), "The replay was played with other content"),
        ["another game version"] = (r => (ReplayFile.Write(r.Replay with { GameVersion = "0.0.1" }), null), "The replay is from another version of the game"),
        ["a shorter time than the replay's uploaded"] = (r => (r.Bytes, r.Replay.Outcome with { TimeHundredths = r.Replay.Outcome.TimeHundredths - 1 }), "The replay reproduces a time of"),
        ["fewer jumps than the replay's uploaded"] = (r => (r.Bytes, r.Replay.Outcome with { Jumps = r.Replay.Outcome.Jumps - 1 }), "The replay reproduces"),
        ["a greater height than the replay's uploaded"] = (r => (r.Bytes, r.Replay.Outcome with { Height = r.Replay.Outcome.Height + 1 }), "The replay reproduces a height of"),
        ["bytes that are no replay"] = (r => ([.. r.Bytes.Take(r.Bytes.Length / 2)], null), "The replay cannot be read"),
    };

    [Theory]
    [MemberData(nameof(Alterations))]
    public async Task An_altered_replay_or_a_record_it_does_not_reproduce_is_refused_with_its_reason_and_nothing_is_kept(string alteration)
    {
        var (make, reason) = AlterationCases[alteration];
        // The case is made only now because Run needs the climbs of this instance, which the
        // static table cannot reach.
        var (replay, claims) = make(Run);
        await using var s = await TestServer.StartAsync(Backends.Sqlite, Verifying());
        await s.CreateAsync("p");
        await s.RenameAsync("p", "Emilia");
        var before = await s.SnapshotAsync("p");

        var (status, reply) = await UploadAsync(s, "p", replay, claims);

        Assert.Equal(422, status);
        Assert.Equal("refused", reply.GetProperty("state").GetString());
        var given = reply.GetProperty("reason").GetString()!;
        Assert.StartsWith(reason, given);
        Assert.Contains(Lines(s), l => l.Contains("refused") && l.Contains(given));
        Assert.Equal(before, await s.SnapshotAsync("p"));
        // The id is computed from the altered bytes that were sent, not from Run, so a 404 shows
        // that this very upload was not stored.
        Assert.Equal(404, (int)(await s.Client.SendAsync(Authorized(HttpMethod.Get, "/replay/" + Convert.ToHexStringLower(SHA256.HashData(replay))))).StatusCode);
        // The outcome is kept for the client to ask again; the replay is not.
        Assert.Equal((422, given), await OutcomeAsync(s, reply.GetProperty("ticket").GetString()!));
        Assert.Contains("ranking_replays_refused_total 1", (await s.GetAsync("/metrics")).Body);
    }

    // (the stage climbed, the operator's settings, the start of the reason): a climb from a checkpoint, a new run that
    // does not clear, a verifier over its memory limit.
    [Theory]
    [InlineData(3, "false", "1024", "The replay starts at a checkpoint, not at a new run")]
    [InlineData(1, "false", "1024", "The replay ends before the climb is cleared")]
    [InlineData(3, "true", "64", "The replay used more memory than the limit of 64 MB")]
    public async Task The_operators_limits_refuse_a_replay_with_their_reason(int stage, string acceptUnfinished, string memoryMegabytes, string reason)
    {
        // Each case breaks one limit. The third accepts unfinished runs, since stage 3 starts at a
        // checkpoint and would otherwise be refused for that before its memory use mattered.
        await using var s = await TestServer.StartAsync(Backends.Sqlite, Verifying(
            ("Ranking:Verification:AcceptUnfinishedRuns", acceptUnfinished), ("Ranking:Verification:MemoryLimitMegabytes", memoryMegabytes)));
        await s.CreateAsync("p");
        var before = await s.SnapshotAsync("p");
        // Stages are numbered from 1 and the arrays from 0, so stage 3 is read at index 2, here
        // and for the bytes below.
        var o = climbs.Replays[stage - 1].Outcome;

        var (status, reply) = await s.UploadReplayAsync("p", Suffix, (int)o.TimeHundredths, o.Jumps, o.Height, climbs.Stages[stage - 1]);

        Assert.Equal(422, status);
        Assert.StartsWith(reason, reply.GetProperty("reason").GetString());
        Assert.Equal(before, await s.SnapshotAsync("p"));
    }

    [Fact]
    public async Task A_replay_verified_for_one_player_is_refused_for_another()
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite, Verifying());
        await s.CreateAsync("p");
        await s.CreateAsync("thief");
        // This upload has to succeed first: it is what ties the replay to p, so that the same
        // bytes from the second player are refused.
        Assert.Equal(200, (await UploadAsync(s, "p", Run.Bytes)).Status);
        var before = await s.SnapshotAsync("thief");

        var (status, reply) = await UploadAsync(s, "thief", Run.Bytes);

        Assert.Equal(422, status);
        Assert.Equal("This replay is another player's run.", reply.GetProperty("reason").GetString());
        Assert.Equal(before, await s.SnapshotAsync("thief"));
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_replay_still_queued_when_the_server_stops_is_verified_after_the_restart(string backend)
    {
        // No workers: the upload waits in the database's queue, as it would behind a busy worker at a shutdown.
        await using var s = await TestServer.StartAsync(backend, Verifying(("Ranking:Verification:Workers", "0"), ("Ranking:Verification:UploadWaitSeconds", "0")));
        await s.CreateAsync("p");
        await s.RenameAsync("p", "Emilia");
        var (status, reply) = await UploadAsync(s, "p", Run.Bytes);
        Assert.Equal(202, status);
        Assert.Equal("pending", reply.GetProperty("state").GetString());
        var ticket = reply.GetProperty("ticket").GetString()!;
        // A pending replay must not show on the board before its verdict.
        Assert.Empty(await s.VerifiedReportAsync(Suffix));

        // Only the number of workers changes. The upload wait stays 0 and the storage is kept, so
        // the ticket from before the restart is still the way to ask for the outcome.
        await s.RestartAsync(new Dictionary<string, string?> { ["Ranking:Verification:Workers"] = "1" });
        var outcome = await WaitForOutcomeAsync(s, ticket);

        Assert.Equal(200, outcome.Status);
        Assert.Equal([("Emilia", (int)Claimed.TimeHundredths, true, Convert.ToHexStringLower(SHA256.HashData(Run.Bytes)))], await s.VerifiedReportAsync(Suffix));
    }

    [Fact]
    public async Task A_server_that_cannot_run_the_game_keeps_the_replay_queued_and_says_why_in_the_log()
    {
        var missing = Path.Combine(Path.GetTempPath(), "no-such-game", "EmiliasAscent.dll");
        await using var s = await TestServer.StartAsync(Backends.Sqlite, Verifying(("Ranking:Verification:GamePath", missing), ("Ranking:Verification:UploadWaitSeconds", "0")));
        await s.CreateAsync("p");
        var (status, reply) = await UploadAsync(s, "p", Run.Bytes);
        Assert.Equal(202, status);
        var ticket = reply.GetProperty("ticket").GetString()!;
        // Waiting for this line matters: before it, a pending reply could just mean that no worker
        // had tried yet. After it, 202 shows that the failed attempt left the replay in the queue.
        await WaitForLogAsync(s, l => l.Contains("Replays cannot be verified") && l.Contains(missing));

        Assert.Equal(202, (await s.VerificationAsync(ticket)).Status);
        Assert.Contains(Lines(s), l => l.Contains("does not exist") && l.Contains(missing));
    }

    /// <summary>
    /// Reads a reason from the reply and throws if there is none, so it suits refused replays.
    /// </summary>
    private static async Task<(int Status, string Reason)> OutcomeAsync(TestServer s, string ticket)
    {
        var (status, reply) = await s.VerificationAsync(ticket);
        return (status, reply.GetProperty("reason").GetString()!);
    }

    // Bounded waits for work the server does in the background; nothing is asserted about how long it takes.
    private static async Task<(int Status, JsonElement Reply)> WaitForOutcomeAsync(TestServer s, string ticket)
    {
        // 202 means still waiting; any other status is the outcome, good or bad, and is left to
        // the caller to judge. 3000 rounds with pauses of 100 ms give at least 300 seconds.
        for (var i = 0; i < 3000; i++)
        {
            var outcome = await s.VerificationAsync(ticket);
            if (outcome.Status != 202) return outcome;
            await Task.Delay(100);
        }
        Assert.Fail("The queued replay was never verified:\n" + string.Join("\n", Lines(s)));
        // Not reached, as Assert.Fail throws; the language still requires a value here.
        return default;
    }

    private static async Task WaitForLogAsync(TestServer s, Func<string, bool> match)
    {
        // The loop ends on a match or when the rounds run out. The assertion after it tells the
        // two apart and fails in the second case.
        for (var i = 0; i < 3000 && !Lines(s).Any(match); i++) await Task.Delay(100);
        Assert.Contains(Lines(s), l => match(l));
    }

    /// <summary>
    /// Makes a new message on each call, because an HttpClient refuses to send the same one twice.
    /// The header is needed since these requests go to Client directly and not through SendAsync of
    /// TestServer, which would add it.
    /// </summary>
    private static HttpRequestMessage Authorized(HttpMethod method, string path) =>
        new(method, path) { Headers = { Authorization = TestServer.Basic(TestServer.User, TestServer.Password) } };

    private static string[] Lines(TestServer s)
    {
        // Taken as a copy under the lock, since the workers may go on logging while a test
        // searches the lines or joins them into a message.
        lock (s.LogLines) return s.LogLines.ToArray();
    }

    private static byte[] Altered(Replay replay, Func<InputFrame[], InputFrame[]> change)
    {
        // ToArray copies the frames, so a change may write into its array without touching the
        // replay that other tests share. The result holds the first segment alone, and its
        // recorded outcome stays as it was.
        var segment = replay.Segments[0];
        var frames = change(segment.Input.Frames.ToArray());
        return ReplayFile.Write(replay with { Segments = [segment with { Input = segment.Input with { Frames = frames } }] });
    }

    /// <summary>The first launch of the run pulls a little over half as far: its force changes, and with it the flight.</summary>
    private static InputFrame[] WeakerFirstLaunch(InputFrame[] frames)
    {
        // The press is the first held frame and the release the first frame after it that is not
        // held, so the hold covers press up to release - 1. The run must contain a launch: without
        // one the search runs out and throws.
        var press = Array.FindIndex(frames, f => f.PointerHeld);
        var release = Array.FindIndex(frames, press, f => !f.PointerHeld);
        // A hold that never moves the pointer is a tap (on a message or a button), no launch.
        while (frames[release - 1].PointerCanvas == frames[press].PointerCanvas)
        {
            press = Array.FindIndex(frames, release, f => f.PointerHeld);
            release = Array.FindIndex(frames, press, f => !f.PointerHeld);
        }
        var from = frames[press].PointerCanvas;
        // Each held position after the press moves to 0.6 of its distance from the start: on one
        // axis, a pull from 100 to 200 ends at 160. The press itself and the frames from the
        // release on stay as they are.
        for (var i = press + 1; i < release; i++) frames[i] = frames[i] with { PointerCanvas = from + (frames[i].PointerCanvas - from) * 0.6f };
        return frames;
    }

    /// <summary>The frame of one fixed step after the last launch goes: the run is one step short.</summary>
    private static InputFrame[] WithoutAStep(InputFrame[] frames)
    {
        // One past the last held frame. If that is frame 10, the search starts at 11; the first
        // frame from there lasting at least 0.02 is dropped, say 13, leaving 0 to 12 and 14
        // onwards. At least one such frame must follow the last launch, or the slice below throws.
        var lastRelease = Array.FindLastIndex(frames, f => f.PointerHeld) + 1;
        var step = Array.FindIndex(frames, lastRelease, f => f.Delta >= 0.02f);
        return [.. frames[..step], .. frames[(step + 1)..]];
    }
}
