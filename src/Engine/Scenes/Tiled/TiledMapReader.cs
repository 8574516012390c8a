using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads a map of the Tiled editor (JSON, .tmj; orthogonal, finite) as a scene definition, 16 map pixels to the
/// world unit, y turned up. The map's properties "originX" and "originY" place its bottom-left corner in the world.
/// <list type="bullet">
/// <item>Every layer becomes an object named after it, group layers holding their layers as children; the top
/// layers are the scene's roots. A layer sits at its parent's place, or at "originX"/"originY" when it has them.</item>
/// <item>Tile layers draw their tiles as one <see cref="TilemapRenderer"/> per texture; with the property
/// "collision" their solid tiles also become box colliders, merged into few rectangles.</item>
/// <item>In an object layer, an object whose class names a prefab (content/prefabs/{class}.prefab.json) becomes
/// a copy of it: a rectangle at its centre (its size also sizes the prefab's box collider), a point or tile where it
/// is; each further custom property sets the field of that name on the first component that has one ("Type.Field"
/// picks the component). A class without a prefab file yet leaves an empty object in its place.</item>
/// <item>Other objects: in a layer with "collision", rectangles, ellipses, polygons and polylines become box, circle,
/// polygon and edge colliders; tile objects become sprites; points and rectangles elsewhere stay empty marks;
/// text objects are notes and are skipped.</item>
/// <item>Properties the reader itself takes, on layers and objects: "tag", "layer" (physics layer, by name or
/// number; inherited by a layer's contents), "z" (depth into the screen, added to the parent's), "active",
/// "sortingOrder" (inherited), and on layers "collision", "friction", "originX", "originY". A layer whose class
/// names a prefab takes that prefab's components, with its other properties as their field values.</item>
/// </list>
/// Fields Tiled writes that carry no meaning here (ids, editor visibility, locks, parallax, draw order, versions) are
/// ignored. Colour properties are converted to "#rrggbbaa", file properties to content paths, object properties to
/// references to the object built from that map object, and string properties holding JSON arrays or objects are
/// passed on as JSON.
/// </summary>
public sealed class TiledMapReader
{
    public const float PixelsPerUnit = 16f;
    private const uint FlipHorizontal = 0x80000000;
    private const uint FlipVertical = 0x40000000;
    private const uint GidMask = 0x0FFFFFFF;
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly ContentStore _content;
    private readonly PhysicsLayers _physicsLayers;
    private readonly Func<string, ObjectDefinition?> _prefab;
    private readonly SortedSet<string> _missing = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _objectPaths = new();
    private readonly List<TiledTileset> _tilesets = new();
    private string _file = "";
    private float _mapHeight;
    private Vector2 _grid;
    private Vector2 _origin;

    /// <param name="prefab">The template of a prefab path, or null when there is no such prefab.</param>
    public TiledMapReader(ContentStore content, PhysicsLayers physicsLayers, Func<string, ObjectDefinition?> prefab)
    {
        _content = content;
        _physicsLayers = physicsLayers;
        _prefab = prefab;
    }

    /// <summary>Classes named by objects of the maps read so far that have no prefab file yet.</summary>
    public IReadOnlyCollection<string> MissingPrefabs => _missing;

    /// <summary>Reads the map at content path <paramref name="mapPath"/> as the scene <paramref name="sceneName"/>.</summary>
    public SceneDefinition Read(string sceneName, string mapPath)
    {
        _file = mapPath;
        _objectPaths.Clear();
        _tilesets.Clear();
        using var doc = JsonDocument.Parse(_content.ReadText(mapPath), new JsonDocumentOptions { AllowTrailingCommas = true });
        var map = doc.RootElement;
        if (map.TryGetProperty("orientation", out var o) && o.GetString() != "orthogonal") throw Error("only orthogonal maps can be read");
        if (map.TryGetProperty("infinite", out var inf) && inf.GetBoolean()) throw Error("infinite maps cannot be read; give the map a fixed size");
        _grid = new Vector2(map.GetProperty("tilewidth").GetInt32(), map.GetProperty("tileheight").GetInt32());
        _mapHeight = map.GetProperty("height").GetInt32() * _grid.Y;
        var props = new TiledProperties(mapPath, "the map", map);
        _origin = new Vector2(props.TakeFloat("originX") ?? 0f, props.TakeFloat("originY") ?? 0f);
        RejectRest(props, "the map");
        if (map.TryGetProperty("tilesets", out var sets))
            foreach (var s in sets.EnumerateArray()) _tilesets.Add(TiledTileset.Read(mapPath, s, _content));
        _tilesets.Sort((a, b) => a.FirstGid.CompareTo(b.FirstGid));

        var layers = map.GetProperty("layers");
        foreach (var layer in layers.EnumerateArray()) NamePaths(layer, "");
        var root = new Context(Vector3.Zero, 0, null, 0, false, 0.6f, Color.White);
        return new SceneDefinition { Name = sceneName, Objects = layers.EnumerateArray().Select(l => Layer(l, root)).ToList() };
    }

