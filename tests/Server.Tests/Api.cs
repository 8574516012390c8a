/*
 * Wraps the ranking server's endpoints as extension methods on the test server, so tests can
 * arrange and read state in one line. Most calls pass their reply through Ok, which fails the test
 * on any status but 200, and then through Json. The replay upload and the verification lookup
 * return the status instead, for tests to judge. A suffix selects the ranking and carries its own
 * underscore, as in "_smash"; an empty one selects the plain endpoint.
 */
using System.Text.Json;

namespace Server.Tests;

/// <summary>The endpoints as calls that expect success, for arranging and checking state.</summary>
public static class Api
{
    /// <summary>
    /// Sends no form fields; the id goes into the path unescaped, so it must already be fit for a
    /// URL.
    /// </summary>
    public static async Task CreateAsync(this TestServer s, string id) => Ok(await s.PostAsync("/user/" + id));

    public static async Task RenameAsync(this TestServer s, string id, string name, string clientOs = "TestOS") =>
        Ok(await s.PostAsync($"/user/{id}/name", Form(("name", name), ("client_os", clientOs))));

    /// <returns>The record reply: the stored record and whether it changed.</returns>
    public static async Task<JsonElement> RecordAsync(this TestServer s, string id, string suffix, int time, int jump, int height = 500) =>
        Json(Ok(await s.PostAsync($"/user/{id}/record{suffix}", Form(("best_time", $"{time}"), ("best_jump", $"{jump}"), ("best_height", $"{height}")))));

    public static async Task<JsonElement> UserAsync(this TestServer s, string id) => Json(Ok(await s.GetAsync($"/user/{id}?")));

    /// <summary>
    /// Asks for the rank of the player's stored record, in contrast to CurrentRankAsync, which
    /// ranks a time given in the query.
    /// </summary>
    public static async Task<int> BestRankAsync(this TestServer s, string id, string suffix) =>
        Json(Ok(await s.GetAsync($"/user/{id}/best_rank{suffix}?"))).GetProperty("rank").GetInt32();

    public static async Task<int> CurrentRankAsync(this TestServer s, string id, string suffix, int time) =>
        Json(Ok(await s.GetAsync($"/user/{id}/current_rank{suffix}?time={time}"))).GetProperty("rank").GetInt32();

    /// <summary>
    /// Keeps the rows in the order the server sent them, so a test can check the ranking by
    /// position. A row that lacks one of the three members throws.
    /// </summary>
    public static async Task<List<(string Name, int Time, int Jump)>> ReportAsync(this TestServer s, string suffix) =>
        Json(Ok(await s.GetAsync($"/report{suffix}?"))).GetProperty("users").EnumerateArray()
            .Select(u => (u.GetProperty("name").GetString()!, u.GetProperty("best_time").GetInt32(), u.GetProperty("best_jump").GetInt32()))
            .ToList();

    /// <summary>The record with its replay, as the game uploads it: the status and the verification reply.</summary>
    public static async Task<(int Status, JsonElement Reply)> UploadReplayAsync(this TestServer s, string id, string suffix, int time, int jump, int height, byte[] replay)
    {
        // The numbers go as ordinary form fields, but the replay part has a file name, which makes
        // it a file upload to the server.
        var form = new MultipartFormDataContent
        {
            { new StringContent($"{time}"), "best_time" },
            { new StringContent($"{jump}"), "best_jump" },
            { new StringContent($"{height}"), "best_height" },
            { new ByteArrayContent(replay), "replay", "run.replay" },
        };
        // No Ok here, so a refused upload also comes back to the test. Its body must still be
        // JSON, or Json throws.
        var (status, body) = await s.SendAsync(new HttpRequestMessage(HttpMethod.Post, $"/user/{id}/replay_record{suffix}") { Content = form });
        return (status, Json(body));
    }

    /// <summary>The outcome of an upload asked for again by its ticket.</summary>
    public static async Task<(int Status, JsonElement Reply)> VerificationAsync(this TestServer s, string ticket)
    {
        var (status, body) = await s.GetAsync("/verification/" + ticket);
        return (status, Json(body));
    }

    /// <summary>The report's rows with whether each is verified and its replay id.</summary>
    public static async Task<List<(string Name, int Time, bool Verified, string Replay)>> VerifiedReportAsync(this TestServer s, string suffix) =>
        Json(Ok(await s.GetAsync($"/report{suffix}?"))).GetProperty("users").EnumerateArray()
            .Select(u => (u.GetProperty("name").GetString()!, u.GetProperty("best_time").GetInt32(), u.GetProperty("verified").GetBoolean(), u.GetProperty("replay").GetString()!))
            .ToList();

    /// <summary>
    /// A list rather than a dictionary, so field order is kept and the same key can be sent twice.
    /// </summary>
    public static List<KeyValuePair<string, string>> Form(params (string Key, string Value)[] fields) =>
        fields.Select(f => KeyValuePair.Create(f.Key, f.Value)).ToList();

    /// <summary>Everything the server knows about a player, to compare before and after a refused request.</summary>
    public static async Task<string> SnapshotAsync(this TestServer s, string id) =>
        string.Join("\n", (await s.GetAsync($"/user/{id}?")).Body, (await s.GetAsync("/report_corvane?")).Body,
            (await s.GetAsync("/report_smash?")).Body, (await s.GetAsync("/report?")).Body);

    /// <summary>
    /// Puts the server's reply body into the failure message, so a failed arranging step shows its
    /// cause and not just a status.
    /// </summary>
    private static string Ok((int Status, string Body) reply)
    {
        Assert.True(reply.Status == 200, $"expected 200, got {reply.Status}: {reply.Body}");
        return reply.Body;
    }

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it stays readable whatever becomes of
    /// the document.
    /// </summary>
    private static JsonElement Json(string body) => JsonDocument.Parse(body).RootElement.Clone();
}
