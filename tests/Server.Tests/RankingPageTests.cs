/*
 * Checks the public ranking page as HTML: its rows, search, escaping, headers, refusals and rate
 * limit. Players are seeded through the test server's API helpers, and the page is then fetched by
 * RankingPageReply, which sends no credentials and reads the tables back as decoded text. Where
 * ranks matter, the expected rows come from the API's own report and rank calls, so the page and
 * the API have to agree. Each test case starts its own server, which keeps seeded players and rate
 * limit counts apart.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Server.Tests;

public sealed class RankingPageTests
{
    public static TheoryData<string, string, string> BackendsAndModes()
    {
        // Crosses each backend with the three modes, giving the page's slug together with the API
        // suffix for the same mode.
        var data = new TheoryData<string, string, string>();
        foreach (var backend in Backends.Names)
            foreach (var (slug, suffix) in PageModes.All) data.Add(backend, slug, suffix);
        return data;
    }

    /// <summary>52 players "p00" … "p51" named as their id, equal times in pairs, different jumps and heights.</summary>
    private static async Task<Dictionary<string, int>> SeedAsync(TestServer s, string suffix)
    {
        var heights = new Dictionary<string, int>();
        for (var i = 0; i < 52; i++)
        {
            var id = $"p{i:00}";
            heights[id] = 400 + i * 10;
            await s.CreateAsync(id);
            await s.RenameAsync(id, id);
            // The integer division i / 2 comes first, so p00 and p01 share 10000, p02 and p03
            // share 10137, and the last pair has 10000 + 25 × 137 = 13425. The jumps run from 54
            // to 60 and order each pair: p01 with 59 comes before p00 with 60.
            await s.RecordAsync(id, suffix, 10_000 + i / 2 * 137, 60 - i % 7, heights[id]);
        }
        return heights;
    }

    /// <summary>
    /// Builds the rows the page should show from the report and one rank request for each row. The
    /// report gives names while the rank call takes an id, so this works only for players named as
    /// their id. Call it after all records are in.
    /// </summary>
    private static async Task<List<string[]>> ExpectedRowsAsync(TestServer s, string suffix, IReadOnlyDictionary<string, int> heights)
    {
        var rows = new List<string[]>();
        foreach (var (name, time, jump) in await s.ReportAsync(suffix))
            rows.Add([$"{await s.BestRankAsync(name, suffix)}", name, PageModes.GameTime(time), $"{jump}", $"{heights[name]}m"]);
        return rows;
    }

    [Theory]
    [MemberData(nameof(BackendsAndModes))]
    public async Task The_page_of_a_mode_shows_the_reports_top_50_with_ranks_and_heights(string backend, string slug, string suffix)
    {
        await using var s = await TestServer.StartAsync(backend);
        var heights = await SeedAsync(s, suffix);
        // A faster record in another mode stays off this mode's page.
        await s.CreateAsync("elsewhere");
        await s.RenameAsync("elsewhere", "elsewhere");
        // Picks a mode other than the one under test. With the time 1 this player would take first
        // place if modes were mixed up.
        await s.RecordAsync("elsewhere", suffix == "_smash" ? "" : "_smash", 1, 1);
        var expected = await ExpectedRowsAsync(s, suffix, heights);

        var page = await RankingPageReply.GetAsync(s, "/ranking/" + slug);

        Assert.Equal(200, page.Status);
        // Makes sure the comparison below covers a full list and not two empty ones: 52 players
        // are seeded and the report stops at 50.
        Assert.Equal(50, expected.Count);
        Assert.Equal(expected, page.Rows("top"));
        // Equal times share a place, and the next place counts everyone before it.
        Assert.Equal(["1", "1", "3", "3"], page.Rows("top").Take(4).Select(r => r[0]));
        Assert.DoesNotContain(page.Rows("top"), r => r[1] == "elsewhere");
        // Without a search the page has no table of matches, which Rows reports as an empty list.
        Assert.Empty(page.Rows("found"));

        // 52 players match "p": the first 50 in ranking order are listed, with a note that there are more.
        var search = await RankingPageReply.GetAsync(s, $"/ranking/{slug}?name=p");
        Assert.Equal(expected, search.Rows("found"));
        Assert.Contains("Only the first 50 are shown.", search.Body);
    }

    [Fact]
    public async Task The_bare_page_shows_the_games_default_mode_and_links_every_mode()
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite);
        await s.CreateAsync("a");
        await s.RenameAsync("a", "Ann");
        await s.RecordAsync("a", "_corvane", 75_438, 31, 820);

        var bare = await RankingPageReply.GetAsync(s, "/ranking");

        Assert.Equal(200, bare.Status);
        // 75438 hundredths are 12 full minutes (75438 / 6000), 34 seconds (754 % 60) and 38
        // hundredths.
        Assert.Equal([["1", "Ann", "12'34\"38", "31", "820m"]], bare.Rows("top"));
        // Whole bodies are compared, so the three addresses must give the same page down to the
        // last character.
        Assert.Equal(bare.Body, (await RankingPageReply.GetAsync(s, "/ranking/corvane")).Body);
        Assert.Equal(bare.Body, (await RankingPageReply.GetAsync(s, "/ranking/")).Body);
        // The searched text stops before the closing bracket, so a link may carry further
        // attributes.
        foreach (var (slug, _) in PageModes.All) Assert.Contains($"<a href=\"/ranking/{slug}\"", bare.Body);
        var smash = await RankingPageReply.GetAsync(s, "/ranking/smash");
        Assert.Empty(smash.Rows("top"));
        Assert.Contains("No records yet.", smash.Body);
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Hostile_names_and_searches_are_shown_as_text(string backend)
    {
        // The second name already contains &amp;amp;, which must appear literally and so has to be
        // encoded again. The third tries to close its cell and row and to add a row of its own.
        string[] names = ["<script>alert(1)</script>", "\"quoted\" & 'single' &amp;", "</td></tr><tr><td>99</td>", "<img src=x onerror=alert(2)>"];
        await using var s = await TestServer.StartAsync(backend);
        for (var i = 0; i < names.Length; i++)
        {
            await s.CreateAsync($"h{i}");
            await s.RenameAsync($"h{i}", names[i]);
            // Rising times put the players in the order of the array, so the names on the page can
            // be compared with it directly.
            await s.RecordAsync($"h{i}", "", 1000 + i, 5, 300);
        }

        var page = await RankingPageReply.GetAsync(s, "/ranking/original");
        // Escaped so that the markup reaches the server as the value of name and does not break
        // the address.
        var search = await RankingPageReply.GetAsync(s, "/ranking/original?name=" + Uri.EscapeDataString("<script>"));
        var quotes = await RankingPageReply.GetAsync(s, "/ranking/original?name=" + Uri.EscapeDataString("\"quoted\" &"));

        Assert.Equal(names, page.Rows("top").Select(r => r[1]));
        Assert.Equal([names[0]], search.Rows("found").Select(r => r[1]));
        Assert.Equal([names[1]], quotes.Rows("found").Select(r => r[1]));
        // The search text is written back into the input's value attribute, where quotes need
        // encoding as well as angle brackets.
        Assert.Contains("value=\"&lt;script&gt;\"", search.Body);
        Assert.Contains("value=\"&quot;quoted&quot; &amp;\"", quotes.Body);
        // The top table has 4 rows of 5 cells, which is 20, and each search adds one found row for
        // 25. A cell smuggled in by the third name would raise the count.
        foreach (var body in new[] { page.Body, search.Body, quotes.Body })
        {
            Assert.DoesNotMatch(new Regex("<(script|img)", RegexOptions.IgnoreCase), body);
            // Rows and cells are only those the page wrote.
            Assert.Equal(names.Length * 5 + (body == page.Body ? 0 : 5), Regex.Matches(body, "<td").Count);
        }
    }

    /// <summary>
    /// The texts %, _ and ! must match literally: as SQL wildcards, % and _ would list every name.
    /// "emi" shows that case is ignored for Latin letters, and "  Bea " that outer spaces are cut
    /// off.
    /// </summary>
    [Theory]
    [InlineData(Backends.Sqlite, "emi", new[] { "Emilia", "EMILIA the 2nd" })]
    [InlineData(Backends.Sqlite, "  Bea ", new[] { "Bea" })]
    [InlineData(Backends.Sqlite, "%", new[] { "100%" })]
    [InlineData(Backends.Sqlite, "_", new[] { "a_b" })]
    [InlineData(Backends.Sqlite, "!", new[] { "wow!" })]
    [InlineData(Backends.Sqlite, "ミリ", new[] { "エミリア" })]
    [InlineData(Backends.Sqlite, "nobody", new string[0])]
    [InlineData(Backends.Sqlite, "' OR '1'='1", new string[0])]
    [InlineData(Backends.Postgres, "emi", new[] { "Emilia", "EMILIA the 2nd" })]
    [InlineData(Backends.Postgres, "%", new[] { "100%" })]
    [InlineData(Backends.Postgres, "_", new[] { "a_b" })]
    [InlineData(Backends.Postgres, "!", new[] { "wow!" })]
    [InlineData(Backends.Postgres, "ミリ", new[] { "エミリア" })]
    [InlineData(Backends.Postgres, "' OR '1'='1", new string[0])]
    [InlineData(Backends.PostgresRedis, "emi", new[] { "Emilia", "EMILIA the 2nd" })]
    public async Task A_search_lists_the_ranked_players_whose_name_contains_the_text(string backend, string text, string[] expected)
    {
        await using var s = await TestServer.StartAsync(backend);
        string[] names = ["Emilia", "EMILIA the 2nd", "Bea", "100%", "a_b", "axb", "wow!", "エミリア"];
        for (var i = 0; i < names.Length; i++)
        {
            await s.CreateAsync($"n{i}");
            await s.RenameAsync($"n{i}", names[i]);
            // Times rise with the index, so matches come in array order: Emilia with 100 before
            // EMILIA the 2nd with 200.
            await s.RecordAsync($"n{i}", "_smash", 100 * (i + 1), 10 + i, 200 + i);
        }
        // A match without a record in the mode has no place to show.
        await s.CreateAsync("unranked");
        await s.RenameAsync("unranked", "Emilia unranked");
        await s.RecordAsync("unranked", "_corvane", 50, 1);

        var page = await RankingPageReply.GetAsync(s, "/ranking/smash?name=" + Uri.EscapeDataString(text));

        Assert.Equal(200, page.Status);
        Assert.Equal(expected, page.Rows("found").Select(r => r[1]));
        foreach (var row in page.Rows("found"))
        {
            // The names are distinct, so the index leads back to the id.
            var id = $"n{Array.IndexOf(names, row[1])}";
            // A found row shows the place among all ranked players, not its position in the search
            // result: wow! is the only match for "!" and still has place 7.
            Assert.Equal($"{await s.BestRankAsync(id, "_smash")}", row[0]);
        }
        // The field shows the trimmed text, encoded for HTML, so the quotes in ' OR '1'='1 come
        // back as character references.
        Assert.Contains($"value=\"{System.Net.WebUtility.HtmlEncode(text.Trim())}\"", page.Body);
        if (expected.Length == 0) Assert.Contains("No ranked player has that name.", page.Body);
        // A search leaves the top table whole: all eight players with a smash record stay listed,
        // and the unranked one does not appear.
        Assert.Equal(names.Length, page.Rows("top").Count);
    }

    /// <summary>
    /// The limit counts decoded characters, not bytes: the Japanese text takes three UTF-8 bytes a
    /// letter, far more than the refused row of a's, and passes. NUL, newline, DEL and the line
    /// separator U+2028 are refused, and so is a repeated name parameter, while an empty one is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("?name=aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", 400)]
    [InlineData("?name=%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82", 200)]
    [InlineData("?name=%00", 400)]
    [InlineData("?name=a%0Ab", 400)]
    [InlineData("?name=%7F", 400)]
    [InlineData("?name=a%E2%80%A8b", 400)]
    [InlineData("?name=a&name=b", 400)]
    [InlineData("?name=", 200)]
    public async Task A_search_text_that_is_too_long_or_holds_control_characters_gets_400(string query, int status)
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite);

        var page = await RankingPageReply.GetAsync(s, "/ranking/smash" + query);

        Assert.Equal(status, page.Status);
        // Works in both directions: the message must be there with a 400 and must be missing from
        // a 200.
        Assert.Equal(status == 400, page.Body.Contains("Cannot search"));
    }

    /// <summary>
    /// Slugs are matched exactly, so another case, the API suffix, a number or a further path
    /// segment does not lead to a mode.
    /// </summary>
    [Theory]
    [InlineData("/ranking/unknown")]
    [InlineData("/ranking/Smash")]
    [InlineData("/ranking/_smash")]
    [InlineData("/ranking/2")]
    [InlineData("/ranking/smash/extra")]
    [InlineData("/ranking/%3Cscript%3E")]
    public async Task A_page_of_an_unknown_mode_gets_404(string path)
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite);

        var page = await RankingPageReply.GetAsync(s, path);

        Assert.Equal(404, page.Status);
        Assert.StartsWith("text/html", page.ContentType);
        Assert.Contains("Page not found", page.Body);
        // Matters for the last path, whose decoded segment is a script tag that the error page
        // must not repeat as markup.
        Assert.DoesNotContain("<script", page.Body);
    }

    /// <summary>
    /// Takes in a 404 and a 400 as well, since error pages must carry the same headers as the page
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("/ranking", 200)]
    [InlineData("/ranking/original?name=x", 200)]
    [InlineData("/ranking/unknown", 404)]
    [InlineData("/ranking/smash?name=%00", 400)]
    public async Task Every_page_reply_is_html_that_loads_nothing_else_and_is_cached_briefly(string path, int status)
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite);

        var page = await RankingPageReply.GetAsync(s, path);

        Assert.Equal(status, page.Status);
        Assert.Equal("text/html; charset=utf-8", page.ContentType);
        Assert.Equal("nosniff", page.Headers["X-Content-Type-Options"]);
        Assert.Equal("public, max-age=10", page.Headers["Cache-Control"]);
        // The policy is split into its directives and compared as an ordered list, so an added,
        // missing or moved directive fails the test.
        var policy = page.Headers["Content-Security-Policy"].Split(';', StringSplitOptions.TrimEntries);
        var style = Regex.Match(page.Body, "<style>(.*?)</style>", RegexOptions.Singleline).Groups[1].Value;
        Assert.NotEmpty(style);
        // A browser hashes the exact text between the style tags, spaces and line breaks included,
        // and refuses the block if the policy's hash differs. The test computes the hash from the
        // body it received, so style and header cannot drift apart.
        var styleHash = Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(style)));
        Assert.Equal(["default-src 'none'", $"style-src 'sha256-{styleHash}'", "form-action 'self'", "frame-ancestors 'none'", "base-uri 'none'"], policy);
        // The policy lists one hash, so a second style block with other content would not be
        // applied.
        Assert.Single(Regex.Matches(page.Body, "<style"));
        // Style attributes are excluded too, because the hash covers only the style block.
        Assert.DoesNotMatch(new Regex("<script|<link|style=|https?:", RegexOptions.IgnoreCase), page.Body);
    }

    /// <summary>
    /// Includes neighbours such as /rankings and /ranking_smash, which would be open if the
    /// exemption went by the start of the path.
    /// </summary>
    [Theory]
    [InlineData("/report")]
    [InlineData("/report_smash")]
    [InlineData("/rankings")]
    [InlineData("/ranking_smash")]
    [InlineData("/user/p")]
    [InlineData("/ping")]
    public async Task Only_the_ranking_page_is_open_without_credentials(string path)
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite);
        // The player exists, so the 401 for /user/p cannot be mistaken for an unknown player.
        await s.CreateAsync("p");

        Assert.Equal(401, (await RankingPageReply.GetAsync(s, path)).Status);
        // The same server and the same kind of client do get the page, so the 401 above belongs to
        // the path.
        Assert.Equal(200, (await RankingPageReply.GetAsync(s, "/ranking")).Status);
    }

    [Fact]
    public async Task Page_requests_count_in_the_rate_limit_of_their_address()
    {
        // Three requests may come at once, and after that one permit returns each second.
        await using var s = await TestServer.StartAsync(Backends.Sqlite, new Dictionary<string, string?>
        {
            ["Ranking:RateLimit:Burst"] = "3",
            ["Ranking:RateLimit:PermitsPerSecond"] = "1",
        });

        var statuses = new List<int>();
        // Each call opens a new client, so the count has to follow the address and not the
        // connection. Twelve requests without a refusal would need about nine seconds of refills.
        for (var i = 0; i < 12; i++) statuses.Add((await RankingPageReply.GetAsync(s, "/ranking?name=x" + i)).Status);

        // Only the first three statuses are certain. A permit may return during the loop and let a
        // later request through, so for the rest it is enough that a 429 occurs and that no other
        // status does.
        Assert.Equal([200, 200, 200], statuses.Take(3));
        Assert.Contains(429, statuses);
        Assert.All(statuses, status => Assert.Contains(status, new[] { 200, 429 }));
    }
}
