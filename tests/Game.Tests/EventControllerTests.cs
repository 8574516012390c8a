/*
 * Runs story scripts through the event runner, by name with LoadEvent or as text with
 * LoadEventDirectly, then steps the scene frame by frame. After a chosen number of steps the tests
 * read what the runner exposes: eventMode, eventLock, nowFocus, the portraits and the overlay's
 * position, together with the message box's state. The test class owns one StoryScene, which xUnit
 * builds anew for each test case and Dispose tears down. Step counts matter throughout: WAIT 1000
 * takes 50 steps, so one step is 20 ms unless a test passes its own frame length.
 */
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The event runner in the play scene: loading, waits, portraits and focus, the overlay and the end action.</summary>
public sealed class EventControllerTests : IDisposable
{
    private readonly StoryScene _story = new();

    public void Dispose() => _story.Dispose();

    private EventController Events => _story.Events;
    private MsgBox Box => _story.Box;
    private UIImage Portrait(string key) => Events.images[key];
    /// <summary>
    /// Mean of the three channels: a portrait in full colour gives 1, one greyed to half brightness
    /// gives 0.5. Alpha is left out and has to be checked apart.
    /// </summary>
    private static float Rgb(UIImage image) => (image.Color.R + image.Color.G + image.Color.B) / 3f;

