/*
 * Opens the ranking page in a real Chromium to see what the markup checks cannot: whether a script
 * runs, whether the style applies and whether the search form works. The test seeds players with
 * hostile names, builds the expected rows from the API's report, and then visits the default page,
 * a search and an empty mode in turn. Dialogs and console errors are collected from before the
 * first load and checked at the end, so they cover all three pages.
 */
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace Server.Tests;

/// <summary>A test that needs Debian's chromium; it is skipped, saying why, only where that browser is not installed.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public const string Chromium = "/usr/bin/chromium";

    public ChromiumFactAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped with this text instead of running
        // it.
        if (!File.Exists(Chromium)) Skip = $"{Chromium} is missing: install Debian's chromium package (tools/setup-debian.sh does) to run the browser tests.";
    }
}

public sealed class RankingPageBrowserTests(ITestOutputHelper output)
{
    /// <summary>
    /// The names must differ from each other, because the test uses them as dictionary keys and
    /// finds a player's id by the index of the name.
    /// </summary>
    private static readonly string[] Names = ["<script>alert(1)</script>", "エミリア", "<img src=x onerror=alert(2)>", "\"Q\" & 'A'", "Bea"];

    [ChromiumFact]
    public async Task In_chromium_the_page_shows_the_reports_rows_and_hostile_names_as_text_without_running_a_script()
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite);
        var heights = new Dictionary<string, int>();
        for (var i = 0; i < Names.Length; i++)
        {
            await s.CreateAsync($"b{i}");
            await s.RenameAsync($"b{i}", Names[i]);
            heights[Names[i]] = 600 + 100 * i;
            // The times are 64000, 65234, 66468, 66468 and 68936: the subtraction makes b3 tie
            // with b2. b3 has 37 jumps against 38 and is listed first, and both have rank 3.
            await s.RecordAsync($"b{i}", "_corvane", 64_000 + 1_234 * i - (i == 3 ? 1_234 : 0), 40 - i, heights[Names[i]]);
        }
        var expected = new List<string[]>();
        // The report gives name, time and jumps. The rank is asked for separately by id, and the
        // height comes from the seeded values.
        foreach (var (name, time, jump) in await s.ReportAsync("_corvane"))
            expected.Add([$"{await s.BestRankAsync($"b{Array.IndexOf(Names, name)}", "_corvane")}", name, PageModes.GameTime(time), $"{jump}", $"{heights[name]}m"]);

        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = ChromiumFactAttribute.Chromium, Headless = true });
        var page = await browser.NewPageAsync(new() { ViewportSize = new() { Width = 800, Height = 720 }, Locale = "ja-JP" });
        var dialogs = new List<string>();
        // Dialogs have to be dismissed, since an open alert would block the page and hang the test
        // instead of failing it.
        page.Dialog += (_, dialog) =>
        {
            dialogs.Add(dialog.Message);
            _ = dialog.DismissAsync();
        };
        // A style the security policy refused, or a blocked load, shows up as a console error.
        var consoleErrors = new List<string>();
        page.Console += (_, message) =>
        {
            if (message.Type == "error") consoleErrors.Add(message.Text);
        };

        var response = await page.GotoAsync(new Uri(s.BaseAddress, "/ranking").ToString());

        Assert.Equal(200, response!.Status);
        Assert.Equal(expected, await Rows(page, "#top"));
        // The names include script and img tags, so an element of either kind would mean that a
        // name was parsed as markup.
        Assert.True(await page.EvaluateAsync<bool>("() => document.querySelector('script') === null && document.querySelector('img') === null"));
        // The style block applied: the header has its colour.
        Assert.Equal("rgb(91, 47, 99)", await page.EvalOnSelectorAsync<string>("header", "h => getComputedStyle(h).backgroundColor"));
        // The screenshot goes to the directory in EMILIA_SHOTS if that is set, otherwise to the
        // temp directory.
        var shot = Path.Combine(Environment.GetEnvironmentVariable("EMILIA_SHOTS") ?? Path.GetTempPath(), "ranking-page.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        await page.ScreenshotAsync(new() { Path = shot, FullPage = true });
        output.WriteLine($"Screenshot: {shot}");

        // The search form works without scripts: typing and pressing the button loads the page with the matches.
        await page.FillAsync("#name", "<script>");
        await page.ClickAsync("button[type=submit]");
        // Waiting for the new address keeps the next reads off the old page.
        await page.WaitForURLAsync("**/ranking/corvane?name=*");

        // Only the first name contains the typed text, and its row must equal the one in the top
        // table, rank included.
        Assert.Equal([expected.Single(r => r[1] == Names[0])], await Rows(page, "#found"));
        Assert.Equal("<script>", await page.InputValueAsync("#name"));
        Assert.True(await page.EvaluateAsync<bool>("() => document.querySelector('script') === null"));

        await page.ClickAsync("nav a[href='/ranking/smash']");
        await page.WaitForURLAsync("**/ranking/smash");
        Assert.Empty(await Rows(page, "#top"));
        Assert.Equal("true", await page.EvaluateAsync<string>("() => String(document.body.textContent.includes('No records yet.'))"));

        Assert.Empty(dialogs);
        Assert.Empty(consoleErrors);
    }

    /// <summary>The text of each cell of each body row, as the browser shows it.</summary>
    private static async Task<List<string[]>> Rows(IPage page, string table) =>
        (await page.EvaluateAsync<string[][]>($"() => [...document.querySelectorAll('{table} tbody tr')].map(r => [...r.cells].map(c => c.textContent))")).ToList();
}
