using System.Collections;
using System.Numerics;
using Engine;

namespace Game.MainScene;

public enum MSGBOX_STATE
{
    NONE = 0,
    SHOW = 1,
    TALK = 2,
    WAIT = 3,
    SLEEP = 4,
    CLOSE = 5,
    CONTINUE = 6,
    CONTINUE2 = 7,
}

/// <summary>
/// The story dialogue box: a frame that opens and closes, a speaker name, and a text revealed at the player's text
/// speed (100 characters a second unless set otherwise). Markers in the text wait for a tap (@), pause (W and milliseconds), continue into the next message
/// without closing (#), break the line (\n), show a letter W (\W) or are skipped ([...]).
/// </summary>
public sealed partial class MsgBox : Component
{
    public const float AnimationTime = 0.25f;
    public const float BackdropAlpha = 0.5f;
    /// <summary>Parked off screen while closed.</summary>
    public const float ParkedX = 400f;

    public MSGBOX_STATE state;
    public string caption = "";
    public string msgTotal = "";
    public string msgView = "";
    public int msgPtr;
    public float origFrameHeight;
    public float elapsedTime;
    public float sleepTime;
    public bool bWait;
    public bool bSleep;
    public bool bContinue;
    public string newCaption = "";
    public string newMsgTotal = "";
    public bool isDesc;
    /// <summary>Blink counter of the next button (0 … 15).</summary>
    public int waitTime;
    public Dictionary<string, UIImage> images = new();
    public Dictionary<string, UIText> texts = new();

    private readonly Dictionary<string, float> _openWidth = new();
    private bool _tapPending;

    /// <summary>The script waits while the box is busy; it goes on once the box is closed or waits to continue.</summary>
    public bool isRunning => state is not (MSGBOX_STATE.NONE or MSGBOX_STATE.CONTINUE);

    private const string Root = "Canvas/MainSceneEvent/";
    private static readonly (string Key, string Path, bool IsText)[] Parts =
    [
        ("MsgBox", Root + "MsgBox", false),
        ("MsgBoxBG", Root + "MsgBoxBG", false),
        ("NextButton", Root + "MsgBox/NextButton", false),
        ("Name", Root + "MsgBox/Name", true),
        ("Text", Root + "MsgBox/Text", true),
        ("TextDesc", Root + "MsgBox/TextDesc", true),
    ];

    public void Init()
    {
        if (Runtime.Find(Root + "MsgBox", includeInactive: true) is { } frame)
        {
            foreach (var image in frame.GetComponentsInChildren<UIImage>(includeInactive: true)) images[image.Name] = image;
            foreach (var text in frame.GetComponentsInChildren<UIText>(includeInactive: true)) texts[text.Name] = text;
        }
        foreach (var (key, path, isText) in Parts)
        {
            var go = Runtime.Find(path, includeInactive: true);
            UIGraphic? part = isText ? go?.GetComponent<UIText>() : go?.GetComponent<UIImage>();
            switch (part)
            {
                case UIText t: texts[key] = t; break;
                case UIImage i: images[key] = i; break;
                default: Runtime.Log.Warning($"Message box part '{path}' is missing."); continue;
            }
            part.Fade(0f, 0);
        }
        origFrameHeight = images.GetValueOrDefault("MsgBox")?.Rect.Size.Y ?? 0f;
        // The frame and its backdrop keep their own widths from the layout while they open and close.
        foreach (var key in new[] { "MsgBox", "MsgBoxBG" })
            if (images.TryGetValue(key, out var image)) _openWidth[key] = image.Rect.Size.X;
    }

    public void Draw() { }

    private UIText? ActiveText => texts.GetValueOrDefault(isDesc ? "TextDesc" : "Text");
    private UIText? OtherText => texts.GetValueOrDefault(isDesc ? "Text" : "TextDesc");

    /// <summary>
    /// Starts a message (<paramref name="english"/>: its English, if any); a box waiting to continue swaps name and
    /// text in place instead of reopening.
    /// </summary>
    public void Show(string identifier, string msg, string? english = null)
    {
        isDesc = false;
        var name = SpeakerName(identifier);
        StopRoutines();
        _tapPending = false;
        if (state == MSGBOX_STATE.CONTINUE)
        {
            newCaption = name;
            newMsgTotal = msg;
            _newEnglish = english;
            state = MSGBOX_STATE.CONTINUE2;
            StartRoutine(_CoShowWindow2());
            return;
        }
        msgPtr = 0;
        caption = name;
        SetMessage(msg, english);
        state = MSGBOX_STATE.SHOW;
        msgView = "";
        SetText("Name", caption);
        if (ActiveText is { } active) { active.Text = ""; active.Fade(0f, AnimationTime); }
        if (OtherText is { } other) other.Text = "";
        StartRoutine(_CoShowWindow());
    }

