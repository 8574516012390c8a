/*
 * Drives playback from the results window the way a player does. A short run is climbed and
 * cleared, its replay is started with the watch button, and the bar's buttons or the keys change
 * speed, pause or leave. The tests compare the watched run with the recorded outcome, and the
 * results window before and after. Leaving leads back to the results, from where another viewing
 * can start, and that is how one recording is watched at three speeds.
 */
using System.Numerics;
using Engine;
using Game.MainScene;
using Game.Replays;

namespace Game.Tests;

/// <summary>Watching a run's replay from the results window: speeds, pause, leaving back to the results, through the real buttons and bar.</summary>
public sealed class PlaybackTests : IDisposable
{
    private static readonly Vector2 PressAt = new(0, -20);
    /// <summary>
    /// Field initializers run from top to bottom, so this is created before the play scene, and it
    /// is disposed after it.
    /// </summary>
    private readonly OnlineGame _online = new();
    private readonly PlayScene _play = new(records: true);

    public void Dispose()
    {
        // A test that fails midway leaves its playback active in a static property, so it is ended
        // while the scene still exists.
        ReplayPlayback.Active?.End();
        _play.Dispose();
        _online.Dispose();
    }

    private MainSceneController C => MainSceneController.Instance!;
    /// <summary>
    /// The window counts as up only when its button exists and stands at exactly -120; until then a
    /// waiting test keeps running frames.
    /// </summary>
    private bool ResultsShown => C.parts.TryGetValue("Result/NextButton", out var b) && b.LocalPosition.Y == -120f;

    /// <summary>A few launches through the drag input, then the clear, and the results window up.</summary>
    private void ClimbAndClear()
    {
        foreach (var pull in new[] { new Vector2(6, -30), new Vector2(-10, -34), new Vector2(4, -28) })
        {
            _play.Engine.Pointer.Hold(_play.Window(PressAt)).Hold(_play.Window(PressAt + pull), frames: 10).Release();
            _play.Frames(90);
        }
        // This only arms the clear; the frames run by the wait below carry it out.
        _play.ClearInTheNextStep();
        OnlineGame.RunUntil(_play.Engine, () => ResultsShown, "the results window");
    }

    private UIRect Part(string path) => _play.Runtime.Find(path, includeInactive: true)!.GetComponent<UIRect>()!;
    private UIRect Bar(string button) => Part(PlaybackBar.BarPath + "/" + button);
    /// <summary>
    /// Copies the texts into an array, so that a later comparison is with the old contents and not
    /// with live widgets.
    /// </summary>
    private string[] ResultRows() => Enumerable.Range(1, 6).Select(i => C.texts["Result/Text" + i].Text).ToArray();

    /// <summary>Watches from the results window's button and runs shown frames until the replay is over; the shown frames it took.</summary>
    private int WatchToTheEnd(string speedButton)
    {
        _play.Tap(Part(MainSceneController.WatchButtonPath));
        OnlineGame.RunUntil(_play.Engine, () => ReplayPlayback.Active is { IsPlaying: true }, "the replay to play");
        _play.Tap(Bar(speedButton));
        // Starts at 2 because tapping the speed button has already run two frames of the playback.
        var shown = 2;
        for (; !ReplayPlayback.Active!.IsOver && shown < 20_000; shown++) _play.Frames(1);
        return shown;
    }

