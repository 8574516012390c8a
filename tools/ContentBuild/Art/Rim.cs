using SkiaSharp;

namespace ContentBuild.Art;

/// <summary>
/// Rings a figure's picture with a dark outline and, outside it, a soft light rim: the dark line holds it against
/// bright skies, the light rim against dark rock and night, so the figure reads on every backdrop.
/// </summary>
public static class Rim
{
    static readonly SKColor Outline = new(0x16, 0x0c, 0x1a);
    static readonly SKColor Glow = new(0xff, 0xf6, 0xe4, 0xa0);
    const float OutlineUnits = 0.035f, GlowUnits = 0.075f, GlowSoftness = 0.03f;

    /// <summary>A new bitmap of the same size: the rim, the outline, then the picture itself.</summary>
    public static SKBitmap Around(SKBitmap art, int ppu)
    {
        using var outline = Grown(art, OutlineUnits * ppu, Outline);
        using var glowShape = Grown(art, GlowUnits * ppu, Glow);
        return Png.Draw(art.Width, art.Height, c =>
        {
            var sigma = GlowSoftness * ppu;
            using (var soft = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(sigma, sigma) }) c.DrawBitmap(glowShape, 0, 0, soft);
            c.DrawBitmap(outline, 0, 0);
            c.DrawBitmap(art, 0, 0);
        });
    }

    /// <summary>The picture's silhouette in one colour, grown outwards by a round brush of the given radius in pixels.</summary>
    static SKBitmap Grown(SKBitmap art, float radius, SKColor color)
    {
        using var flat = Ink.Silhouette(art, color.WithAlpha(255));
        return Png.Draw(art.Width, art.Height, c =>
        {
            // Stamps overlap; the layer takes the colour's own alpha once, over their union.
            using var layerPaint = new SKPaint { Color = SKColors.White.WithAlpha(color.Alpha) };
            c.SaveLayer(layerPaint);
            const int Directions = 24;
            foreach (var r in new[] { radius, radius * 0.5f })
                for (var k = 0; k < Directions; k++)
                {
                    var a = k * MathF.PI * 2 / Directions;
                    c.DrawBitmap(flat, MathF.Cos(a) * r, MathF.Sin(a) * r);
                }
            c.DrawBitmap(flat, 0, 0);
            c.Restore();
        });
    }
}
