using ContentBuild.Build;
using SkiaSharp;

namespace ContentBuild.Art;

/// <summary>Writes single images (UI, scenery, portraits) and collects them for one contact sheet per set.</summary>
public sealed class ImageSet(BuildContext ctx, string kind, string folder, string? sheet = null) : IDisposable
{
    private readonly List<(string, SKBitmap)> _images = [];

    /// <summary>Draws an image of the given design size (canvas units) at <paramref name="scale"/> pixels per unit.</summary>
    public void Add(string name, float w, float h, Action<SKCanvas> draw, int scale = 2)
    {
        var bmp = Png.Draw((int)(w * scale), (int)(h * scale), c => { c.Scale(scale); draw(c); });
        Add(name, bmp);
    }

    /// <summary>Rasterises an SVG drawing whose size is given in design units, at <paramref name="scale"/> pixels per unit.</summary>
    public void AddSvg(string name, string svgPath, int scale = 2)
    {
        using var svg = new Svg.Skia.SKSvg();
        var picture = svg.FromSvg(File.ReadAllText(svgPath)) ?? throw new InvalidDataException("cannot read " + svgPath);
        var size = picture.CullRect;
        Add(name, Png.Draw((int)Math.Ceiling(size.Width * scale), (int)Math.Ceiling(size.Height * scale), c => { c.Scale(scale); c.DrawPicture(picture); }));
    }

    public void Add(string name, SKBitmap bmp)
    {
        var path = $"{folder}/{name}.png";
        ctx.Write(path, Png.Encode(bmp));
        ctx.Manifest.Add(kind, name, path);
        _images.Add((name, bmp));
    }

    public IReadOnlyList<(string Name, SKBitmap Image)> Images => _images;

    public void Dispose()
    {
        if (_images.Count > 0) ctx.WriteSheet($"{sheet ?? kind}.png", Png.Encode(ContactSheet.OfImages(sheet ?? kind, _images, 360)));
        foreach (var (_, b) in _images) b.Dispose();
    }
}

/// <summary>The shipped Japanese font as a typeface for lettering drawn into images.</summary>
public static class Lettering
{
    private static SKTypeface? _face;

    public static SKTypeface Face(BuildContext ctx)
    {
        if (_face is not null) return _face;
        var built = Path.Combine(ctx.ContentDir, FontBuild.FontPath);
        var path = File.Exists(built) ? built : Path.Combine(ctx.RepoRoot, "content", FontBuild.FontPath);
        return _face = SKTypeface.FromFile(path) ?? throw new InvalidDataException("cannot read " + path);
    }

    /// <summary>The outline of a text line centred on (cx, baseline).</summary>
    public static SKPath Text(BuildContext ctx, string text, float size, float cx, float baseline, float spacing = 0)
    {
        using var font = new SKFont(Face(ctx), size);
        var path = new SKPath();
        var widths = font.GetGlyphWidths(text);
        var total = widths.Sum() + spacing * (text.Length - 1);
        var x = cx - total / 2;
        for (var i = 0; i < text.Length; i++)
        {
            using var glyph = font.GetTextPath(text[i].ToString(), new SKPoint(x, baseline));
            path.AddPath(glyph);
            x += widths[i] + spacing;
        }
        return path;
    }
}
