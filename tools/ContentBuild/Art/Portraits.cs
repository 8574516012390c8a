using ContentBuild.Build;
using SkiaSharp;
using static ContentBuild.Art.Ink;

namespace ContentBuild.Art;

/// <summary>
/// Story portraits (busts, 128 x 176 design units, named by the event scripts' character keys; nothing cut at a side or the top), the praying
/// heroine of the finale, and the boss panel's round icons.
/// </summary>
public static class Portraits
{
    public static void Build(BuildContext ctx)
    {
        using var set = new ImageSet(ctx, "portrait", "art/portraits");
        var heroine = new (string Key, Eyes Eyes, Mouth Mouth, float Tilt, (float, float) Arm)[]
        {
            ("PLAYER", Eyes.Open, Mouth.Smile, 0, (-20, -40)),
            ("PLAYER-2", Eyes.Determined, Mouth.Small, -4, (-60, -150)),
            ("PLAYER-3", Eyes.Surprised, Mouth.O, 6, (-30, -160)),
            ("PLAYER-4", Eyes.Sad, Mouth.Frown, 8, (-20, -40)),
            ("PLAYER-5", Eyes.Closed, Mouth.Grin, -6, (-40, -150)),
        };
        foreach (var (key, eyes, mouth, tilt, arm) in heroine)
            set.Add(key, Bust(0.02f, 1.05f, -0.95f, 0.05f, c => Heroine.Draw(c, new Pose { Eyes = eyes, Mouth = mouth, HeadTilt = tilt, FrontArm = arm, Flow = 40 })));
        set.Add("BOSS1", Bust(0.06f, 4.6f, -1.1f, 2.6f, c => Bosses.Boss1(c, 0, 0, 0, false)));
        set.Add("BOSS2", Bust(0.06f, 3.6f, -2.3f, 1.6f, c => Bosses.Boss2(c, 1, 0, 0)));
        set.Add("BOSS2-2", Bust(0.06f, 3.6f, -2.3f, 1.6f, c => Bosses.Boss2(c, 1, -8, 1)));
        set.Add("BOSS2-3", Bust(0.06f, 3.6f, -2.3f, 1.6f, c => Bosses.Boss2(c, 0.9f, 25, -1)));
        set.Add("BOSS3", Bust(0.06f, 3.0f, -2.1f, 0.9f, c => Bosses.Boss3(c, new Bosses.Knight { Sword = -130, Arm = -20 })));
        set.Add("BOSS4", Bust(0.06f, 5.0f, -2.6f, 1.2f, c => Bosses.Boss4(c, false, 0, 0, 0)));
        set.Add("pray", Bust(0.02f, 1.4f, -0.9f, 0.75f, c => Heroine.Draw(c, new Pose { Eyes = Eyes.Closed, Mouth = Mouth.Small, FrontArm = (-40, -155), BackArm = (-28, -162), Flow = 150, Glow = true, HeadTilt = -6 })));

        using var icons = new ImageSet(ctx, "ui", "ui/boss", "ui-boss");
        icons.Add("boss1_icon", Icon(-0.9f, 0.55f, 1.7f, c => Bosses.Boss1(c, 0, 0, 0, false)));
        icons.Add("boss2_icon", Icon(0f, -0.5f, 2.4f, c => Bosses.Boss2(c, 1, 0, 0)));
        icons.Add("boss3_icon", Icon(0.1f, -1.05f, 1.4f, c => Bosses.Boss3(c, new Bosses.Knight())));
        icons.Add("boss4_icon", Icon(0f, -1.25f, 1.6f, c => Bosses.Boss4(c, false, 0, 0, 0)));
        icons.Add("pray_icon", Icon(0f, -0.42f, 0.8f, c => Heroine.Draw(c, new Pose { Eyes = Eyes.Closed, Mouth = Mouth.Small })));
        icons.Add("app_icon", Icon(0.02f, -0.45f, 0.55f, c => Heroine.Draw(c, new Pose { Mouth = Mouth.Grin }), 128));
    }

    /// <summary>The share of a portrait's height above the message box, which covers the rest.</summary>
    const float ShownShare = 0.88f;

