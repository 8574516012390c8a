namespace Engine;

/// <summary>
/// Downloaded packages kept on disk between runs, one file per package name and cache version: asking again for a
/// version already fetched is served from disk without touching the network.
/// </summary>
public sealed class PackageCache
{
    private readonly string _folder;
    private readonly Log _log;

    public PackageCache(string folder, IDownloader downloader, Log log)
    {
        _folder = folder;
        _log = log;
        Downloader = downloader;
        Directory.CreateDirectory(folder);
    }

    public IDownloader Downloader { get; set; }

    /// <summary>The cache folder exists and can be used (it is made when the cache is).</summary>
    public bool IsReady => Directory.Exists(_folder);

    /// <summary>
    /// The package at <paramref name="url"/>: with a <paramref name="version"/> from the cache when that version of
    /// that package name was fetched before, else downloaded (and then kept under that version); without one always
    /// downloaded and not kept.
    /// </summary>
    public PackageRequest Request(string url, uint? version)
    {
        var name = NameOf(url);
        var file = version is { } v ? CachedFile(name, v) : null;
        if (file != null && File.Exists(file))
        {
            try
            {
                return PackageRequest.Finished(ContentPackage.Load(File.ReadAllBytes(file)));
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException)
            {
                _log.Warning($"Cached package {name} (version {version}) is damaged and is fetched again: {ex.Message}");
                File.Delete(file);
            }
        }
        return new PackageRequest(Downloader.Get(url), bytes =>
        {
            if (file == null) return;
            try
            {
                AtomicFile.WriteAllBytes(file, bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Not kept means fetched again next run; the package itself is fine.
                _log.Warning($"Package {name} could not be kept in the cache: {ex.Message}");
            }
        });
    }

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

/// <summary>A package being fetched: poll <see cref="IsDone"/> from the main thread, then read the package or the error.</summary>
public sealed class PackageRequest
{
    private readonly Download? _download;
    private readonly Action<byte[]>? _keep;
    private bool _finished;
    private string? _error;
    private ContentPackage? _package;

    internal PackageRequest(Download download, Action<byte[]> keep)
    {
        _download = download;
        _keep = keep;
    }

    private PackageRequest(ContentPackage package)
    {
        _package = package;
        _finished = true;
    }

    internal static PackageRequest Finished(ContentPackage package) => new(package);

    /// <summary>Fraction downloaded (−1 while unknown), 1 once done.</summary>
    public float Progress => _finished ? 1f : _download!.Progress;

    /// <summary>Why it failed, once done; null while it runs and on success.</summary>
    public string? Error => IsDone ? _error : null;

    /// <summary>The package, once done without error.</summary>
    public ContentPackage? Package => IsDone ? _package : null;

    public bool IsDone
    {
        get
        {
            if (_finished) return true;
            if (!_download!.IsDone) return false;
            _finished = true;
            if (_download.Error is { } error) { _error = error; return true; }
            try
            {
                _package = ContentPackage.Load(_download.Bytes!);
                _keep!(_download.Bytes!);
            }
            catch (InvalidDataException ex)
            {
                _error = $"{_download.Url}: {ex.Message}";
            }
            return true;
        }
    }
}
