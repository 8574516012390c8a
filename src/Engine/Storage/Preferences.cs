using System.Text.Json;

namespace Engine;

/// <summary>Persistent key-value preferences, saved as one JSON file on every change.</summary>
public sealed class Preferences
{
    private readonly string _path;
    private readonly Log _log;
    private readonly Dictionary<string, JsonElement> _values = new();

    public Preferences(string path, Log log)
    {
        _path = path;
        _log = log;
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var p in doc.RootElement.EnumerateObject()) _values[p.Name] = p.Value.Clone();
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException)
        {
            _log.Warning($"Preferences unreadable, starting empty: {ex.Message}");
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;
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

    private void Save() => AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_values));
}
