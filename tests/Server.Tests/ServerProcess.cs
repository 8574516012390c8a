using System.Diagnostics;

namespace Server.Tests;

/// <summary>
/// The server program started as an operator starts it: a process of its own, its settings in the environment, its
/// console read back. Settings inherited from the environment of the tests are dropped, and the user's data folder
/// is a fresh one, so the default database path never reaches the real home.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    // Only against a hang: a start-up that neither ends nor listens fails the test instead of blocking the run.
    private static readonly TimeSpan GiveUp = TimeSpan.FromMinutes(2);

    private readonly Process _process;
    private readonly List<string> _output = new();
    private readonly List<string> _errors = new();

    private ServerProcess(IReadOnlyDictionary<string, string> settings)
    {
        UserDataHome = Directory.CreateTempSubdirectory("ea-server-home").FullName;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RankingServer.dll"));
        foreach (var key in start.Environment.Keys.ToList())
            if (key.StartsWith("Ranking__") || key.StartsWith("ConnectionStrings__") || key is "Urls" or "ASPNETCORE_URLS" or "DOTNET_URLS")
                start.Environment.Remove(key);
        start.Environment["XDG_DATA_HOME"] = UserDataHome;
        start.Environment["Urls"] = "http://127.0.0.1:0";
        foreach (var (key, value) in settings) start.Environment[key] = value;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Collect(_output, e.Data);
        _process.ErrorDataReceived += (_, e) => Collect(_errors, e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The XDG_DATA_HOME of the process, below which the default data folder lies.</summary>
    public string UserDataHome { get; }

    public string[] Output => Lines(_output);

    public string[] Errors => Lines(_errors);

    public static ServerProcess Start(IReadOnlyDictionary<string, string> settings) => new(settings);

    /// <returns>The exit code once the program has ended on its own.</returns>
    public async Task<int> ExitCodeAsync()
    {
        using var giveUp = new CancellationTokenSource(GiveUp);
        try
        {
            await _process.WaitForExitAsync(giveUp.Token);
        }
        catch (OperationCanceledException)
        {
            Assert.Fail("The server program neither stopped nor failed:\n" + string.Join("\n", Output.Concat(Errors)));
        }
        // The output readers may still hold the last lines; this wait ends once they are read.
        await _process.WaitForExitAsync();
        return _process.ExitCode;
    }

    /// <returns>The first line of standard output that <paramref name="match"/> accepts, once the server has written it.</returns>
    public async Task<string> LineAsync(Func<string, bool> match)
    {
        var giveUp = Stopwatch.StartNew();
        while (giveUp.Elapsed < GiveUp)
        {
            if (Output.FirstOrDefault(match) is { } line) return line;
            if (_process.HasExited)
            {
                await _process.WaitForExitAsync();
                if (Output.FirstOrDefault(match) is { } last) return last;
                Assert.Fail($"The server program ended ({_process.ExitCode}) without the line:\n" + string.Join("\n", Output.Concat(Errors)));
            }
            await Task.Delay(50);
        }
        Assert.Fail("The server program did not write the line:\n" + string.Join("\n", Output.Concat(Errors)));
        return "";
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        _process.Dispose();
        try { Directory.Delete(UserDataHome, recursive: true); } catch (IOException) { }
    }

    private static void Collect(List<string> lines, string? line)
    {
        if (line is null) return;
        lock (lines) lines.Add(line);
    }

    private static string[] Lines(List<string> lines)
    {
        lock (lines) return lines.ToArray();
    }
}
