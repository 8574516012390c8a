using System.Collections;
using Engine;

namespace Game.MainScene;

/// <summary>The continue record at the start of a run and at the checkpoints, with the quick-save notice.</summary>
public sealed partial class MainSceneController
{
    private const float NoticeFadeTime = 0.5f;
    private const float NoticeShowTime = 3.5f;
    private const float NoticeStartX = -96f;
    private const float NoticeShownX = -72f;
    private const float NoticeParkedX = -160f;

    private Routine? _quickSaveNotice;

    /// <summary>
    /// Called right before play starts: 0 starts a new run and wipes a stored checkpoint; any other value resumes
    /// from the record as it was loaded.
    /// </summary>
    public void Continue(int state)
    {
        Replays.RunSeeds.BeginRun();
        if (state != 0 || SystemManager.userInfoContinue is not { } record) return;
        record.GetContinueState();
        // Only a stored checkpoint needs wiping; a fresh installation keeps its settings file unwritten.
        var hadCheckpoint = record.continue_state != 0;
        (record.continue_jump, record.continue_state, record.continue_time, record.continue_hp) = (0, 0, 0, UserInfoContinue.EmptyHP);
        (record.continue_mode, record.continue_gameover, record.continue_adtime) = (Config.Instance?.continue_mode ?? 0, 0, 0);
        if (hadCheckpoint) record.SetContinueState();
    }

    /// <summary>Saves the run at a checkpoint (1 to 3, after each of the first three bosses, or half-way up stage 1) and shows the notice.</summary>
    public void QuickSave(int state)
    {
        if (SystemManager.userInfoContinue is not { } record) return;
        record.continue_hp = _player?.MaxHP ?? PlayerAgent.StartHP;
        record.continue_jump = _player?.totalJump ?? 0;
        record.continue_state = state;
        record.continue_time = PlayWholeSeconds;
        record.continue_mode = Config.Instance?.Mode ?? 0;
        record.continue_gameover = GameoverCount;
        record.continue_adtime = PlayWholeSeconds;
        // A save the disk refused has been logged; the notice would claim otherwise.
        if (!record.SetContinueState()) return;
        CheckpointSaved?.Invoke(this, state);
        if (_quickSaveNotice is { IsRunning: true }) Runtime.Routines.Stop(_quickSaveNotice);
        if (texts.GetValueOrDefault("QuickSave") is { } notice) _quickSaveNotice = StartRoutine(_coQuickSaveNotice(notice));
    }

    /// <summary>The notice's text sits on a tab; both fade together through the rectangle's group alpha.</summary>
    private static IEnumerator _coQuickSaveNotice(UIText notice)
    {
        var tab = notice.Rect;
        tab.Fade(1f, NoticeFadeTime);
        tab.MoveLocalX(NoticeStartX, 0);
        tab.MoveLocalX(NoticeShownX, NoticeFadeTime);
        yield return new WaitSeconds(NoticeShowTime);
        tab.Fade(0f, NoticeFadeTime);
        tab.MoveLocalX(NoticeStartX, NoticeFadeTime);
        yield return new WaitSeconds(NoticeFadeTime);
        tab.MoveLocalX(NoticeParkedX, 0);
    }
}
