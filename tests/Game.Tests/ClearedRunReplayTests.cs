using System.Numerics;
using Engine;
using Game.MainScene;
using Game.Replays;

namespace Game.Tests;

/// <summary>The replay a clear's upload carries: the saved last cleared run, only when it is the run being uploaded.</summary>
[Collection(ReplayRunCollection.Name)]
public sealed class ClearedRunReplayTests(ReplayRun run)
{
    // (what the upload differs in from the saved run, whether the saved replay goes with it)
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("mode", false)]
    [InlineData("time", false)]
    [InlineData("jumps", false)]
    [InlineData("height", false)]
    [InlineData("the saved run did not clear", false)]
    [InlineData("no saved run", false)]
    public void The_saved_cleared_run_goes_with_the_upload_only_when_it_is_that_run(string difference, bool carried)
    {
        var storage = new PersistentStorage(Directory.CreateTempSubdirectory("ea-cleared-replay").FullName);
        var log = new Log(null);
        var segment = run.Replay.Segments[0];
        var cleared = run.Replay with { Segments = [segment with { Outcome = segment.Outcome with { Cleared = difference != "the saved run did not clear" } }] };
        var saved = new SavedReplays(storage, log);
        if (difference != "no saved run") saved.KeepCleared(cleared);
        var o = cleared.Outcome;

        var found = ClearedRunReplay.Find(storage, log,
            cleared.Mode + (difference == "mode" ? 1 : 0),
            (int)o.TimeHundredths + (difference == "time" ? 1 : 0),
            o.Jumps + (difference == "jumps" ? 1 : 0),
            o.Height + (difference == "height" ? 1 : 0));

        if (carried) Assert.Equal(File.ReadAllBytes(saved.LastClearedPath), found);
        else Assert.Null(found);
        Directory.Delete(storage.DataPath, recursive: true);
    }

    /// <summary>
    /// The clear comes in a physics step, as the final sequence ends: the frame it came in belongs to the run, so its
    /// input re-simulated runs as many steps as the cleared run claims.
    /// </summary>
    [Fact]
    public void A_cleared_runs_replay_holds_the_frame_the_clear_came_in()
    {
        Replay cleared;
        using (var play = new PlayScene(records: true))
        {
            foreach (var pull in new[] { new Vector2(6, -30), new Vector2(-10, -34) })
            {
                play.Engine.Pointer.Hold(play.Window(new Vector2(0, -20))).Hold(play.Window(new Vector2(0, -20) + pull), frames: 10).Release();
                play.Frames(90);
            }
            play.ClearInTheNextStep();
            // Frames of several steps each: the clear falls in the first step of a frame that runs more after it.
            play.Engine.Frames(3, 3 * PlayScene.Step);
            cleared = play.Recorder!.LastCleared!;
        }
        var segment = Assert.Single(cleared.Segments);
        Assert.True(segment.Outcome.Cleared);

        var (reproduced, _, _) = ReplayVerifier.ForThisBuild().Simulate(segment);

        Assert.Equal(segment.Outcome.Steps, reproduced.Steps);
    }
}
