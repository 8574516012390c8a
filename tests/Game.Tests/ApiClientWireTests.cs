/*
 * Pins down what ApiClient puts on the wire and how it turns replies into callbacks, with a stub
 * that records requests and answers as told. The constructor and Dispose give each test its own
 * stub and harness. Callbacks write short texts into one shared list, and SendAndRecord runs
 * frames until that list has an entry, then returns the only request sent. Tests set the stub's
 * status, body or silence before sending. Where no callback is expected, they run the harness
 * until it is idle instead.
 */
using System.Runtime.InteropServices;

namespace Game.Tests;

/// <summary>The client's requests byte for byte, and how it reports replies, against a recording stub.</summary>
public sealed class ApiClientWireTests : IDisposable
{
    private readonly RecordingHttpStub _stub = new();
    private readonly OnlineHarness _online;
    /// <summary>
    /// Both the log of callbacks and the signal that a reply has come: a callback that adds nothing
    /// here would leave SendAndRecord waiting.
    /// </summary>
    private readonly List<string> _outcomes = new();

    /// <summary>
    /// The stub is created by its field initializer, which runs before this body, so its address is
    /// already known here.
    /// </summary>
    public ApiClientWireTests() => _online = new OnlineHarness(_stub.BaseAddress);

    public void Dispose()
    {
        // The harness goes first, so the client is shut down while its server still exists.
        _online.Dispose();
        _stub.Dispose();
    }

    private Action Succeeded => () => _outcomes.Add("success");
    private Action<long, string> Failed => (status, body) => _outcomes.Add($"failure {status} {body}");

    /// <summary>
    /// Needs an empty outcome list and a stub without earlier requests. Otherwise the wait ends at
    /// once, or Assert.Single finds more than one request. The same check catches a call that is
    /// sent twice.
    /// </summary>
    private RecordedRequest SendAndRecord(Action send)
    {
        send();
        _online.RunUntil(() => _outcomes.Count > 0, "the reply");
        return Assert.Single(_stub.Requests);
    }

