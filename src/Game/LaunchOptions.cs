/*
 * Turns the command-line arguments into one immutable LaunchOptions record, which Program.Main
 * reads to pick the backend, the first scene and the scripted input. Parse walks the arguments
 * once and copies the record for each switch it knows; the values of taps, drags, keys and calls
 * go to the Parse method of their own record. Taps and drags share ScriptedPointer.Split for their
 * points and frame. Bad input is reported by an ArgumentException whose message is meant for the
 * console, so no half-read options reach the caller.
 */
using Engine;

namespace Game;

/// <summary>Command-line switches for development and checks.</summary>
public sealed record LaunchOptions(bool Headless, int? Frames, string? ScreenshotPath, bool ReportStartup, bool ShowHelp, IReadOnlyList<ScriptedTap> Taps, IReadOnlyList<ScriptedDrag> Drags, IReadOnlyList<ScriptedCall> Calls, bool UsePackages = false, bool ShowsDebugLine = false, IReadOnlyList<ScriptedKey>? Keys = null, string? Language = null, string? RecordReplayPath = null, int HeadlessFps = 60)
{
    /// <summary>
    /// The text and the switch expression in Parse are tied only by hand, so a new switch needs an
    /// entry in both. Parse has no case for --stage and --at: StartPoint.Extract has to take them
    /// out of the arguments first, or they would end as unknown options.
    /// </summary>
    public const string Usage = """
        Usage: EmiliasAscent [--headless] [--frames N] [--screenshot out.png] [--report-startup] [--tap X,Y@F ...] [--drag X1,Y1:X2,Y2@F ...]
                             [--key NAME@F ...] [--key-hold NAME@F1-F2 ...]
                             [--event NAME@F] [--fatal-hit F] [--quick-save N@F] [--game-clear F]
                             [--boss-step S@F] [--boss-hit F] [--type TEXT@F] [--packages] [--debug-line] [--lang ja|en] [--stage N] [--at X,Y]
          --headless        run without a window or sound (60 frames unless --frames is given)
          --frames N        stop after N frames
          --screenshot F    save the last frame as a PNG (needs --frames)
          --report-startup  log the time from process start to the first shown frame
          --tap X,Y@F       tap the canvas point (X, Y) (units from the centre, y up) at frame F
          --drag A:B@F      press at canvas point A at frame F, drag to B over 20 frames, hold, release
          --key NAME@F      press and release the key NAME at frame F (Up, Down, Left, Right, W, A, S, D, LeftShift,
                            RightShift, LeftAlt, RightAlt, Space, Enter, Escape, F11)
          --key-hold NAME@F1-F2  hold the key NAME from frame F1 to frame F2
          --event NAME@F    start the story event NAME at frame F
          --fatal-hit F     take the heroine's last hit point at frame F (the game-over window follows)
          --quick-save N@F  save checkpoint N (1 to 3) at frame F
          --game-clear F    clear the run at frame F (ranks, upload and the results window follow)
          --boss-step S@F   run the heroine's boss-event step S (BossEvent1_1 … BossEvent5_2) at frame F
          --boss-hit F      the boss of the fight that runs takes her strike at frame F, as if she dived onto it
          --type TEXT@F     type TEXT into the focused text field at frame F and confirm it
          --packages        fetch the scenes as asset packages from the download site, as a published build does
          --debug-line      show the heroine's status line (jumps, ground, flight time) at the bottom
          --lang ja|en      show the texts in Japanese or English for this run (the saved choice stays)
          --record-replay F write the replay of the run (the cleared one, else the one in play) to F at the end
          --headless-fps N  with --headless: frames of 1/N s (60 unless given)
        """;

    /// <summary>
    /// Keys is null until the first --key or --key-hold, because a list cannot be an optional
    /// parameter's default; reading through here gives an empty list instead.
    /// </summary>
    public IReadOnlyList<ScriptedKey> ScriptedKeys => Keys ?? [];

    /// <summary>
    /// Seconds per headless frame: 60 gives about 0.0167. Parse admits only 1 to 1000, which keeps
    /// the divisor from being zero.
    /// </summary>
    public float HeadlessFrameTime => 1f / HeadlessFps;

