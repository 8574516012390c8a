using SkiaSharp;

namespace ContentBuild.Tests;

/// <summary>Pictures placed as single quads (stage scenery, the title's logo): where a picture ends, nothing of it may show, or the quad's edge would cut a straight line through the scene.</summary>
public class SceneryEdgeTests
{
    public static TheoryData<string> PlacedPictures => new()
    {
        "art/scenery/mist", "art/scenery/godray", "art/scenery/stage1_cloud", "art/scenery/stage2_cloud", "art/scenery/stage3_cloud", "art/scenery/stage4_cloud",
        "ui/title/logo",
    };

    [Theory]
    [MemberData(nameof(PlacedPictures))]
    public void A_placed_picture_fades_out_before_each_of_its_borders(string name)
    {
        using var image = SKBitmap.Decode(Path.Combine(Repo.Content, name + ".png"));
        var (w, h) = (image.Width, image.Height);
        var border = Enumerable.Range(0, w).SelectMany(x => new[] { (x, 0), (x, h - 1) })
            .Concat(Enumerable.Range(0, h).SelectMany(y => new[] { (0, y), (w - 1, y) }));
        var (worstX, worstY) = border.MaxBy(p => image.GetPixel(p.Item1, p.Item2).Alpha);
        Assert.True(image.GetPixel(worstX, worstY).Alpha <= 8, $"{name} shows alpha {image.GetPixel(worstX, worstY).Alpha} at its border pixel ({worstX}, {worstY})");
    }

    public static TheoryData<string> LayersSeenFromBelow => new()
    {
        "stage1_near", "stage2_near", "stage3_near", "stage4_near", "stage1_far", "stage2_far", "stage3_far", "stage4_far",
    };

    /// <summary>
    /// The ridge and crown layers stand at the foot of their stage, and the heroine sees them from below on the way
    /// up (or after a continue, under the stage): their bodies fade out downwards instead of ending in a flat block.
    /// </summary>
    [Theory]
    [MemberData(nameof(LayersSeenFromBelow))]
    public void A_layer_seen_from_below_fades_out_before_its_lower_edge(string name)
    {
        using var image = SKBitmap.Decode(Path.Combine(Repo.Content, "art", "scenery", name + ".png"));
        var bottom = Enumerable.Range(0, image.Width).Max(x => image.GetPixel(x, image.Height - 1).Alpha);
        Assert.True(bottom <= 8, $"{name} shows alpha {bottom} along its lower edge");
        // The crest is still there, solid.
        var solidRows = Enumerable.Range(0, image.Width).Max(x => Enumerable.Range(0, image.Height).Count(y => image.GetPixel(x, y).Alpha == 255));
        Assert.True(solidRows >= image.Height / 10, $"{name}: at most {solidRows} solid rows in a column");
    }
}
