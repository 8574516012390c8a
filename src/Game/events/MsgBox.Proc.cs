using Engine;

namespace Game.MainScene;

public sealed partial class MsgBox
{
    /// <summary>Steps of the next button's blink: 8 on, 8 off.</summary>
    public const int BlinkPeriod = 16;
    /// <summary>Absorbs float rounding, so that 1.5 s at 0.02 s a step is 75 steps, not 76.</summary>
    public const float TimeTolerance = 1e-4f;

    // Taps are sampled each frame and kept for the next physics step, because a frame may run no physics step
    // (the display rate is above the step rate) and a press seen only by steps would then be lost. The confirm
    // move (Enter, Space, the pad's south button) is a tap too, and is used up so that it never launches.
    protected override void Update()
    {
        if (state != MSGBOX_STATE.WAIT || MainSceneController.IsGamePause) return;
        if ((Runtime.Input.IsDown && SystemManager.IsNotTapUIObjects()) || Runtime.Menu.Take(MenuMove.Confirm)) _tapPending = true;
    }

    /// <summary>One physics step.</summary>
    public void Proc()
    {
        var dt = Runtime.Time.FixedDeltaTime;
        var tap = _tapPending;
        _tapPending = false;
        switch (state)
        {
            case MSGBOX_STATE.SLEEP:
                sleepTime -= dt;
                if (sleepTime <= TimeTolerance) state = MSGBOX_STATE.TALK;
                break;
            case MSGBOX_STATE.WAIT:
                waitTime = (waitTime + 1) % BlinkPeriod;
                images.GetValueOrDefault("NextButton")?.Fade(waitTime < BlinkPeriod / 2 ? 1f : 0f, 0);
                if (tap)
                {
                    SystemManager.PlaySystemSE("CursorMove");
                    images.GetValueOrDefault("NextButton")?.Fade(0f, 0);
                    state = MSGBOX_STATE.TALK;
                }
                break;
            case MSGBOX_STATE.TALK:
                Reveal(dt);
                break;
        }
    }

    /// <summary>Reveals the characters this step's time pays for; a marker read here takes effect on the next step.</summary>
    private void Reveal(float dt)
    {
        var (quota, left) = RevealQuota(elapsedTime + dt, AccessibilitySettings.Current.TextSpeed.RevealInterval());
        elapsedTime = left;
        var added = 0;
        var processed = false;
        var escape = false;
        while (true)
        {
            if (bWait)
            {
                if (processed) break;
                bWait = false;
                elapsedTime = 0f;
                images.GetValueOrDefault("NextButton")?.Fade(1f, 0);
                state = MSGBOX_STATE.WAIT;
                return;
            }
            if (added >= quota || msgPtr >= msgTotal.Length || bSleep || bContinue) break;
            processed = true;
            var c = msgTotal[msgPtr];
            if (c == '\\') escape = true;
            else if (escape)
            {
                escape = false;
                if (c == 'n') { msgView += "\n"; added++; }
                // A W that starts a word, not a pause.
                else if (c == 'W') { msgView += c; added++; }
            }
            else if (c == '@') bWait = true;
            else if (c == 'W') ReadSleep();
            else if (c == '[')
            {
                var close = msgTotal.IndexOf(']', msgPtr);
                msgPtr = close >= 0 ? close : msgTotal.Length - 1;
            }
            else if (c == '#') bContinue = true;
            else { msgView += c; added++; }
            msgPtr++;
        }

        if (!processed && bSleep)
        {
            bSleep = false;
            elapsedTime = 0f;
            state = MSGBOX_STATE.SLEEP;
            return;
        }
        if (!processed && bContinue)
        {
            bContinue = false;
            state = MSGBOX_STATE.CONTINUE;
            return;
        }
        if (processed || msgPtr < msgTotal.Length)
        {
            if (ActiveText is { } text) text.Text = msgView;
            return;
        }
        state = MSGBOX_STATE.CLOSE;
        StartRoutine(_CoCloseWindow());
    }

    /// <summary>Characters that <paramref name="t"/> seconds pay for, and the time left over; no interval pays for all of them.</summary>
    private static (int Quota, float Left) RevealQuota(float t, float interval)
    {
        if (interval <= 0f) return (int.MaxValue, 0f);
        // The small margin keeps float rounding from losing a character (0.02 / 0.01 must give 2).
        var quota = (int)(t / interval + 1e-4f);
        return (quota, MathF.Max(0f, t - quota * interval));
    }

    /// <summary>"W" and the digits after it: a pause of that many milliseconds (none: one step). Leaves msgPtr on the last digit.</summary>
    private void ReadSleep()
    {
        bSleep = true;
        var end = msgPtr + 1;
        while (end < msgTotal.Length && char.IsAsciiDigit(msgTotal[end])) end++;
        // Saturates instead of overflowing on absurdly long digit runs.
        var ms = 0L;
        for (var i = msgPtr + 1; i < end; i++) ms = Math.Min(ms * 10 + (msgTotal[i] - '0'), int.MaxValue);
        sleepTime = ms * 0.001f;
        msgPtr = end - 1;
    }
}
