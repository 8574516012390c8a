using System.Security.Cryptography;
using System.Text;

namespace Game;

/// <summary>
/// The player's record on the ranking server, per mode; field names are the JSON members. Times are hundredths of a
/// second (5999999: no record), jumps 9999 when there is none, heights the heroine's level.
/// </summary>
public sealed class UserInfo
{
    public const int NoTime = 5999999;
    public const int NoJump = 9999;

    public string id = "";
    public string name = "";
    public int best_time = NoTime;
    public int best_jump = NoJump;
    public int best_height = 0;
    public string client_os = "";
    public int best_time_corvane = NoTime;
    public int best_jump_corvane = NoJump;
    public int best_height_corvane = 0;
    public int best_time_smash = NoTime;
    public int best_jump_smash = NoJump;
    public int best_height_smash = 0;

    /// <summary>The signing key of the build, shared with the continue record's signature.</summary>
    public static string key => OnlineSettings.Current.signingKey;

    /// <summary>"mm'ss\"hh" with at least two digits each; dashes for no record.</summary>
    public static string ConvertTime(int time) =>
        time >= NoTime ? "--'--\"--" : string.Format("{0:00}'{1:00}\"{2:00}", time / 6000, time % 6000 / 100, time % 100);

    public static string ConvertJump(int jump) => jump >= NoJump ? "----" : jump.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>HMAC-SHA256 of the UTF-8 text under the UTF-8 key, as 64 lowercase hexadecimal digits.</summary>
    public static string sha256(string planeStr, string key) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(planeStr)));
}
