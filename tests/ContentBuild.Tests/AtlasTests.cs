/*
 * Checks the atlas files under art/atlas, one test case per JSON file found there. The JSON is
 * compared with the picture it names: size first, then frame rectangles, names and states, and
 * last the pixels, which are read only once the rectangles are known to fit.
 */
using System.Text.Json;
using ContentBuild.Art;
using SkiaSharp;

namespace ContentBuild.Tests;

public class AtlasTests
{
    public static TheoryData<string> Atlases()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(Repo.Content, "art", "atlas"), "*.json").Order()) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Frames_lie_inside_the_picture_and_states_name_existing_frames(string name)
    {
        var atlas = JsonSerializer.Deserialize<Atlas.AtlasJson>(File.ReadAllText(Path.Combine(Repo.Content, "art", "atlas", name + ".json")),
            new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
        using var image = SKBitmap.Decode(Path.Combine(Repo.Content, "art", "atlas", atlas.Image));
        Assert.Equal((atlas.Width, atlas.Height), (image.Width, image.Height));
        Assert.All(atlas.Frames, f => Assert.True(f.X >= 0 && f.Y >= 0 && f.X + f.W <= image.Width && f.Y + f.H <= image.Height, f.Name));
        Assert.Equal(atlas.Frames.Length, atlas.Frames.Select(f => f.Name).Distinct().Count());
        Assert.NotEmpty(atlas.States);
        foreach (var (state, s) in atlas.States)
        {
            Assert.NotEmpty(s.Frames);
            // States hold indices into the frame array, so an index outside it fails here too.
            // State "Wait" accepts a frame named "Wait/0" but not "Walk/0".
            Assert.All(s.Frames, i => Assert.StartsWith(state + "/", atlas.Frames[i].Name));
            Assert.True(s.Fps > 0);
        }
        // Every frame shows something.
        Assert.All(atlas.Frames, f => Assert.True(HasInk(image, f), f.Name + " is empty"));
    }

    private static bool HasInk(SKBitmap image, Atlas.FrameJson f)
    {
        // Samples every second pixel each way, enough to find a drawn figure. Alpha of 40 or less
        // counts as empty, so a faint haze does not pass.
        for (var y = f.Y; y < f.Y + f.H; y += 2)
            for (var x = f.X; x < f.X + f.W; x += 2)
                if (image.GetPixel(x, y).Alpha > 40) return true;
        return false;
    }
}
