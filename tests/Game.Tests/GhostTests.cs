using System.Numerics;
using Engine;
using Game.MainScene;
using Game.Replays;

namespace Game.Tests;

/// <summary>The ghost of the best run: drawn where the saved best run was at the same play-clock time, per the mode's setting.</summary>
public sealed class GhostTests
{
    private static readonly Vector2 PressAt = new(0, -20);

    /// <summary>A run with a few launches, cleared, so the recorder keeps it as the mode's best; then a new run starts.</summary>
    private static Replay ClearARunAndStartAgain(PlayScene play)
    {
        foreach (var pull in new[] { new Vector2(6, -30), new Vector2(-10, -34), new Vector2(4, -28) })
        {
            play.Engine.Pointer.Hold(play.Window(PressAt)).Hold(play.Window(PressAt + pull), frames: 10).Release();
            play.Frames(90);
        }
        var cleared = play.Controller;
        cleared.GameClear();
        play.Frames(2);
        var best = play.Recorder!.Saved.Best(play.Recorder.LastCleared!.Mode);
        Assert.NotNull(best);
        SystemManager.RestartRun(0);
        OnlineGame.RunUntil(play.Engine, () => MainSceneController.Instance is { isInitialized: true } c && c != cleared, "the new run");
        return best;
    }

    private static GhostRunner Ghost(PlayScene play) => play.Runtime.Find("/MainScene/Agent/Ghost", includeInactive: true)!.GetComponent<GhostRunner>()!;

    [Theory]
    [InlineData(0, null, true)]
    [InlineData(1, null, true)]
    [InlineData(2, null, false)]
    [InlineData(2, """{"original":true}""", true)]
    [InlineData(0, """{"corvane":false}""", false)]
    public void The_ghost_runs_the_best_runs_track_by_the_play_clock_as_the_mode_setting_says(int mode, string? setting, bool shown)
    {
        using var online = new OnlineGame();
        var files = setting is null ? null : new Dictionary<string, string> { ["Database/Game.Replays.GhostSettings.json"] = setting };
        using var play = new PlayScene(mode, files, records: true);
        var best = ClearARunAndStartAgain(play);
        var ghost = Ghost(play);
        Assert.Equal(shown, ghost.IsShown);
        Assert.Equal(shown, play.Runtime.Find(GhostRunner.PanelPath, includeInactive: true)!.ActiveInHierarchy);
        if (!shown) return;

        // The new run stands still on the ground while the best run's track moves on with the clock.
        var track = best.Segments[0].Track;
        var seen = 0;
        for (var i = 0; i < 200; i++)
        {
            play.Frames(1);
            var clock = play.Controller.playClockSteps;
            if (track.FirstOrDefault(p => p.ClockStep == clock) is not { ClockStep: > 0 } point) continue;
            seen++;
            Assert.Equal(new Vector2(point.X, point.Y), new Vector2(ghost.Transform.Position.X, ghost.Transform.Position.Y));
            var difference = PlayerAgent.LevelAt(point.Y) - play.Player.level;
            Assert.Equal((difference > 0 ? "+" : "") + difference + "m",
                play.Runtime.Find(GhostRunner.HeightTextPath, includeInactive: true)!.GetComponent<UIText>()!.Text);
        }
        Assert.True(seen >= 15, $"only {seen} track points met");
        Assert.Contains(track, p => p.Y > track[0].Y + 1f);
    }
}
