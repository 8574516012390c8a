/*
 * Starts, restarts and stops a temporary Redis server by running a shell script through bash.
 * StartAsync is the way in: it picks a folder, runs the script and keeps the address it prints.
 * The folder identifies the server in every later call, so restart and disposal must use the same
 * instance.
 */
using System.Diagnostics;

namespace ServerBench;

/// <summary>A throwaway Redis of the run's own (tools/test-redis.sh, loopback, nothing on disk), so the run can restart it.</summary>
public sealed class BenchRedis : IAsyncDisposable
{
    /// <summary>
    /// The random suffix keeps simultaneous runs out of each other's folders.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ea-bench-redis-" + Guid.NewGuid().ToString("N"));

    /// <summary>host:port</summary>
    public string Address { get; private set; } = "";

    public static async Task<BenchRedis> StartAsync()
    {
        var redis = new BenchRedis();
        // The script's trimmed output is taken whole as the address, so it must print nothing else
        // on standard output.
        redis.Address = await Script("start", redis._folder);
        return redis;
    }

    /// <summary>Stops the server and starts it again, empty, on the same port, as a Redis restart without persistence does.</summary>
    public async Task RestartAsync()
    {
        await Script("stop", _folder);
        // Passing the old port keeps Address valid for clients: from "localhost:7000" the script
        // gets "7000".
        await Script("start", _folder, Address.Split(':')[1]);
    }

    /// <summary>
    /// Throws if the stop script fails, like the other calls.
    /// </summary>
    public async ValueTask DisposeAsync() => await Script("stop", _folder);

    private static async Task<string> Script(params string[] arguments)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ScriptPath());
        // Added one by one, so a folder path with spaces stays a single argument.
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read before waiting for the exit; otherwise a full pipe could block the
        // script and the wait would never end.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0) throw new InvalidOperationException($"test-redis.sh {string.Join(' ', arguments)} failed: {await errors}");
        return (await output).Trim();
    }

    private static string ScriptPath()
    {
        // Climbs from the build output folder towards the root until a folder contains the script,
        // so the working directory does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tools", "test-redis.sh"))) return Path.Combine(dir.FullName, "tools", "test-redis.sh");
        throw new InvalidOperationException("tools/test-redis.sh not found above " + AppContext.BaseDirectory);
    }
}
