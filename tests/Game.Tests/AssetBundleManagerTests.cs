/*
 * Tests AssetBundleManager against a PackageSite that takes the place of the network downloader
 * and records what was asked for. Engine wires the site into the package cache and initializes the
 * manager; Download then starts a batch and runs frames until a callback reports completion or an
 * error. Most download tests clear the site's Asked list between runs, so that the fetch counts
 * show what was reused and what was fetched again. The remaining tests cover the cache-breaking
 * query, the CRC read from a manifest and lookups of packages that are not loaded.
 */
using Engine;

namespace Game.Tests;

public class AssetBundleManagerTests
{
    /// <summary>
    /// Ends in a slash because package names are appended to it directly, as in Base + "b".
    /// </summary>
    private const string Base = "http://site/nuvo/assets/1.0.0/Android/";

    /// <summary>
    /// Each package is built from its name alone, so a test can build the same bytes again to work
    /// out the expected CRC.
    /// </summary>
    private static PackageSite Site(params string[] names)
    {
        var site = new PackageSite(Base);
        foreach (var n in names) site.Publish(n, PackageSite.Package(n));
        return site;
    }

    /// <summary>Runs a download of <paramref name="names"/> to its end (or its error) and returns the calls it made.</summary>
    private static List<(float Progress, int FileIndex, bool Complete, string? Error)> Download(GameTestEngine engine, PackageSite site, params string[] names)
    {
        var calls = new List<(float, int, bool, string?)>();
        AssetBundleManager.DownloadAssetBundle(names, (p, i, c, e) => calls.Add((p, i, c, e)));
        // Packages are opened in the background, so the end comes after some frames and some real time.
        OnlineGame.RunUntil(engine, () => calls.Any(c => c.Item3 || c.Item4 != null), "the download to end");
        return calls;
    }

    private static GameTestEngine Engine(PackageSite site, string? dataPath = null)
    {
        var engine = new GameTestEngine();
        engine.Runtime.Packages.Downloader = site;
        // Ties the site to the engine's frames, so it moves along while Download runs them.
        engine.Runtime.FrameEnded += site.Tick;
        AssetBundleManager.Initialize(Base, 1);
        return engine;
    }

    [Fact]
    public void First_run_keeps_every_crc_and_downloads_all_a_later_run_with_the_same_crcs_fetches_only_manifests()
    {
        var site = Site("systemscene", "mainscene", "level1");
        using var engine = Engine(site);
        var calls = Download(engine, site, "systemscene", "mainscene", "level1");

        // The final call reports file index 3 for three packages, one past the last zero-based
        // index.
        Assert.Equal((1f, 3, true, null), calls[^1]);
        Assert.Equal(["level1", "mainscene", "systemscene"], AssetBundleManager.GetAllAssetBundleName()!.Order());
        foreach (var n in new[] { "systemscene", "mainscene", "level1" })
        {
            Assert.Equal(PackageSite.Crc(PackageSite.Package(n)).ToString(), engine.Runtime.Preferences.GetString(AssetBundleManager.VersionCacheKeyPrefix + n));
            Assert.Equal(1, site.PackageFetches(n));
        }

        // The next run: a new manager over the same data folder and package cache.
        AssetBundleManager.Unload();
        Assert.Empty(AssetBundleManager.GetAllAssetBundleName()!);
        // Cleared so that the counts below cover the second run only.
        site.Asked.Clear();
        Download(engine, site, "systemscene", "mainscene", "level1");
        Assert.Equal(3, site.ManifestFetches);
        // Three requests in all, three of them manifests, leaves no room for a package fetch.
        Assert.Equal(3, site.Asked.Count);

        // A republished package (new CRC) drops its cached copy and is fetched again before use.
        var republished = PackageSite.Package("level1", "Level1Again");
        site.Publish("level1", republished);
        // Unloading first makes the manager go through the manifests again; the stored CRC of
        // level1 then no longer matches the published one.
        AssetBundleManager.Unload();
        site.Asked.Clear();
        Download(engine, site, "systemscene", "mainscene", "level1");
        Assert.Equal(1, site.PackageFetches("level1"));
        Assert.Equal(0, site.PackageFetches("mainscene"));
        Assert.Equal(PackageSite.Crc(republished).ToString(), engine.Runtime.Preferences.GetString(AssetBundleManager.VersionCacheKeyPrefix + "level1"));
    }

