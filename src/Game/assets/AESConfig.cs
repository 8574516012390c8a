using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// Password and salt of the package cipher, from "config/AESConfig.json" in the content; EMILIA_PACKAGE_PASSWORD
/// and EMILIA_PACKAGE_SALT override them, so a deployment need not ship its values in the content folder.
/// </summary>
public sealed class AESConfig
{
    public const string ResourceName = "AESConfig";
    public const string ContentPath = "config/" + ResourceName + ".json";

    public string password = "";
    public string salt = "";

    public string Password => password;
    public string Salt => salt;

    public static AESConfig Load(ContentStore content)
    {
        var config = new AESConfig();
        if (content.Exists(ContentPath))
        {
            try
            {
                config = JsonSerializer.Deserialize<AESConfig>(content.ReadText(ContentPath), new JsonSerializerOptions { IncludeFields = true }) ?? config;
            }
            catch (JsonException ex)
            {
                throw new InvalidDataException($"{ContentPath} is not readable: {ex.Message}", ex);
            }
        }
        config.password = Environment.GetEnvironmentVariable("EMILIA_PACKAGE_PASSWORD") ?? config.password;
        config.salt = Environment.GetEnvironmentVariable("EMILIA_PACKAGE_SALT") ?? config.salt;
        return config;
    }
}
