/*
 * Checks one shared recorded run three ways: its contents, its re-simulation in a child process or
 * by the verifier in this process, and the refusal of altered copies. The run comes from the
 * collection's fixture, so tests must work on copies and leave it as recorded. Alterations are
 * built from small helpers that rewrite the first segment, then go through ReplayFile.Write so
 * that the verifier meets them as file bytes.
 */
using System.Text.Json;
using Engine;
using Game.MainScene;
using Game.Replays;

namespace Game.Tests;

/// <summary>A recorded run re-simulated in a process of its own and by the verifier; altered replays are refused with their reason.</summary>
[Collection(ReplayRunCollection.Name)]
public sealed class ReplayTests(ReplayRun run)
{
    [Fact]
    public void The_recorded_run_has_the_story_event_the_pause_a_game_over_and_the_boss_fight_in_it()
    {
        Assert.True(run.StoryEventSeen);
        Assert.True(run.PauseSeen);
        Assert.True(run.Climb.Reached, run.Climb.Failure);
        Assert.True(run.GameOvers >= 1, $"game overs {run.GameOvers}");
        Assert.True(run.BossFightSeen);
        // Each launch the autopilot made must have been counted as one jump, and below, each fixed
        // step noted by the fixture as one step of the outcome.
        Assert.Equal(run.Climb.Launches.Count, run.Replay.Outcome.Jumps);
        Assert.Equal(run.Steps.Count, run.Replay.Outcome.Steps);
        Assert.NotEmpty(run.Replay.Segments[0].Track);
    }

    [Fact]
    public void The_verifiers_play_of_a_run_reports_none_of_the_achievements_the_run_reached()
    {
        // Without an achievement in the recorded run, the empty call list at the end would prove
        // nothing.
        Assert.NotEmpty(run.Achievements);
        var calls = new List<string>();
        // Swaps the services of whichever runtime starts a play, which reaches the verifier's own
        // engine without a handle on it.
        void Started(MainSceneController play) => play.GameObject.Scene.Runtime.GameServices = new WatchedServices(calls);
        MainSceneController.PlayStarted += Started;
        try
        {
            // The same simulation must also reproduce the recorded outcome; otherwise silence
            // could just mean that the play went another way and never earned anything.
            var (reproduced, _, _) = ReplayVerifier.ForThisBuild().Simulate(run.Replay.Segments[0]);
            Assert.Equal(run.Replay.Outcome, reproduced);
        }
        finally
        {
            // The event is static, so a handler left on it would put watched services into plays
            // started by later tests.
            MainSceneController.PlayStarted -= Started;
        }
        Assert.Empty(calls);
    }

