using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;
using RankingServer.Auth;
using RankingServer.Hosting;

namespace Server.Tests;

/// <summary>
/// The real server on a free loopback port with storage of its own: a fresh SQLite folder, or a fresh schema in the
/// PostgreSQL server named by EMILIA_TEST_POSTGRES (tools/test.sh starts one), with the rank board in memory or, on
/// the Redis backend, under keys of its own in the Redis server named by EMILIA_TEST_REDIS. Restart keeps the
/// storage; a peer is a second server on the same storage.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string User = "tester";
    public const string Password = "pässword:with colon";
    private static readonly Lazy<string> PasswordDigest = new(() => PasswordHash.Create(Password));

    private readonly Dictionary<string, string?> _settings;
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("ea-server-tests").FullName;
    private readonly string? _schema;
    private readonly string? _postgres;
    // A peer leaves the storage to the server it shares it with.
    private readonly bool _ownsStorage = true;
    private WebApplication? _app;
    private ServerProcess? _process;

    private TestServer(TestServer shared)
    {
        _settings = new(shared._settings);
        _dataFolder = shared._dataFolder;
        _schema = shared._schema;
        _postgres = shared._postgres;
        _ownsStorage = false;
    }

    private TestServer(string backend, IReadOnlyDictionary<string, string?>? extra)
    {
        _settings = new()
        {
            ["Urls"] = "http://127.0.0.1:0",
            // SQLite and the board in memory unless chosen below, whatever the environment says.
            ["ConnectionStrings:Ranking"] = "",
            ["ConnectionStrings:Redis"] = "",
            ["Ranking:DataFolder"] = _dataFolder,
            ["Ranking:Api:UserName"] = User,
            ["Ranking:Api:PasswordHash"] = PasswordDigest.Value,
            ["Ranking:RateLimit:PermitsPerSecond"] = "100000",
            ["Ranking:RateLimit:Burst"] = "100000",
            ["Logging:LogLevel:Default"] = "Information",
            // Ranks are arranged with the upload without a replay; the verification tests turn this off.
            ["Ranking:RankUnverifiedRecords"] = "true",
        };
        if (backend is Backends.Postgres or Backends.PostgresRedis)
        {
            _postgres = Environment.GetEnvironmentVariable("EMILIA_TEST_POSTGRES");
            if (string.IsNullOrEmpty(_postgres))
                throw new InvalidOperationException("EMILIA_TEST_POSTGRES is not set: run the tests through tools/test.sh, which starts a PostgreSQL server.");
            _schema = "t_" + Guid.NewGuid().ToString("N");
            _settings["ConnectionStrings:Ranking"] = new NpgsqlConnectionStringBuilder(_postgres) { SearchPath = _schema }.ToString();
        }
        if (backend == Backends.PostgresRedis)
        {
            _settings["ConnectionStrings:Redis"] = TestRedis.Shared;
            _settings["Ranking:RedisKeyPrefix"] = _schema;
        }
        foreach (var (key, value) in extra ?? new Dictionary<string, string?>()) _settings[key] = value;
    }

    /// <summary>Where the SQLite file lies (unused on PostgreSQL).</summary>
    public string DataFolder => _dataFolder;

    public Uri BaseAddress { get; private set; } = null!;
    public HttpClient Client { get; private set; } = null!;
    public List<string> LogLines { get; } = new();

    public static async Task<TestServer> StartAsync(string backend, IReadOnlyDictionary<string, string?>? settings = null)
    {
        var server = new TestServer(backend, settings);
        if (server._schema != null) await server.PostgresAsync($"CREATE SCHEMA {server._schema}");
        await server.StartAppAsync();
        return server;
    }

    /// <summary>A second server process on the same storage (and the same Redis keys), as a deployment runs several.</summary>
    /// <param name="changes">Settings in which the peer differs.</param>
    public async Task<TestServer> StartPeerAsync(IReadOnlyDictionary<string, string?>? changes = null)
    {
        var peer = new TestServer(this);
        foreach (var (key, value) in changes ?? new Dictionary<string, string?>()) peer._settings[key] = value;
        await peer.StartAppAsync();
        return peer;
    }

    /// <summary>
    /// The server program started as a process of its own on the same storage (and the same Redis keys), reached
    /// through the same calls as this one, as a deployment's second process is.
    /// </summary>
    public async Task<TestServer> StartPeerProcessAsync()
    {
        var environment = _settings.Where(s => s.Key != "Urls" && s.Value != null).ToDictionary(s => s.Key.Replace(":", "__"), s => s.Value!);
        var process = ServerProcess.Start(environment);
        var listening = await process.LineAsync(l => l.Contains("Now listening on:"));
        var peer = new TestServer(this) { _process = process };
        peer.BaseAddress = new Uri(listening[listening.IndexOf("http://", StringComparison.Ordinal)..].Trim());
        peer.Client = new HttpClient { BaseAddress = peer.BaseAddress };
        return peer;
    }

    /// <param name="changes">Settings changed for the restarted server.</param>
    public async Task RestartAsync(IReadOnlyDictionary<string, string?>? changes = null)
    {
        await StopAppAsync();
        foreach (var (key, value) in changes ?? new Dictionary<string, string?>()) _settings[key] = value;
        await StartAppAsync();
    }

    /// <summary>Runs a statement on the server's storage behind its back, as an operator's tool would.</summary>
    public async Task ExecuteSqlAsync(string sql)
    {
        if (_postgres is null)
        {
            await using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_dataFolder, "ranking.db"), Pooling = false }.ToString());
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            await cmd.ExecuteNonQueryAsync();
        }
        else
        {
            await PostgresAsync($"SET search_path TO {_schema}; {sql}");
        }
    }

    public static AuthenticationHeaderValue Basic(string user, string password) =>
        new("Basic", Convert.ToBase64String(Encoding.Latin1.GetBytes(user + ":" + password)));

    public async Task<(int Status, string Body)> GetAsync(string pathAndQuery, AuthenticationHeaderValue? auth = null) =>
        await SendAsync(new HttpRequestMessage(HttpMethod.Get, pathAndQuery), auth);

    public async Task<(int Status, string Body)> PostAsync(string path, IEnumerable<KeyValuePair<string, string>>? form = null, AuthenticationHeaderValue? auth = null) =>
        await SendAsync(new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(form ?? []) }, auth);

    public async Task<(int Status, string Body)> SendAsync(HttpRequestMessage request, AuthenticationHeaderValue? auth = null)
    {
        request.Headers.Authorization = auth ?? Basic(User, Password);
        using var response = await Client.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        await StopAppAsync();
        if (!_ownsStorage) return;
        if (_schema != null) await PostgresAsync($"DROP SCHEMA {_schema} CASCADE");
        // A test's own Redis goes away with it; the shared one is cleared of this server's keys.
        if (_settings["ConnectionStrings:Redis"] is { Length: > 0 } redis && redis == Environment.GetEnvironmentVariable("EMILIA_TEST_REDIS"))
            await TestRedis.DeleteKeysAsync(redis, _settings["Ranking:RedisKeyPrefix"]!);
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { }
    }

    private async Task StartAppAsync()
    {
        _app = await RankingServerApp.BuildAsync([], _settings, builder =>
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddProvider(new ListLoggerProvider(LogLines));
        });
        await _app.StartAsync();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseAddress = new Uri(address);
        Client = new HttpClient { BaseAddress = BaseAddress };
    }

    private async Task StopAppAsync()
    {
        if (_process != null)
        {
            Client.Dispose();
            await _process.DisposeAsync();
            _process = null;
        }
        if (_app is null) return;
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _app = null;
    }

    private async Task PostgresAsync(string sql)
    {
        await using var c = new NpgsqlConnection(_postgres);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}

public static class Backends
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string PostgresRedis = "postgres+redis";

    public static readonly string[] Names = [Sqlite, Postgres, PostgresRedis];

    public static TheoryData<string> All => new(Names);
}
