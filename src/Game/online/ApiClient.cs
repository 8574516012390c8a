using System.Collections;
using System.Text;
using Engine;
using Game;

/// <summary>
/// The ranking server's REST client. One instance lives in the system scene; the class-level operations reach it.
/// Requests run off the main thread, and their success or failure actions run on it, from a routine of the client.
/// </summary>
public sealed partial class ApiClient : Component
{
    public enum Method
    {
        GET = 0,
        POST = 1,
        DELETE = 2,
        PUT = 3,
    }

    /// <summary>One request: method, path (from "/"), parameters in order, and what to call with the outcome.</summary>
    public sealed class RequestParam
    {
        public Method method;
        public string path = "";
        public OrderedDictionary<string, string> param = new();
        public Action<string>? onSuccess;
        public Action<long, string>? onFailure;
        /// <summary>A replay sent with a POST's parameters as a multipart form; none sends a plain form.</summary>
        public byte[]? replay;
    }

    public const string InvalidMethodBody = "Invalid Method.";
    public const string LatestVersionPath = "/nuvo/latestversion.txt";

    /// <summary>The live client, registered on its first frame; none before that and after it is destroyed.</summary>
    public static ApiClient? instance { get; private set; }

    public static string apiServerHost => OnlineSettings.Current.apiServerHost;
    public static string userName => OnlineSettings.Current.userName;
    public static string password => OnlineSettings.Current.password;
    public static string downloadHost => OnlineSettings.Current.downloadHost;

    /// <summary>The game-services client's local player id, the player's id on the ranking server; set at sign-in.</summary>
    public static string localPlayerId = "";

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>"Basic " + Base64 of the ISO-8859-1 bytes of "user:password".</summary>
    public static string Authenticate(string username, string password) =>
        "Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes(username + ":" + password));

    /// <summary>Starts a request on the live client; without one nothing happens and neither action runs.</summary>
    public static void Request(Method method, string path, OrderedDictionary<string, string>? param, Action<string>? onSuccess, Action<long, string>? onFailure)
    {
        if (instance is not { } live) return;
        live.StartRoutine(live._coRequest(new RequestParam
        {
            method = method,
            path = path,
            param = param ?? new OrderedDictionary<string, string>(),
            onSuccess = onSuccess,
            onFailure = onFailure,
        }));
    }

    /// <summary>Fetches the download site's latest version text; only a reply of status 200 is passed on.</summary>
    public static void GetLatestVersion(Action<string> onSuccess)
    {
        if (instance is not { } live) return;
        live.StartRoutine(live._coGetLatestVersion(onSuccess));
    }

    private IEnumerator _coRequest(RequestParam p)
    {
        if (!Enum.IsDefined(p.method))
        {
            p.onFailure?.Invoke(403, InvalidMethodBody);
            yield break;
        }
        HttpOutcome outcome = default;
        yield return Exchange(p, o => outcome = o);
        if (outcome.Status == 200) p.onSuccess?.Invoke(outcome.Body);
        else p.onFailure?.Invoke(outcome.Status, outcome.Body);
    }

    /// <summary>Sends a ranking-server request with the credentials and hands over whatever came back, any status.</summary>
    private static IEnumerator Exchange(RequestParam p, Action<HttpOutcome> done)
    {
        var authorization = Authenticate(userName, password);
        var host = apiServerHost;
        var exchange = HttpExchange.SendAsync(() => ApiRequests.Build(p, host, authorization), OnlineSettings.Current.RequestTimeout, LocalRankingServer.Started);
        yield return new WaitUntil(() => exchange.IsCompleted);
        done(exchange.Result);
    }

    private IEnumerator _coGetLatestVersion(Action<string> onSuccess)
    {
        var address = downloadHost + LatestVersionPath;
        var exchange = HttpExchange.SendAsync(() => new HttpRequestMessage(HttpMethod.Get, address), OnlineSettings.Current.RequestTimeout, LocalRankingServer.Started);
        yield return new WaitUntil(() => exchange.IsCompleted);
        if (exchange.Result.Status == 200) onSuccess?.Invoke(exchange.Result.Body);
    }
}
