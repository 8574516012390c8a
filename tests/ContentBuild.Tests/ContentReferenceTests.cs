/*
 * Follows names from animations, C# sources and scenes to the built files that must answer them.
 * Animations and cue names are checked against parsed JSON, while game code and scenes are
 * searched as plain text with regular expressions. A search that finds nothing would pass
 * unnoticed, so the animation and sound tests also assert that they found something to check.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace ContentBuild.Tests;

/// <summary>Names that hand-written content (scenes, animations) asks of the built art resolve to built files.</summary>
public class ContentReferenceTests
{
    /// <summary>
    /// The default parser throws on comments and trailing commas, which animation files may
    /// contain.
    /// </summary>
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
            // Cuts the whole double extension, so "heroine.anim.json" gives "heroine";
            // GetFileNameWithoutExtension would leave "heroine.anim".
            var name = Path.GetFileName(file)[..^".anim.json".Length];
            // Animations without a built atlas of the same name are outside this test.
            if (!File.Exists(Path.Combine(Repo.Content, "art", "atlas", name + ".json"))) continue;
            var frames = AtlasFrames(name);
            using var doc = JsonDocument.Parse(File.ReadAllText(file), Lenient);
            // Here a state lists frames by name, unlike the atlas's own states, which use indices.
            // A state without "frames" is skipped.
            foreach (var state in doc.RootElement.GetProperty("states").EnumerateObject())
                if (state.Value.TryGetProperty("frames", out var list))
                    foreach (var frame in list.EnumerateArray())
                        Assert.True(frames.Contains(frame.GetString()!), $"{name}.anim.json state {state.Name}: no frame {frame.GetString()} in the atlas");
            checkedAny = true;
        }
        Assert.True(checkedAny, "no animation uses a built atlas");
    }

    [Fact]
    public void Every_sound_the_game_code_plays_by_name_has_a_cue()
    {
        // Voice requests never play a cue (voices are silent), so only effect, system and music requests count.
        var call = new Regex(@"Play(Sound|SystemSE|BGM)\((?<args>[^;\n]*)");
        var literal = new Regex("\"(?<name>[A-Za-z0-9_]+)\"");
        using var sheet = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Content, "sound", "cues.json")));
        var cues = sheet.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();
        var asked = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Path.Combine(Repo.Root, "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output folders may hold generated C# files, which are not the game's own
            // source.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            var text = File.ReadAllText(file);
            // Music is often chosen through a table of names, away from the call.
            foreach (Match m in Regex.Matches(text, "\"(?<name>BGM[0-9]{2})\"")) asked.Add(m.Groups["name"].Value);
            foreach (Match m in call.Matches(text))
                if (!m.Groups["args"].Value.Contains("SoundType.VOICE"))
                    foreach (Match name in literal.Matches(m.Groups["args"].Value)) asked.Add(name.Groups["name"].Value);
        }
        // A name known to be played proves that the search still recognises calls; otherwise an
        // empty set would pass.
        Assert.Contains("CursorOK", asked);
        var missing = asked.Where(n => !cues.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "no cue for: " + string.Join(", ", missing));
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
                // An atlas is given by bare name, so "heroine" becomes art/atlas/heroine.json,
                // while a texture is already a path below the content folder.
                var path = m.Groups["key"].Value == "Atlas" ? $"art/atlas/{value}.json" : value;
                if (!File.Exists(Path.Combine(Repo.Content, path))) missing.Add($"{Path.GetFileName(file)}: {path}");
            }
        Assert.Empty(missing);
    }
}