    [Fact]
    public void Watching_from_the_results_plays_the_run_and_leaving_brings_the_same_results_back()
    {
        ClimbAndClear();
        // Rows, replay and settings are captured before watching, as the state that leaving must
        // bring back.
        var rows = ResultRows();
        var replay = _play.Recorder!.LastCleared!;
        var config = File.ReadAllText(_play.Engine.ConfigPath);

        WatchToTheEnd("Speed1");
        var watched = C;
        Assert.True(_play.Runtime.Find(PlaybackBar.BarPath, includeInactive: true)!.ActiveSelf);
        // The HUD shows the watched run's clock; it ran as many steps as the recording's frames give.
        Assert.Equal(MainSceneController.FormatTime(watched.PlayHundredths), watched.texts["Time"].Text);
        // The recorded outcome is the reference here, so the replay has to reproduce the run's
        // time and jumps, not just reach an end.
        Assert.Equal(replay.Outcome.TimeHundredths, watched.PlayHundredths);
        Assert.Equal(replay.Outcome.Jumps, watched.player!.totalJump);

        _play.Tap(Bar("Leave"));
        OnlineGame.RunUntil(_play.Engine, () => ResultsShown, "the results window again");
        // Another 200 frames, 4 s of game time, pass before the checks, so that a change arriving
        // after the window is up is caught as well.
        _play.Frames(200);

        Assert.Null(ReplayPlayback.Active);
        Assert.False(_play.Runtime.Find(PlaybackBar.BarPath, includeInactive: true)!.ActiveSelf);
        Assert.Equal(rows, ResultRows());
        Assert.Equal(MainSceneController.RecordWaiting, C.updateRecordState);
        // Nothing of the watched run was kept: the settings file, the recorder's last run.
        Assert.Equal(config, File.ReadAllText(_play.Engine.ConfigPath));
        // The same object, not an equal one: the clear seen during playback must not have been
        // recorded as a new run.
        Assert.Same(replay, _play.Recorder.LastCleared);
        Assert.True(_play.Recorder.Enabled);
    }

    [Fact]
    public void At_2x_and_4x_the_same_run_plays_in_a_half_and_a_quarter_of_the_shown_frames()
    {
        ClimbAndClear();
        var results = new List<(int Shown, long Time, Vector3 At)>();
        foreach (var speed in new[] { "Speed1", "Speed2", "Speed4" })
        {
            var shown = WatchToTheEnd(speed);
            results.Add((shown, C.PlayHundredths, C.player!.Transform.Position));
            // Going back to the results is part of the loop, since the next viewing starts from
            // the button there.
            _play.Tap(Bar("Leave"));
            OnlineGame.RunUntil(_play.Engine, () => ResultsShown, "the results window again");
            _play.Frames(200);
        }
        Assert.All(results, r => Assert.Equal((results[0].Time, results[0].At), (r.Time, r.At)));
        // The margin of 3 covers the integer division and the two tap frames, which are counted at
        // any speed. With 600 frames at 1x, 2x may take 297 to 303 and 4x 147 to 153.
        Assert.InRange(results[1].Shown, results[0].Shown / 2 - 3, results[0].Shown / 2 + 3);
        Assert.InRange(results[2].Shown, results[0].Shown / 4 - 3, results[0].Shown / 4 + 3);
    }

    [Fact]
    public void Pause_holds_the_run_and_the_keys_work_as_the_buttons()
    {
        ClimbAndClear();
        _play.Tap(Part(MainSceneController.WatchButtonPath));
        OnlineGame.RunUntil(_play.Engine, () => ReplayPlayback.Active is { IsPlaying: true }, "the replay to play");
        _play.Frames(30);
        _play.Tap(Bar("Pause"));
        // Both clock and position are noted once the pause is in force, then compared after 50
        // frames, or 1 s.
        var (steps, at) = (C.playClockSteps, C.player!.Transform.Position);
        _play.Frames(50);
        Assert.Equal((steps, at), (C.playClockSteps, C.player!.Transform.Position));
        Assert.Equal(PlaybackBar.PausedText, Bar("State").GetComponent<UIText>()!.Text);

        // Held for one frame and then released, so that the game sees a single press, which
        // resumes the run.
        _play.Engine.Keys.Hold(Key.Space);
        _play.Frames(1);
        _play.Engine.Keys.Release(Key.Space);
        _play.Frames(10);
        Assert.True(C.playClockSteps > steps);

        _play.Engine.Keys.Hold(Key.Right);
        _play.Frames(1);
        _play.Engine.Keys.Release(Key.Right);
        _play.Frames(1);
        // No speed button is tapped in this test, so the 2 has to come from the key.
        Assert.Equal(2, ReplayPlayback.Active!.Speed);

        _play.Engine.Keys.Hold(Key.Escape);
        _play.Frames(1);
        _play.Engine.Keys.Release(Key.Escape);
        OnlineGame.RunUntil(_play.Engine, () => ResultsShown, "the results window again");
        Assert.Null(ReplayPlayback.Active);
    }
}
