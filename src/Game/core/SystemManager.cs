using Engine;

namespace Game;

/// <summary>
/// Lives in the system scene and runs the game's own loop: owns the current scene controller, switches controllers,
/// and turns the engine's fixed step, frame and after-frame calls into Proc, Draw and LateDraw.
/// </summary>
public sealed partial class SystemManager : SceneSingleton<SystemManager>
{
    /// <summary>Set when the system scene is loaded again for the title (a run has ended or could not start); survives that reload.</summary>
    public static bool _continue;

    private int _frameRate;
    private int frameCount;
    private float prevTime;
    private BaseSceneController? _nowController;
    private List<BaseSceneController> _sceneControllers = new();
    private BaseSceneController? _testFirstController = null;
    private BaseSceneController? _productionFirstController = null;
    private GameObject? loading = null;
    private readonly List<UIRaycastHit> raycastResults = new();
    private Camera? mainCamera;
    private readonly Dictionary<string, UIRect> menuItems = new();
    private readonly Dictionary<string, UIImage> images = new();
    private readonly Dictionary<string, UIText> texts = new();
    private SoundSource? systemSE;
    private SoundSource? BGM;
    public bool isInitialized { get; private set; }

    public int frameRate => _frameRate;

    /// <summary>Render size chosen at start-up for the screen (at most 512 wide, screen aspect kept).</summary>
    public (int Width, int Height) renderResolution { get; private set; }

    public static BaseSceneController? nowController
    {
        get => Instance?._nowController;
        set { if (Instance is { } m) m._nowController = value; }
    }

    public static List<BaseSceneController> sceneControllers
    {
        get => Instance?._sceneControllers ?? new List<BaseSceneController>();
        set { if (Instance is { } m) m._sceneControllers = value; }
    }

    public Camera? MainCamera => mainCamera;

    /// <summary>Start-up: runs once when the system scene's manager starts.</summary>
    protected override void Start()
    {
        foreach (var c in _sceneControllers) c.Disable();
        Config.Load();
        Replays.GhostSettings.Load();
        CacheSystemUI();
        menuItems.GetValueOrDefault("Config")?.MoveLocalY(224, 0);
        menuItems.GetValueOrDefault("Pause")?.MoveLocalY(224, 0);
        menuItems.GetValueOrDefault("GooglePlay")?.MoveLocalX(400, 0);
        var sources = GameObject.GetComponents<SoundSource>();
        systemSE = sources.ElementAtOrDefault(0);
        BGM = sources.ElementAtOrDefault(1);
        var display = Runtime.Display;
        renderResolution = RenderResolution(display.WindowWidth, display.WindowHeight);
        Runtime.Time.TargetFrameRate = Config.Instance!.FPS;
        ApplySettingsToWidgets();
        ApplyMenuBindings();
        InitGameServices();
        frameCount = 0;
        prevTime = 0;
        ChangeController(FirstController(), SceneTransition.NO_OPERATION);
        // Last: widget events raised while applying the settings are ignored until now.
        isInitialized = true;
    }

    private void CacheSystemUI()
    {
        CacheInto(images, "Fade", "Canvas/System/Fade");
        CacheInto(images, "PauseToggleOff", "Canvas/System/Pause/Icon");
        CacheInto(images, "PauseToggleOn", "Canvas/System/Pause/Icon_Toggle");
        CacheInto(menuItems, "Config", "Canvas/System/Config");
        CacheInto(menuItems, "Pause", "Canvas/System/Pause");
        CacheInto(menuItems, "YesNoWindow", "Canvas/OverlayMenu/YesNoWindow");
        CacheInto(menuItems, "BG", "Canvas/OverlayMenu/BG");
        CacheInto(menuItems, "ConfigWindow", "Canvas/OverlayMenu/ConfigWindow");
        CacheInto(menuItems, "GooglePlay", "Canvas/OverlayMenu/YesNoWindow/GooglePlay");
        CacheInto(menuItems, "ApiServer", "Canvas/OverlayMenu/YesNoWindow/ApiServer");
        CacheInto(menuItems, "LoadFailure", "Canvas/OverlayMenu/YesNoWindow/LoadFailure");
        CacheInto(menuItems, "PauseConfirm", "Canvas/OverlayMenu/YesNoWindow/PauseConfirm");
        CacheInto(texts, "DebugText", DebugTextPath);
        CacheInto(texts, "PauseText", "Canvas/System/textPause");
        mainCamera = Runtime.Find("MainCamera", includeInactive: true)?.GetComponent<Camera>();
    }

    /// <summary>The title, unless a check asked to start straight in the play scene (a run that has ended goes back to the title).</summary>
    private BaseSceneController? FirstController()
    {
        var first = ProductionChecker.isProduction ? _productionFirstController : _testFirstController;
        return PlayLauncher.startsPlay && !_continue ? _sceneControllers.OfType<PlayLauncher>().FirstOrDefault() ?? first : first;
    }

    /// <summary>Looks a UI part up by path and caches it under a short key; a missing part is logged once and skipped.</summary>
    internal void CacheInto<T>(Dictionary<string, T> cache, string key, string path) where T : Component
    {
        if (Runtime.Find(path, includeInactive: true)?.GetComponent<T>() is { } part) cache[key] = part;
        else Runtime.Log.Warning($"System UI part '{path}' ({typeof(T).Name}) is missing.");
    }

    /// <summary>The developers' status line; hidden unless the game is started with --debug-line.</summary>
    public const string DebugTextPath = "Canvas/textDebug";

    /// <summary>k = min(512 / width, 1): screens wider than 512 pixels render 512 wide at the screen's aspect.</summary>
    public static (int Width, int Height) RenderResolution(int screenWidth, int screenHeight)
    {
        var k = Math.Min(512f / screenWidth, 1f);
        return ((int)(screenWidth * k), (int)(screenHeight * k));
    }

    /// <summary>Makes <paramref name="controller"/> current; on its first activation Enable runs before Init.</summary>
    public static void ChangeController(BaseSceneController? controller, SceneTransition sceneTransition)
    {
        if (Instance is not { } m || controller is null) return;
        if (m._nowController is { } previous)
        {
            if (sceneTransition == SceneTransition.PREV_SCENE_DISABLE) previous.Disable();
            else if (sceneTransition == SceneTransition.PREV_SCENE_REMOVE) previous.Destroy();
        }
        m._nowController = controller;
        controller.Enable();
        if (!controller.isInitialized) controller.Init();
    }

    private bool Drives(out BaseSceneController controller)
    {
        controller = _nowController!;
        return isInitialized && _nowController is { isEnabled: true };
    }

    protected override void FixedUpdate()
    {
        if (Drives(out var c)) c.Proc();
    }

    protected override void Update()
    {
        CountFrame();
        HandleControlsWindow();
        HandleDesktopInput();
        if (Drives(out var c)) c.Draw();
    }

    protected override void LateUpdate()
    {
        if (Drives(out var c)) c.LateDraw();
    }

    /// <summary>Frames per second over windows of at least half a second of real time; runs even before start-up completes.</summary>
    private void CountFrame()
    {
        frameCount++;
        var t = Runtime.Time.RealtimeSinceStartup;
        if (t - prevTime < 0.5f) return;
        _frameRate = (int)(frameCount / (t - prevTime));
        frameCount = 0;
        prevTime = Runtime.Time.RealtimeSinceStartup;
    }
}
