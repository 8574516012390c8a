using System.Diagnostics;
using StackExchange.Redis;

namespace Server.Tests;

/// <summary>
/// Redis for the tests: the shared throwaway server that tools/test.sh starts (EMILIA_TEST_REDIS), or one of a test's
/// own (tools/test-redis.sh), which the test may stop and start again on the same port, as a Redis restart does.
/// </summary>
public sealed class TestRedis : IAsyncDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ea-redis-" + Guid.NewGuid().ToString("N"));

    private TestRedis(string address) => Address = address;

    public static string Shared
    {
        get
        {
            var address = Environment.GetEnvironmentVariable("EMILIA_TEST_REDIS");
            if (string.IsNullOrEmpty(address))
                throw new InvalidOperationException("EMILIA_TEST_REDIS is not set: run the tests through tools/test.sh, which starts a Redis server.");
            return address;
        }
    }

    /// <summary>host:port</summary>
    public string Address { get; private set; }

    public static async Task<TestRedis> StartAsync()
    {
        var redis = new TestRedis("");
        redis.Address = await Script("start", redis._folder);
        return redis;
    }

    /// <summary>Stops the server; everything it held is gone, as it keeps nothing on disk.</summary>
    public Task StopAsync() => Script("stop", _folder);

    public Task StartAgainAsync() => Script("start", _folder, Address.Split(':')[1]);

    /// <summary>Changes keys behind the server's back, as another deployment or an old board would have left them.</summary>
    public static async Task ChangeAsync(string address, Func<IDatabase, Task> change)
    {
        await using var redis = await ConnectionMultiplexer.ConnectAsync(address);
        await change(redis.GetDatabase());
    }

    public static async Task DeleteKeysAsync(string address, string prefix)
    {
        await using var redis = await ConnectionMultiplexer.ConnectAsync(address);
        var server = redis.GetServer(redis.GetEndPoints()[0]);
        await foreach (var key in server.KeysAsync(pattern: "{" + prefix + "}:*")) await redis.GetDatabase().KeyDeleteAsync(key);
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    private static async Task<string> Script(params string[] arguments)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(RepositoryRoot(), "tools", "test-redis.sh"));
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0) throw new InvalidOperationException($"test-redis.sh {string.Join(' ', arguments)} failed: {await errors}");
        return (await output).Trim();
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tools", "test-redis.sh"))) return dir.FullName;
        throw new InvalidOperationException("tools/test-redis.sh not found above " + AppContext.BaseDirectory);
    }
}
