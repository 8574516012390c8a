using System.Numerics;

namespace Engine;

/// <summary>
/// The frame around the keyboard's and gamepad's focus, drawn over every canvas: a bright band inside a dark one,
/// so that it reads on light and dark windows alike.
/// </summary>
public static class UIFocusFrame
{
    public static readonly Color Bright = Color.Parse("#ffd23f");
    public static readonly Color Dark = Color.Parse("#1a0b24e6");

    /// <summary>Gap between the widget and the frame, and the bands' widths, in canvas units.</summary>
    public const float Gap = 2f;
    public const float BrightWidth = 2f;
    public const float DarkWidth = 1.5f;

    public static void Draw(UINavigator navigator, IGraphics g)
    {
        if (!navigator.FrameShown || navigator.Focused is not { IsDestroyed: false, IsActiveAndEnabled: true } focused) return;
        if (focused.GameObject.GetComponent<UIRect>() is not { } rect) return;
        var m = rect.CanvasMatrix;
        var center = new Vector2(m.M31, m.M32);
        var size = new Vector2(MathF.Abs(m.M11), MathF.Abs(m.M22));
        // Inside a scroll view the frame is cut where the widget is, but never at its own edge.
        var view = focused.Transform.Parent?.GameObject.GetComponentInParent<UIScrollView>()?.GameObject.GetComponent<UIRect>();
        if (view != null)
        {
            var v = view.CanvasMatrix;
            g.PushClip(new Vector2(v.M31, v.M32), new Vector2(MathF.Abs(v.M11), MathF.Abs(v.M22)) + new Vector2(2f * (Gap + BrightWidth + DarkWidth)));
        }
        // The dark band lies under the bright one and shows on both its sides.
        Ring(g, center, size + new Vector2(2f * (Gap + BrightWidth + DarkWidth)), BrightWidth + 2f * DarkWidth, Dark);
        Ring(g, center, size + new Vector2(2f * (Gap + BrightWidth)), BrightWidth, Bright);
        if (view != null) g.PopClip();
    }

    /// <summary>Four bars of <paramref name="width"/> just inside the box of size <paramref name="o"/>.</summary>
    private static void Ring(IGraphics g, Vector2 center, Vector2 o, float width, Color color)
    {
        var half = o / 2f;
        Bar(g, center + new Vector2(0f, half.Y - width / 2f), new Vector2(o.X, width), color);
        Bar(g, center - new Vector2(0f, half.Y - width / 2f), new Vector2(o.X, width), color);
        Bar(g, center + new Vector2(half.X - width / 2f, 0f), new Vector2(width, o.Y - 2f * width), color);
        Bar(g, center - new Vector2(half.X - width / 2f, 0f), new Vector2(width, o.Y - 2f * width), color);
    }

    private static void Bar(IGraphics g, Vector2 center, Vector2 size, Color color) =>
        g.DrawQuad(Matrix3x2.CreateScale(size) * Matrix3x2.CreateTranslation(center), null, new Vector4(0, 0, 1, 1), color);
}
