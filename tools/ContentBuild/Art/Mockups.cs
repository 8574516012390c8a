/*
 * Composes mock game screens and an overview of small sprite frames from pictures already in the
 * content folder, so it has to run after those pictures and atlases are written. Build keeps one
 * bitmap cache shared by its local helpers: Put looks a picture up by path and draws it, Text
 * draws lettering, and Screen supplies the scaled canvas they draw on. Layers are painted in call
 * order, so backdrops come first. A second pass cuts frames out of the atlas sheets. Screens,
 * frame copies and cached pictures are disposed only after both contact sheets are encoded.
 */
using ContentBuild.Build;
using SkiaSharp;

namespace ContentBuild.Art;

/// <summary>
/// Screens composed from the built pictures (title, story overlay, results, one stage) at the 512 x 768 window
/// size, for looking at the art in place; they go to the contact-sheet folder only.
/// </summary>
public static class Mockups
{
    public static void Build(BuildContext ctx)
    {
        // Without a sheet folder the result has nowhere to go, so nothing is decoded or drawn.
        if (ctx.SheetDir is null) return;
        var images = new Dictionary<string, SKBitmap>();
        // Decodes a picture on first use and returns the same bitmap afterwards, so a backdrop
        // placed twice is read once. The cache owns the bitmaps; callers must not dispose them.
        SKBitmap I(string path) => images.TryGetValue(path, out var b) ? b : images[path] = SKBitmap.Decode(Path.Combine(ctx.ContentDir, path));
        // Places a picture by its centre in design units (origin at the screen centre, y up), at its 2x pixel size.
        void Put(SKCanvas c, string path, float x, float y, float alpha = 1, float scale = 1)
        {
            var b = I(path);
            // Halving the pixel size gives design units, and Screen doubles them again, so at
            // scale 1 one picture pixel covers one screen pixel.
            var w = b.Width / 2f * scale;
            var h = b.Height / 2f * scale;
            // Only the alpha of this white paint matters: it fades the picture, 0.5 becoming 127
            // of 255.
            using var p = new SKPaint { Color = SKColors.White.WithAlpha((byte)(alpha * 255)) };
            using var img = SKImage.FromBitmap(b);
            // The screen is 256 x 384 units, so (128, 192) is its centre and subtracting y turns
            // y-up into canvas y-down. A picture at (110, 176) is centred on unit (238, 16), which
            // is pixel (476, 32).
            c.DrawImage(img, SKRect.Create(128 + x - w / 2, 192 - y - h / 2, w, h), new SKSamplingOptions(SKFilterMode.Linear), p);
        }
        void Text(SKCanvas c, string text, float x, float y, float size, SKColor color)
        {
            // x is the middle of the line but y is its baseline, not its centre, so labels are
            // placed a few units below the centre of the box they sit in.
            using var path = Lettering.Text(ctx, text, size, 128 + x, 192 - y);
            using var f = Ink.Fill(color);
            c.DrawPath(path, f);
        }
        var screens = new List<(string, SKBitmap)>
        {
            ("title", Screen(c =>
            {
                // The two copies are 256 units apart, so that a tile of that height continues
                // without a gap down the 384-unit screen.
                Put(c, "ui/title/bg.png", 0, 64); Put(c, "ui/title/bg.png", 0, -192);
                Put(c, "ui/title/bg2.png", 0, 64); Put(c, "ui/title/bg2.png", 0, -192);
                Put(c, "ui/title/chara_shadow.png", 52, -18, 0.5f, 0.9f); Put(c, "ui/title/chara.png", 60, -10, 1, 0.9f);
                Put(c, "ui/title/logo.png", 0, 130);
                // Rows step down 34 units, from y -20 to y -122; each baseline lies 5 units under
                // its row's centre.
                for (var i = 0; i < 4; i++) { Put(c, "ui/menu_item.png", -44, -20 - i * 34); Text(c, new[] { "はじめから", "つづきから", "ランキング", "あそびかた" }[i], -40, -25 - i * 34, 12, SKColors.White); }
                Put(c, "ui/title/copyright.png", 0, -178); Put(c, "ui/config.png", 110, 176);
            })),
            ("story", Screen(c =>
            {
                Put(c, "art/scenery/stage2_sky.png", 0, 0); Put(c, "art/scenery/stage2_far.png", 0, -100); Put(c, "art/scenery/stage2_near.png", 0, -150);
                Put(c, "art/portraits/PLAYER-2.png", -64, -10); Put(c, "art/portraits/BOSS2.png", 64, -10, 0.6f);
                Put(c, "ui/letterbox.png", 0, 176); Put(c, "ui/letterbox.png", 0, -176);
                Put(c, "ui/msgbox.png", 0, -112); Put(c, "ui/msgbox_name.png", -70, -66); Text(c, "エミリア", -70, -70, 10, SKColors.White);
                Text(c, "この塔のてっぺんまで、", -20, -104, 11, SKColors.White); Text(c, "かならず登ってみせる！", -18, -122, 11, SKColors.White);
                Put(c, "ui/next.png", 104, -140);
            })),
            ("results", Screen(c =>
            {
                // The dim layer is enlarged 64 times at 60% opacity and has to come between sky
                // and window, so that it darkens only the sky.
                Put(c, "art/scenery/sky_normal.png", 0, 0); Put(c, "ui/dim.png", 0, 0, 0.6f, 64);
                Put(c, "ui/result_window.png", 0, 0); Put(c, "ui/result_ribbon.png", 0, 140);
                for (var i = 0; i < 5; i++) { Put(c, "ui/result_bar.png", 0, 80 - i * 34); Text(c, new[] { "タイム  12:34.56", "ジャンプ  218", "高さ  1000m", "ベスト順位  3位", "今回の順位  5位" }[i], 0, 76 - i * 34, 11, SKColors.White); }
                Put(c, "ui/button_small.png", 0, -132); Text(c, "タイトルへ", 0, -136, 11, new SKColor(0x3a, 0x1e, 0x2e));
            })),
            ("stage2", Screen(c => { Put(c, "art/scenery/stage2_sky.png", 0, 0); Put(c, "art/scenery/stage2_far.png", 0, -60); Put(c, "art/scenery/stage2_near.png", 0, -120); })),
            ("stage3", Screen(c => { Put(c, "art/scenery/stage3_sky.png", 0, 0); Put(c, "art/scenery/stage3_far.png", 0, -60); Put(c, "art/scenery/stage3_near.png", 0, -120); })),
            ("stage4", Screen(c => { Put(c, "art/scenery/stage4_sky.png", 0, 0); Put(c, "art/scenery/stage4_far.png", 0, -60); Put(c, "art/scenery/stage4_near.png", 0, -120); })),
            ("sky arena, danger", Screen(c => { Put(c, "art/scenery/sky_danger.png", 0, 0); Put(c, "art/scenery/mist.png", 0, -60); Put(c, "art/scenery/godray.png", 0, 0); })),
            ("stage1", Screen(c =>
            {
                Put(c, "art/scenery/stage1_sky.png", 0, 0); Put(c, "art/scenery/stage1_far.png", 0, -40); Put(c, "art/scenery/stage1_near.png", 0, -110);
                Put(c, "ui/hud_panel.png", -62, 150); Text(c, "123m  00:45.20", -62, 152, 10, SKColors.White);
                Put(c, "ui/heart.png", -100, 136); Put(c, "ui/heart.png", -86, 136); Put(c, "ui/heart_empty.png", -72, 136);
                Put(c, "ui/boss_panel.png", 0, 112); Put(c, "ui/boss/boss1_icon.png", -100, 112, 1, 0.75f);
                Put(c, "ui/pause.png", 110, 176); Put(c, "ui/config.png", 80, 176);
            })),
        };
        ctx.WriteSheet("screens.png", Png.Encode(ContactSheet.OfImages("screens at the window size", screens, 512)));
        var props = new List<(string, SKBitmap)>();
        // Ordinal order keeps the sheet's layout the same on every machine and culture.
        foreach (var json in Directory.GetFiles(Path.Combine(ctx.ContentDir, "art", "atlas"), "*.json").Order(StringComparer.Ordinal))
        {
            var atlas = System.Text.Json.JsonSerializer.Deserialize<Atlas.AtlasJson>(File.ReadAllText(json), new System.Text.Json.JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
            // The first frame decides for the whole atlas, so an atlas must have at least one
            // frame; wide ones and the two named sheets are left out.
            if (atlas.Frames[0].W > 150 || atlas.Image is "heroine.png" or "effects.png") continue;
            var sheet = I("art/atlas/" + atlas.Image);
            foreach (var f in atlas.Frames)
            {
                var frame = new SKBitmap(f.W, f.H);
                // The subset shares its pixels with the atlas sheet, so a copy with its own pixels
                // goes into the list and the view is dropped at once.
                sheet.ExtractSubset(frame, SKRectI.Create(f.X, f.Y, f.W, f.H));
                props.Add(($"{Path.GetFileNameWithoutExtension(json)} {f.Name}", frame.Copy()));
                frame.Dispose();
            }
        }
        ctx.WriteSheet("sprites-small.png", Png.Encode(ContactSheet.OfImages("small sprites, every frame", props, 192)));
        foreach (var (_, b) in props) b.Dispose();
        foreach (var (_, b) in screens) b.Dispose();
        foreach (var b in images.Values) b.Dispose();
    }

    /// <summary>
    /// Scaling by 2 lets callers draw in 256 x 384 design units on 512 x 768 pixels. Clearing to
    /// black first leaves uncovered areas opaque instead of transparent.
    /// </summary>
    static SKBitmap Screen(Action<SKCanvas> draw) => Png.Draw(512, 768, c => { c.Clear(SKColors.Black); c.Scale(2); draw(c); });
}
