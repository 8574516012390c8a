/*
 * Each operation builds a path and its parameters and hands them to Request, which runs them as a
 * routine on the live client. Only a reply of status 200 reaches the success action; any other
 * goes to the failure action. With no live client, neither runs.
 */
using System.Runtime.InteropServices;
using Engine;
using Game;

// The ranking server's operations for the player signed in as localPlayerId.
public sealed partial class ApiClient
{
    /// <summary>"_corvane" for mode 0, "_smash" for mode 1, nothing for any other (original).</summary>
    public static string ModeSuffix(int mode) => mode switch { 0 => "_corvane", 1 => "_smash", _ => "" };

    /// <summary>
    /// Built anew on each call, so localPlayerId must be set before the operation is called;
    /// changing it later doesn't redirect a request already made.
    /// </summary>
    private static string UserPath => "/user/" + FormEncoding.Encode(localPlayerId);

    public static void CreateUser(Action? onSuccess, Action<long, string>? onFailure) =>
        Request(Method.POST, UserPath, null, _ => onSuccess?.Invoke(), onFailure);

    public static void UpdateUserName(string name, Action? onSuccess, Action<long, string>? onFailure) =>
        Request(Method.POST, UserPath + "/name", new() { ["name"] = name, ["client_os"] = RuntimeInformation.OSDescription },
            _ => onSuccess?.Invoke(), onFailure);

    /// <summary>
    /// The mode picks the path, not a parameter: mode 1 posts to "/user/&lt;id&gt;/record_smash",
    /// mode 2 to plain "/user/&lt;id&gt;/record".
    /// </summary>
    public static void UpdateUserRecord(int bestTime, int bestJump, int bestHeight, int mode, Action? onSuccess, Action<long, string>? onFailure) =>
        Request(Method.POST, UserPath + "/record" + ModeSuffix(mode),
            new() { ["best_time"] = Decimal(bestTime), ["best_jump"] = Decimal(bestJump), ["best_height"] = Decimal(bestHeight) },
            _ => onSuccess?.Invoke(), onFailure);

    public static void GetUserInfo(Action<UserInfo> onSuccess, Action<long, string>? onFailure) =>
        Request(Method.GET, UserPath, null, ApiRecords.Parsing(onSuccess, onFailure), onFailure);

    public static void GetUserBestRank(int mode, Action<UserRank> onSuccess, Action<long, string>? onFailure) =>
        Request(Method.GET, UserPath + "/best_rank" + ModeSuffix(mode), null, ApiRecords.Parsing(onSuccess, onFailure), onFailure);

    public static void GetUserCurrentRank(int time, int mode, Action<UserRank> onSuccess, Action<long, string>? onFailure) =>
        Request(Method.GET, UserPath + "/current_rank" + ModeSuffix(mode), new() { ["time"] = Decimal(time) },
            ApiRecords.Parsing(onSuccess, onFailure), onFailure);

    /// <summary>The mode's top 50; the reply body is also written to the log.</summary>
    public static void GetUserReport(int mode, Action<UserReportList> onSuccess, Action<long, string>? onFailure)
    {
        var parse = ApiRecords.Parsing(onSuccess, onFailure);
        Request(Method.GET, "/report" + ModeSuffix(mode), null, body =>
        {
            // Logged before parsing, so a body that can't be parsed still shows in the log. Failed
            // requests skip this callback and aren't logged here.
            Debug.Log("GetUserReport: " + body);
            parse(body);
        }, onFailure);
    }

    public static void Ping(string message, Action? onSuccess, Action<long, string>? onFailure) =>
        Request(Method.GET, "/ping", new() { ["message"] = message }, _ => onSuccess?.Invoke(), onFailure);

    /// <summary>
    /// The invariant culture keeps the digits and minus sign the same whatever the player's
    /// regional settings; the replay upload formats its numbers through this too.
    /// </summary>
    private static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
