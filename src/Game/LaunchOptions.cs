namespace Game;

/// <summary>Command-line switches for development and checks.</summary>
public sealed record LaunchOptions(bool Headless, int? Frames, string? ScreenshotPath, bool ReportStartup, bool ShowHelp, IReadOnlyList<ScriptedTap> Taps)
{
    public const string Usage = """
        Usage: EmiliasAscent [--headless] [--frames N] [--screenshot out.png] [--report-startup] [--tap X,Y@F ...]
          --headless        run without a window or sound (60 frames unless --frames is given)
          --frames N        stop after N frames
          --screenshot F    save the last frame as a PNG (needs --frames)
          --report-startup  log the time from process start to the first shown frame
          --tap X,Y@F       tap the canvas point (X, Y) (units from the centre, y up) at frame F
        """;

    public static LaunchOptions Parse(string[] args)
    {
        var o = new LaunchOptions(false, null, null, false, false, []);
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            o = args[i] switch
            {
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = int.TryParse(Next(), out var n) && n > 0 ? n : throw new ArgumentException("--frames needs a positive number.") },
                "--screenshot" => o with { ScreenshotPath = Next() },
                "--report-startup" => o with { ReportStartup = true },
                "--tap" => o with { Taps = [.. o.Taps, ScriptedTap.Parse(Next())] },
                "--help" or "-h" => o with { ShowHelp = true },
                _ => throw new ArgumentException($"Unknown option '{args[i]}'."),
            };
        }
        if (o.ScreenshotPath != null && o.Frames is null) throw new ArgumentException("--screenshot needs --frames.");
        return o;
    }
}

/// <summary>A scripted press and release at a canvas point, for screenshot checks.</summary>
public sealed record ScriptedTap(System.Numerics.Vector2 CanvasPoint, int Frame)
{
    public static ScriptedTap Parse(string text)
    {
        var parts = text.Split('@');
        var xy = parts[0].Split(',');
        if (parts.Length != 2 || xy.Length != 2
            || !float.TryParse(xy[0], System.Globalization.CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(xy[1], System.Globalization.CultureInfo.InvariantCulture, out var y)
            || !int.TryParse(parts[1], out var frame) || frame < 0)
            throw new ArgumentException($"--tap needs X,Y@FRAME, not '{text}'.");
        return new ScriptedTap(new System.Numerics.Vector2(x, y), frame);
    }
}
