using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// The four level scenes: setting a run up for its starting stage from the continue record, adding and removing
/// levels, and the stage set-ups. Level N is the scene "LevelN" (content/levels/LevelN.tmj, or the package
/// "levelN" when packages are in use); its actors sit under "/MainScene/Agent/Monster_N", its boss is "BossN"
/// there, and its scenery bands are "Level3D/Level-k" for k = 4N − 4 … 4N − 1.
/// </summary>
public sealed partial class MainSceneController
{
    public const int LevelCount = 4;
    public const int BandsPerLevel = 4;
    public static readonly Vector3 StartCameraPosition = new(0f, 10f, -29.5f);
    /// <summary>The layer that shows a level's scenery base once its stage has begun (levels keep them on a layer the play camera skips).</summary>
    public const int ShownBaseLayer = 12;

    public bool level1Loaded, level2Loaded, level3Loaded, level4Loaded;

    // Level roots hidden with the play scene, to be shown again with it.
    private readonly List<GameObject> _hiddenLevelRoots = new();

    /// <summary>
    /// Sets the run up from the continue record and loads the levels of its starting stage; <paramref name="callback"/>
    /// runs when they are in place, <paramref name="failed"/> with the reason when they cannot be (a level that does
    /// not load, a continue state outside 0 … 3).
    /// </summary>
    public void ReloadStageInfo(Action callback, Action<string> failed)
    {
        mainCamera = Runtime.Find("MainCamera", includeInactive: true)?.GetComponent<Camera>();
        postCamera = Runtime.Find("PostCamera", includeInactive: true)?.GetComponent<Camera>();
        tapPoints = Runtime.Find("PostCamera/TapPoint", includeInactive: true)?.GetComponent<UILine>();
        landingMarker = Runtime.Find("Canvas/MainScene/LandingMarker", includeInactive: true)?.GetComponent<LandingMarker>();
        _player = Runtime.Find("/MainScene/Agent/Player", includeInactive: true)?.GetComponent<PlayerAgent>();
        _player?.Initialize();
        calculatorBase = Runtime.Find("/MainScene/Agent/CalculatorBase", includeInactive: true);
        trailBase = Runtime.Find("/MainScene/Agent/TrailBase", includeInactive: true);
        trailBaseEx = Runtime.Find("/MainScene/Agent/TrailBaseEx", includeInactive: true);
        if (mainCamera != null) mainCamera.Transform.Position = StartCameraPosition;
        monsters.Clear();

        var record = SystemManager.userInfoContinue ?? new UserInfoContinue();
        var state = record.continue_state;
        elapsedTime = record.continue_time;
        GameoverCount = record.continue_gameover;
        if (_player != null)
        {
            _player.totalJump = record.continue_jump;
            _player.MaxHP = _player.HP = record.continue_hp;
        }
        switch (state)
        {
            case 0 or 1 or Stage1CheckpointState:
                AddLevel(1, () => AddLevel(2, () => SetUpFirstStages(state, callback), failed), failed);
                break;
            case 2:
                AddLevel(3, () => SetUpLaterStage(3, new Vector3(0f, 392f, 0f), callback), failed);
                break;
            case 3:
                AddLevel(4, () => SetUpLaterStage(4, new Vector3(3f, 607f, 0f), callback), failed);
                break;
            default:
                failed($"the checkpoint's state {state} is not one of 0 to {UserInfoContinue.LastState}");
                break;
        }
    }

    /// <summary>Stage 1 (a new run, or resumed half-way up) or stage 2 (after boss 1): levels 1 and 2 are in place.</summary>
    private void SetUpFirstStages(int state, Action callback)
    {
        level1Loaded = level2Loaded = true;
        if (_player != null)
        {
            _player.boss1 = Boss(1);
            _player.boss2 = Boss(2);
        }
        Boss(1)?.GameObject.SetActive(false);
        Boss(2)?.GameObject.SetActive(false);
        nowScene = state == 1 ? 2 : 1;
        // Resumed half-way up, the stage's opening has been told already.
        if (state == Stage1CheckpointState) PlaceAtStart(Stage1CheckpointPlace);
        else eventController?.LoadEvent(state == 0 ? "Begin" : "Stage2", null);
        if (state == 1)
        {
            MarkBossesDone(1);
            PlaceAtStart(new Vector3(0f, 209f, 0f));
            EnableVolume(1, false);
            EnableVolume(2, true);
            SetActiveLevel(2);
        }
        callback();
    }

    /// <summary>Stage 3 (after boss 2) or stage 4 (after boss 3): only that level is loaded.</summary>
    private void SetUpLaterStage(int stage, Vector3 start, Action callback)
    {
        SetLoaded(stage, true);
        nowScene = stage;
        eventController?.LoadEvent("Stage" + stage, null);
        MarkBossesDone(stage - 1);
        PlaceAtStart(start);
        if (Runtime.Find($"Level{stage}Base", includeInactive: true) is { } scenery) scenery.Layer = ShownBaseLayer;
        EnableVolume(stage, true);
        SetActiveLevel(stage);
        callback();
    }

    /// <summary>Bosses 1 … <paramref name="last"/> count as beaten, their stories as told.</summary>
    private void MarkBossesDone(int last)
    {
        if (_player is not { } p) return;
        if (last >= 1) p.boss1State = p.boss1Event = 2;
        if (last >= 2) p.boss2State = p.boss2Event = 2;
        if (last >= 3) p.boss3State = p.boss3Event = 2;
    }