    /// <summary>
    /// In the path, the id "g:7 x" becomes "g%3A7+x": the colon is escaped and the space turns into
    /// a plus. GET targets keep their question mark even with no query after it. Mode 0 adds
    /// "_corvane", mode 1 "_smash", and other modes, such as 2 and 7, use the plain path.
    /// </summary>
    [Theory]
    [InlineData("report-corvane", "GET", "/report_corvane?", "")]
    [InlineData("report-smash", "GET", "/report_smash?", "")]
    [InlineData("report-original", "GET", "/report?", "")]
    [InlineData("report-other-mode", "GET", "/report?", "")]
    [InlineData("current-rank", "GET", "/user/g%3A7+x/current_rank_smash?time=12345", "")]
    [InlineData("best-rank", "GET", "/user/g%3A7+x/best_rank_corvane?", "")]
    [InlineData("user", "GET", "/user/g%3A7+x?", "")]
    [InlineData("ping", "GET", "/ping?message=hi+there%21", "")]
    [InlineData("create", "POST", "/user/g%3A7+x", "")]
    [InlineData("record", "POST", "/user/g%3A7+x/record", "best_time=123456&best_jump=98&best_height=450")]
    [InlineData("record-corvane", "POST", "/user/g%3A7+x/record_corvane", "best_time=1&best_jump=0&best_height=1000")]
    public void Each_operation_sends_its_method_path_query_and_form(string operation, string method, string target, string body)
    {
        ApiClient.localPlayerId = "g:7 x";
        // An empty object is enough for the operations that parse a record, since missing members
        // take their defaults.
        _stub.ReplyBody = "{}";

        var request = SendAndRecord(() =>
        {
            switch (operation)
            {
                case "report-corvane": ApiClient.GetUserReport(0, _ => Succeeded(), Failed); break;
                case "report-smash": ApiClient.GetUserReport(1, _ => Succeeded(), Failed); break;
                case "report-original": ApiClient.GetUserReport(2, _ => Succeeded(), Failed); break;
                case "report-other-mode": ApiClient.GetUserReport(7, _ => Succeeded(), Failed); break;
                case "current-rank": ApiClient.GetUserCurrentRank(12345, 1, _ => Succeeded(), Failed); break;
                case "best-rank": ApiClient.GetUserBestRank(0, _ => Succeeded(), Failed); break;
                case "user": ApiClient.GetUserInfo(_ => Succeeded(), Failed); break;
                case "ping": ApiClient.Ping("hi there!", Succeeded, Failed); break;
                case "create": ApiClient.CreateUser(Succeeded, Failed); break;
                case "record": ApiClient.UpdateUserRecord(123456, 98, 450, 2, Succeeded, Failed); break;
                case "record-corvane": ApiClient.UpdateUserRecord(1, 0, 1000, 0, Succeeded, Failed); break;
            }
        });

        Assert.Equal(["success"], _outcomes);
        Assert.Equal((method, target, body), (request.Method, request.Target, request.BodyText));
        if (method == "POST") Assert.Equal("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
    }

    [Fact]
    public void A_name_with_spaces_and_japanese_is_form_encoded_as_utf8_with_the_client_os()
    {
        // The ampersand and equals sign in the name must be escaped as %26 and %3D, or the server
        // would read them as the start of another form field.
        var request = SendAndRecord(() => ApiClient.UpdateUserName("エミリア 1&2=3", Succeeded, Failed));

        Assert.Equal("/user/player-1/name", request.Target);
        // The system description differs between machines, so its expected text is built with the
        // encoder rather than written out.
        Assert.Equal("name=%E3%82%A8%E3%83%9F%E3%83%AA%E3%82%A2+1%262%3D3&client_os=" + FormEncoding.Encode(RuntimeInformation.OSDescription),
            request.BodyText);
    }

    [Fact]
    public void Every_ranking_request_carries_the_basic_header_of_the_configured_user()
    {
        // The test sets no user itself, so the header must come from the settings the harness put
        // in place.
        var request = SendAndRecord(() => ApiClient.Ping("x", Succeeded, Failed));

        Assert.Equal("Basic dGVzdGVyOm9wZW4gc2VzYW1l", request.Headers["Authorization"]);
    }

    /// <summary>
    /// The last row tells Latin-1 from UTF-8: é, the colon and ß are three bytes in Latin-1, which
    /// give four characters without padding, but five bytes in UTF-8. Empty credentials still
    /// encode the colon.
    /// </summary>
    [Theory]
    [InlineData("Aladdin", "open sesame", "Basic QWxhZGRpbjpvcGVuIHNlc2FtZQ==")]
    [InlineData("", "", "Basic Og==")]
    [InlineData("é", "ß", "Basic 6Trf")]
    public void Authenticate_is_base64_of_the_latin1_bytes_of_user_colon_password(string user, string password, string expected)
    {
        Assert.Equal(expected, ApiClient.Authenticate(user, password));
    }

    /// <summary>
    /// 201 and 204 count as failures although HTTP classes them as successes. A 200 whose body does
    /// not parse also fails, and passes on status 200 with the raw body.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"rank\":3}", "rank 3")]
    [InlineData(201, "made", "failure 201 made")]
    [InlineData(204, "", "failure 204 ")]
    [InlineData(401, "Authorization required.", "failure 401 Authorization required.")]
    [InlineData(500, "boom", "failure 500 boom")]
    [InlineData(200, "<html>not json</html>", "failure 200 <html>not json</html>")]
    public void Only_status_200_with_the_record_counts_as_success(int status, string reply, string expected)
    {
        _stub.Status = status;
        _stub.ReplyBody = reply;

        SendAndRecord(() => ApiClient.GetUserBestRank(1, r => _outcomes.Add($"rank {r.rank}"), Failed));

        Assert.Equal([expected], _outcomes);
    }

    [Fact]
    public void An_unknown_method_fails_with_403_and_sends_nothing()
    {
        // The cast makes a value outside the handled methods. The 403 comes from the client
        // itself, as the empty request list shows.
        ApiClient.Request((ApiClient.Method)9, "/ping", null, _ => Succeeded(), Failed);
        _online.RunUntilIdle();

        Assert.Equal(["failure 403 Invalid Method."], _outcomes);
        Assert.Empty(_stub.Requests);
    }

    [Fact]
    public void Actions_run_later_on_the_main_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();

        ApiClient.Ping("x", () => threads.Add(Environment.CurrentManagedThreadId), Failed);
        // No frame has run yet, so this catches a callback invoked directly from within Ping.
        Assert.Empty(threads);
        _online.RunUntil(() => threads.Count > 0, "the reply");

        Assert.Equal([mainThread], threads);
    }

