using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using RankingServer.Hosting;

namespace RankingServer.Verification;

/// <summary>What the game's verifier made of a replay.</summary>
public enum VerdictKind
{
    /// <summary>The replay ran to its end; <see cref="Verdict.Reproduced"/> is what it reproduced.</summary>
    Reproduced,
    Refused,
    /// <summary>The verifier could not be run at all (missing program, no such file); the replay is not to blame.</summary>
    Unavailable,
}

/// <param name="Reproduced">What the replay reproduced.</param>
public sealed record Verdict(VerdictKind Kind, string Reason, ReproducedRun? Reproduced = null);

/// <summary>The mode, time (hundredths of a second), jumps and height of a re-simulated run, and whether it cleared the climb.</summary>
public sealed record ReproducedRun(int Mode, int Time, int Jump, int Height, bool Cleared);

/// <summary>
/// Runs the game's own program headless on one replay file ("--verify-replay FILE"), in a process of its own with a
/// time limit and a memory limit: one that runs over either is killed. The program prints one JSON line and exits
/// 0 (verified), 1 (refused) or 2 (unreadable).
/// </summary>
public sealed class VerifierProcess(VerificationSettings settings, string gamePath)
{
    private const int MaxOutputChars = 64 * 1024;
    private static readonly TimeSpan MemoryCheckInterval = TimeSpan.FromMilliseconds(50);

    public string GamePath => gamePath;

