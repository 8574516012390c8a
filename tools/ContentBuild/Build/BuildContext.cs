using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace ContentBuild.Build;

/// <summary>Where a build reads its sources and writes content, and the manifest of what it wrote.</summary>
public sealed class BuildContext(string repoRoot, string contentDir, string? sheetDir)
{
    public string RepoRoot { get; } = repoRoot;
    public string ContentDir { get; } = contentDir;
    public string SourceDir { get; } = Path.Combine(repoRoot, "tools", "ContentBuild", "sources");
    /// <summary>Contact sheets go here; null skips them.</summary>
    public string? SheetDir { get; } = sheetDir;
    public Manifest Manifest { get; } = new();

    public void Write(string contentPath, byte[] data)
    {
        var full = Path.Combine(ContentDir, contentPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, data);
    }

    public void WriteJson(string contentPath, object value) => Write(contentPath, Json.Encode(value));

    public void WriteSheet(string fileName, byte[] png)
    {
        if (SheetDir is null) return;
        Directory.CreateDirectory(SheetDir);
        File.WriteAllBytes(Path.Combine(SheetDir, fileName), png);
    }

    public static string FindRepoRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EmiliasAscent.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("EmiliasAscent.slnx not found above " + start);
    }
}

public static class Json
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    /// <summary>Indented UTF-8 JSON with "\n" line ends and a final newline, the same on every platform.</summary>
    public static byte[] Encode(object value) =>
        Encoding.UTF8.GetBytes(JsonSerializer.Serialize(value, Options).Replace("\r\n", "\n") + "\n");
}

/// <summary>Every built asset by kind and the name the game asks for, written to content/manifest.json.</summary>
public sealed class Manifest
{
    private readonly SortedDictionary<string, SortedDictionary<string, string>> _kinds = new(StringComparer.Ordinal);

    public void Add(string kind, string name, string contentPath)
    {
        lock (_kinds)
        {
            if (!_kinds.TryGetValue(kind, out var names)) _kinds[kind] = names = new(StringComparer.Ordinal);
            if (!names.TryAdd(name, contentPath)) throw new InvalidOperationException($"{kind} '{name}' is built twice");
        }
    }

    public IReadOnlyDictionary<string, SortedDictionary<string, string>> Kinds => _kinds;
}
