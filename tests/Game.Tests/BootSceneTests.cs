/*
 * Drives the boot scene frame by frame and checks which scene it opens, what it fetches first and
 * how it resumes after a failed download. Each test starts in Boot, which hooks up the optional
 * package site, registers a small system scene, loads the boot scene and fills in the
 * initializer's fields before the test steps a frame. The tests then watch OpenedScene, the
 * download text, the retry window's position and the addresses the site was asked for.
 */
using Engine;

namespace Game.Tests;

/// <summary>The boot scene with a stand-in system scene, fetching packages from a site in memory.</summary>
public class BootSceneTests
{
    private const string SiteBase = "http://site/nuvo/assets/";

    private static (GameTestEngine Engine, Initializer Boot) Boot(PackageSite? site, bool usePackages, params string[] bundles)
    {
        var engine = new GameTestEngine();
        // A static flag that outlives the test, so it is set on each call, for false as well as
        // true.
        ProductionChecker.isUseAssetBundle = usePackages;
        if (site != null)
        {
            engine.Runtime.Packages.Downloader = site;
            // The site advances only as frames end, so a download makes no progress unless the
            // test steps the engine.
            engine.Runtime.FrameEnded += site.Tick;
        }
        engine.Runtime.Scenes.Register(SceneFileReader.Parse(GameScenes.System, """{"objects":[{"name":"StandInSystem"}]}"""));
        engine.Runtime.Scenes.Load(GameScenes.Boot, additive: false);
        var boot = engine.Runtime.FindFirst<Initializer>()!;
        // The initializer exists only once the boot scene is loaded, and the first frame may
        // already open the system scene, so its fields are set between the two.
        boot._bundleNames = bundles.ToList();
        boot._bundleUrl = SiteBase;
        boot._appVersion = "1.0.3";
        return (engine, boot);
    }

    private static GameObject Part(GameTestEngine e, string path) => e.Runtime.Find(path, includeInactive: true)!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_packages_to_fetch_the_system_scene_opens_on_the_first_frame(bool usePackages)
    {
        var (engine, boot) = Boot(null, usePackages);
        using var _ = engine;

        engine.Frames(1);
        Assert.Equal(GameScenes.System, boot.OpenedScene);
        // OpenedScene is already set after one frame; the scene's own object is looked up two
        // frames later.
        engine.Frames(2);
        Assert.NotNull(engine.Runtime.Find("/StandInSystem"));
    }

    [Fact]
    public void Packages_come_from_the_versions_folder_with_progress_then_the_system_scene_opens_from_its_package()
    {
        // The initializer is given only SiteBase and version 1.0.3, so it must build the rest of
        // this folder itself for its requests to match.
        var site = new PackageSite(SiteBase + "1.0.3/Android/") { PackageFrames = 3 };
        site.Publish("systemscene", PackageSite.Package("systemscene", "PackagedSystem"));
        site.Publish("level1", PackageSite.Package("level1"));
        site.Publish("level2", PackageSite.Package("level2"));
        var (engine, boot) = Boot(site, true, "systemscene", "level1", "level2");
        using var _ = engine;

        var text = Part(engine, "Canvas/DownloadText").GetComponent<UIText>()!;
        var seen = new List<string>();
        OnlineGame.RunUntil(engine, () =>
        {
            // Recorded before the condition is evaluated, so the last entry is the text showing
            // when the scene opened.
            seen.Add(text.Text);
            return boot.OpenedScene != null;
        }, "the system scene");

        Assert.All(site.Asked, a => Assert.StartsWith(SiteBase + "1.0.3/Android/", a));
        Assert.Contains("データをダウンロード中...\nファイル(2/3)...45%", seen);
        Assert.Equal("データをロード中...", seen[^1]);
        // The name comes from inside the package, which tells this scene from the registered
        // GameScenes.System.
        Assert.Equal("PackagedSystem", boot.OpenedScene);
        engine.Frames(2);
        Assert.NotNull(engine.Runtime.Find("/PackagedSystemRoot"));
    }

    [Fact]
    public void A_failed_download_offers_a_retry_that_fetches_the_rest()
    {
        var site = new PackageSite(SiteBase + "1.0.3/Android/");
        foreach (var n in new[] { "systemscene", "level1", "level2" }) site.Publish(n, PackageSite.Package(n));
        // Failing the second of three leaves one package fetched, one failed and one still to
        // come, hence the counts 0, 1 and 1 after the retry.
        site.FailOnce.Add(site.BaseAddress + "level1");
        var (engine, boot) = Boot(site, true, "systemscene", "level1", "level2");
        using var _ = engine;

        // The boot scene is gone once the system scene opens; its window is watched through the object itself.
        var window = Part(engine, "Canvas/YesNoWindow").Transform;
        OnlineGame.RunUntil(engine, () => Math.Abs(window.LocalPosition.X) < 0.01f, "the retry prompt");
        Assert.Null(boot.OpenedScene);
        Assert.Equal(0, window.LocalPosition.X, 0.01);
        Assert.Equal(0, Part(engine, "Canvas/YesNoWindow/DownloadRetry").Transform.LocalPosition.X, 0.01);

        // Forgets the first round, so the fetch counts below cover the retry alone.
        site.Asked.Clear();
        boot._evRetryDownload();
        OnlineGame.RunUntil(engine, () => boot.OpenedScene != null, "the system scene");
        // The window is at x 0 while it prompts and at 400 once put away.
        Assert.Equal(400, window.LocalPosition.X, 0.01);
        Assert.Equal(0, site.PackageFetches("systemscene"));
        Assert.Equal(1, site.PackageFetches("level1"));
        Assert.Equal(1, site.PackageFetches("level2"));
        Assert.Equal(GameScenes.System, boot.OpenedScene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_download_retry_is_pressed_with_the_confirm_key_or_button(bool pad)
    {
        var site = new PackageSite(SiteBase + "1.0.3/Android/");
        foreach (var n in new[] { "systemscene", "level1", "level2" }) site.Publish(n, PackageSite.Package(n));
        site.FailOnce.Add(site.BaseAddress + "level1");
        var (engine, boot) = Boot(site, true, "systemscene", "level1", "level2");
        using var _ = engine;
        var window = Part(engine, "Canvas/YesNoWindow").Transform;
        OnlineGame.RunUntil(engine, () => Math.Abs(window.LocalPosition.X) < 0.01f, "the retry prompt");

        site.Asked.Clear();
        var presses = new MenuPresses(engine, pad);
        // The first press only brings the focus to the retry button; the second one presses it.
        presses.Press(MenuMove.Confirm);
        presses.AssertFocusOn("Canvas/YesNoWindow/DownloadRetry/RetryButton");
        presses.Press(MenuMove.Confirm);

        OnlineGame.RunUntil(engine, () => boot.OpenedScene != null, "the system scene");
        Assert.Equal(1, site.PackageFetches("level1"));
    }
}
