/*
 * Uploads records that no verified replay backs and checks what the server keeps, ranks and
 * answers. Each test starts a TestServer with settings from Ranking, creates its players, uploads
 * over HTTP and compares replies, reports or log lines. Where a refused upload must leave nothing
 * behind, a snapshot of the player taken before it is compared with one taken after. The replays
 * sent here are either refused on arrival or left in a queue without workers, so the game never
 * has to run.
 */
namespace Server.Tests;

/// <summary>Records of old clients (no replay) and replay uploads the server refuses before verifying them.</summary>
public sealed class UnverifiedRecordTests
{
    public static TheoryData<string, bool> BackendsAndSetting()
    {
        // Pairs each backend with both values of the setting: three names give six cases.
        var data = new TheoryData<string, bool>();
        foreach (var backend in Backends.Names)
        {
            data.Add(backend, false);
            data.Add(backend, true);
        }
        return data;
    }

    private static Dictionary<string, string?> Ranking(bool rankUnverified, params (string Key, string Value)[] more)
    {
        var settings = new Dictionary<string, string?> { ["Ranking:RankUnverifiedRecords"] = rankUnverified ? "true" : "false" };
        // These pairs are written last, so one that names the setting above replaces it.
        foreach (var (key, value) in more) settings[key] = value;
        return settings;
    }

    [Theory]
    [MemberData(nameof(BackendsAndSetting))]
    public async Task A_record_without_a_replay_is_kept_unverified_and_ranks_only_when_the_operator_says_so(string backend, bool rankUnverified)
    {
        await using var s = await TestServer.StartAsync(backend, Ranking(rankUnverified));
        foreach (var (id, name, time) in new[] { ("p", "Emilia", 5000), ("q", "Corvane", 4000) })
        {
            await s.CreateAsync(id);
            await s.RenameAsync(id, name);
            await s.RecordAsync(id, "_smash", time, 40);
        }

        var stored = await s.UserAsync("p");
        var report = await s.VerifiedReportAsync("_smash");
        var best = Json((await s.GetAsync("/user/p/best_rank_smash?")).Body);

        // The player's own record is kept either way; only its place depends on the setting.
        Assert.Equal(5000, stored.GetProperty("best_time_smash").GetInt32());
        if (rankUnverified)
        {
            Assert.Equal([("Corvane", 4000, false, ""), ("Emilia", 5000, false, "")], report);
            Assert.Equal(2, best.GetProperty("rank").GetInt32());
            Assert.False(best.GetProperty("verified").GetBoolean());
            // Only q's 4000 is faster than 4500, so that time would take place 2.
            Assert.Equal(2, await s.CurrentRankAsync("p", "_smash", 4500));
        }
        else
        {
            // With nothing ranked, p's stored 5000 and the tried 4500 both get place 1: a place is
            // one more than the number of ranked records ahead of it.
            Assert.Empty(report);
            Assert.Equal(1, best.GetProperty("rank").GetInt32());
            Assert.Equal(1, await s.CurrentRankAsync("p", "_smash", 4500));
        }
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Turning_the_setting_ranks_the_stored_records_after_a_restart(string backend)
    {
        await using var s = await TestServer.StartAsync(backend, Ranking(rankUnverified: true));
        await s.CreateAsync("p");
        await s.CreateAsync("q");
        await s.RecordAsync("q", "", 3000, 9);
        // p has uploaded no time, so it stands one place behind q's 3000.
        Assert.Equal(2, await s.BestRankAsync("p", ""));

        // The peer reads the same storage with the setting off while s still runs. It is declared
        // after s and therefore disposed first, before s removes the storage they share.
        await using var verifiedOnly = await s.StartPeerAsync(Ranking(rankUnverified: false));
        Assert.Equal(1, await verifiedOnly.BestRankAsync("p", ""));
        Assert.Empty(await verifiedOnly.ReportAsync(""));
    }

    // (size of the replay, status): one byte over the limit is read and refused; a body far over it is refused unread.
    [Theory]
    [InlineData(Backends.Sqlite, 1025)]
    [InlineData(Backends.Sqlite, 300_000)]
    [InlineData(Backends.Postgres, 1025)]
    [InlineData(Backends.PostgresRedis, 300_000)]
    public async Task A_replay_over_the_size_limit_is_refused_with_its_reason_in_the_reply_and_the_log_and_nothing_is_kept(string backend, int size)
    {
        // With the limit at 1024, a replay of 1025 bytes is the smallest that must be refused, and
        // the reason has to quote this number.
        await using var s = await TestServer.StartAsync(backend, Ranking(false, ("Ranking:Verification:MaxReplayBytes", "1024")));
        await s.CreateAsync("p");
        await s.RenameAsync("p", "Emilia");
        var before = await s.SnapshotAsync("p");

        var (status, reply) = await s.UploadReplayAsync("p", "", 5000, 40, 1000, new byte[size]);

        Assert.Equal(413, status);
        Assert.Equal("refused", reply.GetProperty("state").GetString());
        const string reason = "The replay is larger than the limit of 1024 bytes.";
        Assert.Equal(reason, reply.GetProperty("reason").GetString());
        Assert.Contains(Lines(s), l => l.Contains("refused") && l.Contains(reason));
        Assert.Equal(before, await s.SnapshotAsync("p"));
    }

    // (path, the form without or with a replay, status)
    [Theory]
    [InlineData("/user/nobody/replay_record", true, 404)]
    [InlineData("/user/p/replay_record", false, 400)]
    [InlineData("/user/p/replay_record_hard", true, 400)]
    [InlineData("/user/bad%20id/replay_record", true, 400)]
    public async Task A_replay_upload_that_names_no_player_or_carries_no_replay_is_refused_before_the_queue(string path, bool withReplay, int expected)
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite, Ranking(false));
        await s.CreateAsync("p");
        // p is the only player there is, so its snapshot also shows that an upload under another
        // name did not land on p.
        var before = await s.SnapshotAsync("p");
        var form = new MultipartFormDataContent { { new StringContent("5000"), "best_time" }, { new StringContent("40"), "best_jump" }, { new StringContent("1000"), "best_height" } };
        if (withReplay) form.Add(new ByteArrayContent([1, 2, 3]), "replay", "run.replay");

