namespace Engine;

/// <summary>Tiled stores file references relative to the file that holds them; the engine wants content paths.</summary>
internal static class TiledPaths
{
    private const string Root = "/content-root";

    /// <summary>The content path of <paramref name="relative"/> as written in the file at content path <paramref name="from"/>.</summary>
    public static string Resolve(string from, string relative)
    {
        var dir = Path.GetDirectoryName(from.Replace('\\', '/')) ?? "";
        var full = Path.GetFullPath(Path.Combine(Root, dir, relative.Replace('\\', '/')));
        var rel = Path.GetRelativePath(Root, full).Replace('\\', '/');
        if (rel.StartsWith("..", StringComparison.Ordinal)) throw new SceneFormatException(from, $"'{relative}' points outside the content folder");
        return rel;
    }
}
