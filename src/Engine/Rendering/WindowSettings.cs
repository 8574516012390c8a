using System.Text.Json;

namespace Engine;

/// <summary>
/// The desktop window as the player left it, kept in a file of its own in the data folder ("Window.json"): size,
/// position and fullscreen, whole-number scaling of the picture, and whether losing focus pauses the game.
/// </summary>
public sealed class WindowSettings
{
    public const string FileName = "Window.json";
    public const int DefaultWidth = 512;
    public const int DefaultHeight = 768;
    public const int MinWidth = 128;
    public const int MinHeight = 192;
    private const int MaxSide = 16384;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>Borderless fullscreen on the window's monitor.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>The windowed size in pixels (kept while fullscreen).</summary>
    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;

    /// <summary>The windowed top-left corner on the desktop; none centres the window.</summary>
    public int? X { get; set; }
    public int? Y { get; set; }

    /// <summary>Scales the 2 : 3 picture by whole numbers of pixels per design unit only (sharper, wider borders).</summary>
    public bool IntegerScaling { get; set; }

    /// <summary>Losing focus or being minimised pauses the game and its sound.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    private static BackedUpFile<WindowSettings> File(string path, Log log) =>
        new(path, text => JsonSerializer.Deserialize<WindowSettings>(text, Json), log);

    /// <summary>The saved settings; the defaults when there is no file or it is damaged (kept aside, logged), and a size out of range goes back to the default.</summary>
    public static WindowSettings Load(string path, Log log)
    {
        var file = File(path, log);
        var settings = file.Exists ? file.Read() ?? new WindowSettings() : new WindowSettings();
        if (settings.Width is < MinWidth or > MaxSide || settings.Height is < MinHeight or > MaxSide)
        {
            log.Warning($"{path}: window size {settings.Width} x {settings.Height} is out of range; using {DefaultWidth} x {DefaultHeight}.");
            (settings.Width, settings.Height) = (DefaultWidth, DefaultHeight);
        }
        return settings;
    }

    /// <summary>Writes the settings atomically; false (logged) when the disk refuses, leaving the previous file intact.</summary>
    public bool Save(string path, Log log)
    {
        try
        {
            File(path, log).Write(JsonSerializer.Serialize(this, Json));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save {path}: {ex.Message}");
            return false;
        }
    }
}
