using ContentBuild.Build;
using ContentBuild.Sound;
using SkiaSharp;
using static ContentBuild.Art.Ink;

namespace ContentBuild.Art;

/// <summary>
/// Stage scenery: per stage a sky backdrop (one screen), far and near silhouette layers that tile sideways, a
/// platform tileset (48 px per world unit) and a cloud bank for the scenery bands; the sky arena's normal and danger skies, its mist, the god ray,
/// the gradation masks of the screen wipe and the boss-encounter slash.
/// </summary>
public static class Scenery
{
    public sealed record Palette(string Name, SKColor SkyTop, SKColor SkyBottom, SKColor Far, SKColor Near, SKColor Rock, SKColor Top, SKColor Accent);

    public static readonly Palette[] Stages =
    [
        new("stage1", Hex("#7cc6ff"), Hex("#fff0c8"), Hex("#93a8e0"), Hex("#4f9a5a"), Hex("#c28a5c"), Hex("#79c45a"), Hex("#ffd86b")),
        new("stage2", Hex("#2f6f73"), Hex("#f4b766"), Hex("#6f8a86"), Hex("#2f7f66"), Hex("#a88f7c"), Hex("#4faa6e"), Hex("#ff9f5a")),
        new("stage3", Hex("#6a86d6"), Hex("#eef4ff"), Hex("#b6c8f0"), Hex("#7fa2d8"), Hex("#9fb3d6"), Hex("#eaf6ff"), Hex("#9fe6ff")),
        new("stage4", Hex("#3a2a6e"), Hex("#ffb47a"), Hex("#8a5f9e"), Hex("#5a3f7a"), Hex("#8c7aa8"), Hex("#f2c4e0"), Hex("#ffd38a")),
    ];

    public static void Build(BuildContext ctx)
    {
        using var set = new ImageSet(ctx, "scenery", "art/scenery");
        foreach (var p in Stages)
        {
            var seed = Rng.Hash(p.Name);
            set.Add(p.Name + "_sky", 256, 384, c => Sky(c, p, seed));
            // The landmarks stand on the crest behind the ridge and reach below it, so none shows a cut-off foot.
            var crest = RidgeLine(256, 192, 0.35f, 0.45f, seed, 3);
            set.Add(p.Name + "_far", 256, 192, c => { Landmarks(c, p, seed, crest, 192); Ridge(c, 256, 192, p.Far, Light(p.Far), crest, p.Name == "stage3"); });
            set.Add(p.Name + "_near", 256, 192, c => Canopy(c, 256, 192, p, seed + 7));
            using (var tiles = Png.Draw(TileColumns * TilePixels, TileRows * TilePixels, c => { c.Scale(TilePixels / 16f); Tiles(c, p, seed); }))
                set.Add(p.Name + "_tiles", Padded(tiles));
            set.Add(p.Name + "_cloud", 128, 64, c => CloudProp(c, p, seed + 11));
        }
        set.Add("sky_normal", 256, 384, c => ArenaSky(c, Hex("#173a8f"), Hex("#8fc2ff"), Hex("#ffe2a0"), 11));
        set.Add("sky_danger", 256, 384, c => ArenaSky(c, Hex("#24081f"), Hex("#a3243f"), Hex("#ff7a4a"), 12));
        set.Add("ice_floor", 80, 16, IceFloor, 3);
        set.Add("boss1_hall", ArenaWalls.HallWidth, ArenaWalls.HallHeight, ArenaWalls.Hall);
        set.Add("mist", 256, 128, Mist);
        set.Add("godray", 96, 384, GodRay);
        set.Add("gradation_diagonal", 128, 192, c => Gradation(c, 128, 192, (x, y) => (x / 128f + y / 192f) / 2));
        set.Add("gradation_radial", 128, 192, c => Gradation(c, 128, 192, (x, y) => MathF.Min(1, MathF.Sqrt((x - 64) * (x - 64) + (y - 96) * (y - 96)) / 115f)));
        set.Add("gradation_blinds", 128, 192, c => Gradation(c, 128, 192, (x, y) => (y % 24) / 24f * 0.7f + y / 192f * 0.3f));
        set.Add("boss_encount", 256, 256, BossSlash);
    }

