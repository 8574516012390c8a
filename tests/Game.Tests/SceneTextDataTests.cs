/*
 * Walks the JSON of each scene file for its texts and looks up every character in the font's
 * coverage. Each file is a test case of its own, so a failure names the scene.
 */
using System.Text.Json;

namespace Game.Tests;

/// <summary>The texts the scene files show (windows, prompts, buttons) use only characters the game's font has.</summary>
public sealed class SceneTextDataTests
{
    public static readonly TheoryData<string> Scenes = new(
        Directory.GetFiles(Path.Combine(GameTestEngine.GameContentRoot, "scenes"), "*.scene.json").Select(Path.GetFileName)!);

    /// <summary>
    /// A string property named Text is taken; anything else is searched deeper, and a plain value
    /// yields nothing.
    /// </summary>
    private static IEnumerable<string> Texts(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().SelectMany(p =>
            p.Name == "Text" && p.Value.ValueKind == JsonValueKind.String ? [p.Value.GetString()!] : Texts(p.Value)),
        JsonValueKind.Array => e.EnumerateArray().SelectMany(Texts),
        _ => [],
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_character_a_scene_shows_is_in_the_font(string scene)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameTestEngine.GameContentRoot, "scenes", scene)));
        var texts = Texts(doc.RootElement).ToList();

        Assert.NotEmpty(texts);
        // Runes keep a surrogate pair together as one character. Line breaks are left out, as they
        // need no glyph.
        var missing = texts.SelectMany(t => t.EnumerateRunes()).Where(r => r.Value != '\n' && !FontCoverage.Game.Value.Has(r.Value)).Select(r => r.ToString()).Distinct();
        Assert.Empty(missing);
    }
}
