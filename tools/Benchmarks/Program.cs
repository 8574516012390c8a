using System.Diagnostics;
using Benchmarks;
using Engine;

// Prints the speed figures: process start to first shown frame, the CPU cost of an idle system-scene frame, of a
// play-scene step and of a preview frame, and how much faster than real time whole stages re-simulate headless.
// "--resimulation [N ...]" measures only the re-simulation (of the stages named, else of all four).
if (args is [StageResimulation.TimingMode, var replayFile, var replayStage, var timingProcess])
{
    StageResimulation.TimeReplay(replayFile, int.Parse(replayStage, System.Globalization.CultureInfo.InvariantCulture), int.Parse(timingProcess, System.Globalization.CultureInfo.InvariantCulture));
    return;
}
if (args.Length > 0 && args[0] == "--resimulation")
{
    StageResimulation.Run(Stages(args.Skip(1)));
    return;
}
var gameDll = Path.Combine(AppContext.BaseDirectory, "EmiliasAscent.dll");
Console.WriteLine($"start-up to first frame: {StartupMilliseconds(gameDll)}");
var (perFrame, steps) = IdleFrameCost(frames: 3000);
Console.WriteLine($"idle title frame (headless, 60 fps, {steps} fixed steps): {perFrame * 1000:0.000} ms CPU per frame (goal < 0.5 ms)");
PlaySceneCosts();
StageResimulation.Run(Stages([]));

static List<int> Stages(IEnumerable<string> named)
{
    var stages = named.Select(a => int.TryParse(a, out var n) && n is >= 1 and <= 4 ? n : throw new ArgumentException($"No stage '{a}' (1 to 4).")).ToList();
    return stages.Count > 0 ? stages : [1, 2, 3, 4];
}

static string StartupMilliseconds(string gameDll)
{
    var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    var psi = hasDisplay ? new ProcessStartInfo("dotnet") : new ProcessStartInfo("xvfb-run", "-a -s \"-screen 0 1024x1024x24\" dotnet");
    psi.Arguments = (hasDisplay ? "" : psi.Arguments + " ") + $"\"{gameDll}\" --frames 2 --report-startup";
    psi.RedirectStandardOutput = true;
    psi.RedirectStandardError = true;
    psi.Environment["EMILIA_DATA_DIR"] = Directory.CreateTempSubdirectory("ea-bench").FullName;
    var samples = new List<double>();
    for (var i = 0; i < 5; i++)
    {
        try
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("startup: first frame shown "));
            if (line is null) return "not measured (the game did not report a first frame; is Xvfb installed?)";
            samples.Add(double.Parse(line.Split(' ')[4]));
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "not measured (no display and no xvfb-run)";
        }
    }
    samples.Sort();
    return $"median {samples[samples.Count / 2]:0} ms over {samples.Count} runs (min {samples[0]:0}, max {samples[^1]:0}; goal < 1000 ms)";
}

// The system scene with the title, or started straight in play as the play checks do.
static Runtime Boot(bool play = false)
{
    Game.GameAssembly.Register();
    Game.PlayLauncher.startsPlay = play;
    var data = Directory.CreateTempSubdirectory("ea-bench").FullName;
    var runtime = Runtime.CreateHeadless(new ContentStore(Path.Combine(AppContext.BaseDirectory, "content")), data);
    runtime.Scenes.Load("SystemScene", additive: false);
    FrameLoop.RunHeadless(runtime, 120, 1f / 60f);
    return runtime;
}

// The play scene: one physics step of the controller without aiming, and one preview frame (0.3 s of simulated
// steps). Each is run once unmeasured first, so the figures are those of a game that has been playing a while.
static void PlaySceneCosts()
{
    using var runtime = Boot(play: true);
    var controller = Game.MainScene.MainSceneController.Instance!;
    const int steps = 3000;
    for (var i = 0; i < steps; i++) controller.Proc();
    var allocated = GC.GetAllocatedBytesForCurrentThread();
    var watch = Stopwatch.StartNew();
    for (var i = 0; i < steps; i++) controller.Proc();
    var perStep = watch.Elapsed.TotalMilliseconds / steps;
    allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
    Console.WriteLine($"play-scene physics step (no aiming, {runtime.Physics2D.BodyCount} bodies): {perStep:0.000} ms, {allocated / 1024.0 / steps:0.0} KiB allocated (goal < 1 ms)");

    controller.isCalcMode = true;
    const int previews = 300;
    PreviewFrames(controller, previews);
    allocated = GC.GetAllocatedBytesForCurrentThread();
    var previewTime = PreviewFrames(controller, previews);
    allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
    controller.isCalcMode = false;
    Console.WriteLine($"preview frame (0.3 s simulated, {runtime.Physics2D.BodyCount + 1} bodies with the preview body): {previewTime.TotalMilliseconds / previews:0.000} ms, {allocated / 1024.0 / previews:0.0} KiB allocated with starting each preview (goal < 1 ms)");
}

/// <summary>The first frame of each of a fan of previews; only that frame's stepping is timed.</summary>
static TimeSpan PreviewFrames(Game.MainScene.MainSceneController controller, int previews)
{
    var watch = new Stopwatch();
    var previewTime = TimeSpan.Zero;
    for (var i = 0; i < previews; i++)
    {
        controller.RemoveTrail();
        controller.GenerateTrail(new System.Numerics.Vector2(-200 + i, 700));
        watch.Restart();
        controller.UpdateTrail();
        previewTime += watch.Elapsed;
    }
    controller.RemoveTrail();
    return previewTime;
}

static (double SecondsPerFrame, long Steps) IdleFrameCost(int frames)
{
    using var runtime = Boot();
    var cpu = Process.GetCurrentProcess().TotalProcessorTime;
    var stepsBefore = runtime.Time.FixedStepCount;
    FrameLoop.RunHeadless(runtime, frames, 1f / 60f);
    var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
    return (used.TotalSeconds / frames, runtime.Time.FixedStepCount - stepsBefore);
}
