/*
 * Checks which replays are written to the data folder and when an older one is replaced. A stage
 * run supplies real input through a launch, and the recorder attached to its runtime owns the
 * saved files. The first test lets the game trigger the saving by a checkpoint and a clear; the
 * others call KeepCleared directly with edited replays.
 */
using System.Numerics;
using Engine;
using Game.Replays;
using LevelCheck;

namespace Game.Tests;

/// <summary>The replays kept in the data folder: the last cleared run, the best of each mode, the run in progress at its checkpoint.</summary>
public sealed class SavedReplaysTests : IDisposable
{
    private ReplayRecorder? _recorder;
    private readonly StageRun _run;

    /// <summary>
    /// The recorder is attached through the booting callback, so the field is already set when the
    /// constructor returns.
    /// </summary>
    public SavedReplaysTests() => _run = new StageRun(1, monsters: false, booting: r => _recorder = new ReplayRecorder(r));

    public void Dispose()
    {
        _recorder?.Dispose();
        _run.Dispose();
    }

    private SavedReplays Saved => _recorder!.Saved;

    /// <summary>
    /// Presses below the heroine, holds the pull for 14 frames, lets go, and leaves 150 frames for
    /// the flight.
    /// </summary>
    private void Launch()
    {
        var from = new Vector2(0f, -60f);
        _run.Pointer.Hold(_run.Window(from)).Hold(_run.Window(from + new Vector2(-6f, -36f)), frames: 14).Release();
        _run.Frames(150);
    }

    [Fact]
    public void A_cleared_run_is_kept_as_the_last_cleared_and_as_the_modes_best_and_a_checkpoint_keeps_the_run_so_far()
    {
        Launch();
        _run.Controller.QuickSave(1);
        _run.Frames(1);
        var inProgress = Saved.Read(Saved.InProgressPath);
        Assert.NotNull(inProgress);
        Assert.Equal(1, inProgress.Outcome.LastCheckpoint?.State);

        Launch();
        _run.Controller.GameClear();
        _run.Frames(1);
        var last = Saved.LastCleared();
        Assert.NotNull(last);
        Assert.True(last.Outcome.Cleared);
        Assert.Equal(_recorder!.LastCleared!.Outcome, last.Outcome);
        // With no earlier best in mode 0, the cleared run takes that place too, and both files
        // must match byte for byte.
        Assert.Equal(ReplayFile.Write(last), File.ReadAllBytes(Saved.BestPath(0)));
        Assert.Equal(last.Outcome.Jumps, _run.Player.totalJump);
        // Nothing half-written is left beside them.
        Assert.Empty(Directory.GetFiles(Saved.Folder, ".*"));
    }

    public static TheoryData<long, int, long, int, bool> Bests => new()
    {
        // best time, best jumps, new time, new jumps, the new run becomes the best
        { 5000, 30, 4999, 90, true },
        { 5000, 30, 5001, 1, false },
        { 5000, 30, 5000, 29, true },
        { 5000, 30, 5000, 30, false },
    };

    [Theory]
    [MemberData(nameof(Bests))]
    public void The_best_of_a_mode_is_the_fastest_then_the_fewest_jumps_and_the_last_cleared_is_always_the_new_one(
        long bestTime, int bestJumps, long newTime, int newJumps, bool replaced)
    {
        Launch();
        var run = _recorder!.Current()!;
        // Keeps the recorded input and changes only the claimed result, so the comparison can be
        // tested without playing a run to each time.
        Replay With(long time, int jumps) => run with { Segments = [run.Segments[0] with { Outcome = run.Outcome with { TimeHundredths = time, Jumps = jumps, Cleared = true } }] };
        // The first call fills the empty place and the second challenges it. At 5000 against 5001
        // the old best stays even though the new run has 1 jump to its 30; at equal times 29 jumps
        // beat 30.
        Saved.KeepCleared(With(bestTime, bestJumps));
        Saved.KeepCleared(With(newTime, newJumps));
        Assert.Equal((newTime, newJumps), (Saved.LastCleared()!.Outcome.TimeHundredths, Saved.LastCleared()!.Outcome.Jumps));
        Assert.Equal(replaced ? (newTime, newJumps) : (bestTime, bestJumps), (Saved.Best(0)!.Outcome.TimeHundredths, Saved.Best(0)!.Outcome.Jumps));
        Assert.Null(Saved.Best(1));
    }

    [Fact]
    public void A_damaged_best_is_read_as_none_and_the_next_cleared_run_takes_its_place()
    {
        Launch();
        var run = _recorder!.Current()!;
        // Nothing has been saved yet in this test, so the folder may not exist.
        Directory.CreateDirectory(Saved.Folder);
        // Begins with the letters EARP but has only four bytes after them, too few for a run.
        File.WriteAllBytes(Saved.BestPath(2), [.. "EARP"u8, 1, 0, 9, 9]);
        Assert.Null(Saved.Best(2));
        Saved.KeepCleared(run with { Mode = 2 });
        Assert.Equal(2, Saved.Best(2)!.Mode);
    }
}
