using Engine;

namespace Game.MainScene;

/// <summary>
/// The message in the language of the moment. A switch while a message is shown moves to the other language's text
/// at the same pause: its markers (@ and W) stand at the same places in meaning, so the text shown is retyped from the
/// last pause passed and the wait or pause in progress goes on.
/// </summary>
public sealed partial class MsgBox
{
    private string _japanese = "";
    private string? _english;
    private string? _newEnglish;
    private string _language = Localization.Japanese;

    protected override void OnEnable() => Runtime.Text.Changed += FollowLanguage;
    protected override void OnDisable() => Runtime.Text.Changed -= FollowLanguage;

    private void SetMessage(string japanese, string? english)
    {
        (_japanese, _english) = (japanese, english);
        _language = Runtime.Text.Language;
        msgTotal = MessageIn(_language);
    }

    private string MessageIn(string language) => language == Localization.English && _english != null ? _english : _japanese;

    private void FollowLanguage()
    {
        var language = Runtime.Text.Language;
        if (language == _language) return;
        var next = MessageIn(language);
        _language = language;
        if (next == msgTotal) return;
        var pauses = MessageMarkers.PausesBefore(msgTotal, msgPtr);
        msgTotal = next;
        (msgPtr, var shown) = MessageMarkers.AfterPauses(next, pauses);
        // A box between two messages of a continue keeps the view it has until the next message is typed.
        if (state is MSGBOX_STATE.TALK or MSGBOX_STATE.WAIT or MSGBOX_STATE.SLEEP)
        {
            msgView = shown;
            if (ActiveText is { } text) text.Text = msgView;
        }
        elapsedTime = 0f;
    }
}

/// <summary>Reads a message's markers the way the box types it: \n breaks, \W is a letter, [...] is skipped, @ waits, W and digits pause, # continues.</summary>
public static class MessageMarkers
{
    /// <summary>How many waits and pauses lie before <paramref name="end"/>.</summary>
    public static int PausesBefore(string text, int end)
    {
        var pauses = 0;
        foreach (var (next, _, isPause) in Walk(text))
        {
            if (next > end) break;
            if (isPause) pauses++;
        }
        return pauses;
    }

    /// <summary>The place just after the given number of waits and pauses, and the text typed up to it.</summary>
    public static (int Index, string Shown) AfterPauses(string text, int pauses)
    {
        var shown = new System.Text.StringBuilder();
        if (pauses == 0) return (0, "");
        foreach (var (next, visible, isPause) in Walk(text))
        {
            shown.Append(visible);
            if (isPause && --pauses == 0) return (next, shown.ToString());
        }
        return (text.Length, shown.ToString());
    }

    /// <summary>Each piece of the text: the index after it, what it adds to the view, whether it is a wait or a pause.</summary>
    private static IEnumerable<(int Next, string Visible, bool IsPause)> Walk(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\\')
            {
                if (i + 1 < text.Length) i++;
                yield return (i + 1, text[i] switch { 'n' => "\n", 'W' => "W", _ => "" }, false);
            }
            else if (c == '@') yield return (i + 1, "", true);
            else if (c == 'W')
            {
                while (i + 1 < text.Length && char.IsAsciiDigit(text[i + 1])) i++;
                yield return (i + 1, "", true);
            }
            else if (c == '[')
            {
                var close = text.IndexOf(']', i);
                i = close >= 0 ? close : text.Length - 1;
                yield return (i + 1, "", false);
            }
            else if (c == '#') yield return (i + 1, "", false);
            else yield return (i + 1, c.ToString(), false);
        }
    }
}
