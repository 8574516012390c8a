/*
 * Drives the game's HTTP client against the project's ranking server, both in the test process, to
 * show that the two sides agree on calls, credentials and default settings. A test starts a
 * server, points an OnlineHarness at its address and sends one call at a time through the Await
 * helpers, which run frames until a callback has fired. Later tests let LocalRankingServer host
 * the server from the game's settings, or find one already running, or decline to host. Those that
 * host give it a temporary data folder and delete it at the end.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Configuration;
using RankingServer.Auth;

namespace Game.Tests;

/// <summary>The client against the project's own ranking server on loopback.</summary>
public sealed class ApiClientServerTests
{
    private const string User = "game";
    private const string Password = "pass word";

    /// <summary>
    /// Turns a call with success and failure callbacks into a plain return value by running frames
    /// until either has fired. T must be a class because null stands for "no reply yet". A failure
    /// ends the test with its status and body as the message.
    /// </summary>
    private static T Await<T>(OnlineHarness online, Action<Action<T>, Action<long, string>> call) where T : class
    {
        T? result = null;
        string? failure = null;
        call(r => result = r, (status, body) => failure = $"{status} {body}");
        online.RunUntil(() => result != null || failure != null, "the reply");
        Assert.True(failure is null, failure);
        return result!;
    }

    /// <summary>
    /// Adapts calls whose success carries no value: the text "done" is only a non-null result that
    /// lets the generic wait end.
    /// </summary>
    private static void Await(OnlineHarness online, Action<Action, Action<long, string>> call) =>
        Await<string>(online, (ok, fail) => call(() => ok("done"), fail));

    [Fact]
    public void A_player_registers_names_uploads_and_reads_ranks_and_the_report()
    {
        using var server = new RankingTestServer(User, Password);
        using var online = new OnlineHarness(server.BaseAddress, User, Password);
        ApiClient.localPlayerId = "g:12345";

        Await(online, ApiClient.CreateUser);
        Await(online, (ok, fail) => ApiClient.UpdateUserName("エミリア 1", ok, fail));
        Await(online, (ok, fail) => ApiClient.UpdateUserRecord(123456, 321, 1000, 1, ok, fail));
        // This time is slower but has fewer jumps. The asserts below still find 123456 and 321, so
        // a record is kept or replaced as a whole, by time.
        Await(online, (ok, fail) => ApiClient.UpdateUserRecord(200000, 10, 1000, 1, ok, fail));
        var info = Await<UserInfo>(online, ApiClient.GetUserInfo);
        var best = Await<UserRank>(online, (ok, fail) => ApiClient.GetUserBestRank(1, ok, fail));
        // 123457 is one unit slower than the stored 123456, so it ranks second, behind the
        // player's own record.
        var slower = Await<UserRank>(online, (ok, fail) => ApiClient.GetUserCurrentRank(123457, 1, ok, fail));
        var report = Await<UserReportList>(online, (ok, fail) => ApiClient.GetUserReport(1, ok, fail));
        // The uploads went to mode 1, so the report for mode 0 has to stay empty.
        var emptyReport = Await<UserReportList>(online, (ok, fail) => ApiClient.GetUserReport(0, ok, fail));

        Assert.Equal(("g:12345", "エミリア 1", 123456, 321, 1000), (info.id, info.name, info.best_time_smash, info.best_jump_smash, info.best_height_smash));
        Assert.Equal(5999999, info.best_time);
        Assert.Equal(1, best.rank);
        Assert.Equal(2, slower.rank);
        Assert.Equal([("エミリア 1", 123456, 321)], report.users.Select(u => (u.name, u.best_time, u.best_jump)));
        Assert.Empty(emptyReport.users);
    }

    [Fact]
    public void Wrong_credentials_reach_the_failure_action_with_401()
    {
        using var server = new RankingTestServer(User, Password);
        using var online = new OnlineHarness(server.BaseAddress, User, "wrong");
        long? status = null;

        ApiClient.CreateUser(() => status = 200, (s, _) => status = s);
        online.RunUntil(() => status != null, "the reply");

        Assert.Equal(401, status);
    }

    [Fact]
    public void The_games_default_settings_match_the_servers_defaults()
    {
        // The shipped files, whatever the environment of the test run overrides.
        var server = new ConfigurationBuilder().AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json")).Build();
        var game = OnlineSettings.FromFile(new Engine.ContentStore(GameTestEngine.GameContentRoot));

        Assert.Equal(server["Urls"], game.apiServerHost);
        Assert.Equal(server["Urls"], game.downloadHost);
        Assert.Equal(server["Ranking:Api:UserName"], game.userName);
        // The server's settings hold only a hash, so the game's plain password is matched against
        // it instead of compared as text.
        Assert.True(PasswordHash.Parse(server["Ranking:Api:PasswordHash"]!).Matches(game.password));
        Assert.True(game.hostLocalServer);
    }

    [Fact]
    public void The_game_serves_rankings_itself_on_a_local_address_with_its_own_settings()
    {
        var settings = OnlineSettings.Load(new Engine.ContentStore(GameTestEngine.GameContentRoot));
        // A port of its own keeps the test away from a server that may be running on the default
        // address.
        settings.apiServerHost = settings.downloadHost = $"http://127.0.0.1:{FreePort()}";
        var data = Directory.CreateTempSubdirectory("ea-local-server").FullName;
        using var online = new OnlineHarness(settings.apiServerHost, settings.userName, settings.password);
        string? version = null;

        // The hosted server lives as long as this block, so it is disposed before its data folder
        // is checked and deleted.
        using (LocalRankingServer.StartIfLocal(settings, data))
        {
            Await(online, (ok, fail) => ApiClient.Ping("hello", ok, fail));
            ApiClient.GetLatestVersion(v => version = v);
            // GetLatestVersion takes no failure action, so the test waits for idle; a failed fetch
            // would leave version null and fail the match below.
            online.RunUntilIdle();
        }

        Assert.Matches(@"^\d+(\.\d+)*\s*$", version);
        Assert.True(File.Exists(Path.Combine(data, "Ranking", "ranking.db")));
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void With_a_ranking_server_already_on_the_address_the_game_uses_it()
    {
        using var running = new RankingTestServer(User, Password);
        var settings = new OnlineSettings { apiServerHost = running.BaseAddress, userName = User, password = Password, hostLocalServer = true };
        var data = Directory.CreateTempSubdirectory("ea-local-server").FullName;
        using var online = new OnlineHarness(running.BaseAddress, User, Password);
        ApiClient.localPlayerId = "someone";

        using (LocalRankingServer.StartIfLocal(settings, data))
            Await(online, ApiClient.CreateUser);
        long? again = null;
        // Registers the same id again after the block has ended. Only a server that took the first
        // registration and is still running can answer 409.
        ApiClient.CreateUser(() => again = 200, (status, _) => again = status);
        online.RunUntil(() => again != null, "the reply");

        // The player went to the server that was already running: it still knows the id.
        Assert.Equal(409, again);
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The rows are a remote host with hosting on, a local host with hosting off, and an empty
    /// address with hosting on.
    /// </summary>
    [Theory]
    [InlineData("http://example.invalid:5080", true)]
    [InlineData("http://127.0.0.1:5080", false)]
    [InlineData("", true)]
    public void No_server_is_hosted_for_a_remote_address_or_when_switched_off(string host, bool hostLocalServer)
    {
        var settings = new OnlineSettings { apiServerHost = host, hostLocalServer = hostLocalServer };

        Assert.Null(LocalRankingServer.StartIfLocal(settings, Path.GetTempPath()));
    }

    /// <summary>
    /// Port 0 makes the system pick an unused port, and stopping the listener releases it for the
    /// server under test to bind.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
