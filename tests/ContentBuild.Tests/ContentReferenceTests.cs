using System.Text.Json;
using System.Text.RegularExpressions;

namespace ContentBuild.Tests;

/// <summary>Names that hand-written content (scenes, animations) asks of the built art resolve to built files.</summary>
public class ContentReferenceTests
{
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static HashSet<string> AtlasFrames(string atlas)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Content, "art", "atlas", atlas + ".json")));
        return doc.RootElement.GetProperty("frames").EnumerateArray().Select(f => f.GetProperty("name").GetString()!).ToHashSet();
    }

    [Fact]
    public void Animations_of_a_built_atlas_name_only_its_frames()
    {
        var checkedAny = false;
        foreach (var file in Directory.GetFiles(Path.Combine(Repo.Content, "animation"), "*.anim.json"))
        {
            var name = Path.GetFileName(file)[..^".anim.json".Length];
            if (!File.Exists(Path.Combine(Repo.Content, "art", "atlas", name + ".json"))) continue;
            var frames = AtlasFrames(name);
            using var doc = JsonDocument.Parse(File.ReadAllText(file), Lenient);
            foreach (var state in doc.RootElement.GetProperty("states").EnumerateObject())
                if (state.Value.TryGetProperty("frames", out var list))
                    foreach (var frame in list.EnumerateArray())
                        Assert.True(frames.Contains(frame.GetString()!), $"{name}.anim.json state {state.Name}: no frame {frame.GetString()} in the atlas");
            checkedAny = true;
        }
        Assert.True(checkedAny, "no animation uses a built atlas");
    }

    [Fact]
    public void Scenes_name_only_built_atlases_and_textures()
    {
        var reference = new Regex("\"(?<key>Atlas|Texture)\"\\s*:\\s*\"(?<value>[^\"]+)\"");
        var missing = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Repo.Content, "scenes"), "*.json", SearchOption.AllDirectories))
            foreach (Match m in reference.Matches(File.ReadAllText(file)))
            {
                var value = m.Groups["value"].Value;
                var path = m.Groups["key"].Value == "Atlas" ? $"art/atlas/{value}.json" : value;
                if (!File.Exists(Path.Combine(Repo.Content, path))) missing.Add($"{Path.GetFileName(file)}: {path}");
            }
        Assert.Empty(missing);
    }
}
