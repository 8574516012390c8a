/*
 * Builds a white 64 × 64 texture whose alpha forms a built-in quad shape, so a tint alone gives
 * the colour. Load asks Alpha about each pixel, uploads the image and frees it. Each call makes a
 * new texture, which the caller must keep and unload.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>White pictures with soft alpha for the built-in quad shapes, made once on the GPU.</summary>
internal static class RaylibShapes
{
    private const int Size = 64;

    public static unsafe Texture2D Load(QuadShape shape)
    {
        var image = Raylib.GenImageColor(Size, Size, Raylib_cs.Color.White);
        var pixels = (byte*)image.Data;
        for (var py = 0; py < Size; py++)
            for (var px = 0; px < Size; px++)
            {
                // Centre of the pixel, in -0.5 … 0.5.
                var p = new Vector2((px + 0.5f) / Size - 0.5f, (py + 0.5f) / Size - 0.5f);
                // Four bytes per pixel with alpha last, so pixel (2, 1) writes byte 267. Alpha may
                // return values outside 0 … 1, hence the clamp.
                pixels[(py * Size + px) * 4 + 3] = (byte)MathF.Round(Math.Clamp(Alpha(shape, p), 0f, 1f) * 255f);
            }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static float Alpha(QuadShape shape, Vector2 p)
    {
        var r = p.Length();
        // Anti-aliased edges are about one pixel wide.
        const float Edge = 1.5f / Size;
        switch (shape)
        {
            case QuadShape.Disc:
                return (0.48f - r) / Edge;
            case QuadShape.Glow:
            {
                var t = 1f - Math.Clamp(r / 0.5f, 0f, 1f);
                return t * t;
            }
            case QuadShape.Ring:
            {
                var band = 1f - MathF.Abs(r - 0.4f) / 0.07f;
                // The sign keeps values outside the band negative, so the clamp hides them;
                // squared alone, the centre (band about -4.7) would be opaque.
                return band * band * MathF.Sign(band);
            }
            case QuadShape.Spark:
            {
                var t = 1f - Math.Clamp(r / 0.5f, 0f, 1f);
                // Two thin arms along the axes, fading to 0 at the quad's edge: at (0.25, 0) the
                // arm gives 0.5 and the core adds about 0.19.
                var arms = MathF.Max(MathF.Exp(-MathF.Abs(p.Y) * 60f) * (1f - 2f * MathF.Abs(p.X)), MathF.Exp(-MathF.Abs(p.X) * 60f) * (1f - 2f * MathF.Abs(p.Y)));
                return t * t * t * 1.5f + arms;
            }
            default:
                return 1f;
        }
    }
}