    private static void Sky(SKCanvas c, Palette p, uint seed)
    {
        using (var f = new SKPaint { Shader = Vertical(0, 384, p.SkyTop, Mix(p.SkyTop, p.SkyBottom, 0.6f), p.SkyBottom) }) c.DrawRect(0, 0, 256, 384, f);
        using (var sun = new SKPaint { IsAntialias = true, Shader = Radial(196, 300, 120, p.Accent.WithAlpha(150), p.Accent.WithAlpha(0)) }) c.DrawRect(0, 0, 256, 384, sun);
        var rng = new Rng(seed);
        for (var i = 0; i < 9; i++) Cloud(c, (float)(rng.NextUnit() * 300 - 20), (float)(rng.NextUnit() * 300), (float)(18 + rng.NextUnit() * 26), Mix(p.SkyBottom, SKColors.White, 0.6f).WithAlpha(150), rng);
        if (p.Name is "stage3" or "stage4")
            for (var i = 0; i < 40; i++)
            {
                using var star = Fill(SKColors.White.WithAlpha((byte)(60 + rng.NextUnit() * 120)));
                c.DrawCircle((float)(rng.NextUnit() * 256), (float)(rng.NextUnit() * 180), (float)(0.4 + rng.NextUnit() * 0.8), star);
            }
    }

    /// <summary>A drifting cloud bank for the scenery bands between the stage and its far backdrop, in the stage's light.</summary>
    private static void CloudProp(SKCanvas c, Palette p, uint seed)
    {
        var rng = new Rng(seed);
        var body = Mix(p.SkyBottom, SKColors.White, 0.7f);
        Cloud(c, 44, 44, 20, body.WithAlpha(200), rng);
        Cloud(c, 84, 46, 17, body.WithAlpha(200), rng);
        Cloud(c, 64, 40, 24, Mix(body, SKColors.White, 0.5f).WithAlpha(230), rng);
    }

    public static void Cloud(SKCanvas c, float x, float y, float r, SKColor color, Rng rng)
    {
        using var path = new SKPath();
        for (var k = 0; k < 5; k++)
            path.AddCircle(x + (k - 2) * r * 0.55f, y - MathF.Sin(k / 4f * MathF.PI) * r * 0.45f + (float)rng.NextSigned() * r * 0.1f, r * (0.45f + 0.2f * MathF.Sin(k / 4f * MathF.PI)));
        using var f = new SKPaint
        {
            IsAntialias = true,
            Shader = Vertical(y - r, y + r * 0.6f, color, Mix(color, new SKColor(0x9a, 0x8a, 0xc0), 0.3f).WithAlpha(color.Alpha)),
        };
        c.DrawPath(path, f);
    }

    /// <summary>The crest of a ridge that tiles sideways: a sum of whole-period sines, so both edges meet.</summary>
    private static Func<float, float> RidgeLine(float w, float h, float height, float rough, uint seed, int peaks)
    {
        var rng = new Rng(seed);
        var waves = Enumerable.Range(0, 4).Select(k => (Freq: peaks * (k + 1) / 2 + 1, Amp: (float)(rough / MathF.Pow(k + 1, 1.6f) * (0.5 + rng.NextUnit())), Phase: (float)(rng.NextUnit() * Math.PI * 2))).ToArray();
        return x => h * (1 - height) + waves.Sum(wv => wv.Amp * h * 0.35f * MathF.Sin(x / w * MathF.PI * 2 * wv.Freq + wv.Phase));
    }

    /// <summary>A silhouette ridge along its crest line <paramref name="Y"/>.</summary>
    private static void Ridge(SKCanvas c, float w, float h, SKColor color, SKColor rim, Func<float, float> Y, bool snow)
    {
        using var path = new SKPath();
        // The outline runs past both edges and the bottom, so the rim light shows only along the ridge.
        path.MoveTo(-3, h + 3);
        for (var x = -3f; x <= w + 3; x += 1) path.LineTo(x, Y(x));
        path.LineTo(w + 3, h + 3);
        path.Close();
        // The sines average out over whole periods, so this is the crest's mean height.
        var mean = (float)Enumerable.Range(0, (int)w).Average(x => Y(x));
        using (var f = new SKPaint { IsAntialias = true, Shader = Vertical(mean - h * 0.2f, h, color, Shade(color)) }) c.DrawPath(path, f);
        using (var r = Stroke(rim.WithAlpha(170), 1.2f)) { c.Save(); c.ClipPath(path); c.Translate(-1, 1); c.DrawPath(path, r); c.Restore(); }
        if (snow) SnowCap(c, w, Y, path);
        FadeBelow(c, w, h, mean + h * 0.2f, h);
    }

