/*
 * Paints three small framed pictures that explain the controls and adds them to the ui image set.
 * Build passes each scene method to Card, which paints the sky, clips the scene to the rounded
 * frame and strokes the border on top. The scenes place ground, dots, arrows and fingertips in
 * design units, and Figure scales Heroine.Draw's world-unit drawing to fit among them. Within a
 * scene the order of calls decides what covers what.
 */
using ContentBuild.Build;
using SkiaSharp;
using static ContentBuild.Art.Ink;

namespace ContentBuild.Art;

/// <summary>
/// The pictures of the how-to page: a drag that aims, the dotted preview of the flight, and the one launch in the air.
/// Little framed scenes of the play field, 72 x 56 design units, the heroine as the game shows her.
/// </summary>
public static class HowtoArt
{
    private const float W = 72, H = 56;
    /// <summary>Design units per world unit of the heroine figure (about 1.5 units tall).</summary>
    private const float FigureScale = 17f;
    private static readonly SKColor SkyTop = Hex("#8ec5f0"), SkyBottom = Hex("#d9efff"), Grass = Hex("#6cbf5a"), Soil = Hex("#9a6a44");
    private static readonly SKColor Pointer = Hex("#fff4dc"), Aim = Hex("#ff6a7a"), Dots = Hex("#ffffff");

    /// <summary>
    /// Repeats the arms, flow and face of the first Spell frame in HeroineAnim, with default legs.
    /// The numbers are copies, so a change there has to be made here too for the two to match.
    /// </summary>
    private static readonly Pose Spell = new()
    {
        Y = -0.03f, FrontArm = (-75, -95), BackArm = (-60, -85), Flow = 140, Eyes = Eyes.Determined, Mouth = Mouth.Small, Glow = true,
    };
    /// <summary>
    /// Same values as the second Jump frame in HeroineAnim, apart from Y.
    /// </summary>
    private static readonly Pose Jump = new()
    {
        Lean = -6, FrontArm = (-120, -145), BackArm = (150, 160), FrontLeg = (-40, 10), BackLeg = (20, 35), Flow = 5, Mouth = Mouth.Grin,
    };

    public static void Build(BuildContext ctx)
    {
        using var ui = new ImageSet(ctx, "ui", "ui");
        ui.Add("howto_drag", W, H, c => Card(c, DragScene));
        ui.Add("howto_preview", W, H, c => Card(c, PreviewScene));
        ui.Add("howto_airjump", W, H, c => Card(c, AirJumpScene));
    }

    /// <summary>A sky with a gold frame, the scene clipped inside it.</summary>
    private static void Card(SKCanvas c, Action<SKCanvas> scene)
    {
        var r = SKRect.Create(1.5f, 1.5f, W - 3, H - 3);
        using (var sky = new SKPaint { IsAntialias = true, Shader = Vertical(r.Top, r.Bottom, SkyTop, SkyBottom) }) c.DrawRoundRect(r, 6, 6, sky);
        c.Save();
        using (var clip = new SKPath()) { clip.AddRoundRect(r, 6, 6); c.ClipPath(clip, antialias: true); }
        scene(c);
        // Ends the clip before the border is stroked; otherwise its outer half would be cut off.
        // The dark line's outer edge lies at 1.5 - 1 - 0.4 = 0.1, just inside the picture.
        c.Restore();
        using (var gold = Stroke(UiArt.Gold, 1.6f)) c.DrawRoundRect(r, 6, 6, gold);
        using (var line = Stroke(Line, 0.8f)) c.DrawRoundRect(SKRect.Inflate(r, 1, 1), 7, 7, line);
    }

    /// <summary>
    /// Runs past the bottom of the picture, so the lower outline is never seen. Scenes pass -2 or W
    /// + 2 for a side that should continue without a visible edge.
    /// </summary>
    private static void Ground(SKCanvas c, float left, float right, float top)
    {
        using (var soil = Fill(Soil)) c.DrawRect(left, top + 2.5f, right - left, H - top, soil);
        using (var grass = Fill(Grass)) c.DrawRoundRect(SKRect.Create(left, top, right - left, 4), 1.5f, 1.5f, grass);
        using var edge = Stroke(Line, 0.7f);
        c.DrawRoundRect(SKRect.Create(left, top, right - left, H - top + 4), 1.5f, 1.5f, edge);
    }

    private static void Figure(SKCanvas c, float x, float y, Pose pose, bool facingRight = false)
    {
        c.Save();
        c.Translate(x, y);
        // She is drawn facing left, so a negative x scale mirrors her. In the Spell pose her
        // ankles are about 0.67 below the origin, or 11.4 at this scale, so a y of 33 puts them
        // near the ground line at 44.
        c.Scale(facingRight ? -FigureScale : FigureScale, FigureScale);
        WithOutline(0.05f, () => Heroine.Draw(c, pose));
        c.Restore();
    }

