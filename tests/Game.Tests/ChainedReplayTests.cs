using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;
using Game.MainScene;
using Game.Replays;
using Game.TitleScene;

namespace Game.Tests;

/// <summary>The shared run continued from its checkpoint.</summary>
[CollectionDefinition(Name)]
public sealed class ChainedRunCollection : ICollectionFixture<ChainedRun>
{
    public const string Name = "Chained run";
}

/// <summary>
/// A run continued from its checkpoint is a chain of two segments: it verifies and replays step for step in a fresh
/// process, plays back from the ranking, makes a ghost as the best run, and is refused once a link is broken.
/// </summary>
[Collection(ChainedRunCollection.Name)]
public sealed class ChainedReplayTests(ChainedRun run)
{
    [Fact]
    public void The_second_segment_starts_at_the_checkpoint_the_first_saved_and_the_saved_run_in_progress_is_the_first()
    {
        Assert.True(run.ToCheckpoint.Reached, run.ToCheckpoint.Failure);
        Assert.True(run.Continued.Reached, run.Continued.Failure);
        Assert.True(run.ContinueShown, "the continue item takes a press");
        var segments = run.Replay.Segments;
        Assert.Equal(2, segments.Count);
        Assert.True(segments[0].Start.IsNewRun);
        var checkpoint = segments[0].Outcome.LastCheckpoint;
        Assert.Equal(MainSceneController.Stage1CheckpointState, checkpoint?.State);
        Assert.Equal(checkpoint, segments[1].Start);
        Assert.Equal(ReplayFile.Write(run.Replay with { Segments = [segments[0]] }), ReplayFile.Write(run.InProgress!));
        // The continued stretch starts on the checkpoint's ledge with the clock at the checkpoint's whole seconds.
        Assert.Equal(MainSceneController.Stage1CheckpointPlace.X, run.ResumedAt.X, 0.1f);
        Assert.Equal(checkpoint!.Time * 100L, run.ResumedClock);
        Assert.Equal(run.ToCheckpoint.Launches.Count + run.Continued.Launches.Count, run.Replay.Outcome.Jumps);
    }

