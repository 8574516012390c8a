using RankingServer.Storage;

namespace RankingServer.Endpoints;

/// <summary>A record with its place: 1 + the players with a strictly better time, as the rank queries count.</summary>
public sealed record RankedRecord(int Rank, string Name, PlayerRecord Record)
{
    /// <summary>The places of a report (best first): equal times share the place of the first of them.</summary>
    public static IReadOnlyList<RankedRecord> Places(IReadOnlyList<ReportEntry> report)
    {
        var places = new List<RankedRecord>(report.Count);
        for (var i = 0; i < report.Count; i++)
        {
            var e = report[i];
            var rank = i > 0 && report[i - 1].BestTime == e.BestTime ? places[i - 1].Rank : i + 1;
            places.Add(new RankedRecord(rank, e.Name, new PlayerRecord(e.BestTime, e.BestJump, e.BestHeight)));
        }
        return places;
    }
}

/// <summary>A search by name: the text, the matches shown and whether more matched.</summary>
public sealed record Search(string Text, IReadOnlyList<RankedRecord> Found, bool More);