    /// <summary>What a layer passes to its contents.</summary>
    private sealed record Context(Vector3 World, int Layer, int? PhysicsLayer, int SortingOrder, bool Collision, float Friction, Color Tint);

    private void NamePaths(JsonElement layer, string parent)
    {
        var path = parent + "/" + layer.GetProperty("name").GetString();
        if (layer.TryGetProperty("layers", out var children))
            foreach (var c in children.EnumerateArray()) NamePaths(c, path);
        if (layer.TryGetProperty("objects", out var objects))
            foreach (var obj in objects.EnumerateArray()) _objectPaths[obj.GetProperty("id").GetInt32()] = path + "/" + ObjectName(obj);
    }

    private ObjectDefinition Layer(JsonElement e, Context parent)
    {
        var name = e.GetProperty("name").GetString() ?? "";
        var owner = $"layer '{name}'";
        var props = new TiledProperties(_file, owner, e);
        var shift = new Vector2(Float(e, "offsetx"), -Float(e, "offsety")) / PixelsPerUnit;
        var x = props.TakeFloat("originX");
        var y = props.TakeFloat("originY");
        var world = new Vector3(x ?? parent.World.X, y ?? parent.World.Y, parent.World.Z + (props.TakeFloat("z") ?? 0f));
        var tint = parent.Tint * Tint(e);
        var physics = PhysicsLayer(props, owner) ?? parent.PhysicsLayer;
        var ctx = new Context(world, physics ?? parent.Layer, physics, (int?)props.TakeFloat("sortingOrder") ?? parent.SortingOrder,
            props.TakeBool("collision") ?? false, props.TakeFloat("friction") ?? parent.Friction, tint);
        var tag = props.TakeString("tag");
        var active = props.TakeBool("active") ?? true;

        var components = new List<ComponentDefinition>();
        var children = new List<ObjectDefinition>();
        var layerClass = e.TryGetProperty("class", out var cls) ? cls.GetString() : null;
        ObjectDefinition? prefab = null;
        if (!string.IsNullOrEmpty(layerClass))
        {
            prefab = _prefab(layerClass);
            if (prefab is null) _missing.Add(layerClass);
            else
            {
                components.AddRange(Overrides(prefab, props, owner));
                children.AddRange(prefab.Children);
            }
        }
        if (prefab is null) RejectRest(props, owner);

        switch (e.GetProperty("type").GetString())
        {
            case "group":
                children.AddRange(e.GetProperty("layers").EnumerateArray().Select(l => Layer(l, ctx)));
                break;
            case "objectgroup":
                foreach (var obj in e.GetProperty("objects").EnumerateArray())
                    if (Object(obj, ctx, shift) is { } child) children.Add(child);
                break;
            case "tilelayer":
                components.AddRange(TileLayer(e, ctx, shift, owner));
                break;
            case "imagelayer":
                if (ImageLayer(e, ctx, shift) is { } image) children.Add(image);
                break;
            default:
                throw Error($"{owner} is of an unknown kind");
        }

        return new ObjectDefinition
        {
            Name = name,
            Tag = tag ?? prefab?.Tag ?? "Untagged",
            Layer = physics ?? prefab?.Layer ?? parent.Layer,
            Active = active,
            Position = world - parent.World,
            Components = components,
            Children = children,
        };
    }

