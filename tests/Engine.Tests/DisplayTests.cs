/*
 * Checks how a 256 by 384 design canvas is fitted into a window and how points map between the
 * two. Scale and offset are worked out from the window size, at construction and again on Resize,
 * and both mappings depend on them. Window points run from the top left with y down, while canvas
 * points run from the centre with y up, so a sign slip shows up as swapped corners.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class DisplayTests
{
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The scale is the smaller of width / 256 and height / 384, and the leftover is split evenly.
    /// For 1920 by 1080 that is min(7.5, 2.8125) = 2.8125, so the picture is 720 wide and starts at
    /// (1920 - 720) / 2 = 600.
    /// </summary>
    [Theory]
    // window size → pixels per design unit and top-left of the picture
    [InlineData(256, 384, 1f, 0f, 0f)]
    [InlineData(512, 768, 2f, 0f, 0f)]
    [InlineData(1920, 1080, 2.8125f, 600f, 0f)]    // wide: borders left and right
    [InlineData(600, 1200, 2.34375f, 0f, 150f)]    // tall: borders top and bottom
    [InlineData(1000, 1000, 2.6041667f, 166.66667f, 0f)]
    public void Letterbox_KeepsTwoToThree_CentredInTheWindow(int width, int height, float scale, float offsetX, float offsetY)
    {
        var display = new Display(width, height);

        Assert.Equal(scale, display.Scale, 4);
        Near(new Vector2(offsetX, offsetY), display.Offset);

        // The canvas corners (origin at the centre, y up) land on the picture's corners.
        Near(display.Offset, display.CanvasToWindow(new Vector2(-128, 192)));
        Near(display.Offset + new Vector2(256, 384) * scale, display.CanvasToWindow(new Vector2(128, -192)));
        Near(Vector2.Zero, display.WindowToCanvas(new Vector2(width / 2f, height / 2f)));
    }

    /// <summary>
    /// The fitted scale is rounded down to a whole number: 1920 by 1080 goes from 2.8125 to 2, a
    /// 512 by 768 picture at (704, 156).
    /// </summary>
    [Theory]
    // window size → whole pixels per design unit, top-left of the picture
    [InlineData(1024, 1024, 2f, 256f, 128f)]
    [InlineData(1920, 1080, 2f, 704f, 156f)]
    [InlineData(512, 768, 2f, 0f, 0f)]
    [InlineData(200, 300, 0.78125f, 0f, 0f)]    // smaller than the design: no whole number fits, the picture still fills it
    public void IntegerScaling_UsesWholePixelsPerUnit_CentredWithWiderBorders(int width, int height, float scale, float offsetX, float offsetY)
    {
        var display = new Display(width, height, integerScaling: true);

        Assert.Equal(scale, display.Scale, 4);
        Near(new Vector2(offsetX, offsetY), display.Offset);
        Near(Vector2.Zero, display.WindowToCanvas(new Vector2(width / 2f, height / 2f)));
        // Resizing must keep the integer mode: 1300 / 384 is about 3.39, which becomes 3.
        display.Resize(1300, 1300);
        Assert.Equal(3f, display.Scale);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(600, 1200)]
    [InlineData(777, 333)]
    public void WindowToCanvas_And_CanvasToWindow_AreInverses(int width, int height)
    {
        var display = new Display(width, height);
        // The point at x = 300 lies outside the canvas, so neither mapping may clamp.
        foreach (var canvas in new[] { new Vector2(-128, 192), new Vector2(37.5f, -101.25f), new Vector2(128, -192), new Vector2(300, 0) })
            Near(canvas, display.WindowToCanvas(display.CanvasToWindow(canvas)));
    }

    [Fact]
    public void WindowToCanvas_PutsYUp_AndBordersOutsideTheCanvas()
    {
        var display = new Display(1920, 1080);

        Near(new Vector2(-128, 192), display.WindowToCanvas(new Vector2(600, 0)));
        Near(new Vector2(128, -192), display.WindowToCanvas(new Vector2(1320, 1080)));
        Assert.True(display.WindowToCanvas(new Vector2(300, 540)).X < -128);
        Assert.True(display.WindowToCanvas(new Vector2(1500, 540)).X > 128);
        Assert.True(display.WindowToCanvas(new Vector2(960, 100)).Y > display.WindowToCanvas(new Vector2(960, 200)).Y);
    }

    [Fact]
    public void Resize_Remaps_AndTreatsAnEmptyWindowAsOnePixel()
    {
        var display = new Display(512, 768);

        display.Resize(1024, 768);
        Near(new Vector2(256, 0), display.Offset);

        display.Resize(0, 0);
        Assert.Equal(1, display.WindowWidth);
        Assert.Equal(1, display.WindowHeight);
        // A zero scale would make the division here infinite or NaN.
        Assert.True(float.IsFinite(display.WindowToCanvas(Vector2.Zero).X));
    }
}
