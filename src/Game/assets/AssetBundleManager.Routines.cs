using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

public sealed partial class AssetBundleManager
{
    /// <summary>
    /// The download routine, one at a time (they share <see cref="fileIndex"/>). A fault the routine did not foresee
    /// still reaches <paramref name="update"/> as an error, so the caller can offer a retry rather than wait for ever.
    /// </summary>
    private IEnumerator OneDownload(string[] names, OnDownloadProgressUpdate update)
    {
        downloading = true;
        try
        {
            var steps = Download(names, update);
            while (true)
            {
                bool more;
                try
                {
                    more = steps.MoveNext();
                }
                catch (Exception ex)
                {
                    Log.Error("WWW download had an error:" + ex);
                    update(0, fileIndex, false, ex.Message);
                    more = false;
                }
                if (!more) yield break;
                yield return steps.Current;
            }
        }
        finally
        {
            downloading = false;
        }
    }

    private IEnumerator Download(string[] names, OnDownloadProgressUpdate update)
    {
        var cache = Runtime.Packages;
        if (!cache.IsReady) yield return new WaitUntil(() => cache.IsReady);
        fileIndex = 0;
        if (names.Length == 0)
        {
            update(1, fileIndex, true, null);
            yield break;
        }
        while (true)
        {
            var name = names[fileIndex];
            if (!bundleDic!.ContainsKey(name))
            {
                update(0, fileIndex, false, null);
                var address = baseURL + name;
                var manifest = cache.Downloader.Get(WithCacheBreaker(address + ".manifest"));
                yield return new WaitUntil(() => manifest.IsDone);
                var crc = CheckVersion(cache, name, manifest);

                var request = cache.Request(WithCacheBreaker(address), ver, crc);
                while (!request.IsDone)
                {
                    update(Math.Max(request.Progress, 0f), fileIndex, false, request.Error);
                    yield return null;
                }
                if (request.Error is { } error)
                {
                    update(0, fileIndex, false, error);
                    Log.Error("WWW download had an error:" + error);
                    yield break;
                }
                var bundle = request.Package!;
                if (bundle.Contains(CRYPTO_SIGN + bundle.Name))
                {
                    // Its first use reads the cipher settings from the content, which belongs to the main thread.
                    _ = AESCryption.Config;
                    var wrapper = bundle;
                    var decrypting = Task.Run(() => Decrypt(wrapper));
                    yield return new WaitUntil(() => decrypting.IsCompleted);
                    if (Opened(bundle, decrypting.Result) is not { } opened)
                    {
                        cache.ClearCachedVersions(name);
                        update(0, fileIndex, false, $"{name} could not be decrypted.");
                        yield break;
                    }
                    bundle = opened;
                }
                Keep(name, bundle);
                foreach (var scenePath in bundle.ScenePaths)
                {
                    yield return null;
                    if (UnreadableScene(scenePath) is not { } why) continue;
                    Drop(name, bundle, cache);
                    Log.Error($"WWW download had an error:{name}: {why}");
                    update(0, fileIndex, false, why);
                    yield break;
                }
            }
            fileIndex++;
            if (fileIndex >= names.Length)
            {
                update(1, fileIndex, true, null);
                yield break;
            }
        }
    }

    /// <summary>Why a scene of a package would not open as the game opens it, or null when it reads.</summary>
    private static string? UnreadableScene(string scenePath)
    {
        var scene = SceneNameOf(scenePath);
        try
        {
            Runtime.Current.Scenes.GetDefinition(scene);
            return null;
        }
        catch (Exception ex)
        {
            // A package's scenes are outside input: any way they fail to read makes the package unusable.
            return $"the scene {scene} ({scenePath}) does not read: {ex.Message}";
        }
    }

    /// <summary>Forgets a package that cannot be used, with its cached copy, so a retry fetches it afresh.</summary>
    private static void Drop(string name, ContentPackage bundle, PackageCache cache)
    {
        bundleDic!.Remove(name);
        Release(bundle);
        cache.ClearCachedVersions(name);
    }

    /// <summary>
    /// The published CRC of the package, or null without a usable manifest. A changed CRC drops the cached versions
    /// of the package, so it is fetched again.
    /// </summary>
    private uint? CheckVersion(PackageCache cache, string name, Engine.Download manifest)
    {
        if (manifest.Error != null || ReadManifestCrc(manifest.Bytes!) is not { } crc)
        {
            Log.Warning(name + ".manifest has not found.");
            return null;
        }
        var key = VersionCacheKeyPrefix + name;
        var latest = crc.ToString(CultureInfo.InvariantCulture);
        var prefs = Runtime.Preferences;
        if (!prefs.HasKey(key))
        {
            prefs.SetString(key, latest);
            return crc;
        }
        var current = prefs.GetString(key);
        if (current == latest) return crc;
        prefs.SetString(key, latest);
        cache.ClearCachedVersions(name);
        Log.Info("[" + name + ".manifest] \nLatest CRC : " + latest + "  Current CRC: " + current);
        return crc;
    }

    /// <summary>The package CRC of a manifest: the number after the first "CRC: ", up to the line's end; null when there is none.</summary>
    public static uint? ReadManifestCrc(byte[] manifest)
    {
        var text = System.Text.Encoding.UTF8.GetString(manifest);
        var at = text.IndexOf("CRC: ", StringComparison.Ordinal);
        if (at < 0) return null;
        var rest = text[(at + 5)..];
        var end = rest.IndexOf('\n');
        var number = (end < 0 ? rest : rest[..end]).Trim();
        return uint.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var crc) ? crc : null;
    }

    /// <summary>Defeats caches between the game and the site: each request carries the time it was made.</summary>
    public static string WithCacheBreaker(string address) =>
        address + (address.Contains('?') ? "&" : "?") + "t=" + Clock.GetLocalNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    private IEnumerator Load(string[] names, OnLoadComplete cb)
    {
        var cache = Runtime.Packages;
        if (!cache.IsReady) yield return new WaitUntil(() => cache.IsReady);
        foreach (var name in names)
        {
            if (bundleDic!.ContainsKey(name)) continue;
            var request = cache.Request(baseURL + name, version: null);
            yield return new WaitUntil(() => request.IsDone);
            if (request.Error is { } error)
            {
                cb(false, error);
                Log.Error("error : " + error);
                yield break;
            }
            Keep(name, request.Package!);
        }
        cb(true, null);
    }
}
