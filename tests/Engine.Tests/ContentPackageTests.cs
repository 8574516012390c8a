using System.Text;

namespace Engine.Tests;

public class ContentPackageTests
{
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    private static byte[] LevelPackage(string sceneText = """{"objects":[{"name":"FromPackage"}]}""") =>
        ContentPackage.Build("level9", new Dictionary<string, byte[]>
        {
            ["scenes/Level9.scene.json"] = Utf8(sceneText),
            ["Event/Note.txt"] = Utf8("packaged"),
        }, ["scenes/Level9.scene.json"]);

    [Fact]
    public void A_built_package_reads_back_with_its_name_scenes_and_assets_found_by_path_or_name()
    {
        var package = ContentPackage.Load(LevelPackage());

        Assert.Equal("level9", package.Name);
        Assert.True(package.IsScenePackage);
        Assert.Equal(["scenes/Level9.scene.json"], package.ScenePaths);
        Assert.True(package.Contains("Event/Note.txt"));
        Assert.True(package.Contains("note"));
        Assert.False(package.Contains("Other"));
        Assert.Equal("packaged", Encoding.UTF8.GetString(package.ReadAsset("NOTE")!));
        // Same files, same bytes: a republished package keeps its CRC.
        Assert.Equal(LevelPackage(), LevelPackage());
    }

    public static TheoryData<string, byte[]> NotPackages => new()
    {
        { "not a zip", Utf8("hello") },
        { "no index", ZipWith(("scenes/A.scene.json", "{}")) },
        { "index names nothing", ZipWith((ContentPackage.IndexEntry, """{"scenes":[]}""")) },
        { "index unreadable", ZipWith((ContentPackage.IndexEntry, "{")) },
        { "lists a scene it lacks", ZipWith((ContentPackage.IndexEntry, """{"name":"x","scenes":["scenes/A.scene.json"]}""")) },
    };

    [Theory]
    [MemberData(nameof(NotPackages))]
    public void Bytes_that_are_not_a_package_are_refused_with_a_reason(string why, byte[] bytes)
    {
        var ex = Assert.Throws<InvalidDataException>(() => ContentPackage.Load(bytes));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message), why);
    }

    private static byte[] ZipWith(params (string Path, string Text)[] entries)
    {
        using var output = new MemoryStream();
        using (var zip = new System.IO.Compression.ZipArchive(output, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (path, text) in entries)
            {
                using var s = zip.CreateEntry(path).Open();
                s.Write(Utf8(text));
            }
        return output.ToArray();
    }

    [Fact]
    public void A_mounted_package_lies_over_the_folders_and_its_scene_loads_by_name_until_unmounted()
    {
        using var engine = new TestEngine();
        Directory.CreateDirectory(Path.Combine(engine.ContentPath, "scenes"));
        File.WriteAllText(Path.Combine(engine.ContentPath, "scenes", "Level9.scene.json"), """{"objects":[{"name":"FromFolder"}]}""");
        var package = ContentPackage.Load(LevelPackage());

        engine.Runtime.Content.Mount(package);
        Assert.Equal("packaged", engine.Runtime.Content.ReadText("Event/Note.txt"));
        Assert.Contains("Event/Note.txt", engine.Runtime.Content.List("Event", "*.txt"));
        engine.Scenes.Load("Level9");
        Assert.NotNull(engine.Runtime.Find("/FromPackage"));

        engine.Runtime.Content.Unmount(package);
        Assert.False(engine.Runtime.Content.Exists("Event/Note.txt"));
        engine.Scenes.Load("Level9", additive: false);
        Assert.NotNull(engine.Runtime.Find("/FromFolder"));
    }
}

public class PackageCacheTests
{
    /// <summary>Serves fixed bytes per address (query ignored) and counts what was asked.</summary>
    private sealed class Site : IDownloader
    {
        public Dictionary<string, byte[]> Files { get; } = new();
        public List<string> Asked { get; } = new();

        public Download Get(string url)
        {
            Asked.Add(url);
            var d = new Download(url);
            if (Files.TryGetValue(url.Split('?')[0], out var bytes)) d.Succeed(bytes);
            else d.Fail("HTTP/1.1 404 Not Found");
            return d;
        }
    }

    private const string Address = "http://site/assets/level9";

    private static (PackageCache Cache, Site Site) Make(TestEngine engine)
    {
        var site = new Site();
        site.Files[Address] = ContentPackage.Build("level9", new Dictionary<string, byte[]> { ["a.txt"] = [1, 2, 3] });
        return (new PackageCache(Path.Combine(engine.DataPath, "cache"), site, engine.Runtime.Log), site);
    }

    [Fact]
    public void A_version_fetched_once_is_served_from_disk_until_its_versions_are_cleared()
    {
        using var engine = new TestEngine();
        var (cache, site) = Make(engine);

        var first = cache.Request(Address + "?t=1", 1);
        Assert.True(first.IsDone);
        Assert.Equal("level9", first.Package!.Name);
        Assert.True(cache.IsCached("level9", 1));

        var again = cache.Request(Address + "?t=2", 1);
        Assert.True(again.IsDone);
        Assert.NotNull(again.Package);
        Assert.Single(site.Asked);

        cache.Request(Address, 2);
        Assert.Equal(2, site.Asked.Count);

        cache.ClearCachedVersions("level9");
        Assert.False(cache.IsCached("level9", 1));
        cache.Request(Address, 1);
        Assert.Equal(3, site.Asked.Count);
    }

    [Fact]
    public void Uncached_requests_failures_and_damaged_cache_files()
    {
        using var engine = new TestEngine();
        var (cache, site) = Make(engine);

        cache.Request(Address, version: null);
        Assert.False(cache.IsCached("level9", 0));

        var missing = cache.Request("http://site/assets/none", 1);
        Assert.True(missing.IsDone);
        Assert.Null(missing.Package);
        Assert.Contains("404", missing.Error);
        Assert.False(cache.IsCached("none", 1));

        site.Files["http://site/assets/junk"] = [1, 2, 3];
        var junk = cache.Request("http://site/assets/junk", 1);
        Assert.True(junk.IsDone);
        Assert.Null(junk.Package);
        Assert.NotNull(junk.Error);

        Assert.True(cache.Request(Address, 5).IsDone);
        File.WriteAllBytes(Directory.GetFiles(Path.Combine(engine.DataPath, "cache", "level9"), "5.pkg").Single(), [0]);
        var refetched = cache.Request(Address, 5);
        Assert.NotNull(refetched.Package);
        Assert.Equal(3, site.Asked.Count(a => a.StartsWith(Address)));
    }
}
