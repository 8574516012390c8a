using System.Numerics;
using Engine;
using Game.MainScene;
using Game.TitleScene;

namespace Game.Tests;

/// <summary>
/// The pause window of a run started on the title: resume, restart from the last checkpoint and back to the title,
/// the last two asked once more in the system prompt, all through taps on the shipped windows.
/// </summary>
public sealed class PauseMenuTests : IDisposable
{
    private static readonly Vector2 NewRun = new(-60, 40);
    private static readonly Vector2 ContinueRun = new(-60, 9);
    private const string Prompt = "Canvas/OverlayMenu/YesNoWindow";

    private readonly TitleScreen _screen = new();

    public void Dispose() => _screen.Dispose();

    private Runtime Runtime => _screen.Engine.Runtime;
    private UIRect Widget(string path) => _screen.Part<UIRect>(path);
    private string Question => _screen.Part<UIText>(Prompt + "/PauseConfirm/Label").Text;

    private bool QuestionShown() =>
        Widget(Prompt) is { LocalPosition.X: 0f } && Widget(Prompt + "/PauseConfirm") is { LocalPosition.X: 0f };

    private void Tap(string path)
    {
        var m = Widget(path).CanvasMatrix;
        _screen.Tap(new Vector2(m.M31, m.M32));
    }

    private MainSceneController UntilPlay(MainSceneController? before = null)
    {
        _screen.Until(() => SystemManager.nowController is MainSceneController { isInitialized: true, isEnabled: true } c && c != before, "play");
        _screen.Engine.Frames(60);
        return MainSceneController.Instance!;
    }

    private MainSceneController StartAndPause(Vector2 item, string settings)
    {
        _screen.Boot(settings);
        _screen.UntilMenu();
        _screen.Tap(item);
        var play = UntilPlay();
        Tap("Canvas/System/Pause");
        _screen.Engine.Frames(10);
        Assert.True(play.isPause);
        Assert.Equal(0f, Widget("Canvas/System/PauseMenu").LocalPosition.X);
        return play;
    }

    private void Ask(string button)
    {
        Tap("Canvas/System/PauseMenu/" + button);
        _screen.Until(QuestionShown, "the question");
        _screen.Engine.Frames(10);
    }

    [Theory]
    // No checkpoint yet: the run starts anew.
    [InlineData("new", 0, 0, 1, 0, "はじめから")]
    // A checkpoint of another mode is not this run's.
    [InlineData("new", 2, 1, 1, 0, "はじめから")]
    // A resumed run goes back to its checkpoint: the stage after the boss, its clock.
    [InlineData("continue", 1, 0, 2, 300, "チェックポイント")]
    public void Restarting_asks_first_then_starts_the_run_again_from_the_stored_checkpoint(string start, int checkpoint, int checkpointMode,
        int stage, int clock, string asked)
    {
        // The record is signed once the game's key is read, as the game signs it.
        var settings = checkpoint != 0 ? TitleScreen.Checkpoint(checkpoint, checkpointMode) : "";
        var before = StartAndPause(start == "new" ? NewRun : ContinueRun, settings);
        Assert.True(before.elapsedTime > 0.5f + clock);

        Ask("RestartButton");
        Assert.Contains(asked, Question);
        Assert.True(before.isPause);
        Tap(Prompt + "/PauseConfirm/YesButton");

        var after = UntilPlay(before);
        Assert.Equal(stage, after.nowScene);
        Assert.InRange(after.elapsedTime, clock, clock + 3f);
        Assert.False(after.isPause);
        Assert.Equal(400f, Widget("Canvas/System/PauseMenu").LocalPosition.X);
        Assert.Equal(-224f, Widget("Canvas/System/NextButton").LocalPosition.Y);
        Assert.Equal(400f, Widget(Prompt).LocalPosition.X);
        Assert.Equal((176f, 176f), (SystemManager.pauseButton!.LocalPosition.Y, SystemManager.configButton!.LocalPosition.Y));
        Assert.Single(Runtime.Scenes.Loaded, s => s.Name == GameScenes.Main);
        // The restarted run pauses as the first did.
        Tap("Canvas/System/Pause");
        _screen.Engine.Frames(10);
        Assert.True(after.isPause);
        Assert.Equal(0f, Widget("Canvas/System/PauseMenu").LocalPosition.X);
    }

    [Fact]
    public void Answering_no_keeps_the_pause_the_question_holds_the_pause_keys_and_resume_plays_on()
    {
        var play = StartAndPause(NewRun, "");
        Ask("TitleButton");
        // No checkpoint yet: nothing of this run would be kept.
        Assert.Contains("失われます", Question);

        // The question is answered first: the pad's Start does not resume under it (Esc is its "no", see the keyboard's tests).
        var pad = _screen.Engine.Pad;
        pad.Connected = true;
        pad.Hold(PadButton.Start);
        _screen.Engine.Frames(1);
        pad.Release(PadButton.Start);
        _screen.Engine.Frames(10);
        Assert.True(play.isPause && QuestionShown());

        Tap(Prompt + "/PauseConfirm/NoButton");
        _screen.Until(() => Widget(Prompt).LocalPosition.X == 400f, "the question to close");
        Assert.True(play.isPause);
        Assert.Same(play, SystemManager.nowController);
        Assert.Equal(0f, Widget("Canvas/System/PauseMenu").LocalPosition.X);
        var clock = play.elapsedTime;

        Tap("Canvas/System/NextButton");
        _screen.Engine.Frames(20);
        Assert.False(play.isPause);
        Assert.Equal(400f, Widget("Canvas/System/PauseMenu").LocalPosition.X);
        Assert.True(play.elapsedTime > clock);
    }

    [Fact]
    public void Going_back_to_the_title_reopens_its_menu_and_keeps_the_checkpoint()
    {
        StartAndPause(ContinueRun, TitleScreen.Checkpoint(1, 0));
        Ask("TitleButton");
        Assert.Contains("つづき", Question);
        Tap(Prompt + "/PauseConfirm/YesButton");

        _screen.Until(() => SystemManager.nowController is TitleSceneController { status: TitleSceneController.Status.MAIN, finishedOp: true }, "the title's menu");
        Assert.False(Runtime.Scenes.IsLoaded(GameScenes.Main));
        Assert.Equal(400f, Widget(Prompt).LocalPosition.X);
        Assert.Equal(1, SystemManager.userInfoContinue!.continue_state);
        Assert.True(_screen.Part<UIButton>("Canvas/TitleScene/Menu/Item_3").Interactable);
    }
}
