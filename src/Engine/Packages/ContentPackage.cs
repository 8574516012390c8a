using System.IO.Compression;
using System.IO.Hashing;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// A package of content files (scenes, maps, prefabs, scripts…) held in memory: a zip archive whose entries are
/// content paths, plus an entry "package.json" with the package's name and the scenes it carries. Mounted on the
/// <see cref="ContentStore"/>, its files take precedence over the folders, so scenes load from it by name.
/// </summary>
public sealed class ContentPackage
{
    public const string IndexEntry = "package.json";
    /// <summary>Largest file a package may hold once inflated; the game's largest is a level map of about 150 KB.</summary>
    public const long MaxEntryBytes = 16L << 20;
    /// <summary>Largest sum of a package's inflated files.</summary>
    public const long MaxTotalBytes = 64L << 20;

    private readonly Dictionary<string, byte[]> _files;

    private ContentPackage(string name, IReadOnlyList<string> scenePaths, Dictionary<string, byte[]> files)
    {
        Name = name;
        ScenePaths = scenePaths;
        _files = files;
    }

    public string Name { get; }

    /// <summary>Content paths of the scenes it carries; empty for a package of plain assets.</summary>
    public IReadOnlyList<string> ScenePaths { get; }

    public bool IsScenePackage => ScenePaths.Count > 0;

    /// <summary>Content paths of every file it holds.</summary>
    public IEnumerable<string> Paths => _files.Keys;

    public bool HasFile(string path) => _files.ContainsKey(Normalize(path));

    /// <summary>Whether an asset of that name is in it: a file's content path, or its file name without extension (any case).</summary>
    public bool Contains(string assetName) => Find(assetName) != null;

    /// <summary>The bytes of an asset found as <see cref="Contains"/> does, or null.</summary>
    public byte[]? ReadAsset(string assetName) => Find(assetName) is { } path ? _files[path] : null;

    public byte[] ReadFile(string path) =>
        _files.TryGetValue(Normalize(path), out var bytes) ? bytes : throw new FileNotFoundException($"'{path}' is not in package '{Name}'.");

    private string? Find(string assetName)
    {
        var path = Normalize(assetName);
        if (_files.ContainsKey(path)) return path;
        return _files.Keys.FirstOrDefault(p => string.Equals(Path.GetFileNameWithoutExtension(p), assetName, StringComparison.OrdinalIgnoreCase)
                                               || string.Equals(Path.GetFileName(p), assetName, StringComparison.OrdinalIgnoreCase));
    }

    private static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');

    /// <summary>
    /// Reads a package file. Throws <see cref="InvalidDataException"/> when the bytes are not a whole package: not a
    /// zip, a file that does not inflate to its stated size and CRC, files larger than the limits, or no usable index.
    /// </summary>
    public static ContentPackage Load(byte[] bytes)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            long total = 0;
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/')) continue;
                if (entry.Length > MaxEntryBytes) throw new InvalidDataException($"'{entry.FullName}' is larger than {MaxEntryBytes} bytes inflated.");
                total += entry.Length;
                if (total > MaxTotalBytes) throw new InvalidDataException($"its files are larger than {MaxTotalBytes} bytes inflated.");
                files[Normalize(entry.FullName)] = Inflate(entry);
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            throw new InvalidDataException("Not a content package: " + ex.Message, ex);
        }
        if (!files.Remove(IndexEntry, out var indexBytes)) throw new InvalidDataException($"Not a content package: no {IndexEntry}.");
        PackageIndex index;
        try
        {
            index = JsonSerializer.Deserialize<PackageIndex>(indexBytes) ?? throw new InvalidDataException($"Empty {IndexEntry}.");
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"Not a content package: {IndexEntry} is not readable ({ex.Message}).", ex);
        }
        if (string.IsNullOrWhiteSpace(index.Name)) throw new InvalidDataException($"Not a content package: {IndexEntry} names no package.");
        if ((index.Scenes ?? []).Any(string.IsNullOrWhiteSpace)) throw new InvalidDataException($"Package '{index.Name}' lists a scene without a path.");
        var scenes = (index.Scenes ?? []).Select(Normalize).ToArray();
        if (scenes.FirstOrDefault(s => !files.ContainsKey(s)) is { } missing)
            throw new InvalidDataException($"Package '{index.Name}' lists the scene '{missing}' but does not hold it.");
        return new ContentPackage(index.Name!, scenes, files);
    }

    // The zip's directory states each file's size and CRC; a file that inflates otherwise is damaged, and reading
    // stops one byte past the stated size, so a false size cannot make it inflate without bound.
    private static byte[] Inflate(ZipArchiveEntry entry)
    {
        var data = new byte[entry.Length];
        using var stream = entry.Open();
        stream.ReadExactly(data);
        if (stream.ReadByte() != -1) throw new InvalidDataException($"'{entry.FullName}' inflates to more than its stated {entry.Length} bytes.");
        if (Crc32.HashToUInt32(data) != entry.Crc32) throw new InvalidDataException($"'{entry.FullName}' fails its CRC check.");
        return data;
    }

    /// <summary>Writes a package file: <paramref name="files"/> maps content paths to their bytes.</summary>
    public static byte[] Build(string name, IReadOnlyDictionary<string, byte[]> files, IEnumerable<string>? scenePaths = null)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            // Fixed entry times keep a package's bytes (and so its published CRC) the same for the same files.
            var stamp = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
            void Add(string path, byte[] bytes)
            {
                var entry = zip.CreateEntry(path, CompressionLevel.Optimal);
                entry.LastWriteTime = stamp;
                using var s = entry.Open();
                s.Write(bytes);
            }
            Add(IndexEntry, JsonSerializer.SerializeToUtf8Bytes(new PackageIndex(name, scenePaths?.Select(Normalize).ToArray() ?? [])));
            foreach (var (path, bytes) in files.OrderBy(f => Normalize(f.Key), StringComparer.Ordinal)) Add(Normalize(path), bytes);
        }
        return output.ToArray();
    }

    private sealed record PackageIndex([property: JsonPropertyName("name")] string? Name, [property: JsonPropertyName("scenes")] string[]? Scenes);
}
