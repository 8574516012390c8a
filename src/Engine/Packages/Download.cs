namespace Engine;

/// <summary>
/// One download under way. The transfer runs on the thread pool; the game reads its progress and outcome from the
/// main thread each frame, so nothing here calls back.
/// </summary>
public sealed class Download
{
    private long _received, _expected = -1;
    private volatile bool _isDone;

    public Download(string url) => Url = url;

    public string Url { get; }

    /// <summary>Fraction received, 0 to 1; −1 while the size is unknown; 1 once done (even when it failed).</summary>
    public float Progress
    {
        get
        {
            if (_isDone) return 1f;
            var expected = Interlocked.Read(ref _expected);
            return expected <= 0 ? -1f : Math.Clamp((float)Interlocked.Read(ref _received) / expected, 0f, 0.999f);
        }
    }

    public bool IsDone => _isDone;

    /// <summary>Why it failed, once done; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The bytes received, once done without error.</summary>
    public byte[]? Bytes { get; private set; }

    public void ReportSize(long expected) => Interlocked.Exchange(ref _expected, expected);
    public void ReportReceived(long received) => Interlocked.Exchange(ref _received, received);

    public void Succeed(byte[] bytes)
    {
        Bytes = bytes;
        _isDone = true;
    }

    public void Fail(string error)
    {
        Error = error;
        _isDone = true;
    }
}

/// <summary>Fetches addresses; the engine's default goes over HTTP, tests put a fake in its place.</summary>
public interface IDownloader
{
    Download Get(string url);
}

/// <summary>
/// Downloads over HTTP(S) with progress; a failure of any kind becomes the download's error text. Connecting and
/// every read must each complete within <see cref="Timeout"/>, so a site that stops answering fails the download.
/// </summary>
public sealed class HttpDownloader : IDownloader
{
    // A package larger than this is refused rather than held in memory.
    public const long MaxBytes = 512L << 20;

    // The time-outs are per step of each download, so the client itself never gives up on its own.
    private static readonly HttpClient Client = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(15);

    public Download Get(string url)
    {
        var download = new Download(url);
        _ = Run(download, Timeout);
        return download;
    }

    private static async Task Run(Download download, TimeSpan timeout)
    {
        using var step = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Client.GetAsync(download.Url, HttpCompletionOption.ResponseHeadersRead, step.Token);
            if (!response.IsSuccessStatusCode)
            {
                download.Fail($"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
                return;
            }
            var length = response.Content.Headers.ContentLength ?? -1;
            if (length > MaxBytes) { download.Fail($"{download.Url} is larger than {MaxBytes} bytes."); return; }
            download.ReportSize(length);
            await using var body = await response.Content.ReadAsStreamAsync(step.Token);
            using var copy = new MemoryStream(length > 0 ? (int)length : 0);
            var buffer = new byte[81920];
            int n;
            while (true)
            {
                step.CancelAfter(timeout);
                if ((n = await body.ReadAsync(buffer, step.Token)) == 0) break;
                copy.Write(buffer, 0, n);
                if (copy.Length > MaxBytes) { download.Fail($"{download.Url} is larger than {MaxBytes} bytes."); return; }
                download.ReportReceived(copy.Length);
            }
            download.Succeed(copy.ToArray());
        }
        catch (OperationCanceledException) when (step.IsCancellationRequested)
        {
            download.Fail($"{download.Url}: no answer within {timeout.TotalSeconds:0.#} s.");
        }
        catch (Exception ex)
        {
            // The boundary of the transfer: whatever went wrong is the download's error.
            download.Fail(ex.Message);
        }
    }
}
