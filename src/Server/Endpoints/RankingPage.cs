using System.Security.Cryptography;
using System.Text;
using RankingServer.Ranking;

namespace RankingServer.Endpoints;

/// <summary>
/// The public, read-only ranking page: the top 50 of a mode and a search by name, as plain HTML without scripts,
/// open to anyone (no API credentials), so players can look at the ranking in a browser.
/// </summary>
public static class RankingPage
{
    public const string Path = "/ranking";
    public const int MaxFound = 50;

    // Only the page's own style block may apply; nothing may be loaded, framed or posted elsewhere.
    private static readonly string SecurityPolicy =
        $"default-src 'none'; style-src 'sha256-{Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(RankingPageHtml.Style)))}'; " +
        "form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    public static void Map(WebApplication app, Rankings rankings)
    {
        app.MapGet(Path, (HttpRequest request) => ServeAsync(request, rankings, PageMode.Default.Slug));
        // Anything below the page that names no mode gets the page's own 404.
        app.MapGet(Path + "/{**mode}", (HttpRequest request, string? mode) => ServeAsync(request, rankings, mode));
    }

    private static async Task<IResult> ServeAsync(HttpRequest request, Rankings rankings, string? slug)
    {
        var headers = request.HttpContext.Response.Headers;
        headers.ContentSecurityPolicy = SecurityPolicy;
        headers.XContentTypeOptions = "nosniff";
        headers.CacheControl = "public, max-age=10";
        headers["Referrer-Policy"] = "no-referrer";

        if (PageMode.Find(slug) is not { } mode)
            return Html(RankingPageHtml.Problem("ページが見つかりません / Page not found", "そのモードはありません。 / There is no such mode."),
                StatusCodes.Status404NotFound);
        var (name, error) = SearchText(request);
        if (error != null) return Html(RankingPageHtml.Problem("検索できません / Cannot search", error), StatusCodes.Status400BadRequest);

        var top = RankedRecord.Places(await rankings.ReportAsync(mode.Mode));
        try
        {
            Search? search = null;
            if (name.Length > 0)
            {
                // One more than shown tells whether there are more.
                var matches = await rankings.Store.FindByNameAsync(mode.Mode, name, MaxFound + 1);
                var shown = new List<RankedRecord>();
                foreach (var m in matches.Take(MaxFound))
                    shown.Add(new RankedRecord(await rankings.BestRankAsync(m.Id, mode.Mode) ?? 0, m.Name, m.Record));
                search = new Search(name, shown, matches.Count > MaxFound);
            }
            return Html(RankingPageHtml.Page(mode, top, await rankings.RankedPlayersAsync(mode.Mode), search), StatusCodes.Status200OK);
        }
        catch (RankBoardUnavailableException)
        {
            // A shared board that is away for a moment (restarting, being built again): ask the browser to come back.
            headers.CacheControl = "no-store";
            headers.RetryAfter = RankingEndpoints.RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return Html(RankingPageHtml.Problem("しばらくお待ちください / One moment, please",
                "ランキングを集計中です。少し待ってからもう一度開いてください。 / The ranking is being counted; please try again shortly."),
                StatusCodes.Status503ServiceUnavailable);
        }
    }

    /// <summary>The trimmed name to look for ("" for none), or the reason it cannot be searched for.</summary>
    private static (string Text, string? Error) SearchText(HttpRequest request)
    {
        if (InputRules.Single("name", request.Query["name"], required: false, out var name) is { } once) return ("", once);
        var text = (name ?? "").Trim();
        return (text, InputRules.CheckText("name", text, InputRules.MaxNameLength));
    }

    private static IResult Html(string html, int status) => Results.Content(html, "text/html; charset=utf-8", Encoding.UTF8, status);
}
