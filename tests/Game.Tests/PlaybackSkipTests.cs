/*
 * Checks that skipping a story event during playback changes nothing but what is shown. One run is
 * recorded with the opening event and two launches, then watched twice, once untouched and once
 * with the skip button tapped. The clock steps, final position and jump count of both viewings
 * must be equal. The active playback is static, so a viewing is ended before the next one starts
 * and before the scene is disposed.
 */
using System.Numerics;
using Engine;
using Game.MainScene;
using Game.Replays;

namespace Game.Tests;

/// <summary>Skipping a story event while watching: the event's recorded frames run unseen and the run goes on the same.</summary>
public sealed class PlaybackSkipTests : IDisposable
{
    private static readonly Vector2 PressAt = new(0, -20);
    /// <summary>
    /// Recording must be on, since the replay is taken from the scene's recorder, which is null
    /// otherwise.
    /// </summary>
    private readonly PlayScene _play = new(records: true);

    public void Dispose()
    {
        ReplayPlayback.Active?.End();
        _play.Dispose();
    }

    /// <summary>
    /// Looked up anew on each use, because restarting a run replaces the controller and a kept
    /// reference would point to the old one.
    /// </summary>
    private MainSceneController C => MainSceneController.Instance!;
    private EventController Events => (EventController)C.eventController!;
    private UIRect Bar(string button) => _play.Runtime.Find(PlaybackBar.BarPath + "/" + button, includeInactive: true)!.GetComponent<UIRect>()!;

    /// <summary>A new run with story events on: the opening event tapped through, then two launches; the run's replay so far.</summary>
    private Replay RecordARunWithTheOpeningEvent()
    {
        // The scene boots with story events off, so they are switched on before the restart that
        // should open with one.
        Config.Instance!.EventView = 1;
        var first = C;
        SystemManager.RestartRun(0);
        // The comparison with the first controller keeps the wait from ending at once on the old
        // run.
        OnlineGame.RunUntil(_play.Engine, () => MainSceneController.Instance is { isInitialized: true } c && c != first, "the new run");
        OnlineGame.RunUntil(_play.Engine, () => Events.IsEventMode, "the opening event");
        for (var frames = 0; Events.IsShowing && frames < 20_000; frames++)
        {
            // A tap is queued only when the box waits for one and the pointer has used up its
            // earlier input; otherwise presses would pile up and spill into the launches.
            if (Events.msgBox!.state == MSGBOX_STATE.WAIT && _play.Engine.Pointer.Pending == 0)
                _play.Engine.Pointer.Hold(_play.Window(StoryScene.BoxPoint)).Release();
            _play.Frames(1);
        }
        // Launch force is opposite to the drag, so pulling down sends her up, first to the left
        // and then to the right.
        foreach (var pull in new[] { new Vector2(6, -30), new Vector2(-8, -32) })
        {
            _play.Engine.Pointer.Hold(_play.Window(PressAt)).Hold(_play.Window(PressAt + pull), frames: 10).Release();
            _play.Frames(90);
        }
        return _play.Recorder!.Current()!;
    }

    private (long Steps, Vector3 At, int Jumps) WatchToTheEnd(Replay replay, bool skip)
    {
        Assert.True(ReplayPlayback.Watch(_play.Runtime, replay, PlaybackOrigin.Ranking));
        OnlineGame.RunUntil(_play.Engine, () => ReplayPlayback.Active is { IsPlaying: true }, "the replay to play");
        _play.Frames(5);
        Assert.True(Events.IsShowing);
        if (skip)
        {
            // The tap must come while the event is showing, which the check before it makes sure
            // of.
            _play.Tap(Bar("Skip"));
            // One shown frame runs the whole event (the tap's second frame).
            Assert.False(Events.IsShowing);
            Assert.False(ReplayPlayback.Active!.IsSkipping);
        }
        var shown = 0;
        for (; !ReplayPlayback.Active!.IsOver && shown < 20_000; shown++) _play.Frames(1);
        // Read before the playback is ended, so that the values describe the watched run.
        var result = ((long)C.playClockSteps, C.player!.Transform.Position, C.player.totalJump);
        ReplayPlayback.Active.End();
        return result;
    }

    [Fact]
    public void Skip_ends_the_story_event_at_once_and_the_run_ends_as_it_does_unskipped()
    {
        var replay = RecordARunWithTheOpeningEvent();
        var watched = WatchToTheEnd(replay, skip: false);
        var skipped = WatchToTheEnd(replay, skip: true);

        // Position is compared without tolerance: a skipped event has to run the same steps, not
        // merely come close.
        Assert.Equal(watched, skipped);
        Assert.Equal(replay.Outcome.Jumps, skipped.Jumps);
        // Guards against an empty recording, for which the two viewings would agree trivially.
        Assert.True(skipped.Jumps >= 2);
    }
}
