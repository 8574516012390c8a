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

    private MenuPresses Boot(bool pad)
    {
        _screen.Boot();
        _screen.UntilMenu();
        return new MenuPresses(_screen.Engine, pad);
    }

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
        presses.Press(MenuMove.Down);
        Assert.EndsWith(Menu + TitleSceneController.ItemKey(TitleSceneController.ItemNewRun), presses.FocusedPath);
        Assert.True(presses.Navigator.FrameShown);

        presses.MoveTo(MenuMove.Down, Menu + TitleSceneController.ItemKey(item));
        presses.Press(MenuMove.Confirm);
        _screen.Until(() => Title.status == TitleSceneController.Status.SUB, "the window");
        Assert.True(_screen.Part<UIRect>(Window + page).GameObject.ActiveInHierarchy);
        Assert.StartsWith("/CanvasBase/" + Window, presses.FocusedPath);

        presses.Press(MenuMove.Back);
        _screen.Until(() => Title.status == TitleSceneController.Status.MAIN, "the menu again");
        _screen.Engine.Frames(5);
        Assert.EndsWith(Menu + TitleSceneController.ItemKey(item), presses.FocusedPath);
    }
}
