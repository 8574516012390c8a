using System.Globalization;
using Engine;

namespace Game.TitleScene;

/// <summary>The ranking page: the mode's top 50, the player's own best, and the name shown in the ranking.</summary>
public sealed partial class TitleSceneController
{
    public const int RankingRows = 50;
    public const string RankingPath = "/CanvasBase/Canvas/OverlayMenu/Window/Ranking/";
    private const string RowPath = RankingPath + "ScrollView/Content/Record_";
    private const float RowHeight = 18f;

    private readonly List<UIText[]> _rows = new();
    /// <summary>Each row's watch button and the id of the replay it fetches ("" when the row has none).</summary>
    private readonly List<(GameObject? Button, string Replay)> _rowReplays = new();

    /// <summary>Rows 2 to 50 are copies of the first, one row height apart, numbered; the content grows to hold them.</summary>
    private void PrepareRankingRows()
    {
        _rows.Clear();
        _rowReplays.Clear();
        if (Runtime.Find(RowPath + "1", includeInactive: true) is not { } template) return;
        var parent = template.Transform.Parent!;
        var top = template.Transform.LocalPosition;
        AddRow(template);
        for (var i = 2; i <= RankingRows; i++)
        {
            var row = Runtime.Instantiate(template, parent);
            row.Name = "Record_" + i;
            row.Transform.LocalPosition = top - new System.Numerics.Vector3(0f, (i - 1) * RowHeight, 0f);
            var cells = AddRow(row);
            if (cells.Length > 0) cells[0].Text = i.ToString(CultureInfo.InvariantCulture);
        }
        if (parent.GameObject.GetComponent<UIRect>() is { } content)
        {
            content.Size = content.Size with { Y = RankingRows * RowHeight };
            parent.GameObject.GetComponentInParent<UIScrollView>()?.ScrollToTop();
        }
    }

    private UIText[] AddRow(GameObject row)
    {
        var cells = row.GetComponentsInChildren<UIText>(includeInactive: true).ToArray();
        _rows.Add(cells);
        var index = _rowReplays.Count;
        var watch = ObjectPath.FindRelative(row.Transform, "Watch")?.GameObject;
        watch?.GetComponent<UIButton>()?.onClick.AddListener(_ => _evWatchRanked(index));
        _rowReplays.Add((watch, ""));
        return cells;
    }

    private UIText? RankingText(string name) => Runtime.Find(RankingPath + name, includeInactive: true)?.GetComponent<UIText>();

    private UIInputField? NameField => Runtime.Find(RankingPath + "InputField", includeInactive: true)?.GetComponent<UIInputField>();

    /// <summary>The page's contents: the player's name and best, then the report, asked for anew each time.</summary>
    private void FillRanking()
    {
        var user = SystemManager.userInfo ?? new UserInfo();
        var mode = Config.Instance?.Mode ?? 0;
        if (NameField is { } field) field.Text = user.name;
        ShowNameMessage("", error: false);
        var (time, jumps) = OwnBest(user, mode);
        if (RankingText("TextMyTime") is { } myTime) myTime.Text = UserInfo.ConvertTime(time);
        if (RankingText("TextMyJump") is { } myJump) myJump.Text = UserInfo.ConvertJump(jumps);
        if (RankingText("TextMode") is { } modeText) modeText.Text = ModeLabel(mode);
        foreach (var cells in _rows)
            foreach (var cell in cells.Skip(1).Take(3)) cell.Text = "";
        for (var i = 0; i < _rowReplays.Count; i++) SetRowReplay(i, "");
        ShowRankingMessage(RankingLoading);

        ApiClient.GetUserReport(mode, report =>
        {
            ShowRankingMessage(report.users.Length == 0 ? RankingEmpty : "");
            // A reply that comes after the window was closed still fills the rows.
            for (var i = 0; i < Math.Min(report.users.Length, _rows.Count); i++)
            {
                var (entry, cells) = (report.users[i], _rows[i]);
                if (cells.Length < 4) continue;
                cells[1].Text = entry.name;
                cells[1].Translated = false;
                cells[2].Text = UserInfo.ConvertTime(entry.best_time);
                cells[3].Text = UserInfo.ConvertJump(entry.best_jump);
                SetRowReplay(i, entry.replay ?? "");
            }
        }, (status, body) =>
        {
            Runtime.Log.Warning($"GetUserReport failed: id={user.id}, status={status}, msg={body}");
            ShowRankingMessage(RankingFailed);
        });
    }

    public const string RankingLoading = "ランキングを読み込んでいます…";
    public const string RankingEmpty = "まだ記録がありません。\n最初のクリアでランキングに名前がのります!";
    public const string RankingFailed = "ランキングを読み込めませんでした。\n通信状況を確かめて、開き直してください。";

    /// <summary>A message in place of the rows (loading, none yet, failed); an empty one brings the numbered rows back.</summary>
    private void ShowRankingMessage(string message)
    {
        if (RankingText("RankingMessage") is { } label) label.Text = message;
        Runtime.Find(RankingPath + "ScrollView/Content", includeInactive: true)?.GetComponent<UIRect>()?.Fade(message.Length == 0 ? 1f : 0f, 0);
    }

    public static (int Time, int Jumps) OwnBest(UserInfo user, int mode) => mode switch
    {
        0 => (user.best_time_corvane, user.best_jump_corvane),
        1 => (user.best_time_smash, user.best_jump_smash),
        _ => (user.best_time, user.best_jump),
    };

    /// <summary>
    /// The name field's end of editing: a name the ranking accepts is sent, and becomes the player's name once the
    /// server has taken it; one it refuses is explained and never sent. The field keeps what was typed either way.
    /// </summary>
    public void _evUpdateUserName(string? text)
    {
        if (SystemManager.IsConfigMode || text is null || SystemManager.userInfo is not { } user) return;
        if (text == user.name) return;
        if (UserNameRules.Check(text) is { } problem)
        {
            ShowNameMessage(problem, error: true);
            return;
        }
        ShowNameMessage("名前を送信しています…", error: false);
        ApiClient.UpdateUserName(text, () =>
        {
            user.name = text;
            ShowNameMessage("名前を変更しました。", error: false);
        }, (status, body) =>
        {
            Runtime.Log.Warning($"UpdateUserName failed: id={ApiClient.localPlayerId}, status={status}, msg={body}");
            ShowNameMessage("名前を変更できませんでした。通信状況を確かめて、もう一度お試しください。", error: true);
        });
    }

    public const string PadNameHint = "↑↓で文字を選び、→で次の文字、←で消す。決定で送信";

    /// <summary>While the name is edited with a pad at hand, the message line says how the pad picks letters.</summary>
    private void ShowPadNameHint()
    {
        var shows = NameField is { IsFocused: true } && Runtime.Gamepad.IsConnected;
        if (RankingText("NameMessage") is not { } label || shows == (label.Text == PadNameHint)) return;
        // Only the hint itself is taken away: a server's answer that came meanwhile stays.
        if (shows) ShowNameMessage(PadNameHint, error: false);
        else label.Text = "";
    }

    private void ShowNameMessage(string message, bool error)
    {
        if (RankingText("NameMessage") is not { } label) return;
        label.Text = message;
        label.Color = error ? Color.Parse("#ff8a8a") : Color.Parse("#b8e0a8");
    }
}
