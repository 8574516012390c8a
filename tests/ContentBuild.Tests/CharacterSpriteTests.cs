/*
 * Compares character atlases with the scene and prefab files that place them. The size tests need
 * only the atlas numbers. The ground tests bring two heights into the same world units: LowestInk
 * turns the lowest solid pixel row of a frame into a height, and BodyBottom finds the lower edge
 * of the collider in the object's JSON. Both are relative to the object's position, with up
 * positive, so they can be compared directly.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using ContentBuild.Art;
using SkiaSharp;

namespace ContentBuild.Tests;

/// <summary>The atlases of the heroine, the monsters and the bosses: larger than their bodies, sharp in a large window, feet on the ground.</summary>
public class CharacterSpriteTests
{
    /// <summary>A 2048-pixel-tall window shows the 24-unit-high view at this many pixels per world unit.</summary>
    const double LargeWindowPixelsPerUnit = 2048.0 / 24;

    /// <summary>
    /// Held to the 1.5 draw scale. The list below repeats these names and adds the bosses, so a new
    /// monster belongs in both.
    /// </summary>
    public static TheoryData<string> Characters() =>
        ["heroine", "skeleton", "skeleton2", "skeleton3", "skeleton_sword", "whitehead", "cornrabbit", "eagle", "flower"];

    public static TheoryData<string> CharactersAndBosses() =>
        ["heroine", "skeleton", "skeleton2", "skeleton3", "skeleton_sword", "whitehead", "cornrabbit", "eagle", "flower",
         "boss1", "boss2", "boss2_arm", "boss3", "boss4"];

    /// <summary>
    /// The files spell keys in lower case ("frames", "name"), which would not bind to the C#
    /// properties without case-insensitive matching.
    /// </summary>
    static Atlas.AtlasJson Read(string name) =>
        JsonSerializer.Deserialize<Atlas.AtlasJson>(File.ReadAllText(Path.Combine(Repo.Content, "art", "atlas", name + ".json")),
            new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;

    /// <summary>
    /// An atlas without a draw scale fails, because comparing null with 1.5 gives false.
    /// </summary>
    [Theory]
    [MemberData(nameof(Characters))]
    public void The_heroine_and_the_monsters_are_drawn_at_least_half_again_larger_than_their_art(string name) =>
        Assert.True(Read(name).DrawScale >= 1.5, $"draw scale {Read(name).DrawScale}");

    /// <summary>
    /// Drawing larger spreads the texture thinner, so density is divided by the draw scale, with a
    /// missing scale counting as 1. The window needs 2048 / 24 = 85.33 pixels per unit, less 1 for
    /// rounding; at scale 1.5 the atlas must therefore hold at least 126.5 pixels per unit.
    /// </summary>
    [Theory]
    [MemberData(nameof(CharactersAndBosses))]
    public void Figures_have_a_texture_pixel_for_every_screen_pixel_of_a_2048_pixel_tall_window(string name)
    {
        var atlas = Read(name);

        // Texture pixels per world unit on screen: no soft upscaling at 2048 pixels tall.
        Assert.True(atlas.PixelsPerUnit / (atlas.DrawScale ?? 1) >= LargeWindowPixelsPerUnit - 1,
            $"{atlas.PixelsPerUnit} px per unit drawn {atlas.DrawScale ?? 1}x");
        Assert.True(atlas.Width <= Atlas.MaxSide && atlas.Height <= Atlas.MaxSide, $"{atlas.Width} x {atlas.Height}");
    }

    [Theory]
    [InlineData("boss3")]
    [InlineData("boss4")]
    public void The_knight_and_the_sovereign_are_drawn_larger_than_their_art(string name) =>
        Assert.True(Read(name).DrawScale >= 1.3, $"draw scale {Read(name).DrawScale}");

    [Fact]
    public void The_larger_knight_still_stands_on_the_bottom_of_his_body()
    {
        var atlas = Read("boss3");
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(Repo.Content, "prefabs/Agent/Boss3.prefab.json")))!;
        // His picture hangs from a child of the body's object.
        var modelY = (double)Find(root["objects"]!.AsArray(), "Model")!["position"]![1]!;
        // The body's bottom is measured from the root object but the ink from the Model child, so
        // the child's height is taken off. A bottom at -2 with the model at 0.5 becomes -2.5.
        var bodyBottom = BodyBottom("prefabs/Agent/Boss3.prefab.json", "Boss3") - modelY;
        using var image = SKBitmap.Decode(Path.Combine(Repo.Content, "art", "atlas", atlas.Image));
        foreach (var index in atlas.States["Wait"].Frames)
        {
            var feet = LowestInk(image, atlas.Frames[index], atlas);
            Assert.InRange(feet, bodyBottom - 0.1, bodyBottom + 0.1);
        }
    }

    /// <summary>Standing figures: where their object (scene or prefab) and body box are.</summary>
    public static TheoryData<string, string, string> StandingFigures() => new()
    {
        { "heroine", "scenes/MainScene.scene.json", "Player" },
        { "skeleton", "prefabs/Agent/Skeleton.prefab.json", "Skeleton" },
        { "skeleton2", "prefabs/Agent/Skeleton2.prefab.json", "Skeleton2" },
        { "skeleton3", "prefabs/Agent/Skeleton3.prefab.json", "Skeleton3" },
        { "whitehead", "prefabs/Agent/WhiteHead.prefab.json", "WhiteHead" },
        { "cornrabbit", "prefabs/Agent/CornRabbit.prefab.json", "CornRabbit" },
        { "flower", "prefabs/Agent/Flower.prefab.json", "Flower" },
    };

    [Theory]
    [MemberData(nameof(StandingFigures))]
    public void Standing_poses_meet_the_bottom_of_the_body_and_no_pose_sinks_below_it(string name, string file, string objectName)
    {
        var atlas = Read(name);
        var bodyBottom = BodyBottom(file, objectName);
        using var image = SKBitmap.Decode(Path.Combine(Repo.Content, "art", "atlas", atlas.Image));
        var standing = atlas.States["Stand"].Frames.ToHashSet();

        // Frames of all states must stay above the lower limit, but only those of Stand have an
        // upper one, since a jump or an attack may leave the ground.
        for (var index = 0; index < atlas.Frames.Length; index++)
        {
            var f = atlas.Frames[index];
            var feet = LowestInk(image, f, atlas);
            Assert.True(feet >= bodyBottom - 0.03, $"{f.Name}: lowest ink at {feet:0.000}, below the body bottom at {bodyBottom:0.000}");
            // The bob of a standing loop may lift a frame a little.
            if (standing.Contains(index))
                Assert.True(feet <= bodyBottom + 0.06, $"{f.Name}: feet at {feet:0.000}, above the body bottom at {bodyBottom:0.000}");
        }
    }

    /// <summary>The lower edge of a frame's lowest solid row, in world units from the object's position.</summary>
    static double LowestInk(SKBitmap image, Atlas.FrameJson f, Atlas.AtlasJson atlas)
    {
        // Share of the frame's height lying under the lowest solid row. With a height of 100 and
        // row 89 it is 0.1; a pivot of 0.5, 50 pixels per unit and scale 1.5 then give (0.1 - 0.5)
        // * 100 / 50 * 1.5 = -1.2.
        var fromBottom = (double)(f.H - 1 - LowestSolidRow(image, f)) / f.H;
        return (fromBottom - atlas.PivotY) * f.H / atlas.PixelsPerUnit * (atlas.DrawScale ?? 1);
    }

    static int LowestSolidRow(SKBitmap image, Atlas.FrameJson f)
    {
        // Scans upwards from the bottom, so the first hit is the lowest row, returned relative to
        // the frame's top.
        for (var y = f.Y + f.H - 1; y >= f.Y; y--)
            for (var x = f.X; x < f.X + f.W; x++)
                if (image.GetPixel(x, y).Alpha > CharacterSprite.SolidAlpha) return y - f.Y;
        throw new InvalidOperationException(f.Name + " is empty");
    }

    /// <summary>The bottom of the object's body box, in world units from the object's position.</summary>
    static double BodyBottom(string file, string objectName)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(Repo.Content, file)))!;
        var obj = Find(root["objects"]!.AsArray(), objectName) ?? throw new InvalidOperationException($"No {objectName} in {file}");
        // The body is the one box without an IsTrigger value; a box that states IsTrigger, even as
        // false, is passed over. Single throws if none or several remain.
        var box = obj["components"]!.AsArray().Single(c => (string?)c!["type"] == "BoxCollider2D" && c["IsTrigger"] is null)!;
        var offsetY = box["Offset"] is JsonArray o ? (double)o[1]! : 0;
        // The box is centred on its offset: offset 0.2 and height 3 give 0.2 - 1.5 = -1.3.
        return offsetY - (double)box["Size"]![1]! / 2;
    }

    static JsonNode? Find(JsonArray objects, string name)
    {
        // Depth first, a parent before its children, so with duplicate names the first in file
        // order wins.
        foreach (var o in objects)
        {
            if ((string?)o!["name"] == name) return o;
            if (o["children"] is JsonArray children && Find(children, name) is { } found) return found;
        }
        return null;
    }
}