        var (status, _) = await s.SendAsync(new HttpRequestMessage(HttpMethod.Post, path) { Content = form });

        Assert.Equal(expected, status);
        Assert.Equal(before, await s.SnapshotAsync("p"));
        // A log line about a replay of a player would mean that the upload got past the checks on
        // its path and form.
        Assert.DoesNotContain(Lines(s), l => l.Contains("Replay ") && l.Contains(" of player "));
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_player_with_three_replays_waiting_is_asked_to_come_back_later(string backend)
    {
        // No workers: every upload stays in the queue.
        await using var s = await TestServer.StartAsync(backend, Ranking(false, ("Ranking:Verification:Workers", "0"), ("Ranking:Verification:UploadWaitSeconds", "0")));
        await s.CreateAsync("p");
        await s.CreateAsync("q");

        var first = new List<int>();
        // The time and the last byte change with i, so these are three different replays and not
        // one sent again.
        for (var i = 0; i < 3; i++) first.Add((await s.UploadReplayAsync("p", "", 5000 + i, 40, 1000, [1, 2, (byte)i])).Status);
        var (fourth, _) = await s.SendAsync(new HttpRequestMessage(HttpMethod.Post, "/user/p/replay_record")
        {
            Content = new MultipartFormDataContent { { new StringContent("5000"), "best_time" }, { new StringContent("1"), "best_jump" }, { new StringContent("1"), "best_height" }, { new ByteArrayContent([9]), "replay", "r" } },
        });
        // q uploads after p has been turned away and is still accepted: the limit counts each
        // player's waiting replays, not the whole queue.
        var other = await s.UploadReplayAsync("q", "", 5000, 40, 1000, [4]);

        Assert.Equal([202, 202, 202], first);
        Assert.Equal(429, fourth);
        Assert.Equal(202, other.Status);
    }

    private static string[] Lines(TestServer s)
    {
        // The server logs from its own threads while a test reads. The copy is taken under the
        // list's lock so that it can be searched without meeting a change; this holds as long as
        // the writer locks the same list.
        lock (s.LogLines) return s.LogLines.ToArray();
    }

    /// <summary>
    /// Clone gives the element data of its own, so it does not depend on the parsed document
    /// staying alive.
    /// </summary>
    private static System.Text.Json.JsonElement Json(string body) => System.Text.Json.JsonDocument.Parse(body).RootElement.Clone();
}
