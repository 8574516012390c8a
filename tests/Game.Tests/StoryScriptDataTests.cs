using System.Text.Json;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>
/// The story scripts as game data: each event the game loads exists, runs without a failing line, names only known
/// commands, portraits and sound cues, and shows only characters the game's font has.
/// </summary>
public sealed class StoryScriptDataTests
{
    public static readonly TheoryData<string> Events = new()
    {
        "Begin", "Stage2", "Stage3", "Stage4", "Boss1_1", "Boss2_1", "Boss3_1", "Boss4_1", "Boss1_2", "Boss2_2", "Boss3_2", "Boss4_2", "Boss4_3",
    };

    private static readonly Lazy<FontCoverage> Font = FontCoverage.Game;

    private static string Script(string name) =>
        File.ReadAllText(Path.Combine(GameTestEngine.GameContentRoot, EventController.ScriptFolder + name + EventController.ScriptExtension));

    /// <summary>The tokens of each line that runs (not blank, not a comment or label).</summary>
    private static List<List<string>> Commands(string name) =>
        Script(name).Replace("\r", "").Split('\n').Select(ScriptTokenizer.Tokenize)
            .Where(t => t.Count > 0 && t[0].Length > 0 && t[0][0] is not ('#' or ':')).ToList();

    [Theory]
    [MemberData(nameof(Events))]
    public void A_script_names_only_known_commands_portraits_and_cues_pauses_briefly_and_opens_and_closes_the_overlay(string name)
    {
        var cues = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameTestEngine.GameContentRoot, "sound", "cues.json")))
            .RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();
        var lines = Commands(name);

        Assert.Equal("EVENTLOCK", lines[0][0]);
        Assert.Equal("EVENTUNLOCK", lines[^1][0]);
        foreach (var tokens in lines)
        {
            var command = tokens[0].ToUpperInvariant();
            Assert.Contains(command, ScriptParser.CommandNames);
            if (command is "ADDCHARA" or "FOCUSCHARA" or "REMOVECHARA") Assert.Contains(tokens[1].ToUpperInvariant(), EventController.Portraits.Keys);
            if (command is "SWITCHCHARA") Assert.All(tokens.Skip(1), t => Assert.Contains(t.ToUpperInvariant(), EventController.Portraits.Keys));
            if (command is "BGM" or "PLAYSYSSE") Assert.Contains(tokens[1], cues);
            // A long pause inside a message would look like a hang.
            if (command is "MSGBOX")
                Assert.All(System.Text.RegularExpressions.Regex.Matches(tokens[2], @"W(\d+)"), m => Assert.InRange(int.Parse(m.Groups[1].Value), 0, 3000));
        }
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void A_script_runs_to_its_end_without_a_failing_line(string name)
    {
        using var engine = new GameTestEngine();
        var runner = new RecordingRunner();
        var parser = new ScriptParser(() => runner);
        parser.LoadDirectly(Script(name));

        while (parser.Next()) { }

        Assert.DoesNotContain(engine.Lines, l => l.Message.StartsWith("Event script"));
        Assert.Equal(["BEGIN", "END"], runner.Calls.Where(c => c is "BEGIN" or "END"));
    }

    [Fact]
    public void The_third_bosss_introduction_makes_it_strike() =>
        Assert.Contains(Commands("Boss3_1"), t => t[0] == "BOSS3_ATTACK");

    [Theory]
    [MemberData(nameof(Events))]
    public void Played_in_the_game_a_script_shows_only_characters_of_the_font_and_leaves_the_screen_clear(string name)
    {
        using var story = new StoryScene();
        var box = story.Box;
        var shown = new HashSet<int>();
        void Collect()
        {
            foreach (var key in new[] { "Name", "Text", "TextDesc" })
                foreach (var rune in box.texts[key].Text.EnumerateRunes()) shown.Add(rune.Value);
        }
        story.Events.LoadEvent(name, null);
        while (story.Events.eventMode || box.state != MSGBOX_STATE.NONE)
        {
            if (box.state == MSGBOX_STATE.WAIT && story.Play.Engine.Pointer.Pending == 0) story.Tap();
            story.Frames(1);
            Collect();
            Assert.True(story.Play.Runtime.Time.FrameCount < 30000, "the event did not end");
        }
        story.Frames(30);

        Assert.DoesNotContain(story.Log, l => l.Message.StartsWith("Event script"));
        Assert.NotEmpty(shown);
        Assert.Empty(shown.Where(c => c != '\n' && !Font.Value.Has(c)).Select(char.ConvertFromUtf32));
        Assert.All(EventController.Portraits.Keys, key => Assert.Equal(0f, story.Events.images[key].Alpha));
        Assert.Equal(400f, story.Events.mainSceneEvent!.Transform.LocalPosition.X);
    }

    [Fact]
    public void The_font_check_tells_missing_characters_from_present_ones()
    {
        Assert.True(Font.Value.Has('姫'));
        Assert.True(Font.Value.Has('A'));
        Assert.False(Font.Value.Has(0xE000));
        Assert.False(Font.Value.Has(0x1F600));
    }
}
