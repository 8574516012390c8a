/*
 * Runs the play scene through a fixed life cycle: Init looks up the UI and asks for the starting
 * stage, CompleteInit opens the loop once the levels are in place, and Destroy puts the state back
 * for another run. Between those, Proc does the work of a physics step and Draw and LateDraw that
 * of a frame. They share the actor list, the pause flag and isCalcMode, which stops the physics
 * worlds while world time goes on. Spawns and removals wait in queues that Proc empties before any
 * actor runs.
 */
using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// The play scene's controller: owns the heroine and the other actors, advances the play and world clocks, runs
/// story events and actors each physics step, steps the physics worlds itself, and reads the drag input each frame.
/// </summary>
public sealed partial class MainSceneController : BaseSceneController, IPausableController
{
    private static MainSceneController? instance;

    public static MainSceneController? Instance => SceneSingleton<MainSceneController>.Lookup(ref instance);

    public GameObject? scene = null;
    public GameObject? canvas = null;
    public float trailTime = DefaultTrailTime;
    private Camera? mainCamera;
    private Camera? postCamera;
    private PlayerAgent? _player;
    /// <summary>Story events; none in a scene without them.</summary>
    public IStoryEvents? eventController = null;
    private readonly List<IAgent> monsters = new();
    /// <summary>
    /// Actors asked for in mid-step wait here, because adding to monsters while Proc or Draw
    /// enumerates it would throw. The removal queue below serves the same purpose.
    /// </summary>
    private readonly List<IAgent> reservedAddMonsters = new();
    private readonly List<IAgent> reservedRemoveMonsters = new();
    private GameObject? calculatorBase;
    private GameObject? trailBase;
    private GameObject? trailBaseEx;
    internal TrailController? trailController;
    internal TrailController? trailControllerEx;
    private UILine? tapPoints;
    private LandingMarker? landingMarker;
    public float globalTime;
    /// <summary>
    /// While true, Proc holds the actors in place and steps neither physics world.
    /// </summary>
    public bool isCalcMode;
    internal Vector3[] tapPositions = new Vector3[2];
    public Vector3 force;
    private Vector2 defaultTextJumpSize;
    public bool isWatchStop;
    public bool isForceWatchStop;
    public bool isPause;
    public bool isDisableTap;
    private bool isPauseLock;
    public int nowScene = 1;
    /// <summary>
    /// Holds just the effects started with IsStopPhysics; these freeze together with the physics,
    /// while other effects play on.
    /// </summary>
    private readonly List<EffectHandle> effectHandles = new();
    public float trailNowTime;
    private Vector3 trailForce;
    public float shakeTime;

    public const float DefaultTrailTime = 2f;

    public PlayerAgent? player => _player;
    public IReadOnlyList<IAgent> Monsters => monsters;

    public static bool IsGamePause => Instance is { isPause: true };
    /// <summary>
    /// With no controller the pattern fails on null, so this is false then, just as IsGamePause is.
    /// </summary>
    public static bool IsAvailablePhysics => Instance is { isCalcMode: false };
    public static float GlobalTime => Instance?.globalTime ?? 0f;

    bool IPausableController.IsGamePause => isPause;

    private bool InEventMode => eventController is { IsEventMode: true };
    private bool StoryOnScreen => eventController is { IsShowing: true };

