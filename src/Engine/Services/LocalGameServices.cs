using System.Text.Json;

namespace Engine;

/// <summary>
/// Player services kept on this machine: a player id made once and stored, the OS user name as the player's name,
/// achievement progress in a file of the data folder. A real platform provider can take its place.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    private const string PlayerIdKey = "local_player_id";
    private readonly Runtime _runtime;
    private readonly BackedUpFile<Dictionary<string, double>> _progressFile;
    private readonly Dictionary<string, double> _progress;

    public LocalGameServices(Runtime runtime)
    {
        _runtime = runtime;
        _progressFile = new BackedUpFile<Dictionary<string, double>>(Path.Combine(runtime.Storage.DataPath, "Achievements.json"),
            text => JsonSerializer.Deserialize<Dictionary<string, double>>(text), runtime.Log);
        _progress = _progressFile.Read() ?? new();
    }

    public bool IsSignedIn { get; private set; }
    public string PlayerId { get; private set; } = "";
    public string PlayerName { get; private set; } = "";
    public IReadOnlyDictionary<string, double> Progress => _progress;

    /// <summary>Display names of the achievements by id, for the achievements screen.</summary>
    public IReadOnlyDictionary<string, string>? Titles { get; set; }

    public void SignIn(Action<bool> completed)
    {
        var prefs = _runtime.Preferences;
        var id = prefs.GetString(PlayerIdKey);
        if (id.Length == 0)
        {
            // A random id is made once per installation and kept; it is not game logic.
            id = "local-" + Guid.NewGuid().ToString("N");
            prefs.SetString(PlayerIdKey, id);
        }
        PlayerId = id;
        PlayerName = Environment.UserName is { Length: > 0 } user ? user : "Player";
        IsSignedIn = true;
        Later(() => completed(true));
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> completed)
    {
        if (!IsSignedIn || string.IsNullOrWhiteSpace(achievementId) || double.IsNaN(percent))
        {
            Later(() => completed(false));
            return;
        }
        var value = Math.Clamp(percent, 0, 100);
        if (!_progress.TryGetValue(achievementId, out var old) || value > old)
        {
            _progress[achievementId] = value;
            try
            {
                _progressFile.Write(JsonSerializer.Serialize(_progress));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _runtime.Log.Warning($"Achievement progress not saved: {ex.Message}");
                Later(() => completed(false));
                return;
            }
        }
        Later(() => completed(true));
    }

    public void ShowAchievements() => AchievementsScreen.Open(_runtime, _progress, Titles);

    /// <summary>Callbacks come on a later frame, as a platform's would.</summary>
    private static void Later(Action action) => Tween.DelayedCall(0.01f, action);
}
