/*
 * Plays the scene with the scripted keys, pad and window state and checks the pause through three
 * things: the controller's isPause, the position of the pause window's parts and whether the sound
 * is paused. Press sends one Esc or Start; the tests then run frames so that a sliding window can
 * arrive before it is checked. The pause and the sound are checked separately because they part
 * ways: sound returns with the focus, while the pause waits for the player.
 */
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The desktop's ways to the pause: Esc and the pad's Start button work the pause button, and a window that loses focus pauses the game and its sound.</summary>
public sealed class DesktopPauseTests
{
    /// <summary>
    /// Its X tells whether the window is open: 0 when shown, 400 when slid away.
    /// </summary>
    private static UIRect Backdrop(PlayScene play) => play.Controller.parts["BG"];
    private static UIRect ResumeButton(PlayScene play) => play.Controller.parts["PauseNextButton"];

    /// <summary>
    /// Esc is a tap and one frame. Any other name means Start, which needs a connected pad and a
    /// frame held down before the release, so it takes two frames.
    /// </summary>
    private static void Press(PlayScene play, string control)
    {
        if (control == "Esc") play.Engine.Keys.Tap(Key.Escape);
        else
        {
            play.Engine.Pad.Connected = true;
            play.Engine.Pad.Hold(PadButton.Start);
            play.Frames(1);
            play.Engine.Pad.Release(PadButton.Start);
        }
        play.Frames(1);
    }

    [Theory]
    [InlineData("Esc")]
    [InlineData("Start")]
    public void The_key_opens_the_pause_window_and_closes_it_again_as_the_pause_button_does(string control)
    {
        using var play = new PlayScene();

        Press(play, control);
        // Read just after the press that pauses, as the value at which the run's clock must stand
        // still.
        var clock = play.Controller.elapsedTime;
        // A second press while the window slides in is refused, as a second click is.
        Press(play, control);
        play.Frames(10);
        Assert.True(play.Controller.isPause);
        Assert.Equal((0f, -120f), (Backdrop(play).LocalPosition.X, ResumeButton(play).LocalPosition.Y));
        Assert.Equal(0.75f, Backdrop(play).GetComponent<UIImage>()!.Alpha, 3);
        // Twenty more frames while paused, enough for a running clock to differ in the third
        // decimal.
        play.Frames(20);
        Assert.Equal(clock, play.Controller.elapsedTime, 3);

        Press(play, control);
        play.Frames(10);
        Assert.False(play.Controller.isPause);
        Assert.Equal((400f, -224f), (Backdrop(play).LocalPosition.X, ResumeButton(play).LocalPosition.Y));
        play.Frames(10);
        Assert.True(play.Controller.elapsedTime > clock);
    }

    [Fact]
    public void Esc_closes_the_settings_window_first_and_the_game_stays_paused_until_the_next_press()
    {
        using var play = new PlayScene();
        play.Tap(SystemManager.configButton!);
        // Gives the settings window time to open. Opening it during play pauses the game as well.
        play.Frames(70);
        Assert.True(SystemManager.IsConfigMode);
        Assert.True(play.Controller.isPause);

        // This press is used up by the settings window, so the pause under it remains.
        Press(play, "Esc");
        play.Frames(70);
        Assert.False(SystemManager.IsConfigMode);
        Assert.True(play.Controller.isPause);

        Press(play, "Esc");
        play.Frames(10);
        Assert.False(play.Controller.isPause);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Losing_focus_or_being_minimised_pauses_the_game_and_its_sound_and_coming_back_leaves_the_pause_to_the_player(bool unfocused, bool minimised)
    {
        using var play = new PlayScene();
        var window = play.Engine.Window;

        // Each row sets off one cause alone: (false, true) leaves the focus and only minimises,
        // (true, false) does the reverse.
        window.IsFocused = !unfocused;
        window.IsMinimized = minimised;
        play.Frames(10);
        Assert.True(play.Controller.isPause);
        Assert.True(play.Runtime.Audio.Paused);
        Assert.Equal(0f, Backdrop(play).LocalPosition.X);

        window.IsFocused = true;
        window.IsMinimized = false;
        play.Frames(10);
        // The sound comes back by itself, but the game stays paused until the resume button is
        // tapped.
        Assert.False(play.Runtime.Audio.Paused);
        Assert.True(play.Controller.isPause);

        play.Tap(ResumeButton(play));
        play.Frames(10);
        Assert.False(play.Controller.isPause);
    }

    [Fact]
    public void A_game_paused_by_hand_stays_paused_through_a_focus_loss()
    {
        using var play = new PlayScene();
        Press(play, "Esc");
        play.Frames(10);

        // Losing the focus and getting it back must not act as a second press that would end the
        // player's own pause.
        play.Engine.Window.IsFocused = false;
        play.Frames(10);
        play.Engine.Window.IsFocused = true;
        play.Frames(10);

        Assert.True(play.Controller.isPause);
    }

    [Fact]
    public void Focus_loss_does_not_pause_when_the_window_settings_say_so()
    {
        using var play = new PlayScene(dataFiles: new Dictionary<string, string> { [WindowSettings.FileName] = """{"PauseOnFocusLoss":false}""" });

        play.Engine.Window.IsFocused = false;
        play.Frames(10);

        // With the setting off, neither the game nor its sound stops.
        Assert.False(play.Controller.isPause);
        Assert.False(play.Runtime.Audio.Paused);
    }

    [Theory]
    [InlineData("game over")]
    [InlineData("clear")]
    public void Focus_loss_and_Esc_leave_the_game_over_window_and_a_cleared_run_alone(string end)
    {
        using var play = new PlayScene();
        var c = play.Controller;
        if (end == "game over")
        {
            play.Player.HP = 1;
            play.Player.SetDamage(1);
            // Her death takes some frames to reach the game over, so wait for it, at most 300
            // frames. The assertion after the loop turns a timeout into a failure.
            for (var n = 0; c.GameoverCount == 0 && n < 300; n++) play.Frames(1);
            Assert.Equal(1, c.GameoverCount);
        }
        else c.GameClear();
        play.Frames(3);

        play.Engine.Window.IsFocused = false;
        play.Frames(40);
        Press(play, "Esc");
        play.Frames(40);

        Assert.False(c.isPause);
        // The sound still follows the focus, though isPause stays false because the run is over.
        Assert.True(play.Runtime.Audio.Paused);
        Assert.True(c.isWatchStop);
        // The game over window uses the same backdrop; at X 0 it is still open, so Esc did not
        // close it.
        if (end == "game over") Assert.Equal(0f, Backdrop(play).LocalPosition.X);
    }
}
