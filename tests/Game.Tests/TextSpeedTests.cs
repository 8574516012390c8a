using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The message box's text speed: a row of the settings window, kept in the comfort settings' file, read by the story's box.</summary>
public sealed class TextSpeedTests
{
    private const string Row = SettingsScreen.Rows + "Item6/";

    [Theory]
    // speed, characters of the opening story's first message on screen after five steps of typing (0: all of it up to its wait)
    [InlineData(TextSpeed.Slow, 5)]
    [InlineData(TextSpeed.Normal, 10)]
    [InlineData(TextSpeed.Fast, 20)]
    [InlineData(TextSpeed.Instant, 0)]
    public void The_speed_sets_how_much_of_the_opening_story_shows_after_five_steps(TextSpeed speed, int characters)
    {
        using var story = new StoryScene(new Dictionary<string, string>
        {
            [AccessibilitySettings.FileName] = $$"""{"ReduceFlashes": false, "ScreenShake": true, "TextSpeed": "{{speed}}"}""",
        });
        var box = story.Box;
        story.Events.LoadEvent("Begin", null);
        story.FramesUntil(() => box.state == MSGBOX_STATE.TALK);

        story.Frames(5);

        var whole = box.msgTotal[..box.msgTotal.IndexOf('@')].Replace("\\n", "\n");
        var shown = box.texts["TextDesc"].Text;
        Assert.Equal(characters == 0 ? whole : whole[..characters], shown);
        // Whatever the speed, the message's tap wait still holds it.
        story.FramesUntil(() => box.state == MSGBOX_STATE.WAIT, 100);
        story.Frames(30);
        Assert.Equal((MSGBOX_STATE.WAIT, whole), (box.state, box.texts["TextDesc"].Text));
    }

    [Theory]
    [InlineData(0, TextSpeed.Slow)]
    [InlineData(2, TextSpeed.Fast)]
    [InlineData(3, TextSpeed.Instant)]
    public void Its_row_in_the_settings_window_saves_the_choice_in_the_comfort_file_not_the_settings_file(int index, TextSpeed saved)
    {
        using var engine = new GameTestEngine();
        var screen = SettingsScreen.Boot(engine);
        var normal = screen.Part<UIToggle>(Row + "toggleTextSpeed1");
        Assert.True(normal.IsOn);

        screen.Open();
        var toggle = screen.Part<UIToggle>(Row + "toggleTextSpeed" + index);
        screen.ScrollIntoView(toggle.GetComponent<UIRect>()!);
        screen.Tap(toggle.GetComponent<UIRect>()!);

        Assert.True(toggle.IsOn);
        Assert.False(normal.IsOn);
        var file = Path.Combine(engine.DataPath, AccessibilitySettings.FileName);
        Assert.Equal(saved, AccessibilitySettings.Load(file, engine.Runtime.Log).TextSpeed);
        Assert.False(File.Exists(engine.ConfigPath));
    }
}
