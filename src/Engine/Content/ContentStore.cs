using System.IO.Enumeration;

namespace Engine;

/// <summary>
/// Read-only access to the game's content (scenes, prefabs, levels, scripts, art, sound, fonts). Several folders may
/// be layered: a file is taken from the first folder that has it (tests and mods put a small folder over the game's).
/// Mounted packages lie over all folders: the newest mounted package that holds a file serves it.
/// </summary>
public sealed class ContentStore
{
    private readonly string[] _roots;
    private readonly List<ContentPackage> _packages = new();

    public ContentStore(string root, params string[] lowerRoots)
    {
        _roots = new[] { root }.Concat(lowerRoots).Select(Path.GetFullPath).ToArray();
    }

    /// <summary>The top folder.</summary>
    public string Root => _roots[0];

    /// <summary>The content folder shipped beside the executable, or the one named by EMILIA_CONTENT.</summary>
    public static ContentStore Default() =>
        new(Environment.GetEnvironmentVariable("EMILIA_CONTENT") is { Length: > 0 } dir ? dir : Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>Full path of a content file in the first folder that has it; rejects paths that would leave the content folders.</summary>
    public string FullPath(string relative)
    {
        string? first = null;
        foreach (var root in _roots)
        {
            var full = Inside(root, relative);
            first ??= full;
            if (File.Exists(full) || Directory.Exists(full)) return full;
        }
        return first!;
    }

    private static string Inside(string root, string relative)
    {
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (full != root && !full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"'{relative}' is outside the content folder.", nameof(relative));
        return full;
    }

    /// <summary>Puts a package's files over the folders (mounting it again moves it to the top).</summary>
    public void Mount(ContentPackage package)
    {
        _packages.Remove(package);
        _packages.Add(package);
    }

    public void Unmount(ContentPackage package) => _packages.Remove(package);

    private ContentPackage? PackageWith(string relative)
    {
        for (var i = _packages.Count - 1; i >= 0; i--)
            if (_packages[i].HasFile(relative)) return _packages[i];
        return null;
    }

    public bool Exists(string relative) => PackageWith(relative) != null || File.Exists(FullPath(relative));
    public string ReadText(string relative) => PackageWith(relative) is { } p ? new StreamReader(new MemoryStream(p.ReadFile(relative))).ReadToEnd() : File.ReadAllText(FullPath(relative));
    public byte[] ReadBytes(string relative) => PackageWith(relative) is { } p ? p.ReadFile(relative) : File.ReadAllBytes(FullPath(relative));

    /// <summary>Content paths under a folder in every layer, each once, in ordinal order.</summary>
    public IEnumerable<string> List(string folder, string pattern = "*")
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var prefix = folder.Replace('\\', '/').TrimEnd('/') + "/";
        foreach (var path in _packages.SelectMany(p => p.Paths))
            if (path.StartsWith(prefix, StringComparison.Ordinal) && FileSystemName.MatchesSimpleExpression(pattern, Path.GetFileName(path))) found.Add(path);
        foreach (var root in _roots)
        {
            var dir = Inside(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories))
                found.Add(Path.GetRelativePath(root, f).Replace('\\', '/'));
        }
        return found;
    }
}
