/*
 * Lays bitmaps out on one dark sheet with their names, over a checkerboard that shows where they
 * are transparent. OfStates passes animation states to Grid, which gives them rows at a common
 * zoom; OfImages flows single images with a zoom of their own. Both work out the places first,
 * since the sheet's height depends on them, and then draw with the shared LabelFont.
 */
using SkiaSharp;

namespace ContentBuild.Art;

/// <summary>Contact sheets for looking at the art: every frame on a checkerboard, labelled, at 2x where small.</summary>
public static class ContactSheet
{
    /// <summary>Labels use the shipped font: the machine may have no other.</summary>
    public static SKFont LabelFont { get; set; } = new(SKTypeface.Default, 12);

    public static SKBitmap OfStates(string title, IReadOnlyList<AnimState> states) =>
        Grid(title, states.Select(s => (s.Name, s.Frames)).ToList());

    /// <summary>Images flowed left to right in rows, each labelled with its name.</summary>
    public static SKBitmap OfImages(string title, IReadOnlyList<(string Name, SKBitmap Image)> images, int maxCell = 256)
    {
        const int width = 1400, gap = 10, label = 16;
        var places = new List<(SKRect Rect, string Name, SKBitmap Image)>();
        float x = gap, y = 24, rowH = 0;
        foreach (var (name, img) in images)
        {
            // Small images grow until their longer side is 96 pixels, but at most fourfold: 48
            // pixels give 2, 16 give 4 and 200 stay at 1.
            var zoom = Math.Min(Math.Max(1f, 96f / Math.Max(img.Width, img.Height)), 4f);
            var w = img.Width * zoom;
            var h = img.Height * zoom;
            // The height must be scaled before w is overwritten, or the proportions are lost. Only
            // the width is limited.
            if (w > maxCell) { h *= maxCell / w; w = maxCell; }
            if (x + w > width) { x = gap; y += rowH + label + gap; rowH = 0; }
            places.Add((SKRect.Create(x, y + label, w, h), name, img));
            // Advances at least 90 pixels, to leave a narrow image room for its name.
            x += Math.Max(w, 90) + gap;
            rowH = Math.Max(rowH, h);
        }
        var sheet = Png.New(width, (int)(y + rowH + label + gap));
        using var c = new SKCanvas(sheet);
        c.Clear(new SKColor(0x30, 0x30, 0x38));
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        c.DrawText(title, 6, 16, LabelFont, text);
        foreach (var (rect, name, img) in places)
        {
            c.DrawText(name, rect.Left, rect.Top - 4, LabelFont, text);
            Checker(c, rect);
            using var image = SKImage.FromBitmap(img);
            c.DrawImage(image, rect, new SKSamplingOptions(SKFilterMode.Linear));
        }
        return sheet;
    }

    private static SKBitmap Grid(string title, List<(string Name, IReadOnlyList<SKBitmap> Frames)> rows, int maxCell = 256)
    {
        // Throws when the states hold no frame at all.
        var maxW = rows.SelectMany(r => r.Frames).Max(f => f.Width);
        var zoom = maxW <= 96 ? 2 : 1;
        const int label = 16, gap = 6;
        // Frames 700 pixels wide are shown at 256, so 1400 / 262 puts 5 on a line.
        var perRow = Math.Max(1, 1400 / (Math.Min(maxW * zoom, maxCell) + gap));
        var lines = new List<(string Name, List<SKBitmap> Frames)>();
        // A long state wraps onto further lines, with its name only on the first; one without
        // frames gets no line.
        foreach (var (name, frames) in rows)
            for (var i = 0; i < frames.Count; i += perRow) lines.Add((i == 0 ? name : "", frames.Skip(i).Take(perRow).ToList()));
        int Scaled(SKBitmap b) => Math.Min(maxCell, b.Width * zoom);
        int ScaledH(SKBitmap b) => (int)(b.Height * (Scaled(b) / (double)b.Width));
        // The 120 pixels are the name column, where the frames start.
        var width = Math.Max(400, lines.Max(l => l.Frames.Sum(f => Scaled(f) + gap)) + 120);
        var height = 24 + lines.Sum(l => l.Frames.Max(ScaledH) + label + gap);
        var sheet = Png.New(width, height);
        using var c = new SKCanvas(sheet);
        c.Clear(new SKColor(0x30, 0x30, 0x38));
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        c.DrawText(title, 6, 16, LabelFont, text);
        var y = 24;
        foreach (var (name, frames) in lines)
        {
            c.DrawText(name, 6, y + 12, LabelFont, text);
            var x = 120;
            var h = frames.Max(ScaledH);
            foreach (var f in frames)
            {
                var rect = SKRect.Create(x, y + label, Scaled(f), ScaledH(f));
                Checker(c, rect);
                using var img = SKImage.FromBitmap(f);
                c.DrawImage(img, rect, new SKSamplingOptions(SKFilterMode.Nearest));
                x += Scaled(f) + gap;
            }
            y += h + label + gap;
        }
        return sheet;
    }

    private static void Checker(SKCanvas c, SKRect r)
    {
        using var a = new SKPaint { Color = new SKColor(0x9a, 0x9a, 0xa4) };
        using var b = new SKPaint { Color = new SKColor(0x80, 0x80, 0x8a) };
        c.Save();
        c.ClipRect(r);
        c.DrawRect(r, a);
        // Every other row starts 8 pixels further right, and the clip trims squares that cross the
        // edge.
        for (var yy = r.Top; yy < r.Bottom; yy += 8)
            for (var xx = r.Left + ((int)((yy - r.Top) / 8) % 2) * 8; xx < r.Right; xx += 16)
                c.DrawRect(xx, yy, 8, 8, b);
        c.Restore();
    }
}
