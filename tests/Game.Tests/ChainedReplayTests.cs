using System.Text.Json;
using Game.MainScene;
using Game.Replays;

namespace Game.Tests;

/// <summary>The shared run continued from its checkpoint.</summary>
[CollectionDefinition(Name)]
public sealed class ChainedRunCollection : ICollectionFixture<ChainedRun>
{
    public const string Name = "Chained run";
}

/// <summary>A run continued from its checkpoint is a chain of two segments that verifies and replays step for step in a fresh process.</summary>
[Collection(ChainedRunCollection.Name)]
public sealed class ChainedReplayTests(ChainedRun run)
{
    [Fact]
    public void The_second_segment_starts_at_the_checkpoint_the_first_saved_and_the_saved_run_in_progress_is_the_first()
    {
        Assert.True(run.ToCheckpoint.Reached, run.ToCheckpoint.Failure);
        Assert.True(run.ToWarp.Reached, run.ToWarp.Failure);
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
        Assert.Equal(run.ToCheckpoint.Launches.Count + run.ToWarp.Launches.Count, run.Replay.Outcome.Jumps);
        Assert.Equal(segments.Select(s => s.Outcome.Steps), [run.Steps[0].Count >= segments[0].Outcome.Steps ? segments[0].Outcome.Steps : -1, run.Steps[1].Count]);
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
}
