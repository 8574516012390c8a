/*
 * Compares the Japanese texts found in scene files, source code and story scripts with the English
 * table and the English scripts. Scene texts are collected by walking the JSON, code texts by
 * running regular expressions over the source lines, so the tests need the repository as well as
 * the built content. The table is checked in both directions: a shown text must have English, and
 * an entry must belong to a shown text. Scripts are paired command by command through
 * StoryTranslation.Pair, and the last test checks the characters of the English against the font
 * and its atlas.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>
/// English beside Japanese as content: every Japanese text the scenes and the code show has its English, every story
/// script has an English version with the same commands and markers, and the font has every character of both.
/// </summary>
public sealed partial class EnglishContentTests : IDisposable
{
    private static readonly string Content = GameTestEngine.GameContentRoot;
    private static readonly string Sources = Path.Combine(RepositoryRoot(AppContext.BaseDirectory), "src");

    /// <summary>
    /// Climbs from the test build's folder until it meets the solution file. At the top of the
    /// drive GetParent gives null, which ends the climb with an exception.
    /// </summary>
    private static string RepositoryRoot(string from) =>
        File.Exists(Path.Combine(from, "EmiliasAscent.slnx")) ? from
            : RepositoryRoot(Directory.GetParent(from)?.FullName ?? throw new DirectoryNotFoundException("the repository above the test build"));
    /// <summary>
    /// xUnit makes a new instance of the class per test case, so a language set in one case does
    /// not reach the next. Dispose ends the engine.
    /// </summary>
    private readonly GameTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private Localization Text => _engine.Runtime.Text;

    private static Dictionary<string, string> Table() =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Content, Localization.TablePath)))!;

    /// <summary>
    /// Yields string values of properties called Text or placeholder and descends into everything
    /// else, so {"a": [{"Text": "x"}], "b": "y"} gives only x.
    /// </summary>
    private static IEnumerable<string> SceneTexts(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().SelectMany(p =>
            p.Name is "Text" or "placeholder" && p.Value.ValueKind == JsonValueKind.String ? [p.Value.GetString()!] : SceneTexts(p.Value)),
        JsonValueKind.Array => e.EnumerateArray().SelectMany(SceneTexts),
        _ => [],
    };

    /// <summary>
    /// File names only, so that test names stay short; the test puts the folder back in front.
    /// </summary>
    public static readonly TheoryData<string> Scenes = new(
        Directory.GetFiles(Path.Combine(Content, "scenes"), "*.scene.json").Select(Path.GetFileName)!);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_Japanese_text_of_a_scene_has_its_English(string scene)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "scenes", scene)));
        var japanese = SceneTexts(doc.RootElement).Where(Localization.NeedsTranslation).Distinct().ToList();

        // Keeps the check from passing on nothing when the walk finds no text. A scene without any
        // Japanese text would therefore fail here.
        Assert.NotEmpty(japanese);
        // The language's own name is the one text that stays in Japanese.
        var untranslated = japanese.Where(t => Text.ToEnglish(t) is not { } english || Localization.NeedsTranslation(english) && english != "日本語").ToList();
        // A text is listed when it has no English at all, or when its English still needs
        // translation and is not the exempt name.
        Assert.Empty(untranslated);
    }

    /// <summary>String literals of the game and the engine (outside comments), interpolation holes as {0}, {1} ….</summary>
    private static IEnumerable<(string File, string Literal)> CodeLiterals() =>
        Directory.GetFiles(Sources, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "Server" + Path.DirectorySeparatorChar) && !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
            .SelectMany(f => File.ReadLines(f)
                .Where(line => !line.TrimStart().StartsWith("//"))
                .SelectMany(line => Literal().Matches(line))
                .Select(m => (Path.GetFileName(f), Holes(m))));

    /// <summary>
    /// A plain literal is returned as written. In an interpolated one the holes are numbered from 0
    /// in order, so $"{a}/{b}回" becomes {0}/{1}回, the form of the table's pattern keys.
    /// </summary>
    private static string Holes(Match m)
    {
        if (!m.Groups["interpolated"].Success) return m.Groups["text"].Value;
        var n = 0;
        return Hole().Replace(m.Groups["text"].Value, _ => "{" + n++ + "}");
    }

    /// <summary>
    /// An escaped character is taken as a pair, so \" inside a literal does not end it.
    /// </summary>
    [GeneratedRegex(@"(?<interpolated>\$)?""(?<text>(?:[^""\\]|\\.)*)""")]
    private static partial Regex Literal();

    /// <summary>
    /// A backslash with the character after it. The callers turn \n into a line break and any other
    /// pair into its second character.
    /// </summary>
    [GeneratedRegex(@"\\.")]
    private static partial Regex Escape();

    /// <summary>
    /// Braces with no braces inside. It finds the holes of code literals and also splits the
    /// table's pattern keys into pieces.
    /// </summary>
    [GeneratedRegex(@"\{[^{}]*\}")]
    private static partial Regex Hole();

    [Fact]
    public void Every_Japanese_text_the_code_shows_has_its_English_whole_or_as_a_pattern_around_numbers()
    {
        var table = Table();
        var literals = CodeLiterals().Where(l => Localization.NeedsTranslation(l.Literal))
            .Select(l => (l.File, Text: Escape().Replace(l.Literal, e => e.Value[1] switch { 'n' => "\n", var c => c.ToString() }))).ToList();

        // A text known to be in the code. If the scan found nothing, the check below would pass
        // for no reason.
        Assert.Contains(literals, l => l.Text == "≪コルヴァンモード≫");
        // A literal passes as a key of its own, or as part of a key with a {0} hole, since the
        // code also joins texts from pieces: 回 would pass through a key {0}回.
        var untranslated = literals.Where(l => !table.ContainsKey(l.Text) && !table.Keys.Any(k => k.Contains("{0}") && k.Contains(l.Text))).ToList();
        Assert.Empty(untranslated);
    }

    [Fact]
    public void Every_entry_of_the_table_is_a_text_the_game_shows()
    {
        var shown = Directory.GetFiles(Path.Combine(Content, "scenes"), "*.scene.json").SelectMany(scene =>
        {
            // The elements belong to this document, so the texts are put in a list before it is
            // disposed.
            using var doc = JsonDocument.Parse(File.ReadAllText(scene));
            return SceneTexts(doc.RootElement).ToList();
        }).ToHashSet();
        shown.UnionWith(CodeLiterals().Select(l => Escape().Replace(l.Literal, e => e.Value[1] switch { 'n' => "\n", var c => c.ToString() })));
        // All scripts in one string, because an entry may be only part of a script line and is
        // searched for within it.
        var scripts = string.Concat(Directory.GetFiles(Path.Combine(Content, EventController.ScriptFolder), "*" + EventController.ScriptExtension).Select(File.ReadAllText));

        // A text rewritten in Japanese leaves its old English behind unless this catches it.
        // A pattern is in use when its pieces between the holes are texts the code puts together.
        bool Used(string key) => shown.Contains(key) || scripts.Contains(key)
            || key.Contains("{0}") && Hole().Split(key).Where(p => p.Length > 0).All(p => shown.Any(t => t.Contains(p)));
        // A pattern such as {0}位 splits into an empty piece and 位; empty pieces are skipped and
        // the others must each occur in some shown text.
        var unused = Table().Keys.Where(k => !Used(k)).ToList();
        Assert.Empty(unused);
    }

    [Theory]
    [InlineData("12回", "12 jumps")]
    [InlineData("3位", "#3")]
    [InlineData("-----位", "-----")]
    [InlineData("データをダウンロード中...\nファイル(2/6)...40%", "Downloading data...\nFile (2/6)...40%")]
    [InlineData("サーバーに接続中...\nファイル(1/6)", "Connecting to the server...\nFile (1/6)")]
    [InlineData("名前は32文字以内で入力してください（いまは40文字です）。", "Names can be at most 32 characters long (this one has 40).")]
    [InlineData("天空の主：", "Lord of the Sky:")]
    [InlineData("12'34\"56", "12'34\"56")]
    public void Texts_composed_around_numbers_find_their_English(string japanese, string english)
    {
        // Both directions run on one engine: the English must be found from the Japanese, and
        // switching back must give the source text unchanged.
        Text.Set(Localization.English, keep: false);
        Assert.Equal(english, Text.Shown(japanese));
        Text.Set(Localization.Japanese, keep: false);
        Assert.Equal(japanese, Text.Shown(japanese));
    }

    private static string Script(string folder, string name) => File.ReadAllText(Path.Combine(Content, folder, name + EventController.ScriptExtension));

    /// <summary>A message's markers in order: waits, pauses with their length, continues and line breaks.</summary>
    private static List<string> Markers(string message) => MarkerPattern().Matches(message).Select(m => m.Value).ToList();

    /// <summary>
    /// The last choice is a backslash followed by n, as a script spells a line break, and not a
    /// real line break. あ@W30い# gives @, W30, #.
    /// </summary>
    [GeneratedRegex(@"@|W\d+|#|\\n")]
    private static partial Regex MarkerPattern();

    [Theory]
    [MemberData(nameof(StoryScriptDataTests.Events), MemberType = typeof(StoryScriptDataTests))]
    public void A_story_script_in_English_has_the_Japanese_commands_and_each_message_its_markers(string name)
    {
        var japanese = Script(EventController.ScriptFolder, name);
        var english = Script(StoryTranslation.EnglishFolder, name);
        var (messages, problem) = StoryTranslation.Pair(japanese, english);

        Assert.Null(problem);
        // In MSGBOX NULL, "あ@" the message is the third token. The pairs are keyed by the Japanese
        // text, so repeated messages count once.
        var jaMessages = StoryTranslation.CommandLines(japanese).Where(l => l.Tokens[0] == "MSGBOX").Select(l => l.Tokens[2]).ToList();
        Assert.Equal(jaMessages.Distinct().Count(), messages!.Count);
        // Markers must agree in order and in pause length, so the English runs with the same waits
        // and breaks.
        Assert.All(messages, m =>
        {
            Assert.Equal(Markers(m.Key), Markers(m.Value));
            Assert.False(Localization.NeedsTranslation(m.Value), m.Value);
        });
    }

    [Fact]
    public void A_script_whose_English_commands_differ_is_refused_with_the_line()
    {
        var japanese = "EVENTLOCK\nMSGBOX NULL, \"あ@\"\nPLAYSYSSE Wind\nEVENTUNLOCK";

        // The third command differs by one character, and the problem names that line.
        Assert.Contains("line 3", StoryTranslation.Pair(japanese, "EVENTLOCK\nMSGBOX NULL, \"a@\"\nPLAYSYSSE \\Wind\nEVENTUNLOCK").Problem);
        // With a command missing, the problem speaks of the command lines instead of a single
        // line.
        Assert.Contains("command lines", StoryTranslation.Pair(japanese, "EVENTLOCK\nMSGBOX NULL, \"a@\"\nEVENTUNLOCK").Problem);
        // Comments and blank lines in the English do not count as commands, so the pair still
        // matches.
        Assert.Equal("a@", StoryTranslation.Pair(japanese, "# comment\nEVENTLOCK\nMSGBOX NULL, \"a@\"\n\nPLAYSYSSE Wind\nEVENTUNLOCK").Messages!["あ@"]);
    }

    [Fact]
    public void The_font_and_its_atlas_have_every_character_of_the_English_texts()
    {
        // Counts whole code points, so a character made of two UTF-16 units is looked up once.
        // Those below 0x20, such as line breaks, are left out because they need no glyph.
        var english = Table().Values
            .Concat(Directory.GetFiles(Path.Combine(Content, StoryTranslation.EnglishFolder), "*.txt").Select(File.ReadAllText))
            .SelectMany(t => t.EnumerateRunes()).Where(r => r.Value >= 0x20).Select(r => r.Value).Distinct().ToList();
        var atlas = FontSource.BaseCodepoints(new ContentStore(Content));

        // The font and the atlas are checked apart: a character may be in the font and still be
        // missing from the atlas's base set.
        Assert.Empty(english.Where(c => !FontCoverage.Game.Value.Has(c)).Select(char.ConvertFromUtf32));
        Assert.Empty(english.Where(c => !atlas.Contains(c)).Select(char.ConvertFromUtf32));
    }
}
