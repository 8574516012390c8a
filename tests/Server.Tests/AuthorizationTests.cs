/*
 * Checks that ranking requests without the right credentials are refused and leave the data alone,
 * and that password digests are checked and parsed strictly. The header cases run against each
 * backend, and each one tries the whole endpoint list on a single server. State is read through
 * the test server's own helper, which signs its requests correctly, while SendRaw sends the header
 * under test.
 */
using RankingServer.Auth;

namespace Server.Tests;

public sealed class AuthorizationTests
{
    /// <summary>
    /// The encoding is a parameter because the same password gives different Base64 in Latin-1 and
    /// UTF-8 once it has a character outside ASCII.
    /// </summary>
    private static string B64(string text, System.Text.Encoding encoding) => Convert.ToBase64String(encoding.GetBytes(text));

    public static TheoryData<string, string, string?> BadHeaders()
    {
        var latin1 = System.Text.Encoding.Latin1;
        // The UTF-8 row is a bad header only while the test password holds a character that the
        // two encodings write differently.
        var headers = new (string Case, string? Header)[]
        {
            ("missing", null),
            ("wrong password", "Basic " + B64(TestServer.User + ":pässword:with colo", latin1)),
            ("wrong user", "Basic " + B64("Tester:" + TestServer.Password, latin1)),
            ("password sent as UTF-8", "Basic " + B64(TestServer.User + ":" + TestServer.Password, System.Text.Encoding.UTF8)),
            ("no colon", "Basic " + B64(TestServer.User + TestServer.Password, latin1)),
            ("not Base64", "Basic %%%"),
            ("other scheme", "Bearer " + B64(TestServer.User + ":" + TestServer.Password, latin1)),
        };
        var data = new TheoryData<string, string, string?>();
        // Each backend meets each header, which makes seven rows per backend; the case name is
        // there for the failure message.
        foreach (var backend in Backends.Names)
            foreach (var (name, header) in headers) data.Add(backend, name, header);
        return data;
    }

    /// <summary>
    /// Reads and writes are both listed. "/user/new" names a player that does not exist, to show
    /// that a refused request creates none.
    /// </summary>
    private static readonly (string Method, string Path)[] Endpoints =
    [
        ("POST", "/user/p"), ("POST", "/user/new"), ("POST", "/user/p/name"), ("POST", "/user/p/record_smash"), ("GET", "/user/p?"),
        ("GET", "/user/p/best_rank_smash?"), ("GET", "/user/p/current_rank?time=5"), ("GET", "/report_smash?"), ("GET", "/ping?message=x"),
    ];

    [Theory]
    [MemberData(nameof(BadHeaders))]
    public async Task Every_ranking_request_without_the_right_credentials_gets_401_and_changes_nothing(string backend, string @case, string? header)
    {
        await using var s = await TestServer.StartAsync(backend);
        await s.CreateAsync("p");
        await s.RecordAsync("p", "_smash", 900, 9);
        var before = await s.SnapshotAsync("p");
        // A time of 1 would beat the stored 900, and the name differs too, so a write that slipped
        // through would show in the snapshot.
        var form = Api.Form(("name", "intruder"), ("best_time", "1"), ("best_jump", "0"), ("best_height", "0"));

        foreach (var (method, path) in Endpoints)
        {
            // Built anew on each pass, because an HttpRequestMessage can be sent only once.
            var request = new HttpRequestMessage(new HttpMethod(method), path) { Content = method == "POST" ? new FormUrlEncodedContent(form) : null };
            var (status, _) = await SendRaw(s, request, header);
            Assert.True(status == 401, $"{@case}: {method} {path} gave {status}");
        }

        Assert.Equal(before, await s.SnapshotAsync("p"));
        // The snapshot follows player "p", so the uncreated player is asked for separately.
        Assert.Equal(404, (await s.GetAsync("/user/new?")).Status);
    }

    [Theory]
    [InlineData("secret", "secret", true)]
    [InlineData("secret", "Secret", false)]
    [InlineData("secret", "", false)]
    [InlineData("", "", true)]
    [InlineData("日本語のパスワード", "日本語のパスワード", true)]
    public void A_password_digest_matches_only_its_password(string password, string attempt, bool matches)
    {
        var digest = PasswordHash.Create(password);

        Assert.Equal(matches, PasswordHash.Parse(digest).Matches(attempt));
        // Each string contains the empty string, so for an empty password the check looks for a
        // NUL character instead.
        Assert.DoesNotContain(password.Length > 0 ? password : "\0", digest);
    }

    [Theory]
    [InlineData("")]
    [InlineData("secret")]
    [InlineData("pbkdf2-sha256:0:AAAA:AAAA")]
    [InlineData("pbkdf2-sha1:1000:AAAA:AAAA")]
    [InlineData("pbkdf2-sha256:1000:not base64:AAAA")]
    public void A_malformed_digest_setting_is_refused_without_showing_it(string setting)
    {
        var ex = Assert.Throws<FormatException>(() => PasswordHash.Parse(setting));

        // The empty setting is skipped for the same reason: no message could pass the check.
        if (setting.Length > 0) Assert.DoesNotContain(setting, ex.Message);
    }

    // The helper always adds the right credentials; this sends exactly the header under test.
    private static async Task<(int, string)> SendRaw(TestServer s, HttpRequestMessage request, string? header)
    {
        using var client = new HttpClient { BaseAddress = s.BaseAddress };
        // Added without validation so that a malformed value such as "Basic %%%" goes out as
        // written; null sends no header at all.
        if (header != null) request.Headers.TryAddWithoutValidation("AUTHORIZATION", header);
        using var response = await client.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
