using System.Diagnostics;

namespace ServerBench;

/// <summary>Latencies (in stopwatch ticks) and failures of one stretch of load.</summary>
public sealed record LoadSample(long[] Latencies, long Failures, double Seconds);

/// <summary>The figures of one phase: requests per second and latency percentiles as the client saw them.</summary>
public sealed record PhaseResult(string Name, long Requests, long Failures, double Seconds, double P50Ms, double P99Ms, double MaxMs)
{
    public double PerSecond => Requests / Seconds;

    /// <summary>Merges stretches of the same phase (interleaved with other phases, so that changes in the machine's load hit all alike).</summary>
    public static PhaseResult From(string name, IReadOnlyList<LoadSample> samples)
    {
        var all = samples.SelectMany(s => s.Latencies).ToArray();
        Array.Sort(all);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        double Percentile(double p) => all.Length == 0 ? double.NaN : Ms(all[Math.Min(all.Length - 1, (int)(p * all.Length))]);
        return new PhaseResult(name, all.Length, samples.Sum(s => s.Failures), samples.Sum(s => s.Seconds), Percentile(0.50), Percentile(0.99),
            all.Length == 0 ? double.NaN : Ms(all[^1]));
    }

    public override string ToString() =>
        $"{Name,-28} {PerSecond,9:0} req/s   p50 {P50Ms,6:0.000} ms   p99 {P99Ms,6:0.000} ms   max {MaxMs,7:0.0} ms   {Requests} requests, {Failures} failed";
}

/// <summary>Keeps a fixed number of requests in flight for a bounded time, each worker sending the next when one returns.</summary>
public static class LoadGenerator
{
    /// <param name="next">Makes worker w's next request; every reply (failed ones too) goes to <paramref name="check"/>, which says if it was right.</param>
    public static async Task<LoadSample> RunAsync(HttpClient client, int connections, TimeSpan duration,
        Func<int, Random, HttpRequestMessage> next, Func<HttpRequestMessage, HttpResponseMessage, Task<bool>>? check = null)
    {
        var latencies = new List<long>[connections];
        var failures = new long[connections];
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, connections).Select(w => Task.Run(async () =>
        {
            var own = latencies[w] = new List<long>(1 << 16);
            var random = new Random(w * 7919 + Environment.TickCount);
            while (clock.Elapsed < duration)
            {
                using var request = next(w, random);
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var reply = await client.SendAsync(request);
                    var ok = (check is null || await check(request, reply)) && reply.IsSuccessStatusCode;
                    if (check is null) await reply.Content.ReadAsByteArrayAsync();
                    own.Add(Stopwatch.GetTimestamp() - started);
                    if (!ok) failures[w]++;
                }
                catch (HttpRequestException)
                {
                    failures[w]++;
                }
            }
        })).ToArray();
        await Task.WhenAll(workers);
        return new LoadSample(latencies.SelectMany(l => l).ToArray(), failures.Sum(), clock.Elapsed.TotalSeconds);
    }
}
