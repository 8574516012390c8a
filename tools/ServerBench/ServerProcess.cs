/*
 * Starts, watches and ends a child process that runs this same assembly in server mode. StartAsync
 * passes the settings as environment variables and returns only once /ping answers 200, so callers
 * can send requests at once. The caller chooses the port, for instance with FreePort, and can
 * reuse it for a restart. Each instance owns its Process: Kill ends it but leaves the handle for
 * Dispose to release.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace ServerBench;

/// <summary>The ranking server in a second process on a free loopback port, set up through its environment.</summary>
public sealed class ServerProcess : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(3);
    private readonly Process _process;

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<(ServerProcess Server, TimeSpan StartTime)> StartAsync(IReadOnlyDictionary<string, string> environment, HttpClient client, int port)
    {
        var address = new Uri($"http://127.0.0.1:{port}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        psi.ArgumentList.Add(Program.ServeSwitch);
        psi.Environment["Urls"] = address.ToString();
        // Applied after Urls, so an entry of that name in the dictionary would win.
        foreach (var (key, value) in environment) psi.Environment[key] = value;
        var started = Stopwatch.StartNew();
        var process = Process.Start(psi)!;
        // The handler discards the lines, but reading them keeps the pipe from filling up and
        // blocking the server.
        process.OutputDataReceived += (_, e) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new ServerProcess(process, address);
        // A child that exits early ends the wait at the next poll instead of using up the three
        // minutes.
        while (started.Elapsed < StartLimit && !process.HasExited)
        {
            try
            {
                using var reply = await client.GetAsync(new Uri(address, "/ping?message=ready"));
                if (reply.StatusCode == HttpStatusCode.OK) return (server, started.Elapsed);
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }
            await Task.Delay(100);
        }
        server.Dispose();
        throw new InvalidOperationException("The ranking server did not start.");
    }

    public static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener is stopped again so that the
        // server can bind it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Ends the server at once (SIGKILL), as a crash or an out-of-memory kill would: no clean shutdown.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>Stops the server the way a service manager would (SIGTERM), so it shuts down cleanly.</summary>
    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Process.Start("kill", ["-TERM", _process.Id.ToString()])!.WaitForExit();
            // A server still running ten seconds after the signal is killed.
            if (!_process.WaitForExit(TimeSpan.FromSeconds(10))) _process.Kill();
        }
        _process.Dispose();
    }
}
