using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Game;

/// <summary>
/// Comfort settings kept in a file of their own in the data folder ("Accessibility.json"), so the settings file keeps
/// its format: flashes turned down to a dark veil, the screen shake and the message box's text speed.
/// </summary>
public sealed class AccessibilitySettings
{
    public const string FileName = "Accessibility.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, Converters = { new JsonStringEnumConverter() } };
    private static readonly PerRuntime<AccessibilitySettings> Loaded = new(runtime => Load(PathIn(runtime.Storage), runtime.Log));

    /// <summary>Full-screen flashes and the boss-encounter slash are drawn as a dark veil instead of white.</summary>
    public bool ReduceFlashes { get; set; }

    /// <summary>The camera shakes on hits and boss attacks.</summary>
    public bool ScreenShake { get; set; } = true;

    /// <summary>How fast the message box reveals its text; files from before the setting read as normal.</summary>
    public TextSpeed TextSpeed { get; set; } = TextSpeed.Normal;

    public static string PathIn(PersistentStorage storage) => Path.Combine(storage.DataPath, FileName);

    /// <summary>The settings of the running engine's data folder, read once per engine.</summary>
    public static AccessibilitySettings Current => Loaded.Current;

    /// <summary>A replay's comfort settings (JSON of the file) read in the player's place while it plays.</summary>
    public static void StandIn(string? json) => Loaded.StandIn(json, Parse, () => new AccessibilitySettings());
    public static void EndStandIn() => Loaded.EndStandIn();

    private static AccessibilitySettings? Parse(string text) => JsonSerializer.Deserialize<AccessibilitySettings>(text, Json);

    /// <summary>The saved settings; the defaults when there is no file or it is damaged (kept aside, logged).</summary>
    public static AccessibilitySettings Load(string path, Log log) => SettingsFile.Load(path, log, Parse, () => new AccessibilitySettings());

    /// <summary>Writes the settings atomically; false (logged) when the disk refuses, leaving the previous file intact.</summary>
    public bool Save(string path, Log log) => SettingsFile.Save(path, log, Parse, ToJson());

    /// <summary>The file's text for these settings.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Json);
}
