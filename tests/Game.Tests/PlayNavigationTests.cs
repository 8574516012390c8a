/*
 * Walks the windows that lie over a run with the keyboard or the pad, and checks where the focus
 * lands and what confirm and back do to the game. The pause tests enter play through the title's
 * menu on a TitleScreen, while the play window tests start in a PlayScene beside an OnlineGame
 * server. MenuPresses sends the moves for the device under test, and frames must run between steps
 * before the focus or a window's position is checked. The pause question and the settings window
 * are open when their X is 0.
 */
using System.Numerics;
using Engine;
using Game.MainScene;
using Game.TitleScene;

namespace Game.Tests;

/// <summary>The pause window and its question, started from the title, walked with the keyboard alone and with the pad alone.</summary>
public sealed class PauseNavigationTests : IDisposable
{
    private const string Prompt = "Canvas/OverlayMenu/YesNoWindow";
    private readonly TitleScreen _screen = new();

    public void Dispose() => _screen.Dispose();

    private UIRect Widget(string path) => _screen.Part<UIRect>(path);

    /// <summary>
    /// Enters play through the title's menu with the device under test, so the focus has already
    /// been in use when the run begins. The returned presses object belongs to the same engine and
    /// is used for the rest of the test.
    /// </summary>
    private (MainSceneController Play, MenuPresses Presses) StartRunWithTheMenu(bool pad)
    {
        _screen.Boot();
        _screen.UntilMenu();
        var presses = new MenuPresses(_screen.Engine, pad);
        presses.Press(MenuMove.Down, MenuMove.Confirm);
        _screen.Until(() => SystemManager.nowController is MainSceneController { isInitialized: true, isEnabled: true }, "play");
        _screen.Engine.Frames(60);
        return (MainSceneController.Instance!, presses);
    }

