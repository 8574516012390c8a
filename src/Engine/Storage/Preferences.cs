/*
 * Holds preferences as JSON elements in memory, read once in the constructor through BackedUpFile.
 * Getters look only at the dictionary and return the fallback for a missing key or another kind of
 * value. Each setter changes the dictionary and then rewrites the whole file, so if the write
 * throws, memory already has the new value.
 */
using System.Text.Json;

namespace Engine;

/// <summary>Persistent key-value preferences, saved as one JSON file on every change.</summary>
public sealed class Preferences
{
    private readonly BackedUpFile<Dictionary<string, JsonElement>> _file;
    private readonly Dictionary<string, JsonElement> _values;

    public Preferences(string path, Log log)
    {
        _file = new BackedUpFile<Dictionary<string, JsonElement>>(path, Parse, log);
        _values = _file.Read() ?? new();
    }

    /// <summary>The members of the file's object; null when the text holds something else.</summary>
    private static Dictionary<string, JsonElement>? Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
        var values = new Dictionary<string, JsonElement>();
        // Clone detaches the value from the document, which is disposed on return; without it
        // later reads would throw. A repeated name keeps its last value.
        foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
        return values;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;
    /// <summary>
    /// TryGetInt32 refuses fractions and numbers outside the int range, so a stored 1.5 gives the
    /// fallback here but 1.5 from GetFloat.
    /// </summary>
    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;
    public float GetFloat(string key, float fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) ? f : fallback;

    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));
    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));
    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    private void Set(string key, JsonElement value)
    {
        _values[key] = value;
        Save();
    }

    private void Save() => _file.Write(JsonSerializer.Serialize(_values));
}