    /// <summary>Closes a box left open by a continue marker; a box in any other state opens and closes by itself.</summary>
    public void CloseContinued()
    {
        if (state != MSGBOX_STATE.CONTINUE) return;
        state = MSGBOX_STATE.CLOSE;
        StartRoutine(_CoCloseWindow());
    }

    /// <summary>The name shown for a speaker; "NULL" is narration (no name, the narration text widget).</summary>
    private string SpeakerName(string identifier)
    {
        switch (identifier.ToUpperInvariant())
        {
            case "PLAYER": return "エミリア姫：";
            case "BOSS1": return "キングヘッジホッグ：";
            case "BOSS2": return "アルラウネ：";
            case "BOSS3": return "フェンリル：";
            case "NULL": isDesc = true; return "";
            default: return identifier;
        }
    }

    private IEnumerator _CoShowWindow()
    {
        foreach (var key in new[] { "MsgBox", "MsgBoxBG" })
        {
            if (!images.TryGetValue(key, out var part)) continue;
            // A message that replaces a closing one must not be undone by the closing tweens.
            Runtime.Tweens.KillAll(part);
            Runtime.Tweens.KillAll(part.Rect);
            part.Fade(0f, 0);
            part.Rect.MoveLocalX(0f, 0);
            part.Rect.SizeTo(new Vector2(_openWidth[key], 0f), 0);
            part.Rect.SizeTo(new Vector2(_openWidth[key], origFrameHeight), AnimationTime);
        }
        images.GetValueOrDefault("MsgBox")?.Fade(1f, AnimationTime);
        images.GetValueOrDefault("MsgBoxBG")?.Fade(BackdropAlpha, AnimationTime);
        yield return new WaitSeconds(AnimationTime);
        state = MSGBOX_STATE.TALK;
        if (texts.GetValueOrDefault("Name") is { } name) { name.Fade(0f, 0); name.Fade(1f, AnimationTime); }
        ActiveText?.Fade(1f, 0);
    }

    private IEnumerator _CoShowWindow2()
    {
        var speakerChanges = caption != newCaption;
        if (speakerChanges) texts.GetValueOrDefault("Name")?.Fade(0f, AnimationTime);
        texts.GetValueOrDefault("TextDesc")?.Fade(0f, AnimationTime);
        texts.GetValueOrDefault("Text")?.Fade(0f, AnimationTime);
        yield return new WaitSeconds(AnimationTime);
        SetMessage(newMsgTotal, _newEnglish);
        msgView = "";
        msgPtr = 0;
        SetText("Name", newCaption);
        if (ActiveText is { } active) active.Text = "";
        if (OtherText is { } other) other.Text = "";
        yield return new WaitSeconds(AnimationTime);
        state = MSGBOX_STATE.TALK;
        if (speakerChanges && texts.GetValueOrDefault("Name") is { } name) { name.Fade(0f, 0); name.Fade(1f, AnimationTime); }
        caption = newCaption;
        ActiveText?.Fade(1f, 0);
    }

    private IEnumerator _CoCloseWindow()
    {
        foreach (var key in new[] { "Name", "Text", "TextDesc" }) texts.GetValueOrDefault(key)?.Fade(0f, AnimationTime);
        yield return new WaitSeconds(AnimationTime);
        foreach (var key in new[] { "MsgBox", "MsgBoxBG" })
        {
            if (!images.TryGetValue(key, out var part)) continue;
            part.Rect.SizeTo(new Vector2(_openWidth[key], 0f), AnimationTime);
            part.Fade(0f, AnimationTime);
        }
        yield return new WaitSeconds(AnimationTime);
        images.GetValueOrDefault("MsgBox")?.Rect.MoveLocalX(ParkedX, 0);
        images.GetValueOrDefault("MsgBoxBG")?.Rect.MoveLocalX(ParkedX, 0);
        state = MSGBOX_STATE.NONE;
    }

    private void SetText(string key, string value)
    {
        if (texts.GetValueOrDefault(key) is { } t) t.Text = value;
    }
}
