/*
 * Plays two runs in one engine, the first from the title and the second through the pause menu's
 * restart, while a single recorder listens to the runtime. Each run gets the same three launches,
 * and its replay is taken while that run is still the current one. Only after both are recorded
 * does the verifier read them, each through the written file format.
 */
using System.Numerics;
using Game.MainScene;
using Game.Replays;

namespace Game.Tests;

/// <summary>
/// Runs started the way a player starts them (from the title, and again from the pause window's restart in the same
/// process) are recorded and then verified in fresh engines: what came before the run leaves no trace in it.
/// </summary>
public sealed class ReplayFromTitleTests : IDisposable
{
    private static readonly Vector2 NewRun = new(-60, 40);
    private const string Prompt = "Canvas/OverlayMenu/YesNoWindow";
    private readonly TitleScreen _screen = new();

    public void Dispose() => _screen.Dispose();

    private void Tap(string path)
    {
        // M31 and M32 are the translation of the rect's canvas matrix, so the tap lands on its
        // origin wherever its parents have moved it.
        var m = _screen.Part<Engine.UIRect>(path).CanvasMatrix;
        _screen.Tap(new Vector2(m.M31, m.M32));
    }

    private MainSceneController UntilPlay(MainSceneController? before = null)
    {
        // The controller from before a restart can still pass the initialized and enabled checks,
        // so it is excluded by reference; with null, the first one that is ready will do.
        _screen.Until(() => SystemManager.nowController is MainSceneController { isInitialized: true, isEnabled: true } c && c != before, "play");
        return MainSceneController.Instance!;
    }

    /// <summary>Drags of the pointer below the heroine, each followed by her flight.</summary>
    private void Launches()
    {
        var engine = _screen.Engine;
        engine.Frames(60, 1f / 60f);
        foreach (var pull in new[] { new Vector2(-8f, -34f), new Vector2(12f, -30f), new Vector2(-4f, -40f) })
        {
            var from = new Vector2(0f, -60f);
            // Seven holds move the pointer in sixths of the pull: for (12, -30), i = 3 is 6 right
            // and 15 down from the start.
            for (var i = 0; i <= 6; i++) engine.Pointer.Hold(engine.Runtime.Display.CanvasToWindow(from + pull * (i / 6f)));
            engine.Pointer.Hold(engine.Runtime.Display.CanvasToWindow(from + pull), frames: 14).Release();
            engine.Frames(22, 1f / 60f);
            engine.Frames(140, 1f / 45f);
        }
    }

    [Fact]
    public void A_run_from_the_title_and_its_restart_in_the_same_process_each_verify_in_a_fresh_engine()
    {
        _screen.Boot();
        using var recorder = new ReplayRecorder(_screen.Engine.Runtime);
        _screen.UntilMenu();
        _screen.Tap(NewRun);
        var first = UntilPlay();
        Launches();
        // Taken before the restart, because Current() is asked again afterwards for the second
        // run.
        var firstRun = recorder.Current()!;

        Tap("Canvas/System/Pause");
        _screen.Engine.Frames(10);
        Tap("Canvas/System/PauseMenu/RestartButton");
        _screen.Until(() => _screen.Part<Engine.UIRect>(Prompt).LocalPosition.X == 0f, "the question");
        _screen.Engine.Frames(10);
        Tap(Prompt + "/PauseConfirm/YesButton");
        UntilPlay(first);
        Launches();
        var secondRun = recorder.Current()!;

        Assert.True(firstRun.Outcome.Jumps >= 3 && secondRun.Outcome.Jumps >= 3, $"jumps {firstRun.Outcome.Jumps}, {secondRun.Outcome.Jumps}");
        var verifier = ReplayVerifier.ForThisBuild();
        foreach (var (name, run) in new[] { ("from the title", firstRun), ("restarted", secondRun) })
        {
            var verdict = verifier.Verify(ReplayFile.Write(run));
            Assert.True(verdict.Verified, $"{name}: {verdict.Reason}");
        }
    }
}
