using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The boot scene: downloads and loads the asset packages with a progress text, offers a retry when that fails,
/// then opens the system scene (from its package when the game runs from packages).
/// </summary>
public sealed class Initializer : Component
{
    public const string DownloadingText = "データをダウンロード中...\nファイル({0}/{1})...{2}%";
    /// <summary>Shown for a package of which nothing has arrived yet (the site may be slow to answer, or not answer).</summary>
    public const string ConnectingText = "サーバーに接続中...\nファイル({0}/{1})";
    public const string LoadingText = "データをロード中...";
    /// <summary>Folder of the download site that holds the packages, one sub-folder per game version.</summary>
    public const string AssetsPath = "/nuvo/assets/";
    /// <summary>Package folder of a version; one build of the packages serves every desktop.</summary>
    public const string PlatformFolder = "Android/";

    public List<string> _bundleNames = new();
    /// <summary>Base address of the packages; empty takes the download site of the online settings.</summary>
    public string _bundleUrl = "";
    /// <summary>Version whose packages are fetched; empty takes the game's own.</summary>
    public string _appVersion = "";

    private readonly Dictionary<string, UIRect> menuItems = new();
    private readonly Dictionary<string, UIText> texts = new();
    private bool isAssetLoaded;
    private bool isInitializerFinished;
    /// <summary>The retry prompt takes one press; the next download starts only after the prompt has closed.</summary>
    private bool isRetryOpen;

    /// <summary>The scene opened once the packages are in place ("SystemScene", or the first scene of the package "systemscene").</summary>
    public string? OpenedScene { get; private set; }

    protected override void Start()
    {
        Cache(menuItems, "YesNoWindow", "Canvas/YesNoWindow");
        Cache(menuItems, "DownloadRetry", "Canvas/YesNoWindow/DownloadRetry");
        Cache(texts, "download", "Canvas/DownloadText");
        menuItems.GetValueOrDefault("DownloadRetry")?.MoveLocalX(0, 0);
        if (_bundleUrl == "") _bundleUrl = OnlineSettings.Current.downloadHost + AssetsPath;
        // A test's stand-in site has no time-out of its own.
        if (Runtime.Packages.Downloader is HttpDownloader http) http.Timeout = OnlineSettings.Current.RequestTimeout;
        _bundleUrl = _bundleUrl + (_appVersion == "" ? AppVersion.Current : _appVersion) + "/";
        LoadAsset();
    }

    private void Cache<T>(Dictionary<string, T> cache, string key, string path) where T : Component
    {
        if (Runtime.Find(path, includeInactive: true)?.GetComponent<T>() is { } part) cache[key] = part;
        else Runtime.Log.Warning($"Boot UI part '{path}' ({typeof(T).Name}) is missing.");
    }

    private void LoadAsset()
    {
        // Without packages everything the game needs ships with it.
        if (!ProductionChecker.isUseAssetBundle)
        {
            isAssetLoaded = true;
            return;
        }
        AssetBundleManager.Initialize(_bundleUrl + PlatformFolder, 1);
        if (_bundleNames.Count == 0)
        {
            isAssetLoaded = true;
            return;
        }
        if (texts.GetValueOrDefault("download") is { } text)
        {
            text.Text = ProgressText(0, _bundleNames.Count, 0);
            text.Fade(1, 0);
            text.Transform.MoveLocalX(0, 0);
        }
        AssetBundleManager.DownloadAssetBundle(_bundleNames.ToArray(), OnProgress);
    }

    private void OnProgress(float progress, int fileIndex, bool isComplete, string? error)
    {
        var text = texts.GetValueOrDefault("download");
        if (error != null)
        {
            text?.Fade(0, 0.25f);
            StartRoutine(_coRetryDownload());
        }
        else if (isComplete)
        {
            text?.Fade(0, 0.25f);
            if (text != null) text.Text = LoadingText;
            AssetBundleManager.LoadAssetBundle(_bundleNames.ToArray(), OnLoaded);
        }
        else if (text != null)
            text.Text = ProgressText(fileIndex, _bundleNames.Count, progress);
    }

    public static string ProgressText(int fileIndex, int count, float progress) =>
        progress <= 0 ? string.Format(ConnectingText, fileIndex + 1, count) : string.Format(DownloadingText, fileIndex + 1, count, (int)(progress * 100));

    private void OnLoaded(bool isSuccess, string? error)
    {
        if (isSuccess)
        {
            isAssetLoaded = true;
            return;
        }
        texts.GetValueOrDefault("download")?.Fade(0, 0.25f);
        StartRoutine(_coRetryDownload());
    }

    private IEnumerator _coRetryDownload()
    {
        isRetryOpen = true;
        if (menuItems.GetValueOrDefault("YesNoWindow") is { } window)
        {
            window.MoveLocalX(256, 0);
            window.MoveLocalX(0, 0.5f);
        }
        yield return new WaitSeconds(0.5f);
    }

    /// <summary>The retry button of the failed-download prompt.</summary>
    public void _evRetryDownload()
    {
        if (!isRetryOpen) return;
        isRetryOpen = false;
        StartRoutine(_coCloseRetryDownload());
    }

    private IEnumerator _coCloseRetryDownload()
    {
        var window = menuItems.GetValueOrDefault("YesNoWindow");
        window?.MoveLocalX(256, 0.5f);
        yield return new WaitSeconds(0.5f);
        window?.MoveLocalX(400, 0);
        LoadAsset();
    }

    protected override void Update()
    {
        if (!isAssetLoaded || isInitializerFinished) return;
        isInitializerFinished = true;
        var scene = GameScenes.System;
        if (ProductionChecker.isUseAssetBundle)
        {
            foreach (var name in AssetBundleManager.GetAllAssetBundleName() ?? []) Runtime.Log.Info("Loaded package: " + name);
            if (AssetBundleManager.GetAssetBundle("systemscene", GameScenes.System) is { } package)
            {
                if (package.IsScenePackage) scene = AssetBundleManager.SceneNameOf(package.ScenePaths[0]);
                else Runtime.Log.Error("The package systemscene holds no scene; the built-in system scene opens instead.");
            }
        }
        OpenedScene = scene;
        Runtime.Scenes.LoadAsync(scene, additive: false);
    }
}
