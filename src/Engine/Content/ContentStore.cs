namespace Engine;

/// <summary>Read-only access to the game's content folder (scenes, prefabs, levels, scripts, art, sound, fonts).</summary>
public sealed class ContentStore
{
    public ContentStore(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>The content folder shipped beside the executable, or the one named by EMILIA_CONTENT.</summary>
    public static ContentStore Default() =>
        new(Environment.GetEnvironmentVariable("EMILIA_CONTENT") is { Length: > 0 } dir ? dir : Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>Full path of a content file; rejects paths that would leave the content folder.</summary>
    public string FullPath(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        if (full != Root && !full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"'{relative}' is outside the content folder.", nameof(relative));
        return full;
    }

    public bool Exists(string relative) => File.Exists(FullPath(relative));
    public string ReadText(string relative) => File.ReadAllText(FullPath(relative));
    public byte[] ReadBytes(string relative) => File.ReadAllBytes(FullPath(relative));

    public IEnumerable<string> List(string folder, string pattern = "*")
    {
        var dir = FullPath(folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
    }
}
