/*
 * Makes the start of a run fail and checks what the player is left with. Content is broken by
 * writing a bad file into an overlay folder laid over the game's content, packages by static
 * hooks, and a checkpoint by changing it in memory. Each test prepares the failure, boots the
 * title, taps a menu item and waits for the prompt, then leaves by retry or by the title button.
 * The static hooks are put back after each test, as they outlive the engine.
 */
using System.Numerics;
using Engine;
using Game.MainScene;
using Game.TitleScene;

namespace Game.Tests;

/// <summary>
/// A run chosen on the title that cannot start (its play scene or a level does not load, a package holds no scene, a
/// checkpoint names no stage): the load-failure prompt over the covered screen, its retry and its way back to the title.
/// </summary>
public sealed class RunStartFailureTests : IDisposable
{
    private static readonly Vector2 NewRun = new(-60, 40);
    private static readonly Vector2 ContinueRun = new(-60, 9);
    private static readonly Vector2 RetryButton = new(-52, -38);
    private static readonly Vector2 TitleButton = new(52, -38);
    private const string PromptPath = "Canvas/OverlayMenu/YesNoWindow";

    /// <summary>
    /// The test framework builds a new instance for each test case, and the GUID gives each one its
    /// own folder, so one test's broken files never reach another.
    /// </summary>
    private readonly string _overlay = Path.Combine(Path.GetTempPath(), "ea-run-start-tests", Guid.NewGuid().ToString("N"));
    private readonly TitleScreen _screen;

    public RunStartFailureTests()
    {
        // The folder must exist before the title screen is given it as content.
        Directory.CreateDirectory(_overlay);
        _screen = new TitleScreen(overContent: _overlay);
    }

    public void Dispose()
    {
        // The engine goes first, so that nothing is still running on the overlay when its folder
        // is deleted.
        _screen.Dispose();
        ProductionChecker.isUseAssetBundle = false;
        LevelPackages.ScenePaths = (_, _) => null;
        Directory.Delete(_overlay, recursive: true);
    }

    private Runtime Runtime => _screen.Engine.Runtime;