    private static void SnowCap(SKCanvas c, float w, Func<float, float> Y, SKPath path)
    {
        c.Save();
        c.ClipPath(path);
        // One smooth band along the crest (1-pixel strips would show as stairs once the far layer is magnified).
        using var band = new SKPath();
        band.MoveTo(-3, Y(-3));
        for (var x = -3f; x <= w + 3; x += 1) band.LineTo(x, Y(x));
        for (var x = w + 3; x >= -3f; x -= 1) band.LineTo(x, Y(x) + 6 + 4 * MathF.Sin(x * 0.3f));
        band.Close();
        using var cap = Fill(SKColors.White.WithAlpha(210));
        c.DrawPath(band, cap);
        c.Restore();
    }

    /// <summary>A near layer of rounded crowns (trees, bushes, snow drifts or clouds by stage) that tiles sideways.</summary>
    private static void Canopy(SKCanvas c, float w, float h, Palette p, uint seed)
    {
        var rng = new Rng(seed);
        using var path = new SKPath();
        path.AddRect(SKRect.Create(-10, h * 0.7f + 1, w + 20, h * 0.3f + 20));
        for (var x = 0f; x < w; x += 14 + (float)rng.NextUnit() * 10)
        {
            // Every crown reaches below the top of the base strip, so no gap opens between them.
            var r = 22 + (float)rng.NextUnit() * 12;
            var y = h * 0.7f - (float)rng.NextUnit() * 20;
            if (p.Name == "stage3")
            {
                for (var k = -1; k <= 1; k++) path.AddPoly([new SKPoint(x + k * w - r * 0.7f, h * 0.75f), new SKPoint(x + k * w, y - r), new SKPoint(x + k * w + r * 0.7f, h * 0.75f)]);
                continue;
            }
            for (var k = -1; k <= 1; k++) path.AddCircle(x + k * w, y, r);
        }
        using var union = path.Simplify() ?? new SKPath(path);
        var body = p.Name == "stage4" ? Mix(p.Top, SKColors.White, 0.3f) : p.Near;
        using (var f = new SKPaint { IsAntialias = true, Shader = Vertical(h * 0.4f, h, body, Shade(body)) }) c.DrawPath(union, f);
        using (var rim = Stroke(Light(body).WithAlpha(200), 1.6f)) { c.Save(); c.ClipPath(union); c.Translate(-1.2f, 1.6f); c.DrawPath(union, rim); c.Restore(); }
        using (var o = Stroke(Shade(Shade(body)).WithAlpha(160), 0.8f)) c.DrawPath(union, o);
        FadeBelow(c, w, h, h * 0.62f, h * 0.92f);
    }

    /// <summary>
    /// Fades the picture out from <paramref name="from"/> down to clear at <paramref name="to"/>: a layer seen from
    /// below (before its stage's heights) shows its crest over a soft mist, never a flat block with a straight lower edge.
    /// </summary>
    private static void FadeBelow(SKCanvas c, float w, float h, float from, float to)
    {
        using var fade = new SKPaint { BlendMode = SKBlendMode.DstIn, Shader = Vertical(from, to, SKColors.White, SKColors.White.WithAlpha(0)) };
        c.DrawRect(-4, from, w + 8, h - from + 4, fade);
    }

