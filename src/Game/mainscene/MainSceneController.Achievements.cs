using Engine;

namespace Game.MainScene;

/// <summary>
/// Height and boss achievements, checked every frame and reported at most one attempt a second; a flag is set only
/// when its report has been taken, so a skipped or failed one is tried again at the next attempt.
/// </summary>
public sealed partial class MainSceneController
{
    public const float AchievementRetryTime = 1f;

    public bool achievement_200m, achievement_500m, achievement_750m, achievement_all;
    public bool achievement_boss1, achievement_boss2, achievement_boss3;
    /// <summary>Time until the next attempt.</summary>
    public float waitNetwork;

    public void CheckAchievements()
    {
        if (_player is not { } p) return;
        if (waitNetwork <= 0f)
        {
            var level = p.level;
            Check(level > 199 && !achievement_200m, Achievement.OVER_200M, () => achievement_200m = true);
            Check(level > 499 && !achievement_500m, Achievement.OVER_500M, () => achievement_500m = true);
            Check(level > 749 && !achievement_750m, Achievement.OVER_750M, () => achievement_750m = true);
            Check(level > 999 && !achievement_all, Achievement.OVER_ALL, () => achievement_all = true);
            Check(p.boss1State == 2 && !achievement_boss1, Achievement.BOSS1, () => achievement_boss1 = true);
            Check(p.boss2State == 2 && !achievement_boss2, Achievement.BOSS2, () => achievement_boss2 = true);
            Check(p.boss3State == 2 && !achievement_boss3, Achievement.BOSS3, () => achievement_boss3 = true);
        }
        if (waitNetwork > 0f) waitNetwork -= Runtime.Time.DeltaTime;
    }

    /// <summary>Reports through the shared lock: while another report is under way this one is skipped.</summary>
    private void Check(bool due, Achievement type, Action reached)
    {
        if (!due) return;
        SystemManager.UpdateAchievement(type, reached, true);
        waitNetwork = AchievementRetryTime;
    }
}
