using Engine;

namespace Game.TitleScene;

/// <summary>
/// The title screen: the opening, sign-in and registration with the ranking server (with retry prompts), and the
/// menu with its windows, from which a new or continued run starts. Its pictures and windows are the scene
/// "TitleScene", loaded when the controller first becomes current.
/// </summary>
public sealed partial class TitleSceneController : BaseSceneController
{
    public enum Status
    {
        INITIALIZE = 0,
        INTRO = 1,
        MAIN = 2,
        WAIT = 3,
        SUB = 4,
        BEGIN_SOCIAL_LOGIN = 5,
        BEGIN_SOCIAL_RETRY = 6,
        SOCIAL_RETRY = 7,
        BEGIN_LOGIN = 8,
        BEGIN_RETRY = 9,
        RETRY = 10,
        REOPEN = 11,
    }

    public const string SceneName = "TitleScene";
    public const int MenuItems = 7;
    public const int ItemInfo = 0;
    public const int ItemStory = 1;
    public const int ItemNewRun = 2;
    public const int ItemContinue = 3;
    public const int ItemHowto = 4;
    public const int ItemRanking = 5;
    public const int ItemCredit = 6;

    private static TitleSceneController? instance;

    public static TitleSceneController? Instance => SceneSingleton<TitleSceneController>.Lookup(ref instance);

    /// <summary>The title picture and menu (drawn under the system UI).</summary>
    public GameObject? scene;
    /// <summary>The menu window (drawn over the system UI's dimming layer).</summary>
    public GameObject? canvas;
    public Status status = Status.INITIALIZE;
    /// <summary>The opening has ended; retry prompts wait for it.</summary>
    public bool finishedOp;
    public float scrollTime;
    public int clickIndex = -1;

    public override void Init()
    {
        LoadTitleScene();
        PrepareRankingRows();
        CacheTitleUI();
        images.GetValueOrDefault("Fade")?.Fade(1f, 0);
        // The title's own cover takes over from the system's, which would hide the title's canvas.
        SystemManager.fade?.Fade(0f, 0);
        for (var i = 0; i < MenuItems; i++) parts.GetValueOrDefault(ItemKey(i))?.MoveLocalX(ItemParkedX, 0);
        if (texts.GetValueOrDefault("Version") is { } version) version.Text = "Ver. " + AppVersion.Current;
        ShowMode();

        if (SystemManager._continue) Reopen();
        else
        {
            status = Status.INTRO;
            StartRoutine(_coOpenIntro());
        }
        isInitialized = true;
        isEnabled = true;
        finishedOp = false;
    }

    /// <summary>
    /// The title's scene is small and loaded at once, so it is complete before anything looks its parts up, and a
    /// system scene replaced right after leaves no load of it behind.
    /// </summary>
    private void LoadTitleScene()
    {
        var loaded = Runtime.Scenes.GetScene(SceneName) ?? Runtime.Scenes.Load(SceneName, additive: true);
        var roots = loaded.Roots.Where(r => r.Name == "CanvasBase").ToList();
        scene = roots.FirstOrDefault(r => ObjectPath.FindRelative(r.Transform, "Canvas/TitleScene") != null);
        canvas = roots.FirstOrDefault(r => ObjectPath.FindRelative(r.Transform, "Canvas/OverlayMenu") != null);
    }

    public static string ModeLabel(int mode) => mode switch
    {
        0 => "≪コルヴァンモード≫",
        1 => "≪スマッシュモード≫",
        _ => "≪オリジナルモード≫",
    };

    /// <summary>The mode shown, so a change in the settings window shows at once.</summary>
    private int _shownMode = -1;

    /// <summary>The mode's label, and the continue item, which takes a press only when a checkpoint of the mode is stored.</summary>
    private void ShowMode()
    {
        _shownMode = Config.Instance?.Mode ?? 0;
        if (texts.GetValueOrDefault("Mode") is { } mode) mode.Text = ModeLabel(_shownMode);
        var record = SystemManager.userInfoContinue;
        record?.GetContinueState();
        var resumable = record is { continue_state: not 0 } && record.continue_mode == (Config.Instance?.Mode ?? 0);
        if (Runtime.Find("Canvas/TitleScene/Menu/Item_3", includeInactive: true)?.GetComponent<UIButton>() is { } button) button.Interactable = resumable;
        Runtime.Find("Canvas/TitleScene/Menu/Item_3/Text", includeInactive: true)?.GetComponent<UIRect>()?.Fade(resumable ? 1f : 0.5f, 0);
    }

    public void Reopen()
    {
        status = Status.REOPEN;
        StartRoutine(_coReopen());
    }

    public override void Proc() { }

    public override void Draw()
    {
        switch (status)
        {
            case Status.BEGIN_SOCIAL_LOGIN:
                status = Status.WAIT;
                BeginSignIn();
                break;
            case Status.BEGIN_SOCIAL_RETRY when finishedOp:
                status = Status.WAIT;
                StartRoutine(_coRetryPrompt("GooglePlay", Status.SOCIAL_RETRY));
                break;
            case Status.BEGIN_LOGIN:
                status = Status.WAIT;
                BeginLogin();
                break;
            case Status.BEGIN_RETRY when finishedOp:
                status = Status.WAIT;
                StartRoutine(_coRetryPrompt("ApiServer", Status.RETRY));
                break;
        }
        if ((Config.Instance?.Mode ?? 0) != _shownMode) ShowMode();
        if (status == Status.SUB) ShowPadNameHint();
        ReopenRankingWhenReady();
        ScrollBackground();
    }

    /// <summary>The two tiles drift at their own speeds; the far one breathes between gray levels 0.7 and 1.</summary>
    private void ScrollBackground()
    {
        scrollTime += Runtime.Time.DeltaTime;
        if (images.GetValueOrDefault("BG") is { } bg)
        {
            bg.TextureOffset = new System.Numerics.Vector2(scrollTime * 0.05f, scrollTime * 0.025f);
            var g = MathF.Sin(scrollTime * MathF.PI * 0.5f) * 0.15f + 0.85f;
            bg.Color = new Color(g, g, g, 1f);
        }
        if (images.GetValueOrDefault("BG2") is { } bg2) bg2.TextureOffset = new System.Numerics.Vector2(scrollTime * 0.05f, scrollTime * 0.05f);
    }

    public override void LateDraw() { }
    public override void Destroy() { }

    public override void Enable()
    {
        scene?.SetActive(true);
        canvas?.SetActive(true);
        if (isInitialized) isEnabled = true;
    }

    public override void Disable()
    {
        scene?.SetActive(false);
        canvas?.SetActive(false);
        isEnabled = false;
    }
}
