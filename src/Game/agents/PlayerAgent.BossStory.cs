using System.Numerics;
using Engine;
using static Game.SystemManager;

namespace Game.MainScene;

/// <summary>
/// The first three boss fights, staged alike from <see cref="BossStages"/>: warp in, arrival with the camera locked
/// on the arena and the intro, the pits under the arena, the victory, the exit warp and the next stage's opening.
/// Trigger areas repeat their calls every step she stays in them, so each step checks its state first.
/// </summary>
public sealed partial class PlayerAgent
{
    /// <summary>Story progress per boss: 0 intro not shown, 1 intro shown (fight or victory pending), 2 done (a continue marks passed bosses done).</summary>
    public int boss1Event, boss2Event, boss3Event;

    public void BossEvent1_1() => WarpIn(BossStages[0]);
    public void BossEvent1_2() => ArriveOrFall(BossStages[0]);
    public void BossEvent1_3() => EndPitFall(BossStages[0]);
    public void BossEvent1_4() => Victory(BossStages[0]);
    public void BossEvent1_5() => Exit(BossStages[0]);
    public void BossEvent1_6() => OpenNextStage(BossStages[0]);

    public void BossEvent2_1() => WarpIn(BossStages[1]);
    public void BossEvent2_2() => ArriveOrFall(BossStages[1]);
    public void BossEvent2_3() => EndPitFall(BossStages[1]);
    public void BossEvent2_4() => Victory(BossStages[1]);
    public void BossEvent2_5() => Exit(BossStages[1]);
    public void BossEvent2_6() => OpenNextStage(BossStages[1]);

    public void BossEvent3_1() => WarpIn(BossStages[2]);
    public void BossEvent3_2() => ArriveOrFall(BossStages[2]);
    public void BossEvent3_3() => EndPitFall(BossStages[2]);
    public void BossEvent3_4() => Victory(BossStages[2]);
    public void BossEvent3_5() => Exit(BossStages[2]);
    public void BossEvent3_6() => OpenNextStage(BossStages[2]);

    /// <summary>The deep pit under the third arena catches her fall whether or not the fight runs.</summary>
    public void BossEvent3_7()
    {
        if (isDead) fallingTime = PitFallTime;
    }

    public void BossEvent3_8()
    {
        if (isDead) fallingTime = PitEndFallTime;
    }

    private static MainSceneController? Scene => MainSceneController.Instance;

    /// <summary>Runs a story event, then <paramref name="end"/>; without an event runner the sequence just goes on.</summary>
    private static void Story(string name, Action? end)
    {
        if (Scene?.eventController is { } events) events.LoadEvent(name, end);
        else end?.Invoke();
    }

    private void WarpIn(BossStage s)
    {
        if (StateOf(s.Boss) != 0) return;
        WarpLaunch(s.WarpInX, s.WarpInSpeed);
        isEventAvailable = true;
        isWarpAvailable = false;
        BossOf(s.Boss)?.GameObject.SetActive(true);
    }

    /// <summary>The arena's floor area: the arrival the first time, later only a fall through it after a fatal hit.</summary>
    private void ArriveOrFall(BossStage s)
    {
        ref var state = ref StateOf(s.Boss);
        if (state == 1)
        {
            if (isDead) fallingTime = PitFallTime;
            return;
        }
        if (state != 0) return;
        cameraOffset = s.ArenaHeight;
        eventMode = false;
        cameraFixed = true;
        state = 1;
        isWarpAvailable = true;
        SetFacing(true);
        // An intro seen before (she continued after a game over) is not told again.
        if (StoryOf(s.Boss) != 0) BeginFight(s);
        else Story(s.IntroEvent, () => BeginFight(s));
    }

    /// <summary>The fight music starts as the intro ends (no intro script starts it itself, the third's included).</summary>
    private void BeginFight(BossStage s)
    {
        StoryOf(s.Boss) = 1;
        PlayBGM(FightMusic);
    }

    private void EndPitFall(BossStage s)
    {
        if (StateOf(s.Boss) == 1 && isDead) fallingTime = PitEndFallTime;
    }

    /// <summary>Called by the boss once it has marked itself beaten.</summary>
    private void Victory(BossStage s)
    {
        if (Scene is { } scene) scene.isForceWatchStop = true;
        forceInvincible = true;
        PlayBGM(VictoryMusic);
        Story(s.VictoryEvent, () => SwapLevelsAfterVictory(s));
    }

    /// <summary>The next stage's level comes in and the one below goes, then the exit warp opens.</summary>
    private void SwapLevelsAfterVictory(BossStage s)
    {
        if (s.LevelAddedAfterVictory == 0 || Scene is not { } scene)
        {
            FinishVictory(s);
            return;
        }
        scene.AddLevel(s.LevelAddedAfterVictory, () => scene.RemoveLevel(s.LevelRemovedAfterVictory, () => FinishVictory(s)));
    }

    private void FinishVictory(BossStage s)
    {
        HP = MaxHP;
        ExitWarp(s.Boss)?.SetActive(true);
        if (Scene is { } scene) scene.isForceWatchStop = false;
        if (s.BaseResetAfterVictory is { } name && Runtime.Find(name, includeInactive: true) is { } scenery) scenery.Layer = 0;
    }

    private void Exit(BossStage s)
    {
        if (StateOf(s.Boss) != 2) return;
        WarpLaunch(0f, s.ExitSpeed);
        cameraFixed = false;
        Scene?.ChangeLevel(s.NextStage);
    }

    /// <summary>The arrival area of the next stage: the camera follows her again, and the first time the stage opens.</summary>
    private void OpenNextStage(BossStage s)
    {
        cameraOffset = 0f;
        eventMode = false;
        if (StoryOf(s.Boss) != 1) return;
        StoryOf(s.Boss) = 2;
        if (s.OpeningPlace is { } place)
        {
            Transform.Position = place;
            if (rigidBody != null)
            {
                rigidBody.Position = new Vector2(place.X, place.Y);
                rigidBody.Velocity = Vector2.Zero;
            }
            SetFacing(true);
        }
        if (s.LevelRemovedAtOpening != 0 && Scene is { } scene)
            scene.RemoveLevel(s.LevelRemovedAtOpening, () =>
            {
                scene.LastBossFadeIn();
                BeginStage(s);
            });
        else BeginStage(s);
    }

    /// <summary>Checkpoint, the stage's opening story and its music; from here she can be hit again.</summary>
    private void BeginStage(BossStage s)
    {
        Scene?.QuickSave(s.Boss);
        Story(s.OpeningEvent, () =>
        {
            if (s.BaseShownAtOpening is { } name && Runtime.Find(name, includeInactive: true) is { } scenery) scenery.Layer = MainSceneController.ShownBaseLayer;
        });
        PlayBGM(MainSceneController.StageMusic(s.NextStage));
        forceInvincible = false;
    }
}
