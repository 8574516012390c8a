/*
 * Drives the title with menu presses only and checks where the focus lands after each step. Each
 * scenario runs once for the keyboard and once for the pad, chosen by the bool handed to
 * MenuPresses. Tests boot the title, press Down once to bring the focus into the menu, walk to an
 * item and confirm it. They then wait on the controller's status or the settings flag, since
 * windows open and close over several frames, and check that Back returns the focus to where it
 * came from.
 */
using Engine;
using Game.TitleScene;

namespace Game.Tests;

/// <summary>The title's menu and its windows walked with the keyboard alone and with the pad alone.</summary>
public sealed class TitleNavigationTests : IDisposable
{
    private const string Menu = "Canvas/TitleScene/Menu/";
    private const string Window = "Canvas/OverlayMenu/Window/";
    private readonly TitleScreen _screen = new();

    public void Dispose() => _screen.Dispose();

    private TitleSceneController Title => _screen.Title;

    /// <summary>
    /// Waits for the menu to be usable before handing out the presses, so the login must succeed; a
    /// test that expects a failed login has to boot the screen itself.
    /// </summary>
    private MenuPresses Boot(bool pad)
    {
        _screen.Boot();
        _screen.UntilMenu();
        return new MenuPresses(_screen.Engine, pad);
    }

    /// <summary>
    /// Pairs both input devices with five menu items and the name of the page each opens, which
    /// makes ten cases.
    /// </summary>
    public static TheoryData<bool, int, string> Windows()
    {
        var data = new TheoryData<bool, int, string>();
        foreach (var pad in new[] { false, true })
            foreach (var (item, page) in new[] { (TitleSceneController.ItemInfo, "Info"), (TitleSceneController.ItemStory, "Story"), (TitleSceneController.ItemHowto, "Howto"), (TitleSceneController.ItemRanking, "Ranking"), (TitleSceneController.ItemCredit, "Credit") })
                data.Add(pad, item, page);
        return data;
    }

    [Theory, MemberData(nameof(Windows))]
    public void Each_window_of_the_menu_opens_on_confirm_and_back_closes_it_and_gives_the_focus_back(bool pad, int item, string page)
    {
        var presses = Boot(pad);
        // The first press only brings the focus in: it lands on the new-run item, which is where
        // the walk to other items starts.
        presses.Press(MenuMove.Down);
        presses.AssertFocusOn(Menu + TitleSceneController.ItemKey(TitleSceneController.ItemNewRun));
        Assert.True(presses.Navigator.FrameShown);

        presses.MoveTo(MenuMove.Down, Menu + TitleSceneController.ItemKey(item));
        presses.Press(MenuMove.Confirm);
        _screen.Until(() => Title.status == TitleSceneController.Status.SUB, "the window");
        Assert.True(_screen.Part<UIRect>(Window + page).GameObject.ActiveInHierarchy);
        // The focus has to move into the opened window, or further presses would still act on the
        // menu behind it.
        Assert.StartsWith("/CanvasBase/" + Window, presses.FocusedPath);

        presses.Press(MenuMove.Back);
        _screen.Until(() => Title.status == TitleSceneController.Status.MAIN, "the menu again");
        // The status turns to MAIN before the focus is checked, so a few frames are left for it to
        // return to the item that opened the window.
        _screen.Engine.Frames(5);
        presses.AssertFocusOn(Menu + TitleSceneController.ItemKey(item));
    }