    [Fact]
    public void A_failed_package_reports_its_error_and_a_retry_fetches_only_what_is_still_missing()
    {
        var site = Site("a", "b", "c");
        site.FailOnce.Add(Base + "b");
        using var engine = Engine(site);

        var failed = Download(engine, site, "a", "b", "c");
        // Index 1 is "b", counted from zero, and progress 0 means none of it arrived. "a" stays
        // loaded, which is why the retry does not fetch it.
        Assert.Equal((0f, 1, false, "HTTP/1.1 404 Not Found"), failed[^1]);
        Assert.Equal(["a"], AssetBundleManager.GetAllAssetBundleName()!);

        site.Asked.Clear();
        var retried = Download(engine, site, "a", "b", "c");
        Assert.True(retried[^1].Complete);
        Assert.Equal(0, site.PackageFetches("a"));
        Assert.Equal(1, site.PackageFetches("b"));
        Assert.Equal(1, site.PackageFetches("c"));
    }

    [Fact]
    public void Downloaded_scene_packages_open_their_scenes_and_levels_by_name()
    {
        var site = new PackageSite(Base);
        site.Publish("level7", PackageSite.Package("level7", "Level7"));
        using var engine = Engine(site);
        Download(engine, site, "level7");

        Assert.Equal(["scenes/Level7.scene.json"], LevelPackages.ScenePaths("level7", "Level7"));
        engine.Runtime.Scenes.Load("Level7");
        Assert.NotNull(engine.Runtime.Find("/Level7Root"));
    }

    /// <summary>
    /// The time is joined with "?" when the address has no query yet and with "&amp;" when it has
    /// one. It is written as fourteen digits, from the year down to the second.
    /// </summary>
    [Theory]
    [InlineData("http://site/a/", "http://site/a/x?t=20261223101500")]
    [InlineData("http://site/a?key=1&", "http://site/a?key=1&x&t=20261223101500")]
    public void Every_request_carries_the_time_as_a_cache_breaker(string address, string expected)
    {
        AssetBundleManager.Clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 10, 15, 0, TimeSpan.Zero));
        try
        {
            Assert.Equal(expected, AssetBundleManager.WithCacheBreaker(address + "x"));
        }
        finally
        {
            // The clock is static, so it must be put back even when the assertion fails, or later
            // tests would run on the fixed time.
            AssetBundleManager.Clock = TimeProvider.System;
        }
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        /// <summary>
        /// With the local zone fixed to UTC, the expected text is the same on every machine,
        /// whether local or UTC time is formatted.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// 4294967295 is the largest uint, so parsing as a signed int would fail. "12ab" must give
    /// null, not the leading 12.
    /// </summary>
    [Theory]
    [InlineData("CRC: 1234\nHashes:", 1234u)]
    [InlineData("ManifestFileVersion: 0\r\nCRC: 4294967295\r\n", 4294967295u)]
    [InlineData("Hashes: none\n", null)]
    [InlineData("CRC: 12ab\n", null)]
    public void Manifest_crc_is_the_number_after_the_first_crc_label(string manifest, uint? crc) =>
        Assert.Equal(crc, AssetBundleManager.ReadManifestCrc(System.Text.Encoding.UTF8.GetBytes(manifest)));

    [Fact]
    public void Lookups_of_packages_not_loaded_say_which_and_a_second_initialize_keeps_the_first_address()
    {
        var site = Site();
        using var engine = Engine(site);
        // This second address and version must be ignored; the only trace is the "Has
        // initialized." log line checked below.
        AssetBundleManager.Initialize("http://elsewhere/", 3);

        Assert.Equal(Base, AssetBundleManager.AssetBundleDirectoryURL);
        Assert.Null(AssetBundleManager.GetAssetBundle("mainscene", "MainScene"));
        Assert.False(AssetBundleManager.Contains("mainscene", "MainScene"));
        Assert.Contains(engine.Lines, l => l.Message == "Could not load MainScene. because mainscene has not loaded.");
        Assert.Contains(engine.Lines, l => l.Message == "Has initialized.");
    }
}
