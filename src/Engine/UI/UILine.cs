using System.Numerics;

namespace Engine;

/// <summary>A line through points in its canvas's units, drawn as joined bars of a width.</summary>
public sealed class UILine : UIGraphic
{
    public List<Vector2> Points { get; set; } = new();
    public float Width { get; set; } = 2f;

    /// <summary>A rim drawn under the line, <see cref="OutlineWidth"/> wide on every side; clear for none.</summary>
    public Color Outline { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; } = 1f;

    public UILine() => RaycastTarget = false;

    /// <summary>Sets all points at once (the line collapses to a dot when they coincide).</summary>
    public void SetPositions(params Vector2[] points)
    {
        Points.Clear();
        Points.AddRange(points);
    }

    /// <summary>The bar from one point to the next as a unit-square mapping, for drawing; <paramref name="grow"/> widens and lengthens it on every side.</summary>
    internal IEnumerable<Matrix3x2> Segments(float grow = 0f)
    {
        var width = Width + 2f * grow;
        for (var i = 0; i + 1 < Points.Count; i++)
        {
            var a = Points[i];
            var b = Points[i + 1];
            var d = b - a;
            var length = d.Length();
            if (length < 1e-4f) continue;
            yield return Matrix3x2.CreateScale(length + width, width) * Matrix3x2.CreateRotation(MathF.Atan2(d.Y, d.X)) * Matrix3x2.CreateTranslation((a + b) / 2f);
        }
    }
}
