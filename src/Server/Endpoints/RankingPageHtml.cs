/*
 * Builds complete HTML documents as strings for the ranking page in the browser. Page and Problem
 * are the entry points: each starts a StringBuilder, lets Open write everything up to the start of
 * the body, appends its own content and closes the document itself. Page sends both its search
 * hits and its top list through Table. Labels, names, headings and reasons pass through Text
 * before they are appended, while slugs, table ids and column headings go in raw. Calls share only
 * constants and the fixed column list.
 */
using System.Globalization;
using System.Net;
using System.Text;
using RankingServer.Ranking;

namespace RankingServer.Endpoints;

/// <summary>The ranking page's HTML: one style block, no scripts, every stored or echoed text escaped.</summary>
public static class RankingPageHtml
{
    /// <summary>The page's only style; the security policy allows exactly this text by its hash.</summary>
    public const string Style = """
        body{margin:0;background:#fbf6fb;color:#3b2340;font:16px/1.5 "Noto Sans CJK JP","Noto Sans JP",sans-serif}
        header{background:#5b2f63;color:#fff;padding:1rem 1.25rem}
        h1{margin:0;font-size:1.6rem}
        h2{font-size:1.15rem;margin:1.5rem 0 .5rem}
        main{max-width:46rem;margin:0 auto;padding:0 1rem 2rem}
        nav{margin-top:.5rem;display:flex;gap:.5rem;flex-wrap:wrap}
        nav a{color:#fff;text-decoration:none;padding:.2rem .7rem;border:1px solid #d8b8de;border-radius:1rem}
        nav a[aria-current]{background:#fff;color:#5b2f63;font-weight:bold}
        form{margin:1rem 0;display:flex;gap:.5rem;flex-wrap:wrap;align-items:center}
        input{font:inherit;padding:.25rem .5rem;border:1px solid #a98aae;border-radius:.3rem;min-width:12rem}
        button{font:inherit;padding:.25rem .9rem;border:0;border-radius:.3rem;background:#5b2f63;color:#fff}
        table{width:100%;border-collapse:collapse;background:#fff}
        th,td{padding:.3rem .6rem;border-bottom:1px solid #eadcec;text-align:left}
        th{background:#f1e4f3;font-size:.85rem}
        .num{text-align:right;font-variant-numeric:tabular-nums}
        .note{color:#7a6180}
        """;

    /// <summary>
    /// The order must match the order in which Table writes its cells, since nothing else ties the
    /// two together. Number only gives the heading the num class; Table sets the same class on the
    /// cells by hand. Headings are appended unescaped, so they must be valid HTML as they stand.
    /// </summary>
    private static readonly (string Heading, bool Number)[] Columns =
        [("順位 / Rank", true), ("名前 / Name", false), ("タイム / Time", true), ("ジャンプ / Jumps", true), ("高さ / Height", true)];

