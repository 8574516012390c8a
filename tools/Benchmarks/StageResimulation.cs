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
    public static void Run(IReadOnlyList<int> stages)
    {
        var verifier = ReplayVerifier.ForThisBuild();
        foreach (var stage in stages)
        {
            var segment = Record(stage).Segments[0];
            // A first run warms the code up; the second is measured.
            verifier.Simulate(segment);
            var cpu = CpuSeconds();
            var clock = Stopwatch.StartNew();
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
            var played = outcome.Steps * (double)Engine.GameTime.DefaultFixedStep;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stage {stage} re-simulation: {played:0.0} s of play ({outcome.Steps} steps, {outcome.Jumps} jumps, height {outcome.Height} m) in {used:0.000} s CPU ({clock.Elapsed.TotalSeconds:0.000} s wall), {startUp:0.000} s of it starting up; {allocated / 1024.0 / outcome.Steps:0.0} KiB allocated per step of play: {played / used:0} s of play per CPU second with start-up, {played / (used - startUp):0} without (goal ≥ 500)"));
        }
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
