/*
 * Keeps one 32-bit mask per layer, where bit n is set while that layer collides with layer n. Load
 * numbers layers by their order in the file, then clears bits for the ignored pairs.
 * Collider2D.Rebuild copies a mask into its fixtures, so a later SetCollision leaves fixtures
 * already built unchanged.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// Named object layers and which pairs of layers collide. Read from content/physics/layers.json:
/// {"layers": ["Default", "Player", ...], "ignore": [["Player", "Player"], ...]}; every pair collides unless ignored.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    private readonly string[] _names = new string[Count];
    private readonly uint[] _collidesWith = new uint[Count];

    public PhysicsLayers()
    {
        _names[0] = "Default";
        Array.Fill(_collidesWith, uint.MaxValue);
    }

    public static PhysicsLayers Load(ContentStore content)
    {
        var layers = new PhysicsLayers();
        const string path = "physics/layers.json";
        if (!content.Exists(path)) return layers;
        using var doc = JsonDocument.Parse(content.ReadText(path));
        var i = 0;
        foreach (var name in doc.RootElement.GetProperty("layers").EnumerateArray())
        {
            if (i >= Count) throw new InvalidDataException($"{path}: at most {Count} layers");
            // The first name overwrites "Default" at index 0.
            layers._names[i++] = name.GetString() ?? "";
        }
        if (doc.RootElement.TryGetProperty("ignore", out var ignore))
            foreach (var pair in ignore.EnumerateArray())
            {
                var a = pair[0].GetString()!;
                var b = pair[1].GetString()!;
                // Names must all be read by now, since IndexOf throws on an unknown one.
                layers.SetCollision(layers.IndexOf(a), layers.IndexOf(b), false);
            }
        return layers;
    }

    /// <summary>
    /// Slots without a name hold null and read as empty.
    /// </summary>
    public string NameOf(int layer) => _names[layer] ?? "";

    public int IndexOf(string name)
    {
        // A duplicated name resolves to its lowest index.
        var i = Array.IndexOf(_names, name);
        return i >= 0 ? i : throw new ArgumentException($"Unknown physics layer '{name}'.");
    }

    /// <summary>
    /// Both masks change together to stay symmetric: (1, 3, false) clears bit 3 of mask 1 and bit 1
    /// of mask 3.
    /// </summary>
    public void SetCollision(int a, int b, bool collide)
    {
        if (collide) { _collidesWith[a] |= 1u << b; _collidesWith[b] |= 1u << a; }
        else { _collidesWith[a] &= ~(1u << b); _collidesWith[b] &= ~(1u << a); }
    }

    public bool Collides(int a, int b) => (_collidesWith[a] & (1u << b)) != 0;

    internal uint MaskOf(int layer) => _collidesWith[layer];
}
