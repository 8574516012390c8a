/*
 * Covers both directions of the stage 1 checkpoint: writing the record when the heroine lands, and
 * starting a run from such a record. The first test drops her onto the ledge and compares the
 * stored record with the run's numbers; the second prepares a record before the stage starts and
 * inspects the scene, music and counters it leads to. Both read the record back through the same
 * helper.
 */
using System.Numerics;
using Engine;
using Game.MainScene;
using LevelCheck;

namespace Game.Tests;

/// <summary>The checkpoint half-way up stage 1: landing on its ledge saves the run, and a resumed run starts there.</summary>
public sealed class Stage1CheckpointTests
{
    private static UserInfoContinue StoredRecord()
    {
        // Loading first makes the record reflect what was stored, not only what the running game
        // holds in memory.
        Config.Load();
        var stored = new UserInfoContinue();
        stored.GetContinueState();
        return stored;
    }

    private static void DropOntoTheLedge(PlayScene play)
    {
        // She starts two units above the ledge and already moving down, so she enters the area by
        // falling and has 60 frames to land.
        var above = MainSceneController.Stage1CheckpointPlace + new Vector3(0f, 2f, 0f);
        play.PlayerBody.Position = new Vector2(above.X, above.Y);
        play.PlayerBody.Velocity = new Vector2(0f, -1f);
        play.Frames(60);
    }

    [Fact]
    public void Landing_on_its_ledge_in_a_new_run_saves_it_once_with_the_runs_numbers()
    {
        using var play = new PlayScene();
        var c = play.Controller;
        c.elapsedTime = 61.7f;
        play.Player.totalJump = 14;
        Assert.Equal(0, StoredRecord().continue_state);

        // Dropped just above the ledge, she falls into the checkpoint's area and lands.
        DropOntoTheLedge(play);

        var saved = StoredRecord();
        // The clock of 61.7 is stored as whole seconds, cut down to 61 in both time fields.
        Assert.Equal((MainSceneController.Stage1CheckpointState, 61, 61, 14, play.Player.MaxHP, 0),
            (saved.continue_state, saved.continue_time, saved.continue_adtime, saved.continue_jump, saved.continue_hp, saved.continue_gameover));
        Assert.Equal(1f, c.texts["QuickSave"].Rect.Alpha, 0.01f);

        // Standing on, or coming back after the first boss's checkpoint, never writes it again.
        c.QuickSave(1);
        DropOntoTheLedge(play);
        Assert.Equal(1, StoredRecord().continue_state);
    }

    [Fact]
    public void A_run_resumed_from_it_starts_on_the_ledge_in_stage_1_with_its_boss_ahead_and_no_story()
    {
        using var run = new StageRun(1, monsters: false, storyEvents: true, record: r =>
        {
            (r.continue_state, r.continue_time, r.continue_adtime, r.continue_jump) = (MainSceneController.Stage1CheckpointState, 61, 61, 14);
            // The launcher's state and the stored record have to agree before the stage starts, so
            // both are set in this callback.
            PlayLauncher.continueState = r.continue_state;
            r.SetContinueState();
        });
        var c = run.Controller;
        run.Frames(30);

        Assert.Equal(MainSceneController.Stage1CheckpointPlace.X, run.Player.GetPosition().X, 0.1f);
        Assert.InRange(run.Player.GetPosition().Y, 105f, 107f);
        Assert.Equal([1, 2], Enumerable.Range(1, 4).Where(c.IsLoaded));
        Assert.Equal((1, 0, 0), (c.nowScene, run.Player.boss1State, run.Player.boss1Event));
        Assert.Equal("Level1", run.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal("BGM01", SystemManager.Instance!.BGMSource!.CueName);
        Assert.False(c.eventController!.IsEventMode);
        // The 30 frames add at most 0.6 s to the restored 61, so the whole seconds still read 61.
        Assert.Equal((61, 14), ((int)c.elapsedTime, run.Player.totalJump));
        Assert.Equal(MainSceneController.Stage1CheckpointState, StoredRecord().continue_state);
    }
}
