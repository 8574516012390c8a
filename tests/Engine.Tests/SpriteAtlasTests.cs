namespace Engine.Tests;

/// <summary>Atlas frames on sprites: their size from the atlas density and draw scale, about the atlas pivot.</summary>
public sealed class SpriteAtlasTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private void WriteAtlas(string extra) =>
        _host.Write("art/atlas/figure.json",
            $$"""{"image": "figure.png", "pixelsPerUnit": 32, "pivotX": 0.5, "pivotY": 0.25{{extra}}, "frames": [{"name": "Stand/0", "x": 0, "y": 0, "w": 32, "h": 64}]}""");

    [Theory]
    // Without a draw scale a frame covers its pixels at the density; a draw scale grows it about the pivot.
    [InlineData("", 1f, 2f)]
    [InlineData(", \"drawScale\": 1.5", 1.5f, 3f)]
    public void A_frame_is_drawn_at_its_pixels_over_the_density_times_the_draw_scale(string extra, float width, float height)
    {
        WriteAtlas(extra);
        _host.WritePngHeader("art/atlas/figure.png", 32, 64);
        var scene = _host.LoadScene("Figure", """
            {"objects": [{"name": "Figure", "position": [0, 10, 0], "components": [
              {"type": "SpriteRenderer"}, {"type": "AtlasSprite", "Atlas": "figure", "Frame": "Stand/0"}]}]}
            """);
        _host.Frames(1, 0.02f);

        var quad = scene.Roots.Single().GetComponent<SpriteRenderer>()!.ComputeQuad();

        Assert.Equal(width, quad.TopRight.X - quad.BottomLeft.X, 4);
        Assert.Equal(height, quad.TopRight.Y - quad.BottomLeft.Y, 4);
        // The pivot a quarter up the frame stays on the object's position.
        Assert.Equal(10f - height / 4, quad.BottomLeft.Y, 4);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-1.5")]
    public void A_draw_scale_that_is_not_above_zero_is_refused_naming_the_atlas_file(string drawScale)
    {
        WriteAtlas(", \"drawScale\": " + drawScale);

        var error = Assert.Throws<InvalidDataException>(() => SpriteAtlas.Load(_host.Runtime.Content, "figure"));

        Assert.Contains("art/atlas/figure.json", error.Message);
    }
}
