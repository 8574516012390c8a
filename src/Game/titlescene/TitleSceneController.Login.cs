/*
 * Turns the results of sign-in and login into status changes: a successful sign-in leads to
 * BEGIN_LOGIN and a successful login to MAIN, while a failure leads to that step's own retry
 * state. A retry press closes the prompt and returns status to the step that failed, so a failed
 * login does not repeat the sign-in.
 */
using System.Collections;
using Engine;

namespace Game.TitleScene;

/// <summary>Sign-in and the ranking-server record, with a retry prompt for each when it fails.</summary>
public sealed partial class TitleSceneController
{
    private void BeginSignIn() =>
        PlayerRegistration.SignIn(Runtime.GameServices, ok => status = ok ? Status.BEGIN_LOGIN : Status.BEGIN_SOCIAL_RETRY);

    private void BeginLogin() =>
        PlayerRegistration.Login(Runtime.GameServices, Runtime.Log, () => status = Status.MAIN, () => status = Status.BEGIN_RETRY);

    /// <summary>Shows one page of the system's prompt window ("GooglePlay" for the sign-in, "ApiServer" for the server).</summary>
    private IEnumerator _coRetryPrompt(string page, Status shown)
    {
        SystemManager.OpenPrompt(page);
        SystemManager.configButton?.MoveLocalY(ButtonHiddenY, 0.5f);
        yield return new WaitSeconds(SystemManager.PromptSlideTime);
        // Set after the slide, so the retry handlers ignore presses while the prompt is still
        // moving.
        status = shown;
    }

    public void _evRetryGooglePlay()
    {
        if (SystemManager.IsConfigMode || status != Status.SOCIAL_RETRY) return;
        // Leaving SOCIAL_RETRY before the routine starts makes a second press fail the guard
        // above.
        status = Status.WAIT;
        SystemManager.PlaySystemSE("CursorOK");
        StartRoutine(_coCloseRetryPrompt(Status.BEGIN_SOCIAL_LOGIN));
    }

    public void _evRetryApiServer()
    {
        if (SystemManager.IsConfigMode || status != Status.RETRY) return;
        status = Status.WAIT;
        SystemManager.PlaySystemSE("CursorOK");
        StartRoutine(_coCloseRetryPrompt(Status.BEGIN_LOGIN));
    }

    private IEnumerator _coCloseRetryPrompt(Status again)
    {
        SystemManager.configButton?.MoveLocalY(ButtonShownY, 0.5f);
        SystemManager.ClosePrompt();
        yield return new WaitSeconds(SystemManager.PromptSlideTime);
        // Parked once the closing slide has had its time; parking earlier would cut it short.
        SystemManager.ParkPrompt();
        status = again;
    }
}
