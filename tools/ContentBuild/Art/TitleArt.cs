/*
 * Draws the title screen's pictures in code and hands them to one ImageSet, which is disposed when
 * Build returns. Build gives a name, a pixel size and a painter for each picture, except the
 * heroine, who is rendered to a bitmap first because her shadow is made from the same pixels.
 * Lettering arrives as paths, so words are stroked and filled like any other shape, partly in
 * colours shared with UiArt. The two background tiles draw their randomness from fixed seeds,
 * which keeps their layout the same from one build to the next.
 */
using ContentBuild.Build;
using ContentBuild.Sound;
using SkiaSharp;
using static ContentBuild.Art.Ink;

namespace ContentBuild.Art;

/// <summary>The title screen: logo, maker logo, copyright line, the heroine and her shadow, and two scrolling tiles.</summary>
public static class TitleArt
{
    public static readonly Pose TitlePose = new()
    {
        FrontArm = (-110, -125), BackArm = (40, 20), FrontLeg = (-10, 0), BackLeg = (14, 22), Flow = 70, Mouth = Mouth.Grin, HeadTilt = -4,
    };

    public static void Build(BuildContext ctx)
    {
        using var set = new ImageSet(ctx, "title", "ui/title");
        set.Add("logo", 224, 96, c => Logo(ctx, c));
        set.Add("maker_logo", 160, 64, c => MakerLogo(ctx, c));
        set.Add("copyright", 200, 14, c =>
        {
            using var t = Lettering.Text(ctx, "© 2026 Emilia's Ascent", 9, 100, 10.5f, 0.2f);
            using var f = Fill(new SKColor(255, 255, 255, 220));
            c.DrawPath(t, f);
        });
        // Assigned inside the callback below, so WithOutline has to run that callback before it
        // returns; the two Add calls that follow read the bitmap.
        SKBitmap chara = null!;
        WithOutline(0.02f, () => chara = Cell(1.6f, 2.1f, 260, c => { c.Translate(0.05f, 0.12f); Heroine.Draw(c, TitlePose); }));
        set.Add("chara", chara);
        // Made from the finished bitmap rather than drawn again, so the shadow's shape cannot
        // drift from the heroine's when the pose changes.
        set.Add("chara_shadow", Silhouette(chara, Hex("#2a1f55")));
        set.Add("bg", 256, 256, SkyTile);
        set.Add("bg2", 256, 256, SparkleTile);
    }

    private static void Logo(BuildContext ctx, SKCanvas c)
    {
        // A tower spire and wings behind the letters.
        // The glow is an ellipse that fades out well inside the picture, so no edge of the picture ever shows.
        using (var glow = new SKPaint { IsAntialias = true, Shader = Radial(0, 0, 1, new SKColor(255, 230, 160, 150), new SKColor(255, 230, 160, 60), new SKColor(255, 230, 160, 0)) })
        {
            c.Save();
            // The unit circle becomes an ellipse of half-width 104 and half-height 44 around (112,
            // 48). It spans x 8 to 216 and y 4 to 92, inside the 224 x 96 picture.
            c.Translate(112, 48);
            c.Scale(104, 44);
            c.DrawCircle(0, 0, 1, glow);
            c.Restore();
        }
        using (var spire = Poly(112, 2, 122, 40, 118, 40, 118, 70, 106, 70, 106, 40, 102, 40))
        {
            // The outline goes down first and the fill covers its inner half, so about 1.2 of the
            // 2.4 width stays visible.
            using var o = Stroke(Line, 2.4f);
            c.DrawPath(spire, o);
            using var f = new SKPaint { IsAntialias = true, Shader = Vertical(2, 70, UiArt.GoldLight, UiArt.Gold) };
            c.DrawPath(spire, f);
        }
        foreach (var side in new[] { -1f, 1f })
        {
            // Multiplying each x offset by side mirrors the wing about x = 112: the outermost
            // point lands at 208 on the right and 16 on the left.
            using var wing = Blob(112 + side * 12, 30, 112 + side * 60, 10, 112 + side * 96, 16, 112 + side * 70, 30, 112 + side * 84, 36, 112 + side * 40, 44);
            using var o = Stroke(Line, 2f);
            c.DrawPath(wing, o);
            using var f = new SKPaint { IsAntialias = true, Shader = Vertical(10, 44, SKColors.White, Hex("#bcd6ff")) };
            c.DrawPath(wing, f);
        }
        Word(ctx, c, "Emilia's", 34, 112, 52, UiArt.Cream, Hex("#ffc36e"));
        Word(ctx, c, "ASCENT", 26, 112, 80, Hex("#ffe59a"), Hex("#f08a3c"), 4);
        using var jp = Lettering.Text(ctx, "エミリア・アセント", 10, 112, 93, 1);
        using (var o = Stroke(Line, 2.4f)) c.DrawPath(jp, o);
        using (var f = Fill(SKColors.White)) c.DrawPath(jp, f);
    }

