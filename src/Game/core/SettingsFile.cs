using Engine;

namespace Game;

/// <summary>Loading and saving a small settings file of its own in the data folder, backed up like the others.</summary>
public static class SettingsFile
{
    /// <summary>The saved record; the defaults when there is no file or it is damaged (kept aside, logged).</summary>
    public static T Load<T>(string path, Log log, Func<string, T?> parse, Func<T> defaults) where T : class
    {
        var file = new BackedUpFile<T>(path, parse, log);
        return file.Exists ? file.Read() ?? defaults() : defaults();
    }

    /// <summary>Writes the text atomically; false (logged) when the disk refuses, leaving the previous file intact.</summary>
    public static bool Save<T>(string path, Log log, Func<string, T?> parse, string text) where T : class
    {
        try
        {
            new BackedUpFile<T>(path, parse, log).Write(text);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save {path}: {ex.Message}");
            return false;
        }
    }
}
