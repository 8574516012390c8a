/*
 * Checks what UIRenderer.Draw sends to a drawing backend, with no window involved. A test loads a
 * scene from JSON into its own HeadlessHost, may change a component found by path, then draws the
 * loaded scenes into a RecordingGraphics, whose lists keep the calls in order. The assertions pick
 * entries by index, so draw order is part of what is tested: a rim comes before the line or text
 * it surrounds. xUnit builds a new instance of the class for each test case, so no scene or
 * recorded call carries over.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>Materials of UI graphics reach the backend's drawing with the graphic they belong to.</summary>
public sealed class UIMaterialTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Notes the texture, material, placement and colour of every quad drawn.</summary>
    private sealed class RecordingGraphics : IGraphics
    {
        public readonly List<(string? Texture, UIMaterial? Material, Matrix3x2 Placement, Color Color)> Quads = new();
        public readonly List<(Vector2 TopLeft, Color Color)> TextLines = new();

        public void DrawQuad(Matrix3x2 unitToCanvas, string? texture, Vector4 uv, Color color, UIMaterial? material = null) => Quads.Add((texture, material, unitToCanvas, color));
        public void DrawTextLine(string text, Vector2 topLeft, float fontSize, float rotationDegrees, Color color) => TextLines.Add((topLeft, color));
        /// <summary>
        /// Text measures as zero wide, which is enough here because the text test compares line
        /// positions only with one another.
        /// </summary>
        public float MeasureText(string text, float fontSize) => 0f;
        public void PushClip(Vector2 center, Vector2 size) { }
        public void PopClip() { }
    }

    [Fact]
    public void A_graphic_is_drawn_with_its_own_material_and_one_without_is_drawn_plainly()
    {
        _host.LoadScene("Menu", """
            {"objects": [{"name": "Canvas", "components": [{"type": "UICanvas"}], "children": [
              {"name": "Plain", "components": [{"type": "UIRect"}, {"type": "UIImage", "Texture": "plain.png"}]},
              {"name": "Masked", "components": [{"type": "UIRect"}, {"type": "UIRawImage", "Texture": "masked.png", "Material": {"Shader": "GradationMask"}}]},
              {"name": "Masked2", "components": [{"type": "UIRect"}, {"type": "UIImage", "Texture": "masked2.png", "Material": {"Shader": "GradationMask"}}]}
            ]}]}
            """);
        var masked = _host.Runtime.Find("/Canvas/Masked")!.GetComponent<UIRawImage>()!.Material!;
        masked.SetFloat(UIMaterial.CutoffProperty, 0.4f);
        var graphics = new RecordingGraphics();

        UIRenderer.Draw(_host.Runtime.Scenes.Loaded, graphics);

        Assert.Equal(["plain.png", "masked.png", "masked2.png"], graphics.Quads.Select(q => q.Texture));
        Assert.Null(graphics.Quads[0].Material);
        Assert.Same(masked, graphics.Quads[1].Material);
        // Each graphic read from a scene has a material of its own, so one wipe's cutoff does not move another's.
        Assert.NotSame(masked, graphics.Quads[2].Material);
        // Only the first material was given a cutoff, so the second reads 0, the result for a
        // property that was not set. Invert was not set either, yet reads 1 because the call
        // passes 1 as its fallback.
        Assert.Equal((0.4f, 0f, 1f), (masked.GetFloat(UIMaterial.CutoffProperty), graphics.Quads[2].Material!.GetFloat(UIMaterial.CutoffProperty), masked.GetFloat(UIMaterial.InvertProperty, 1f)));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void An_outlined_line_draws_its_rim_under_it_wider_and_longer_fading_with_the_line(float lineAlpha)
    {
        _host.LoadScene("Aim", """
            {"objects": [{"name": "Canvas", "components": [{"type": "UICanvas"}], "children": [
              {"name": "Drag", "components": [{"type": "UIRect"}, {"type": "UILine", "Points": [[0, 0], [30, 40]], "Width": 3, "Color": "#ffffff", "Outline": "#000000c0", "OutlineWidth": 1}]}
            ]}]}
            """);
        _host.Runtime.Find("/Canvas/Drag")!.GetComponent<UILine>()!.Alpha = lineAlpha;
        var graphics = new RecordingGraphics();

        UIRenderer.Draw(_host.Runtime.Scenes.Loaded, graphics);

        Assert.Equal(2, graphics.Quads.Count);
        var (rim, line) = (graphics.Quads[0], graphics.Quads[1]);
        // A bar's unit square scaled to (length + width, width): 50 long, 3 wide; the rim 1 more on every side.
        Assert.Equal((53f, 3f), (new Vector2(line.Placement.M11, line.Placement.M12).Length(), new Vector2(line.Placement.M21, line.Placement.M22).Length()), new ApproxPair());
        Assert.Equal((55f, 5f), (new Vector2(rim.Placement.M11, rim.Placement.M12).Length(), new Vector2(rim.Placement.M21, rim.Placement.M22).Length()), new ApproxPair());
        // The outline's alpha c0 is 192 of 255, or 0.7529, and the line's alpha multiplies it: at
        // 0.5 the rim is drawn with about 0.376.
        Assert.Equal((0f, lineAlpha * 0.7529f), (rim.Color.R, rim.Color.A), new ApproxPair());
        Assert.Equal(lineAlpha, line.Color.A, 4);
    }

    /// <summary>
    /// Compares two measured values at once with a tolerance of 0.001 each, since lengths and
    /// alphas computed in floats rarely match a decimal literal exactly.
    /// </summary>
    private sealed class ApproxPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        /// <summary>
        /// Values that compare equal must share a hash code, and near-equality allows no finer
        /// grouping, so one constant serves for all pairs.
        /// </summary>
        public int GetHashCode((float, float) p) => 0;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void An_outlined_text_draws_its_rim_around_it_first_fading_with_the_text(float textAlpha)
    {
        _host.LoadScene("Hud", """
            {"objects": [{"name": "Canvas", "components": [{"type": "UICanvas"}], "children": [
              {"name": "Time", "components": [{"type": "UIRect", "Size": [100, 20]}, {"type": "UIText", "Text": "12'34", "Color": "#ffffff", "Outline": "#000000", "OutlineWidth": 1}]}
            ]}]}
            """);
        _host.Runtime.Find("/Canvas/Time")!.GetComponent<UIText>()!.Alpha = textAlpha;
        var graphics = new RecordingGraphics();

        UIRenderer.Draw(_host.Runtime.Scenes.Loaded, graphics);

        // Eight copies of the text make the rim and the ninth entry is the text itself, drawn last
        // so that it lies on top.
        Assert.Equal(9, graphics.TextLines.Count);
        var text = graphics.TextLines[^1];
        Assert.Equal((1f, 1f, 1f, textAlpha), (text.Color.R, text.Color.G, text.Color.B, text.Color.A));
        Assert.All(graphics.TextLines.Take(8), rim =>
        {
            Assert.Equal((0f, 0f, 0f, textAlpha), (rim.Color.R, rim.Color.G, rim.Color.B, rim.Color.A));
            Assert.Equal(1f, Vector2.Distance(rim.TopLeft, text.TopLeft), 3);
        });
        // Being one unit away is not enough: eight copies on one spot would pass that check, so
        // the positions must also differ from one another.
        Assert.Equal(8, graphics.TextLines.Take(8).Select(r => r.TopLeft).Distinct().Count());
    }
}
