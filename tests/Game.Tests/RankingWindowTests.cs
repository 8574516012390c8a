/*
 * Drives the title's ranking page through a TitleScreen whose online side is seeded with players,
 * then reads the texts the page shows. Most tests follow one path: seed the records, call
 * OpenRanking to boot and wait for the report, then check rows, messages or the name entry.
 * Seeding comes before opening, because the report is fetched once the page opens. Name tests also
 * compare the server's stored name with the local user info.
 */
using Engine;
using Game.TitleScene;

namespace Game.Tests;

/// <summary>The title's ranking page against the project's ranking server: the rows, the player's own best, and the name entry.</summary>
public sealed class RankingWindowTests : IDisposable
{
    private const string Page = "/CanvasBase/Canvas/OverlayMenu/Window/Ranking/";
    private readonly TitleScreen _screen = new();

    public void Dispose() => _screen.Dispose();

    private TitleSceneController Title => _screen.Title;

    /// <summary>
    /// Collects the row's texts in hierarchy order: number, name, time, jumps. Inactive objects are
    /// included, so a hidden row can be read too; a row that does not exist fails here.
    /// </summary>
    private string[] Row(int number) =>
        _screen.Engine.Runtime.Find(Page + "ScrollView/Content/Record_" + number, includeInactive: true)!
            .GetComponentsInChildren<UIText>(includeInactive: true).Select(t => t.Text).ToArray();

    private string PageText(string name) => _screen.Part<UIText>(Page + name).Text;

    private UIInputField NameField => _screen.Part<UIInputField>(Page + "InputField");

    /// <summary>Boots, waits for the menu and opens the ranking page, then waits for the report.</summary>
    private void OpenRanking(string settings = "")
    {
        _screen.Boot(settings);
        _screen.UntilMenu();
        _screen.OpenWindow(TitleSceneController.ItemRanking);
        // The report arrives asynchronously, so its log line is the signal that it came; the two
        // frames after it let the page settle before anything is read.
        _screen.Until(() => _screen.Engine.Lines.Any(l => l.Message.StartsWith("GetUserReport")), "the report");
        _screen.Engine.Frames(2);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(60)]
    public void The_report_fills_the_rows_it_has_and_the_others_keep_only_their_number(int players)
    {
        // Times grow with i (10100, 10200, ...), so player i is expected in row i.
        for (var i = 1; i <= players; i++) _screen.Online.Seed("p" + i, "走者" + i, 0, 10000 + i * 100, 50 + i);

        OpenRanking();

        // With 3 players the first check covers rows 1 to 3 and the second the rest. With 60 the
        // rows run out first, the second range is empty and its check passes without looking at
        // anything.
        var filled = Math.Min(players, TitleSceneController.RankingRows);
        Assert.All(Enumerable.Range(1, filled), n => Assert.Equal(["" + n, "走者" + n, UserInfo.ConvertTime(10000 + n * 100), "" + (50 + n)], Row(n)));
        Assert.All(Enumerable.Range(filled + 1, TitleSceneController.RankingRows - filled), n => Assert.Equal(["" + n, "", "", ""], Row(n)));
        Assert.Null(_screen.Engine.Runtime.Find(Page + "ScrollView/Content/Record_51", includeInactive: true));
    }

    [Theory]
    [InlineData(0, "まだ記録がありません", 0f)]
    [InlineData(1, "", 1f)]
    public void A_mode_without_records_says_so_in_place_of_the_empty_rows(int players, string message, float rowsAlpha)
    {
        for (var i = 1; i <= players; i++) _screen.Online.Seed("p" + i, "走者" + i, 0, 10000);

        OpenRanking();

        // A message object that is not found counts as an empty text, so both ways of showing no
        // message are accepted.
        var shown = _screen.Engine.Runtime.Find(Page + "RankingMessage")?.GetComponent<UIText>()?.Text ?? "";
        Assert.StartsWith(message, shown);
        // StartsWith accepts any text when the expected message is empty, so this line is what
        // proves that nothing is shown in that case.
        Assert.Equal(message.Length == 0, shown.Length == 0);
        Assert.Equal(rowsAlpha, _screen.Part<UIRect>(Page + "ScrollView/Content").Alpha);
    }

    [Theory]
    // Smash mode asks for the smash report and shows the smash best.
    [InlineData(1, "スマ", "01'20\"00", "12")]
    // A mode the player has no record in shows the dashes.
    [InlineData(2, "", "--'--\"--", "----")]
    public void The_page_shows_the_current_modes_report_and_the_players_own_best(int mode, string firstName, string myTime, string myJumps)
    {
        // One record is in mode 0 and two are in mode 1, none in mode 2. In mode 1 the 7000 run
        // ranks ahead of the player's 8000, which is 80.00 seconds and reads 01'20"00.
        _screen.Online.Seed("corvane", "コル", 0, 5000);
        _screen.Online.Seed("smash", "スマ", 1, 7000);
        _screen.Online.Seed("me", "わたし", 1, 8000, 12);

        OpenRanking($"\"Mode\":{mode}");

        Assert.Equal(firstName, Row(1)[1]);
        Assert.Equal((myTime, myJumps), (PageText("TextMyTime"), PageText("TextMyJump")));
        Assert.Equal(TitleSceneController.ModeLabel(mode), PageText("TextMode"));
        // The name belongs to the player and not to the mode, so it is filled in even where the
        // player has no record.
        Assert.Equal("わたし", NameField.Text);
    }