    /// <summary>
    /// A null search leaves the result section out altogether, while a search without hits still
    /// gets its section, with a note in place of the table.
    /// </summary>
    public static string Page(PageMode mode, IReadOnlyList<RankedRecord> top, int rankedPlayers, Search? search)
    {
        var html = new StringBuilder();
        Open(html, "ランキング / Ranking: " + mode.Label);
        html.Append("<header><h1>ランキング / Ranking</h1><nav aria-label=\"モード / Modes\">");
        foreach (var m in PageMode.All)
            html.Append("<a href=\"").Append(RankingPage.Path).Append('/').Append(m.Slug).Append('"')
                .Append(m == mode ? " aria-current=\"page\"" : "").Append('>').Append(Text(m.Label)).Append("</a>");
        html.Append("</nav></header><main>");

        // A GET form puts the name into the query string, from which RankingPage reads it back,
        // and the slug in the action keeps the search within the current mode. maxlength only
        // restrains the input box; SearchText checks the length again on the server.
        html.Append("<form method=\"get\" action=\"").Append(RankingPage.Path).Append('/').Append(mode.Slug).Append("\" role=\"search\">")
            .Append("<label for=\"name\">名前で探す / Find a name</label>")
            .Append("<input id=\"name\" name=\"name\" maxlength=\"").Append(InputRules.MaxNameLength).Append("\" value=\"")
            .Append(Text(search?.Text ?? "")).Append("\"><button type=\"submit\">検索 / Search</button></form>");

        if (search != null)
        {
            html.Append("<section><h2>「").Append(Text(search.Text)).Append("」の検索結果 / Players matching “").Append(Text(search.Text)).Append("”</h2>");
            if (search.Found.Count == 0) html.Append("<p class=\"note\">見つかりませんでした。 / No ranked player has that name.</p>");
            else Table(html, "found", search.Found);
            // The caller looks up one match more than it shows: with MaxFound at 50, 51 matches
            // give 50 rows and this note, while exactly 50 give no note.
            if (search.More)
                html.Append("<p class=\"note\">最初の").Append(search.Found.Count).Append("人だけを表示しています。 / Only the first ")
                    .Append(search.Found.Count).Append(" are shown.</p>");
            html.Append("</section>");
        }

        // The heading takes its number from Limits.ReportSize, not from the rows, so a mode with
        // three records has the same heading as a full one.
        html.Append("<section><h2>").Append(Text(mode.Label)).Append(" トップ").Append(Limits.ReportSize).Append(" / Top ").Append(Limits.ReportSize).Append("</h2>");
        if (top.Count == 0) html.Append("<p class=\"note\">まだ記録がありません。 / No records yet.</p>");
        else Table(html, "top", top);
        html.Append("<p class=\"note\">ランキング参加者 / Ranked players: ").Append(rankedPlayers.ToString(CultureInfo.InvariantCulture)).Append("</p>");
        html.Append("</section></main></body></html>");
        return html.ToString();
    }

    /// <summary>A page that explains why there is no ranking to show (unknown mode, unusable search).</summary>
    public static string Problem(string heading, string reason)
    {
        var html = new StringBuilder();
        Open(html, heading);
        // The link carries no slug and so leads to the default mode, which works even when the
        // requested slug was the problem.
        html.Append("<header><h1>").Append(Text(heading)).Append("</h1></header><main><p>").Append(Text(reason)).Append("</p><p><a href=\"")
            .Append(RankingPage.Path).Append("\">ランキングへ / To the ranking</a></p></main></body></html>");
        return html.ToString();
    }

    /// <summary>
    /// Style must stand between its tags without any addition or escaping: the browser hashes
    /// exactly those characters and compares the result with the security policy, so one extra
    /// space would leave the page unstyled.
    /// </summary>
    private static void Open(StringBuilder html, string title) =>
        html.Append("<!DOCTYPE html><html lang=\"ja\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\"><title>").Append(Text(title))
            .Append(" | Emilia's Ascent</title><style>").Append(Style).Append("</style></head><body>");

    /// <summary>
    /// The id has to differ between calls for one document, because a page with search hits holds
    /// both tables.
    /// </summary>
    private static void Table(StringBuilder html, string id, IReadOnlyList<RankedRecord> rows)
    {
        html.Append("<table id=\"").Append(id).Append("\"><thead><tr>");
        foreach (var (heading, number) in Columns) html.Append(number ? "<th scope=\"col\" class=\"num\">" : "<th scope=\"col\">").Append(heading).Append("</th>");
        html.Append("</tr></thead><tbody>");
        foreach (var row in rows)
            html.Append("<tr><td class=\"num\">").Append(row.Rank.ToString(CultureInfo.InvariantCulture))
                .Append("</td><td>").Append(Text(row.Name))
                .Append("</td><td class=\"num\">").Append(Text(RecordText.Time(row.Record.Time)))
                .Append("</td><td class=\"num\">").Append(row.Record.Jump.ToString(CultureInfo.InvariantCulture))
                .Append("</td><td class=\"num\">").Append(row.Record.Height.ToString(CultureInfo.InvariantCulture)).Append("m</td></tr>");
        html.Append("</tbody></table>");
    }

    /// <summary>
    /// Quotes are encoded as well as angle brackets and ampersands, so the result also fits inside
    /// a double-quoted attribute, as in the search box's value.
    /// </summary>
    private static string Text(string text) => WebUtility.HtmlEncode(text);
}
