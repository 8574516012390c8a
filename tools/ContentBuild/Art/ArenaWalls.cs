using ContentBuild.Sound;
using SkiaSharp;
using static ContentBuild.Art.Ink;

namespace ContentBuild.Art;

/// <summary>
/// The back wall of the first boss's hall (22 × 20 world units, 16 design px each): dressed stone in the stage's warm
/// rock, a round window onto the sky, two hanging banners and three torches, lit from the upper left like the rest.
/// </summary>
public static class ArenaWalls
{
    public const float HallWidth = 352, HallHeight = 320;

    public static void Hall(SKCanvas c) => WithOutline(1.2f, () => DrawHall(c));

    private static void DrawHall(SKCanvas c)
    {
        var p = Scenery.Stages[0];
        var stone = Mix(p.Rock, new SKColor(0x8a, 0x7a, 0x8a), 0.45f);
        using (var f = new SKPaint { Shader = Vertical(0, HallHeight, Shade(stone), stone, Shade(stone)) }) c.DrawRect(0, 0, HallWidth, HallHeight, f);
        Blocks(c, stone);
        Window(c, p);
        foreach (var x in new[] { 96f, 256f }) Banner(c, x, p);
        foreach (var x in new[] { 40f, 176f, 312f }) Torch(c, x, 170, p);
        // A skirting of larger blocks along the floor, and shade under the ceiling beam.
        using (var skirt = Fill(Shade(Shade(stone)))) c.DrawRect(0, HallHeight - 18, HallWidth, 18, skirt);
        using (var top = Fill(Light(stone).WithAlpha(90))) c.DrawRect(0, HallHeight - 18, HallWidth, 1.5f, top);
        using (var beam = new SKPaint { Shader = Vertical(0, 30, Ink.Line.WithAlpha(150), Ink.Line.WithAlpha(0)) }) c.DrawRect(0, 0, HallWidth, 30, beam);
    }

    /// <summary>Courses of blocks, each row offset by half a block, with a lit top edge and a shaded joint.</summary>
    private static void Blocks(SKCanvas c, SKColor stone)
    {
        var rng = new Rng(Rng.Hash("boss1_hall"));
        using var joint = Stroke(Shade(Shade(stone)).WithAlpha(200), 1.1f);
        using var lit = Stroke(Light(stone).WithAlpha(110), 0.9f);
        for (var row = 0; row * 16 < HallHeight; row++)
        {
            var y = row * 16f;
            for (var x = row % 2 == 0 ? -12f : -24f; x < HallWidth; x += 24)
            {
                var tint = Mix(stone, rng.NextUnit() < 0.5 ? Light(stone) : Shade(stone), (float)(rng.NextUnit() * 0.25));
                using (var f = Fill(tint)) c.DrawRect(x + 0.6f, y + 0.6f, 22.8f, 14.8f, f);
                c.DrawLine(x + 1.5f, y + 1.5f, x + 22, y + 1.5f, lit);
                if (rng.NextUnit() < 0.2)
                {
                    using var moss = Fill(Scenery.Stages[0].Near.WithAlpha(120));
                    c.DrawOval(x + 4 + (float)rng.NextUnit() * 14, y + 14, 5, 2, moss);
                }
            }
            c.DrawLine(0, y, HallWidth, y, joint);
            for (var x = row % 2 == 0 ? -12f : -24f; x < HallWidth; x += 24) c.DrawLine(x, y, x, y + 16, joint);
        }
    }

