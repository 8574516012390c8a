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

    /// <summary>A record from its JSON, with values the game cannot use put back to their defaults; null when it is no record.</summary>
    public static T? Deserialize(string text)
    {
        try
        {
            var record = JsonSerializer.Deserialize<T>(text, Json);
            record?.TakeDefaultsOutOfRange(Runtime.Current.Log);
            return record;
        }
        catch (JsonException) { return null; }
    }

    private static BackedUpFile<T> StoredFile => new(filePath, text => JsonSerializer.Deserialize<T>(text, Json), Runtime.Current.Log);

    /// <summary>
    /// Reads the file, or starts from the defaults when there is none. A damaged file is kept beside it (renamed)
    /// and its backup is read instead, or the defaults when the backup is no good either, so the game always starts.
    /// </summary>
    public static T Load()
    {
        var log = Runtime.Current.Log;
        var file = StoredFile;
        if (!file.Exists)
        {
            log.Info("File not found: " + file.FilePath);
            return Instance = new T();
        }
        log.Info("Load File: " + file.FilePath);
        if (file.Read() is not { } record) return Instance = new T();
        record.TakeDefaultsOutOfRange(log);
        return Instance = record;
    }

    /// <summary>A record read from a file puts values the game cannot use back to their defaults, each with a log line.</summary>
    protected virtual void TakeDefaultsOutOfRange(Log log) { }

    private static T? _saved;

    /// <summary>
    /// Puts <paramref name="record"/> in the place of the player's own (a replay's settings while it plays): the game
    /// reads it, and saves leave the file alone until <see cref="EndStandIn"/> brings the player's record back.
    /// </summary>
    public static void StandIn(T record)
    {
        _saved ??= Instance;
        Instance = record;
    }

    public static void EndStandIn()
    {
        if (_saved is null) return;
        Instance = _saved;
        _saved = null;
    }

    public static bool IsStandingIn => _saved is not null;

    /// <summary>Writes the current record. Returns false (and logs) when the disk refuses; the previous file then stays intact.</summary>
    public static bool Save()
    {
        var log = Runtime.Current.Log;
        if (Instance is null) { log.Error("Save called before Load: " + filePath); return false; }
        if (IsStandingIn) return true;
        var text = Serialize(Instance);
        try
        {
            Directory.CreateDirectory(folderPath);
            log.Info("Save File: " + filePath);
            StoredFile.Write(text);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save {filePath}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Deletes the file and its backup (which would otherwise be read in its place); the record in memory is unchanged.</summary>
    public static void Reset()
    {
        var file = StoredFile;
        foreach (var path in new[] { file.FilePath, file.BackupPath })
            if (File.Exists(path)) File.Delete(path);
    }
}
