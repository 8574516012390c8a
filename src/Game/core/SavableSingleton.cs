using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// A record with one process-wide instance, saved as JSON in "Database/" under the data folder, in a file named
/// after the record's full type name.
/// </summary>
public abstract class SavableSingleton<T> where T : SavableSingleton<T>, new()
{
    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static T? Instance { get; private set; }

    /// <summary>The data folder followed by "/Database/".</summary>
    public static string folderPath => Path.Combine(Runtime.Current.Storage.DataPath, "Database") + "/";

    public static string filePath => folderPath + typeof(T).FullName + ".json";

    public static string Serialize(T record) => JsonSerializer.Serialize(record, Json);

    /// <summary>
    /// Reads the file, or starts from the defaults when there is none. A file that cannot be read or parsed is kept
    /// beside it (renamed) and the defaults are used, so a damaged file never stops the game from starting.
    /// </summary>
    public static T Load()
    {
        var log = Runtime.Current.Log;
        var path = filePath;
        if (!File.Exists(path))
        {
            log.Info("File not found: " + path);
            return Instance = new T();
        }
        log.Info("Load File: " + path);
        try
        {
            Instance = JsonSerializer.Deserialize<T>(File.ReadAllText(path), Json) ?? new T();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var kept = KeepDamagedFile(path);
            log.Error($"Settings file {path} is unreadable ({ex.Message}); starting with defaults." + (kept is null ? "" : " The damaged file was kept as " + kept));
            Instance = new T();
        }
        return Instance;
    }

    /// <summary>Writes the current record. Returns false (and logs) when the disk refuses; the previous file then stays intact.</summary>
    public static bool Save()
    {
        var log = Runtime.Current.Log;
        if (Instance is null) { log.Error("Save called before Load: " + filePath); return false; }
        var text = Serialize(Instance);
        try
        {
            Directory.CreateDirectory(folderPath);
            log.Info("Save File: " + filePath);
            AtomicFile.WriteAllText(filePath, text);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save {filePath}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Deletes the file; the record in memory is unchanged.</summary>
    public static void Reset()
    {
        if (File.Exists(filePath)) File.Delete(filePath);
    }

    private static string? KeepDamagedFile(string path)
    {
        try
        {
            var target = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            File.Move(path, target, overwrite: true);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
