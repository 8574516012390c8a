using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// Deployment values of the online services, from "online/settings.json" in the content folder; environment
/// variables (EMILIA_API_HOST, EMILIA_API_USER, EMILIA_API_PASSWORD, EMILIA_DOWNLOAD_HOST, EMILIA_SIGNING_KEY,
/// EMILIA_HOST_LOCAL_SERVER=0) override them. The defaults match the ranking server's own.
/// </summary>
public sealed class OnlineSettings
{
    public const string ContentPath = "online/settings.json";

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
    private static OnlineSettings? _current;

    /// <summary>Base address of the ranking server: scheme and host, no trailing "/".</summary>
    public string apiServerHost = "";
    public string userName = "";
    public string password = "";
    /// <summary>Base address of the download site (the latest version text, asset packages).</summary>
    public string downloadHost = "";
    /// <summary>A request that has not completed by then fails, so no caller waits forever.</summary>
    public float requestTimeoutSeconds = 15;
    /// <summary>Serve the rankings from inside the game when the server address is on this machine.</summary>
    public bool hostLocalServer = true;
    public string signingKey = "";

    /// <summary>The settings in use: loaded from the engine's content on first use; tests may replace them.</summary>
    public static OnlineSettings Current
    {
        get => _current ??= Load(Runtime.HasCurrent ? Runtime.Current.Content : ContentStore.Default());
        set => _current = value;
    }

    public TimeSpan RequestTimeout => TimeSpan.FromSeconds(requestTimeoutSeconds > 0 ? requestTimeoutSeconds : 15);

    /// <summary>Reads the file and applies the environment.</summary>
    public static OnlineSettings Load(ContentStore content)
    {
        var settings = FromFile(content);
        settings.ApplyEnvironment();
        return settings;
    }

    /// <summary>The file's values alone, as shipped; a missing or broken file leaves every value empty (and is logged).</summary>
    public static OnlineSettings FromFile(ContentStore content)
    {
        try
        {
            return JsonSerializer.Deserialize<OnlineSettings>(content.ReadText(ContentPath), Json) ?? new OnlineSettings();
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            if (Runtime.HasCurrent) Runtime.Current.Log.Error($"Online settings {ContentPath} unreadable ({ex.GetType().Name}); online services are off.");
            return new OnlineSettings();
        }
    }

    private void ApplyEnvironment()
    {
        static string Env(string name, string fallback) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : fallback;
        apiServerHost = Env("EMILIA_API_HOST", apiServerHost).TrimEnd('/');
        userName = Env("EMILIA_API_USER", userName);
        password = Env("EMILIA_API_PASSWORD", password);
        downloadHost = Env("EMILIA_DOWNLOAD_HOST", downloadHost).TrimEnd('/');
        signingKey = Env("EMILIA_SIGNING_KEY", signingKey);
        hostLocalServer = Env("EMILIA_HOST_LOCAL_SERVER", hostLocalServer ? "1" : "0") is not ("0" or "false");
    }
}