    public override void Init()
    {
        CacheText("Time", "Canvas/MainScene/textTime");
        CacheText("Level", "Canvas/MainScene/textLevel");
        CacheText("Jump", "Canvas/MainScene/textJump");
        CacheText("Health", "Canvas/MainScene/textHealth");
        if (texts.TryGetValue("Jump", out var jump)) defaultTextJumpSize = new Vector2(jump.Transform.LocalScale.X, jump.Transform.LocalScale.Y);
        CachePart("BG", "Canvas/MainSceneMenu/BG");
        CachePart("GameOverWindow", "Canvas/MainSceneMenu/GameOverWindow");
        CacheText("QuickSave", "Canvas/MainScene/QuickSave");
        CachePart("PauseNextButton", "Canvas/System/NextButton");
        CacheBossPanel();
        // Parks the resume button at −224, the same place _coClosePause returns it to; opening the
        // pause moves it to −120.
        parts.GetValueOrDefault("PauseNextButton")?.MoveLocalY(-224, 0);
        CacheGameClearUI();
        CachePauseMenu();
        BindPauseButtons(true);
        BindPauseMenu(true);

        eventController?.Initialize();
        // Comes after the event controller's Initialize because the stage set-up may already load
        // a story event. Loading reports back through the callbacks, so code after Init must not
        // assume that the stage is in place.
        ReloadStageInfo(CompleteInit, SystemManager.RunCouldNotStart);
    }

    /// <summary>The stage is in place: start the loop, the stage music and the fade-in.</summary>
    private void CompleteInit()
    {
        // Needed for a run starting in stage 1, whose set-up does not choose the active level
        // itself; for the other stages it repeats the choice.
        SetActiveLevel(nowScene);
        isInitialized = true;
        isEnabled = true;
        SystemManager.PlayBGM(StageMusic(nowScene));
        SystemManager.fade?.Fade(0f, 1f);
        PlayStarted?.Invoke(this);
    }

    /// <summary>The play loop of a run (or of a run resumed from a checkpoint) starts with the next frame.</summary>
    public static event Action<MainSceneController>? PlayStarted;

    /// <summary>A checkpoint has been saved (its number is given); the continue record holds its signed fields.</summary>
    public static event Action<MainSceneController, int>? CheckpointSaved;

    /// <summary>The run has been cleared; its time, jumps and height are final.</summary>
    public static event Action<MainSceneController>? RunCleared;

    public static string StageMusic(int stage) => stage switch { 2 => "BGM04", 3 => "BGM06", 4 => "BGM07", _ => "BGM01" };

    private Action<object?>? _pauseListener;

    /// <summary>The system pause button and the pause window's resume button both toggle the pause.</summary>
    private void BindPauseButtons(bool bind)
    {
        // Kept in a field so that unbinding hands RemoveListener the very delegate that was added.
        _pauseListener ??= _ => _evClickPause();
        foreach (var button in new[] { SystemManager.pauseButton, parts.GetValueOrDefault("PauseNextButton") })
        {
            if (button?.GetComponent<UIButton>() is not { } b) continue;
            if (bind) b.onClick.AddListener(_pauseListener);
            else b.onClick.RemoveListener(_pauseListener);
        }
    }

    private void CacheText(string key, string path)
    {
        // A missing object leaves its key out of the dictionary, so readers must allow for
        // absence, as the TryGetValue in Init does.
        if (Runtime.Find(path, includeInactive: true)?.GetComponent<UIText>() is { } t) texts[key] = t;
    }

    private void CachePart(string key, string path)
    {
        if (Runtime.Find(path, includeInactive: true)?.GetComponent<UIRect>() is { } r) parts[key] = r;
    }

    public override void Enable()
    {
        scene?.SetActive(true);
        ShowLevels(true);
        if (canvas != null)
        {
            canvas.SetActive(true);
            SystemManager.configButton?.MoveLocalY(176, 0);
            SystemManager.pauseButton?.MoveLocalY(176, 0);
        }
        // Before the stage is in place this leaves isEnabled alone; CompleteInit sets it later.
        if (isInitialized) isEnabled = true;
    }

    public override void Disable()
    {
        scene?.SetActive(false);
        ShowLevels(false);
        canvas?.SetActive(false);
        isEnabled = false;
    }

