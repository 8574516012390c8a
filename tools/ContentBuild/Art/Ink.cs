using SkiaSharp;

namespace ContentBuild.Art;

/// <summary>
/// The shared drawing style: dark plum outlines, flat fills with one cel shadow toward the lower right and a soft
/// highlight toward the upper left (light comes from the upper left everywhere).
/// </summary>
public static class Ink
{
    public static readonly SKColor Line = new(0x2b, 0x1b, 0x2e);
    public static float Outline { get; private set; } = 0.05f;

    /// <summary>Runs a drawing with another outline width (thinner for large pictures of the same figures).</summary>
    public static void WithOutline(float width, Action draw)
    {
        var old = Outline;
        Outline = width;
        try { draw(); } finally { Outline = old; }
    }

    /// <summary>The bitmap recoloured to one flat colour, keeping its alpha (shadows and silhouettes).</summary>
    public static SKBitmap Silhouette(SKBitmap source, SKColor color) => Png.Draw(source.Width, source.Height, c =>
    {
        using var p = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(color, SKBlendMode.SrcIn) };
        c.DrawBitmap(source, 0, 0, p);
    });

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Shade(SKColor c) => Mix(c, new SKColor(0x3a, 0x1e, 0x4a), 0.38f);
    public static SKColor Light(SKColor c) => Mix(c, SKColors.White, 0.45f);

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>An outlined, cel-shaded shape.</summary>
    public static void Shape(SKCanvas c, SKPath path, SKColor color, bool shade = true, float shadeDepth = 0.12f)
    {
        using (var o = Stroke(Line, Outline * 2)) c.DrawPath(path, o);
        using (var f = Fill(shade ? Shade(color) : color)) c.DrawPath(path, f);
        if (!shade) return;
        c.Save();
        c.ClipPath(path, antialias: true);
        using var lit = new SKPath();
        path.Transform(SKMatrix.CreateTranslation(-shadeDepth, -shadeDepth), lit);
        using (var f = Fill(color)) c.DrawPath(lit, f);
        c.Restore();
    }

    /// <summary>A soft highlight ellipse clipped to a shape.</summary>
    public static void Gloss(SKCanvas c, SKPath clip, float cx, float cy, float rx, float ry, SKColor color, byte alpha = 150)
    {
        c.Save();
        c.ClipPath(clip, antialias: true);
        using var p = Fill(color.WithAlpha(alpha));
        c.DrawOval(cx, cy, rx, ry, p);
        c.Restore();
    }

    public static void Ellipse(SKCanvas c, float cx, float cy, float rx, float ry, SKColor color, bool shade = true)
    {
        using var p = new SKPath();
        p.AddOval(SKRect.Create(cx - rx, cy - ry, 2 * rx, 2 * ry));
        Shape(c, p, color, shade, Math.Min(rx, ry) * 0.35f);
    }

    /// <summary>A limb: a round-capped thick line, outlined.</summary>
    public static void Limb(SKCanvas c, SKPoint a, SKPoint b, float width, SKColor color)
    {
        using (var o = Stroke(Line, width + Outline * 2)) c.DrawLine(a, b, o);
        using (var f = Stroke(color, width)) c.DrawLine(a, b, f);
    }

    /// <summary>A chain of limbs through the given joints (upper and lower arm, thigh and shin).</summary>
    public static void Chain(SKCanvas c, float width, SKColor color, params SKPoint[] joints)
    {
        using var path = new SKPath();
        path.MoveTo(joints[0]);
        for (var i = 1; i < joints.Length; i++) path.LineTo(joints[i]);
        using (var o = Stroke(Line, width + Outline * 2)) c.DrawPath(path, o);
        using (var f = Stroke(color, width)) c.DrawPath(path, f);
        using (var s = Stroke(Shade(color), width * 0.35f))
        {
            c.Save();
            c.Translate(width * 0.22f, width * 0.22f);
            c.DrawPath(path, s);
            c.Restore();
        }
    }

    public static SKPoint At(SKPoint from, float degrees, float length)
    {
        var r = degrees * MathF.PI / 180f;
        return new SKPoint(from.X + MathF.Sin(r) * length, from.Y + MathF.Cos(r) * length);
    }

    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    /// <summary>A closed smooth path through the points (Catmull-Rom turned into cubic curves).</summary>
    public static SKPath Blob(params float[] xy)
    {
        var n = xy.Length / 2;
        SKPoint P(int i) => new(xy[(i + n) % n * 2], xy[(i + n) % n * 2 + 1]);
        var p = new SKPath();
        p.MoveTo(P(0));
        for (var i = 0; i < n; i++)
        {
            SKPoint p0 = P(i - 1), p1 = P(i), p2 = P(i + 1), p3 = P(i + 2);
            p.CubicTo(p1 + new SKPoint((p2.X - p0.X) / 6, (p2.Y - p0.Y) / 6), p2 - new SKPoint((p3.X - p1.X) / 6, (p3.Y - p1.Y) / 6), p2);
        }
        p.Close();
        return p;
    }

    public static SKShader Vertical(float top, float bottom, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float r, params SKColor[] colors) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, SKShaderTileMode.Clamp);

    /// <summary>Draws a cell in world-unit space: origin at the cell centre, 1 = one world unit, y down.</summary>
    public static SKBitmap Cell(float unitsW, float unitsH, int ppu, Action<SKCanvas> draw) =>
        Png.Draw((int)(unitsW * ppu), (int)(unitsH * ppu), c =>
        {
            c.Translate(unitsW * ppu / 2, unitsH * ppu / 2);
            c.Scale(ppu);
            draw(c);
        });
}
