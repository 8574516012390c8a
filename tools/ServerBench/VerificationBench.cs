/*
 * Measures how fast a ranking server works through replay verifications. RunAsync gathers replay
 * files, or has them recorded first, and verifies each one locally to learn the run it reproduces
 * and its time alone. It then starts the server with settings passed through environment variables
 * and registers one player per replay. A single loop polls tickets and tops up uploads until all
 * have an outcome, and throughput is printed from that. One index ties a replay, its player
 * "bench-N" and its waiting tickets together, so these must stay in the same order.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using RankingServer.Hosting;
using RankingServer.Verification;

namespace ServerBench;

/// <summary>
/// Replay verification throughput: replays uploaded to a server process with its verification workers, timed from
/// the first upload until every one has its outcome. Each replay is uploaded by a player of its own, again and again
/// (a replay belongs to the first player it verified for), so that every upload costs one full re-simulation; with
/// three waiting per player, four players keep up to twelve in the queue.
/// </summary>
public static class VerificationBench
{
    /// <summary>
    /// Bounds the polling loop only, and is checked between passes, so a request in progress is not
    /// cut short by it.
    /// </summary>
    private static readonly TimeSpan GiveUp = TimeSpan.FromMinutes(30);
    // As many as the server lets one player have waiting.
    private const int MaxWaitingPerPlayer = 3;

    /// <summary>
    /// Returns 0 only if no upload was refused, and 1 if there are no replays, one fails its local
    /// check or the server refuses any. Unexpected statuses and the timeout throw instead. The
    /// caller's environment dictionary is changed.
    /// </summary>
    public static async Task<int> RunAsync(BenchOptions o, HttpClient client, Dictionary<string, string> environment, string data)
    {
        // Without options, 8 cores give 4 workers and 24 uploads.
        var workers = o.Workers > 0 ? o.Workers : Math.Max(1, Environment.ProcessorCount / 2);
        var uploads = o.Uploads > 0 ? o.Uploads : 6 * workers;
        var files = ReplayFiles(o, data);
        if (files.Count == 0)
        {
            Console.Error.WriteLine("No replays (*.earp) to verify.");
            return 1;
        }
        var settings = new VerificationSettings { AcceptUnfinishedRuns = true };
        var gamePath = GameProgram.Resolve(settings);
        Console.WriteLine($"verification benchmark: {files.Count} replays, {uploads} uploads, {workers} workers, {Environment.ProcessorCount} cores; game {gamePath}");

        // What each replay reproduces is what its player claims; one verification alone gives the time of one.
        var replays = new List<(string Name, byte[] Bytes, ReproducedRun Run)>();
        foreach (var file in files)
        {
            var bytes = await File.ReadAllBytesAsync(file);
            var clock = Stopwatch.StartNew();
            // Run one by one before the server starts, so the printed time has no competition from
            // its workers.
            var verdict = await new VerifierProcess(settings, gamePath).VerifyAsync(bytes, CancellationToken.None);
            if (verdict.Reproduced is not { } run)
            {
                Console.Error.WriteLine($"{Path.GetFileName(file)} does not verify: {verdict.Reason}");
                return 1;
            }
            // Time is in hundredths of a second: 1234 prints as 12.3 s.
            Console.WriteLine($"{Path.GetFileName(file)}: {bytes.Length} bytes, {run.Time / 100.0:0.0} s of play, {run.Jump} jumps; verified alone in {clock.Elapsed.TotalSeconds:0.00} s");
            replays.Add((Path.GetFileName(file), bytes, run));
        }

        // .NET configuration reads the double underscore as a section separator.
        // AcceptUnfinishedRuns matches the local settings above, so both sides judge a replay by
        // the same rule.
        environment["Ranking__Verification__Workers"] = workers.ToString();
        environment["Ranking__Verification__AcceptUnfinishedRuns"] = "true";
        environment["Ranking__Verification__UploadWaitSeconds"] = "0";
        environment["Ranking__Verification__GamePath"] = gamePath;
        var (server, _) = await ServerProcess.StartAsync(environment, client, ServerProcess.FreePort());
        try
        {
            // Players are registered before the clock starts, so this is not part of the measured
            // time.
            for (var i = 0; i < replays.Count; i++) await Expect(client.PostAsync(new Uri(server.Address, $"/user/bench-{i}"), null), HttpStatusCode.OK);
            var clock = Stopwatch.StartNew();
            // Each player may have three replays waiting; a new one goes up as soon as one of theirs has its outcome.
            var waiting = replays.Select(_ => new List<string>()).ToArray();
            var (sent, verified, refused, playSeconds) = (0, 0, 0, 0.0);
            while ((sent < uploads || waiting.Any(w => w.Count > 0)) && clock.Elapsed < GiveUp)
            {
                for (var p = 0; p < replays.Count; p++)
                {
                    // Iterates over a copy, because removing a ticket from the list being
                    // enumerated would throw.
                    foreach (var ticket in waiting[p].ToList())
                    {
                        using var outcome = await client.GetAsync(new Uri(server.Address, "/verification/" + ticket));
                        // 202 means no outcome yet, so the ticket stays and is asked for again on
                        // the next pass.
                        if (outcome.StatusCode == HttpStatusCode.Accepted) continue;
                        waiting[p].Remove(ticket);
                        if (outcome.StatusCode == HttpStatusCode.OK) verified++;
                        else
                        {
                            refused++;
                            Console.Error.WriteLine($"refused: {await outcome.Content.ReadAsStringAsync()}");
                        }
                    }
                    // With four replays and 24 uploads, the first pass sends 12, three per player;
                    // later passes only refill freed places.
                    while (sent < uploads && waiting[p].Count < MaxWaitingPerPlayer)
                    {
                        waiting[p].Add(await UploadAsync(client, server.Address, p, replays[p].Bytes, replays[p].Run));
                        // Counted at sending, yet right in the result, since that is printed only
                        // once every sent replay has its outcome.
                        playSeconds += replays[p].Run.Time / 100.0;
                        sent++;
                    }
                }
                await Task.Delay(100);
            }
            // The loop may also end on time just as the last outcome arrives, so the work left
            // decides, not the clock.
            if (sent < uploads || waiting.Any(w => w.Count > 0)) throw new TimeoutException($"Replays were still waiting after {GiveUp.TotalMinutes} minutes.");
            var seconds = clock.Elapsed.TotalSeconds;
            // Refused replays count towards the rate too: 24 outcomes in 48 s give 30 per minute.
            Console.WriteLine($"{verified} verified, {refused} refused in {seconds:0.0} s: {60 * (verified + refused) / seconds:0.0} replays verified per minute " +
                $"({playSeconds / seconds:0} s of play per second with {workers} workers)");
            return refused == 0 ? 0 : 1;
        }
        finally
        {
            server.Dispose();
        }
    }

    /// <returns>The upload's ticket.</returns>
    private static async Task<string> UploadAsync(HttpClient client, Uri server, int player, byte[] bytes, ReproducedRun run)
    {
        // The mode picks the route's suffix; any value other than 0 or 1 posts to plain
        // "replay_record".
        var mode = run.Mode switch { 0 => "_corvane", 1 => "_smash", _ => "" };
        var form = new MultipartFormDataContent
        {
            { new StringContent(run.Time.ToString()), "best_time" },
            { new StringContent(run.Jump.ToString()), "best_jump" },
            { new StringContent(run.Height.ToString()), "best_height" },
            { new ByteArrayContent(bytes), "replay", "run.earp" },
        };
        using var reply = await client.PostAsync(new Uri(server, $"/user/bench-{player}/replay_record{mode}"), form);
        var body = await reply.Content.ReadAsStringAsync();
        if (reply.StatusCode != HttpStatusCode.Accepted) throw new InvalidOperationException($"The upload was answered {(int)reply.StatusCode}: {body}");
        using var json = JsonDocument.Parse(body);
        return json.RootElement.GetProperty("ticket").GetString()!;
    }

    private static List<string> ReplayFiles(BenchOptions o, string data)
    {
        var folder = o.ReplayFolder ?? RecordClimbs(Path.Combine(data, "climbs"));
        // Ordinal order gives the same files the same player numbers on each run.
        return Directory.EnumerateFiles(folder, "*.earp").Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The level check's autopilot climbs the four stages and saves each climb's replay into the folder.</summary>
    private static string RecordClimbs(string folder)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "LevelCheck.dll"), "--quiet", "--replays", folder }) start.ArgumentList.Add(argument);
        // This subfolder stays out of the replay search, which looks only at the folder's top
        // level.
        start.Environment["EMILIA_DATA_DIR"] = Path.Combine(folder, "data");
        using var levelCheck = Process.Start(start)!;
        // Output is read to its end before waiting; the other way round, a full pipe could block
        // both processes for good.
        Console.Write(levelCheck.StandardOutput.ReadToEnd());
        levelCheck.WaitForExit();
        if (levelCheck.ExitCode != 0) throw new InvalidOperationException($"The level check failed (exit code {levelCheck.ExitCode}).");
        return folder;
    }

    /// <summary>
    /// Takes a request already under way, and disposes its reply after the check.
    /// </summary>
    private static async Task Expect(Task<HttpResponseMessage> request, HttpStatusCode status)
    {
        using var reply = await request;
        if (reply.StatusCode != status) throw new InvalidOperationException($"{reply.RequestMessage?.RequestUri}: {(int)reply.StatusCode} {await reply.Content.ReadAsStringAsync()}");
    }
}
