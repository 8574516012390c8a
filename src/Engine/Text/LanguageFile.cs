using System.Text.Json;

namespace Engine;

/// <summary>The player's choice of language, kept in a file of its own in the data folder ("Language.json").</summary>
public sealed class LanguageFile
{
    public const string FileName = "Language.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public string Language { get; set; } = Localization.Japanese;

    private static BackedUpFile<LanguageFile> File(string path, Log log) =>
        new(path, text => JsonSerializer.Deserialize<LanguageFile>(text, Json), log);

    /// <summary>The saved language; null when none was chosen yet, the file is damaged (kept aside, logged) or names a language the game lacks.</summary>
    public static string? Load(string path, Log log)
    {
        var file = File(path, log);
        if (!file.Exists || file.Read() is not { } saved) return null;
        if (Localization.Languages.Contains(saved.Language)) return saved.Language;
        log.Warning($"{path}: unknown language '{saved.Language}'; using the system's.");
        return null;
    }

    /// <summary>Writes the choice atomically; false (logged) when the disk refuses, leaving the previous file intact.</summary>
    public static bool Save(string path, string language, Log log)
    {
        try
        {
            File(path, log).Write(JsonSerializer.Serialize(new LanguageFile { Language = language }, Json));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save {path}: {ex.Message}");
            return false;
        }
    }
}
