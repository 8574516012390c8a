/*
 * Checks /health and /metrics over HTTP, with a server started for each test case. HealthAsync
 * sends one probe and UntilHealthAsync repeats it until the wanted status appears, which a test
 * needs after it breaks or restores a dependency. MetricsAsync fetches the metrics as text and
 * Sample picks one number out of it, so a test reads a counter by name and labels. The failure
 * tests break something real, by dropping a table or stopping Redis, and then read the result from
 * outside.
 */
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Server.Tests;

/// <summary>What operators and load balancers ask the server: /health and /metrics.</summary>
public sealed class OperationsTests
{
    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Health_answers_200_without_credentials_and_names_each_part(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);

        var (status, health) = await HealthAsync(s);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("ok", health.GetProperty("status").GetString());
        Assert.Equal("ok", health.GetProperty("database").GetString());
        // The redis property must be there for the Redis backend and absent for the others, so its
        // value is read only in that one case.
        Assert.Equal(backend == Backends.PostgresRedis, health.TryGetProperty("redis", out var redis));
        if (backend == Backends.PostgresRedis) Assert.Equal("ok", redis.GetString());
    }

    [Theory]
    [InlineData(Backends.Sqlite)]
    [InlineData(Backends.Postgres)]
    public async Task Health_answers_503_when_the_database_cannot_be_read(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        // Without this table the health check's read of the database fails, while the database
        // itself keeps running.
        await s.ExecuteSqlAsync("DROP TABLE board_generation");

        // Polls because a healthy answer kept from before the drop may still be served.
        var health = await UntilHealthAsync(s, HttpStatusCode.ServiceUnavailable);

        Assert.Equal("failing", health.GetProperty("status").GetString());
        Assert.Equal("unreachable", health.GetProperty("database").GetString());
    }

    [Fact]
    public async Task Health_answers_503_while_redis_is_stopped_and_200_when_it_is_back_and_metrics_count_the_failures()
    {
        await using var redis = await TestRedis.StartAsync();
        // The setting points the server at the Redis this test started, so the test can stop and
        // restart it.
        await using var s = await TestServer.StartAsync(Backends.PostgresRedis, new Dictionary<string, string?> { ["ConnectionStrings:Redis"] = redis.Address });
        Assert.Equal(HttpStatusCode.OK, (await HealthAsync(s)).Status);
        // A zero here shows that the failures counted further down come from the stop and not from
        // startup.
        Assert.Equal(0, Sample(await MetricsAsync(s), "ranking_board_failures_total"));

        await redis.StopAsync();
        var down = await UntilHealthAsync(s, HttpStatusCode.ServiceUnavailable);
        Assert.Equal("ok", down.GetProperty("database").GetString());
        Assert.Equal("unreachable", down.GetProperty("redis").GetString());
        // The number of failures depends on how many probes ran during the outage, so only growth
        // above zero is checked.
        Assert.True(Sample(await MetricsAsync(s), "ranking_board_failures_total") > 0);

        await redis.StartAgainAsync();
        // The same server has to recover by itself: it is not restarted, and this call fails the
        // test if 200 never comes back.
        await UntilHealthAsync(s, HttpStatusCode.OK);
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Metrics_count_requests_by_route_and_status_and_show_the_board(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await s.CreateAsync("p");
        await s.RecordAsync("p", "_smash", 900, 4);
        await s.BestRankAsync("p", "_smash");
        await s.BestRankAsync("p", "_smash");
        // An unknown player on the same route gives a second series, which differs from the first
        // only in its status code.
        Assert.Equal(404, (await s.GetAsync("/user/nobody/best_rank_smash?")).Status);

        var metrics = await MetricsAsync(s);

        // The endpoint label holds the route template, so the two calls for p add up in one
        // series: 2 with code 200, and 1 with code 404 for nobody.
        Assert.Equal(2, Sample(metrics, "http_requests_received_total", "code=\"200\"", "endpoint=\"/user/{id}/best_rank_{mode}\""));
        Assert.Equal(1, Sample(metrics, "http_requests_received_total", "code=\"404\"", "endpoint=\"/user/{id}/best_rank_{mode}\""));
        Assert.Equal(2, Sample(metrics, "http_request_duration_seconds_count", "code=\"200\"", "endpoint=\"/user/{id}/best_rank_{mode}\""));
        Assert.Equal(1, Sample(metrics, "ranking_players"));
        Assert.Equal(1, Sample(metrics, "ranking_ranked_players", "mode=\"smash\""));
        // Sample fails when a series is missing, so a mode without players still has to be
        // exported with the value 0.
        Assert.Equal(0, Sample(metrics, "ranking_ranked_players", "mode=\"corvane\""));
        // Two rank requests were answered, yet the board was built once.
        Assert.Equal(1, Sample(metrics, "ranking_board_builds_total"));
        // No player id ever becomes a label.
        Assert.DoesNotContain("nobody", metrics);
    }

    [Theory]
    [InlineData("X-Forwarded-For", "203.0.113.9")]
    [InlineData("Forwarded", "for=203.0.113.9")]
    public async Task Metrics_are_not_served_through_a_proxy(string header, string value)
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite);
        using var request = new HttpRequestMessage(HttpMethod.Get, "/metrics");
        request.Headers.Add(header, value);

        // Either forwarding header alone is enough to turn the reply into a 404, although the same
        // client gets the metrics without it.
        using var reply = await s.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
        Assert.DoesNotContain("http_requests_received_total", await reply.Content.ReadAsStringAsync());
    }

    private static async Task<(HttpStatusCode Status, JsonElement Body)> HealthAsync(TestServer s)
    {
        // No credentials: a balancer's probe has none.
        using var reply = await s.Client.GetAsync("/health");
        // Clone detaches the element from its JsonDocument, so it stays usable after this method
        // returns.
        return (reply.StatusCode, JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    // The answer is kept for a second, so a change shows within a few tries.
    private static async Task<JsonElement> UntilHealthAsync(TestServer s, HttpStatusCode wanted)
    {
        // The pauses alone add up to 120 × 250 ms = 30 seconds before the test gives up.
        for (var attempt = 0; attempt < 120; attempt++)
        {
            var (status, body) = await HealthAsync(s);
            if (status == wanted) return body;
            await Task.Delay(TimeSpan.FromMilliseconds(250));
        }
        Assert.Fail($"/health never answered {(int)wanted}.");
        // Assert.Fail throws, so this line serves only to give the method a return value on each
        // path.
        return default;
    }

    private static async Task<string> MetricsAsync(TestServer s)
    {
        using var reply = await s.Client.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.StartsWith("text/plain", reply.Content.Headers.ContentType?.ToString());
        return await reply.Content.ReadAsStringAsync();
    }

    /// <summary>The value of the one sample of <paramref name="name"/> whose labels include all of <paramref name="labels"/>.</summary>
    private static double Sample(string metrics, string name, params string[] labels)
    {
        // Reads the text format line by line. From ranking_ranked_players{mode="smash"} 1 the
        // pattern takes the name, the text mode="smash" and the value 1; comment lines start with
        // # and do not match. Labels are found as substrings, so their order in the line does not
        // matter.
        var samples = metrics.Split('\n')
            .Select(line => Regex.Match(line, @"^(?<name>[a-z_]+)(\{(?<labels>.*)\})? (?<value>\S+)$"))
            .Where(m => m.Success && m.Groups["name"].Value == name && labels.All(l => m.Groups["labels"].Value.Contains(l)))
            .Select(m => double.Parse(m.Groups["value"].Value, System.Globalization.CultureInfo.InvariantCulture))
            .ToList();
        // No match and several matches both fail, so a misspelt name or too few labels cannot pass
        // as a zero or as the first value found.
        Assert.True(samples.Count == 1, $"expected one sample of {name} {string.Join(",", labels)}, found {samples.Count} in:\n{metrics}");
        return samples[0];
    }
}
