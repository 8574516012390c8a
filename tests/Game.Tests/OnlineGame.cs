using System.Net.Http.Headers;
using System.Text;
using Engine;

namespace Game.Tests;

/// <summary>
/// The project's ranking server in-process with the game's online settings pointing at it (or at a dead address),
/// players seeded straight over HTTP, and frame loops that wait for the network. Settings and the player id are put back afterwards.
/// </summary>
public sealed class OnlineGame : IDisposable
{
    public const string User = "tester";
    public const string Password = "open sesame";
    /// <summary>Nothing listens there: every request fails at once.</summary>
    public const string DeadHost = "http://127.0.0.1:1";
    private const int MaxFrames = 20_000;
    private readonly OnlineSettings _previous = OnlineSettings.Current;
    private readonly HttpClient _http = new();

    /// <param name="serverSettings">Further settings of the server.</param>
    public OnlineGame(IReadOnlyDictionary<string, string?>? serverSettings = null)
    {
        // Tests seed up to a few hundred players at once.
        Server = new RankingTestServer(User, Password, requestBurst: 1000, serverSettings);
        _http.BaseAddress = new Uri(Server.BaseAddress);
        _http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.Latin1.GetBytes(User + ":" + Password)));
        PointAt(Server.BaseAddress);
        ApiClient.localPlayerId = "";
    }

    public RankingTestServer Server { get; }

    public static void PointAt(string host) => OnlineSettings.Current = new OnlineSettings
    {
        apiServerHost = host.TrimEnd('/'),
        downloadHost = host.TrimEnd('/'),
        userName = User,
        password = Password,
        requestTimeoutSeconds = 10,
        signingKey = "testkey1",
    };

    /// <summary>A player with a name and, when given, a record of one mode.</summary>
    public void Seed(string id, string name, int mode = -1, int time = 0, int jump = 100, int height = 1000)
    {
        Post("/user/" + id, []);
        Post($"/user/{id}/name", [new("name", name)]);
        if (mode >= 0)
            Post($"/user/{id}/record{ApiClient.ModeSuffix(mode)}", [new("best_time", time.ToString()), new("best_jump", jump.ToString()), new("best_height", height.ToString())]);
    }

    /// <summary>The server's record of a player, as the game reads it.</summary>
    public UserInfo Player(string id)
    {
        var reply = _http.GetAsync("/user/" + Uri.EscapeDataString(id)).GetAwaiter().GetResult();
        Assert.True(reply.IsSuccessStatusCode, $"no player {id}: {(int)reply.StatusCode}");
        Assert.True(ApiRecords.TryParse<UserInfo>(reply.Content.ReadAsStringAsync().GetAwaiter().GetResult(), out var user));
        return user;
    }

    private void Post(string path, KeyValuePair<string, string>[] form)
    {
        var reply = _http.PostAsync(path, new FormUrlEncodedContent(form)).GetAwaiter().GetResult();
        Assert.True(reply.IsSuccessStatusCode, $"{path}: {(int)reply.StatusCode}");
    }

    /// <summary>Frames of <paramref name="step"/> (with short pauses for the network) until the condition holds; fails after a generous bound.</summary>
    public static void RunUntil(GameTestEngine engine, Func<bool> condition, string what, float step = 0.02f)
    {
        for (var i = 0; i < MaxFrames && !condition(); i++)
        {
            engine.Frames(1, step);
            Thread.Sleep(1);
        }
        Assert.True(condition(), "Timed out waiting for " + what);
    }

    public void Dispose()
    {
        _http.Dispose();
        Server.Dispose();
        OnlineSettings.Current = _previous;
        ApiClient.localPlayerId = "";
    }
}
