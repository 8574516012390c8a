using System.Numerics;

namespace Engine;

/// <summary>Drawing primitives in canvas units (origin at the centre, y up), implemented by the window backend.</summary>
public interface IGraphics
{
    /// <summary>
    /// Draws the unit square (-0.5 … 0.5) mapped by <paramref name="unitToCanvas"/>; <paramref name="uv"/> is (x, y, width, height)
    /// in texture units; <paramref name="material"/>, when given, draws it through its shader.
    /// </summary>
    void DrawQuad(Matrix3x2 unitToCanvas, string? texture, Vector4 uv, Color color, UIMaterial? material = null);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="topLeft"/> (canvas units).</summary>
    void DrawTextLine(string text, Vector2 topLeft, float fontSize, float rotationDegrees, Color color);

    /// <summary>Width of a line of text at a font size, in canvas units.</summary>
    float MeasureText(string text, float fontSize);

    /// <summary>Restricts drawing to an axis-aligned canvas rectangle until <see cref="PopClip"/>.</summary>
    void PushClip(Vector2 center, Vector2 size);
    void PopClip();
}
