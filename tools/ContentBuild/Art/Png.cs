using SkiaSharp;

namespace ContentBuild.Art;

public static class Png
{
    /// <summary>PNG bytes of a bitmap; Skia's encoder writes no time or other varying chunk.</summary>
    public static byte[] Encode(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static SKBitmap New(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    /// <summary>Draws into a new transparent bitmap.</summary>
    public static SKBitmap Draw(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = New(w, h);
        using var c = new SKCanvas(bmp);
        draw(c);
        c.Flush();
        return bmp;
    }
}
