/*
 * Runs short scripts through the story's event loader and steps frames while reading the box's
 * state, texts, alpha and position. A message is revealed in TALK, may pause in SLEEP, WAIT or
 * CONTINUE, and ends through CLOSE in NONE. Say returns as soon as TALK begins, so the step counts
 * in the tests start there. Those counts rest on a step of 0.02 seconds; another step length would
 * break them.
 */
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The message box in the running play scene: reveal speed, markers, taps, continues and speakers.</summary>
public sealed class MsgBoxTests : IDisposable
{
    private readonly StoryScene _story = new();

    public void Dispose() => _story.Dispose();

    private MsgBox Box => _story.Box;
    /// <summary>
    /// Narration is written to TextDesc and speech to Text; isDesc tells which of them the current
    /// message uses.
    /// </summary>
    private string Shown => Box.texts[Box.isDesc ? "TextDesc" : "Text"].Text;

    /// <summary>Starts a one-message script and runs until the box reveals text.</summary>
    private void Say(string speaker, string text)
    {
        // On return no character is out yet: four steps later a test sees exactly eight, at two a
        // step.
        _story.Events.LoadEventDirectly($"MSGBOX {speaker}, \"{text}\"");
        _story.FramesUntil(() => Box.state == MSGBOX_STATE.TALK);
    }

    /// <summary>
    /// Gives 0 when the box is not in the state to begin with. The loop has no limit, so it suits
    /// states that end without input, such as SLEEP.
    /// </summary>
    private int StepsWhile(MSGBOX_STATE state)
    {
        var steps = 0;
        while (Box.state == state) { _story.Frames(1); steps++; }
        return steps;
    }

    [Fact]
    public void Ten_characters_take_five_steps_then_the_box_closes_and_is_closed_half_a_second_later()
    {
        Say("NULL", "abcdefghij");

        // Two characters a step: eight after four steps, all ten after the fifth. The box is still
        // in TALK then and needs a sixth step to begin closing.
        _story.Frames(4);
        Assert.Equal("abcdefgh", Shown);
        _story.Frames(1);
        Assert.Equal(("abcdefghij", MSGBOX_STATE.TALK), (Shown, Box.state));
        _story.Frames(1);
        Assert.Equal(MSGBOX_STATE.CLOSE, Box.state);
        Assert.True(Box.isRunning);

        // Closing takes 25 steps of 0.02 seconds. Checking after 24 and again after one more pins
        // the exact step.
        _story.Frames(24);
        Assert.Equal(MSGBOX_STATE.CLOSE, Box.state);
        _story.Frames(1);
        Assert.Equal(MSGBOX_STATE.NONE, Box.state);
        // A closed box is parked 400 units to the side; an open one is at 0.
        Assert.Equal(400f, Box.images["MsgBox"].Transform.LocalPosition.X);
    }

    /// <summary>
    /// 1500 ms at 20 ms a step gives 75 steps, and 020 is read as 20 ms, one step. A W without
    /// digits still costs one step.
    /// </summary>
    [Theory]
    [InlineData("abW1500cd", 75)]
    [InlineData("abWcd", 1)]
    [InlineData("abW020cd", 1)]
    public void A_w_marker_pauses_the_reveal_for_its_milliseconds(string text, int sleepSteps)
    {
        Say("NULL", text);
        _story.FramesUntil(() => Box.state == MSGBOX_STATE.SLEEP);
        Assert.Equal("ab", Shown);

        Assert.Equal(sleepSteps, StepsWhile(MSGBOX_STATE.SLEEP));

        // The step after the pause reveals the next two characters; the marker and its digits are
        // left out of the text.
        _story.Frames(1);
        Assert.Equal("abcd", Shown);
    }

    [Fact]
    public void An_at_sign_at_the_end_waits_for_a_tap_and_then_closes()
    {
        Say("PLAYER", "ok@");
        _story.FramesUntil(() => Box.state == MSGBOX_STATE.WAIT);
        // 60 steps are 1.2 seconds, long enough to show that the wait does not run out by itself.
        _story.Frames(60);
        Assert.Equal(MSGBOX_STATE.WAIT, Box.state);

        _story.Tap();
        _story.FramesUntil(() => Box.state != MSGBOX_STATE.WAIT, 3);
        _story.FramesUntil(() => Box.state == MSGBOX_STATE.CLOSE, 3);
        Assert.Equal("CursorMove", SystemManager.Instance!.SystemSESource!.CueName);
    }

