using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests;

/// <summary>
/// A tiny HTTP server on loopback that records each request exactly as it arrived (request line, headers, body bytes)
/// and answers with a set status and body (or one routed by the request target), or not at all, or with its head
/// and a first part of its body and then nothing.
/// </summary>
public sealed class RecordingHttpStub : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<RecordedRequest> _requests = new();

    public RecordingHttpStub()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
    public int Status { get; set; } = 200;
    public string ReplyBody { get; set; } = "";
    /// <summary>Read requests but never answer them.</summary>
    public bool Silent { get; set; }
    /// <summary>Answer with the status line, the headers and a first part of the body, then send nothing more.</summary>
    public bool StallsAfterHead { get; set; }
    /// <summary>The status and body for a request target ("/path?query"); the fixed <see cref="Status"/> and <see cref="ReplyBody"/> when unset.</summary>
    public Func<string, (int Status, byte[] Body)>? Route { get; set; }

    public IReadOnlyList<RecordedRequest> Requests
    {
        get { lock (_requests) return _requests.ToArray(); }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = await ReadHead(stream);
            var lines = head.Split("\r\n");
            var requestLine = lines[0].Split(' ');
            var headers = lines.Skip(1).Where(l => l.Length > 0)
                .Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
            var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
            await stream.ReadExactlyAsync(body, _stop.Token);
            lock (_requests) _requests.Add(new RecordedRequest(requestLine[0], requestLine[1], headers, body));
            if (Silent)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            var (status, reply) = Route?.Invoke(requestLine[1]) ?? (Status, Encoding.UTF8.GetBytes(ReplyBody));
            var top = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Stub\r\nContent-Length: {reply.Length}\r\nContent-Type: text/plain; charset=utf-8\r\nConnection: close\r\n\r\n");
            if (StallsAfterHead)
            {
                await stream.WriteAsync(top.Concat(reply.Take(reply.Length / 2)).ToArray(), _stop.Token);
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            await stream.WriteAsync(top.Concat(reply).ToArray(), _stop.Token);
        }
        catch (Exception) when (_stop.IsCancellationRequested)
        {
        }
    }

    private async Task<string> ReadHead(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (!(bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) throw new IOException("The client closed the connection.");
            bytes.Add(one[0]);
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }
}

public sealed record RecordedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.ASCII.GetString(Body);
}
