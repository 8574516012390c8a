using System.Collections;
using Engine;

namespace Game.MainScene;

/// <summary>
/// The pause window's other ways on: restarting from the last checkpoint and going back to the title, each asked
/// once more in the system prompt, since both throw away the climb since the checkpoint.
/// </summary>
public sealed partial class MainSceneController
{
    private const float PauseMenuShownX = 0f;
    private const float PauseMenuParkedX = 400f;

    private enum PauseQuestion { None, Restart, Title }

    private PauseQuestion _pauseQuestion;
    /// <summary>The prompt is sliding in or out, or the run is being left: its buttons wait.</summary>
    private bool _pauseQuestionLock;

    private bool PauseQuestionOpen => _pauseQuestion != PauseQuestion.None;

    private readonly List<(UIButton Button, Action<object?> Listener)> _pauseMenuBindings = new();

    private void CachePauseMenu()
    {
        CachePart("PauseMenu", "Canvas/System/PauseMenu");
        CachePart("PauseConfirmLabel", "Canvas/OverlayMenu/YesNoWindow/PauseConfirm/Label");
        parts.GetValueOrDefault("PauseMenu")?.MoveLocalX(PauseMenuParkedX, 0);
    }

    /// <summary>The buttons live in the system scene, so the play controller binds them while it runs.</summary>
    private void BindPauseMenu(bool bind)
    {
        if (!bind)
        {
            foreach (var (button, listener) in _pauseMenuBindings) button.onClick.RemoveListener(listener);
            _pauseMenuBindings.Clear();
            return;
        }
        Bind("Canvas/System/PauseMenu/RestartButton", () => AskPauseQuestion(PauseQuestion.Restart));
        Bind("Canvas/System/PauseMenu/TitleButton", () => AskPauseQuestion(PauseQuestion.Title));
        Bind("Canvas/OverlayMenu/YesNoWindow/PauseConfirm/YesButton", AnswerPauseQuestionYes);
        Bind("Canvas/OverlayMenu/YesNoWindow/PauseConfirm/NoButton", AnswerPauseQuestionNo);

        void Bind(string path, Action handler)
        {
            if (Runtime.Find(path, includeInactive: true)?.GetComponent<UIButton>() is not { } button) return;
            Action<object?> listener = _ => handler();
            button.onClick.AddListener(listener);
            _pauseMenuBindings.Add((button, listener));
        }
    }

    private void ShowPauseMenu(bool shown) =>
        parts.GetValueOrDefault("PauseMenu")?.MoveLocalX(shown ? PauseMenuShownX : PauseMenuParkedX, 0);

    /// <summary>The checkpoint a restart goes back to: the stored one of this mode, else 0 (the run starts anew).</summary>
    private static int RestartCheckpoint()
    {
        if (SystemManager.userInfoContinue is not { } record) return 0;
        record.GetContinueState();
        return record.continue_state != 0 && record.continue_mode == (Config.Instance?.Mode ?? 0) ? record.continue_state : 0;
    }

    private void AskPauseQuestion(PauseQuestion question)
    {
        if (!isPause || isPauseLock || PauseQuestionOpen || _pauseQuestionLock || SystemManager.IsConfigMode) return;
        _pauseQuestion = question;
        _pauseQuestionLock = true;
        var hasCheckpoint = RestartCheckpoint() != 0;
        if (parts.GetValueOrDefault("PauseConfirmLabel")?.GetComponent<UIText>() is { } label) label.Text = (question, hasCheckpoint) switch
        {
            (PauseQuestion.Restart, true) => "最後のチェックポイントからやり直しますか?\nそれより後の進み具合は失われます。",
            (PauseQuestion.Restart, false) => "はじめからやり直しますか?\nチェックポイントはまだありません。",
            (_, true) => "タイトルへ戻りますか?\n最後のチェックポイントから\nつづきを遊べます。",
            _ => "タイトルへ戻りますか?\nここまでの進み具合は失われます。",
        };
        SystemManager.PlaySystemSE("CursorOK");
        SystemManager.OpenPrompt("PauseConfirm");
        StartRoutine(_coAfterPrompt(() => _pauseQuestionLock = false));
    }

    private void AnswerPauseQuestionNo()
    {
        if (!PauseQuestionOpen || _pauseQuestionLock) return;
        _pauseQuestionLock = true;
        SystemManager.PlaySystemSE("CursorCancel");
        SystemManager.ClosePrompt();
        StartRoutine(_coAfterPrompt(() =>
        {
            SystemManager.ParkPrompt();
            _pauseQuestion = PauseQuestion.None;
            _pauseQuestionLock = false;
        }));
    }

    /// <summary>The prompt goes at once: the wipe that follows covers the screen.</summary>
    private void AnswerPauseQuestionYes()
    {
        if (!PauseQuestionOpen || _pauseQuestionLock) return;
        _pauseQuestionLock = true;
        var question = _pauseQuestion;
        // The wipe closes over the play scene only; the pause window above it leaves now.
        ShowPauseMenu(false);
        parts.GetValueOrDefault("PauseNextButton")?.MoveLocalY(-224, 0);
        SystemManager.ClosePrompt();
        StartRoutine(_coAfterPrompt(SystemManager.ParkPrompt));
        if (question == PauseQuestion.Title) _evClickEnd(0);
        else RestartFromCheckpoint();
    }

    private void RestartFromCheckpoint()
    {
        if (_endingRun) return;
        _endingRun = true;
        var checkpoint = RestartCheckpoint();
        StartRoutine(_coLeaveRun("CursorOK", "Canvas/MainScene/Mask", () => SystemManager.RestartRun(checkpoint)));
    }

    private IEnumerator _coAfterPrompt(Action then)
    {
        yield return new WaitSeconds(SystemManager.PromptSlideTime);
        then();
    }
}