    /// <summary>Landmarks on the far ridge: trees, ruined columns, ice spires or the sky spire on the <paramref name="crest"/>, placed so the layer still tiles; grounded ones reach down to <paramref name="foot"/>.</summary>
    private static void Landmarks(SKCanvas c, Palette p, uint seed, Func<float, float> crest, float foot)
    {
        var rng = new Rng(seed + 11);
        var color = Shade(p.Far);
        using var fill = new SKPaint { IsAntialias = true, Color = color };
        for (var i = 0; i < 5; i++)
        {
            var x = 20 + i * 50 + (float)rng.NextSigned() * 12;
            var baseY = crest(x) + 4 + (float)rng.NextSigned() * 3;
            switch (p.Name)
            {
                case "stage1":
                    c.DrawRect(x - 1.5f, baseY - 18, 3, foot - baseY + 18, fill);
                    c.DrawCircle(x, baseY - 24, 9, fill);
                    c.DrawCircle(x - 6, baseY - 18, 6, fill);
                    c.DrawCircle(x + 6, baseY - 18, 6, fill);
                    break;
                case "stage2":
                    var tall = 26 + (float)rng.NextUnit() * 30;
                    c.DrawRect(x - 4, baseY - tall, 8, foot - baseY + tall, fill);
                    c.DrawRect(x - 6, baseY - tall - 3, 12, 4, fill);
                    if (i is 0 or 2) { using var arch = Stroke(color, 5); c.DrawArc(SKRect.Create(x, baseY - tall - 4, 40, 36), 180, 180, false, arch); }
                    break;
                case "stage3":
                    var tip = baseY - 40 - (float)rng.NextUnit() * 20;
                    var spread = 6 * (foot - tip) / (baseY - tip);
                    using (var spire = Poly(x - spread, foot, x, tip, x + spread, foot)) c.DrawPath(spire, fill);
                    break;
                default:
                    if (i != 2) { using var isle = Poly(x - 16, baseY - 62, x + 16, baseY - 62, x + 7, baseY - 54, x + 2, baseY - 44, x - 5, baseY - 52); c.DrawPath(isle, fill); break; }
                    c.DrawRect(x - 7, baseY - 110, 14, foot - baseY + 110, fill);
                    using (var roof = Poly(x - 11, baseY - 108, x, baseY - 140, x + 11, baseY - 108)) c.DrawPath(roof, fill);
                    using (var window = Fill(p.Accent.WithAlpha(200))) for (var k = 0; k < 4; k++) c.DrawRect(x - 1.5f, baseY - 100 + k * 22, 3, 6, window);
                    break;
            }
        }
    }

    private const int TileColumns = 4, TileRows = 3, TilePixels = 48;
    /// <summary>Pixels each tile's edge is repeated outwards: the stage tilesets' margin, and half their spacing.</summary>
    private const int TilePadding = 4;

    /// <summary>
    /// Lays the tiles apart with their edge pixels repeated into the gaps, so the filtered and mipmapped texture
    /// samples a tile's own edge where two tiles meet on screen, never the neighbouring tile's outline.
    /// </summary>
    private static SKBitmap Padded(SKBitmap tiles)
    {
        const int pitch = TilePixels + 2 * TilePadding;
        var padded = Png.New(TileColumns * pitch, TileRows * pitch);
        for (var y = 0; y < padded.Height; y++)
            for (var x = 0; x < padded.Width; x++)
            {
                var sx = x / pitch * TilePixels + Math.Clamp(x % pitch - TilePadding, 0, TilePixels - 1);
                var sy = y / pitch * TilePixels + Math.Clamp(y % pitch - TilePadding, 0, TilePixels - 1);
                padded.SetPixel(x, y, tiles.GetPixel(sx, sy));
            }
        return padded;
    }

    /// <summary>Platform tiles, 16 design px each: rows top, middle, bottom; columns left, centre, right, and a floating ledge.</summary>
    private static void Tiles(SKCanvas c, Palette p, uint seed)
    {
        var rng = new Rng(seed + 3);
        for (var row = 0; row < TileRows; row++)
            for (var col = 0; col < TileColumns; col++)
            {
                c.Save();
                c.Translate(col * 16, row * 16);
                c.ClipRect(SKRect.Create(0, 0, 16, 16));
                if (col < 3) GroundTile(c, p, row, col, rng);
                else LedgeTile(c, p, row);
                c.Restore();
            }
    }

