/*
 * Checks how players are created, renamed and looked up through the HTTP API, on the storage
 * backends the data sets name. Each case starts its own server, so ids such as "p" can be reused
 * from test to test. Tests that expect a refusal also look at the state afterwards, by a snapshot
 * or a second request, because the status code alone would not show a partial write.
 */
namespace Server.Tests;

public sealed class PlayerTests
{
    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_new_player_has_an_empty_name_and_no_record_in_any_mode(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await s.CreateAsync("player-1");

        var user = await s.UserAsync("player-1");

        Assert.Equal("player-1", user.GetProperty("id").GetString());
        Assert.Equal("", user.GetProperty("name").GetString());
        Assert.Equal("", user.GetProperty("client_os").GetString());
        // The three path suffixes stand for the three modes; the empty one is the mode without a
        // suffix in its field names.
        foreach (var suffix in new[] { "", "_corvane", "_smash" })
        {
            // A mode without a record reports these sentinels rather than null or a missing field.
            // As hundredths of a second, 5999999 reads 999'59"99.
            Assert.Equal(5999999, user.GetProperty("best_time" + suffix).GetInt32());
            Assert.Equal(9999, user.GetProperty("best_jump" + suffix).GetInt32());
            Assert.Equal(0, user.GetProperty("best_height" + suffix).GetInt32());
        }
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Creating_a_taken_id_is_refused_and_leaves_the_player_as_it_was(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await s.CreateAsync("p");
        await s.RenameAsync("p", "Emilia");
        await s.RecordAsync("p", "_smash", 4000, 30);
        // Taken after the name and the record are set, so a create that reset either of them would
        // change the snapshot.
        var before = await s.SnapshotAsync("p");

        var (status, _) = await s.PostAsync("/user/p");

        Assert.Equal(409, status);
        Assert.Equal(before, await s.SnapshotAsync("p"));
    }

    /// <summary>
    /// Covers text outside ASCII, the empty name, and characters with a meaning in form encoding or
    /// SQL. The literal %20 must come back as it is, which a second round of decoding would turn
    /// into a space.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { Backends.Sqlite, "エミリア の 冒険" }, { Backends.Postgres, "エミリア の 冒険" },
        { Backends.Sqlite, "" }, { Backends.Postgres, "" },
        { Backends.Sqlite, "a&b=c+d%20'\"; DROP TABLE users" }, { Backends.Postgres, "a&b=c+d%20'\"; DROP TABLE users" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_name_is_stored_exactly_as_sent(string backend, string name)
    {
        await using var s = await TestServer.StartAsync(backend);
        await s.CreateAsync("p");

        await s.RenameAsync("p", name, "Debian GNU/Linux 12");

        var user = await s.UserAsync("p");
        Assert.Equal(name, user.GetProperty("name").GetString());
        Assert.Equal("Debian GNU/Linux 12", user.GetProperty("client_os").GetString());
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_rename_without_client_os_keeps_the_stored_one(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await s.CreateAsync("p");
        await s.RenameAsync("p", "old", "FirstOS");

        // Posts the form directly so that the body holds a name and no client_os field at all.
        Assert.Equal(200, (await s.PostAsync("/user/p/name", Api.Form(("name", "new")))).Status);

        var user = await s.UserAsync("p");
        Assert.Equal("new", user.GetProperty("name").GetString());
        Assert.Equal("FirstOS", user.GetProperty("client_os").GetString());
    }

    /// <summary>
    /// Pairs each backend with five requests that name a player nobody created, across the read,
    /// rename, record and rank routes.
    /// </summary>
    public static TheoryData<string, string, string> UnknownPlayerRequests()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var backend in Backends.Names)
        {
            data.Add(backend, "GET", "/user/nobody?");
            data.Add(backend, "POST", "/user/nobody/name");
            data.Add(backend, "POST", "/user/nobody/record_corvane");
            data.Add(backend, "GET", "/user/nobody/best_rank?");
            data.Add(backend, "GET", "/user/nobody/current_rank_smash?time=100");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(UnknownPlayerRequests))]
    public async Task Requests_about_an_unknown_player_get_404_and_create_nothing(string backend, string method, string path)
    {
        await using var s = await TestServer.StartAsync(backend);
        // One form carries the fields of both the rename and the record route, so a 404 cannot be
        // blamed on a missing field. GET requests do not use it.
        var form = Api.Form(("name", "x"), ("client_os", "y"), ("best_time", "100"), ("best_jump", "1"), ("best_height", "1"));

        var (status, _) = method == "GET" ? await s.GetAsync(path) : await s.PostAsync(path, form);

        Assert.Equal(404, status);
        // The second lookup shows that the rename or record did not create the player on the way,
        // and the empty report shows that no record was stored.
        Assert.Equal(404, (await s.GetAsync("/user/nobody?")).Status);
        Assert.Empty(await s.ReportAsync("_corvane"));
    }
}
