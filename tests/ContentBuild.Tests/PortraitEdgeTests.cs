/*
 * Works out from the main scene how much of each portrait shows above the message box, then looks
 * for opaque pixels along that part of the picture's border. Objects flattens the scene tree so
 * that boxes and portraits are found at any depth, and Component picks their sizes and textures.
 */
using System.Text.Json;
using SkiaSharp;

namespace ContentBuild.Tests;

/// <summary>Story portraits as the play scene places them over the message box: no figure runs out of a picture's side or top where it shows.</summary>
public class PortraitEdgeTests
{
    private static List<JsonElement> Objects(JsonElement root)
    {
        var all = new List<JsonElement>();
        void Walk(JsonElement o)
        {
            all.Add(o);
            if (o.TryGetProperty("children", out var kids)) foreach (var k in kids.EnumerateArray()) Walk(k);
        }
        foreach (var o in root.GetProperty("objects").EnumerateArray()) Walk(o);
        return all;
    }

    /// <summary>
    /// Exactly one component of the type must exist; Single throws otherwise.
    /// </summary>
    private static JsonElement Component(JsonElement obj, string type) =>
        obj.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type);

    [Fact]
    public void Every_portrait_is_uncut_at_its_sides_and_top_above_the_message_box()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Content, "scenes", "MainScene.scene.json")));
        var objects = Objects(doc.RootElement);
        var box = objects.Single(o => o.GetProperty("name").GetString() == "MsgBox");
        // The box slides in to x 0 at its own height.
        var boxTop = box.GetProperty("position")[1].GetSingle() + Component(box, "UIRect").GetProperty("Size")[1].GetSingle() / 2;
        var portraits = objects.Where(o => o.GetProperty("name").GetString()!.StartsWith("Chara0")).ToList();
        // Guards against a renamed prefix, which would leave nothing to check.
        Assert.True(portraits.Count >= 11, $"{portraits.Count} portraits");
        foreach (var portrait in portraits)
        {
            var texture = Component(portrait, "UIImage").GetProperty("Texture").GetString()!;
            var height = Component(portrait, "UICanvas").GetProperty("Size")[1].GetSingle();
            var top = portrait.GetProperty("position")[1].GetSingle() + height / 2;
            using var image = SKBitmap.Decode(Path.Combine(Repo.Content, texture));
            // Picture rows above the box, rounded up to include a partly hidden one. A top at 5, a
            // height of 8 and a box top at -1 show 6 / 8 of a 1000-row image, 750 rows.
            var shownRows = (int)Math.Ceiling(Math.Min(1f, (top - boxTop) / height) * image.Height);
            // Top row plus both side columns down to the box; the bottom edge is left out.
            var edge = Enumerable.Range(0, image.Width).Select(x => (x, 0))
                .Concat(Enumerable.Range(0, shownRows).SelectMany(y => new[] { (0, y), (image.Width - 1, y) }));
            // The most opaque border pixel stands for the rest: if its alpha is at most 8, so is
            // that of the others.
            var (wx, wy) = edge.MaxBy(p => image.GetPixel(p.Item1, p.Item2).Alpha);
            Assert.True(image.GetPixel(wx, wy).Alpha <= 8, $"{texture} is cut at its edge pixel ({wx}, {wy}), alpha {image.GetPixel(wx, wy).Alpha}");
        }
    }
}
