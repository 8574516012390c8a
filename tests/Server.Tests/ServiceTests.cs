/*
 * Checks what the server does around the rankings: serving downloads, answering pings, limiting
 * request rates and logging requests. Each test starts a server of its own, so neither permits nor
 * log lines carry over from one test to the next. The rate tests shrink the bucket through
 * settings, and the log tests copy LogLines under its lock before searching it, because the server
 * adds to the list from other threads.
 */
namespace Server.Tests;

public sealed class ServiceTests
{
    [Fact]
    public async Task The_latest_version_text_is_served_without_authorization()
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite);
        // This client sends no Authorization header, so a 200 shows that the path needs none.
        using var anonymous = new HttpClient { BaseAddress = s.BaseAddress };

        using var reply = await anonymous.GetAsync("/nuvo/latestversion.txt");

        Assert.Equal(200, (int)reply.StatusCode);
        // Accepts dotted numbers such as 1.2.3 with a trailing line break, but no prefix as in
        // v1.2.
        Assert.Matches(@"^\d+(\.\d+)*\s*$", await reply.Content.ReadAsStringAsync());
        Assert.Equal(404, (int)(await anonymous.GetAsync("/nuvo/missing.txt")).StatusCode);
    }

    [Theory]
    [InlineData("/nuvo/latestversion.txt/")]
    [InlineData("/nuvo/latestversion.txt/x")]
    [InlineData("/nuvo/")]
    [InlineData("/nuvo/missing.txt")]
    public async Task A_download_path_that_names_no_file_gets_404_with_a_reason(string path)
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite);
        using var anonymous = new HttpClient { BaseAddress = s.BaseAddress };

        using var reply = await anonymous.GetAsync(path);

        Assert.Equal(404, (int)reply.StatusCode);
        Assert.NotEmpty(await reply.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("hello", "hello")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public async Task Ping_answers_with_its_message(string? message, string expected)
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite);

        // For null the parameter is left out altogether, whereas an empty message is sent as a
        // bare "message="; both must give an empty body.
        var (status, body) = await s.GetAsync(message is null ? "/ping?" : "/ping?message=" + Uri.EscapeDataString(message));

        Assert.Equal((200, expected), (status, body));
    }

    [Fact]
    public async Task Requests_beyond_the_burst_of_one_address_get_429()
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite, new Dictionary<string, string?>
        {
            ["Ranking:RateLimit:Burst"] = "3",
            ["Ranking:RateLimit:PermitsPerSecond"] = "1",
        });

        var statuses = new List<int>();
        for (var i = 0; i < 12; i++) statuses.Add((await s.GetAsync("/ping?message=x")).Status);

        // The bucket starts with three permits. Later requests may still get one refilled at one
        // per second, so beyond the third the test only demands that a 429 occurs and that no
        // other status does.
        Assert.Equal([200, 200, 200], statuses.Take(3));
        Assert.Contains(429, statuses);
        Assert.All(statuses, status => Assert.Contains(status, new[] { 200, 429 }));
    }

    [Fact]
    public async Task Refused_requests_do_not_use_up_the_bucket_of_authorised_ones()
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite, new Dictionary<string, string?>
        {
            ["Ranking:RateLimit:Burst"] = "10",
            ["Ranking:RateLimit:PermitsPerSecond"] = "1",
        });
        // Creating p takes one of the ten permits, which leaves nine for the nine authorised reads
        // below even if none is refilled.
        await s.CreateAsync("p");

        var refused = new List<int>();
        // Forty wrong passwords exceed the burst of ten. Had they drawn on the same bucket, the
        // reads that follow would get 429.
        for (var i = 0; i < 40; i++) refused.Add((await s.GetAsync("/user/p?", TestServer.Basic(TestServer.User, "guess " + i))).Status);
        var authorised = new List<int>();
        for (var i = 0; i < 9; i++) authorised.Add((await s.GetAsync("/user/p?")).Status);

        // Guessing is still held back by a bucket of its own.
        Assert.Equal(401, refused[0]);
        Assert.Contains(429, refused);
        Assert.All(refused, status => Assert.Contains(status, new[] { 401, 429 }));
        Assert.All(authorised, status => Assert.Equal(200, status));
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_request_that_fails_inside_the_server_is_logged_with_its_500(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await s.CreateAsync("p");
        // Without its table the read of the player's records fails inside the server, although the
        // request itself is valid.
        await s.ExecuteSqlAsync("DROP TABLE records");

        var (status, _) = await s.GetAsync("/user/p?");

        string[] lines;
        lock (s.LogLines) lines = s.LogLines.ToArray();
        Assert.Equal(500, status);
        Assert.Contains(lines, l => l.StartsWith("GET /user/p 500 "));
        // The line must carry the final status: one written before the error became a 500 would
        // show 200.
        Assert.DoesNotContain(lines, l => l.StartsWith("GET /user/p 200 "));
    }

    [Fact]
    public async Task Every_request_is_logged_with_status_and_duration_and_without_secrets()
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite);
        await s.CreateAsync("p");
        await s.RenameAsync("p", "secret-name-value");
        await s.GetAsync("/user/p/current_rank?time=777");
        // %0A is an encoded line break. Logged decoded, it would begin a new line that looks like
        // another entry with status 200, so the log must keep it and the spaces percent-encoded.
        await s.GetAsync("/user/p%0Aforged 200 0.1 ms?", TestServer.Basic(TestServer.User, "wrong-password"));

        string[] lines;
        lock (s.LogLines) lines = s.LogLines.ToArray();
        Assert.Contains(lines, l => l.StartsWith("POST /user/p 200 ") && l.EndsWith(" ms"));
        Assert.Contains(lines, l => l.StartsWith("GET /user/p/current_rank 200 "));
        Assert.Contains(lines, l => l.StartsWith("GET /user/p%0Aforged%20200%200.1%20ms 401 "));
        var all = string.Join("\n", lines);
        // These were sent as password, new name, query value and header scheme, so bodies, query
        // strings and the Authorization header must all stay out of the log.
        foreach (var secret in new[] { TestServer.Password, "wrong-password", "secret-name-value", "777", "Basic " })
            Assert.DoesNotContain(secret, all);
    }
}