    /// <summary>A round-topped window in the middle showing the stage's sky and a far ridge, with a stone frame.</summary>
    private static void Window(SKCanvas c, Scenery.Palette p)
    {
        var r = SKRect.Create(146, 28, 60, 96);
        using var opening = new SKPath();
        opening.AddRoundRect(new SKRoundRect(r, 30, 30));
        opening.AddRect(SKRect.Create(r.Left, r.MidY, r.Width, r.Height / 2));
        using var shape = opening.Simplify() ?? new SKPath(opening);
        c.Save();
        c.ClipPath(shape, antialias: true);
        using (var sky = new SKPaint { Shader = Vertical(r.Top, r.Bottom, p.SkyTop, p.SkyBottom) }) c.DrawRect(r, sky);
        using (var ridge = Poly(r.Left, r.Bottom - 20, r.Left + 20, r.Bottom - 34, r.Left + 38, r.Bottom - 24, r.Right, r.Bottom - 38, r.Right, r.Bottom, r.Left, r.Bottom))
        using (var f = Fill(p.Far)) c.DrawPath(ridge, f);
        Scenery.Cloud(c, r.Left + 22, r.Top + 40, 9, SKColors.White.WithAlpha(200), new Rng(3));
        c.Restore();
        using (var frame = Stroke(Ink.Line, 7)) c.DrawPath(shape, frame);
        using (var stone = Stroke(Light(p.Rock), 4)) c.DrawPath(shape, stone);
        using (var bar = Stroke(Ink.Line, 3)) { c.DrawLine(r.MidX, r.Top + 2, r.MidX, r.Bottom, bar); c.DrawLine(r.Left, r.MidY + 6, r.Right, r.MidY + 6, bar); }
        using (var sill = Fill(Light(p.Rock))) c.DrawRect(r.Left - 8, r.Bottom, r.Width + 16, 6, sill);
        using (var o = Stroke(Ink.Line, 1.2f)) c.DrawRect(r.Left - 8, r.Bottom, r.Width + 16, 6, o);
    }

    /// <summary>A hanging banner in the boss's plum with a gold crest of spikes, hung from a rod, its tail cut in a V.</summary>
    private static void Banner(SKCanvas c, float x, Scenery.Palette p)
    {
        const float top = 34, width = 44, length = 150;
        var cloth = Hex("#7a2f5e");
        using (var rod = Stroke(Ink.Line, 4)) c.DrawLine(x - width / 2 - 6, top, x + width / 2 + 6, top, rod);
        using var shape = Poly(x - width / 2, top, x + width / 2, top, x + width / 2, top + length, x, top + length - 16, x - width / 2, top + length);
        Shape(c, shape, cloth, shadeDepth: 4f);
        using (var hem = Stroke(p.Accent, 2.2f)) { c.DrawLine(x - width / 2 + 5, top + 4, x - width / 2 + 5, top + length - 6, hem); c.DrawLine(x + width / 2 - 5, top + 4, x + width / 2 - 5, top + length - 6, hem); }
        using var crest = Poly(x - 14, top + 70, x - 10, top + 52, x - 5, top + 64, x, top + 46, x + 5, top + 64, x + 10, top + 52, x + 14, top + 70);
        Shape(c, crest, p.Accent, shadeDepth: 1.5f);
        Ellipse(c, x, top + 82, 8, 8, p.Accent);
    }

    /// <summary>A wall torch: an iron bracket, a flame and a warm glow on the stones around it.</summary>
    private static void Torch(SKCanvas c, float x, float y, Scenery.Palette p)
    {
        using (var glow = new SKPaint { IsAntialias = true, Shader = Radial(x, y - 16, 46, p.Accent.WithAlpha(120), p.Accent.WithAlpha(0)) }) c.DrawCircle(x, y - 16, 46, glow);
        using var bracket = Poly(x - 6, y - 6, x + 6, y - 6, x + 3, y + 10, x - 3, y + 10);
        Shape(c, bracket, Hex("#4a3a52"), shadeDepth: 1.5f);
        using (var arm = Stroke(Ink.Line, 2.5f)) c.DrawLine(x, y + 10, x, y + 22, arm);
        using var flame = Blob(x, y - 30, x + 7, y - 14, x + 5, y - 6, x - 5, y - 6, x - 7, y - 14);
        Shape(c, flame, Hex("#ff9a3c"), shadeDepth: 1f);
        using var core = Blob(x, y - 20, x + 3.5f, y - 11, x, y - 7, x - 3.5f, y - 11);
        using (var f = Fill(Hex("#fff2a8"))) c.DrawPath(core, f);
    }
}