    /// <summary>
    /// The file takes the same relative path as in the game's content, for example
    /// levels/Level1.tmj, and so stands in front of the real one.
    /// </summary>
    private void Break(string contentFile, string text)
    {
        var path = Path.Combine(_overlay, contentFile);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Removing the overlay's copy uncovers the game's own file again.
    /// </summary>
    private void Mend(string contentFile) => File.Delete(Path.Combine(_overlay, contentFile));

    /// <summary>
    /// An open window rests at X 0 and a closed one at 400. The window is shared by several
    /// prompts, so its LoadFailure part must be at 0 too; an object that is missing counts as not
    /// shown.
    /// </summary>
    private bool PromptShown() =>
        Runtime.Find(PromptPath)?.GetComponent<UIRect>() is { LocalPosition.X: 0f }
        && Runtime.Find(PromptPath + "/LoadFailure")?.GetComponent<UIRect>() is { LocalPosition.X: 0f };

    /// <summary>Until the prompt has come to rest and takes a press.</summary>
    private void UntilPrompt()
    {
        _screen.Until(PromptShown, "the load-failure prompt");
        _screen.Engine.Frames(5);
    }

    private void UntilPlay() =>
        _screen.Until(() => SystemManager.nowController is MainSceneController { isInitialized: true } && MainSceneController.Instance!.isEnabled, "play");

    private void AssertNothingOfTheRunLeft()
    {
        Assert.False(Runtime.Scenes.IsLoaded(GameScenes.Main));
        // Covers levels 1 to 4, so a level that did load before the failure must be gone as well.
        Assert.All(Enumerable.Range(1, 4), level => Assert.False(Runtime.Scenes.IsLoaded(MainSceneController.LevelSceneName(level))));
    }

    /// <summary>
    /// Content has to be broken before this call. The settings can carry a saved checkpoint, which
    /// the Continue item needs.
    /// </summary>
    private void StartRun(Vector2 item, string settings = "")
    {
        _screen.Boot(settings);
        _screen.UntilMenu();
        _screen.Tap(item);
    }

    /// <summary>
    /// The flag chooses Continue over a new run. A new run starts with levels 1 and 2, so the
    /// broken Level3 is met by continuing from the checkpoint instead.
    /// </summary>
    public static readonly TheoryData<string, string, bool, string> BrokenContent = new()
    {
        // Not JSON at all: the play scene cannot even be read.
        { "scenes/MainScene.scene.json", "{ not a scene", false, "scene 'MainScene' could not be loaded" },
        // Read, but one of its objects cannot be built.
        { "scenes/MainScene.scene.json", """{ "objects": [ { "name": "X", "components": [ { "type": "No.Such.Part" } ] } ] }""", false, "scene 'MainScene' could not be loaded" },
        { "levels/Level2.tmj", "{ not a map", false, "scene 'Level2' could not be loaded" },
        { "levels/Level3.tmj", "[]", true, "scene 'Level3' could not be loaded" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void A_scene_that_does_not_load_shows_the_prompt_over_the_covered_screen_and_logs_why(string file, string text, bool resume, string reason)
    {
        Break(file, text);
        // The checkpoint is there in both cases; the flag only decides which item is tapped.
        StartRun(resume ? ContinueRun : NewRun, TitleScreen.Checkpoint(2, 0));

        UntilPrompt();

        // Only the start of the message is compared, so any detail after the reason may vary.
        Assert.Contains(_screen.Engine.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("The run could not start: " + reason));
        Assert.Equal(1f, SystemManager.fade!.Alpha);
        // 224 is where these buttons rest when put away; 176, checked in other tests, is where
        // they show.
        Assert.Equal((224f, 224f), (SystemManager.configButton!.LocalPosition.Y, SystemManager.pauseButton!.LocalPosition.Y));
        // The window's other two parts must stay at 400, or they would lie over the load-failure
        // part.
        Assert.Equal((400f, 400f), (Runtime.Find(PromptPath + "/GooglePlay")!.GetComponent<UIRect>()!.LocalPosition.X, Runtime.Find(PromptPath + "/ApiServer")!.GetComponent<UIRect>()!.LocalPosition.X));
        // Gives the scenes that had already loaded some frames to go away before they are looked
        // for.
        _screen.Engine.Frames(10);
        AssertNothingOfTheRunLeft();
        Assert.IsNotType<MainSceneController>(SystemManager.nowController);
    }

    [Fact]
    public void A_checkpoint_that_names_no_stage_shows_the_prompt()
    {
        // Boots with a valid checkpoint so that the title offers Continue; the state is spoiled
        // only once the menu is up.
        _screen.Boot(TitleScreen.Checkpoint(2, 0));
        _screen.UntilMenu();
        // A record that got past the checks when it was read: its state is no checkpoint.
        SystemManager.userInfoContinue!.continue_state = UserInfoContinue.LastState + 1;
        _screen.Tap(ContinueRun);

        UntilPrompt();

        // The state is LastState + 1, here 4 + 1 = 5, so both numbers in this text must follow if
        // LastState changes.
        Assert.Contains(_screen.Engine.Lines, l => l.Level == LogLevel.Error && l.Message == "The run could not start: the checkpoint's state 5 is not one of 0 to 4");
        AssertNothingOfTheRunLeft();
    }

    public static readonly TheoryData<string, string> EmptyPackages = new()
    {
        { "mainscene", "The run could not start: the package \"mainscene\" holds no scene" },
        { "level1", "The run could not start: the package \"level1\" holds no scene" },
    };

    [Theory]
    [MemberData(nameof(EmptyPackages))]
    public void A_package_without_its_scene_shows_the_prompt_and_the_title_comes_back_without_the_pause_button(string empty, string logged)
    {
        ProductionChecker.isUseAssetBundle = true;
        // Only the package under test is empty; any other answers with one path made from the
        // asset's name, so the failure comes from that package alone.
        LevelPackages.ScenePaths = (bundle, asset) => bundle == empty ? [] : [$"Assets/Scenes/{asset}.unity"];
        StartRun(NewRun);
        UntilPrompt();
        Assert.Contains(_screen.Engine.Lines, l => l.Level == LogLevel.Error && l.Message == logged);

        // A retry with the same packages fails the same way.
        _screen.Tap(RetryButton);
        // The prompt from the first failure is still open just after the tap. Without waiting for
        // it to close, UntilPrompt could pass at once on the old one.
        _screen.Until(() => !PromptShown(), "the prompt to close");
        UntilPrompt();
        // One line per attempt: a count of 1 would mean that the retry never tried, and more than
        // 2 that a failure was logged twice.
        Assert.Equal(2, _screen.Engine.Lines.Count(l => l.Message == logged));

        _screen.Tap(TitleButton);
        _screen.Until(() => TitleSceneController.Instance is { status: TitleSceneController.Status.MAIN, finishedOp: true }, "the title's menu");
        // The menu reports itself ready first; these frames let the fade and the moving parts
        // settle before exact positions are compared.
        _screen.Engine.Frames(30);

        Assert.Equal(224f, SystemManager.pauseButton!.LocalPosition.Y);
        Assert.Equal(176f, SystemManager.configButton!.LocalPosition.Y);
        Assert.Equal(0f, SystemManager.fade!.Alpha);
        Assert.Equal(400f, Runtime.Find(PromptPath)!.GetComponent<UIRect>()!.LocalPosition.X);
        Assert.IsType<TitleSceneController>(SystemManager.nowController);
        // All seven menu items must be back at their resting X.
        Assert.All(Enumerable.Range(0, 7), i => Assert.Equal(-80f, _screen.Title.parts["Item_" + i].LocalPosition.X));
        // Back on the title after a failed start, not after a finished game: the maker logo does not play.
        Assert.Equal(0f, _screen.Title.images["Velmora"].Alpha);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_prompt_opens_on_retry_and_its_title_button_is_one_step_right_with_keys_or_pad(bool pad)
    {
        Break("levels/Level1.tmj", "{ not a map");
        StartRun(NewRun);
        UntilPrompt();
        var presses = new MenuPresses(_screen.Engine, pad);
        // The first move only brings the focus to the prompt, and it must land on Retry.
        presses.Press(MenuMove.Down);
        presses.AssertFocusOn(PromptPath + "/LoadFailure/RetryButton");

        presses.Press(MenuMove.Right, MenuMove.Confirm);
        // Reaching the title proves which button was confirmed: Level1 is still broken, so Retry
        // would only have led back to the prompt.
        _screen.Until(() => TitleSceneController.Instance is { status: TitleSceneController.Status.MAIN, finishedOp: true }, "the title's menu");
        AssertNothingOfTheRunLeft();
    }

    [Fact]
    public void A_retry_after_the_content_is_mended_starts_the_run_and_back_on_the_title_another_run_starts()
    {
        Break("levels/Level1.tmj", "{ not a map");
        StartRun(NewRun);
        UntilPrompt();

        // Mended while the prompt is open, so the retry has to read the level again instead of
        // keeping the failed result.
        Mend("levels/Level1.tmj");
        _screen.Tap(RetryButton);
        UntilPlay();
        Assert.Equal(1, MainSceneController.Instance!.nowScene);
        // A new run needs both of its first levels, not just the one that had failed.
        Assert.True(MainSceneController.Instance.level1Loaded && MainSceneController.Instance.level2Loaded);
        Assert.Equal(176f, SystemManager.pauseButton!.LocalPosition.Y);
        Assert.Equal(400f, Runtime.Find(PromptPath)!.GetComponent<UIRect>()!.LocalPosition.X);
    }

    [Fact]
    public void Back_on_the_title_after_a_failed_start_a_mended_run_starts()
    {
        Break("scenes/MainScene.scene.json", "{ not a scene");
        StartRun(NewRun);
        UntilPrompt();

        _screen.Tap(TitleButton);
        _screen.Until(() => TitleSceneController.Instance is { status: TitleSceneController.Status.MAIN, finishedOp: true }, "the title's menu");
        _screen.Engine.Frames(30);
        // The scene is mended only after the return to the title, so the second start must recover
        // from the failure within the same process.
        Mend("scenes/MainScene.scene.json");
        _screen.Tap(NewRun);

        UntilPlay();
        Assert.Equal(1, MainSceneController.Instance!.nowScene);
        Assert.False(PromptShown());
    }
}
