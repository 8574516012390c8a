using Engine;

namespace Game.Tests;

/// <summary>
/// A download site: packages with their manifests under a base address, fetched in memory or served over real HTTP
/// (<see cref="Serve"/>). Queries are ignored when serving and kept in <see cref="Asked"/>; a package can fail once,
/// or (in memory) take a few frames with a progress step.
/// </summary>
public sealed class PackageSite : IDownloader
{
    private readonly object _gate = new();
    private readonly Dictionary<string, byte[]> _files = new();
    private readonly List<(Download Download, byte[] Bytes, int FramesLeft)> _slow = new();

    public PackageSite(string baseAddress) => BaseAddress = baseAddress;

    public string BaseAddress { get; }
    public List<string> Asked { get; } = new();
    public HashSet<string> FailOnce { get; } = new();
    /// <summary>Frames a package download takes; it reports 45 % meanwhile.</summary>
    public int PackageFrames { get; set; }

    public static byte[] Package(string name, string? scene = null) =>
        ContentPackage.Build(name, scene is null
                ? new Dictionary<string, byte[]> { [$"data/{name}.txt"] = "x"u8.ToArray() }
                : new Dictionary<string, byte[]> { [$"scenes/{scene}.scene.json"] = System.Text.Encoding.UTF8.GetBytes($$"""{"objects":[{"name":"{{scene}}Root"}]}""") },
            scene is null ? null : [$"scenes/{scene}.scene.json"]);

    /// <summary>A hand-made package file: its entries (package.json among them) stored uncompressed, in order.</summary>
    public static byte[] Zip(params (string Path, string Text)[] entries)
    {
        using var output = new MemoryStream();
        using (var zip = new System.IO.Compression.ZipArchive(output, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (path, text) in entries)
            {
                using var s = zip.CreateEntry(path, System.IO.Compression.CompressionLevel.NoCompression).Open();
                s.Write(System.Text.Encoding.UTF8.GetBytes(text));
            }
        return output.ToArray();
    }

    /// <summary>The CRC a package's manifest publishes: that of the package file's bytes.</summary>
    public static uint Crc(byte[] package) => System.IO.Hashing.Crc32.HashToUInt32(package);

    public void Publish(string name, byte[] package) => Publish(name, package, Crc(package));

    public void Publish(string name, byte[] package, uint crc)
    {
        lock (_gate)
        {
            _files[BaseAddress + name] = package;
            _files[BaseAddress + name + ".manifest"] = System.Text.Encoding.UTF8.GetBytes($"ManifestFileVersion: 0\nCRC: {crc}\nHashes: none\n");
        }
    }

    /// <summary>Takes a package's manifest away: the game cannot learn its CRC.</summary>
    public void Unpublish(string manifestOf)
    {
        lock (_gate) _files.Remove(BaseAddress + manifestOf + ".manifest");
    }

    /// <summary>Requests of a package itself (not its manifest), by name.</summary>
    public int PackageFetches(string name)
    {
        lock (_gate) return Asked.Count(a => a.Split('?')[0] == BaseAddress + name);
    }

    public int ManifestFetches
    {
        get { lock (_gate) return Asked.Count(a => a.Split('?')[0].EndsWith(".manifest")); }
    }

    /// <summary>Answers the HTTP requests <paramref name="server"/> receives; the base address must lie on it.</summary>
    public void Serve(RecordingHttpStub server) =>
        server.Route = target => Answer(server.BaseAddress + target) is { } bytes ? (200, bytes) : (404, "Not Found"u8.ToArray());

    /// <summary>The file at an address, or null when there is none or it fails this once; every request is kept in <see cref="Asked"/>.</summary>
    private byte[]? Answer(string url)
    {
        lock (_gate)
        {
            Asked.Add(url);
            var address = url.Split('?')[0];
            return FailOnce.Remove(address) || !_files.TryGetValue(address, out var bytes) ? null : bytes;
        }
    }

    public Download Get(string url)
    {
        var address = url.Split('?')[0];
        var d = new Download(url);
        if (Answer(url) is not { } bytes) d.Fail("HTTP/1.1 404 Not Found");
        else if (PackageFrames > 0 && !address.EndsWith(".manifest"))
        {
            d.ReportSize(100);
            d.ReportReceived(45);
            _slow.Add((d, bytes, PackageFrames));
        }
        else d.Succeed(bytes);
        return d;
    }

    /// <summary>Call once per frame: slow downloads finish after their frames.</summary>
    public void Tick()
    {
        for (var i = _slow.Count - 1; i >= 0; i--)
        {
            var (d, bytes, left) = _slow[i];
            if (left > 1) { _slow[i] = (d, bytes, left - 1); continue; }
            d.Succeed(bytes);
            _slow.RemoveAt(i);
        }
    }
}