    private IEnumerable<ComponentDefinition> TileLayer(JsonElement e, Context ctx, Vector2 shift, string owner)
    {
        if (e.TryGetProperty("chunks", out _)) throw Error($"{owner}: tile chunks (infinite maps) cannot be read");
        var width = e.GetProperty("width").GetInt32();
        var height = e.GetProperty("height").GetInt32();
        var startX = e.TryGetProperty("x", out var lx) ? lx.GetInt32() : 0;
        var startY = e.TryGetProperty("y", out var ly) ? ly.GetInt32() : 0;
        var gids = TiledTileData.Read(e, width * height, _file, owner);
        var tiles = new Dictionary<string, List<object>>(StringComparer.Ordinal);
        var solid = new bool[height, width];
        var boxes = new List<(Vector2 Centre, Vector2 Size)>();
        for (var i = 0; i < gids.Length; i++)
        {
            var raw = gids[i];
            if (raw == 0) continue;
            var (set, local) = Tile(raw & GidMask, owner);
            var col = i % width + startX;
            var row = i / width + startY;
            var (texture, source, pixels) = set.Picture(local);
            var size = set.DrawAtGridSize ? _grid : pixels;
            // A tile stands on the bottom-left corner of its cell and reaches up and right.
            var bottomLeft = World(col * _grid.X, (row + 1) * _grid.Y, shift) - Flat(ctx.World);
            var key = texture ?? "";
            if (!tiles.TryGetValue(key, out var list)) tiles[key] = list = new List<object>();
            list.Add(new
            {
                Rect = new[] { bottomLeft.X, bottomLeft.Y, size.X / PixelsPerUnit, size.Y / PixelsPerUnit },
                Source = new[] { source.X, source.Y, source.Z, source.W },
                FlipX = (raw & FlipHorizontal) != 0,
                FlipY = (raw & FlipVertical) != 0,
            });
            if (!ctx.Collision) continue;
            var (rect, collides) = set.Collision(local);
            if (!collides) continue;
            if (rect is not { } r) { solid[row - startY, col - startX] = true; continue; }
            var k = size / pixels;
            var top = bottomLeft.Y + size.Y / PixelsPerUnit;
            boxes.Add((new Vector2(bottomLeft.X + (r.X + r.Z / 2) * k.X / PixelsPerUnit, top - (r.Y + r.W / 2) * k.Y / PixelsPerUnit),
                new Vector2(r.Z * k.X, r.W * k.Y) / PixelsPerUnit));
        }
        foreach (var (texture, list) in tiles)
        {
            var fields = new Dictionary<string, JsonElement> { ["Tiles"] = JsonSerializer.SerializeToElement(list), ["SortingOrder"] = Json(ctx.SortingOrder) };
            if (texture.Length > 0) fields["Texture"] = Json(texture);
            if (ctx.Tint != Color.White) fields["Color"] = Json(ColorText(ctx.Tint));
            yield return new ComponentDefinition { Type = nameof(TilemapRenderer), Fields = fields };
        }
        foreach (var (x, y, w, h) in SolidCells.Merge(solid))
        {
            var topLeft = World((x + startX) * _grid.X, (y + startY) * _grid.Y, shift) - Flat(ctx.World);
            var size = new Vector2(w * _grid.X, h * _grid.Y) / PixelsPerUnit;
            boxes.Add((new Vector2(topLeft.X + size.X / 2, topLeft.Y - size.Y / 2), size));
        }
        foreach (var (centre, size) in boxes)
            yield return Component(nameof(BoxCollider2D), ("Offset", Json(new[] { centre.X, centre.Y })), ("Size", Json(new[] { size.X, size.Y })), ("Friction", Json(ctx.Friction)));
    }

    private ObjectDefinition? ImageLayer(JsonElement e, Context ctx, Vector2 shift)
    {
        if (!e.TryGetProperty("image", out var img) || img.GetString() is not { Length: > 0 } file) return null;
        var texture = TiledPaths.Resolve(_file, file);
        var fields = new Dictionary<string, JsonElement>
        {
            ["Texture"] = Json(texture), ["Pivot"] = Json(new[] { 0f, 1f }), ["SortingOrder"] = Json(ctx.SortingOrder),
        };
        if (ctx.Tint != Color.White) fields["Color"] = Json(ColorText(ctx.Tint));
        return new ObjectDefinition
        {
            Name = "Image",
            Layer = ctx.Layer,
            Position = new Vector3(World(0, 0, shift) - Flat(ctx.World), 0f),
            Components = [new ComponentDefinition { Type = nameof(SpriteRenderer), Fields = fields }],
        };
    }

