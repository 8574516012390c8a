using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The message box paged with the confirm key or the pad's confirm button.</summary>
public sealed class StoryConfirmTests : IDisposable
{
    private readonly StoryScene _story = new();

    public void Dispose() => _story.Dispose();

    private MsgBox Box => _story.Box;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Confirm_pages_the_box_like_a_tap_and_the_press_that_ends_the_story_is_no_launch(bool pad)
    {
        var play = _story.Play;
        var presses = new MenuPresses(play.Engine, pad);
        // An aim with the keys is under way when the story begins.
        play.Engine.Keys.Hold(Key.Down);
        play.Frames(12);
        play.Engine.Keys.Release(Key.Down);
        Assert.True(play.Controller.isCalcMode);
        _story.Events.LoadEventDirectly("MSGBOX PLAYER, \"one@two@\"");

        var paged = new List<MSGBOX_STATE>();
        for (var page = 0; page < 2; page++)
        {
            _story.FramesUntil(() => Box.state == MSGBOX_STATE.WAIT);
            _story.Frames(10);
            Assert.Equal(MSGBOX_STATE.WAIT, Box.state);
            presses.Press(MenuMove.Confirm);
            paged.Add(Box.state);
        }
        _story.FramesUntil(() => !_story.Events.eventMode && !Box.isRunning);
        _story.Frames(30);

        Assert.DoesNotContain(MSGBOX_STATE.WAIT, paged);
        Assert.Equal("CursorMove", SystemManager.Instance!.SystemSESource!.CueName);
        Assert.Equal(0, play.Player.totalJump);
    }
}
