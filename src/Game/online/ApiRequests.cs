/*
 * Builds a new message on each call, sharing no state, and the caller owns and disposes it. Build
 * chooses the shape by method, handing bodies to WithReplay or WithForm, then adds the
 * authorization header to whichever message came back. Host and path are joined as given, so the
 * path must bring its own leading "/" and be encoded already.
 */
using System.Text;

namespace Game;

/// <summary>Turns a request of the REST client into an HTTP message: query strings for GET and DELETE, form bodies otherwise.</summary>
public static class ApiRequests
{
    private const string FormContentType = "application/x-www-form-urlencoded";
    public const string ReplayField = "replay";
    private const string ReplayFileName = "run.replay";

    public static HttpRequestMessage Build(ApiClient.RequestParam p, string host, string authorization)
    {
        // The replay case must precede the plain POST, which would otherwise match first; an empty
        // but non-null replay still goes multipart. Query keys are not encoded, so they must be
        // URL-safe.
        var message = p.method switch
        {
            // A query string always follows, even an empty one: "/user/{id}?".
            ApiClient.Method.GET => new HttpRequestMessage(HttpMethod.Get, host + p.path + "?" + FormEncoding.Join(p.param, encodeKeys: false)),
            ApiClient.Method.DELETE => new HttpRequestMessage(HttpMethod.Delete, host + p.path + "?" + FormEncoding.Join(p.param, encodeKeys: false)),
            ApiClient.Method.POST when p.replay != null => WithReplay(host + p.path, p.param, p.replay),
            ApiClient.Method.POST => WithForm(HttpMethod.Post, host + p.path, p.param),
            ApiClient.Method.PUT => WithForm(HttpMethod.Put, host + p.path, p.param),
            _ => throw new ArgumentOutOfRangeException(nameof(p), p.method, "Not a request method."),
        };
        // Added without validation, so a value that is not in the standard scheme form does not
        // throw.
        message.Headers.TryAddWithoutValidation("AUTHORIZATION", authorization);
        return message;
    }

    /// <summary>The parameters and the replay file as one multipart form.</summary>
    private static HttpRequestMessage WithReplay(string address, OrderedDictionary<string, string> param, byte[] replay)
    {
        var form = new MultipartFormDataContent();
        // Multipart values travel as they are, without percent-encoding.
        foreach (var (key, value) in param) form.Add(new StringContent(value), key);
        var file = new ByteArrayContent(replay);
        file.Headers.TryAddWithoutValidation("Content-Type", "application/octet-stream");
        form.Add(file, ReplayField, ReplayFileName);
        return new HttpRequestMessage(HttpMethod.Post, address) { Content = form };
    }

    private static HttpRequestMessage WithForm(HttpMethod method, string address, OrderedDictionary<string, string> param)
    {
        // ASCII loses nothing here, because Join has encoded keys and values: "é" is already
        // "%C3%A9".
        var body = new ByteArrayContent(Encoding.ASCII.GetBytes(FormEncoding.Join(param, encodeKeys: true)));
        body.Headers.TryAddWithoutValidation("Content-Type", FormContentType);
        return new HttpRequestMessage(method, address) { Content = body };
    }
}