    [Theory]
    // whether the finger went down while the text was still being revealed, or as the press that ended the wait before
    [InlineData(false)]
    [InlineData(true)]
    public void A_finger_held_down_does_not_skip_a_wait_only_a_new_press_does(bool pressedDuringTheText)
    {
        var input = _story.Play.Engine.Pointer;
        var at = _story.Play.Window(StoryScene.BoxPoint);
        // With one message the finger goes down while the text is being revealed. With two waits
        // the press ends the first one, and the same press, still held, must not end the second.
        Say("NULL", pressedDuringTheText ? "a long first line to read@" : "one@two@");
        if (!pressedDuringTheText) _story.FramesUntil(() => Box.state == MSGBOX_STATE.WAIT);
        input.Hold(at, frames: 120).Release();
        if (!pressedDuringTheText) _story.FramesUntil(() => Box.state == MSGBOX_STATE.TALK, 3);

        _story.FramesUntil(() => Box.state == MSGBOX_STATE.WAIT);
        while (input.Pending > 1) _story.Frames(1);
        // The loop above uses up the queued input down to its last entry, so the check comes after
        // a long hold but before the finger is lifted.
        Assert.Equal(MSGBOX_STATE.WAIT, Box.state);
        // Lifting the finger is no press either.
        _story.Frames(5);
        Assert.Equal(MSGBOX_STATE.WAIT, Box.state);

        // A fresh tap still ends the wait, so the box had been ignoring the held finger and was
        // not stuck.
        _story.Tap();
        _story.FramesUntil(() => Box.state != MSGBOX_STATE.WAIT, 3);
    }

    [Fact]
    public void The_next_button_blinks_eight_steps_on_and_eight_off_while_waiting()
    {
        Say("NULL", "@");
        _story.FramesUntil(() => Box.state == MSGBOX_STATE.WAIT);
        var seen = new List<bool>();
        // 32 steps are two full cycles of 16, so exactly 16 of them are on, wherever in the cycle
        // the sampling starts.
        for (var i = 0; i < 32; i++) { _story.Frames(1); seen.Add(Box.images["NextButton"].Alpha > 0f); }

        // Counts the switches between neighbouring samples. Two cycles hold four, but one is
        // missed when it falls just outside the window, hence 3 or 4.
        var runs = seen.Zip(seen.Skip(1)).Count(p => p.First != p.Second);
        Assert.InRange(runs, 3, 4);
        Assert.Equal(16, seen.Count(on => on));
    }

    [Fact]
    public void A_tap_over_a_widget_or_while_paused_leaves_the_box_waiting()
    {
        Say("NULL", "wait@");
        _story.FramesUntil(() => Box.state == MSGBOX_STATE.WAIT);
        // An image laid over the canvas takes the tap, so the press does not reach the box.
        var blocker = GameObject.Create("Blocker", _story.Play.Runtime.Find("/CanvasBase/Canvas")!.Transform);
        blocker.AddComponent<UIRect>().Size = new System.Numerics.Vector2(256, 384);
        blocker.AddComponent<UIImage>();

        _story.Tap();
        _story.Frames(5);
        Assert.Equal(MSGBOX_STATE.WAIT, Box.state);

        // The blocker has to go first, so that the pause is the only thing left that can hold the
        // tap back.
        blocker.Destroy();
        _story.Play.Controller.isPause = true;
        _story.Tap();
        _story.Frames(5);
        Assert.Equal(MSGBOX_STATE.WAIT, Box.state);

        _story.Play.Controller.isPause = false;
        _story.Tap();
        _story.Frames(5);
        Assert.NotEqual(MSGBOX_STATE.WAIT, Box.state);
    }

    /// <summary>
    /// A bracketed part is cut out, and an unclosed bracket swallows the rest. A backslash with n
    /// becomes a line break; with q both characters vanish. A W with no digits behind it vanishes
    /// and leaves the hyphen.
    /// </summary>
    [Theory]
    [InlineData("x[abc]y", "xy")]
    [InlineData("x[never closed", "x")]
    [InlineData("one\\ntwo", "one\ntwo")]
    [InlineData("drop\\qped", "dropped")]
    [InlineData("twoW-words", "two-words")]
    public void Markers_are_never_shown(string text, string shown)
    {
        Say("NULL", text);
        _story.FramesUntil(() => Box.state == MSGBOX_STATE.CLOSE, 100);

        Assert.Equal(shown, Shown);
    }