    [Fact]
    public void In_English_the_page_translates_its_labels_but_never_a_players_name()
    {
        // Names that are also words of the game's own texts.
        _screen.Online.Seed("top", "ランキング", 0, 5000);
        _screen.Online.Seed("me", "タイム", 0, 8000);
        _screen.Engine.Runtime.Text.Set(Localization.English, keep: false);

        OpenRanking();

        // Index 1 is the name text of the row. ShownText is what appears after translation, so a
        // translated name would be caught here.
        Assert.Equal("ランキング", _screen.Engine.Runtime.Find(Page + "ScrollView/Content/Record_1", includeInactive: true)!
            .GetComponentsInChildren<UIText>(includeInactive: true)[1].ShownText);
        Assert.Equal("タイム", _screen.Part<UIText>(Page + "InputField/Text").ShownText);
        Assert.Equal("Ranking", _screen.Part<UIText>(Page + "Title").ShownText);
        Assert.Equal("≪Corvane Mode≫", _screen.Part<UIText>(Page + "TextMode").ShownText);
    }

    /// <summary>
    /// The cases sit on both sides of the 32-character limit: 26 letters with 6 digits pass, with 7
    /// digits they fail. Each emoji takes two UTF-16 units, so the accepted emoji name shows that
    /// the limit does not count by char. An empty name is accepted as well.
    /// </summary>
    [Theory]
    [InlineData("エミリア", true, "名前を変更しました。")]
    [InlineData("", true, "名前を変更しました。")]
    [InlineData("ＡＢＣＤＥＦＧＨＩＪＫＬＭＮＯＰＱＲＳＴＵＶＷＸＹＺ１２３４５６", true, "名前を変更しました。")]
    [InlineData("ＡＢＣＤＥＦＧＨＩＪＫＬＭＮＯＰＱＲＳＴＵＶＷＸＹＺ１２３４５６７", false, "名前は32文字以内で入力してください（いまは33文字です）。")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀", true, "名前を変更しました。")]
    [InlineData("ベル\u0007", false, "名前に改行や制御文字は使えません。")]
    [InlineData("二行\n目", false, "名前に改行や制御文字は使えません。")]
    public void A_typed_name_is_sent_when_the_ranking_accepts_it_and_explained_when_not(string typed, bool accepted, string message)
    {
        _screen.Online.Seed("me", "わたし");
        OpenRanking();

        Title._evUpdateUserName(typed);
        _screen.Until(() => PageText("NameMessage") != "名前を送信しています…", "the server's answer");

        Assert.Equal(message, PageText("NameMessage"));
        // A refused name must leave both the server's copy and the local user info at the seeded
        // name.
        var expected = accepted ? typed : "わたし";
        Assert.Equal(expected, _screen.Online.Player("me").name);
        Assert.Equal(expected, SystemManager.userInfo!.name);
    }

    [Fact]
    public void A_name_typed_into_the_field_goes_out_when_editing_ends_and_a_refused_one_stays_in_the_field()
    {
        _screen.Online.Seed("me", "わたし");
        OpenRanking();
        var keyboard = (ScriptedKeyboardInput)_screen.Engine.Runtime.Backend.Keyboard;
        // The translation of the canvas matrix is a point on the field, which the tap uses to give
        // it focus.
        var at = _screen.Part<UIRect>(Page + "InputField").CanvasMatrix.Translation;

        _screen.Tap(at);
        keyboard.Type("!");
        _screen.Engine.Frames(1);
        // Submit is held for exactly one frame to end the editing, then let go so that later
        // frames do not submit again.
        keyboard.SubmitPressed = true;
        _screen.Engine.Frames(1);
        keyboard.SubmitPressed = false;
        _screen.Until(() => _screen.Online.Player("me").name == "わたし!", "the new name");

        // From here on requests reach no server, so the change fails with status 0 rather than
        // with a refusal. The user info keeps the last accepted name while the field keeps the
        // typed one, ready for another try.
        OnlineGame.PointAt(OnlineGame.DeadHost);
        NameField.Text = "届かない名前";
        Title._evUpdateUserName(NameField.Text);
        _screen.Until(() => _screen.Engine.Lines.Any(l => l.Message.StartsWith("UpdateUserName failed: id=me, status=0")), "the failure");
        Assert.Equal(("わたし!", "届かない名前"), (SystemManager.userInfo!.name, NameField.Text));
        Assert.Equal("名前を変更できませんでした。通信状況を確かめて、もう一度お試しください。", PageText("NameMessage"));
    }

    [Fact]
    public void Name_changes_are_ignored_while_the_settings_window_is_open()
    {
        _screen.Online.Seed("me", "わたし");
        OpenRanking();

        TitleScreen.SetConfigMode(true);
        Title._evUpdateUserName("設定中");
        // An ignored change gives no event to wait for, so a fixed number of frames gives a
        // wrongly sent request time to arrive.
        _screen.Engine.Frames(20);

        Assert.Equal("わたし", _screen.Online.Player("me").name);
        Assert.Equal("", PageText("NameMessage"));
    }
}