    [Fact]
    public void With_story_events_switched_off_an_event_ends_at_once_and_runs_its_end_action()
    {
        Config.Instance!.EventView = 0;
        var ended = 0;

        Events.LoadEvent("Begin", () => ended++);

        // No frame has run yet, so the end action must have been called inside LoadEvent itself.
        Assert.Equal(1, ended);
        Assert.False(Events.eventMode);
        // The extra frames would bring a late overlay into view; x = 400 is its parked place and x
        // = 0 its place on screen.
        _story.Frames(30);
        Assert.Equal(400f, Events.mainSceneEvent!.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_story_event_stops_the_play_clock_and_runs_its_end_action_once_when_done()
    {
        var ended = 0;
        Events.LoadEvent("Stage4", () => ended++);
        // Read after the load and compared exactly below, so not even a single step may be added
        // to the clock while the story runs.
        var clock = _story.Play.Controller.elapsedTime;

        _story.TapThrough();

        Assert.Equal(1, ended);
        Assert.Equal(clock, _story.Play.Controller.elapsedTime);
        Assert.False(Events.eventLock);
        // These frames give the overlay time to slide out, and would show an end action that ran a
        // second time.
        _story.Frames(30);
        Assert.Equal(400f, Events.mainSceneEvent!.Transform.LocalPosition.X);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_story_that_starts_during_a_drag_ends_the_aim_without_a_launch()
    {
        var play = _story.Play;
        var c = play.Controller;
        var jumps = play.Player.totalJump;
        var spell = play.Runtime.Find("Agent/Magic2Effect")!.GetComponentInChildren<ParticleEmitter>()!;
        // The whole gesture is queued here, but only five frames are played next. The 40-frame
        // hold is therefore still down when the story begins, which is the case under test.
        play.Engine.Pointer.Hold(play.Window(new System.Numerics.Vector2(0, 40))).Hold(play.Window(new System.Numerics.Vector2(-10, 0)), frames: 40).Release();
        play.Frames(5);
        // Precondition: the aim and its trail must exist now, or the checks that they are gone
        // would prove nothing.
        Assert.True(c.isCalcMode);
        Assert.NotNull(c.trailController);

        // The boss's death runs out while she aims: her victory story begins.
        play.Player.BossEvent1_4();
        play.Frames(1);

        Assert.True(Events.eventMode);
        Assert.False(c.isCalcMode);
        Assert.True(MainSceneController.IsAvailablePhysics);
        Assert.Null(c.trailController);
        Assert.Null(c.trailControllerEx);
        // Equal start and end positions mean that no drag length is left over from which a launch
        // could be worked out.
        Assert.Equal(c.tapPositions[0], c.tapPositions[1]);
        Assert.True(spell.Handle!.IsStopped);

        // The pointer goes up during the story; nothing is launched when it ends.
        _story.TapThrough();
        play.Frames(10);
        Assert.Equal(jumps, play.Player.totalJump);
        Assert.False(c.isCalcMode);
    }

    [Theory]
    // Frames at 60 per second between taps: a steady tapper, a quick one, a masher; each tap is held three frames.
    [InlineData(15)]
    [InlineData(8)]
    [InlineData(5)]
    public void Taps_through_a_story_and_its_closing_never_launch_her_and_the_first_press_after_it_does(int tapEvery)
    {
        var play = _story.Play;
        var pointer = play.Engine.Pointer;
        var jumps = play.Player.totalJump;
        Events.LoadEvent("Begin", null);

        // She taps on from the first line until the overlay is gone, the last taps while the bars close.
        var frames = 0;
        // The end of eventMode is not enough to stop on: the overlay is still in place then and
        // reaches ParkedX only after the bars have closed, and taps in that stretch must be
        // swallowed as well.
        while (Events.eventMode || Events.mainSceneEvent!.Transform.LocalPosition.X != EventController.ParkedX)
        {
            // A tap is queued only when the pointer has nothing left to play, so taps never pile
            // up. With tapEvery 5 the first goes in at frame 0 and the next at frame 5, after the
            // three held frames and the release; a turn that finds the pointer busy is skipped.
            if (frames++ % tapEvery == 0 && pointer.Pending == 0) pointer.Hold(play.Window(StoryScene.BoxPoint), frames: 3).Release();
            play.Engine.Frames(1, 1f / 60f);
            Assert.False(play.Controller.isCalcMode, $"aiming at frame {frames}");
            Assert.True(frames < 5000, "the story did not end");
        }
        // Leaves time for the last release to act, so that a launch it caused would show in both
        // the counter and its text.
        play.Engine.Frames(10, 1f / 60f);
        Assert.Equal(jumps, play.Player.totalJump);
        Assert.Equal(jumps.ToString(System.Globalization.CultureInfo.InvariantCulture), play.Controller.texts["Jump"].Text);

        // A new press after the story aims and launches.
        pointer.Hold(play.Window(new System.Numerics.Vector2(0, -20)), frames: 2).Hold(play.Window(new System.Numerics.Vector2(0, -60)), frames: 12).Release();
        play.Engine.Frames(4, 1f / 60f);
        Assert.True(play.Controller.isCalcMode);
        play.Engine.Frames(20, 1f / 60f);
        Assert.Equal(jumps + 1, play.Player.totalJump);
    }

    [Fact]
    public void A_press_in_the_frame_a_story_without_an_overlay_ends_cannot_aim()
    {
        var play = _story.Play;
        // Without EVENTLOCK no overlay comes in, so there is no closing time after the script
        // during which presses could still be held off.
        Events.LoadEventDirectly("MSGBOX NULL, \"end\"");
        // CLOSE is awaited before NONE because NONE is also the state of a box that is not open;
        // waiting for it alone could return before the message was ever shown.
        _story.FramesUntil(() => _story.Box.state == MSGBOX_STATE.CLOSE);
        _story.FramesUntil(() => _story.Box.state == MSGBOX_STATE.NONE);

        // The script's empty last line runs at the next step, and the step after it ends the script: the press lands then.
        play.Frames(1);
        Assert.True(Events.eventMode);
        play.Engine.Pointer.Hold(play.Window(new System.Numerics.Vector2(0, -20)), frames: 3).Release();
        var jumps = play.Player.totalJump;
        play.Frames(1);
        Assert.False(Events.eventMode);
        Assert.False(play.Controller.isCalcMode);
        // Five frames outlast the three-frame press and its release, so a launch on release would
        // be counted by now.
        play.Frames(5);
        Assert.Equal(jumps, play.Player.totalJump);
    }

    [Fact]
    public void A_missing_script_is_logged_and_its_end_action_still_runs()
    {
        var ended = false;

        // The checks follow without a frame in between: a failed load has to call the end action
        // before LoadEvent returns.
        Events.LoadEvent("NoSuchEvent", () => ended = true);

        Assert.True(ended);
        Assert.False(Events.eventMode);
        Assert.Contains(_story.Log, l => l.Level == LogLevel.Error && l.Message.Contains("Event/NoSuchEvent.txt"));
    }

    [Fact]
    public void The_event_ends_on_the_step_after_its_closing_eventunlock()
    {
        Events.LoadEventDirectly("EVENTLOCK\nEVENTUNLOCK");

        // One step brings the overlay in at x = 0 with the event still running; eventMode falls
        // only on the second step.
        _story.Frames(1);
        Assert.True(Events.eventMode);
        Assert.Equal(0f, Events.mainSceneEvent!.Transform.LocalPosition.X);
        _story.Frames(1);
        Assert.False(Events.eventMode);
    }

    /// <summary>A story script of the test's own, laid over the game's content as "Event/{name}".</summary>
    private void WriteScript(string name, string text)
    {
        // The file goes under the running game's own content root with the runner's extension, so
        // that LoadEvent(name) finds it. Write it before that call; a script of the same name is
        // overwritten.
        var path = Path.Combine(_story.Play.Runtime.Content.Root, "Event", name + EventController.ScriptExtension);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void A_script_caught_in_a_jump_loop_without_a_pause_ends_with_a_warning_and_runs_its_end_action()
    {
        // Neither the BGM line nor the jump takes a step, so the loop could spin for ever inside
        // one frame. EVENTUNLOCK stands behind the jump and is never reached: the lock can only be
        // released by the way the runner breaks off the script.
        WriteScript("Looping", "EVENTLOCK\nMSGBOX NULL, \"round and round\"\n:top\nBGM BGM01\nGOTO top\nEVENTUNLOCK");
        var ended = 0;
        Events.LoadEvent("Looping", () => ended++);

        _story.FramesUntil(() => !Events.eventMode, 200);

        Assert.Equal(1, ended);
        Assert.False(Events.eventLock);
        Assert.Single(_story.Log, l => l.Level == LogLevel.Warning && l.Message.Contains("loops without a pause"));
        // Play goes on: the clock runs again, and the overlay the script left in goes out.
        var clock = _story.Play.Controller.elapsedTime;
        _story.Frames(30);
        Assert.True(_story.Play.Controller.elapsedTime > clock);
        Assert.Equal(400f, Events.mainSceneEvent!.Transform.LocalPosition.X);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_box_left_open_to_continue_by_the_last_message_closes_with_the_script_and_the_next_event_opens_it_afresh()
    {
        // The closing # keeps the box open for a message to follow. None does, so the box has to
        // be closed by the end of the script.
        Events.LoadEventDirectly("EVENTLOCK\nMSGBOX PLAYER, \"last words#\"\nEVENTUNLOCK");
        _story.FramesUntil(() => !Events.eventMode, 200);
        _story.FramesUntil(() => _story.Box.state == MSGBOX_STATE.NONE, 30);
        var frame = _story.Box.images["MsgBox"];
        // Alpha 0 at x = 400 is the hidden box. The same image is read again below, where it must
        // be back at alpha 1 and x = 0.
        Assert.Equal((0f, 400f), (frame.Alpha, frame.Transform.LocalPosition.X));

        Events.LoadEventDirectly("MSGBOX BOSS1, \"hello\"");
        _story.Frames(1);

        Assert.Equal(MSGBOX_STATE.SHOW, _story.Box.state);
        _story.FramesUntil(() => _story.Box.state == MSGBOX_STATE.TALK, 20);
        Assert.Equal((1f, 0f), (frame.Alpha, frame.Transform.LocalPosition.X));
        // The name must be the new speaker's, with nothing kept from the PLAYER line that was left
        // open before.
        Assert.Equal("キングヘッジホッグ：", _story.Box.texts["Name"].Text);
    }

    [Fact]
    public void Eventlock_grows_the_bars_and_eventunlock_takes_the_overlay_out_half_a_second_later()
    {
        Events.LoadEventDirectly("EVENTLOCK\nWAIT 1000\nEVENTUNLOCK");
        // After 26 steps the bars have their full height of 32, while WAIT 1000 still holds the
        // script for 50 steps, so EVENTUNLOCK cannot have run yet.
        _story.Frames(26);
        Assert.Equal(new System.Numerics.Vector2(256, 32), Portrait("UP").Rect.Size);
        Assert.Equal(new System.Numerics.Vector2(256, 32), Portrait("DOWN").Rect.Size);

        _story.FramesUntil(() => !Events.eventMode);
        // The event is over before its overlay is gone: x stays 0 while the bars shrink, for 25
        // steps of 20 ms, and 27 steps are allowed for it to reach 400.
        Assert.Equal(0f, Events.mainSceneEvent!.Transform.LocalPosition.X);
        _story.FramesUntil(() => Events.mainSceneEvent.Transform.LocalPosition.X == 400f, 27);
        Assert.Equal(0f, Portrait("UP").Rect.Size.Y);
    }

    [Fact]
    public void An_event_that_starts_while_the_last_one_closes_keeps_its_overlay()
    {
        Events.LoadEventDirectly("EVENTLOCK\nEVENTUNLOCK");
        // A script of these two lines ends on its second step, so after three steps its closing is
        // under way when the next event is loaded.
        _story.Frames(3);
        Events.LoadEventDirectly("EVENTLOCK\nWAIT 2000\nEVENTUNLOCK");

        // Forty steps lie beyond the 25 or so in which the first closing would have parked the
        // overlay, and well within the 100 steps of WAIT 2000. An overlay still at x = 0 means
        // that the old closing was called off.
        _story.Frames(40);

        Assert.Equal(0f, Events.mainSceneEvent!.Transform.LocalPosition.X);
        Assert.Equal(32f, Portrait("UP").Rect.Size.Y);
    }

    /// <summary>
    /// The number is the step on which the following line runs. WAIT 1000 holds the script for 50
    /// steps, so that line comes on step 51; adding or removing a portrait holds it for 13 steps, a
    /// focus or a switch for one.
    /// </summary>
    [Theory]
    [InlineData("ADDCHARA PLAYER, 1", 14)]
    [InlineData("REMOVECHARA PLAYER", 14)]
    [InlineData("WAIT 1000", 51)]
    [InlineData("FOCUSCHARA PLAYER", 2)]
    [InlineData("SWITCHCHARA PLAYER, PLAYER-2", 2)]
    public void The_line_after_a_portrait_change_or_wait_runs_after_its_wait(string line, int step)
    {
        Events.LoadEventDirectly(line + "\nFOCUSCHARA BOSS3");

        // Checked on both sides of the boundary, so a wait that is one step too short fails here
        // and one that is too long fails below. FOCUSCHARA BOSS3 serves as the marker because it
        // sets nowFocus even though that portrait was never added.
        _story.Frames(step - 1);
        Assert.NotEqual("BOSS3", Events.nowFocus);
        _story.Frames(1);
        Assert.Equal("BOSS3", Events.nowFocus);
    }

    [Fact]
    public void A_focused_portrait_comes_forward_in_colour_and_greys_the_one_focused_before()
    {
        // The lower-case name has to reach the portrait stored under PLAYER. Two additions of 13
        // steps each are over well within the 40 steps played.
        Events.LoadEventDirectly("ADDCHARA player, 1\nADDCHARA BOSS1, 1");
        _story.Frames(40);

        Assert.Equal("BOSS1", Events.nowFocus);
        Assert.Equal((1f, 1f), (Portrait("PLAYER").Alpha, Portrait("BOSS1").Alpha));
        Assert.Equal(0.5f, Rgb(Portrait("PLAYER")), 3);
        Assert.Equal(1f, Rgb(Portrait("BOSS1")), 3);
        // The focused canvas sorts at -1 and the others at -2; the sibling order has to agree with
        // that, the focused one last.
        Assert.Equal((-2, -1), (Events.canvases["PLAYER"].SortingOrder, Events.canvases["BOSS1"].SortingOrder));
        Assert.True(Portrait("BOSS1").Transform.SiblingIndex > Portrait("PLAYER").Transform.SiblingIndex);
        Assert.Equal(-64f, Portrait("PLAYER").Transform.LocalPosition.X);
    }

    [Fact]
    public void A_portrait_added_without_focus_two_is_greyed_behind_and_leaves_the_focus()
    {
        // The second argument decides the focus: 1 takes it, 2 adds the portrait greyed and leaves
        // nowFocus alone.
        Events.LoadEventDirectly("ADDCHARA PLAYER, 1\nADDCHARA BOSS2, 2");
        _story.Frames(40);

        Assert.Equal("PLAYER", Events.nowFocus);
        Assert.Equal(0.5f, Rgb(Portrait("BOSS2")), 3);
        Assert.Equal(1f, Portrait("BOSS2").Alpha);
        Assert.True(Portrait("PLAYER").Transform.SiblingIndex > Portrait("BOSS2").Transform.SiblingIndex);
    }

    [Fact]
    public void Removing_an_unfocused_portrait_keeps_the_focus_and_removing_the_focused_one_clears_it()
    {
        Events.LoadEventDirectly("ADDCHARA BOSS3, 2\nADDCHARA PLAYER, 1\nREMOVECHARA BOSS3");
        _story.Frames(60);
        Assert.Equal("PLAYER", Events.nowFocus);
        Assert.Equal(0f, Portrait("BOSS3").Alpha);

        // A second script on the same scene: the portraits and the focus carry over from the
        // first, so PLAYER is still the focused one when it is removed.
        Events.LoadEventDirectly("REMOVECHARA PLAYER");
        _story.Frames(20);
        Assert.Equal("", Events.nowFocus);
        Assert.Equal(-2, Events.canvases["PLAYER"].SortingOrder);
    }

    [Fact]
    public void A_switch_shows_the_other_picture_in_place_with_the_same_look_and_the_focus()
    {
        // The boss is switched while greyed and the heroine while focused, so both looks have to
        // pass to the new picture. The last line then moves the focus, which must grey PLAYER-4
        // and not the hidden PLAYER.
        Events.LoadEventDirectly("ADDCHARA PLAYER, 1\nADDCHARA BOSS2, 2\nSWITCHCHARA BOSS2, BOSS2-3\nSWITCHCHARA PLAYER, PLAYER-4\nFOCUSCHARA BOSS2-3");
        _story.Frames(80);

        Assert.Equal((0f, 0f), (Portrait("PLAYER").Alpha, Portrait("BOSS2").Alpha));
        Assert.Equal((1f, 1f), (Portrait("PLAYER-4").Alpha, Portrait("BOSS2-3").Alpha));
        Assert.Equal(64f, Portrait("BOSS2-3").Transform.LocalPosition.X);
        // The focus moved with the heroine's picture, so focusing the boss greys the one that is shown.
        Assert.Equal("BOSS2-3", Events.nowFocus);
        Assert.Equal(0.5f, Rgb(Portrait("PLAYER-4")), 3);
        Assert.Equal(1f, Rgb(Portrait("BOSS2-3")), 3);
    }

    [Fact]
    public void A_variable_prefixed_music_line_plays_the_cue_and_sets_the_variable()
    {
        // The assignment in front must not keep the command from running: the music source has to
        // hold the cue afterwards.
        Events.LoadEventDirectly("$seen = BGM BGM01\nIF $seen == \"\" THEN GOTO seen\nFOCUSCHARA PLAYER\n:seen\nFOCUSCHARA BOSS1");
        _story.Frames(3);

        Assert.Equal("BGM01", SystemManager.Instance!.BGMSource!.CueName);
        Assert.Equal("BOSS1", Events.nowFocus);
    }

    [Fact]
    public void An_unknown_portrait_fails_its_line_only()
    {
        Events.LoadEventDirectly("ADDCHARA BOSS5, 1\nFOCUSCHARA BOSS1");
        // Three steps are fewer than the 13 that a successful ADDCHARA waits, so BOSS1 gets the
        // focus in time only if the failed line does not wait.
        _story.Frames(3);

        Assert.Equal("BOSS1", Events.nowFocus);
        Assert.Contains(_story.Log, l => l.Level == LogLevel.Warning && l.Message.Contains("no portrait 'BOSS5'"));
    }

    [Fact]
    public void An_event_area_runs_its_calls_only_while_the_heroines_events_are_available()
    {
        var area = GameObject.Create("Area", _story.Play.Runtime.Find("/MainScene")!.Transform).AddComponent<EventArea>();
        var runs = 0;
        area.action = new UIEvent();
        area.action.AddListener(_ => runs++);

        // The first call must be dropped and not kept for later: a postponed run would make the
        // count 2 after the second call.
        _story.Play.Player.isEventAvailable = false;
        area.Run();
        _story.Play.Player.isEventAvailable = true;
        area.Run();

        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData("Boss4_1")]
    [InlineData("Boss4_2")]
    [InlineData("Boss4_3")]
    public void While_the_last_boss_speaks_its_own_portrait_is_shown_in_colour_and_the_heroine_is_greyed(string script)
    {
        Events.LoadEvent(script, null);
        var (bossLines, heroineLines) = (0, 0);
        // Includes the variants such as PLAYER-2, since a switch can put any of them in the
        // heroine's place.
        var shownHeroines = Events.images.Keys.Where(k => k.StartsWith("PLAYER")).ToList();
        // Runs until the script has ended and the box has closed as well, because either can
        // outlast the other.
        for (var frames = 0; Events.eventMode || Box.isRunning; frames++)
        {
            Assert.True(frames < 20000, "the event did not end");
            // Looks are compared only while the box waits for a tap and no earlier tap is still
            // being played, not while a line is being typed or the speaker is changing.
            if (Box.state == MSGBOX_STATE.WAIT && _story.Play.Engine.Pointer.Pending == 0)
            {
                // Hidden or half-faded pictures are left out, as only those fully shown have to be
                // grey.
                var heroines = shownHeroines.Where(k => Portrait(k).Alpha > 0.99f).ToList();
                if (Box.caption == "天空の主：")
                {
                    bossLines++;
                    Assert.Equal("BOSS4", Events.nowFocus);
                    Assert.Equal((1f, 1f), (Portrait("BOSS4").Alpha, Rgb(Portrait("BOSS4"))));
                    Assert.All(heroines, k => Assert.Equal(0.5f, Rgb(Portrait(k)), 3));
                }
                else if (Box.caption == "エミリア姫：")
                {
                    heroineLines++;
                    Assert.StartsWith("PLAYER", Events.nowFocus);
                    Assert.Equal(1f, Rgb(Portrait(Events.nowFocus)), 3);
                    // The boss need not be on screen during the heroine's lines, so the grey is
                    // asked for only when the portrait is fully shown.
                    if (Portrait("BOSS4").Alpha > 0.99f) Assert.Equal(0.5f, Rgb(Portrait("BOSS4")), 3);
                }
                _story.Tap();
            }
            _story.Frames(1);
        }
        // Without this a script whose captions matched neither name would pass with nothing
        // compared.
        Assert.True(bossLines >= 1 && heroineLines >= 1, $"{script}: {bossLines} lines of the boss, {heroineLines} of the heroine");
        Assert.Equal(0f, Portrait("BOSS4").Alpha);
    }
}