    /// <summary>
    /// Paints one word from back to front: offset shadow, dark outline, gold rim, gradient face.
    /// Stroke widths scale with size and straddle the letter edge. At size 34 the outline reaches
    /// 3.4 past the letter and the rim 1.36, leaving about 2 of dark edge; painting them in another
    /// order would bury the rim.
    /// </summary>
    private static void Word(BuildContext ctx, SKCanvas c, string text, float size, float cx, float baseline, SKColor top, SKColor bottom, float spacing = 0)
    {
        using var t = Lettering.Text(ctx, text, size, cx, baseline, spacing);
        using (var shadow = Stroke(Hex("#3a1e4a"), size * 0.22f)) { c.Save(); c.Translate(1.5f, 2.5f); c.DrawPath(t, shadow); c.Restore(); }
        using (var o = Stroke(Line, size * 0.2f)) c.DrawPath(t, o);
        using (var rim = Stroke(UiArt.Gold, size * 0.08f)) c.DrawPath(t, rim);
        using var f = new SKPaint { IsAntialias = true, Shader = Vertical(baseline - size * 0.75f, baseline, top, bottom) };
        c.DrawPath(t, f);
    }

    private static void MakerLogo(BuildContext ctx, SKCanvas c)
    {
        // An original mark: a crescent cradling a star, then the wordmark.
        using var moon = new SKPath();
        moon.AddCircle(32, 32, 20);
        using var bite = new SKPath();
        bite.AddCircle(40, 26, 17);
        // Operand order matters: this keeps the part of the moon outside the bite. The centres are
        // 10 apart and the bite's radius is 17, so it breaks through the upper right edge and
        // leaves 13 at the thickest point opposite.
        using var crescent = moon.Op(bite, SKPathOp.Difference);
        using (var f = new SKPaint { IsAntialias = true, Shader = Vertical(12, 52, Hex("#ffe8a8"), Hex("#f0a04a")) }) c.DrawPath(crescent, f);
        using (var s = Fill(SKColors.White)) UiArt.Sparkle(c, 40, 27, 4.5f, s);
        using var t = Lettering.Text(ctx, "VELMORA", 20, 104, 38, 2.5f);
        using (var f = Fill(SKColors.White)) c.DrawPath(t, f);
        using var sub = Lettering.Text(ctx, "GAMES", 8, 104, 51, 5);
        using (var f = Fill(Hex("#ffcf7a"))) c.DrawPath(sub, f);
    }

    /// <summary>Soft clouds on a pale sky, every cloud drawn again one tile away so the texture wraps both ways.</summary>
    private static void SkyTile(SKCanvas c)
    {
        // The first and last colours are equal, so the top and bottom rows meet without a seam
        // when the tile repeats.
        using (var f = new SKPaint { Shader = Vertical(0, 256, Hex("#9fd2ff"), Hex("#c9e6ff"), Hex("#9fd2ff")) }) c.DrawRect(0, 0, 256, 256, f);
        var rng = new Rng(77);
        for (var i = 0; i < 10; i++)
        {
            var x = (float)(rng.NextUnit() * 256);
            var y = (float)(rng.NextUnit() * 256);
            var r = (float)(16 + rng.NextUnit() * 22);
            // Drawn once per cloud so that each of the nine copies can start a fresh Rng from it
            // and get the same shape. Sharing rng with the copies would make them differ and break
            // the wrap.
            var seed = rng.NextUInt();
            for (var dx = -1; dx <= 1; dx++)
                for (var dy = -1; dy <= 1; dy++)
                    Scenery.Cloud(c, x + dx * 256, y + dy * 256, r, new SKColor(255, 255, 255, 170), new Rng(seed));
        }
    }

    private static void SparkleTile(SKCanvas c)
    {
        var rng = new Rng(78);
        for (var i = 0; i < 26; i++)
        {
            var x = (float)(rng.NextUnit() * 256);
            var y = (float)(rng.NextUnit() * 256);
            var r = (float)(1 + rng.NextUnit() * 2.5);
            // The opacity stays between 120 and 240 for a draw from 0 to 1, so the cast to byte
            // cannot overflow.
            using var p = Fill(new SKColor(255, 250, 225, (byte)(120 + rng.NextUnit() * 120)));
            // A star at x = 254 is also drawn at -2, so the arm cut off at the right edge
            // continues at the left.
            for (var dx = -1; dx <= 1; dx++)
                for (var dy = -1; dy <= 1; dy++)
                    UiArt.Sparkle(c, x + dx * 256, y + dy * 256, r, p);
        }
    }
}