    /// <summary>
    /// Start is held across one frame so that the frame sees it down; the 20 frames after it let
    /// the pause take effect. Call this with no question open, because Esc answers the question
    /// with no instead.
    /// </summary>
    private void PressPause(bool pad)
    {
        if (pad)
        {
            _screen.Engine.Pad.Hold(PadButton.Start);
            _screen.Engine.Frames(1);
            _screen.Engine.Pad.Release(PadButton.Start);
        }
        else _screen.Engine.Keys.Tap(Key.Escape);
        _screen.Engine.Frames(20);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pause_opens_on_resume_its_question_opens_on_no_and_back_answers_it_and_then_resumes(bool pad)
    {
        var (play, presses) = StartRunWithTheMenu(pad);
        // Over the running game the corner buttons take no focus: the keys aim.
        Assert.Null(presses.Navigator.Focused);

        PressPause(pad);
        Assert.True(play.isPause);
        // The first direction press after pausing brings the focus to the resume button, and moves
        // to other buttons start from there.
        presses.Press(MenuMove.Down);
        presses.AssertFocusOn("Canvas/System/NextButton");
        presses.MoveTo(MenuMove.Up, "Canvas/System/PauseMenu/TitleButton");
        presses.Press(MenuMove.Confirm);
        _screen.Until(() => Widget(Prompt).LocalPosition.X == 0f, "the question");
        _screen.Engine.Frames(10);
        presses.AssertFocusOn(Prompt + "/PauseConfirm/NoButton");

        presses.Press(MenuMove.Back);
        _screen.Until(() => Widget(Prompt).LocalPosition.X == 400f, "the question to close");
        _screen.Engine.Frames(2);
        Assert.True(play.isPause);
        // Closing the question hands the focus back to the button that asked it.
        presses.AssertFocusOn("Canvas/System/PauseMenu/TitleButton");

        // Read while still paused, so a larger value afterwards shows that the clock runs again.
        var clock = play.elapsedTime;
        presses.Press(MenuMove.Back);
        _screen.Engine.Frames(20);
        Assert.False(play.isPause);
        Assert.True(play.elapsedTime > clock);
        // None of the confirm and back presses made for the windows reached the player as a jump.
        Assert.Equal(0, play.player!.totalJump);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_confirm_that_resumes_does_not_also_launch_an_aim_held_over_the_pause(bool pad)
    {
        var (play, presses) = StartRunWithTheMenu(pad);
        // The aim is made with the keyboard in both cases; only the pause and the menu presses
        // change with the device. Releasing the key leaves the aim in place, as isCalcMode shows.
        _screen.Engine.Keys.Hold(Key.Down);
        _screen.Engine.Frames(12);
        _screen.Engine.Keys.Release(Key.Down);
        Assert.True(play.isCalcMode);
        PressPause(pad);
        presses.Press(MenuMove.Down);
        presses.AssertFocusOn("Canvas/System/NextButton");

        presses.Press(MenuMove.Confirm);
        _screen.Engine.Frames(20);
        Assert.False(play.isPause);
        // The aim outlives the pause, and the confirm was spent on the resume button: still
        // aiming, with zero jumps.
        Assert.True(play.isCalcMode);
        Assert.Equal(0, play.player!.totalJump);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Yes_to_the_title_question_goes_back_to_the_title_menu(bool pad)
    {
        var (_, presses) = StartRunWithTheMenu(pad);
        PressPause(pad);
        presses.Press(MenuMove.Down);
        presses.MoveTo(MenuMove.Up, "Canvas/System/PauseMenu/TitleButton");
        presses.Press(MenuMove.Confirm);
        _screen.Until(() => Widget(Prompt).LocalPosition.X == 0f, "the question");
        // The question opens with the focus on no, so yes has to be reached by moving left.
        presses.MoveTo(MenuMove.Left, Prompt + "/PauseConfirm/YesButton");
        presses.Press(MenuMove.Confirm);

        // Waits for the menu itself and not just for the title's controller, since the focus is
        // checked on a menu item next.
        _screen.Until(() => SystemManager.nowController is TitleSceneController { status: TitleSceneController.Status.MAIN, finishedOp: true }, "the title's menu");
        _screen.Engine.Frames(30);
        // The focus still shows, now on the reopened menu's first item.
        Assert.True(presses.Navigator.FrameShown);
        presses.AssertFocusOn("Canvas/TitleScene/Menu/Item_2");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_settings_window_opens_from_the_pause_and_back_closes_it_and_keeps_the_pause(bool pad)
    {
        var (play, presses) = StartRunWithTheMenu(pad);
        PressPause(pad);
        presses.Press(MenuMove.Down);
        // While paused, the corner buttons can take the focus, which they do not over the running
        // game.
        presses.MoveTo(MenuMove.Up, "Canvas/System/Config");
        presses.Press(MenuMove.Confirm);
        _screen.Until(() => SystemManager.IsConfigMode && Widget("Canvas/OverlayMenu/ConfigWindow").LocalPosition.X == 0f, "the settings");
        // The mode cannot change during a run: the row is passed over.
        presses.AssertFocusOn("Item1/toggleFPS1");

        presses.Press(MenuMove.Back);
        _screen.Until(() => !SystemManager.IsConfigMode, "the settings to close");
        _screen.Engine.Frames(5);
        Assert.True(play.isPause);
        // The focus returns to the button that opened the settings, as it does after the question.
        presses.AssertFocusOn("Canvas/System/Config");
    }
}

/// <summary>The play scene's own windows (game over, results, the retry prompt) and the story's message box with keys and pad.</summary>
public sealed class PlayWindowNavigationTests : IDisposable
{
    /// <summary>
    /// Field initializers run in order, so the server exists before the play scene; Dispose goes
    /// the other way and ends the scene while its server is still there.
    /// </summary>
    private readonly OnlineGame _online = new();
    private readonly PlayScene _play = new();

    public void Dispose()
    {
        _play.Dispose();
        _online.Dispose();
    }

    private MainSceneController C => _play.Controller;

    /// <summary>
    /// One point of damage against 1 HP is fatal. After the game over is counted, 30 more frames
    /// run before the window is used.
    /// </summary>
    private void FatalHit()
    {
        _play.Player.HP = 1;
        _play.Player.SetDamage(1);
        OnlineGame.RunUntil(_play.Engine, () => C.GameoverCount == 1, "the game over");
        _play.Frames(30);
    }

    /// <summary>
    /// Both buttons with both devices, each with the cue its press must leave on the system sound
    /// source.
    /// </summary>
    public static TheoryData<bool, string, string> GameOverChoices => new()
    {
        { false, "ContinueButton", "CursorOK" }, { true, "ContinueButton", "CursorOK" },
        { false, "EndButton", "CursorCancel" }, { true, "EndButton", "CursorCancel" },
    };

    [Theory, MemberData(nameof(GameOverChoices))]
    public void The_game_over_window_opens_on_continue_and_either_button_is_pressed_with_confirm(bool pad, string button, string sound)
    {
        var presses = new MenuPresses(_play.Engine, pad);
        FatalHit();
        presses.Press(MenuMove.Down);
        presses.AssertFocusOn("GameOverWindow/ContinueButton");
        presses.MoveTo(MenuMove.Down, "GameOverWindow/" + button);
        presses.Press(MenuMove.Confirm);

        Assert.Equal(sound, SystemManager.Instance!.SystemSESource!.CueName);
        // Continue must bring the player back to life, while the end button must leave the player
        // dead.
        Assert.Equal(button == "ContinueButton", !_play.Player.isDead);
    }

    /// <summary>
    /// Seeds the record before reading it back as the signed-in user. The player is placed at
    /// height 100 * 0.8 + 2.4 = 82.4, and the pause holds the clock at 500.
    /// </summary>
    private void SignIn()
    {
        _online.Seed("me", "エミリア");
        ApiClient.localPlayerId = "me";
        SystemManager.userInfo = _online.Player("me");
        _play.Player.Transform.Position = new Vector3(0f, 100 * 0.8f + 2.4f, 0f);
        C.isPause = true;
        C.elapsedTime = 500f;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_retry_prompt_and_then_the_results_are_pressed_with_confirm(bool pad)
    {
        var presses = new MenuPresses(_play.Engine, pad);
        SignIn();
        // The first attempt goes to a dead host so that recording fails and the retry prompt
        // appears. The address is set back to the live server before confirm is pressed, so the
        // retry can succeed.
        OnlineGame.PointAt(OnlineGame.DeadHost);
        C.GameClear();
        OnlineGame.RunUntil(_play.Engine, () => C.updateRecordState > MainSceneController.RecordFailed, "the failure");
        _play.Frames(30);
        presses.Press(MenuMove.Down);
        presses.AssertFocusOn("ApiServer/RetryButton");

        OnlineGame.PointAt(_online.Server.BaseAddress);
        presses.Press(MenuMove.Confirm);
        OnlineGame.RunUntil(_play.Engine, () => C.parts["Result/NextButton"].LocalPosition.Y == -120f, "the results window");
        _play.Frames(30);
        // No direction press is needed here: the focus moves on from the retry button to the
        // results window by itself.
        presses.AssertFocusOn("GameClearWindow/NextButton");
        presses.Press(MenuMove.Confirm);

        Assert.Equal("CursorOK", SystemManager.Instance!.SystemSESource!.CueName);
        OnlineGame.RunUntil(_play.Engine, () => SystemManager.nowController is TitleSceneController { isInitialized: true }, "the title");
    }
}
