/*
 * Checks how a Tiled map turns into a scene, using a map, tileset, prefab and image headers
 * written to a headless host. The constructor writes what the tests share, and each test passes
 * its own variant of the map text to Load, which saves it and loads the scene. Assertions then
 * look objects up by path and compare positions in world units: 16 map pixels make one unit, y
 * points up, and the bottom-left corner sits at (-2, 10), so the top edge is at y = 13. The
 * failure tests edit the map and check the exception text.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine.Tests;

/// <summary>Maps saved by the Tiled editor read as scenes: layers as objects, tiles as renderers and merged colliders, objects as prefab copies.</summary>
public sealed class TiledMapTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public TiledMapTests()
    {
        // A layer's number is its index in this list: "Stage" is 3 and "Monster" is 2. Reordering
        // the names breaks the layer assertions below.
        _host.Write("physics/layers.json", """{"layers": ["Default", "Player", "Monster", "Stage"]}""");
        // The prefab's path under prefabs/ is the class name the map's Guard carries. Its tag,
        // count and box size differ from what the map sets, so a value that was not overridden
        // shows up in the assertions.
        _host.Write("prefabs/Agent/Probe.prefab.json", """
            { "objects": [ { "name": "Probe", "tag": "Untagged", "layer": 2, "components": [
                { "type": "Engine.Tests.SceneProbe", "count": 1 }, { "type": "BoxCollider2D", "Size": [1, 1] } ] } ] }
            """);
        _host.Write("levels/tilesets/ground.tsj", GroundTileset);
        // The sizes agree with imagewidth and imageheight in the tilesets: 96 x 48 holds two
        // 48-pixel tiles, 64 x 32 holds two 32-pixel ones.
        _host.WritePngHeader("art/ground.png", 96, 48);
        _host.WritePngHeader("art/props.png", 64, 32);
    }

    public void Dispose() => _host.Dispose();

    // Three rows of four cells, top row first: tile 1 is solid ground, tile 2 a decoration that never collides.
    private static readonly uint[] Cells = [0, 0, 0, 0, 1, 1, 0, 2, 1, 1, 1, 1];

    /// <summary>A map as Tiled 1.10 saves it, with the editor's own fields the reader has no use for.</summary>
    private static string Map(string groundData = "[0, 0, 0, 0, 1, 1, 0, 2, 1, 1, 1, 1]", string extraGroundFields = "") => $$"""
        {
          "compressionlevel": -1, "height": 3, "width": 4, "infinite": false, "nextlayerid": 5, "nextobjectid": 10,
          "orientation": "orthogonal", "renderorder": "right-down", "tiledversion": "1.10.2", "tileheight": 16, "tilewidth": 16,
          "type": "map", "version": "1.10", "backgroundcolor": "#203040",
          "editorsettings": { "export": { "format": "json", "target": "." } },
          "properties": [ { "name": "originX", "type": "float", "value": -2 }, { "name": "originY", "type": "int", "value": 10 } ],
          "tilesets": [
            { "firstgid": 1, "source": "tilesets/ground.tsj" },
            { "firstgid": 3, "name": "props", "image": "../art/props.png", "imagewidth": 64, "imageheight": 32, "tilewidth": 32, "tileheight": 32,
              "tilecount": 2, "columns": 2, "margin": 0, "spacing": 0, "tilerendersize": "tile", "fillmode": "stretch", "objectalignment": "unspecified" }
          ],
          "layers": [
            { "id": 1, "name": "World", "type": "group", "opacity": 1, "visible": true, "locked": false, "x": 0, "y": 0, "parallaxx": 1, "parallaxy": 1,
              "properties": [ { "name": "layer", "type": "string", "value": "Stage" } ],
              "layers": [
                { "id": 2, "name": "Ground", "type": "tilelayer", "width": 4, "height": 3, "x": 0, "y": 0, "opacity": 1, "visible": true,
                  "tintcolor": "#ff80ff80", {{extraGroundFields}}
                  "properties": [ { "name": "collision", "type": "bool", "value": true }, { "name": "friction", "type": "float", "value": 0.5 },
                                  { "name": "sortingOrder", "type": "int", "value": -1 } ],
                  "data": {{groundData}} }
              ] },
            { "id": 3, "name": "Actors", "type": "objectgroup", "draworder": "topdown", "opacity": 1, "visible": true, "x": 0, "y": 0,
              "objects": [
                { "id": 5, "name": "Guard", "type": "Agent/Probe", "x": 16, "y": 0, "width": 32, "height": 16, "rotation": 0, "visible": true,
                  "properties": [
                    { "name": "count", "type": "int", "value": 7 },
                    { "name": "SceneProbe.speed", "type": "float", "value": 2.5 },
                    { "name": "tint", "type": "color", "value": "#80ff0000" },
                    { "name": "words", "type": "string", "value": "[\"up\", \"down\"]" },
                    { "name": "label", "type": "string", "value": "plain text" },
                    { "name": "target", "type": "object", "value": 6 },
                    { "name": "tag", "type": "string", "value": "Monster" } ] },
                { "id": 6, "name": "Spot", "type": "", "point": true, "x": 8, "y": 40, "width": 0, "height": 0, "rotation": 0, "visible": true },
                { "id": 7, "name": "", "type": "Agent/NotYet", "x": 0, "y": 0, "width": 16, "height": 16, "rotation": 0, "visible": true },
                { "id": 8, "name": "note", "type": "", "x": 0, "y": 0, "width": 64, "height": 16, "rotation": 0, "visible": true,
                  "text": { "text": "designer note", "wrap": true } },
                { "id": 9, "name": "Bush", "gid": 2147483652, "x": 32, "y": 48, "width": 16, "height": 16, "rotation": 0, "visible": true }
              ] }
          ]
        }
        """;

    /// <summary>
    /// Tile ids here count from 0, while map cells add the tileset's firstgid of 1. The entry with
    /// id 1 is therefore cell value 2, the one marked not solid. The "grid" render size makes
    /// 48-pixel pictures fill one 16-pixel cell, and the image path is relative to levels/tilesets.
    /// </summary>
    private const string GroundTileset = """
        { "name": "ground", "type": "tileset", "version": "1.10", "tiledversion": "1.10.2", "image": "../../art/ground.png",
          "imagewidth": 96, "imageheight": 48, "tilewidth": 48, "tileheight": 48, "tilecount": 2, "columns": 2, "margin": 0, "spacing": 0,
          "tilerendersize": "grid", "fillmode": "stretch",
          "tiles": [ { "id": 1, "properties": [ { "name": "solid", "type": "bool", "value": false } ] } ] }
        """;

    /// <summary>
    /// Saves the map before asking for it, since the scene is found by the name "Test". Errors in
    /// the map surface from this call, which the failure tests rely on.
    /// </summary>
    private Scene Load(string map)
    {
        _host.Write("levels/Test.tmj", map);
        return _host.Runtime.Scenes.Load("Test");
    }

    [Fact]
    public void Layers_become_objects_and_solid_tiles_become_few_box_colliders()
    {
        var scene = Load(Map());

        Assert.Equal(["World", "Actors"], scene.Roots.Select(r => r.Name));
        // Ground has no "layer" property of its own; the 3 comes from the enclosing World group's
        // "Stage".
        var ground = _host.Runtime.Find("/World/Ground")!;
        Assert.Equal(3, ground.Layer);
        // Cells (0..1, rows 1..2) and (2..3, row 2) with the map's bottom-left corner at (-2, 10): two boxes, not six.
        var boxes = ground.GetComponents<BoxCollider2D>().Select(b => (b.Offset, b.Size, b.Friction)).OrderBy(b => b.Offset.X).ToList();
        // Columns 0 and 1 span x -2 to 0 and rows 1 and 2 span y 12 down to 10, which gives centre
        // (-1, 11) and size (2, 2). The two cells left in the bottom row give centre (1, 10.5) and
        // size (2, 1).
        Assert.Equal([(new Vector2(-1, 11), new Vector2(2, 2), 0.5f), (new Vector2(1, 10.5f), new Vector2(2, 1), 0.5f)], boxes);

        var tiles = Assert.Single(ground.GetComponents<TilemapRenderer>());
        Assert.Equal("art/ground.png", tiles.Texture);
        Assert.Equal(-1, tiles.SortingOrder);
        // Tiled writes colours alpha first, so "#ff80ff80" becomes "#80ff80ff" here. Alpha is set
        // to 1 on both sides and so is not compared.
        Assert.Equal(Color.Parse("#80ff80ff") with { A = 1f }, tiles.Color with { A = 1f });
        // Drawn at the grid's size (one unit) although the tileset's pictures are 48 pixels wide.
        Assert.Equal(7, tiles.Tiles.Count);
        // Only cell value 2 uses the second picture, which starts at pixel 48. It sits in column 3
        // of the middle row, hence x = -2 + 3 and y = 10 + 1.
        var decoration = tiles.Tiles.Single(t => t.Source.X == 48);
        Assert.Equal(new Vector4(1, 11, 1, 1), decoration.Rect);
        Assert.Equal(new Vector4(48, 0, 48, 48), decoration.Source);
    }

    [Fact]
    public void An_object_whose_class_names_a_prefab_becomes_a_copy_with_its_properties_as_field_values()
    {
        Load(Map());

        var guard = _host.Runtime.Find("/Actors/Guard")!;
        // Tiled gives the rectangle's top-left corner, while the object stands at its centre:
        // pixel (16 + 16, 0 + 8) is 2 units right and 0.5 down from (-2, 13), so (0, 12.5).
        Assert.Equal(new Vector3(0, 12.5f, 0), guard.Transform.Position);
        Assert.Equal(("Monster", 2), (guard.Tag, guard.Layer));
        var probe = guard.GetComponent<SceneProbe>()!;
        // "count" is matched by field name alone, "SceneProbe.speed" by component and field.
        Assert.Equal((7, 2.5f, "plain text"), (probe.count, probe.speed, probe.label));
        Assert.Equal(Color.Parse("#ff000080"), probe.tint);
        // The map holds this list as a string of JSON, because the property type is "string";
        // "plain text" above stays as it is.
        Assert.Equal(["up", "down"], probe.words);
        // The property stores object id 6, and Spot comes after Guard in the layer, so the
        // reference has to resolve to an object listed later.
        Assert.Same(_host.Runtime.Find("/Actors/Spot"), probe.target);
        // The rectangle sizes the prefab's box collider.
        Assert.Equal(new Vector2(2, 1), guard.GetComponent<BoxCollider2D>()!.Size);
        Assert.Equal(new Vector3(-1.5f, 10.5f, 0), _host.Runtime.Find("/Actors/Spot")!.Transform.Position);
    }

    [Fact]
    public void Classes_without_a_prefab_leave_empty_marks_named_in_the_log_and_notes_are_skipped()
    {
        var lines = new List<string>();
        // Subscribed before the load, because the message about the missing prefab is logged
        // during it.
        _host.Runtime.Log.Written += (_, m) => lines.Add(m);
        Load(Map());

        // The map object has an empty name, so it is named after the last part of its class,
        // "Agent/NotYet".
        var mark = _host.Runtime.Find("/Actors/NotYet")!;
        Assert.Empty(mark.Components);
        Assert.Equal(new Vector3(-1.5f, 12.5f, 0), mark.Transform.Position);
        Assert.Contains(lines, l => l.Contains("Agent/NotYet"));
        Assert.Null(_host.Runtime.Find("/Actors/note"));
    }

    [Fact]
    public void A_tile_object_is_a_sprite_standing_on_its_bottom_left_corner()
    {
        Load(Map());

        var bush = _host.Runtime.Find("/Actors/Bush")!;
        var sprite = bush.GetComponent<SpriteRenderer>()!;
        Assert.Equal(new Vector3(0, 10, 0), bush.Transform.Position);
        // The gid 2147483652 is the horizontal flip bit (2147483648) plus 4. Tile 4 less the props
        // tileset's firstgid of 3 is its second picture, at pixel 32. The object's own 16 x 16
        // size gives one unit, not the picture's 32 pixels.
        Assert.Equal(("art/props.png", new Vector4(32, 0, 32, 32), new Vector2(1, 1), Vector2.Zero, true),
            (sprite.Texture, sprite.SourceRect!.Value, sprite.Size!.Value, sprite.Pivot, sprite.FlipX));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("zlib", "\"compression\": \"zlib\", \"encoding\": \"base64\",")]
    [InlineData("gzip", "\"compression\": \"gzip\", \"encoding\": \"base64\",")]
    [InlineData("raw", "\"encoding\": \"base64\",")]
    public void Tile_data_reads_alike_in_every_encoding_Tiled_offers(string compression, string fields)
    {
        var data = compression == "" ? "[" + string.Join(", ", Cells) + "]" : "\"" + Base64(Cells, compression) + "\"";
        Load(Map(data, fields));

        var ground = _host.Runtime.Find("/World/Ground")!;
        Assert.Equal(7, ground.GetComponent<TilemapRenderer>()!.Tiles.Count);
        Assert.Equal(2, ground.GetComponents<BoxCollider2D>().Count());
    }

    [Theory]
    [InlineData("Guard", "count", "bogus", "no component of prefab 'Probe' has a field for property 'bogus'")]
    [InlineData("Spot", "", "speed", "object 6 'Spot': unknown property 'speed'")]
    [InlineData("Guard", "", "layer", "unknown physics layer 'Nowhere'")]
    public void Properties_that_fit_nothing_fail_the_load_naming_the_map_and_the_object(string objectName, string replaced, string property, string message)
    {
        var map = JsonNode.Parse(Map())!;
        var obj = map["layers"]![1]!["objects"]!.AsArray().First(o => (string?)o!["name"] == objectName)!;
        // Spot has no properties in the map, so an empty array is attached to it first.
        var props = obj["properties"] as JsonArray ?? (JsonArray)(obj["properties"] = new JsonArray());
        // Taking "count" out before adding "bogus" leaves the unknown name as the changed entry
        // under test.
        if (replaced != "") props.Remove(props.First(p => (string?)p!["name"] == replaced));
        props.Add(new JsonObject { ["name"] = property, ["type"] = "string", ["value"] = "Nowhere" });

        var ex = Assert.ThrowsAny<Exception>(() => Load(map.ToJsonString()));
        Assert.Contains("levels/Test.tmj", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Theory]
    [InlineData("\"infinite\": false", "\"infinite\": true", "infinite maps cannot be read")]
    [InlineData("\"orientation\": \"orthogonal\"", "\"orientation\": \"isometric\"", "only orthogonal maps")]
    [InlineData("\"id\": 6, \"name\": \"Spot\",", "\"id\": 6, \"name\": \"Spot\", \"template\": \"spot.tj\",", "object templates cannot be read")]
    public void Map_features_the_reader_cannot_honour_fail_the_load(string from, string to, string message)
    {
        // The replacement matches exact text, spacing included. If the map's wording changes,
        // nothing is replaced, the load succeeds and this assertion fails.
        var ex = Assert.Throws<SceneFormatException>(() => Load(Map().Replace(from, to)));
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// Packs each cell as four little-endian bytes, 48 for the twelve cells, then compresses them
    /// unless "raw" is asked for. Any name other than "raw" or "zlib" gives gzip.
    /// </summary>
    private static string Base64(uint[] cells, string compression)
    {
        var raw = new byte[cells.Length * 4];
        for (var i = 0; i < cells.Length; i++) BinaryPrimitives.WriteUInt32LittleEndian(raw.AsSpan(i * 4), cells[i]);
        if (compression == "raw") return Convert.ToBase64String(raw);
        var output = new MemoryStream();
        // The compressor must be disposed before the bytes are read, since its last block and
        // checksum are written only then.
        using (Stream s = compression == "zlib" ? new ZLibStream(output, CompressionLevel.Fastest, true) : new GZipStream(output, CompressionLevel.Fastest, true))
            s.Write(raw);
        return Convert.ToBase64String(output.ToArray());
    }
}