    [Fact]
    public void A_continue_marker_keeps_the_box_open_and_the_next_message_swaps_in_place()
    {
        // The second message has no continue marker, so the box closes after it although a third
        // one follows in the script.
        _story.Events.LoadEventDirectly("MSGBOX PLAYER, \"first#\"\nMSGBOX PLAYER, \"second\"\nMSGBOX BOSS1, \"third\"");
        _story.FramesUntil(() => Box.state == MSGBOX_STATE.CONTINUE2);
        var name = Box.texts["Name"];
        Assert.Equal(1f, Box.images["MsgBox"].Alpha);
        // The same speaker: the name does not fade while the text is replaced.
        var nameAlphas = new List<float> { name.Alpha };
        while (Box.state == MSGBOX_STATE.CONTINUE2) { _story.Frames(1); nameAlphas.Add(name.Alpha); }
        // Equality with the sorted copy means the alpha never drops; a name still fading in would
        // pass.
        Assert.Equal(nameAlphas.Order(), nameAlphas);
        _story.FramesUntil(() => Box.state == MSGBOX_STATE.CLOSE);
        Assert.Equal("second", Shown);
        Assert.Equal(0, Box.images["MsgBox"].Transform.LocalPosition.X);
    }

    [Fact]
    public void A_box_waiting_to_continue_lets_the_script_run_on()
    {
        _story.Events.LoadEventDirectly("MSGBOX NULL, \"first#\"\nFOCUSCHARA BOSS1");
        _story.FramesUntil(() => Box.state == MSGBOX_STATE.CONTINUE);

        // While it waits in CONTINUE the box does not count as running, so the script moves on to
        // FOCUSCHARA without a tap.
        Assert.False(Box.isRunning);
        _story.FramesUntil(() => _story.Events.nowFocus == "BOSS1", 3);
    }

    [Fact]
    public void A_new_speaker_fades_the_name_out_and_back_in()
    {
        _story.Events.LoadEventDirectly("MSGBOX PLAYER, \"first#\"\nMSGBOX boss3, \"a second message, long enough to read\"");
        _story.FramesUntil(() => Box.state == MSGBOX_STATE.CONTINUE2);
        // The old name must be fully faded while the box is still in CONTINUE2, so that the new
        // one can replace it unseen before the text starts.
        _story.FramesUntil(() => Box.texts["Name"].Alpha == 0f, 30);
        Assert.Equal(MSGBOX_STATE.CONTINUE2, Box.state);

        _story.FramesUntil(() => Box.state == MSGBOX_STATE.TALK);
        _story.FramesUntil(() => Box.texts["Name"].Alpha == 1f, 30);
        Assert.Equal("フェンリル：", Box.texts["Name"].Text);
    }

    /// <summary>
    /// Names are matched whatever their case. One that is not in the table, such as PLAYER-2, is
    /// shown as written and without an added colon, and null in any case means narration with no
    /// name.
    /// </summary>
    [Theory]
    [InlineData("player", "エミリア姫：", false)]
    [InlineData("PLAYER-2", "PLAYER-2", false)]
    [InlineData("Boss1", "キングヘッジホッグ：", false)]
    [InlineData("BOSS2", "アルラウネ：", false)]
    [InlineData("天空の主：", "天空の主：", false)]
    [InlineData("null", "", true)]
    public void Speakers_are_named_by_the_table_or_as_written(string speaker, string name, bool narration)
    {
        Say(speaker, "hello");
        // Three steps reveal up to six characters, enough for the five of hello.
        _story.Frames(3);

        Assert.Equal((name, narration), (Box.texts["Name"].Text, Box.isDesc));
        Assert.Equal("hello", Box.texts[narration ? "TextDesc" : "Text"].Text);
        // The widget not in use has to be empty, or the text of an earlier message would show
        // beside the new one.
        Assert.Equal("", Box.texts[narration ? "Text" : "TextDesc"].Text);
    }
}
