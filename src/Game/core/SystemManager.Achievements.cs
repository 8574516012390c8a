using Engine;

namespace Game;

/// <summary>Achievement reports to the platform's game services, one at a time when the caller asks for the lock.</summary>
public sealed partial class SystemManager
{
    /// <summary>The game services' id and the local screen's title of each achievement, in <see cref="Achievement"/> order.</summary>
    public static readonly (string Id, string Title)[] Achievements =
    [
        ("emilias_ascent.over_200m", "200mを突破"),
        ("emilias_ascent.over_500m", "500mを突破"),
        ("emilias_ascent.over_750m", "750mを突破"),
        ("emilias_ascent.over_all", "頂上に到達"),
        ("emilias_ascent.boss1", "第一の番人を倒した"),
        ("emilias_ascent.boss2", "第二の番人を倒した"),
        ("emilias_ascent.boss3", "第三の番人を倒した"),
        ("emilias_ascent.boss4", "天空の主を倒した"),
        ("emilias_ascent.no_continue", "コンティニューなしでクリア"),
        ("emilias_ascent.original", "オリジナルモードでクリア"),
        ("emilias_ascent.corvane", "コルヴァンモードでクリア"),
        ("emilias_ascent.smash", "スマッシュモードでクリア"),
    ];

    /// <summary>A report is under way.</summary>
    public bool achievementLock;

    public static string AchievementId(Achievement type) => Achievements[(int)type].Id;

    private IGameServices GameServices => Runtime.GameServices;

    /// <summary>Start-up: the local provider learns the achievements' titles for its screen.</summary>
    private void InitGameServices()
    {
        if (GameServices is LocalGameServices local) local.Titles = Achievements.ToDictionary(a => a.Id, a => a.Title);
    }

    /// <summary>
    /// Reports <paramref name="type"/> as completed; <paramref name="callbackSuccess"/> runs once the services have
    /// taken it. With <paramref name="forceLock"/> nothing is sent while another report is under way (the caller
    /// tries again later); without it the report goes out anyway, and the first answer clears the lock.
    /// </summary>
    public static void UpdateAchievement(Achievement type, Action? callbackSuccess, bool forceLock)
    {
        if (Instance is not { } manager || manager.achievementLock && forceLock) return;
        if (Replays.ReplayedRun.InPlay) return;
        var services = manager.GameServices;
        manager.achievementLock = true;
        void Answered(bool success)
        {
            if (success) callbackSuccess?.Invoke();
            manager.achievementLock = false;
        }
        void Report() => services.ReportProgress(AchievementId(type), 100.0, Answered);
        // The player is signed in by the title; a run started straight into play signs in on its first report.
        if (services.IsSignedIn) Report();
        else services.SignIn(ok => { if (ok) Report(); else Answered(false); });
    }
}
