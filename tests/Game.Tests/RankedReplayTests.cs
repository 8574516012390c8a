using System.Numerics;
using Engine;
using Game.MainScene;
using Game.Replays;
using Game.TitleScene;

namespace Game.Tests;

/// <summary>
/// Watching a ranked run from the ranking page: a run played from the title is uploaded with its replay, the server
/// verifies it with the game's own program, the page offers its replay, and watching it returns to the page.
/// </summary>
public sealed class RankedReplayTests : IDisposable
{
    private const string Page = "/CanvasBase/Canvas/OverlayMenu/Window/Ranking/";
    private static readonly Vector2 PressAt = new(0, -20);
    // A climb the test can play is short of the top; the server takes it as the level check's climbs.
    private readonly TitleScreen _screen = new(serverSettings: new Dictionary<string, string?> { ["Ranking:Verification:AcceptUnfinishedRuns"] = "true" });

    public void Dispose()
    {
        ReplayPlayback.Active?.End();
        _screen.Dispose();
    }

    private GameTestEngine Engine => _screen.Engine;
    private TitleSceneController Title => _screen.Title;
    private GameObject? Watch(int row) => Engine.Runtime.Find(Page + "ScrollView/Content/Record_" + row + "/Watch", includeInactive: true);

    private void TapAt(UIRect part) => _screen.Tap(new Vector2(part.CanvasMatrix.M31, part.CanvasMatrix.M32));

    /// <summary>A new run from the title with two launches, uploaded with its replay; the server's answer.</summary>
    private (RecordVerification, Replay) PlayAndUpload()
    {
        Title._evClickItem(TitleSceneController.ItemNewRun);
        _screen.Until(() => MainSceneController.Instance is { isInitialized: true }, "the run");
        Engine.Frames(60);
        foreach (var pull in new[] { new Vector2(6, -30), new Vector2(-8, -32) })
        {
            Engine.Pointer.Hold(Engine.Runtime.Display.CanvasToWindow(PressAt))
                .Hold(Engine.Runtime.Display.CanvasToWindow(PressAt + pull), frames: 10).Release();
            Engine.Frames(90);
        }
        var replay = ReplayRecorder.Of(Engine.Runtime)!.Current()!;
        var o = replay.Outcome;
        Assert.True(o.Jumps >= 2, $"the run made {o.Jumps} jumps");
        RecordVerification? answer = null;
        ApiClient.UpdateUserRecordWithReplay((int)o.TimeHundredths, o.Jumps, o.Height, replay.Mode, ReplayFile.Write(replay), v => answer = v,
            (status, body) => Assert.Fail($"upload failed: {status} {body}"));
        _screen.Until(() => answer is not null, "the verification");
        return (answer!, replay);
    }

    [Fact]
    public void A_verified_ranked_run_is_watched_from_the_ranking_page_and_leaving_opens_the_page_again()
    {
        _screen.Online.Seed("other", "先輩", 0, 99999);
        using var recorder = new ReplayRecorder(Engine.Runtime);
        _screen.Boot();
        _screen.UntilMenu();

        var (verdict, uploaded) = PlayAndUpload();
        Assert.True(verdict.IsVerified, verdict.reason);
        MainSceneController.Instance!._evClickEnd(0);
        _screen.Until(() => TitleSceneController.Instance is { status: TitleSceneController.Status.MAIN, finishedOp: true }, "the title again");
        Engine.Frames(30);

        _screen.OpenWindow(TitleSceneController.ItemRanking);
        _screen.Until(() => Watch(1) is { ActiveInHierarchy: true }, "the watch button of the verified run");
        // The other player's record was uploaded without a replay: nothing to watch.
        Assert.Equal(["", ""], new[] { 1, 2 }.Select(r => r == 1 ? "" : (Watch(r)!.ActiveSelf ? "shown" : "")));

        TapAt(Watch(1)!.GetComponent<UIRect>()!);
        _screen.Until(() => ReplayPlayback.Active is { IsPlaying: true }, "the replay to play");
        Assert.Equal(PlaybackOrigin.Ranking, ReplayPlayback.Active!.Origin);
        Assert.IsType<MainSceneController>(SystemManager.nowController);
        for (var i = 0; i < 5000 && !ReplayPlayback.Active.IsOver; i++) Engine.Frames(1);
        // The watched run is the uploaded one.
        var watched = MainSceneController.Instance!;
        Assert.Equal((uploaded.Outcome.TimeHundredths, uploaded.Outcome.Jumps), (watched.PlayHundredths, watched.player!.totalJump));

        TapAt(Engine.Runtime.Find(PlaybackBar.BarPath + "/Leave", includeInactive: true)!.GetComponent<UIRect>()!);
        _screen.Until(() => TitleSceneController.Instance is { status: TitleSceneController.Status.SUB } && Engine.Runtime.Find(Page + "ScrollView") is { ActiveInHierarchy: true },
            "the ranking page again");
        Assert.Null(ReplayPlayback.Active);
        Assert.True(recorder.Enabled);
    }
}
