using System.IO.Hashing;

namespace Engine;

/// <summary>
/// Downloaded packages kept on disk between runs, one file per package name and cache version: asking again for a
/// version already fetched is served from disk without touching the network.
/// </summary>
public sealed class PackageCache
{
    private readonly string _folder;

    public PackageCache(string folder, IDownloader downloader, Log log)
    {
        _folder = folder;
        Log = log;
        Downloader = downloader;
        Directory.CreateDirectory(folder);
    }

    public IDownloader Downloader { get; set; }

    /// <summary>The cache folder exists and can be used (it is made when the cache is).</summary>
    public bool IsReady => Directory.Exists(_folder);

    /// <summary>
    /// The package at <paramref name="url"/>: with a <paramref name="version"/> from the cache when that version of
    /// that package name was fetched before, else downloaded (and then kept under that version); without one always
    /// downloaded and not kept. With a <paramref name="crc"/> (of the package file's bytes) only a file with that CRC
    /// is used or kept: a cached copy without it is dropped and fetched again, a download without it fails.
    /// </summary>
    public PackageRequest Request(string url, uint? version, uint? crc = null) =>
        new(this, url, version is { } v ? CachedFile(NameOf(url), v) : null, crc);

    internal Log Log { get; }

    /// <summary>Forgets every cached version of the package <paramref name="name"/>.</summary>
    public void ClearCachedVersions(string name)
    {
        var dir = Path.Combine(_folder, SafeName(name));
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    public bool IsCached(string name, uint version) => File.Exists(CachedFile(name, version));

    /// <summary>The package name of an address: its last path segment, without query.</summary>
    public static string NameOf(string url)
    {
        var path = url.Split('?', '#')[0].TrimEnd('/');
        return path[(path.LastIndexOf('/') + 1)..];
    }

    private string CachedFile(string name, uint version) => Path.Combine(_folder, SafeName(name), version + ".pkg");

    // Package names come from addresses; only plain names may become folder names.
    private static string SafeName(string name) =>
        name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') && name.Trim('.').Length > 0
            ? name
            : Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(name)))[..32];
}

/// <summary>
/// A package being fetched: poll <see cref="IsDone"/> from the main thread, then read the package or the error.
/// Reading and inflating a package file (and keeping it in the cache) run on the thread pool, so a large package
/// never holds up a frame.
/// </summary>
public sealed class PackageRequest
{
    private readonly PackageCache _cache;
    private readonly string _url;
    private readonly string? _file;
    private readonly uint? _crc;
    private Download? _download;
    private Task<Opened>? _opening;
    private bool _finished;
    private string? _error;
    private ContentPackage? _package;

    internal PackageRequest(PackageCache cache, string url, string? file, uint? crc)
    {
        _cache = cache;
        _url = url;
        _file = file;
        _crc = crc;
        if (file != null && File.Exists(file)) _opening = Task.Run(() => Open(File.ReadAllBytes(file), crc, keepAt: null));
        else _download = cache.Downloader.Get(url);
    }

    /// <summary>Fraction downloaded (−1 while unknown), 1 once done; a copy in the cache has nothing left to fetch.</summary>
    public float Progress => _finished ? 1f : _download?.Progress ?? 1f;

    /// <summary>Why it failed, once done; null while it runs and on success.</summary>
    public string? Error => IsDone ? _error : null;

    /// <summary>The package, once done without error.</summary>
    public ContentPackage? Package => IsDone ? _package : null;

    public bool IsDone
    {
        get
        {
            if (!_finished) Advance();
            return _finished;
        }
    }

    private void Advance()
    {
        if (_opening is { IsCompleted: true } opening)
        {
            _opening = null;
            if (opening.IsCompletedSuccessfully)
            {
                _package = opening.Result.Package;
                if (opening.Result.KeepFailure is { } why) _cache.Log.Warning($"Package {PackageCache.NameOf(_url)} could not be kept in the cache: {why}");
                _finished = true;
            }
            else if (_download == null)
            {
                _cache.Log.Warning($"Cached package {PackageCache.NameOf(_url)} is damaged or outdated and is fetched again: {Reason(opening.Exception)}");
                TryDelete(_file!);
                _download = _cache.Downloader.Get(_url);
            }
            else
            {
                _error = $"{_download.Url}: {Reason(opening.Exception)}";
                _finished = true;
            }
            return;
        }
        if (_opening != null || _download is not { IsDone: true } download) return;
        if (download.Error is { } error)
        {
            _error = error;
            _finished = true;
            return;
        }
        var bytes = download.Bytes!;
        _opening = Task.Run(() => Open(bytes, _crc, _file));
    }

    private sealed record Opened(ContentPackage Package, string? KeepFailure);

    private static Opened Open(byte[] bytes, uint? crc, string? keepAt)
    {
        if (crc is { } published && Crc32.HashToUInt32(bytes) is var actual && actual != published)
            throw new InvalidDataException($"the package's CRC is {actual}, not the published {published}.");
        var package = ContentPackage.Load(bytes);
        if (keepAt == null) return new Opened(package, null);
        try
        {
            AtomicFile.WriteAllBytes(keepAt, bytes);
            return new Opened(package, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not kept means fetched again next run; the package itself is fine.
            return new Opened(package, ex.Message);
        }
    }

    // Whatever went wrong in the background is the request's error, so the caller always hears back.
    private static string Reason(AggregateException? failure) => failure?.InnerException?.Message ?? failure?.Message ?? "unknown failure";

    private static void TryDelete(string file)
    {
        // A copy that cannot be deleted is replaced when the fresh download is kept.
        try { File.Delete(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