    public async Task<Verdict> VerifyAsync(byte[] replay, CancellationToken ct)
    {
        var folder = Directory.CreateTempSubdirectory("ea-verify");
        try
        {
            var file = Path.Combine(folder.FullName, "run.replay");
            await File.WriteAllBytesAsync(file, replay, ct);
            return await RunAsync(file, folder.FullName, ct);
        }
        finally
        {
            try { folder.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private async Task<Verdict> RunAsync(string file, string scratch, CancellationToken ct)
    {
        if (!File.Exists(gamePath)) return new Verdict(VerdictKind.Unavailable, $"The game's program {gamePath} does not exist (setting Ranking:Verification:GamePath).");
        using var process = new Process { StartInfo = StartInfo(file, scratch) };
        var output = new OutputLines();
        process.OutputDataReceived += (_, e) => output.Add(e.Data);
        process.ErrorDataReceived += (_, _) => { };
        try
        {
            process.Start();
        }
        catch (Win32Exception ex)
        {
            return new Verdict(VerdictKind.Unavailable, $"The game's program {gamePath} cannot be started: {ex.Message}");
        }
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var limit = (long)settings.MemoryLimitMegabytes * 1024 * 1024;
        var started = Stopwatch.StartNew();
        var timeLimit = TimeSpan.FromSeconds(settings.TimeLimitSeconds);
        try
        {
            while (!process.HasExited)
            {
                ct.ThrowIfCancellationRequested();
                if (started.Elapsed > timeLimit)
                    return Kill(process, $"The replay ran longer than the time limit of {settings.TimeLimitSeconds} s.");
                if (PeakMemory(process) > limit)
                    return Kill(process, $"The replay used more memory than the limit of {settings.MemoryLimitMegabytes} MB.");
                try
                {
                    await process.WaitForExitAsync(ct).WaitAsync(MemoryCheckInterval, ct);
                }
                catch (TimeoutException)
                {
                }
            }
        }
        catch (OperationCanceledException)
        {
            Kill(process, "");
            throw;
        }
        // The exit is seen; this wait lets the output readers take the last lines.
        await process.WaitForExitAsync(CancellationToken.None);
        return Read(process.ExitCode, output.Last());
    }

    private ProcessStartInfo StartInfo(string file, string scratch)
    {
        var (program, throughHost) = Program(gamePath);
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = scratch,
        };
        if (throughHost) start.ArgumentList.Add(gamePath);
        start.ArgumentList.Add("--verify-replay");
        start.ArgumentList.Add(file);
        if (settings.AcceptUnfinishedRuns) start.ArgumentList.Add("--allow-checkpoint-start");
        // The verifier keeps nothing: its data folder is the scratch folder, and it never hosts a server of its own.
        start.Environment["EMILIA_DATA_DIR"] = scratch;
        start.Environment["EMILIA_HOST_LOCAL_SERVER"] = "0";
        // The runtime's heap stops at the limit too, so a replay that makes it grow fast fails before the machine swaps.
        start.Environment["DOTNET_GCHeapHardLimit"] = ((long)settings.MemoryLimitMegabytes * 1024 * 1024).ToString("x", CultureInfo.InvariantCulture);
        start.Environment["DOTNET_gcServer"] = "0";
        // A verification is a batch job: collections in the background would only take CPU from the workers beside it.
        start.Environment["DOTNET_gcConcurrent"] = "0";
        return start;
    }

    /// <returns>What to start: a published executable itself; an assembly through the dotnet host, or its launcher beside it.</returns>
    private static (string Program, bool ThroughHost) Program(string path)
    {
        if (!path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) return (path, false);
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host) return (host, true);
        // The server usually runs under the dotnet host; the game's program takes the same one.
        if (Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet") return (self, true);
        // The game hosting its own server runs from its launcher; the verifier starts the same.
        var launcher = Path.ChangeExtension(path, OperatingSystem.IsWindows() ? ".exe" : null);
        return File.Exists(launcher) ? (launcher, false) : ("dotnet", true);
    }

    private static long PeakMemory(Process process)
    {
        try
        {
            process.Refresh();
            return process.PeakWorkingSet64;
        }
        catch (InvalidOperationException)
        {
            // It ended between the checks.
            return 0;
        }
    }

    private static Verdict Kill(Process process, string reason)
    {
        try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        return new Verdict(VerdictKind.Refused, reason);
    }

    private static Verdict Read(int exitCode, string? line)
    {
        var (refusal, reason, run) = Parse(line);
        return exitCode switch
        {
            0 when run != null => new Verdict(VerdictKind.Reproduced, "", run),
            1 or 2 => new Verdict(VerdictKind.Refused, Explain(refusal, reason ?? "no reason given")),
            _ => new Verdict(VerdictKind.Refused, $"The verifier failed on the replay (exit code {exitCode})."),
        };
    }

    // The verifier's reason is short and technical; the sentence says what it means for the record.
    private static string Explain(string? refusal, string reason) => refusal switch
    {
        "OtherGameVersion" => $"The replay is from another version of the game ({reason}).",
        "OtherContent" => $"The replay was played with other content than this server's game ({reason}).",
        "TooLong" => $"The replay is too long ({reason}).",
        "ChainBroken" when reason.StartsWith("the first segment", StringComparison.Ordinal) => $"The replay starts at a checkpoint, not at a new run ({reason}).",
        "ChainBroken" => $"The replay's segments do not follow on from each other ({reason}).",
        "NotReproduced" => $"The replay does not reproduce its run ({reason}).",
        "ImpossibleFrames" => $"The replay holds frames shorter than the game makes ({reason}).",
        _ => $"The replay cannot be read ({reason}).",
    };

    private static (string? Refusal, string? Reason, ReproducedRun? Run) Parse(string? line)
    {
        if (line is null) return (null, null, null);
        try
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (null, null, null);
            static string? Text(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            static int? Number(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : null;
            ReproducedRun? run = null;
            if (root.TryGetProperty("reproduced", out var r) && r.ValueKind == JsonValueKind.Object &&
                Number(root, "mode") is { } mode && Number(r, "time") is { } time && Number(r, "jumps") is { } jumps && Number(r, "height") is { } height)
                run = new ReproducedRun(mode, time, jumps, height, r.TryGetProperty("cleared", out var c) && c.ValueKind == JsonValueKind.True);
            return (Text(root, "refusal"), Text(root, "reason"), run);
        }
        catch (JsonException)
        {
            return (null, null, null);
        }
    }

    /// <summary>The program's standard output, bounded; only its last line is read.</summary>
    private sealed class OutputLines
    {
        private string? _last;
        private int _chars;

        public void Add(string? line)
        {
            if (line is null) return;
            lock (this)
            {
                _chars += line.Length;
                if (_chars <= MaxOutputChars && line.Length > 0) _last = line;
            }
        }

        public string? Last()
        {
            lock (this) return _last;
        }
    }
}
