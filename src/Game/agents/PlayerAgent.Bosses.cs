using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>Boss fight state the heroine's damage, prayer and boss-event steps share, and how each of the first three fights is staged.</summary>
public sealed partial class PlayerAgent
{
    /// <summary>Per boss: 0 not started, 1 the fight runs, 2 beaten (boss 4: being defeated).</summary>
    public int boss1State, boss2State, boss3State, boss4State;
    /// <summary>The last boss's prayer stage: 1 while it runs, 2 finished.</summary>
    public int boss5State;
    public IAgent? boss1, boss2, boss3, boss4;

    private bool AnyBossFight => boss1State == 1 || boss2State == 1 || boss3State == 1 || boss4State == 1;

    /// <summary>A boss of the first three whose fight runs but whose hit points are gone: its defeat is playing.</summary>
    private bool BossBeingBeaten =>
        (boss1State == 1 && boss1 is { HP: 0 }) || (boss2State == 1 && boss2 is { HP: 0 }) || (boss3State == 1 && boss3 is { HP: 0 });

    /// <summary>
    /// One of the first three fights: where the warp in aims and how fast it throws her, the arena height the camera
    /// locks on, the exit warp's speed, the levels swapped in after the victory (0: none), the scenery base put back
    /// on the default layer then, and what the next stage's opening does first (place her, drop the old level) and
    /// which scenery base it shows.
    /// </summary>
    private sealed record BossStage(
        int Boss, float WarpInX, float WarpInSpeed, float ArenaHeight, float ExitSpeed,
        int LevelAddedAfterVictory, int LevelRemovedAfterVictory, string? BaseResetAfterVictory,
        Vector3? OpeningPlace, int LevelRemovedAtOpening, string? BaseShownAtOpening)
    {
        public int NextStage => Boss + 1;
        public string IntroEvent => $"Boss{Boss}_1";
        public string VictoryEvent => $"Boss{Boss}_2";
        public string OpeningEvent => "Stage" + NextStage;
        public string ExitWarpPath => $"/Stage{Boss}/Events/Boss{Boss}Warp";
    }

    private static readonly BossStage[] BossStages =
    [
        // boss, warp-in x and speed, arena height, exit speed, levels added and removed after the victory, the base
        // reset then, where the opening places her, the level it removes, the base it shows; the first and third
        // arena heights sit 11 above their floors, so the fight fills the picture clear of the boss panel instead of
        // its bottom edge
        new(1, -6f, 35f, 196f, 25f, 0, 0, null, null, 0, null),
        new(2, -3f, 30f, 366f, 35f, 3, 1, null, null, 0, "Level3Base"),
        new(3, 3f, 30f, 571f, 40f, 4, 2, "Level3Base2", new Vector3(2f, 606f, 0f), 3, "Level4Base"),
    ];

    public const string FightMusic = "BGM03";
    public const string VictoryMusic = "BGM05";
    public const float PitFallTime = 1.5f;
    public const float PitEndFallTime = 0.1f;

    private ref int StateOf(int boss)
    {
        if (boss == 1) return ref boss1State;
        if (boss == 2) return ref boss2State;
        return ref boss3State;
    }

    private ref int StoryOf(int boss)
    {
        if (boss == 1) return ref boss1Event;
        if (boss == 2) return ref boss2Event;
        return ref boss3Event;
    }

    private IAgent? BossOf(int boss) => boss switch { 1 => boss1, 2 => boss2, 3 => boss3, _ => boss4 };

    /// <summary>The exit warps of the first three arenas (found in their levels; null while the level is not loaded).</summary>
    public GameObject? boss1Warp => FindExitWarp(1);
    public GameObject? boss2Warp => FindExitWarp(2);
    public GameObject? boss3Warp => FindExitWarp(3);

    private GameObject? ExitWarp(int boss) => boss switch { 1 => boss1Warp, 2 => boss2Warp, _ => boss3Warp };

    private GameObject? FindExitWarp(int boss) => Runtime.Find(BossStages[boss - 1].ExitWarpPath, includeInactive: true);

    /// <summary>The exit warps show only once their boss is beaten.</summary>
    private void HideExitWarps()
    {
        for (var boss = 1; boss <= BossStages.Length; boss++) ExitWarp(boss)?.SetActive(false);
    }
}

/// <summary>A boss that starts its fight again when the heroine continues after a game over.</summary>
public interface IRecoverableBoss
{
    void Recover();
}