    private static void GroundTile(SKCanvas c, Palette p, int row, int col, Rng rng)
    {
        using (var f = new SKPaint { Shader = Vertical(0, 16, p.Rock, Shade(p.Rock)) }) c.DrawRect(0, 0, 16, 16, f);
        using var crack = Stroke(Shade(Shade(p.Rock)).WithAlpha(140), 0.6f);
        for (var i = 0; i < 3; i++)
        {
            var x = (float)(2 + rng.NextUnit() * 12);
            var y = (float)(4 + rng.NextUnit() * 10);
            c.DrawLine(x, y, x + 2.5f, y + 1.2f, crack);
        }
        using var pebble = Fill(Light(p.Rock).WithAlpha(120));
        c.DrawOval((float)(3 + rng.NextUnit() * 10), (float)(6 + rng.NextUnit() * 8), 1.4f, 0.9f, pebble);
        using var edge = Fill(Ink.Line.WithAlpha(200));
        if (col == 0) c.DrawRect(0, 0, 0.8f, 16, edge);
        if (col == 2) c.DrawRect(15.2f, 0, 0.8f, 16, edge);
        if (row == 2) c.DrawRect(0, 15.2f, 16, 0.8f, edge);
        if (row != 0) return;
        using (var top = new SKPaint { Shader = Vertical(0, 5, Light(p.Top), p.Top) }) c.DrawRect(0, 0, 16, 4.2f, top);
        using var tuft = Fill(p.Top);
        for (var x = 0.5f; x < 16; x += 2.2f) c.DrawOval(x, 4.3f, 1.1f, 0.9f + (x % 3) * 0.2f, tuft);
        c.DrawRect(0, 0, 16, 0.8f, edge);
    }

    private static void LedgeTile(SKCanvas c, Palette p, int row)
    {
        // Row 0: a one-tile ledge; rows 1 and 2: left and right ends of a longer ledge. An end's open side runs on past
        // the tile, so its rounded corners fall outside the clip and the two ends join without a notch.
        var left = row is 0 or 1 ? 1.5f : -4f;
        var right = row is 0 or 2 ? 14.5f : 20f;
        var r = SKRect.Create(left, 3, right - left, 8);
        using (var o = Fill(Ink.Line)) c.DrawRoundRect(SKRect.Inflate(r, 0.8f, 0.8f), 3, 3, o);
        using (var f = new SKPaint { Shader = Vertical(3, 11, p.Rock, Shade(p.Rock)) }) c.DrawRoundRect(r, 2.5f, 2.5f, f);
        using (var top = Fill(p.Top)) c.DrawRoundRect(SKRect.Create(left, 3, right - left, 3), 1.5f, 1.5f, top);
        using (var hi = Fill(Light(p.Top).WithAlpha(160))) c.DrawRect(left + 1, 3.4f, right - left - 2, 0.8f, hi);
    }

    /// <summary>
    /// The ice floors (5 × 0.8, a flat picture like the stage's tiles): a slab of clear ice with rounded ends in the
    /// plum outline, frost along its top and shine streaks, so it reads as a platform of its own and as slippery.
    /// </summary>
    private static void IceFloor(SKCanvas c)
    {
        var slab = SKRect.Create(0.8f, 0.8f, 78.4f, 14.4f);
        using (var o = Fill(Ink.Line)) c.DrawRoundRect(slab, 4, 4, o);
        var body = SKRect.Inflate(slab, -1.2f, -1.2f);
        using (var f = new SKPaint { IsAntialias = true, Shader = Vertical(body.Top, body.Bottom, Hex("#d8f4ff"), Hex("#8cc8e8")) }) c.DrawRoundRect(body, 3, 3, f);
        using (var frost = Fill(Hex("#f4fcff"))) c.DrawRoundRect(SKRect.Create(body.Left, body.Top, body.Width, 3.4f), 2, 2, frost);
        using var shine = Stroke(SKColors.White.WithAlpha(190), 1.1f);
        foreach (var x in new[] { 8f, 27f, 49f, 66f })
        {
            c.DrawLine(x, 12.5f, x + 5, 5.5f, shine);
            c.DrawLine(x + 4, 12.5f, x + 6.5f, 9f, shine);
        }
        using var crack = Stroke(Hex("#6aa8cc").WithAlpha(170), 0.6f);
        c.DrawLine(38, 5, 41, 9, crack);
        c.DrawLine(41, 9, 39.5f, 13, crack);
    }

    private static void ArenaSky(SKCanvas c, SKColor top, SKColor bottom, SKColor glow, uint seed)
    {
        using (var f = new SKPaint { Shader = Vertical(0, 384, top, bottom) }) c.DrawRect(0, 0, 256, 384, f);
        using (var g = new SKPaint { IsAntialias = true, Shader = Radial(128, 250, 170, glow.WithAlpha(140), glow.WithAlpha(0)) }) c.DrawRect(0, 0, 256, 384, g);
        var rng = new Rng(seed);
        for (var layer = 0; layer < 3; layer++)
            for (var i = 0; i < 6; i++)
            {
                var col = Mix(bottom, glow, 0.3f + layer * 0.25f).WithAlpha((byte)(120 + layer * 40));
                Cloud(c, (float)(rng.NextUnit() * 300 - 22), 210 + layer * 60 + (float)rng.NextSigned() * 20, 22 + layer * 8, col, rng);
            }
    }

