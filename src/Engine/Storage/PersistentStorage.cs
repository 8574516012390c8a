/*
 * Settles on one data folder and derives the paths of the saved files from it. Default picks the
 * folder from the environment and hands it to the constructor, which makes it absolute and creates
 * it before any path is read.
 */
namespace Engine;

/// <summary>The per-user data folder: settings, preferences, the log and downloaded packages.</summary>
public sealed class PersistentStorage
{
    public const string AppFolderName = "EmiliasAscent";

    public PersistentStorage(string dataPath)
    {
        // Resolved once, so a later change of working directory does not move the files.
        DataPath = Path.GetFullPath(dataPath);
        Directory.CreateDirectory(DataPath);
    }

    public string DataPath { get; }
    public string LogFilePath => Path.Combine(DataPath, "Player.log");
    public string PreferencesFilePath => Path.Combine(DataPath, "Preferences.json");
    public string WindowSettingsFilePath => Path.Combine(DataPath, WindowSettings.FileName);
    public string LanguageFilePath => Path.Combine(DataPath, LanguageFile.FileName);

    /// <summary>EMILIA_DATA_DIR if set, else the XDG data home ($XDG_DATA_HOME or ~/.local/share) on Linux.</summary>
    public static PersistentStorage Default()
    {
        // The override is used as the folder itself, without AppFolderName added; an empty value
        // counts as unset.
        if (Environment.GetEnvironmentVariable("EMILIA_DATA_DIR") is { Length: > 0 } custom) return new PersistentStorage(custom);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg
            : OperatingSystem.IsLinux() ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return new PersistentStorage(Path.Combine(baseDir, AppFolderName));
    }
}
