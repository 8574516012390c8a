/*
 * Runs the boot scene's package download end to end, from HTTP fetch to opened system scene, and
 * checks that bad, stalled or oversized packages lead to the retry prompt. The constructor serves
 * a PackageSite through a loopback server; a test publishes packages there and calls Boot, which
 * sets the online settings, creates the engine and loads the boot scene. Frames are then run until
 * the prompt has slid in or a scene has opened, and TapRetry presses the button in between. Boot
 * must come before anything that uses Engine, DownloadText or Window.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>
/// The boot scene fetching its packages over real HTTP from a loopback download site, through the engine's own
/// downloader and package cache, with the online settings' download host and time-out; the retry button is tapped.
/// </summary>
public sealed class BootDownloadTests : IDisposable
{
    private const string Version = "1.0.3";
    private const string PackagedScene = "PackagedSystem";
    /// <summary>The retry button in canvas units, with the prompt in place.</summary>
    private static readonly Vector2 RetryButton = new(0, -34);

    /// <summary>
    /// Static and lazy, so the font file is read once and only if a test checks glyphs. Single
    /// throws unless the folder holds exactly one .otf file.
    /// </summary>
    private static readonly Lazy<FontCoverage> Font = new(() =>
        new FontCoverage(File.ReadAllBytes(Directory.GetFiles(Path.Combine(GameTestEngine.GameContentRoot, "fonts"), "*.otf").Single())));

    /// <summary>
    /// Captured before Boot replaces the process-wide settings, so that Dispose can put them back.
    /// </summary>
    private readonly OnlineSettings _previous = OnlineSettings.Current;
    private readonly RecordingHttpStub _server = new();
    private readonly PackageSite _site;
    private GameTestEngine? _engine;

    public BootDownloadTests()
    {
        // Has to be the address the boot scene puts together from the download host and app
        // version set in Boot; with any difference its requests would miss the published packages.
        _site = new PackageSite(_server.BaseAddress + Initializer.AssetsPath + Version + "/" + Initializer.PlatformFolder);
        _site.Serve(_server);
    }

    public void Dispose()
    {
        // Still null when a test fails before Boot, hence the null check. The engine goes before
        // the server it downloads from.
        _engine?.Dispose();
        _server.Dispose();
        OnlineSettings.Current = _previous;
    }

    private GameTestEngine Engine => _engine!;

    /// <summary>
    /// The settings are in place before the engine exists. The bundle names and version are set
    /// after the scene is loaded but before any frame runs, and the download starts only once
    /// frames do.
    /// </summary>
    private Initializer Boot(float timeoutSeconds, params string[] bundles)
    {
        OnlineSettings.Current = new OnlineSettings { downloadHost = _server.BaseAddress, requestTimeoutSeconds = timeoutSeconds };
        _engine = new GameTestEngine();
        ProductionChecker.isUseAssetBundle = true;
        // Gives the system scene's name a scene with a single object. AssertOpened checks the
        // opened scene's name, so this one cannot pass for the packaged one.
        Engine.Runtime.Scenes.Register(SceneFileReader.Parse(GameScenes.System, """{"objects":[{"name":"StandInSystem"}]}"""));
        Engine.Runtime.Scenes.Load(GameScenes.Boot, additive: false);
        var boot = Engine.Runtime.FindFirst<Initializer>()!;
        boot._bundleNames = bundles.ToList();
        boot._appVersion = Version;
        // Inactive objects are included because the text and the window may still be hidden at
        // this point.
        DownloadText = Engine.Runtime.Find("Canvas/DownloadText", includeInactive: true)!.GetComponent<UIText>()!;
        Window = Engine.Runtime.Find("Canvas/YesNoWindow", includeInactive: true)!.Transform;
        return boot;
    }

    /// <summary>
    /// The scene list is always valid, so a test that passes its own sceneJson breaks the scene
    /// alone and not the package around it.
    /// </summary>
    private static byte[] SystemPackage(string sceneJson = """{"objects":[{"name":"PackagedSystemRoot"}]}""") =>
        PackageSite.Zip(("package.json", """{"name":"systemscene","scenes":["scenes/PackagedSystem.scene.json"]}"""),
            ("scenes/PackagedSystem.scene.json", sceneJson));

    // The boot scene is gone once the system scene opens; its parts are watched through the objects themselves.
    private UIText DownloadText { get; set; } = null!;
    private Transform Window { get; set; } = null!;

    private void Until(Func<bool> condition, string what) => OnlineGame.RunUntil(Engine, condition, what);

    /// <summary>Until the retry prompt has slid in.</summary>
    private void UntilPrompt(Initializer boot) =>
        Until(() => boot.OpenedScene == null && Math.Abs(Window.LocalPosition.X) < 0.01f, "the retry prompt");

    /// <summary>
    /// The pointer takes window coordinates, so the canvas position is converted first. Two frames
    /// then run so that the tap is handled before the caller goes on.
    /// </summary>
    private void TapRetry()
    {
        Engine.Pointer.Hold(Engine.Runtime.Display.CanvasToWindow(RetryButton)).Release();
        Engine.Frames(2);
    }

    private void AssertOpened(Initializer boot)
    {
        Until(() => boot.OpenedScene != null, "the system scene");
        Assert.Equal(PackagedScene, boot.OpenedScene);
        Engine.Frames(2);
        // This root object exists only in the downloaded package, so finding it proves that the
        // package's content was opened.
        Assert.NotNull(Engine.Runtime.Find("/PackagedSystemRoot"));
    }

    [Fact]
    public void A_second_press_of_retry_starts_no_second_download_and_the_file_count_never_goes_back()
    {
        _site.Publish("systemscene", SystemPackage());
        foreach (var n in new[] { "level1", "level2", "level3" }) _site.Publish(n, PackageSite.Package(n));
        // The first attempt gets systemscene and then fails on level1, so the retry has three
        // packages left to fetch.
        _site.FailOnce.Add(_site.BaseAddress + "level1");
        var boot = Boot(10, "systemscene", "level1", "level2", "level3");
        UntilPrompt(boot);

        // Counts only what the retry asks for, which is how systemscene can be expected at 0.
        _site.Asked.Clear();
        TapRetry();
        TapRetry();
        var files = new List<int>();
        Until(() =>
        {
            // Takes the single digit after the first "(" as the file number, which is enough for
            // four files. Text without a bracket is skipped.
            if (DownloadText.Text is var t && t.IndexOf('(') is var at and >= 0) files.Add(t[at + 1] - '0');
            return boot.OpenedScene != null;
        }, "the system scene");

        Assert.Equal(0, _site.PackageFetches("systemscene"));
        Assert.All(new[] { "level1", "level2", "level3" }, n => Assert.Equal(1, _site.PackageFetches(n)));
        // Equal to its own sorted copy means the numbers never fall; repeats are allowed.
        Assert.Equal(files.Order(), files);
        Assert.Equal(PackagedScene, boot.OpenedScene);
    }

    [Fact]
    public void A_package_whose_bytes_differ_from_the_published_crc_is_not_kept_and_the_good_one_opens_after_retry()
    {
        var good = SystemPackage();
        // Damaged in transit: still a zip, its scene no longer reads.
        var damaged = SystemPackage("""{"objects":[{"name":"PackagedSystemRoot"}""" + "   ");
        // Publishes the damaged bytes with the CRC of the good ones, so the mismatch shows as soon
        // as the two are compared.
        _site.Publish("systemscene", damaged, PackageSite.Crc(good));
        var boot = Boot(10, "systemscene");

        UntilPrompt(boot);
        Assert.False(Engine.Runtime.Packages.IsCached("systemscene", 1));
        Assert.Contains(Engine.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("CRC"));

        // Replaces both the bytes and the published CRC, so the retry meets a consistent package.
        _site.Publish("systemscene", good);
        TapRetry();
        AssertOpened(boot);
        Assert.True(Engine.Runtime.Packages.IsCached("systemscene", 1));
    }

    public static TheoryData<string, byte[]> UnreadablePackages => new()
    {
        // An entry altered after it was written: the zip opens, the entry's CRC no longer matches.
        { "an altered entry", Altered(SystemPackage(), "PackagedSystemRoot", "PackagedSystemRoom") },
        { "a scene list holding null", PackageSite.Zip(("package.json", """{"name":"systemscene","scenes":[null]}""")) },
        { "a scene that is not JSON", SystemPackage("""{"objects":[{"name":""") },
        { "a scene without objects", SystemPackage("""{"things":[]}""") },
        { "a scene path that opens no scene", PackageSite.Zip(("package.json", """{"name":"systemscene","scenes":["data/PackagedSystem.txt"]}"""), ("data/PackagedSystem.txt", "x")) },
    };

    /// <summary>
    /// Latin-1 maps each byte to one character and back, so a text index is also a byte index. The
    /// text searched for must be stored uncompressed, or it is not found and the copy throws at
    /// index -1. Both texts need the same length to keep the zip's offsets valid, as "Root" and
    /// "Room" do.
    /// </summary>
    private static byte[] Altered(byte[] package, string from, string to)
    {
        var text = System.Text.Encoding.Latin1.GetString(package);
        var at = text.LastIndexOf(from, StringComparison.Ordinal);
        var bytes = (byte[])package.Clone();
        System.Text.Encoding.Latin1.GetBytes(to).CopyTo(bytes, at);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(UnreadablePackages))]
    public void A_package_that_does_not_read_brings_the_retry_prompt_and_is_dropped_so_the_good_one_opens(string what, byte[] bad)
    {
        // Published as it is (its manifest's CRC is its own), so only reading it can tell.
        _site.Publish("systemscene", bad);
        var boot = Boot(10, "systemscene");

        UntilPrompt(boot);
        Assert.False(Engine.Runtime.Packages.IsCached("systemscene", 1), what);
        // The manager must not hold on to the package either, or the retry could take it as
        // already loaded.
        Assert.Null(AssetBundleManager.GetAssetBundle("systemscene", GameScenes.System));

        _site.Publish("systemscene", SystemPackage());
        TapRetry();
        AssertOpened(boot);
    }

    [Fact]
    public void A_copy_kept_by_an_earlier_run_that_is_not_the_published_package_is_dropped_and_fetched_again()
    {
        var good = SystemPackage();
        _site.Publish("systemscene", good);
        var boot = Boot(10, "systemscene");

        // What an earlier run kept under the CRC it saw: a whole zip, but not the published bytes (its scene does not read).
        var cache = Engine.Runtime.Packages;
        var http = cache.Downloader;
        // A second site at the same address, whose package holds a scene that is cut off. Swapping
        // the downloader for a moment puts that package in the cache under the address the boot
        // will use.
        var earlier = new PackageSite(_site.BaseAddress);
        earlier.Publish("systemscene", SystemPackage("""{"objects":[{"name":"""));
        cache.Downloader = earlier;
        var kept = cache.Request(_site.BaseAddress + "systemscene", 1);
        // Without frames, so the boot has not begun.
        Assert.True(SpinWait.SpinUntil(() => kept.IsDone, TimeSpan.FromSeconds(20)));
        Assert.True(cache.IsCached("systemscene", 1));
        cache.Downloader = http;
        // Remembers the CRC that the site's manifest also gives. The two agree, so comparing them
        // does not reveal the bad copy, and only its content can.
        Engine.Runtime.Preferences.SetString(AssetBundleManager.VersionCacheKeyPrefix + "systemscene", PackageSite.Crc(good).ToString());

        AssertOpened(boot);
        // One fetch shows that the kept copy was given up and replaced by a single download, with
        // no tap on retry.
        Assert.Equal(1, _site.PackageFetches("systemscene"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_site_that_never_answers_or_stalls_mid_package_shows_connecting_at_once_and_the_prompt_after_the_time_out(bool sendsHead)
    {
        _site.Publish("systemscene", SystemPackage());
        // Either the reply begins and then stops, or nothing comes back at all. The time-out has
        // to end both.
        if (sendsHead) _server.StallsAfterHead = true;
        else _server.Silent = true;
        var boot = Boot(0.5f, "systemscene");

        Engine.Frames(1);
        // Read after a single frame, well before the time-out, so the player sees a message while
        // the request is still waiting.
        var first = DownloadText.Text;
        Assert.NotEqual("", first);
        Assert.Equal(1f, DownloadText.Color.A, 0.01);
        // Control characters such as line breaks have no glyph to look for and are left out.
        Assert.All(first.Where(c => !char.IsControl(c)), c => Assert.True(Font.Value.Has(c), $"the font has no glyph for '{c}'"));

        UntilPrompt(boot);
        Assert.Null(boot.OpenedScene);
    }

    /// <summary>
    /// The first row breaks the limit for one entry by a single byte. The second keeps every entry
    /// exactly at that limit and adds one more than fit in the total: if four filled it, there
    /// would be five.
    /// </summary>
    public static TheoryData<string, int, int> Bombs => new()
    {
        { "one entry over the entry limit", 1, (int)(ContentPackage.MaxEntryBytes + 1) },
        { "entries over the total limit", (int)(ContentPackage.MaxTotalBytes / ContentPackage.MaxEntryBytes) + 1, (int)ContentPackage.MaxEntryBytes },
    };

    [Theory]
    [MemberData(nameof(Bombs))]
    public void A_package_inflating_past_the_size_limits_brings_the_retry_prompt(string what, int entries, int entryBytes)
    {
        // Zero bytes compress to very little, so the download stays small and the size shows only
        // when the package is unpacked.
        var files = Enumerable.Range(0, entries).ToDictionary(i => $"data/zeros{i}.bin", _ => new byte[entryBytes]);
        _site.Publish("systemscene", ContentPackage.Build("systemscene", files));
        var boot = Boot(10, "systemscene");

        UntilPrompt(boot);
        // The prompt also appears for other failures, so the log line is what ties this one to the
        // size limit.
        Assert.Contains(Engine.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("larger than"));
        Assert.False(Engine.Runtime.Packages.IsCached("systemscene", 1), what);
    }
}
