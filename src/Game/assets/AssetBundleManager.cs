using Engine;

namespace Game;

/// <summary>
/// The game's asset packages: downloads them from the download site (kept in the engine's package cache between
/// runs and fetched again when the CRC in a package's published manifest changes), decrypts encrypted ones, mounts
/// them over the content and hands them out by name. Class-level; the routines run on one persistent component
/// made by <see cref="Initialize"/>.
/// </summary>
public sealed partial class AssetBundleManager : Component
{
    public delegate void OnDownloadProgressUpdate(float progress, int fileIndex, bool isComplete, string? error);
    public delegate void OnLoadComplete(bool isSuccess, string? error);
    public delegate void OnAsyncLoadAssetComplete(byte[]? asset, bool isSuccess);

    public const string CRYPTO_SIGN = "____cryptosign____";
    /// <summary>Preference key prefix under which each package's last seen CRC is kept.</summary>
    public const string VersionCacheKeyPrefix = "EA_assetbundleversioncache_";

    private static bool initialized;
    private static string baseURL = "";
    private static Dictionary<string, ContentPackage>? bundleDic;
    private static AssetBundleManager? instance;
    private static int fileIndex;
    private static bool downloading;
    private static uint ver = 1;

    /// <summary>Where the cache breaker of each request takes its time from.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static string AssetBundleDirectoryURL
    {
        get
        {
            ForgetOtherRuntime();
            return baseURL;
        }
        set => baseURL = value;
    }

    public static bool Initialized
    {
        get
        {
            ForgetOtherRuntime();
            if (!initialized && baseURL == "") Log.Warning("AssetBundleManager has not been Initialized.");
            return initialized;
        }
    }

    private static Engine.Log Log => Runtime.Current.Log;

    /// <summary>Makes the persistent manager; a second call keeps the first address and version.</summary>
    public static void Initialize(string assetBundleDirectoryURL, uint version)
    {
        ForgetOtherRuntime();
        if (initialized)
        {
            Log.Info("Has initialized.");
            return;
        }
        var host = GameObject.Create("AssetBundleManager");
        Runtime.Current.Scenes.KeepAcrossLoads(host);
        instance = host.AddComponent<AssetBundleManager>();
        initialized = true;
        baseURL = assetBundleDirectoryURL;
        ver = version;
        Log.Info("AssetBundleManager: " + baseURL);
        bundleDic ??= new Dictionary<string, ContentPackage>();
        LevelPackages.ScenePaths = (bundle, asset) => GetAssetBundle(bundle, asset)?.ScenePaths;
    }

    // The manager belongs to one engine run; a new engine (the next test, say) starts uninitialized.
    private static void ForgetOtherRuntime()
    {
        if (instance == null || (!instance.IsDestroyed && Runtime.HasCurrent && instance.GameObject.Scene.Runtime == Runtime.Current)) return;
        initialized = false;
        baseURL = "";
        bundleDic = null;
        instance = null;
        fileIndex = 0;
        downloading = false;
        ver = 1;
        LevelPackages.ScenePaths = (_, _) => null;
    }

    public static void DownloadAssetBundle(string assetBundleName, OnDownloadProgressUpdate update) => DownloadAssetBundle([assetBundleName], update);

    /// <summary>Starts the download routine; ignored (with a warning) while another one runs.</summary>
    public static void DownloadAssetBundle(string[] assetBundleNames, OnDownloadProgressUpdate update)
    {
        ForgetOtherRuntime();
        if (instance == null) return;
        if (downloading)
        {
            Log.Warning("A package download is already under way; another one is not started.");
            return;
        }
        instance.StartRoutine(instance.OneDownload(assetBundleNames, update));
    }

    public static void LoadAssetBundle(string assetBundleName, OnLoadComplete cb) => LoadAssetBundle([assetBundleName], cb);

    public static void LoadAssetBundle(string[] assetBundleNames, OnLoadComplete cb)
    {
        ForgetOtherRuntime();
        instance?.StartRoutine(instance.Load(assetBundleNames, cb));
    }

    /// <summary>The loaded package <paramref name="bundleName"/>; <paramref name="assetName"/> only names what was wanted in the error.</summary>
    public static ContentPackage? GetAssetBundle(string bundleName, string assetName)
    {
        ForgetOtherRuntime();
        if (bundleDic == null) return null;
        if (bundleDic.TryGetValue(bundleName, out var bundle)) return bundle;
        Log.Error("Could not load " + assetName + ". because " + bundleName + " has not loaded.");
        return null;
    }

    /// <summary>The bytes of asset <paramref name="assetName"/> of a loaded package, or null.</summary>
    public static byte[]? GetAsset(string bundleName, string assetName) => GetAssetBundle(bundleName, assetName)?.ReadAsset(assetName);

    /// <summary>An asset read as <typeparamref name="T"/>: text (string) or bytes.</summary>
    public static T? GetAsset<T>(string bundleName, string assetName) where T : class =>
        GetAsset(bundleName, assetName) is not { } bytes ? null
        : typeof(T) == typeof(string) ? new StreamReader(new MemoryStream(bytes)).ReadToEnd() as T
        : bytes as T;

    /// <summary>Reads the asset on a later frame, then <paramref name="cb"/>(asset, true); (none, false) when its package is not loaded.</summary>
    public static void GetAssetAsync(string bundleName, string assetName, OnAsyncLoadAssetComplete cb)
    {
        ForgetOtherRuntime();
        if (!initialized || instance == null) return;
        if (GetAssetBundle(bundleName, assetName) is not { } bundle)
        {
            cb(null, false);
            return;
        }
        instance.StartRoutine(ReadLater(bundle, assetName, cb));
    }

    private static System.Collections.IEnumerator ReadLater(ContentPackage bundle, string assetName, OnAsyncLoadAssetComplete cb)
    {
        yield return null;
        cb(bundle.ReadAsset(assetName), true);
    }

    public static string[]? GetAllAssetBundleName()
    {
        ForgetOtherRuntime();
        if (bundleDic == null)
        {
            Log.Error("It has not been initialized. Please be call Initialize() in advance.");
            return null;
        }
        return bundleDic.Keys.ToArray();
    }

    public static bool Contains(string bundleName, string assetName) => GetAssetBundle(bundleName, assetName)?.Contains(assetName) ?? false;

    /// <summary>Unloads every package; what was already read from them stays.</summary>
    public static void Unload()
    {
        ForgetOtherRuntime();
        if (bundleDic == null) return;
        foreach (var bundle in bundleDic.Values) Release(bundle);
        bundleDic.Clear();
    }

    public static void Unload(string bundleName)
    {
        ForgetOtherRuntime();
        if (bundleDic == null || !bundleDic.Remove(bundleName, out var bundle)) return;
        Release(bundle);
    }

    /// <summary>"scenes/SystemScene.scene.json" and "levels/Level1.tmj" name the scenes "SystemScene" and "Level1".</summary>
    public static string SceneNameOf(string scenePath)
    {
        var name = Path.GetFileNameWithoutExtension(scenePath);
        return name.EndsWith(".scene", StringComparison.Ordinal) ? name[..^".scene".Length] : name;
    }

    private static void Keep(string name, ContentPackage bundle)
    {
        bundleDic![name] = bundle;
        Runtime.Current.Content.Mount(bundle);
    }

    private static void Release(ContentPackage bundle) => Runtime.Current.Content.Unmount(bundle);
}
