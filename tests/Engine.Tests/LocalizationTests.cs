/*
 * Tests text lookup by whole entry and by numbered pattern, and how a change of language is
 * announced and saved. xUnit builds a new instance for each test case, so the constructor makes a
 * folder with a unique name and Dispose deletes it. The tests get their table from Table, which
 * keeps the chosen language at FilePath inside that folder.
 */
namespace Engine.Tests;

/// <summary>The text table: whole texts, patterns around numbers, the switch and the saved choice.</summary>
public sealed class LocalizationTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ea-lang-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(null) { EchoToConsole = false };

    public LocalizationTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, LanguageFile.FileName);

    /// <summary>
    /// The last pattern numbers its holes in reverse: 空は青 gives {1} = 空 and {0} = 青, so it is shown
    /// as "青 is 空".
    /// </summary>
    private Localization Table(string language = Localization.English) => new(new Dictionary<string, string>
    {
        ["閉じる"] = "Close",
        ["{0}回"] = "{0} jumps",
        ["{0}から{1}へ"] = "from {0} to {1}",
        ["{1}は{0}"] = "{0} is {1}",
    }, language, _log, FilePath);

    /// <summary>
    /// A lone 回 comes back as written, because a hole does not match empty text.
    /// </summary>
    [Theory]
    [InlineData("閉じる", "Close")]
    [InlineData("12回", "12 jumps")]
    [InlineData("東京から大阪へ", "from 東京 to 大阪")]
    [InlineData("空は青", "青 is 空")]
    [InlineData("回", "回")]
    [InlineData("見知らぬ文", "見知らぬ文")]
    [InlineData("Ver. 1.0", "Ver. 1.0")]
    [InlineData("", "")]
    public void English_shows_the_table_whole_or_by_pattern_and_anything_else_as_written(string japanese, string shown)
    {
        var text = Table();
        Assert.Equal(shown, text.Shown(japanese));
        // Asked again (from the cache) the answer is the same.
        Assert.Equal(shown, text.Shown(japanese));
    }

    [Fact]
    public void Switching_raises_the_change_once_saves_the_choice_and_a_new_start_reads_it()
    {
        var text = Table(Localization.Japanese);
        var changes = 0;
        text.Changed += () => changes++;

        Assert.Equal("閉じる", text.Shown("閉じる"));
        text.Set(Localization.English);
        // Setting the language already in use must not raise Changed again, so the count stays at
        // 1.
        text.Set(Localization.English);

        Assert.Equal((1, "Close"), (changes, text.Shown("閉じる")));
        Assert.Equal(Localization.English, LanguageFile.Load(FilePath, _log));
        Assert.Throws<ArgumentException>(() => text.Set("fr"));
        // With keep: false the language changes for this table only, so the file still says
        // English.
        text.Set(Localization.Japanese, keep: false);
        Assert.Equal(Localization.English, LanguageFile.Load(FilePath, _log));
    }
}
