using System.Net;
using System.Text.RegularExpressions;

namespace Server.Tests;

/// <summary>The public ranking page as a visitor without credentials gets it, and its tables read back as text.</summary>
public sealed record RankingPageReply(int Status, string ContentType, IReadOnlyDictionary<string, string> Headers, string Body)
{
    public static async Task<RankingPageReply> GetAsync(TestServer s, string pathAndQuery)
    {
        using var anonymous = new HttpClient { BaseAddress = s.BaseAddress };
        using var reply = await anonymous.GetAsync(pathAndQuery);
        var headers = reply.Headers.Concat(reply.Content.Headers).ToDictionary(h => h.Key, h => string.Join(", ", h.Value), StringComparer.OrdinalIgnoreCase);
        return new RankingPageReply((int)reply.StatusCode, reply.Content.Headers.ContentType?.ToString() ?? "", headers, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>The cells of each body row of the table with that id, decoded to the text a browser shows; none without the table.</summary>
    public List<string[]> Rows(string tableId)
    {
        var table = Regex.Match(Body, $"<table id=\"{tableId}\">.*?<tbody>(.*?)</tbody>", RegexOptions.Singleline);
        if (!table.Success) return [];
        return Regex.Matches(table.Groups[1].Value, "<tr>(.*?)</tr>", RegexOptions.Singleline)
            .Select(row => Regex.Matches(row.Groups[1].Value, "<td[^>]*>(.*?)</td>", RegexOptions.Singleline)
                .Select(cell => WebUtility.HtmlDecode(cell.Groups[1].Value)).ToArray())
            .ToList();
    }
}

/// <summary>The page's modes with the API's path suffix of each.</summary>
public static class PageModes
{
    public static readonly (string Slug, string Suffix)[] All = [("corvane", "_corvane"), ("smash", "_smash"), ("original", "")];

    /// <summary>The game's look of a time: minutes, an apostrophe, seconds, a double quote, hundredths.</summary>
    public static string GameTime(int hundredths) => $"{hundredths / 6000:00}'{hundredths / 100 % 60:00}\"{hundredths % 100:00}";
}
