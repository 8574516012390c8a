using System.Collections.Concurrent;
using System.Text.Json;

namespace ServerBench;

/// <summary>
/// Mixed traffic with record uploads for a set of tracked players. Afterwards no tracked player's stored best may be
/// slower than the fastest time a server acknowledged for them (a lost record), nor a time never sent for them; an
/// upload cut off without a reply may or may not have been stored. Every stored best must be ranked as the database
/// says.
/// </summary>
public sealed class MixedLoad(int seededPlayers, int[] seededTimes)
{
    public const string Suffix = "_corvane";
    private const int TrackedPlayers = 2000;
    private static readonly HttpRequestOptionsKey<(int Player, int Time)> Upload = new("upload");
    private const int NoTime = 5999999;
    private readonly ConcurrentDictionary<int, int> _accepted = new();
    private readonly ConcurrentDictionary<int, ConcurrentBag<int>> _sent = new();
    private readonly int[] _sortedSeeded = seededTimes.Order().ToArray();

    public int AcceptedPlayers => _accepted.Count;

    public string Summary => $"uploads acknowledged for {_accepted.Count} of {TrackedPlayers} tracked players";

    public static async Task CreateTrackedAsync(HttpClient client, Uri server)
    {
        for (var i = 0; i < TrackedPlayers; i++)
            (await client.PostAsync(new Uri(server, $"/user/load-{i}"), new FormUrlEncodedContent([]))).EnsureSuccessStatusCode();
    }

    /// <param name="server">Picks the server that takes the request, as a balancer would.</param>
    public HttpRequestMessage Next(Random r, Uri server)
    {
        var pick = r.Next(100);
        if (pick < 15)
        {
            var (player, time) = (r.Next(TrackedPlayers), r.Next(1, Seeder.MaxSeededTime));
            var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, $"/user/load-{player}/record{Suffix}"))
            {
                Content = new FormUrlEncodedContent([new("best_time", $"{time}"), new("best_jump", "10"), new("best_height", "1000")]),
            };
            request.Options.Set(Upload, (player, time));
            _sent.GetOrAdd(player, _ => []).Add(time);
            return request;
        }
        var seeded = Seeder.PlayerId(r.Next(seededPlayers));
        return new HttpRequestMessage(HttpMethod.Get, new Uri(server, pick switch
        {
            < 75 => $"/user/{seeded}/current_rank{Suffix}?time={r.Next(1, Seeder.MaxSeededTime)}",
            < 95 => $"/user/{seeded}/best_rank{Suffix}?",
            _ => $"/report{Suffix}?",
        }));
    }

    /// <summary>Notes an acknowledged upload; only a success reply counts as one.</summary>
    public async Task<bool> Check(HttpRequestMessage request, HttpResponseMessage reply)
    {
        await reply.Content.ReadAsByteArrayAsync();
        if (reply.IsSuccessStatusCode && request.Options.TryGetValue(Upload, out var upload))
            _accepted.AddOrUpdate(upload.Player, upload.Time, (_, old) => Math.Min(old, upload.Time));
        return true;
    }

    public async Task<Verdict> VerifyAsync(HttpClient client, Uri server)
    {
        var stored = new int[TrackedPlayers];
        for (var i = 0; i < TrackedPlayers; i++)
        {
            using var user = JsonDocument.Parse(await client.GetStringAsync(new Uri(server, $"/user/load-{i}?")));
            stored[i] = user.RootElement.GetProperty("best_time" + Suffix).GetInt32();
        }
        var lost = Enumerable.Range(0, TrackedPlayers).Count(i => _accepted.TryGetValue(i, out var best) && stored[i] > best);
        var stray = Enumerable.Range(0, TrackedPlayers).Count(i => stored[i] != NoTime && !(_sent.TryGetValue(i, out var sent) && sent.Contains(stored[i])));
        var storedTimes = stored.Where(t => t != NoTime).Order().ToArray();
        int ranksChecked = 0, wrongRanks = 0;
        for (var i = 0; i < TrackedPlayers; i++)
        {
            if (stored[i] == NoTime) continue;
            ranksChecked++;
            using var rank = JsonDocument.Parse(await client.GetStringAsync(new Uri(server, $"/user/load-{i}/best_rank{Suffix}?")));
            if (rank.RootElement.GetProperty("rank").GetInt32() != 1 + CountBelow(_sortedSeeded, stored[i]) + CountBelow(storedTimes, stored[i])) wrongRanks++;
        }
        return new Verdict(lost, stray, ranksChecked, wrongRanks);
    }

    /// <param name="Lost">Acknowledged records the database does not hold.</param>
    /// <param name="Stray">Stored times never sent for the player.</param>
    public sealed record Verdict(int Lost, int Stray, int RanksChecked, int WrongRanks)
    {
        public override string ToString() =>
            $"{TrackedPlayers} tracked records checked, {Lost} acknowledged records lost, {Stray} stray; {RanksChecked} ranks checked, {WrongRanks} wrong";
    }

    private static int CountBelow(int[] sorted, int t)
    {
        var i = Array.BinarySearch(sorted, t);
        if (i < 0) return ~i;
        while (i > 0 && sorted[i - 1] == t) i--;
        return i;
    }
}
