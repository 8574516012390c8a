/*
 * Parses a tileset and answers, for a tile's local id, which picture to draw and where it
 * collides. Read takes the map's reference to a tileset and parses either that element itself or
 * the external file it names; both ways end in Parse, which fills _tiles with per-tile details.
 * Picture and Collision look there first and fall back to the image grid, or to a solid whole
 * tile, for an id without an entry.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A Tiled tileset, embedded in the map or in its own .tsj file: one image cut into a grid, or a collection of
/// images. Tiles may carry a collision rectangle (the first rectangle of the tile's collision shapes) and the
/// property "solid" (false: never collides).
/// </summary>
internal sealed class TiledTileset
{
    public required int FirstGid { get; init; }
    public required string Name { get; init; }
    public required int Count { get; init; }
    private string? _image;
    private Vector2 _imageSize;
    private int _tileWidth, _tileHeight, _columns, _margin, _spacing;
    /// <summary>
    /// Keyed by local id, and sparse: only tiles listed under "tiles" have an entry.
    /// </summary>
    private readonly Dictionary<int, TileInfo> _tiles = new();

    /// <summary>Tiles drawn at the map's grid size rather than their own (Tiled's "tilerendersize": "grid").</summary>
    public bool DrawAtGridSize { get; private init; }

    /// <summary>
    /// Image is null for a tile cut from the shared image, and ImageSize is then zero. A null
    /// Collision stands for the whole tile, and matters only while Solid is true.
    /// </summary>
    public sealed record TileInfo(string? Image, Vector2 ImageSize, Vector4? Collision, bool Solid);

    /// <summary>The picture of a tile: texture, source rectangle in pixels, size in pixels.</summary>
    public (string? Texture, Vector4 Source, Vector2 Size) Picture(int localId)
    {
        // A tile's own image wins over the grid and is used whole.
        if (_tiles.TryGetValue(localId, out var info) && info.Image != null)
            return (info.Image, new Vector4(0, 0, info.ImageSize.X, info.ImageSize.Y), info.ImageSize);
        // Without columns there is no grid to divide by, so the guard avoids a division by zero
        // and picks the first cell.
        var col = _columns > 0 ? localId % _columns : 0;
        var row = _columns > 0 ? localId / _columns : 0;
        // With 8 columns, 16-pixel tiles, margin 1 and spacing 2, local id 10 is column 2, row 1,
        // so its source starts at x = 1 + 2 * 18 = 37 and y = 1 + 1 * 18 = 19.
        var source = new Vector4(_margin + col * (_tileWidth + _spacing), _margin + row * (_tileHeight + _spacing), _tileWidth, _tileHeight);
        return (_image, source, new Vector2(_tileWidth, _tileHeight));
    }

    /// <summary>Collision rectangle in the tile's pixels from its top-left (null: the whole tile), and whether it collides.</summary>
    public (Vector4? Rect, bool Solid) Collision(int localId) =>
        _tiles.TryGetValue(localId, out var info) ? (info.Collision, info.Solid) : (null, true);

    public static TiledTileset Read(string mapFile, JsonElement reference, ContentStore content)
    {
        var firstGid = reference.GetProperty("firstgid").GetInt32();
        // The first gid belongs to the map's reference, so it is read before the branch and passed
        // on. An embedded tileset resolves its image paths against the map file.
        if (!reference.TryGetProperty("source", out var source)) return Parse(mapFile, firstGid, reference);
        var path = TiledPaths.Resolve(mapFile, source.GetString()!);
        if (!path.EndsWith(".tsj", StringComparison.OrdinalIgnoreCase) && !path.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            throw new SceneFormatException(mapFile, $"tileset '{path}' must be saved in Tiled's JSON format (.tsj)");
        if (!content.Exists(path)) throw new SceneFormatException(mapFile, $"tileset '{path}' does not exist");
        using var doc = JsonDocument.Parse(content.ReadText(path));
        // The tileset's own path goes along, since its images are written relative to it and not
        // to the map. Parse keeps only strings and numbers, so the document can be disposed
        // afterwards.
        return Parse(path, firstGid, doc.RootElement);
    }

    private static TiledTileset Parse(string file, int firstGid, JsonElement e)
    {
        var name = e.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
        var set = new TiledTileset
        {
            FirstGid = firstGid,
            Name = name,
            Count = e.GetProperty("tilecount").GetInt32(),
            DrawAtGridSize = e.TryGetProperty("tilerendersize", out var rs) && rs.GetString() == "grid",
            _image = e.TryGetProperty("image", out var img) ? TiledPaths.Resolve(file, img.GetString()!) : null,
            _tileWidth = e.GetProperty("tilewidth").GetInt32(),
            _tileHeight = e.GetProperty("tileheight").GetInt32(),
            _columns = e.TryGetProperty("columns", out var c) ? c.GetInt32() : 0,
            _margin = e.TryGetProperty("margin", out var m) ? m.GetInt32() : 0,
            _spacing = e.TryGetProperty("spacing", out var s) ? s.GetInt32() : 0,
        };
        // The image size is required only when there is a shared image; a collection of images has
        // none.
        if (set._image != null) set._imageSize = new Vector2(e.GetProperty("imagewidth").GetInt32(), e.GetProperty("imageheight").GetInt32());
        if (!e.TryGetProperty("tiles", out var tiles)) return set;
        foreach (var t in tiles.EnumerateArray())
        {
            var id = t.GetProperty("id").GetInt32();
            var props = new TiledProperties(file, $"tile {id} of tileset '{name}'", t);
            var image = t.TryGetProperty("image", out var ti) ? TiledPaths.Resolve(file, ti.GetString()!) : null;
            var size = image is null ? Vector2.Zero : new Vector2(t.GetProperty("imagewidth").GetInt32(), t.GetProperty("imageheight").GetInt32());
            // A tile without the "solid" property collides. A repeated id replaces the earlier
            // entry.
            set._tiles[id] = new TileInfo(image, size, CollisionRect(t), props.TakeBool("solid") ?? true);
        }
        return set;
    }

    private static Vector4? CollisionRect(JsonElement tile)
    {
        if (!tile.TryGetProperty("objectgroup", out var group) || !group.TryGetProperty("objects", out var objects)) return null;
        foreach (var o in objects.EnumerateArray())
        {
            // The && binds tighter than ||, so the boolean test concerns "point" alone: a shape
            // marked "point": false is still accepted.
            if (o.TryGetProperty("polygon", out _) || o.TryGetProperty("polyline", out _) || o.TryGetProperty("point", out var pt) && pt.GetBoolean()) continue;
            return new Vector4(o.GetProperty("x").GetSingle(), o.GetProperty("y").GetSingle(), o.GetProperty("width").GetSingle(), o.GetProperty("height").GetSingle());
        }
        // A group holding only skipped shapes ends like no group at all: null, the whole tile.
        return null;
    }
}