    private ObjectDefinition? Object(JsonElement o, Context ctx, Vector2 shift)
    {
        var id = o.GetProperty("id").GetInt32();
        var name = ObjectName(o);
        var owner = $"object {id} '{name}'";
        if (o.TryGetProperty("template", out _)) throw Error($"{owner}: object templates cannot be read; detach the object from its template");
        if (o.TryGetProperty("text", out _)) return null;
        var props = new TiledProperties(_file, owner, o);
        var px = o.GetProperty("x").GetSingle();
        var py = o.GetProperty("y").GetSingle();
        var w = Float(o, "width") / PixelsPerUnit;
        var h = Float(o, "height") / PixelsPerUnit;
        var angle = -Float(o, "rotation");
        var gid = o.TryGetProperty("gid", out var g) ? g.GetUInt32() : 0u;
        var isPoint = o.TryGetProperty("point", out var pt) && pt.GetBoolean();
        var isEllipse = o.TryGetProperty("ellipse", out var el) && el.GetBoolean();
        var polygon = Points(o, "polygon");
        var polyline = Points(o, "polyline");
        var origin = World(px, py, shift);
        // Tile objects stand on their bottom-left corner, rectangles and ellipses hang from their top-left one.
        var centre = isPoint || polygon != null || polyline != null ? origin
            : origin + Rotate(new Vector2(w / 2, gid != 0 ? h / 2 : -h / 2), angle);
        var z = ctx.World.Z + (props.TakeFloat("z") ?? 0f);
        var tag = props.TakeString("tag");
        var physics = PhysicsLayer(props, owner);
        var active = props.TakeBool("active");
        var sortingOrder = (int?)props.TakeFloat("sortingOrder") ?? ctx.SortingOrder;
        var objectClass = o.TryGetProperty("type", out var t) && t.GetString() is { Length: > 0 } type ? type
            : o.TryGetProperty("class", out var c) ? c.GetString() : null;
        Vector3 Local(Vector2 p) => new Vector3(p, z) - ctx.World;

        if (!string.IsNullOrEmpty(objectClass))
        {
            if (_prefab(objectClass) is not { } prefab)
            {
                _missing.Add(objectClass);
                return new ObjectDefinition { Name = name, Tag = tag ?? "Untagged", Layer = physics ?? ctx.Layer, Position = Local(centre), Rotation = new Vector3(0, 0, angle) };
            }
            var components = Overrides(prefab, props, owner).ToList();
            var box = components.FirstOrDefault(cd => cd.Type is nameof(BoxCollider2D) or "Engine." + nameof(BoxCollider2D));
            if (gid == 0 && w > 0 && h > 0 && box != null && !props.Has("Size")) box.Fields["Size"] = Json(new[] { w, h });
            return new ObjectDefinition
            {
                Name = name,
                Tag = tag ?? prefab.Tag,
                Layer = physics ?? prefab.Layer,
                Active = active ?? prefab.Active,
                Position = Local(centre),
                Rotation = prefab.Rotation + new Vector3(0, 0, angle),
                Scale = prefab.Scale,
                Components = components,
                Children = prefab.Children,
            };
        }

        var parts = new List<ComponentDefinition>();
        var position = centre;
        if (gid != 0)
        {
            var (set, local) = Tile(gid & GidMask, owner);
            if ((gid & FlipVertical) != 0) throw Error($"{owner}: tile objects cannot be flipped vertically");
            var (texture, source, _) = set.Picture(local);
            var fields = new Dictionary<string, JsonElement>
            {
                ["SourceRect"] = Json(new[] { source.X, source.Y, source.Z, source.W }), ["Size"] = Json(new[] { w, h }),
                ["Pivot"] = Json(new[] { 0f, 0f }), ["FlipX"] = Json((gid & FlipHorizontal) != 0), ["SortingOrder"] = Json(sortingOrder),
            };
            if (texture != null) fields["Texture"] = Json(texture);
            if (ctx.Tint != Color.White) fields["Color"] = Json(ColorText(ctx.Tint));
            parts.Add(new ComponentDefinition { Type = nameof(SpriteRenderer), Fields = fields });
        }
        if (ctx.Collision)
        {
            var friction = ("Friction", Json(ctx.Friction));
            if (polygon != null)
            {
                position = origin;
                parts.Add(Component(nameof(PolygonCollider2D), ("Points", Json(polygon)), friction));
            }
            else if (polyline != null)
            {
                position = origin;
                parts.Add(Component(nameof(EdgeCollider2D), ("Points", Json(polyline)), friction));
            }
            else if (isEllipse) parts.Add(Component(nameof(CircleCollider2D), ("Radius", Json(MathF.Min(w, h) / 2)), friction));
            else if (!isPoint) parts.Add(Component(nameof(BoxCollider2D), ("Size", Json(new[] { w, h })), friction));
            if (props.TakeColor("color") is { } color && !isPoint && polygon is null && polyline is null)
                parts.Add(Component(nameof(BoxRenderer), ("Size", Json(new[] { w, h, props.TakeFloat("depth") ?? 1f })), ("Color", Json(ColorText(color * ctx.Tint)))));
        }
        RejectRest(props, owner);
        // Sprites keep the tile object's bottom-left corner as their pivot.
        if (gid != 0) position = origin;
        return new ObjectDefinition
        {
            Name = name,
            Tag = tag ?? "Untagged",
            Layer = physics ?? ctx.Layer,
            Active = active ?? true,
            Position = Local(position),
            Rotation = new Vector3(0, 0, angle),
            Components = parts,
        };
    }

