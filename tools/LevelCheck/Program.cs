/*
 * Turns the command line into a list of stages, then boots a fresh StageRun for each and lets an
 * Autopilot climb it. Results go to the console, and with a replay folder given each climb's
 * recording is written there too. A failed climb does not stop the stages after it; failures are
 * counted and decide the exit code at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Game.Replays;
using LevelCheck;

// Climbs each stage headless with the autopilot and prints its launches; fails when a stage's boss arena is not reached.
var stages = new List<int>();
var monsters = false;
var quiet = false;
string? replays = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A missing, non-numeric or out-of-range number fails this guard and falls to the default
        // case, so "--stage 5" prints the usage. Repeated options add up, and stages are climbed
        // in the order given.
        case "--stage" when i + 1 < args.Length && int.TryParse(args[i + 1], out var s) && s is >= 1 and <= 4:
            stages.Add(s);
            i++;
            break;
        case "--monsters":
            monsters = true;
            break;
        case "--quiet":
            quiet = true;
            break;
        case "--replays" when i + 1 < args.Length:
            replays = args[++i];
            break;
        default:
            Console.Error.WriteLine("Usage: LevelCheck [--stage 1..4 ...] [--monsters] [--quiet] [--replays DIR]");
            Console.Error.WriteLine("  climbs every stage (or the ones named) from its start to the warp into its boss arena;");
            Console.Error.WriteLine("  monsters are switched off unless --monsters is given (the stage pieces always stay); --quiet prints only the totals;");
            Console.Error.WriteLine("  --replays DIR saves the replay of each climb as DIR/stage{N}.earp (the monsters stay in play)");
            return 2;
    }
}
if (stages.Count == 0) stages.AddRange([1, 2, 3, 4]);
// Switching the monsters off is no input a replay could carry.
if (replays != null) monsters = true;

var failed = 0;
foreach (var stage in stages)
{
    // Started before the stage boots, so the seconds reported include loading as well as the
    // climb.
    var clock = Stopwatch.StartNew();
    ClimbResult result;
    ReplayRecorder? recorder = null;
    // The recorder is created inside the StageRun constructor, which calls back before it loads
    // the first scene; the recording thus covers the boot too. Without a replay folder there is no
    // callback and the recorder stays null.
    using (var run = new StageRun(stage, monsters, booting: replays is null ? null : r => recorder = new ReplayRecorder(r)))
    {
        result = new Autopilot(run).Climb();
        // Saved whether or not the warp was reached, so a failed climb leaves its replay for
        // study. This happens while the run, and the engine the recorder was given, still exist.
        if (recorder?.Current() is { } replay)
        {
            Directory.CreateDirectory(replays!);
            File.WriteAllBytes(Path.Combine(replays!, $"stage{stage}{ReplayFile.Extension}"), ReplayFile.Write(replay));
        }
        // Released before the using block ends and disposes the engine.
        recorder?.Dispose();
    }
    if (!quiet)
        foreach (var l in result.Launches)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stage {stage} launch {l.Number,3}: from ({l.From.X,6:0.0}, {l.From.Y,6:0.0}) force ({l.Force.X,7:0}, {l.Force.Y,7:0}) to rest near ({l.Expected.X,6:0.0}, {l.Expected.Y,6:0.0}) at {l.PlaySeconds,6:0.0} s"));
    Console.WriteLine(result.Reached
        ? string.Create(CultureInfo.InvariantCulture, $"stage {stage}: boss arena reached in {result.Launches.Count} launches, {result.PlaySeconds:0.0} s of play, {result.GameOvers} game overs ({clock.Elapsed.TotalSeconds:0.0} s to check)")
        : string.Create(CultureInfo.InvariantCulture, $"stage {stage}: FAILED, {result.Failure} ({result.Launches.Count} launches, {result.PlaySeconds:0.0} s of play)"));
    if (!result.Reached) failed++;
}
// Exit code 0 means every requested stage was reached, 1 that at least one was not; 2 is kept for
// a bad command line.
return failed == 0 ? 0 : 1;