    /// <summary>Drags and play-scene calls need the play scene, so such a run starts in it instead of the title.</summary>
    public bool NeedsPlay => Drags.Count > 0 || Calls.Any(c => c.NeedsPlay);

    /// <summary>
    /// Switches may come in any order. When a single-value switch is repeated the last one wins,
    /// while taps, drags, keys and calls add up in the order given.
    /// </summary>
    public static LaunchOptions Parse(string[] args)
    {
        // Null for Frames means "not given", which is not the same as a number: Main then falls
        // back to 60 frames when headless, and the check after the loop can tell that it is
        // missing.
        var o = new LaunchOptions(false, null, null, false, false, [], [], []);
        for (var i = 0; i < args.Length; i++)
        {
            // Takes the argument after the switch and moves the loop index onto it, so the loop
            // does not read the value as a switch. With "--frames" as the last argument the index
            // stays put, and the message names that switch.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            o = args[i] switch
            {
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = int.TryParse(Next(), out var n) && n > 0 ? n : throw new ArgumentException("--frames needs a positive number.") },
                "--screenshot" => o with { ScreenshotPath = Next() },
                "--report-startup" => o with { ReportStartup = true },
                "--tap" => o with { Taps = [.. o.Taps, ScriptedTap.Parse(Next())] },
                "--drag" => o with { Drags = [.. o.Drags, ScriptedDrag.Parse(Next())] },
                "--key" => o with { Keys = [.. o.ScriptedKeys, ScriptedKey.Parse("--key", Next())] },
                "--key-hold" => o with { Keys = [.. o.ScriptedKeys, ScriptedKey.Parse("--key-hold", Next())] },
                "--event" => o with { Calls = [.. o.Calls, ScriptedCall.Parse(ScriptedCall.Event, Next())] },
                "--fatal-hit" => o with { Calls = [.. o.Calls, ScriptedCall.Parse(ScriptedCall.FatalHit, "@" + Next())] },
                "--quick-save" => o with { Calls = [.. o.Calls, ScriptedCall.Parse(ScriptedCall.QuickSave, Next())] },
                "--game-clear" => o with { Calls = [.. o.Calls, ScriptedCall.Parse(ScriptedCall.GameClear, "@" + Next())] },
                "--boss-step" => o with { Calls = [.. o.Calls, ScriptedCall.Parse(ScriptedCall.BossStep, Next())] },
                "--boss-hit" => o with { Calls = [.. o.Calls, ScriptedCall.Parse(ScriptedCall.BossHit, "@" + Next())] },
                "--type" => o with { Calls = [.. o.Calls, ScriptedCall.Parse(ScriptedCall.Type, Next())] },
                "--packages" => o with { UsePackages = true },
                "--debug-line" => o with { ShowsDebugLine = true },
                "--lang" => o with { Language = Next() is var lang && Localization.Languages.Contains(lang) ? lang : throw new ArgumentException("--lang needs ja or en.") },
                "--record-replay" => o with { RecordReplayPath = Next() },
                "--headless-fps" => o with { HeadlessFps = int.TryParse(Next(), out var fps) && fps is > 0 and <= 1000 ? fps : throw new ArgumentException("--headless-fps needs 1 to 1000.") },
                "--help" or "-h" => o with { ShowHelp = true },
                _ => throw new ArgumentException($"Unknown option '{args[i]}'."),
            };
        }
        // Checked after the loop because --frames may follow --screenshot. The picture is of the
        // last frame, so the run needs a known end.
        if (o.ScreenshotPath != null && o.Frames is null) throw new ArgumentException("--screenshot needs --frames.");
        return o;
    }
}

/// <summary>A scripted press and release at a canvas point, for screenshot checks.</summary>
public sealed record ScriptedTap(System.Numerics.Vector2 CanvasPoint, int Frame)
{
    public static ScriptedTap Parse(string text)
    {
        var (points, frame) = ScriptedPointer.Split(text, "--tap needs X,Y@FRAME");
        // Split accepts any number of points from one up, so the count is checked here:
        // "0,0:5,5@3" is well formed but is a drag, not a tap.
        return points.Length == 1 ? new ScriptedTap(points[0], frame) : throw new ArgumentException($"--tap needs X,Y@FRAME, not '{text}'.");
    }
}

