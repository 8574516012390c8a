using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

public sealed partial class AssetBundleManager
{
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
                var address = baseURL + name;
                var manifest = cache.Downloader.Get(WithCacheBreaker(address + ".manifest"));
                yield return new WaitUntil(() => manifest.IsDone);
                CheckVersion(cache, name, manifest);

                var request = cache.Request(WithCacheBreaker(address), ver);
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
                    if (DecryptingAssetBundle(bundle) is not { } opened)
                    {
                        update(0, fileIndex, false, $"{name} could not be decrypted.");
                        yield break;
                    }
                    bundle = opened;
                    yield return null;
                }
                Keep(name, bundle);
            }
            fileIndex++;
            if (fileIndex >= names.Length)
            {
                update(1, fileIndex, true, null);
                yield break;
            }
        }
    }

    /// <summary>A changed published CRC drops the cached versions of the package, so it is fetched again.</summary>
    private void CheckVersion(PackageCache cache, string name, Engine.Download manifest)
    {
        if (manifest.Error != null || ReadManifestCrc(manifest.Bytes!) is not { } crc)
        {
            Log.Warning(name + ".manifest has not found.");
            return;
        }
        var key = VersionCacheKeyPrefix + name;
        var latest = crc.ToString(CultureInfo.InvariantCulture);
        var prefs = Runtime.Preferences;
        if (!prefs.HasKey(key))
        {
            prefs.SetString(key, latest);
            return;
        }
        var current = prefs.GetString(key);
        if (current == latest) return;
        prefs.SetString(key, latest);
        cache.ClearCachedVersions(name);
        Log.Info("[" + name + ".manifest] \nLatest CRC : " + latest + "  Current CRC: " + current);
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
