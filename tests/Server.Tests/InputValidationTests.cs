/*
 * Sends malformed requests to the ranking server and checks that each is refused with the expected
 * status and changes nothing. The first two tests create a player, take a snapshot, send one bad
 * request and compare a second snapshot with the first; the last one reads the player's best time
 * instead. Each test starts its own server and runs once per backend, so no row depends on
 * another.
 */
namespace Server.Tests;

public sealed class InputValidationTests
{
    /// <summary>
    /// Acceptable in itself, so a case built on it fails for one reason only: the unknown suffix
    /// "_hard", or the second best_time added behind it.
    /// </summary>
    private static readonly string Valid = "best_time=100&best_jump=1&best_height=1";

    // (method, path, form body or null, expected status)
    private static readonly (string Method, string Path, string? Form, int Status)[] Cases =
    [
        ("POST", "/user/bad%20id", "", 400),
        ("POST", "/user/" + new string('a', 65), "", 400),
        ("POST", "/user/%E3%81%82", "", 400),
        ("GET", "/user/bad$id?", null, 400),
        ("POST", "/user/p/name", "client_os=x", 400),
        ("POST", "/user/p/name", "name=" + new string('n', 33), 400),
        ("POST", "/user/p/name", "name=a%0Ab", 400),
        ("POST", "/user/p/name", "name=a%07b", 400),
        ("POST", "/user/p/name", "name=a&name=b", 400),
        ("POST", "/user/p/name", "name=ok&client_os=" + new string('o', 257), 400),
        ("POST", "/user/p/name", "name=" + new string('n', 9000), 413),
        ("POST", "/user/p/record", "best_time=0&best_jump=1&best_height=1", 400),
        ("POST", "/user/p/record", "best_time=5999999&best_jump=1&best_height=1", 400),
        ("POST", "/user/p/record", "best_time=-5&best_jump=1&best_height=1", 400),
        ("POST", "/user/p/record", "best_time=1e3&best_jump=1&best_height=1", 400),
        ("POST", "/user/p/record", "best_time=+100&best_jump=1&best_height=1", 400),
        ("POST", "/user/p/record", "best_time=99999999999&best_jump=1&best_height=1", 400),
        ("POST", "/user/p/record", "best_time=100&best_jump=9999&best_height=1", 400),
        ("POST", "/user/p/record", "best_time=100&best_jump=-1&best_height=1", 400),
        ("POST", "/user/p/record", "best_time=100&best_jump=1&best_height=1001", 400),
        ("POST", "/user/p/record", "best_time=100&best_jump=1", 400),
        ("POST", "/user/p/record", Valid + "&best_time=50", 400),
        ("POST", "/user/p/record_hard", Valid, 400),
        ("GET", "/user/p/best_rank_original?", null, 400),
        ("GET", "/user/p/current_rank?", null, 400),
        ("GET", "/user/p/current_rank?time=0", null, 400),
        ("GET", "/user/p/current_rank?time=abc", null, 400),
        ("GET", "/report_Smash?", null, 400),
        ("GET", "/ping?message=a%00b", null, 400),
    ];

    /// <summary>
    /// Passes the index of a case instead of its contents, so a test is named by its row; inserting
    /// a case in the middle renumbers those after it.
    /// </summary>
    public static TheoryData<string, int> Rows()
    {
        var data = new TheoryData<string, int>();
        foreach (var backend in Backends.Names)
            for (var i = 0; i < Cases.Length; i++) data.Add(backend, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public async Task An_invalid_request_is_refused_and_changes_nothing(string backend, int row)
    {
        // Many rows probe a limit: 33 letters for a name, 65 for an id, 1001 for a height. The
        // name of 9000 letters expects 413 where 33 letters give 400, so the size of the body is
        // judged apart from the length of the name.
        var (method, path, form, expected) = Cases[row];
        await using var s = await TestServer.StartAsync(backend);
        await s.CreateAsync("p");
        await s.RenameAsync("p", "Emilia");
        // Gives the player a name and a record first, so that an overwritten value would show as
        // well as an added one.
        await s.RecordAsync("p", "", 500, 5);
        var before = await s.SnapshotAsync("p");
        var request = new HttpRequestMessage(new HttpMethod(method), path);
        // The text goes out exactly as written, which keeps repeated keys and escapes: "%0A"
        // reaches the server as a line break, and the plus in "+100" decodes to a space. An empty
        // form still sends a body with its content type, while null sends none.
        if (form != null) request.Content = new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");

        var (status, body) = await s.SendAsync(request);

        Assert.True(status == expected, $"{method} {path}: expected {expected}, got {status} {body}");
        // A refusal must also carry some text, not just a status.
        Assert.NotEmpty(body);
        Assert.Equal(before, await s.SnapshotAsync("p"));
    }

    /// <summary>
    /// The first body has a complete field but no closing boundary, the second stops inside the
    /// part's headers, and the third has no boundary at all.
    /// </summary>
    private static readonly string[] MalformedMultipartBodies =
    [
        "--XX\r\nContent-Disposition: form-data; name=\"best_time\"\r\n\r\n100\r\n",
        "--XX\r\nContent-Disposition: form-data; name=\"name\"\r\n",
        "garbage",
    ];

    /// <summary>
    /// Two paths and three bodies give six rows per backend; the body is again passed by index.
    /// </summary>
    public static TheoryData<string, string, int> MalformedMultipart()
    {
        var data = new TheoryData<string, string, int>();
        foreach (var backend in Backends.Names)
            foreach (var path in new[] { "/user/p/record", "/user/p/name" })
                for (var i = 0; i < MalformedMultipartBodies.Length; i++) data.Add(backend, path, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(MalformedMultipart))]
    public async Task A_malformed_multipart_body_is_refused_and_changes_nothing(string backend, string path, int body)
    {
        await using var s = await TestServer.StartAsync(backend);
        await s.CreateAsync("p");
        var before = await s.SnapshotAsync("p");
        var content = new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes(MalformedMultipartBodies[body]));
        // The boundary must be the XX used in the bodies, or the first two would fail for a
        // different reason than the one tested.
        content.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data; boundary=XX");

        var (status, reply) = await s.SendAsync(new HttpRequestMessage(HttpMethod.Post, path) { Content = content });

        Assert.True(status == 400, $"{path}: expected 400, got {status} {reply}");
        Assert.NotEmpty(reply);
        // The first body holds a readable best_time of 100, so this also shows that nothing from a
        // cut-off form was stored.
        Assert.Equal(before, await s.SnapshotAsync("p"));
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Parameters_in_another_shape_than_a_form_body_are_refused(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await s.CreateAsync("p");
        // The query holds a full set of valid values and the body is JSON; neither may stand in
        // for form fields.
        var request = new HttpRequestMessage(HttpMethod.Post, "/user/p/record?" + Valid)
        {
            Content = new StringContent("{\"best_time\":100}", System.Text.Encoding.UTF8, "application/json"),
        };

        var (status, _) = await s.SendAsync(request);

        Assert.Equal(400, status);
        // 5999999 is the best time of a player with no record, so reading it back shows that the
        // 100 was not taken from the query or the JSON.
        Assert.Equal(5999999, (await s.UserAsync("p")).GetProperty("best_time").GetInt32());
    }
}