    public override void Destroy()
    {
        // Hiding comes first and fills the list of hidden level roots; UnloadLevels further down
        // clears that list again along with the levels.
        Disable();
        BindPauseButtons(false);
        BindPauseMenu(false);
        _pauseQuestion = PauseQuestion.None;
        _pauseQuestionLock = false;
        trailTime = DefaultTrailTime;
        mainCamera = postCamera = null;
        _player = null;
        calculatorBase = trailBase = trailBaseEx = null;
        trailController = trailControllerEx = null;
        tapPoints = null;
        landingMarker = null;
        monsters.Clear();
        playClockSteps = 0;
        globalTime = 0f;
        isCalcMode = _aimingWithKeys = false;
        _virtualDrag.Reset();
        tapPositions = new Vector3[2];
        force = Vector3.Zero;
        defaultTextJumpSize = Vector2.Zero;
        isWatchStop = isPause = isDisableTap = isPauseLock = storyInFrame = false;
        shakeTime = 0f;
        hitStopFrames = 0;
        _bossesWon = null;
        _gameOverOpen = _gameOverWindowUp = false;
        GameoverCount = 0;
        ResetGameClear();
        UnloadLevels();
        isInitialized = false;
    }

    public override void Proc()
    {
        var dt = Runtime.Time.FixedDeltaTime;
        UpdateRecordStep();
        // Additions go before removals, so an actor queued for both since the last step enters the
        // list and leaves it again at once. The other way round, its destroyed object would stay
        // in monsters.
        foreach (var a in reservedAddMonsters) monsters.Add(a);
        reservedAddMonsters.Clear();
        foreach (var a in reservedRemoveMonsters)
        {
            monsters.Remove(a);
            a.GameObject.Destroy();
        }
        reservedRemoveMonsters.Clear();

        NoteStoryInFrame();
        AdvancePlayClock();
        if (isPause) foreach (var h in Runtime.Effects.Live) h.Pause();
        else
        {
            foreach (var h in Runtime.Effects.Live) h.Resume();
            // World time runs on while she aims and during stories; a pause alone holds it.
            globalTime += dt;
            // May end just below zero: 0.01 left and a step of 0.02 give −0.01, after which the
            // guard stops the countdown.
            if (shakeTime > 0f) shakeTime -= dt;
        }

        eventController?.Step();
        _player?.Proc();
        if (!InEventMode)
        {
            // Speeds are given back before the actors' own Proc, so they start from the motion
            // they had when the story began.
            ReleaseActorsFromStory();
            WakeupMonsters();
            foreach (var m in monsters) m.Proc();
        }
        else HoldActorsForStory();
        EndAimWhenStoryStarts();
        // The story, the heroine and the actors have had their calls by now even in a pause; what
        // it skips is the physics and the aiming hold.
        if (isPause) return;

        if (isCalcMode)
        {
            _player?.KeepPosition();
            foreach (var m in monsters) m.KeepPosition();
            // Repeated each step, because the loop over live effects above has just resumed these
            // too.
            foreach (var h in effectHandles) h.Pause();
            // Drops at most one finished effect per aiming step, so three finished ones take three
            // steps to go; FindIndex gives −1 when there are none.
            var gone = effectHandles.FindIndex(h => !h.IsAlive);
            if (gone >= 0) effectHandles.RemoveAt(gone);
        }
        else
        {
            Runtime.Physics2D.Step(dt);
            Runtime.Physics3D.Step();
            foreach (var h in effectHandles) h.Resume();
        }
    }

    public override void Draw()
    {
        // Read ahead of the pause check because the call also clears the flag. Skipped in a paused
        // frame, a story noted then would still block the press in the first frame after resuming.
        var storyHeldInput = StoryHeldInputThisFrame();
        if (isPause) return;
        UpdateLevelObjects();
        HoldPictureForHitStop();
        eventController?.Frame();
        _player?.Draw();
        foreach (var m in monsters) m.Draw();
        UpdateBossPanel();
        CelebrateBossesWon();
        DrawUI();
        CheckAchievements();
        if (!isDisableTap && !storyHeldInput) HandleDrag();
    }

    public override void LateDraw()
    {
        if (isPause) return;
        UpdateCameraPos();
        ShowLandingMarker();
    }
}