/// <summary>A scripted drag between two canvas points, for screenshot checks of aiming and launching.</summary>
public sealed record ScriptedDrag(System.Numerics.Vector2 From, System.Numerics.Vector2 To, int Frame)
{
    public static ScriptedDrag Parse(string text)
    {
        var (points, frame) = ScriptedPointer.Split(text, "--drag needs X1,Y1:X2,Y2@FRAME");
        // Exactly two points, start then end: "0,0:50,-80@10" presses at (0, 0) on frame 10 and
        // drags to (50, -80).
        return points.Length == 2 ? new ScriptedDrag(points[0], points[1], frame) : throw new ArgumentException($"--drag needs X1,Y1:X2,Y2@FRAME, not '{text}'.");
    }
}

/// <summary>A scripted key held from one frame to another, for screenshot checks of keyboard aiming and the pause.</summary>
public sealed record ScriptedKey(Engine.Key Key, int FirstFrame, int LastFrame)
{
    /// <summary>Reads "NAME@F" (--key: held for that frame) or "NAME@F1-F2" (--key-hold).</summary>
    public static ScriptedKey Parse(string option, string text)
    {
        var usage = option == "--key" ? "NAME@FRAME" : "NAME@FIRST-LAST";
        var parts = text.Split('@');
        // Enum.TryParse also accepts numbers, so "5@10" would pass as whichever key has the value
        // 5; the int.TryParse test turns such names away. Enum.IsDefined refuses a result that is
        // no named key, which a comma-separated list of names can give.
        if (parts.Length != 2 || !Enum.TryParse<Engine.Key>(parts[0], ignoreCase: true, out var key) || !Enum.IsDefined(key) || int.TryParse(parts[0], out _))
            throw new ArgumentException($"{option} needs {usage} with a key of {string.Join(", ", Enum.GetNames<Engine.Key>())}, not '{text}'.");
        // A single press is a hold whose first and last frames are the same: --key with "Space@30"
        // gives 30 to 30, and --key-hold with "Up@10-40" gives 10 to 40. The shared check below
        // then covers both.
        var frames = option == "--key" ? [parts[1], parts[1]] : parts[1].Split('-');
        // Equal frames are allowed, a backward range such as "40-10" is not. A minus sign before a
        // hold's first frame splits the text into three pieces and fails on the length.
        if (frames.Length != 2 || !int.TryParse(frames[0], out var first) || !int.TryParse(frames[1], out var last) || first < 0 || last < first)
            throw new ArgumentException($"{option} needs {usage}, not '{text}'.");
        return new ScriptedKey(key, first, last);
    }
}

/// <summary>
/// Common reader for taps and drags. It leaves the number of points to the caller, and the caller's
/// usage text opens each error message.
/// </summary>
internal static class ScriptedPointer
{
    /// <summary>Reads "X,Y[:X,Y]@FRAME".</summary>
    public static (System.Numerics.Vector2[] Points, int Frame) Split(string text, string usage)
    {
        // "10,20:30,-40@5" splits into the points "10,20:30,-40" and the frame "5". A missing or
        // second "@" gives another count of parts and is refused.
        var parts = text.Split('@');
        if (parts.Length != 2 || !int.TryParse(parts[1], out var frame) || frame < 0) throw new ArgumentException($"{usage}, not '{text}'.");
        // ToArray runs the conversion at once, so a malformed point throws from here and not
        // later, when a caller first looks at the points.
        var points = parts[0].Split(':').Select(p =>
        {
            var xy = p.Split(',');
            // The invariant culture keeps "." as the decimal sign on every machine. Under a
            // culture that writes decimals with a comma, "1.5" could be misread or refused, and
            // the comma is already the separator between X and Y.
            return xy.Length == 2
                && float.TryParse(xy[0], System.Globalization.CultureInfo.InvariantCulture, out var x)
                && float.TryParse(xy[1], System.Globalization.CultureInfo.InvariantCulture, out var y)
                ? new System.Numerics.Vector2(x, y)
                : throw new ArgumentException($"{usage}, not '{text}'.");
        }).ToArray();
        return (points, frame);
    }
}