    /// <summary>
    /// Renders a figure so that the world-space box (x centred, top..bottom) fills a 256 x 352 px portrait, made
    /// smaller and shifted where its ink would otherwise run out of a side or the top (the bottom is hidden by the
    /// message box, so a bust may end there).
    /// </summary>
    static SKBitmap Bust(float outline, float width, float top, float bottom, Action<SKCanvas> draw)
    {
        const int w = 256, h = 352;
        const float margin = 6;
        var ink = new InkMap(outline, draw);
        var (scale, x0, y0) = (Math.Min(w / width, h / (bottom - top)), 0f, 0f);
        // Twice: shrinking shows more of the figure below, which may be wider.
        var shownBottom = top + (bottom - top) * ShownShare;
        for (var pass = 0; pass < 2; pass++)
        {
            var box = ink.Bounds(shownBottom);
            scale = Math.Min(Math.Min(w / width, h / (bottom - top)), (w - 2 * margin) / box.Width);
            // World x = 0 at the picture's middle where it fits, else the nearest shift that keeps both sides in.
            x0 = Math.Min(Math.Max(w / 2f, margin - box.Left * scale), w - margin - box.Right * scale);
            y0 = Math.Max((h - (bottom - top) * scale) / 2 - top * scale, margin - box.Top * scale);
            shownBottom = (h * ShownShare - y0) / scale;
        }
        SKBitmap bmp = null!;
        WithOutline(outline, () => bmp = Png.Draw(w, h, c =>
        {
            c.Translate(x0, y0);
            c.Scale(scale);
            draw(c);
        }));
        return bmp;
    }

    /// <summary>Where a figure paints (faint glows included), from a roomy trial drawing in world units.</summary>
    sealed class InkMap
    {
        const int Ppu = 64, Half = 8;
        readonly (int Left, int Right)[] _rows;

        public InkMap(float outline, Action<SKCanvas> draw)
        {
            SKBitmap trial = null!;
            WithOutline(outline, () => trial = Cell(Half * 2, Half * 2, Ppu, draw));
            using (trial)
            {
                _rows = new (int, int)[trial.Height];
                for (var y = 0; y < trial.Height; y++)
                {
                    var (left, right) = (int.MaxValue, -1);
                    for (var x = 0; x < trial.Width; x++)
                        if (trial.GetPixel(x, y).Alpha > 4) (left, right) = (Math.Min(left, x), x);
                    _rows[y] = (left, right);
                }
            }
        }

        /// <summary>The box of the ink above world height <paramref name="bottom"/>.</summary>
        public SKRect Bounds(float bottom)
        {
            var (left, right, top) = (int.MaxValue, -1, -1);
            var last = Math.Min(_rows.Length, (int)Math.Ceiling((bottom + Half) * Ppu));
            for (var y = 0; y < last; y++)
            {
                if (_rows[y].Right < 0) continue;
                if (top < 0) top = y;
                (left, right) = (Math.Min(left, _rows[y].Left), Math.Max(right, _rows[y].Right));
            }
            return new SKRect(left / (float)Ppu - Half, top / (float)Ppu - Half, (right + 1) / (float)Ppu - Half, bottom);
        }
    }

    /// <summary>A round icon (64 px: 32 design units, unless given) showing the figure around (cx, cy) with the given world radius.</summary>
    static SKBitmap Icon(float cx, float cy, float radius, Action<SKCanvas> draw, int size = 64)
    {
        return Png.Draw(size, size, c =>
        {
            using var clip = new SKPath();
            clip.AddCircle(size / 2f, size / 2f, size / 2f - 3);
            using (var bg = new SKPaint { IsAntialias = true, Shader = Radial(size / 2f, size / 2f, size / 2f, Hex("#4a3f8a"), Hex("#1a1c3e")) }) c.DrawPath(clip, bg);
            c.Save();
            c.ClipPath(clip, antialias: true);
            c.Translate(size / 2f, size / 2f);
            c.Scale((size / 2f) / radius);
            c.Translate(-cx, -cy);
            WithOutline(0.05f * radius / 1.2f, () => draw(c));
            c.Restore();
            using var ring = Stroke(UiArt.Gold, size / 21f);
            c.DrawCircle(size / 2f, size / 2f, size / 2f - 3, ring);
        });
    }
}