    /// <summary>Game services that only note what is asked of them.</summary>
    private sealed class WatchedServices(List<string> calls) : IGameServices
    {
        public bool IsSignedIn => false;
        public string PlayerId => "";
        public string PlayerName => "";
        public IReadOnlyDictionary<string, double> Progress { get; } = new Dictionary<string, double>();
        public void SignIn(Action<bool> completed) => calls.Add("sign in");
        /// <summary>
        /// The call is only noted and completed is never invoked, so a caller gets no answer from
        /// these services.
        /// </summary>
        public void ReportProgress(string achievementId, double percent, Action<bool> completed) => calls.Add("report " + achievementId);
        public void ShowAchievements() => calls.Add("show");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void A_fresh_process_replays_every_step_alike_whatever_the_display_rate(int fps)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("ea-replay").FullName, "run.earp");
        File.WriteAllBytes(file, run.Bytes);
        var (code, lines) = ReplayRun.RunGame("--replay-steps", file, "--display-fps", fps.ToString());
        Assert.Equal(0, code);
        // The child prints one line per fixed step and then the outcome as JSON, so all but the
        // last line are compared. The fixture writes positions with the R format, so a difference
        // in the last digit of a coordinate fails the test.
        Assert.Equal(run.Steps, lines[..^1]);
        using var outcome = JsonDocument.Parse(lines[^1]);
        var o = run.Replay.Outcome;
        Assert.Equal(o.Steps, outcome.RootElement.GetProperty("steps").GetInt64());
        Assert.Equal(o.TimeHundredths, outcome.RootElement.GetProperty("time").GetInt64());
        Assert.Equal(o.Jumps, outcome.RootElement.GetProperty("jumps").GetInt32());
        Assert.Equal(o.Height, outcome.RootElement.GetProperty("height").GetInt32());
    }

    [Fact]
    public void The_verify_switch_verifies_the_run_and_exits_0()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("ea-replay").FullName, "run.earp");
        File.WriteAllBytes(file, run.Bytes);
        var (code, lines) = ReplayRun.RunGame("--verify-replay", file);
        // Single also requires that the switch prints nothing but its one JSON line.
        using var json = JsonDocument.Parse(Assert.Single(lines));
        Assert.Equal("verified", json.RootElement.GetProperty("outcome").GetString());
        Assert.Equal(0, code);
    }

    /// <summary>
    /// Each row holds a label, a change to the replay and the refusal it must meet. Three of the
    /// frame changes leave a playable input that ends differently, while the millisecond row falls
    /// below the shortest frame the verifier accepts. The checkpoint rows break the rule that a run
    /// begins without a checkpoint and that a later segment starts from one the earlier segment
    /// reached.
    /// </summary>
    public static TheoryData<string, Func<Replay, Replay>, ReplayRefusal> Alterations => new()
    {
        { "one launch force changed", r => WithFrames(r, f => PullHarder(f)), ReplayRefusal.NotReproduced },
        { "one step removed", r => WithFrames(r, f => f.Where((_, i) => i != StepFrame(f)).ToArray()), ReplayRefusal.NotReproduced },
        { "a frame made longer by one step", r => WithFrames(r, f => f.Select((x, i) => i == StepFrame(f) ? x with { Delta = x.Delta + 0.02f } : x).ToArray()), ReplayRefusal.NotReproduced },
        { "the aiming frames cut to a millisecond", r => WithFrames(r, f => f.Select(x => x.PointerHeld ? x with { Delta = 0.001f } : x).ToArray()), ReplayRefusal.ImpossibleFrames },
        { "another content hash", r => r with { ContentHash = new string('0', 64) }, ReplayRefusal.OtherContent },
        { "another game version", r => r with { GameVersion = "0.9.0" }, ReplayRefusal.OtherGameVersion },
        { "a claim of a shorter time", r => WithOutcome(r, o => o with { TimeHundredths = o.TimeHundredths / 2 }), ReplayRefusal.NotReproduced },
        { "a second segment from a checkpoint never reached", r => r with { Segments = [r.Segments[0], r.Segments[0] with { Start = new ReplayCheckpoint(1, 60, 10, 3, 0, 0, 60) }] }, ReplayRefusal.ChainBroken },
        { "a first segment from a checkpoint", r => r with { Segments = [r.Segments[0] with { Start = new ReplayCheckpoint(2, 60, 10, 3, 0, 0, 60) }] }, ReplayRefusal.ChainBroken },
    };

    [Theory]
    [MemberData(nameof(Alterations))]
    public void An_altered_replay_is_refused_with_its_reason(string what, Func<Replay, Replay> alter, ReplayRefusal refusal)
    {
        var verdict = ReplayVerifier.ForThisBuild().Verify(ReplayFile.Write(alter(run.Replay)));
        Assert.False(verdict.Verified, what);
        // The kind of refusal is compared as well, so a replay turned down for some other reason
        // does not pass.
        Assert.Equal(refusal, verdict.Refusal);
        Assert.False(string.IsNullOrWhiteSpace(verdict.Reason));
        Assert.Equal(1, verdict.ExitCode);
    }

    /// <summary>
    /// Rebuilds the replay with its first segment only. ToArray gives the change an array of its
    /// own, so it may write into it without touching the shared run.
    /// </summary>
    private static Replay WithFrames(Replay r, Func<InputFrame[], InputFrame[]> change)
    {
        var s = r.Segments[0];
        return r with { Segments = [s with { Input = s.Input with { Frames = change(s.Input.Frames.ToArray()) } }] };
    }

    /// <summary>
    /// Changes only what the segment claims and leaves its input alone, so the claim no longer
    /// matches what the input plays out to.
    /// </summary>
    private static Replay WithOutcome(Replay r, Func<ReplayOutcome, ReplayOutcome> change) =>
        r with { Segments = [r.Segments[0] with { Outcome = change(r.Segments[0].Outcome) }] };

    /// <summary>The first launch's drag (the first press whose pointer moves) pulls a quarter further: its force changes.</summary>
    private static InputFrame[] PullHarder(InputFrame[] frames)
    {
        for (var start = 0; start < frames.Length; start++)
        {
            // Goes on only at the first frame of a press: the pointer is down here and was up in
            // the frame before, or there is no frame before.
            if (!frames[start].PointerHeld || (start > 0 && frames[start - 1].PointerHeld)) continue;
            // The first frame with the pointer up, so the press covers start up to but not
            // including end.
            var end = Array.FindIndex(frames, start, f => !f.PointerHeld);
            var from = frames[start].PointerCanvas;
            // A press that stays on one point is a tap, such as those through the story, and
            // launches nothing.
            if (frames[start..end].All(f => f.PointerCanvas == from)) continue;
            // Scales the offset from the press point, which itself stays put: an offset of (-8,
            // -32) becomes (-10, -40).
            for (var i = start; i < end; i++) frames[i] = frames[i] with { PointerCanvas = from + (frames[i].PointerCanvas - from) * 1.25f };
            return frames;
        }
        throw new InvalidOperationException("The run has no drag.");
    }

    /// <summary>A frame that ran a fixed step, a third into the run.</summary>
    private static int StepFrame(InputFrame[] frames) => Array.FindIndex(frames, frames.Length / 3, f => f.Delta >= 0.02f);
}