    private const string Rows = "Canvas/OverlayMenu/ConfigWindow/Config/ScrollView/Content/";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_settings_window_opens_from_the_corner_button_and_its_rows_change_with_left_and_right(bool pad)
    {
        var presses = Boot(pad);
        // The volume is read before any change, so the slider check below compares against the
        // starting value plus one step and does not depend on the default.
        var bgm = Config.Instance!.BGMVol;
        presses.Press(MenuMove.Down);
        // The corner button lies above the menu, so the walk goes up from the new-run item.
        presses.MoveTo(MenuMove.Up, "Canvas/System/Config");
        presses.Press(MenuMove.Confirm);
        _screen.Until(() => SystemManager.IsConfigMode, "the settings window");
        // The settings flag is already set while the window may still be opening; these frames let
        // the focus settle on the first row.
        _screen.Engine.Frames(40);
        presses.AssertFocusOn(Rows + "Item0-2/toggleMode0");

        // Within a row of toggles, moving the focus also selects: one press right takes the mode
        // from 0 to 1 without a confirm.
        presses.Press(MenuMove.Right);
        Assert.Equal(1, Config.Instance.Mode);
        presses.AssertFocusOn(Rows + "Item0-2/toggleMode1");
        presses.MoveTo(MenuMove.Down, Rows + "Item2/sliderBGM");
        presses.Press(MenuMove.Right);
        Assert.Equal(bgm + UISlider.KeyStepPercent, Config.Instance.BGMVol);
        // The new volume must also be in the settings file while the window is still open, so
        // saving does not wait for it to close.
        Assert.Contains($"\"BGMVol\":{bgm + UISlider.KeyStepPercent}", File.ReadAllText(_screen.Engine.ConfigPath));

        // The last row lies below the view at first: the view scrolls to it.
        var view = _screen.Part<UIRect>("Canvas/OverlayMenu/ConfigWindow/Config/ScrollView");
        presses.MoveTo(MenuMove.Down, Rows + "ItemFullscreen/toggleFullscreen1");
        presses.MoveTo(MenuMove.Down, Rows + "ItemGhost/toggleGhost1");
        var last = presses.Navigator.Focused!.GameObject.GetComponent<UIRect>()!;
        // M32 is the vertical translation of the canvas matrix, taken as the centre of the
        // rectangle. The row's bottom edge must lie between the view's bottom and top: for a view
        // centred at 0 and 200 high, between -100.01 and 100. The extra 0.01 absorbs rounding.
        Assert.InRange(last.CanvasMatrix.M32 - last.Size.Y / 2f, view.CanvasMatrix.M32 - view.Size.Y / 2f - 0.01f, view.CanvasMatrix.M32 + view.Size.Y / 2f);

        presses.Press(MenuMove.Back);
        _screen.Until(() => !SystemManager.IsConfigMode, "the window closed");
        _screen.Engine.Frames(5);
        presses.AssertFocusOn("Canvas/System/Config");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ranking_windows_achievements_open_and_close_with_confirm_and_back(bool pad)
    {
        var presses = Boot(pad);
        presses.Press(MenuMove.Down);
        presses.MoveTo(MenuMove.Down, Menu + TitleSceneController.ItemKey(TitleSceneController.ItemRanking));
        presses.Press(MenuMove.Confirm);
        _screen.Until(() => Title.status == TitleSceneController.Status.SUB, "the window");
        presses.MoveTo(MenuMove.Down, Window + "Ranking/AchievementButton");

        presses.Press(MenuMove.Confirm);
        Assert.NotNull(_screen.Engine.Runtime.Find("/" + AchievementsScreen.RootName));
        presses.AssertFocusOn(AchievementsScreen.RootName + "/Window/Close");
        presses.Press(MenuMove.Back);
        // Back removes the achievements screen alone. The ranking window below stays open, which
        // the SUB status at the end confirms, and takes the focus back on the button that opened
        // it.
        Assert.Null(_screen.Engine.Runtime.Find("/" + AchievementsScreen.RootName));
        presses.AssertFocusOn(Window + "Ranking/AchievementButton");
        Assert.Equal(TitleSceneController.Status.SUB, Title.status);
    }

    [Theory]
    [InlineData(false, "わたし!")]
    [InlineData(true, "わたしB")]
    public void The_ranking_name_is_typed_with_the_keys_or_picked_letter_by_letter_with_the_pad(bool pad, string name)
    {
        // The record is seeded before the boot so that the login finds it and the field starts
        // from this name, which both devices then extend by one character.
        _screen.Online.Seed("me", "わたし");
        var presses = Boot(pad);
        presses.Press(MenuMove.Down);
        presses.MoveTo(MenuMove.Down, Menu + TitleSceneController.ItemKey(TitleSceneController.ItemRanking));
        presses.Press(MenuMove.Confirm);
        _screen.Until(() => Title.status == TitleSceneController.Status.SUB, "the window");
        presses.MoveTo(MenuMove.Down, Window + "Ranking/InputField");

        presses.Press(MenuMove.Confirm);
        var field = _screen.Part<UIInputField>(Window + "Ranking/InputField");
        var message = _screen.Part<UIText>(Window + "Ranking/NameMessage");
        Assert.True(field.IsFocused);
        // With a pad at hand the line under the field says how to pick letters.
        Assert.Equal(pad ? TitleSceneController.PadNameHint : "", message.Text);
        // On the pad, Right and Up extend わたし to わたしB, and Confirm submits the name.
        if (pad) presses.Press(MenuMove.Right, MenuMove.Up, MenuMove.Confirm);
        else
        {
            // The typed character gets a frame of its own before the submit key goes down, and the
            // key is released after one frame so that it counts as a single press.
            _screen.Engine.Keys.Type("!");
            _screen.Engine.Frames(1);
            _screen.Engine.Keys.SubmitPressed = true;
            _screen.Engine.Frames(1);
            _screen.Engine.Keys.SubmitPressed = false;
        }
        Assert.False(field.IsFocused);
        // The hint gives way to the server's answer.
        _screen.Until(() => message.Text == "名前を変更しました。", "the server's answer");
        Assert.Equal(name, _screen.Online.Player("me").name);
        presses.AssertFocusOn(Window + "Ranking/InputField");

        // Back leaves an edit unchanged, and then closes the window.
        presses.Press(MenuMove.Confirm);
        // The typed letters and the press right both change the edit, so the old name can come
        // back only if Back discards it. That Back is used up by the field; the next one closes
        // the window.
        _screen.Engine.Keys.Type("zz");
        presses.Press(MenuMove.Right, MenuMove.Back);
        Assert.Equal((false, name), (field.IsFocused, field.Text));
        presses.Press(MenuMove.Back);
        _screen.Until(() => Title.status == TitleSceneController.Status.MAIN, "the menu again");
        Assert.Equal(name, _screen.Online.Player("me").name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_servers_retry_prompt_takes_the_focus_over_the_menu_and_confirm_retries(bool pad)
    {
        // The dead address has to be set before the boot, because the login starts during the
        // opening. The usual Boot helper is not used here, as it would wait for a menu that this
        // failure holds back.
        OnlineGame.PointAt(OnlineGame.DeadHost);
        _screen.Boot();
        var presses = new MenuPresses(_screen.Engine, pad);
        _screen.Until(() => Title.status == TitleSceneController.Status.RETRY, "the prompt");
        presses.Press(MenuMove.Down, MenuMove.Down);
        presses.AssertFocusOn("Canvas/OverlayMenu/YesNoWindow/ApiServer/RetryButton");

        // The working address must be in place before the confirm, since the retry sends its
        // request to whatever address is set then.
        OnlineGame.PointAt(_screen.Online.Server.BaseAddress);
        presses.Press(MenuMove.Confirm);
        _screen.Until(() => Title.status == TitleSceneController.Status.MAIN, "the login after the retry");
        // After the login the focus must leave the closed prompt and end on the new-run item; the
        // extra frames give it time to move.
        _screen.Engine.Frames(30);
        presses.AssertFocusOn(Menu + TitleSceneController.ItemKey(TitleSceneController.ItemNewRun));
    }
}
