/*
 * Boots the title or a story scene, changes the language and compares the text each widget
 * displays with the expected Japanese or English. ChooseInSettings takes the player's route
 * through gear, scrolling, toggle and close button, and the tests then read the widgets and the
 * saved files. Further tests feed in a prepared Language.json, the --lang switch or a made-up
 * system locale to check how the starting language is chosen. The story test also switches in the
 * middle of a message, where the message's progress has to survive.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>
/// The language row of the settings window, driven through the pointer: it switches every text on screen at once
/// (the title menu, a story message that is being shown) and keeps the choice in Language.json; Japanese stays the
/// texts as written.
/// </summary>
public sealed class LanguageTests
{
    private const string Rows = "ConfigWindow/Config/ScrollView/Content/";
    private static readonly string[] MenuJapanese = ["おしらせ", "ものがたり", "はじめから", "つづきから", "あそびかた", "ランキング", "クレジット"];
    private static readonly string[] MenuEnglish = ["News", "Story", "New Game", "Continue", "How to Play", "Ranking", "Credits"];

    private static void Tap(GameTestEngine engine, UIRect target)
    {
        // The translation part of the canvas matrix gives the widget's place on the canvas, which
        // is converted to window coordinates because the pointer works in those.
        var at = engine.Runtime.Display.CanvasToWindow(new Vector2(target.CanvasMatrix.M31, target.CanvasMatrix.M32));
        engine.Pointer.Hold(at, 2).Release();
        engine.Frames(3, 1f / 60f);
    }

    /// <summary>
    /// Inactive objects are searched too, so parts of closed windows can be read. A wrong path
    /// fails here with a null reference.
    /// </summary>
    private static T Part<T>(GameTestEngine engine, string path) where T : Component =>
        engine.Runtime.Find(path, includeInactive: true)!.GetComponent<T>()!;

    /// <summary>Opens the settings window with its gear, scrolls its rows up by dragging and taps the language's toggle.</summary>
    private static void ChooseInSettings(GameTestEngine engine, int choice)
    {
        Tap(engine, SystemManager.configButton!);
        engine.Frames(90, 1f / 60f);
        var toggle = Part<UIRect>(engine, $"{Rows}Item5/toggleLanguage{choice}");
        // The tap lands at a window position, so the toggle has to be scrolled into view before it
        // can be hit.
        new SettingsScreen(engine).ScrollIntoView(toggle);
        Tap(engine, toggle);
        Tap(engine, Part<UIRect>(engine, "ConfigWindow/Config/CloseButton"));
        engine.Frames(70, 1f / 60f);
    }

    /// <summary>
    /// Reads Item_0 to Item_6 in the order of the expected arrays, using the displayed text and not
    /// the text as written.
    /// </summary>
    private static string[] MenuShown(GameTestEngine engine) =>
        Enumerable.Range(0, 7).Select(i => Part<UIText>(engine, $"Canvas/TitleScene/Menu/Item_{i}/Text").ShownText).ToArray();

    [Fact]
    public void The_settings_row_switches_the_title_menu_both_ways_and_keeps_the_choice()
    {
        using var title = new TitleScreen();
        title.Boot();
        title.UntilMenu();
        var engine = title.Engine;
        Assert.Equal(MenuJapanese, MenuShown(engine));
        // Toggle 0 stands for Japanese and toggle 1 for English, the same numbers ChooseInSettings
        // takes.
        Assert.True(Part<UIToggle>(engine, Rows + "Item5/toggleLanguage0").IsOn);

        ChooseInSettings(engine, 1);

        Assert.Equal(MenuEnglish, MenuShown(engine));
        Assert.Equal("Settings", Part<UIText>(engine, "ConfigWindow/Config/Title").ShownText);
        Assert.Contains("\"en\"", File.ReadAllText(Path.Combine(engine.DataPath, LanguageFile.FileName)));
        // The choice belongs in the language file only; the general configuration file must not
        // mention it.
        Assert.DoesNotContain("Language", File.ReadAllText(engine.ConfigPath));

        ChooseInSettings(engine, 0);

        // The texts as written, byte for byte, and every text on screen shows itself again.
        Assert.Equal(MenuJapanese, MenuShown(engine));
        // Covers each text in the loaded scenes, inactive ones included, so a widget left in
        // English would be found even while hidden.
        Assert.All(engine.Runtime.Scenes.Loaded.SelectMany(s => s.Roots).SelectMany(r => r.GetComponentsInChildren<UIText>(includeInactive: true)),
            t => Assert.Equal(t.Text, t.ShownText));
        Assert.Contains("\"ja\"", File.ReadAllText(Path.Combine(engine.DataPath, LanguageFile.FileName)));
    }

    /// <summary>
    /// An unknown language and a file cut off in the middle both fall back to Japanese and leave a
    /// log entry; the two valid files must leave none.
    /// </summary>
    [Theory]
    [InlineData("{\"Language\":\"en\"}", "New Game", false)]
    [InlineData("{\"Language\":\"ja\"}", "はじめから", false)]
    [InlineData("{\"Language\":\"xx\"}", "はじめから", true)]
    [InlineData("{\"Langu", "はじめから", true)]
    public void The_saved_language_is_the_one_the_title_opens_in(string saved, string firstItem, bool warned)
    {
        using var title = new TitleScreen(new Dictionary<string, string> { [LanguageFile.FileName] = saved });
        title.Boot();
        title.UntilMenu();

        Assert.Equal(firstItem, Part<UIText>(title.Engine, "Canvas/TitleScene/Menu/Item_2/Text").ShownText);
        // Read before the test's log listener is attached, so the log file tells.
        var log = File.ReadAllLines(title.Engine.Runtime.Storage.LogFilePath);
        // The comparison works both ways: a warning or error naming the file is required for the
        // bad inputs and forbidden for the good ones.
        Assert.Equal(warned, log.Any(l => l.Contains(LanguageFile.FileName) && (l.StartsWith("[warn]") || l.StartsWith("[error]"))));
    }

    [Theory]
    [InlineData("en", "en")]
    [InlineData("ja", "ja")]
    [InlineData("fr", null)]
    [InlineData("EN", null)]
    public void The_lang_switch_takes_only_the_languages_the_game_has(string value, string? language)
    {
        // Matching is case-sensitive, so "EN" is refused like "fr". A valid language on its own
        // does not make the launch need the play scene.
        if (language is null) Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(["--lang", value]));
        else Assert.Equal((language, false), (LaunchOptions.Parse(["--lang", value]).Language, LaunchOptions.Parse(["--lang", value]).NeedsPlay));
    }

    /// <summary>The culture's name (empty: invariant, as a build without ICU has it) and LC_ALL, LC_MESSAGES, LANG.</summary>
    [Theory]
    [InlineData("ja-JP", null, null, "en_US.UTF-8", Localization.Japanese)]
    [InlineData("en-US", null, null, null, Localization.English)]
    [InlineData("fr-FR", null, null, "ja_JP.UTF-8", Localization.English)]
    [InlineData("", null, null, "ja_JP.UTF-8", Localization.Japanese)]
    [InlineData("", null, null, "de_DE.UTF-8", Localization.English)]
    [InlineData("", "en_GB.UTF-8", "ja_JP", "ja_JP", Localization.English)]
    [InlineData("", "", "ja_JP.eucJP", "en_US", Localization.Japanese)]
    [InlineData("", null, null, "C.UTF-8", Localization.Japanese)]
    [InlineData("", null, null, "POSIX", Localization.Japanese)]
    [InlineData("", null, null, null, Localization.Japanese)]
    public void Without_a_saved_choice_the_system_locale_picks_the_language(string culture, string? lcAll, string? lcMessages, string? lang, string language)
    {
        // The lookup reads this dictionary, so the locale of the machine running the test has no
        // influence. A named culture decides alone: fr-FR gives English despite a Japanese LANG.
        // With an empty name the first non-empty variable counts, in the order LC_ALL,
        // LC_MESSAGES, LANG: an empty LC_ALL is skipped and ja_JP.eucJP beats en_US. C, POSIX or
        // nothing set gives Japanese.
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(language, Localization.SystemLanguage(culture, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_story_message_that_is_shown_changes_language_at_the_same_pause_and_goes_on()
    {
        using var story = new StoryScene();
        var engine = story.Play.Engine;
        story.Events.LoadEvent("Begin", null);
        // WAIT is reached with the whole message on display, so the switch is checked on complete
        // text first.
        story.FramesUntil(() => story.Box.state == MSGBOX_STATE.WAIT);
        var narration = story.Box.texts["TextDesc"];
        Assert.Equal("王国の北にそびえる、星見の塔。\nその頂にある星の鐘は、夜ごとに澄んだ音を響かせ、\n国じゅうに光を届けていた。", narration.ShownText);

        ChooseInSettings(engine, 1);

        Assert.Equal("In the north of the kingdom rises the Stargazer Tower.\nEvery night the Star Bell at its top rang out clear,\nsending its light all across the land.", narration.ShownText);
        // Changing the language must not advance or restart the message box.
        Assert.Equal(MSGBOX_STATE.WAIT, story.Box.state);
        // The game was paused for the settings; it goes on in English from the same wait.
        Tap(engine, SystemManager.pauseButton!);
        story.FramesUntil(() => !MainSceneController.IsGamePause);
        engine.Frames(30, 1f / 60f);
        story.Tap();
        // SLEEP is a pause inside the message: its first line is out and the second has yet to
        // appear.
        story.FramesUntil(() => story.Box.state == MSGBOX_STATE.SLEEP);
        Assert.Equal("But since that night a month ago—", narration.ShownText);

        // Sets the language directly, without the settings window, so the switch falls inside that
        // pause.
        story.Play.Engine.Runtime.Text.Set(Localization.Japanese);

        // Only the first line may show in the new language; revealing the full message here would
        // mean the progress was lost.
        Assert.Equal("けれど、ひと月前のあの夜から――", narration.ShownText);
        story.FramesUntil(() => story.Box.state == MSGBOX_STATE.WAIT);
        // The message then runs on to its end in Japanese, with the second line added below the
        // first.
        Assert.Equal("けれど、ひと月前のあの夜から――\n鐘は鳴らなくなり、空は厚い雲に閉ざされた。", narration.ShownText);
    }
}
