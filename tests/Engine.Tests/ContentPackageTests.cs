/*
 * Checks content packages, zip files with an index, and the disk cache that downloads and keeps
 * them. The first class builds packages in memory, loads them back, mounts one over the content
 * folders, and feeds the loader damaged bytes that it must refuse. The second gives the cache a
 * fake site that answers at once and logs each address, so the number of downloads shows whether
 * disk or network was used. Opening a package still happens in the background, so those tests wait
 * for a request to finish before they look at its result.
 */
using System.Text;

namespace Engine.Tests;

public class ContentPackageTests
{
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Builds the package anew on each call, which lets a test compare two builds byte for byte.
    /// The last argument lists which of the files are scenes.
    /// </summary>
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
        // An asset is also found by its bare file name, without folder or extension and in any
        // letter case.
        Assert.True(package.Contains("note"));
        Assert.False(package.Contains("Other"));
        Assert.Equal("packaged", Encoding.UTF8.GetString(package.ReadAsset("NOTE")!));
        // Same files, same bytes: a republished package keeps its CRC.
        Assert.Equal(LevelPackage(), LevelPackage());
    }

    /// <summary>
    /// The first value of each row is only a label, shown when the refusal carries no message. The
    /// altered and understated rows start from valid archives, so each has a single defect.
    /// </summary>
    public static TheoryData<string, byte[]> NotPackages => new()
    {
        { "not a zip", Utf8("hello") },
        { "no index", ZipWith(("scenes/A.scene.json", "{}")) },
        { "index names nothing", ZipWith((ContentPackage.IndexEntry, """{"scenes":[]}""")) },
        { "index unreadable", ZipWith((ContentPackage.IndexEntry, "{")) },
        { "lists a scene it lacks", ZipWith((ContentPackage.IndexEntry, """{"name":"x","scenes":["scenes/A.scene.json"]}""")) },
        { "lists a scene without a path", ZipWith((ContentPackage.IndexEntry, """{"name":"x","scenes":[null]}""")) },
        { "a file altered after it was written", Patched(ZipWith((ContentPackage.IndexEntry, """{"name":"x"}"""), ("a.txt", "packaged")), "packaged", "PACKAGED") },
        { "a file larger than its stated size", StatedSmaller(ZipWith((ContentPackage.IndexEntry, """{"name":"x"}"""), ("a.txt", new string('a', 5000)))) },
        { "a file over the size limit", ContentPackage.Build("x", new Dictionary<string, byte[]> { ["a.bin"] = new byte[ContentPackage.MaxEntryBytes + 1] }) },
    };

    /// <summary>The bytes with the last occurrence of <paramref name="from"/> replaced by as many other bytes.</summary>
    private static byte[] Patched(byte[] bytes, string from, string to)
    {
        // Latin-1 maps each byte to one character, so a position in the text is also the offset in
        // the bytes. The replacement must be as long as the original, and the original must occur,
        // or the copy fails. The checksum stored in the zip stays as it was and no longer matches.
        var at = Encoding.Latin1.GetString(bytes).LastIndexOf(from, StringComparison.Ordinal);
        var copy = (byte[])bytes.Clone();
        Encoding.Latin1.GetBytes(to).CopyTo(copy, at);
        return copy;
    }

    /// <summary>The zip with the last entry's stated inflated size (local header and directory) cut to 10 bytes.</summary>
    private static byte[] StatedSmaller(byte[] zip)
    {
        var copy = (byte[])zip.Clone();
        var text = Encoding.Latin1.GetString(copy);
        // The inflated size is stored twice, 22 bytes into a local header and 24 bytes into a
        // directory record. Both are changed so that they agree on 10 while the content is 5000
        // bytes. Searching from the end finds the last entry, which is the text file and not the
        // index.
        foreach (var (signature, sizeAt) in new[] { ("PK\u0003\u0004", 22), ("PK\u0001\u0002", 24) })
            BitConverter.GetBytes(10).CopyTo(copy, text.LastIndexOf(signature, StringComparison.Ordinal) + sizeAt);
        return copy;
    }

    [Theory]
    [MemberData(nameof(NotPackages))]
    public void Bytes_that_are_not_a_package_are_refused_with_a_reason(string why, byte[] bytes)
    {
        var ex = Assert.Throws<InvalidDataException>(() => ContentPackage.Load(bytes));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message), why);
    }

    /// <summary>A zip of the entries stored uncompressed, so their bytes can be found and altered.</summary>
    private static byte[] ZipWith(params (string Path, string Text)[] entries)
    {
        using var output = new MemoryStream();
        // Closing the archive writes its directory, so that has to happen before the bytes are
        // taken; leaveOpen keeps the stream alive for it.
        using (var zip = new System.IO.Compression.ZipArchive(output, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (path, text) in entries)
            {
                // The entry's stream closes at the end of each pass, because an archive being
                // created allows only one open entry at a time.
                using var s = zip.CreateEntry(path, System.IO.Compression.CompressionLevel.NoCompression).Open();
                s.Write(Utf8(text));
            }
        return output.ToArray();
    }

    [Fact]
    public void A_mounted_package_lies_over_the_folders_and_its_scene_loads_by_name_until_unmounted()
    {
        using var engine = new TestEngine();
        Directory.CreateDirectory(Path.Combine(engine.ContentPath, "scenes"));
        // The folder holds the same scene path with a differently named object, so the object
        // found after loading tells which copy was used.
        File.WriteAllText(Path.Combine(engine.ContentPath, "scenes", "Level9.scene.json"), """{"objects":[{"name":"FromFolder"}]}""");
        var package = ContentPackage.Load(LevelPackage());

        engine.Runtime.Content.Mount(package);
        Assert.Equal("packaged", engine.Runtime.Content.ReadText("Event/Note.txt"));
        Assert.Contains("Event/Note.txt", engine.Runtime.Content.List("Event", "*.txt"));
        engine.Scenes.Load("Level9");
        Assert.NotNull(engine.Runtime.Find("/FromPackage"));

        engine.Runtime.Content.Unmount(package);
        // The note exists only in the package, so it has to vanish with it, while the scene falls
        // back to the folder's copy.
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
            // The download is already finished when it is returned, so no test depends on network
            // timing. Addresses without an entry fail like a missing page.
            if (Files.TryGetValue(url.Split('?')[0], out var bytes)) d.Succeed(bytes);
            else d.Fail("HTTP/1.1 404 Not Found");
            return d;
        }
    }

    private const string Address = "http://site/assets/level9";

    /// <summary>The request once done; opening a package runs in the background.</summary>
    private static PackageRequest Finished(PackageRequest request)
    {
        // The time limit turns a request that never ends into a failed test instead of a hanging
        // run.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(20)), "the request did not end");
        return request;
    }

    /// <summary>
    /// The cache gets its own folder under the engine's data path, and the site serves one valid
    /// package at Address.
    /// </summary>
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

        var first = Finished(cache.Request(Address + "?t=1", 1));
        Assert.Equal("level9", first.Package!.Name);
        Assert.True(cache.IsCached("level9", 1));

        // Only the query differs from the first request. The version must be found on disk
        // regardless of it, so the site is not asked again.
        var again = Finished(cache.Request(Address + "?t=2", 1));
        Assert.NotNull(again.Package);
        Assert.Single(site.Asked);

        Finished(cache.Request(Address, 2));
        Assert.Equal(2, site.Asked.Count);

        cache.ClearCachedVersions("level9");
        Assert.False(cache.IsCached("level9", 1));
        // The request is not waited for: the site has to be asked within the call itself, as the
        // next line counts at once.
        cache.Request(Address, 1);
        Assert.Equal(3, site.Asked.Count);
    }

    [Fact]
    public void Uncached_requests_failures_and_damaged_cache_files()
    {
        using var engine = new TestEngine();
        var (cache, site) = Make(engine);

        Finished(cache.Request(Address, version: null));
        // A request without a version must leave nothing behind, not even under version 0.
        Assert.False(cache.IsCached("level9", 0));

        var missing = Finished(cache.Request("http://site/assets/none", 1));
        Assert.Null(missing.Package);
        Assert.Contains("404", missing.Error);
        Assert.False(cache.IsCached("none", 1));

        // This download succeeds but its bytes are no package, so the error has to come from
        // opening them.
        site.Files["http://site/assets/junk"] = [1, 2, 3];
        var junk = Finished(cache.Request("http://site/assets/junk", 1));
        Assert.Null(junk.Package);
        Assert.NotNull(junk.Error);

        Finished(cache.Request(Address, 5));
        // Overwrites the kept file with one byte. The next request must notice, drop it and
        // download again instead of failing.
        File.WriteAllBytes(Directory.GetFiles(Path.Combine(engine.DataPath, "cache", "level9"), "5.pkg").Single(), [0]);
        var refetched = Finished(cache.Request(Address, 5));
        Assert.NotNull(refetched.Package);
        // The three downloads are the one without a version, version 5, and version 5 again after
        // the damage. The other two addresses do not start with Address and are not counted.
        Assert.Equal(3, site.Asked.Count(a => a.StartsWith(Address)));
    }

    [Fact]
    public void A_downloaded_package_is_inflated_in_the_background_not_in_the_poll_that_sees_the_download_end()
    {
        using var engine = new TestEngine();
        var (cache, _) = Make(engine);

        var request = cache.Request(Address, 1);
        // The download has ended at once; this poll only hands the bytes to the thread pool.
        Assert.False(request.IsDone);
        Assert.Equal("level9", Finished(request).Package!.Name);
    }

    [Fact]
    public void With_a_published_crc_only_those_bytes_are_used_or_kept()
    {
        using var engine = new TestEngine();
        var (cache, site) = Make(engine);
        var published = System.IO.Hashing.Crc32.HashToUInt32(site.Files[Address]);

        // One more than the real checksum cannot match, so good package bytes must be refused and
        // not kept.
        var wrong = Finished(cache.Request(Address, 1, published + 1));
        Assert.Null(wrong.Package);
        Assert.Contains("CRC", wrong.Error);
        Assert.False(cache.IsCached("level9", 1));

        // A kept copy that is not the published package is dropped and fetched again.
        Assert.NotNull(Finished(cache.Request(Address, 1)).Package);
        // The site now serves other content under the same version, while the disk still holds 1,
        // 2, 3. Only the checksum can tell the two apart.
        site.Files[Address] = ContentPackage.Build("level9", new Dictionary<string, byte[]> { ["a.txt"] = [4, 5, 6] });
        site.Asked.Clear();
        var fresh = Finished(cache.Request(Address, 1, System.IO.Hashing.Crc32.HashToUInt32(site.Files[Address])));
        Assert.Equal([4, 5, 6], fresh.Package!.ReadFile("a.txt"));
        // The log was cleared just before, so this counts a single download: the stale copy was
        // rejected and replaced in one go.
        Assert.Single(site.Asked);
        Assert.Equal(site.Files[Address], File.ReadAllBytes(Directory.GetFiles(Path.Combine(engine.DataPath, "cache", "level9"), "1.pkg").Single()));
    }
}