    /// <summary>
    /// Soft haze for the scenery bands and the sky arena, placed as single quads: the blobs fade out toward every
    /// border, so no quad shows a straight edge where its picture ends.
    /// </summary>
    private static void Mist(SKCanvas c)
    {
        const float w = 256, h = 128;
        c.SaveLayer();
        var rng = new Rng(21);
        for (var i = 0; i < 30; i++)
        {
            var x = (float)(rng.NextUnit() * w);
            var y = (float)(30 + rng.NextUnit() * 80);
            var r = (float)(20 + rng.NextUnit() * 30);
            using var p = new SKPaint { IsAntialias = true, Shader = Radial(x, y, r, new SKColor(255, 235, 245, 70), new SKColor(255, 235, 245, 0)) };
            c.DrawCircle(x, y, r, p);
        }
        // Kept where a window, 1 in the middle and 0 at the borders, is opaque.
        using var across = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0),
            [SKColors.Transparent, SKColors.White, SKColors.White, SKColors.Transparent], [0f, 0.3f, 0.7f, 1f], SKShaderTileMode.Clamp);
        using var down = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
            [SKColors.Transparent, SKColors.White, SKColors.White, SKColors.Transparent], [0f, 0.35f, 0.65f, 1f], SKShaderTileMode.Clamp);
        using var window = new SKPaint { Shader = SKShader.CreateCompose(across, down, SKBlendMode.DstIn), BlendMode = SKBlendMode.DstIn };
        c.DrawRect(0, 0, w, h, window);
        c.Restore();
    }

    private static void GodRay(SKCanvas c)
    {
        using var path = Poly(30, 0, 66, 0, 96, 384, 0, 384);
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateCompose(
                SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(96, 0), [new SKColor(255, 244, 200, 0), new SKColor(255, 244, 200, 170), new SKColor(255, 244, 200, 0)], SKShaderTileMode.Clamp),
                // Strongest below its top, where it fades in, then thinning out to nothing at its foot: no edge either way.
                SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 384), [SKColors.Transparent, SKColors.White, SKColors.White.WithAlpha(40), SKColors.Transparent],
                    [0f, 0.2f, 0.85f, 1f], SKShaderTileMode.Clamp), SKBlendMode.DstIn),
        };
        c.DrawPath(path, p);
    }

    /// <summary>A wipe mask, one level per picture pixel (two per design unit), so the wipe's front has no blocks.</summary>
    private static void Gradation(SKCanvas c, int w, int h, Func<float, float, float> value)
    {
        const float pixel = 0.5f;
        using var p = new SKPaint();
        for (var y = 0f; y < h; y += pixel)
            for (var x = 0f; x < w; x += pixel)
            {
                var v = (byte)Math.Clamp(MathF.Round(value(x + pixel / 2, y + pixel / 2) * 255), 0, 255);
                p.Color = new SKColor(v, v, v);
                c.DrawRect(x, y, pixel, pixel, p);
            }
    }

    private static void BossSlash(SKCanvas c)
    {
        c.Translate(128, 128);
        c.RotateDegrees(-28);
        using var glow = new SKPaint { IsAntialias = true, Shader = Vertical(-30, 30, new SKColor(255, 80, 90, 0), new SKColor(255, 80, 90, 200), new SKColor(255, 80, 90, 0)) };
        c.DrawRect(-180, -30, 360, 60, glow);
        using var blade = new SKPath();
        blade.MoveTo(-180, 0);
        blade.QuadTo(0, -14, 180, 0);
        blade.QuadTo(0, 5, -180, 0);
        using (var f = Fill(SKColors.White)) c.DrawPath(blade, f);
        using var sparks = Fill(new SKColor(255, 230, 180, 220));
        var rng = new Rng(5);
        for (var i = 0; i < 24; i++) UiArt.Sparkle(c, (float)rng.NextSigned() * 150, (float)rng.NextSigned() * 26, (float)(0.8 + rng.NextUnit() * 1.6), sparks);
    }
}
