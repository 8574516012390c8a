namespace Engine;

/// <summary>
/// Read-only access to the game's content (scenes, prefabs, levels, scripts, art, sound, fonts). Several folders may
/// be layered: a file is taken from the first folder that has it (tests and mods put a small folder over the game's).
/// </summary>
public sealed class ContentStore
{
    private readonly string[] _roots;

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

    public bool Exists(string relative) => File.Exists(FullPath(relative));
    public string ReadText(string relative) => File.ReadAllText(FullPath(relative));
    public byte[] ReadBytes(string relative) => File.ReadAllBytes(FullPath(relative));

    /// <summary>Content paths under a folder in every layer, each once, in ordinal order.</summary>
    public IEnumerable<string> List(string folder, string pattern = "*")
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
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
