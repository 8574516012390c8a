/*
 * Keeps one Tiled element's custom properties by name and gives them out in two passes. A reader
 * first calls the Take methods for the names it understands, each removing its entry; Rest then
 * converts what remains into scene-file JSON. The takes therefore have to come before Rest is
 * enumerated, or a known property also turns up as a field value. File and owner are kept so that
 * Fail can say where a bad value stands.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The custom properties of a Tiled map, layer, object or tile ([{"name", "type", "value"}, ...]). The reader takes
/// the properties it knows; the rest become field values of the object's components.
/// </summary>
internal sealed class TiledProperties
{
    private readonly string _file;
    private readonly string _owner;
    /// <summary>
    /// Names are matched case-sensitively. Take removes entries, so Has and Names report just what
    /// is still untaken.
    /// </summary>
    private readonly Dictionary<string, (string Type, JsonElement Value)> _items = new(StringComparer.Ordinal);

    public TiledProperties(string file, string owner, JsonElement element)
    {
        _file = file;
        _owner = owner;
        if (!element.TryGetProperty("properties", out var list)) return;
        foreach (var p in list.EnumerateArray())
        {
            var name = p.GetProperty("name").GetString() ?? "";
            var type = p.TryGetProperty("type", out var t) ? t.GetString() ?? "string" : "string";
            // A repeated name overwrites the earlier entry, and a missing value is stored as an
            // Undefined element. Clone keeps the value readable after the JsonDocument it came
            // from is disposed.
            _items[name] = (type, p.TryGetProperty("value", out var v) ? v.Clone() : default);
        }
    }

    public IEnumerable<string> Names => _items.Keys;

    public bool Has(string name) => _items.ContainsKey(name);

    /// <summary>
    /// Null means the property is absent; a value that is no string comes back as text, so the
    /// number 5 gives "5".
    /// </summary>
    public string? TakeString(string name) => Take(name) is { } v ? v.Value.ValueKind == JsonValueKind.String ? v.Value.GetString() : v.Value.ToString() : null;

    public float? TakeFloat(string name) => Take(name) is { } v ? v.Value.ValueKind == JsonValueKind.Number ? v.Value.GetSingle() : Number(name, v.Value) : null;

    /// <summary>
    /// Strict, unlike TakeFloat, which also accepts a numeric string: the string "true" throws
    /// here.
    /// </summary>
    public bool? TakeBool(string name) => Take(name) is { } v ? v.Value.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.Value.GetBoolean() : Fail<bool>(name, "a bool") : null;

    /// <summary>
    /// An empty or non-string value gives null, yet the entry is still removed and will not reach
    /// Rest.
    /// </summary>
    public Color? TakeColor(string name) => Take(name) is { Value.ValueKind: JsonValueKind.String } v && v.Value.GetString() is { Length: > 0 } s ? Color.Parse(EngineColor(s)) : null;

    /// <summary>Everything not taken, as scene-file field values.</summary>
    public IEnumerable<(string Name, JsonElement Value)> Rest(Func<int, string?> objectPath)
    {
        // Runs lazily: conversion, and any exception from it, happens while the caller enumerates,
        // not when Rest is called.
        foreach (var (name, (type, value)) in _items) yield return (name, FieldValue(name, type, value, objectPath));
    }

    private (string Type, JsonElement Value)? Take(string name)
    {
        if (!_items.Remove(name, out var v)) return null;
        return v;
    }

    /// <summary>
    /// Numbers, bools and classes as they are; colours as "#rrggbbaa"; files as content paths; object ids as
    /// references to the objects built from them; strings holding a JSON array or object as that JSON.
    /// </summary>
    private JsonElement FieldValue(string name, string type, JsonElement value, Func<int, string?> objectPath)
    {
        switch (type)
        {
            case "color":
                return JsonSerializer.SerializeToElement(value.GetString() is { Length: > 0 } c ? EngineColor(c) : null);
            case "file":
                return JsonSerializer.SerializeToElement(value.GetString() is { Length: > 0 } f ? TiledPaths.Resolve(_file, f) : null);
            case "object":
                var id = value.GetInt32();
                if (id == 0) return JsonSerializer.SerializeToElement<string?>(null);
                return JsonSerializer.SerializeToElement("@" + (objectPath(id) ?? Fail<string>(name, $"an object of this map (no object {id})")));
            case "string":
                var s = value.GetString() ?? "";
                var trimmed = s.TrimStart();
                // The first visible character decides: "[1,2]" becomes an array, while "[draft"
                // throws instead of staying text.
                if (trimmed.StartsWith('[') || trimmed.StartsWith('{'))
                {
                    try
                    {
                        using var doc = JsonDocument.Parse(s);
                        // The clone must be made before the using disposes the document on return.
                        return doc.RootElement.Clone();
                    }
                    catch (JsonException ex)
                    {
                        return Fail<JsonElement>(name, "JSON (" + ex.Message + ")");
                    }
                }
                return value;
            default:
                return value;
        }
    }

    /// <summary>Tiled writes "#aarrggbb" (or "#rrggbb"); the engine reads "#rrggbbaa".</summary>
    public static string EngineColor(string tiled)
    {
        // "#80ff0000" has the alpha 80 in front, so it is moved to the end: "#ff000080". Any other
        // length only gets its leading # normalised.
        var h = tiled.TrimStart('#');
        return h.Length == 8 ? "#" + h[2..] + h[..2] : "#" + h;
    }

    /// <summary>
    /// The invariant culture makes "1.5" read the same on a machine that uses a decimal comma.
    /// </summary>
    private float Number(string name, JsonElement v) =>
        v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : Fail<float>(name, "a number");

    /// <summary>
    /// It never returns; the type parameter only lets the call stand as a branch of an expression
    /// of any type.
    /// </summary>
    private T Fail<T>(string name, string wanted) => throw new SceneFormatException(_file, $"{_owner}: property '{name}' must be {wanted}");
}
