using System.Numerics;

namespace Game.MainScene;

/// <summary>
/// How the 2 : 3 picture fits a screen of W × H pixels: the scale of the quad that shows the world, the scale of the
/// canvas, and the sizes of the four masks around the picture (canvas units).
/// </summary>
public readonly record struct ScreenFit(float QuadScale, float CanvasScale, Vector2 UpDownMask, Vector2 LeftRightMask)
{
    /// <summary>A quad of this scale fills the screen height.</summary>
    public const float FullHeightQuadScale = 24f;

    public static ScreenFit For(int width, int height)
    {
        float w = width, h = height;
        if (1.5f * w <= h)
        {
            // As tall as 2 : 3 or taller: bars above and below.
            var k = 1.5f * w / h;
            return new ScreenFit(FullHeightQuadScale * k, w / 256f, new Vector2(512f, 1.5f * w), new Vector2(256f, 384f));
        }
        // Wider: bars left and right.
        return new ScreenFit(FullHeightQuadScale, h / 384f, new Vector2(256f, 384f), new Vector2(2f * h / 3f, 768f));
    }
}
