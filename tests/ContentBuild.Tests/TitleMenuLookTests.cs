using System.Text.Json;
using SkiaSharp;

namespace ContentBuild.Tests;

/// <summary>The title's menu items as the title scene lays them out over the scrolling sky.</summary>
public class TitleMenuLookTests
{
    /// <summary>Every menu item of the title scene, with its plate's colour alpha and the images of its children.</summary>
    private static IEnumerable<(string Name, JsonElement Item)> MenuItems()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Content, "scenes", "TitleScene.scene.json")));
        var found = new List<(string, JsonElement)>();
        void Walk(JsonElement o)
        {
            if (o.ValueKind != JsonValueKind.Object) return;
            if (o.TryGetProperty("name", out var n) && n.GetString()!.StartsWith("Item_")) found.Add((n.GetString()!, o.Clone()));
            if (o.TryGetProperty("children", out var kids)) foreach (var k in kids.EnumerateArray()) Walk(k);
            if (o.TryGetProperty("objects", out var roots)) foreach (var k in roots.EnumerateArray()) Walk(k);
        }
        Walk(doc.RootElement);
        return found;
    }

    private static (string? Texture, float Alpha)? ImageOf(JsonElement obj)
    {
        foreach (var c in obj.GetProperty("components").EnumerateArray())
            if (c.GetProperty("type").GetString() == "UIImage")
            {
                var alpha = c.TryGetProperty("Color", out var col) && col.GetString()!.Length == 9 ? Convert.ToInt32(col.GetString()![7..], 16) / 255f : 1f;
                return (c.TryGetProperty("Texture", out var t) ? t.GetString() : null, alpha);
            }
        return null;
    }

    private static float TexelAlpha(string texture, float u, float v)
    {
        using var image = SKBitmap.Decode(Path.Combine(Repo.Content, texture));
        return image.GetPixel((int)(u * (image.Width - 1)), (int)(v * (image.Height - 1))).Alpha / 255f;
    }

    [Fact]
    public void Behind_every_menu_label_the_item_hides_the_sky_even_while_it_is_dimmed()
    {
        var items = MenuItems().ToList();
        Assert.Equal(7, items.Count);
        foreach (var (name, item) in items)
        {
            // The label's centre in the item's picture (items are 176 x 30, children placed from the item's centre).
            var label = item.GetProperty("children").EnumerateArray().Single(c => c.GetProperty("name").GetString() == "Text");
            var (u, v) = (0.5f + label.GetProperty("position")[0].GetSingle() / 176f, 0.5f);
            // Layers drawn under the label text: the plate, then the item's other children; the sky shows through what they leave.
            var layers = new[] { item }.Concat(item.GetProperty("children").EnumerateArray().Where(c => c.GetProperty("name").GetString() != "Text"));
            var skyShown = 1f;
            foreach (var layer in layers)
                if (ImageOf(layer) is { Texture: { } texture, Alpha: var alpha })
                    skyShown *= 1f - alpha * TexelAlpha(texture, u, v);
            Assert.True(skyShown <= 0.05f, $"{name}: {skyShown:P0} of the sky shows through behind its label");
        }
    }
}