    [Fact]
    public void A_fresh_process_verifies_the_chain_and_replays_every_step_of_both_segments()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("ea-chain").FullName, "chain.earp");
        File.WriteAllBytes(file, run.Bytes);

        var (code, lines) = ReplayRun.RunGame("--verify-replay", file);
        using (var json = JsonDocument.Parse(Assert.Single(lines)))
        {
            Assert.True(code == 0, json.RootElement.GetProperty("reason").GetString());
            Assert.Equal("verified", json.RootElement.GetProperty("outcome").GetString());
            Assert.Equal(2, json.RootElement.GetProperty("segments").GetInt32());
        }

        (code, lines) = ReplayRun.RunGame("--replay-steps", file);
        Assert.Equal(0, code);
        var steps = lines.Where(l => !l.StartsWith('{')).ToArray();
        var first = (int)run.Replay.Segments[0].Outcome.Steps;
        Assert.Equal([.. run.Steps[0].Take(first), .. run.Steps[1]], steps);
    }

    [Fact]
    public void A_run_restarted_at_its_checkpoint_from_the_pause_window_is_a_chain_that_verifies()
    {
        using var restarted = new ChainedRun(Continuation.RestartInThePauseWindow, maxLaunches: 4);
        var segments = restarted.Replay.Segments;

        Assert.Equal(2, segments.Count);
        Assert.Equal(MainSceneController.Stage1CheckpointState, segments[0].Outcome.LastCheckpoint?.State);
        Assert.Equal(segments[0].Outcome.LastCheckpoint, segments[1].Start);
        Assert.Equal(restarted.ToCheckpoint.Launches.Count + restarted.Continued.Launches.Count, restarted.Replay.Outcome.Jumps);
        var verdict = ReplayVerifier.ForThisBuild().Verify(ReplayFile.Write(restarted.Replay));
        Assert.True(verdict.Verified, verdict.Reason);
    }

    /// <summary>
    /// A continued stretch's clock starts again at the checkpoint's whole seconds, a little before the first stretch
    /// ended: as the best run, the chain's ghost follows the first stretch until the second takes over, never both.
    /// </summary>
    [Fact]
    public void The_ghost_of_a_chained_best_run_follows_the_first_segment_until_the_second_takes_over()
    {
        using var online = new OnlineGame();
        using var play = new PlayScene();
        var last = run.Replay.Segments[^1];
        var best = run.Replay with { Segments = [run.Replay.Segments[0], last with { Outcome = last.Outcome with { Cleared = true } }] };
        new SavedReplays(play.Runtime.Storage, play.Runtime.Log).KeepCleared(best);
        var before = play.Controller;
        SystemManager.RestartRun(0);
        OnlineGame.RunUntil(play.Engine, () => MainSceneController.Instance is { isInitialized: true } c && c != before, "the new run");
        var ghost = play.Runtime.Find("/MainScene/Agent/Ghost", includeInactive: true)!.GetComponent<GhostRunner>()!;
        Assert.True(ghost.IsShown);
        var (first, second) = (best.Segments[0].Track, best.Segments[1].Track);
        var takeOver = second[0].ClockStep;
        Assert.True(first[^1].ClockStep > takeOver, $"the first stretch's track ends at {first[^1].ClockStep}, the second starts at {takeOver}");

        var seen = 0;
        for (var i = 0; i < 3000 && play.Controller.playClockSteps <= first[^1].ClockStep; i++)
        {
            play.Frames(1);
            var clock = play.Controller.playClockSteps;
            if (clock < first[0].ClockStep || clock >= takeOver - ReplayRecorder.TrackEverySteps && clock < takeOver) continue;
            // Between two points of the stretch that holds this moment, never off towards the other stretch.
            var track = clock < takeOver ? first : second;
            var from = track.Last(p => p.ClockStep <= clock);
            var to = track.FirstOrDefault(p => p.ClockStep > clock, from);
            var at = new Vector2(ghost.Transform.Position.X, ghost.Transform.Position.Y);
            var (a, b) = (new Vector2(from.X, from.Y), new Vector2(to.X, to.Y));
            Assert.True(Vector2.Distance(at, a) <= Vector2.Distance(a, b) + 1e-3f, $"at clock step {clock} the ghost is at {at}, its stretch between {a} and {b}");
            if (clock >= takeOver) seen++;
        }
        Assert.True(seen >= first[^1].ClockStep - takeOver, $"{seen} steps of the overlap seen");
    }

    public static TheoryData<string, Func<Replay, Replay>, bool, ReplayRefusal> Breaks => new()
    {
        { "the segments swapped", r => r with { Segments = [r.Segments[1], r.Segments[0]] }, false, ReplayRefusal.ChainBroken },
        { "the segments swapped, a checkpoint start allowed", r => r with { Segments = [r.Segments[1], r.Segments[0]] }, true, ReplayRefusal.ChainBroken },
        { "the second segment starting a second later", r => WithSecondStart(r, c => c with { Time = c.Time + 1, AdTime = c.AdTime + 1 }), true, ReplayRefusal.ChainBroken },
        { "the second segment starting with a jump less", r => WithSecondStart(r, c => c with { Jump = c.Jump - 1 }), true, ReplayRefusal.ChainBroken },
        { "the second segment starting a new run", r => WithSecondStart(r, _ => new ReplayCheckpoint(0, 0, 0, 3, 0, 0, 0)), true, ReplayRefusal.ChainBroken },
        // The link holds as claimed, but the first segment never saves that checkpoint.
        { "both ends of the link edited alike", r => WithFirstEnd(WithSecondStart(r, c => c with { Jump = c.Jump - 1 }), c => c with { Jump = c.Jump - 1 }), true, ReplayRefusal.NotReproduced },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_chain_whose_link_is_broken_is_refused(string what, Func<Replay, Replay> alter, bool allowCheckpointStart, ReplayRefusal refusal)
    {
        var verdict = ReplayVerifier.ForThisBuild().Verify(ReplayFile.Write(alter(run.Replay)), new VerifyOptions(AllowCheckpointStart: allowCheckpointStart));
        Assert.Equal(refusal, verdict.Refusal);
        Assert.False(string.IsNullOrWhiteSpace(verdict.Reason), what);
    }

    private static Replay WithSecondStart(Replay r, Func<ReplayCheckpoint, ReplayCheckpoint> change) =>
        r with { Segments = [r.Segments[0], r.Segments[1] with { Start = change(r.Segments[1].Start) }] };

    private static Replay WithFirstEnd(Replay r, Func<ReplayCheckpoint, ReplayCheckpoint> change)
    {
        var first = r.Segments[0];
        return r with { Segments = [first with { Outcome = first.Outcome with { LastCheckpoint = change(first.Outcome.LastCheckpoint!) } }, r.Segments[1]] };
    }

    /// <summary>
    /// The chain uploaded as a ranked run, verified by the server with the game's own program, and watched from the
    /// ranking page: both segments play, the second from the checkpoint with the clock carried on, every step where
    /// the live run had the heroine, and leaving opens the page again.
    /// </summary>
    [Fact]
    public void Watched_from_the_ranking_the_chain_plays_both_segments_step_for_step_with_the_clock_carried_on()
    {
        const string page = "/CanvasBase/Canvas/OverlayMenu/Window/Ranking/";
        using var screen = new TitleScreen(serverSettings: new Dictionary<string, string?> { ["Ranking:Verification:AcceptUnfinishedRuns"] = "true" });
        var engine = screen.Engine;
        using var recorder = new ReplayRecorder(engine.Runtime);
        screen.Boot();
        screen.UntilMenu();
        var o = run.Replay.Outcome;
        RecordVerification? answer = null;
        ApiClient.UpdateUserRecordWithReplay((int)o.TimeHundredths, o.Jumps, o.Height, run.Replay.Mode, run.Bytes, v => answer = v,
            (status, body) => Assert.Fail($"upload failed: {status} {body}"));
        screen.Until(() => answer is not null, "the verification");
        Assert.True(answer!.IsVerified, answer.reason);

        screen.OpenWindow(TitleSceneController.ItemRanking);
        UIRect? Button(string path) => engine.Runtime.Find(path, includeInactive: true) is { ActiveInHierarchy: true } b ? b.GetComponent<UIRect>() : null;
        screen.Until(() => Button(page + "ScrollView/Content/Record_1/Watch") is not null, "the watch button");
        var settings = File.ReadAllText(engine.ConfigPath);
        var steps = new List<List<string>>();
        var secondClocks = new List<long>();
        MainSceneController? play = null;
        long playSteps = 0;
        void Started(MainSceneController p)
        {
            if (p.GameObject.Scene.Runtime != engine.Runtime) return;
            (play, playSteps) = (p, 0);
            steps.Add(new List<string>());
        }
        // Counted as the recorder counts them: the fixed steps of the play loop while the recorded frames play.
        void Step()
        {
            if (play is not { IsDestroyed: false } p || ReplayPlayback.Active is not { IsPlaying: true }) return;
            playSteps++;
            if (p.player is not { } heroine) return;
            var at = heroine.Transform.Position;
            steps[^1].Add(string.Create(CultureInfo.InvariantCulture, $"{steps.Count} {playSteps} {at.X:R} {at.Y:R}"));
        }
        MainSceneController.PlayStarted += Started;
        engine.Runtime.FixedStepEnded += Step;
        try
        {
            screen.Tap(At(Button(page + "ScrollView/Content/Record_1/Watch")!));
            screen.Until(() => ReplayPlayback.Active is { IsPlaying: true }, "the replay to play");
            var errorsBefore = engine.Lines.Count(l => l.Level == LogLevel.Error);
            var playback = ReplayPlayback.Active!;
            screen.Tap(At(Button(PlaybackBar.BarPath + "/Speed4")!));
            for (var i = 0; i < 20_000 && !playback.IsOver; i++)
            {
                engine.Frames(1);
                if (steps.Count == 2 && playback.IsPlaying) secondClocks.Add(play!.PlayHundredths);
            }

            Assert.True(playback.IsOver, "the replay played to its end");
            var first = (int)run.Replay.Segments[0].Outcome.Steps;
            Assert.Equal(2, steps.Count);
            Assert.Equal(run.Steps[0].Take(first), steps[0]);
            Assert.Equal(run.Steps[1], steps[1]);
            // The second segment's clock starts at the checkpoint's time and ends at the run's.
            Assert.Equal(run.Replay.Segments[1].Start.Time * 100L, secondClocks.Min());
            Assert.Equal(MainSceneController.FormatTime(o.TimeHundredths), play!.texts["Time"].Text);
            Assert.Equal(o.Jumps, play.player!.totalJump);
            Assert.Equal(errorsBefore, engine.Lines.Count(l => l.Level == LogLevel.Error));
        }
        finally
        {
            MainSceneController.PlayStarted -= Started;
            engine.Runtime.FixedStepEnded -= Step;
        }

        screen.Tap(At(Button(PlaybackBar.BarPath + "/Leave")!));
        screen.Until(() => TitleSceneController.Instance is { status: TitleSceneController.Status.SUB } && Button(page + "ScrollView") is not null, "the ranking page again");
        Assert.Null(ReplayPlayback.Active);
        Assert.True(recorder.Enabled);
        // The watched run's checkpoint is not the player's: their settings file and continue record are as they were, no run in progress saved.
        Assert.Equal(settings, File.ReadAllText(engine.ConfigPath));
        Assert.Equal(0, SystemManager.userInfoContinue!.continue_state);
        Assert.False(File.Exists(recorder.Saved.InProgressPath));
    }

    private static Vector2 At(UIRect part) => new(part.CanvasMatrix.M31, part.CanvasMatrix.M32);
}
