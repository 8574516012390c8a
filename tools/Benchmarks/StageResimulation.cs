using System.Diagnostics;
using System.Globalization;
using Game.Replays;
using LevelCheck;

namespace Benchmarks;

/// <summary>
/// Headless re-simulation of whole stages, the work of a replay's verification: each stage is climbed once by the
/// level check's autopilot (monsters in) with its input recorded, then the recording is played again in a fresh
/// headless engine through the verifier's own path, and the play it covers is set against the CPU time it took.
/// </summary>
public static class StageResimulation
{
    /// <summary>Measured runs per stage; the median is printed, as single runs of a few tenths of a second vary.</summary>
    private const int Runs = 9;
    private const int WarmUps = 10;

    public static void Run(IReadOnlyList<int> stages)
    {
        var verifier = ReplayVerifier.ForThisBuild();
        foreach (var stage in stages)
        {
            var segment = Record(stage).Segments[0];
            // The first runs warm the code up until the runtime has compiled it fully; the next ones are measured.
            for (var i = 0; i < WarmUps; i++) verifier.Simulate(segment);
            var runs = Enumerable.Range(0, Runs).Select(_ => Measure(verifier, segment)).OrderBy(r => r.PlayPerCpuSecond).ToList();
            var (outcome, used, startUp, allocated, perCpuSecond) = runs[Runs / 2];
            var played = outcome.Steps * (double)Engine.GameTime.DefaultFixedStep;
            var reproduced = outcome == segment.Outcome ? "reproduced" : $"NOT reproduced (recorded {segment.Outcome})";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stage {stage} re-simulation: {played:0.0} s of play ({outcome.Steps} steps, {segment.Input.Frames.Count} frames, {outcome.Jumps} jumps, height {outcome.Height} m, {reproduced}); median of {Runs} (slowest {runs[0].PlayPerCpuSecond:0}, fastest {runs[^1].PlayPerCpuSecond:0} s of play per CPU second): {used:0.000} s CPU, {startUp:0.000} s of it starting up; {allocated / 1024.0 / outcome.Steps:0.0} KiB allocated per step: {played / used:0} s of play per CPU second with start-up, {perCpuSecond:0} without (goal ≥ 500)"));
        }
    }

    private static (ReplayOutcome Outcome, double Used, double StartUp, long Allocated, double PlayPerCpuSecond) Measure(ReplayVerifier verifier, ReplaySegment segment)
    {
        // A worker verifies in a process of its own: the garbage of earlier runs is not this run's to collect.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var cpu = CpuSeconds();
        // The engine's start-up (scenes and levels loaded) ends with the first step of play.
        double? started = null;
        long allocated = 0;
        void OnStep(long step, System.Numerics.Vector2 _)
        {
            if (step != 1) return;
            started = CpuSeconds();
            allocated = GC.GetAllocatedBytesForCurrentThread();
        }
        var (outcome, _, _) = verifier.Simulate(segment, OnStep);
        var end = CpuSeconds();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var startUp = (started ?? end) - cpu;
        var used = end - cpu;
        return (outcome, used, startUp, allocated, outcome.Steps * (double)Engine.GameTime.DefaultFixedStep / (used - startUp));
    }

    private static Replay Record(int stage)
    {
        ReplayRecorder? recorder = null;
        using var run = new StageRun(stage, monsters: true, booting: r => recorder = new ReplayRecorder(r));
        new Autopilot(run).Climb();
        var replay = recorder!.Current() ?? throw new InvalidOperationException($"Stage {stage}: nothing was recorded.");
        recorder.Dispose();
        return replay;
    }

    private static double CpuSeconds() => Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
}