    private void PlaceAtStart(Vector3 position)
    {
        if (_player != null) _player.Transform.Position = position;
        if (mainCamera != null) mainCamera.Transform.Position = position with { Z = StartCameraPosition.Z };
    }

    /// <summary>
    /// Loads level <paramref name="level"/> and registers its actors and scenery; <paramref name="callback"/> (may be
    /// null) runs when done. A level that cannot be loaded (its package holds no scene, its scene does not load) calls
    /// <paramref name="failed"/> with the reason instead, when given.
    /// </summary>
    public void AddLevel(int level, Action? callback, Action<string>? failed = null)
    {
        if (ProductionChecker.isUseAssetBundle)
        {
            var package = "level" + level;
            if (LevelPackages.ScenePaths(package, "Level" + level) is not [var first, ..])
            {
                Runtime.Log.Error($"The package \"{package}\" holds no scene.");
                failed?.Invoke($"the package \"{package}\" holds no scene");
                return;
            }
            LoadLevelScene(AssetBundleManager.SceneNameOf(first), level, callback, failed);
            return;
        }
        LoadLevelScene(LevelSceneName(level), level, callback, failed);
    }

    private void LoadLevelScene(string sceneName, int level, Action? callback, Action<string>? failed)
    {
        // Asked for twice, a level is registered once; the second caller just goes on.
        if (Runtime.Scenes.IsLoaded(sceneName)) { callback?.Invoke(); return; }
        SystemManager.LoadScene(sceneName, true, () => RegisterLevel(level, callback), failed);
    }

    private void RegisterLevel(int level, Action? callback)
    {
        if (ActorGroup(level) is { } group)
            foreach (var agent in group.GetComponentsInChildren<IAgent>())
            {
                monsters.Add(agent);
                agent.Initialize();
            }
        foreach (var k in Bands(level))
            if (Band(k) is { } band)
            {
                levelObjects[k] = band;
                band.SetActive(false);
            }
        SetLoaded(level, true);
        if (level >= 3 && _player != null && Boss(level) is { } boss)
        {
            if (level == 3) _player.boss3 = boss;
            else _player.boss4 = boss;
            boss.GameObject.SetActive(false);
        }
        forceObjUpdate = true;
        callback?.Invoke();
    }

    /// <summary>Takes level <paramref name="level"/>'s actors out of the list at once and unloads it; <paramref name="callback"/> runs when done.</summary>
    public void RemoveLevel(int level, Action callback)
    {
        if (level is >= 1 and <= LevelCount && !IsLoaded(level))
        {
            callback();
            return;
        }
        if (ActorGroup(level) is { } group)
            foreach (var agent in group.GetComponentsInChildren<IAgent>(includeInactive: true))
            {
                monsters.Remove(agent);
                agent.GameObject.Destroy();
            }
        foreach (var k in Bands(level))
            if (Band(k) != null) levelObjects.Remove(k);
        SystemManager.RemoveScene(LevelSceneName(level), () =>
        {
            SetLoaded(level, false);
            callback();
        });
    }

    /// <summary>
    /// Hides or shows the roots of the loaded levels with the play scene (behind the title or the results). Roots
    /// that were already inactive when hidden stay so when shown again.
    /// </summary>
    private void ShowLevels(bool shown)
    {
        if (shown)
        {
            foreach (var root in _hiddenLevelRoots)
                if (!root.IsDestroyed) root.SetActive(true);
            _hiddenLevelRoots.Clear();
            return;
        }
        for (var level = 1; level <= LevelCount; level++)
            foreach (var root in Runtime.Scenes.GetScene(LevelSceneName(level))?.Roots ?? [])
            {
                if (!root.ActiveSelf) continue;
                root.SetActive(false);
                _hiddenLevelRoots.Add(root);
            }
    }

    /// <summary>When the controller goes: every level still loaded is unloaded and the scenery forgotten.</summary>
    private void UnloadLevels()
    {
        _hiddenLevelRoots.Clear();
        for (var level = 1; level <= LevelCount; level++)
        {
            if (!IsLoaded(level)) continue;
            SystemManager.RemoveScene(LevelSceneName(level), null);
            SetLoaded(level, false);
        }
        levelObjects.Clear();
        nowLevelObj = -1;
    }

    public static string LevelSceneName(int level) => "Level" + level;

    public bool IsLoaded(int level) => level switch { 1 => level1Loaded, 2 => level2Loaded, 3 => level3Loaded, 4 => level4Loaded, _ => false };

    private void SetLoaded(int level, bool loaded)
    {
        switch (level)
        {
            case 1: level1Loaded = loaded; break;
            case 2: level2Loaded = loaded; break;
            case 3: level3Loaded = loaded; break;
            case 4: level4Loaded = loaded; break;
        }
    }

    private void SetActiveLevel(int level)
    {
        if (Runtime.Scenes.GetScene(LevelSceneName(level)) is { } scene) Runtime.Scenes.SetActiveScene(scene);
    }

    private GameObject? ActorGroup(int level) => Runtime.Find("/MainScene/Agent/Monster_" + level, includeInactive: true);

    private IAgent? Boss(int level) =>
        Runtime.Find($"/MainScene/Agent/Monster_{level}/Boss{level}", includeInactive: true)?.GetComponent<IAgent>();

    private static IEnumerable<int> Bands(int level) => Enumerable.Range(BandsPerLevel * (level - 1), BandsPerLevel);

    private GameObject? Band(int k) => Runtime.Find("Level3D/Level-" + k, includeInactive: true);
}
