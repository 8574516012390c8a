/*
 * Turns the JSON text of an effect into an EffectDefinition, or fails with an
 * EffectFormatException that names the effect. Parse opens the document and takes the emitters in
 * file order: ReadEmitter builds each one from its settings, then Validate checks the finished
 * result. The small converters below turn single values into ranges, colours, vectors and enum
 * members. They report bad values as FormatException, which Parse rewraps with the emitter's
 * position. No state is kept between calls.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads the effect format: {"emitters": [{...}, ...]}, each emitter an object of the settings of
/// <see cref="EmitterDefinition"/> in camelCase. Ranges are a number or [min, max]; colours "#rrggbb(aa)" or a
/// pair to pick between; vectors [x, y, z]. Unknown settings are errors, so a misspelt one does not pass silently.
/// </summary>
public static class EffectFileReader
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static EffectDefinition Parse(string name, string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException ex) { throw new EffectFormatException(name, ex.Message); }
        // Elements read from the document are unusable once it is disposed, so the definitions
        // must hold only converted values, never a JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object,
            // and out here that exception would not be rewrapped. An empty array passes and gives
            // an effect without emitters.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("emitters", out var emitters) || emitters.ValueKind != JsonValueKind.Array)
                throw new EffectFormatException(name, "the file must be an object with an \"emitters\" array");
            var list = new List<EmitterDefinition>();
            foreach (var e in emitters.EnumerateArray())
            {
                // Counts from 1: with two emitters already accepted, a failure in the next reads
                // "emitter 3". The first bad emitter ends the whole parse.
                var where = $"emitter {list.Count + 1}";
                // JsonElement getters throw InvalidOperationException for the wrong kind of value
                // and FormatException for a number that does not fit, such as 1.5 for "count".
                try { list.Add(Validate(ReadEmitter(e))); }
                catch (Exception ex) when (ex is FormatException or InvalidOperationException)
                {
                    throw new EffectFormatException(name, $"{where}: {ex.Message}");
                }
            }
            return new EffectDefinition { Name = name, Emitters = list };
        }
    }

    private static EmitterDefinition ReadEmitter(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("an emitter must be an object");
        // Settings absent from the file keep the defaults of EmitterDefinition.
        var d = new EmitterDefinition();
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            // Names match by exact case, and a setting given twice takes its last value. Leaving
            // out "endSize" or "endColor" keeps it null; writing null there is an error.
            d = p.Name switch
            {
                "name" => d with { Name = v.GetString() ?? "" },
                "delay" => d with { Delay = v.GetSingle() },
                "duration" => d with { Duration = v.GetSingle() },
                "loop" => d with { Loop = v.GetBoolean() },
                "count" => d with { Count = v.GetInt32() },
                "rate" => d with { Rate = v.GetSingle() },
                "lifetime" => d with { Lifetime = Range(v) },
                "speed" => d with { Speed = Range(v) },
                "direction" => d with { Direction = Vector(v) },
                "cone" => d with { Cone = v.GetSingle() },
                "radius" => d with { Radius = Range(v) },
                "gravity" => d with { Gravity = Vector(v) },
                "startSize" => d with { StartSize = Range(v) },
                "endSize" => d with { EndSize = Range(v) },
                "startColor" => d with { StartColor = Colors(v) },
                "endColor" => d with { EndColor = Colors(v) },
                "rotation" => d with { Rotation = Range(v) },
                "spin" => d with { Spin = Range(v) },
                "texture" => d with { Texture = v.GetString() },
                "shape" => d with { Shape = Word<QuadShape>(v) },
                "blend" => d with { Blend = Word<WorldBlend>(v) },
                "space" => d with { Space = Word<EffectSpace>(v) },
                "sortingOrder" => d with { SortingOrder = v.GetInt32() },
                _ => throw new FormatException($"unknown setting \"{p.Name}\""),
            };
        }
        return d;
    }

    /// <summary>
    /// Runs after all settings are read, since some checks combine two of them and the file may
    /// give them in any order.
    /// </summary>
    private static EmitterDefinition Validate(EmitterDefinition d)
    {
        if (d.Lifetime.Min <= 0f || d.Lifetime.Max < d.Lifetime.Min) throw new FormatException("\"lifetime\" must be above 0 (and min ≤ max)");
        if (d.Duration < 0f || d.Delay < 0f || d.Count < 0 || d.Rate < 0f) throw new FormatException("\"duration\", \"delay\", \"count\" and \"rate\" cannot be negative");
        // Cycles start Duration apart, so at 0 every cycle of an endless loop would fall due at
        // once. Without a loop, 0 is allowed and emits just the "count" particles.
        if (d.Loop && d.Duration <= 0f) throw new FormatException("a looping emitter needs a \"duration\" above 0");
        if (d.Cone is < 0f or > 180f) throw new FormatException("\"cone\" is a half-angle of 0 … 180 degrees");
        return d;
    }

    private static FloatRange Range(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => new FloatRange(v.GetSingle()),
        JsonValueKind.Array when v.GetArrayLength() == 2 => new FloatRange(v[0].GetSingle(), v[1].GetSingle()),
        _ => throw new FormatException("a range is a number or [min, max]"),
    };

    private static ColorRange Colors(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => new ColorRange(Color.Parse(v.GetString()!)),
        JsonValueKind.Array when v.GetArrayLength() == 2 => new ColorRange(Color.Parse(v[0].GetString()!), Color.Parse(v[1].GetString()!)),
        _ => throw new FormatException("a colour is \"#rrggbb(aa)\" or a pair of them"),
    };

    private static Vector3 Vector(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new FormatException("a vector is [x, y, z]");
        return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
    }

    /// <summary>
    /// Enum.TryParse also accepts digits, so "1" would pass as EffectSpace.Local; the int test
    /// turns such text away.
    /// </summary>
    private static T Word<T>(JsonElement v) where T : struct, Enum =>
        Enum.TryParse<T>(v.GetString(), ignoreCase: true, out var value) && !int.TryParse(v.GetString(), out _)
            ? value
            : throw new FormatException($"\"{v.GetString()}\" is not one of {string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))}");
}

public sealed class EffectFormatException(string effect, string message) : Exception($"Effect '{effect}': {message}");