    /// <summary>The prefab's components with the remaining properties as field values.</summary>
    private IEnumerable<ComponentDefinition> Overrides(ObjectDefinition prefab, TiledProperties props, string owner)
    {
        var copies = prefab.Components.Select(c => new ComponentDefinition { Type = c.Type, Fields = new Dictionary<string, JsonElement>(c.Fields) }).ToList();
        foreach (var (name, value) in props.Rest(id => _objectPaths.GetValueOrDefault(id)))
        {
            var dot = name.LastIndexOf('.');
            var (typeName, field) = dot > 0 ? (name[..dot], name[(dot + 1)..]) : (null, name);
            var target = copies.FirstOrDefault(c => typeName is null
                    ? HasMember(ComponentTypes.Resolve(c.Type), field)
                    : c.Type == typeName || c.Type.EndsWith("." + typeName, StringComparison.Ordinal))
                ?? throw Error($"{owner}: no component of prefab '{prefab.Name}' has a field for property '{name}'");
            target.Fields[field] = value;
        }
        return copies;
    }

    private static bool HasMember(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (t.GetField(name, Members | BindingFlags.DeclaredOnly) != null || t.GetProperty(name, Members | BindingFlags.DeclaredOnly)?.SetMethod != null)
                return true;
        return false;
    }

    private string ObjectName(JsonElement o)
    {
        if (o.TryGetProperty("name", out var n) && n.GetString() is { Length: > 0 } name) return name;
        var cls = o.TryGetProperty("type", out var t) && t.GetString() is { Length: > 0 } type ? type : o.TryGetProperty("class", out var c) ? c.GetString() : null;
        if (!string.IsNullOrEmpty(cls)) return _prefab(cls)?.Name ?? cls[(cls.LastIndexOf('/') + 1)..];
        return "Object" + o.GetProperty("id").GetInt32();
    }

    private int? PhysicsLayer(TiledProperties props, string owner)
    {
        if (props.TakeString("layer") is not { } text) return null;
        if (int.TryParse(text, out var n)) return n;
        try { return _physicsLayers.IndexOf(text); }
        catch (ArgumentException) { throw Error($"{owner}: unknown physics layer '{text}'"); }
    }

    private (TiledTileset Set, int Local) Tile(uint gid, string owner)
    {
        for (var i = _tilesets.Count - 1; i >= 0; i--)
        {
            var set = _tilesets[i];
            if (gid >= set.FirstGid && gid < set.FirstGid + set.Count) return (set, (int)gid - set.FirstGid);
        }
        throw Error($"{owner}: tile {gid} belongs to no tileset");
    }

    private Vector2 World(float px, float py, Vector2 shift) =>
        _origin + new Vector2(px / PixelsPerUnit, (_mapHeight - py) / PixelsPerUnit) + shift;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Points of a polygon or polyline in world units around the object's origin, y up.</summary>
    private static float[][]? Points(JsonElement o, string key) =>
        o.TryGetProperty(key, out var pts)
            ? pts.EnumerateArray().Select(p => new[] { p.GetProperty("x").GetSingle() / PixelsPerUnit, -p.GetProperty("y").GetSingle() / PixelsPerUnit }).ToArray()
            : null;

    private static Color Tint(JsonElement layer)
    {
        var tint = layer.TryGetProperty("tintcolor", out var t) && t.GetString() is { Length: > 0 } s ? Color.Parse(TiledProperties.EngineColor(s)) : Color.White;
        var opacity = layer.TryGetProperty("opacity", out var o) ? o.GetSingle() : 1f;
        return tint with { A = tint.A * opacity };
    }

    private void RejectRest(TiledProperties props, string owner)
    {
        if (props.Names.FirstOrDefault() is { } unknown) throw Error($"{owner}: unknown property '{unknown}'");
    }

    private static float Float(JsonElement e, string key) => e.TryGetProperty(key, out var v) ? v.GetSingle() : 0f;

    private static JsonElement Json<T>(T value) => JsonSerializer.SerializeToElement(value);

    private static string ColorText(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return $"#{r:x2}{g:x2}{b:x2}{a:x2}";
    }

    private static ComponentDefinition Component(string type, params (string Name, JsonElement Value)[] fields) =>
        new() { Type = type, Fields = fields.ToDictionary(f => f.Name, f => f.Value) };

    private SceneFormatException Error(string message) => new(_file, message);
}
