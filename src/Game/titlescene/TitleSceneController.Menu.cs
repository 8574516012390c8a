/*
 * Carries a menu choice from click to result and back. A click moves status from MAIN to WAIT and
 * clears the other items away; then either a window page opens and status becomes SUB, or the
 * screen is covered and a run starts. Closing the window goes through WAIT again and restores the
 * items before MAIN returns. Handlers check status first, so input during a transition is dropped.
 */
using System.Collections;
using Engine;

namespace Game.TitleScene;

/// <summary>The menu: its windows, the achievements screen, and starting a new or continued run.</summary>
public sealed partial class TitleSceneController
{
    private static bool IsWindowItem(int index) => index is ItemInfo or ItemStory or ItemHowto or ItemRanking or ItemCredit;

    /// <summary>
    /// Called only for items that pass IsWindowItem, so the default arm stands for ItemCredit
    /// alone.
    /// </summary>
    private static string PageOf(int index) => index switch
    {
        ItemInfo => "Info",
        ItemStory => "Story",
        ItemHowto => "Howto",
        ItemRanking => "Ranking",
        _ => "Credit",
    };

    public void _evClickItem(int index)
    {
        // The parked items show their ends during the opening; they take a choice only once it has ended.
        if (SystemManager.IsConfigMode || status != Status.MAIN || !finishedOp || index is < 0 or >= MenuItems) return;
        // Kept after the window opens: _coCloseWindow reads it to know which item stayed in place
        // and whose plate to dim.
        clickIndex = index;
        status = Status.WAIT;
        StartRoutine(_coCloseIntro());
    }

    private IEnumerator _coCloseIntro()
    {
        var chosen = clickIndex;
        SystemManager.PlaySystemSE(IsWindowItem(chosen) ? "CursorOK" : "ChapterSelect");
        ItemPlate(chosen)?.Fade(1f, 0.25f);
        for (var i = 0; i < MenuItems; i++)
        {
            if (i == chosen) continue;
            parts.GetValueOrDefault(ItemKey(i))?.MoveLocalX(ItemAsideX, 0.25f);
            yield return new WaitSeconds(0.05f);
        }
        SystemManager.configButton?.MoveLocalY(ButtonHiddenY, 0.5f);
        yield return new WaitSeconds(0.5f);

        if (IsWindowItem(chosen))
        {
            ShowPage(PageOf(chosen));
            // Filled before the window slides in, so it arrives with the player's own figures and
            // the loading message; the rows follow when the server replies.
            if (chosen == ItemRanking) FillRanking();
            DimIn();
            if (parts.GetValueOrDefault("Window") is { } window)
            {
                // The zero-duration move sets the starting point; without it the window would
                // slide in from wherever it was parked.
                window.MoveLocalX(WindowInX, 0);
                window.MoveLocalX(0f, 0.5f);
            }
            yield return new WaitSeconds(0.5f);
            status = Status.SUB;
            yield break;
        }

        // A run is starting: status stays WAIT from here on, so no further menu choice is taken.
        // The system cover goes up after the mask's one second and hides the scene before
        // StartRun.
        Runtime.Find("Canvas/TitleScene/Mask", includeInactive: true)?.GetComponent<EMTransition>()?.Play();
        yield return new WaitSeconds(1f);
        SystemManager.fade?.Fade(1f, 0);
        yield return new WaitSeconds(0.5f);
        SystemManager.configButton?.MoveLocalY(ButtonShownY, 0.5f);
        yield return new WaitSeconds(0.05f);
        SystemManager.pauseButton?.MoveLocalY(ButtonShownY, 0.5f);
        // Only the continue item passes a saved state, for example 3 when continue_state is 3; a
        // new run, or a continue without a record, starts from 0.
        SystemManager.StartRun(chosen == ItemContinue ? SystemManager.userInfoContinue?.continue_state ?? 0 : 0);
    }

    /// <summary>One page of the menu window is shown; parked pages are hidden so none shows through the frame.</summary>
    private void ShowPage(string page)
    {
        if (parts.GetValueOrDefault(page) is not { } shown) return;
        shown.GameObject.SetActive(true);
        shown.MoveLocalX(0f, 0);
    }

    public void _evCloseWindow()
    {
        if (SystemManager.IsConfigMode || status != Status.SUB) return;
        status = Status.WAIT;
        StartRoutine(_coCloseWindow());
    }

    private IEnumerator _coCloseWindow()
    {
        SystemManager.PlaySystemSE("CursorCancel");
        DimOut();
        var window = parts.GetValueOrDefault("Window");
        window?.MoveLocalX(WindowInX, 0.5f);
        yield return new WaitSeconds(0.5f);
        // Parking waits for the half-second slide, since moving the backdrop and window at once
        // would make them vanish mid-motion.
        parts.GetValueOrDefault("BG")?.MoveLocalX(ParkedX, 0);
        window?.MoveLocalX(ParkedX, 0);
        ItemPlate(clickIndex)?.Fade(0.5f, 0.25f);
        for (var i = 0; i < MenuItems; i++)
        {
            // The chosen item was never moved aside, so only the others slide back.
            if (i == clickIndex) continue;
            parts.GetValueOrDefault(ItemKey(i))?.MoveLocalX(ItemShownX, 0.25f);
            yield return new WaitSeconds(0.05f);
        }
        SystemManager.configButton?.MoveLocalY(ButtonShownY, 0.5f);
        yield return new WaitSeconds(0.5f);
        // Pages are put away only after the window has left the view. Clearing the whole list
        // leaves the next ShowPage with just its own page active.
        foreach (var page in WindowPages)
        {
            if (parts.GetValueOrDefault(page) is not { } p) continue;
            p.MoveLocalX(PageParkedX, 0);
            p.GameObject.SetActive(false);
        }
        status = Status.MAIN;
    }

    public void _evShowAchievement()
    {
        // Status stays SUB, so the window remains open and can still be closed afterwards.
        if (SystemManager.IsConfigMode || status != Status.SUB) return;
        SystemManager.PlaySystemSE("CursorOK");
        Runtime.GameServices.ShowAchievements();
    }
}
