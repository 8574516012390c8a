using System.Numerics;

namespace Engine;

/// <summary>
/// Maps the 256 x 384 design picture into the window, kept at 2 : 3 with borders, and converts pointer
/// positions between window pixels and canvas units (origin at the centre, y up).
/// </summary>
public sealed class Display
{
    public const float DesignWidth = 256f;
    public const float DesignHeight = 384f;

    public Display(int windowWidth, int windowHeight, bool integerScaling = false)
    {
        IntegerScaling = integerScaling;
        Resize(windowWidth, windowHeight);
    }

    /// <summary>Whole window pixels per design unit only (when the window holds at least one).</summary>
    public bool IntegerScaling { get; }

    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }

    /// <summary>Window pixels per design unit.</summary>
    public float Scale { get; private set; }

    /// <summary>Top-left corner of the picture in window pixels.</summary>
    public Vector2 Offset { get; private set; }

    public void Resize(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        var fit = MathF.Min(WindowWidth / DesignWidth, WindowHeight / DesignHeight);
        Scale = IntegerScaling && fit >= 1f ? MathF.Floor(fit) : fit;
        Offset = new Vector2((WindowWidth - DesignWidth * Scale) / 2f, (WindowHeight - DesignHeight * Scale) / 2f);
    }

    public Vector2 WindowToCanvas(Vector2 window)
    {
        var local = (window - Offset) / Scale;
        return new Vector2(local.X - DesignWidth / 2f, DesignHeight / 2f - local.Y);
    }

    public Vector2 CanvasToWindow(Vector2 canvas) =>
        Offset + new Vector2(canvas.X + DesignWidth / 2f, DesignHeight / 2f - canvas.Y) * Scale;
}