    [Fact]
    public void A_reply_without_some_members_keeps_the_record_defaults_and_ignores_unknown_ones()
    {
        // Leaves out the smash and corvane members and client_os, and adds "favourite", for which
        // the record has no member.
        _stub.ReplyBody = """{"id":"player-1","name":"Emilia","best_time":6123,"best_jump":40,"best_height":1000,"favourite":"cats"}""";
        UserInfo? info = null;

        SendAndRecord(() => ApiClient.GetUserInfo(u => { info = u; Succeeded(); }, Failed));

        Assert.Equal(("Emilia", 6123, 40, 1000), (info!.name, info.best_time, info.best_jump, info.best_height));
        Assert.Equal((5999999, 9999, 0), (info.best_time_smash, info.best_jump_smash, info.best_height_smash));
        Assert.Equal((5999999, 9999, 0), (info.best_time_corvane, info.best_jump_corvane, info.best_height_corvane));
        Assert.Equal("", info.client_os);
    }

    [Fact]
    public void A_report_reply_fills_the_list_in_order_with_defaults_for_missing_members()
    {
        _stub.ReplyBody = """{"users":[{"name":"a","best_time":100,"best_jump":3},{"name":"b"}]}""";
        UserReportList? report = null;

        SendAndRecord(() => ApiClient.GetUserReport(0, r => { report = r; Succeeded(); }, Failed));

        Assert.Equal([("a", 100, 3), ("b", 5999999, 9999)], report!.users.Select(u => (u.name, u.best_time, u.best_jump)));
        // The raw reply is also expected in the log, prefixed with the name of the call.
        Assert.Contains(_online.Engine.Lines, l => l.Message == "GetUserReport: " + _stub.ReplyBody);
    }

    [Fact]
    public void The_latest_version_is_fetched_without_authorization_and_only_a_200_is_passed_on()
    {
        _stub.ReplyBody = "1.2";
        var versions = new List<string>();

        ApiClient.GetLatestVersion(versions.Add);
        // There is no failure action to wait for, so each fetch runs to idle. This also keeps the
        // 404 set next from reaching the first request.
        _online.RunUntilIdle();
        _stub.Status = 404;
        ApiClient.GetLatestVersion(versions.Add);
        _online.RunUntilIdle();

        Assert.Equal(["1.2"], versions);
        Assert.All(_stub.Requests, r => Assert.Equal(("GET", "/nuvo/latestversion.txt"), (r.Method, r.Target)));
        Assert.All(_stub.Requests, r => Assert.False(r.Headers.ContainsKey("Authorization")));
        // Assert.All passes on an empty list, so the count is what proves that both requests were
        // really sent.
        Assert.Equal(2, _stub.Requests.Count);
    }

    [Fact]
    public void A_server_that_never_answers_fails_after_the_timeout_setting()
    {
        _stub.Silent = true;
        // Set after the harness was built, so the client has to take the time-out from the current
        // settings, not from a value read earlier.
        OnlineSettings.Current.requestTimeoutSeconds = 0.3f;

        ApiClient.Ping("x", Succeeded, Failed);
        _online.RunUntil(() => _outcomes.Count > 0, "the time-out");

        // Only the status and the space after it are fixed; the wording of the message is left
        // open.
        Assert.StartsWith("failure 0 ", Assert.Single(_outcomes));
    }
}
