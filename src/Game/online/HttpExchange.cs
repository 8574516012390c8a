using System.Text;

namespace Game;

/// <summary>The status code and body of a finished request; status 0 when no reply came (the body says why).</summary>
public readonly record struct HttpOutcome(long Status, byte[] Content)
{
    public HttpOutcome(long status, string body) : this(status, Encoding.UTF8.GetBytes(body)) { }

    public string Body => Encoding.UTF8.GetString(Content);
}

/// <summary>
/// Sends requests on the thread pool and turns every outcome, transport failures and time-outs included, into an
/// <see cref="HttpOutcome"/>: the task never faults, so the game's routines can simply wait for it.
/// </summary>
public static class HttpExchange
{
    // Replies are small JSON records or a replay; a larger one is refused rather than buffered.
    public const int MaxReplyBytes = 1 << 20;

    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxReplyBytes,
    };

    /// <param name="build">Makes the request; a malformed address it cannot take becomes a failure like any other.</param>
    /// <param name="after">Waited for (and its failure ignored) before sending, such as the start of the game's own server.</param>
    public static async Task<HttpOutcome> SendAsync(Func<HttpRequestMessage> build, TimeSpan timeout, Task? after = null)
    {
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            if (after != null) await WaitIgnoringFailure(after, deadline.Token);
            using var request = build();
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseContentRead, deadline.Token);
            return new HttpOutcome((long)response.StatusCode, await response.Content.ReadAsByteArrayAsync(deadline.Token));
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return new HttpOutcome(0, $"No reply within {timeout.TotalSeconds:0.#} s.");
        }
        catch (Exception ex)
        {
            // The boundary of the client: whatever went wrong is reported to the caller's failure action.
            return new HttpOutcome(0, ex.Message);
        }
    }

    private static async Task WaitIgnoringFailure(Task task, CancellationToken ct)
    {
        try
        {
            await task.WaitAsync(ct);
        }
        catch (Exception) when (!ct.IsCancellationRequested)
        {
            // The request goes out anyway and reports what it finds.
        }
    }
}
