/*
 * Compares each stage's tileset file with the tile picture built for it. One test checks the path,
 * size and grid that the JSON records; the other walks the pixels round each tile. Both take the
 * grid's numbers from the tileset, so a changed tile size needs no edit here.
 */
using System.Text.Json;
using SkiaSharp;

namespace ContentBuild.Tests;

/// <summary>The stage tilesets must describe the built tile pictures exactly, or tiles would be cut from the wrong place.</summary>
public class TilesetTests
{
    public static TheoryData<int> Stages => new() { 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_stage_tileset_names_its_built_picture_with_its_real_size_and_layout(int stage)
    {
        var tilesetPath = Path.Combine(Repo.Content, "levels", "tilesets", $"stage{stage}.tsj");
        var set = JsonDocument.Parse(File.ReadAllText(tilesetPath)).RootElement;
        int Get(string name) => set.GetProperty(name).GetInt32();
        // The image path is relative to the tileset's own folder. GetFullPath resolves any parent
        // steps, so it can be compared as text.
        var imagePath = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(tilesetPath)!, set.GetProperty("image").GetString()!));
        Assert.Equal(Path.Combine(Repo.Content, "art", "scenery", $"stage{stage}_tiles.png"), imagePath);

        using var image = SKBitmap.Decode(imagePath);
        Assert.Equal((Get("imagewidth"), Get("imageheight")), (image.Width, image.Height));
        var columns = Get("columns");
        var rows = Get("tilecount") / columns;
        // Tiled's layout: a margin round the picture and the spacing between tiles.
        Assert.Equal(2 * Get("margin") + columns * Get("tilewidth") + (columns - 1) * Get("spacing"), image.Width);
        Assert.Equal(2 * Get("margin") + rows * Get("tileheight") + (rows - 1) * Get("spacing"), image.Height);
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Each_stage_tile_repeats_its_edge_pixels_into_the_gaps_round_it(int stage)
    {
        var tilesetPath = Path.Combine(Repo.Content, "levels", "tilesets", $"stage{stage}.tsj");
        var set = JsonDocument.Parse(File.ReadAllText(tilesetPath)).RootElement;
        int Get(string name) => set.GetProperty(name).GetInt32();
        var (margin, spacing, size, columns) = (Get("margin"), Get("spacing"), Get("tilewidth"), Get("columns"));
        // Two neighbours share each inner gap and fill margin pixels of it each, so the spacing
        // must be twice the margin.
        Assert.True(margin > 0 && spacing == 2 * margin, $"margin {margin}, spacing {spacing}");
        using var image = SKBitmap.Decode(Path.Combine(Repo.Content, "art", "scenery", $"stage{stage}_tiles.png"));
        for (var tile = 0; tile < Get("tilecount"); tile++)
        {
            // Tiles count row by row from the top left. With margin 1, spacing 2, size 32 and 8
            // columns, tile 9 is in column 1 of row 1, so left and top are both 1 + 34 = 35.
            var left = margin + tile % columns * (size + spacing);
            var top = margin + tile / columns * (size + spacing);
            // Here k runs along an edge and d steps outwards from it. The tile width serves for
            // both directions, so tiles are taken as square; the corners of the gaps are not
            // compared.
            for (var k = 0; k < size; k++)
                for (var d = 1; d <= margin; d++)
                {
                    Assert.Equal(image.GetPixel(left, top + k), image.GetPixel(left - d, top + k));
                    Assert.Equal(image.GetPixel(left + size - 1, top + k), image.GetPixel(left + size - 1 + d, top + k));
                    Assert.Equal(image.GetPixel(left + k, top), image.GetPixel(left + k, top - d));
                    Assert.Equal(image.GetPixel(left + k, top + size - 1), image.GetPixel(left + k, top + size - 1 + d));
                }
        }
    }
}
