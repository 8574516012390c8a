using System.Diagnostics;
using System.Globalization;
using Game.Replays;
using LevelCheck;

namespace Benchmarks;

/// <summary>
/// Headless re-simulation of whole stages, the work of a replay's verification: each stage is climbed once by the
/// level check's autopilot (monsters in) with its input recorded, then the recording is played again in a fresh
/// headless engine through the verifier's own path, and the play it covers is set against the CPU time it took.
/// The playing is done by a process of its own, as a server's verification worker does: the code the runtime
/// compiles for it is then shaped by verifications only, not by the climbs and previews recorded before.
/// </summary>
public static class StageResimulation
{
    /// <summary>The child's command line: the replay file to time, the stage it climbs, which of the processes it is.</summary>
    public const string TimingMode = "--time-replay";

    /// <summary>Processes per stage: each compiles its code on its own, so each stage is timed in several.</summary>
    private const int Processes = 3;
    /// <summary>Measured runs per process; the median is printed, as single runs of a few tenths of a second vary.</summary>
    private const int Runs = 9;
    /// <summary>Runs before measuring, until the runtime has compiled the code of play fully.</summary>
    private const int WarmUps = 20;
    private const string MedianLine = "median ";

    public static void Run(IReadOnlyList<int> stages)
    {
        var folder = Directory.CreateTempSubdirectory("ea-resimulation").FullName;
        try
        {
            foreach (var stage in stages)
            {
                var file = Path.Combine(folder, $"stage{stage}.earp");
                File.WriteAllBytes(file, ReplayFile.Write(Record(stage)));
                var medians = Enumerable.Range(1, Processes).Select(n => TimeInChild(file, stage, n)).ToList();
                var shown = string.Join(" / ", medians.Select(m => m is { } v ? v.ToString("0", CultureInfo.InvariantCulture) : "failed"));
                Console.WriteLine($"stage {stage} re-simulation: {shown} s of play per CPU second in the {Processes} processes (goal ≥ 500)");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <returns>The process's median, or null when it failed.</returns>
    private static double? TimeInChild(string file, int stage, int process)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true };
        // The runtime waits for a quiet spell without new code before it counts calls and compiles hot code fully;
        // every run's start-up breaks that spell, so with the default part of play still ran unoptimized code after
        // a hundred warm-ups (stage 3 at a third of its speed, and a different part in every process). Counting
        // from the first call lets the warm-ups compile the simulation fully; the figure is then that of its code.
        start.Environment["DOTNET_TC_CallCountingDelayMs"] = "0";
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(StageResimulation).Assembly.Location);
        foreach (var arg in new[] { TimingMode, file, stage.ToString(CultureInfo.InvariantCulture), process.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The timing process did not start.");
        double? median = null;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(MedianLine, StringComparison.Ordinal)) median = double.Parse(line[MedianLine.Length..], CultureInfo.InvariantCulture);
            else Console.WriteLine(line);
        }
        child.WaitForExit();
        if (child.ExitCode == 0) return median;
        Console.WriteLine($"stage {stage} re-simulation, process {process}: failed (exit code {child.ExitCode})");
        return null;
    }

    /// <summary>
    /// The child's part, a process of its own as a verification worker is: plays the recorded climb again and again
    /// and prints the figures, the code the runtime compiles shaped by verifications only.
    /// </summary>
    public static void TimeReplay(string file, int stage, int process)
    {
        var verifier = ReplayVerifier.ForThisBuild();
        var segment = ReplayFile.Read(File.ReadAllBytes(file)).Segments[0];
        for (var i = 0; i < WarmUps; i++) verifier.Simulate(segment);
        var runs = Enumerable.Range(0, Runs).Select(_ => Measure(verifier, segment)).OrderBy(r => r.PlayPerCpuSecond).ToList();
        var median = runs[Runs / 2];
        var outcome = median.Outcome;
        var played = outcome.Steps * (double)Engine.GameTime.DefaultFixedStep;
        var reproduced = outcome == segment.Outcome ? "reproduced" : $"NOT reproduced (recorded {segment.Outcome})";
        var whole = runs.Select(r => r.ProcessPlayPerCpuSecond).Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stage {stage} re-simulation, process {process} of {Processes}: {played:0.0} s of play ({outcome.Steps} steps, {segment.Input.Frames.Count} frames, {outcome.Jumps} jumps, height {outcome.Height} m, {reproduced}); {Runs} runs after {WarmUps} warm-ups, s of play per CPU second{Clock}, start-up excluded: median {median.PlayPerCpuSecond:0} (slowest {runs[0].PlayPerCpuSecond:0}, fastest {runs[^1].PlayPerCpuSecond:0}), {played / median.Used:0} with start-up ({median.StartUp:0.000} s); whole process, with the runtime's background compiler: median {whole[Runs / 2]:0}; {median.Allocated / 1024.0 / outcome.Steps:0.0} KiB allocated per step"));
        Console.WriteLine(MedianLine + median.PlayPerCpuSecond.ToString("R", CultureInfo.InvariantCulture));
    }

    private static string Clock => ThreadCpuClock.PerThread ? " of the simulating thread" : "";

    private readonly record struct Measured(ReplayOutcome Outcome, double Used, double StartUp, long Allocated, double PlayPerCpuSecond, double ProcessPlayPerCpuSecond);

    private static Measured Measure(ReplayVerifier verifier, ReplaySegment segment)
    {
        // A worker verifies in a process of its own: the garbage of earlier runs is not this run's to collect.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var cpu = ThreadCpuClock.Seconds();
        var processCpu = ThreadCpuClock.ProcessSeconds();
        // The engine's start-up (scenes and levels loaded) ends with the first step of play.
        double? started = null, processStarted = null;
        long allocated = 0;
        void OnStep(long step, System.Numerics.Vector2 _)
        {
            if (step != 1) return;
            started = ThreadCpuClock.Seconds();
            processStarted = ThreadCpuClock.ProcessSeconds();
            allocated = GC.GetAllocatedBytesForCurrentThread();
        }
        var (outcome, _, _) = verifier.Simulate(segment, OnStep);
        var end = ThreadCpuClock.Seconds();
        var processEnd = ThreadCpuClock.ProcessSeconds();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var played = outcome.Steps * (double)Engine.GameTime.DefaultFixedStep;
        return new Measured(outcome, end - cpu, (started ?? end) - cpu, allocated,
            played / (end - (started ?? end)), played / (processEnd - (processStarted ?? processEnd)));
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
}
