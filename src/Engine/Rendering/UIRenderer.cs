/*
 * Walks the active canvases of the given scenes and turns their graphics into quads and text lines
 * on an IGraphics. The walk is depth first, and whatever is drawn later covers what came before.
 * Each level multiplies its rectangle's alpha into the value handed down, so fading a parent fades
 * its whole subtree. Clips are pushed and popped around the children, so they nest with the tree.
 */
using System.Numerics;

namespace Engine;

/// <summary>Draws every active canvas, lowest sorting order first, each tree parents before children.</summary>
public static class UIRenderer
{
    public static void Draw(IEnumerable<Scene> scenes, IGraphics g)
    {
        // OrderBy is stable, so canvases with equal sorting order keep the order in which
        // ActiveCanvases yields them.
        foreach (var canvas in UIRaycaster.ActiveCanvases(scenes).OrderBy(c => c.SortingOrder))
            DrawTree(canvas.Transform, 1f, g);
    }

    private static void DrawTree(Transform t, float parentAlpha, IGraphics g)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rect = go.GetComponent<UIRect>();
        var alpha = parentAlpha * (rect?.Alpha ?? 1f);
        // Returning here skips the children too, since their alpha would be a product with zero.
        if (alpha <= 0f) return;
        if (rect != null)
            foreach (var c in go.Components)
                if (c is UIGraphic { IsActiveAndEnabled: true } graphic) DrawGraphic(graphic, rect, alpha, g);
        // The clip opens after this object's own graphics, so it cuts only the descendants.
        // Nothing may return between push and pop, or the clip would stay on for later siblings.
        var clip = rect is { ClipChildren: true };
        if (clip) g.PushClip(new Vector2(rect!.CanvasMatrix.M31, rect.CanvasMatrix.M32), rect.Size * new Vector2(rect.Transform.LossyScale.X, rect.Transform.LossyScale.Y));
        foreach (var child in t.Children) DrawTree(child, alpha, g);
        if (clip) g.PopClip();
    }

    private static void DrawGraphic(UIGraphic graphic, UIRect rect, float alpha, IGraphics g)
    {
        var color = graphic.Color with { A = graphic.Color.A * alpha };
        // A transparent graphic colour hides this graphic alone; children inherit the rectangle's
        // alpha, not this one.
        if (color.A <= 0f) return;
        switch (graphic)
        {
            case UIImage image:
            {
                var m = rect.CanvasMatrix;
                var uv = new Vector4(image.TextureOffset.X, image.TextureOffset.Y, image.TextureScale.X, image.TextureScale.Y);
                if (image.FillAmount < 1f)
                {
                    var fill = Math.Clamp(image.FillAmount, 0f, 1f);
                    // With fill 0.25 the unit square's edges at -0.5 and 0.5 move to -0.5 and
                    // -0.25. The scale must precede the shift, and both must precede the canvas
                    // matrix, to work in unit-square space.
                    if (fill <= 0f) return;
                    // Shrink the unit square from the right edge, keeping the left edge in place.
                    m = Matrix3x2.CreateScale(fill, 1f) * Matrix3x2.CreateTranslation((fill - 1f) / 2f, 0f) * m;
                    // The texture width shrinks by the same factor, so the picture is cut off
                    // rather than squeezed.
                    uv.Z *= fill;
                }
                g.DrawQuad(m, image.Texture, uv, color, image.Material);
                break;
            }
            case UIRawImage raw:
                g.DrawQuad(rect.CanvasMatrix, raw.Texture, raw.UVRect, color, raw.Material);
                break;
            case UIText text:
                DrawText(text, rect, color, g);
                break;
            case UILine line:
            {
                // Points are in the line's own plane, placed by its rectangle's transform.
                var m = rect.Transform.WorldMatrix;
                var toCanvas = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
                if (line.Outline.A > 0f && line.OutlineWidth > 0f)
                {
                    var rim = line.Outline with { A = line.Outline.A * color.A };
                    // The whole rim goes down before any body segment, otherwise one segment's rim
                    // would cover its neighbour's body at the joints.
                    foreach (var segment in line.Segments(line.OutlineWidth)) g.DrawQuad(segment * toCanvas, null, new Vector4(0, 0, 1, 1), rim);
                }
                foreach (var segment in line.Segments()) g.DrawQuad(segment * toCanvas, null, new Vector4(0, 0, 1, 1), color);
                break;
            }
        }
    }

    // The rim is the text drawn eight times around its place, under the text itself.
    private static readonly Vector2[] OutlineDirections =
        [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f)];

    private static void DrawText(UIText text, UIRect rect, Color color, IGraphics g)
    {
        var shown = text.ShownText;
        if (shown.Length == 0) return;
        var m = rect.CanvasMatrix;
        var scale = new Vector2(rect.Transform.LossyScale.X, rect.Transform.LossyScale.Y);
        // Font size and box are both scaled here, so measuring and wrapping happen in the units
        // the text is drawn in.
        var size = text.FontSize * scale.Y;
        var box = rect.Size * scale;
        var center = new Vector2(m.M31, m.M32);
        var rotation = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        var boxTopLeft = center + new Vector2(-box.X / 2f, box.Y / 2f);
        var lines = TextLayout.Layout(shown, size, text.LineSpacing, box, text.Alignment, text.Wrap, s => g.MeasureText(s, size)).ToList();
        // The rim fades with the text, so a text fading out does not leave its rim behind.
        var outline = text.Outline with { A = text.Outline.A * color.A };
        if (outline.A > 0f)
            foreach (var direction in OutlineDirections)
                foreach (var line in lines)
                    g.DrawTextLine(line.Text, boxTopLeft + new Vector2(line.TopLeft.X, -line.TopLeft.Y) + direction * text.OutlineWidth * scale.Y, size, rotation, outline);
        // Layout counts y downwards from the box's top while the canvas counts upwards, hence the
        // minus: a line at y 10 lands 10 below boxTopLeft.
        foreach (var line in lines)
            g.DrawTextLine(line.Text, boxTopLeft + new Vector2(line.TopLeft.X, -line.TopLeft.Y), size, rotation, color);
    }
}
