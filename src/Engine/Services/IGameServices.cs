namespace Engine;

/// <summary>
/// The platform's player services: sign-in with a player id and name, achievement progress reports, and the
/// achievements screen. Results arrive through callbacks on the main thread.
/// </summary>
public interface IGameServices
{
    bool IsSignedIn { get; }
    string PlayerId { get; }
    string PlayerName { get; }

    void SignIn(Action<bool> completed);

    /// <summary>Reports progress in percent (100 unlocks); the callback tells whether the report was taken.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool> completed);

    /// <summary>Best progress reported so far per achievement.</summary>
    IReadOnlyDictionary<string, double> Progress { get; }

    void ShowAchievements();
}