    private static void DottedArc(SKCanvas c, SKPoint from, SKPoint control, SKPoint to, int count, float radius)
    {
        using var dot = Fill(Dots);
        using var rim = Stroke(Line.WithAlpha(150), 0.5f);
        // Steps along a quadratic curve that bends toward the control point. Starting at 1 leaves
        // the start point free of a dot, and the last dot lands on the end point. The dots shrink
        // toward 0.75 of the given radius.
        for (var i = 1; i <= count; i++)
        {
            var t = i / (float)count;
            var u = 1 - t;
            var p = new SKPoint(u * u * from.X + 2 * u * t * control.X + t * t * to.X, u * u * from.Y + 2 * u * t * control.Y + t * t * to.Y);
            var r = radius * (1.1f - 0.35f * t);
            c.DrawCircle(p, r, dot);
            c.DrawCircle(p, r, rim);
        }
    }

    private static void Arrow(SKCanvas c, SKPoint from, SKPoint to, SKColor color, float width)
    {
        var angle = MathF.Atan2(to.Y - from.Y, to.X - from.X);
        var head = 4.2f;
        // The shaft stops where the head begins, so its blunt end does not stick out past the tip.
        // The two points must be more than 4.2 apart, or the shaft would run backwards.
        var baseP = new SKPoint(to.X - MathF.Cos(angle) * head, to.Y - MathF.Sin(angle) * head);
        using (var outline = Stroke(Line, width + 1.4f)) c.DrawLine(from, baseP, outline);
        using (var shaft = Stroke(color, width)) c.DrawLine(from, baseP, shaft);
        using var path = new SKPath();
        path.MoveTo(to);
        path.LineTo(baseP.X + MathF.Sin(angle) * head * 0.7f, baseP.Y - MathF.Cos(angle) * head * 0.7f);
        path.LineTo(baseP.X - MathF.Sin(angle) * head * 0.7f, baseP.Y + MathF.Cos(angle) * head * 0.7f);
        path.Close();
        using (var fill = Fill(color)) c.DrawPath(path, fill);
        using (var edge = Stroke(Line, 0.7f)) c.DrawPath(path, edge);
    }

    /// <summary>A fingertip pressed down and pulled away from her: the pull's line, and her way opposite to it.</summary>
    private static void Fingertip(SKCanvas c, SKPoint at)
    {
        using (var glow = Fill(Pointer.WithAlpha(90))) c.DrawCircle(at, 5.5f, glow);
        using (var tip = Fill(Pointer)) c.DrawCircle(at, 3.2f, tip);
        using var rim = Stroke(Line, 0.8f);
        c.DrawCircle(at, 3.2f, rim);
    }

    private static void DragScene(SKCanvas c)
    {
        Ground(c, -2, W + 2, 44);
        var press = new SKPoint(30, 30);
        var pulled = new SKPoint(52, 46);
        // The pull runs (22, 16) down to the right and the arrow below (-13, -12) up to the left,
        // roughly opposite. The dashed line is painted first so that the fingertips cover its
        // ends.
        using (var dash = SKPathEffect.CreateDash([2.5f, 1.8f], 0))
        using (var pull = Stroke(Aim, 1.3f))
        {
            pull.PathEffect = dash;
            c.DrawLine(press, pulled, pull);
        }
        Fingertip(c, press);
        Fingertip(c, pulled);
        Figure(c, 24, 33, Spell);
        Arrow(c, new SKPoint(22, 18), new SKPoint(9, 6), UiArt.AmberLight, 1.8f);
    }

    private static void PreviewScene(SKCanvas c)
    {
        Ground(c, -2, 30, 44);
        Ground(c, 50, W + 2, 24);
        DottedArc(c, new SKPoint(18, 32), new SKPoint(38, -4), new SKPoint(60, 18), 9, 1.6f);
        Figure(c, 16, 33, Spell, facingRight: true);
    }

    private static void AirJumpScene(SKCanvas c)
    {
        Ground(c, -2, 26, 48);
        // The first flight, already flown, and the second launch from the air with its spell circle.
        DottedArc(c, new SKPoint(10, 40), new SKPoint(16, 20), new SKPoint(30, 28), 5, 1.1f);
        var at = new SKPoint(34, 30);
        using (var ring = Stroke(UiArt.AmberLight, 1.1f)) c.DrawOval(at.X, at.Y + 11, 9, 2.6f, ring);
        using (var halo = Fill(UiArt.AmberLight.WithAlpha(70))) c.DrawOval(at.X, at.Y + 11, 9, 2.6f, halo);
        using (var spark = Fill(UiArt.GoldLight)) { UiArt.Sparkle(c, at.X - 10, at.Y + 6, 2.2f, spark); UiArt.Sparkle(c, at.X + 11, at.Y + 4, 1.8f, spark); }
        Arrow(c, new SKPoint(44, 22), new SKPoint(60, 8), UiArt.AmberLight, 1.8f);
        // Painted last, so she covers the ring, halo and dots where they overlap.
        Figure(c, at.X, at.Y, Jump, facingRight: true);
    }
}
