/*
 * Turns scene JSON text into a tree of definitions, without creating live objects. Parse checks
 * the root and hands each entry to ReadObject, which calls itself for children and leaves
 * components and vectors to ReadComponent and ReadVector. The scene name travels down these calls
 * to label errors. The JSON document is disposed when Parse returns, so the tree must be complete
 * by then and own its JSON values.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads the scene format: a JSON object {"objects": [...]}; each object has "name" and optionally "tag", "layer",
/// "active", "position", "rotation" (Euler degrees), "scale", "persistent", "components" (each {"type": ..., field: value})
/// and "children". Field values referring to other objects are strings beginning with "@" followed by an object path.
/// </summary>
public static class SceneFileReader
{
    /// <summary>
    /// JsonDocument rejects comments and trailing commas by default; these options let hand-edited
    /// files contain both.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static SceneDefinition Parse(string name, string json)
    {
        using var doc = JsonDocument.Parse(json, Options);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new SceneFormatException(name, "the file must be an object with an \"objects\" array");
        // ToList runs the lazy query while the document is still open; a deferred one would read
        // it after disposal.
        return new SceneDefinition { Name = name, Objects = objects.EnumerateArray().Select(o => ReadObject(name, o)).ToList() };
    }

    private static ObjectDefinition ReadObject(string file, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
            throw new SceneFormatException(file, "every object needs a \"name\" string");
        var objName = name.GetString()!;
        // An absent "active" gives true because the negated lookup short-circuits, while an absent
        // "persistent" gives false. A null "tag" counts as absent.
        return new ObjectDefinition
        {
            Name = objName,
            Tag = e.TryGetProperty("tag", out var tag) ? tag.GetString() ?? "Untagged" : "Untagged",
            Layer = e.TryGetProperty("layer", out var layer) ? layer.GetInt32() : 0,
            Active = !e.TryGetProperty("active", out var active) || active.GetBoolean(),
            Persistent = e.TryGetProperty("persistent", out var persistent) && persistent.GetBoolean(),
            Position = ReadVector(file, objName, e, "position", Vector3.Zero),
            Rotation = ReadVector(file, objName, e, "rotation", Vector3.Zero),
            Scale = ReadVector(file, objName, e, "scale", Vector3.One),
            Components = e.TryGetProperty("components", out var comps) ? comps.EnumerateArray().Select(c => ReadComponent(file, objName, c)).ToList() : new(),
            Children = e.TryGetProperty("children", out var children) ? children.EnumerateArray().Select(c => ReadObject(file, c)).ToList() : new(),
        };
    }

    private static ComponentDefinition ReadComponent(string file, string objName, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
            throw new SceneFormatException(file, $"a component of '{objName}' has no \"type\"");
        var fields = new Dictionary<string, JsonElement>();
        // Clone detaches the value from the document, so it stays readable after disposal. A
        // repeated key keeps its last value.
        foreach (var p in e.EnumerateObject())
            if (p.Name != "type") fields[p.Name] = p.Value.Clone();
        return new ComponentDefinition { Type = type.GetString()!, Fields = fields };
    }

    /// <summary>
    /// With two numbers, Z comes from the fallback: [2, 3] gives (2, 3, 0) as a position but (2, 3,
    /// 1) as a scale.
    /// </summary>
    private static Vector3 ReadVector(string file, string objName, JsonElement e, string key, Vector3 fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        var values = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return values.Length switch
        {
            2 => new Vector3(values[0], values[1], fallback.Z),
            3 => new Vector3(values[0], values[1], values[2]),
            _ => throw new SceneFormatException(file, $"'{objName}' {key} needs 2 or 3 numbers"),
        };
    }
}

/// <summary>
/// The first argument labels the source: the scene name from SceneFileReader, the map path from
/// TiledMapReader.
/// </summary>
public sealed class SceneFormatException(string file, string message) : Exception($"Scene '{file}': {message}");
