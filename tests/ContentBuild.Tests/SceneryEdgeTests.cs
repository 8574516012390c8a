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
}
