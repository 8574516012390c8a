using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The play clock: exact whole steps, and the pause and settings buttons that stop and restart it.</summary>
public sealed class PlayClockTests : IDisposable
{
    private readonly PlayScene _play = new();

    public void Dispose() => _play.Dispose();

    private MainSceneController C => _play.Controller;
    private UIRect PauseButton => SystemManager.pauseButton!;
    private UIRect ResumeButton => C.parts["PauseNextButton"];
    private UIRect SettingsWindow => _play.Runtime.Find("Canvas/OverlayMenu/ConfigWindow")!.GetComponent<UIRect>()!;

    [Theory]
    // Sums of 0.02 s in single precision read 0.99999958 s after the first second.
    [InlineData(0, 50, "00'01\"00", 100)]
    // A run resumed from its checkpoint's whole seconds.
    [InlineData(754, 50, "12'35\"00", 75500)]
    public void The_clock_shows_and_ranks_exactly_the_steps_it_ran(int start, int steps, string shown, int hundredths)
    {
        C.elapsedTime = start;

        _play.Frames(steps);

        Assert.Equal(shown, C.texts["Time"].Text);
        Assert.Equal(hundredths, C.RecordTime);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pause_button_stops_the_clock_and_resuming_starts_it_again(bool resumeFromTheWindow)
    {
        _play.Tap(PauseButton);
        Assert.True(C.isPause);
        var stopped = C.elapsedTime;
        _play.Frames(50);
        Assert.Equal(stopped, C.elapsedTime);

        _play.Tap(resumeFromTheWindow ? ResumeButton : PauseButton);
        Assert.False(C.isPause);
        // The pause window fades out in a tenth of a second; from then on the clock runs every step.
        _play.Frames(7);
        var resumed = C.elapsedTime;
        _play.Frames(50);

        Assert.Equal(resumed + 1f, C.elapsedTime, 3);
        Assert.Equal(400f, C.parts["BG"].LocalPosition.X);
    }

    [Fact]
    public void The_settings_window_opens_only_over_a_paused_game()
    {
        _play.Tap(PauseButton);
        _play.Frames(10);
        _play.Tap(PauseButton);
        Assert.False(C.isPause);

        // Within a tenth of a second of resuming the pause is refused, and so is the window.
        _play.Tap(SystemManager.configButton!);
        for (var frame = 0; frame < 70; frame++)
        {
            Assert.True(SettingsWindow.LocalPosition.X == 400f || C.isPause, $"the settings window is up over a running game at frame {frame}");
            _play.Frames(1);
        }
        Assert.False(SystemManager.IsConfigMode);

        _play.Tap(SystemManager.configButton!);
        var clock = C.elapsedTime;
        _play.Frames(70);
        Assert.True(SystemManager.IsConfigMode);
        Assert.True(C.isPause);
        Assert.Equal(0f, SettingsWindow.LocalPosition.X);
        Assert.Equal(clock, C.elapsedTime);
    }
}
