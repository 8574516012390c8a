using Engine;

namespace Game.Tests;

/// <summary>
/// A download site in memory: packages with their manifests under a base address. Queries are ignored when
/// serving and kept in <see cref="Asked"/>; a package can fail once, or take a few frames with a progress step.
/// </summary>
public sealed class PackageSite : IDownloader
{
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

    public void Publish(string name, byte[] package, uint crc)
    {
        _files[BaseAddress + name] = package;
        _files[BaseAddress + name + ".manifest"] = System.Text.Encoding.UTF8.GetBytes($"ManifestFileVersion: 0\nCRC: {crc}\nHashes: none\n");
    }

    /// <summary>Requests of a package itself (not its manifest), by name.</summary>
    public int PackageFetches(string name) => Asked.Count(a => a.Split('?')[0] == BaseAddress + name);
    public int ManifestFetches => Asked.Count(a => a.Split('?')[0].EndsWith(".manifest"));

    public Download Get(string url)
    {
        Asked.Add(url);
        var address = url.Split('?')[0];
        var d = new Download(url);
        if (FailOnce.Remove(address) || !_files.TryGetValue(address, out var bytes)) d.Fail("HTTP/1.1 404 Not Found");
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
