/*
 * Runs the replay switches of the command line. Handles tells the caller whether one is present;
 * Run then parses the arguments and reads the whole file. Verification passes the raw bytes to
 * ReplayVerifier and prints its verdict, while the step listing parses them with ReplayFile and
 * simulates the segments in turn, printing as it goes. Bad arguments leave Run as an
 * ArgumentException, not as an exit code.
 */
using System.Globalization;
using System.Text.Json;

namespace Game.Replays;

/// <summary>
/// The game's replay switches for workers and checks: "--verify-replay FILE" prints the verdict as one JSON line and
/// exits 0 (verified), 1 (refused) or 2 (unreadable); "--replay-steps FILE" prints the heroine's position after every
/// fixed step of every segment, then the outcome.
/// </summary>
public static class ReplayCommands
{
    public const string Usage = """
          --verify-replay F re-simulate the replay file F headless and print one JSON line (outcome verified, refused or
                            unreadable, refusal, reason, claimed and reproduced steps, time, jumps, height); exit 0, 1 or 2
          --allow-checkpoint-start  with --verify-replay: accept a replay whose first segment starts at a checkpoint
          --replay-steps F  print "segment step x y" after every fixed step of the replay file F, then its outcome as JSON
          --display-fps N   with --replay-steps: show the frames paced for a display of N frames per second
        """;

    public static bool Handles(string[] args) => args.Contains("--verify-replay") || args.Contains("--replay-steps");

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? verify = null, steps = null;
        var allowCheckpoint = false;
        float? displayFrameTime = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the loop's own i, so the value is not read again as a switch. With no value
            // left, i has not moved and the message names the switch.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--verify-replay": verify = Next(); break;
                case "--replay-steps": steps = Next(); break;
                case "--allow-checkpoint-start": allowCheckpoint = true; break;
                case "--display-fps":
                    displayFrameTime = int.TryParse(Next(), out var fps) && fps is > 0 and <= 1000 ? 1f / fps : throw new ArgumentException("--display-fps needs 1 to 1000.");
                    break;
                default: throw new ArgumentException($"Unknown option '{args[i]}' with a replay switch.");
            }
        }
        var verifier = ReplayVerifier.ForThisBuild();
        // One of the two is set whenever Handles returned true, as each switch stores its value or
        // throws. With both given, verification wins.
        var path = verify ?? steps!;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            output.WriteLine(new ReplayVerdict(ReplayRefusal.Unreadable, "unreadable: " + ex.Message, null, null).ToJson());
            return 2;
        }
        if (verify != null)
        {
            var verdict = verifier.Verify(bytes, new VerifyOptions(AllowCheckpointStart: allowCheckpoint));
            output.WriteLine(verdict.ToJson());
            return verdict.ExitCode;
        }
        Replay replay;
        try { replay = ReplayFile.Read(bytes); }
        catch (Engine.ReplayFormatException ex)
        {
            error.WriteLine("unreadable: " + ex.Message);
            return 2;
        }
        for (var s = 0; s < replay.Segments.Count; s++)
        {
            var segment = s + 1;
            // Prints during the simulation, which does not stop here when the heroine leaves the
            // recorded track. R with the invariant culture keeps the coordinates exact and the
            // same under any locale.
            var (outcome, _, _) = verifier.Simulate(replay.Segments[s],
                (step, at) => output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{segment} {step} {at.X:R} {at.Y:R}")), displayFrameTime);
            // These are the simulated figures, not the file's claims. Nothing compares the two
            // here, so exit code 0 means only that the listing was completed.
            output.WriteLine(JsonSerializer.Serialize(new { segment, steps = outcome.Steps, time = outcome.TimeHundredths, jumps = outcome.Jumps, height = outcome.Height, cleared = outcome.Cleared }));
        }
        return 0;
    }
}
