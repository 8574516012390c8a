using System.Collections;
using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// Runs one story event at a time in the play scene: steps its script each physics step (after the message box and
/// the script's waits), shows the portraits, brings the letterbox bars in and out, and runs the caller's end action.
/// </summary>
public sealed partial class EventController : Component, IStoryEvents, IScriptRunner
{
    public const string ScriptFolder = "Event/";
    public const string ScriptExtension = ".txt";
    /// <summary>Local x of the overlay and of unused portraits while they are off screen.</summary>
    public const float ParkedX = 400f;
    public const float BarHeight = 32f;
    public const float BarTime = 0.5f;

    public bool eventMode;
    public bool eventLock { get; set; }
    public float waitTime { get; set; }
    private MsgBox? _msgBox;
    public ScriptParser scriptParser = new();
    public UIRect? mainSceneEvent;
    private Action? _eventEndCallback;
    private IReadOnlyDictionary<string, string> _englishMessages = new Dictionary<string, string>();
    private Routine? _closing;

    public MsgBox? msgBox => _msgBox;
    public bool IsEventMode => eventMode;
    public bool IsShowing => eventMode || _closing is { IsRunning: true };

    void IStoryEvents.Initialize() => Init();
    void IStoryEvents.Step() => Proc();
    void IStoryEvents.Frame() => Draw();

    public void Init()
    {
        _msgBox = GetComponent<MsgBox>();
        scriptParser = new ScriptParser();
        _msgBox?.Init();
        InitPortraits();
        mainSceneEvent = Runtime.Find("Canvas/MainSceneEvent", includeInactive: true)?.GetComponent<UIRect>();
        if (mainSceneEvent is null) Runtime.Log.Warning("The event overlay 'Canvas/MainSceneEvent' is missing.");
        mainSceneEvent?.MoveLocalX(ParkedX, 0);
    }

    /// <summary>One physics step: the box, then the wait, then the script; the end action runs when the script is done.</summary>
    public void Proc()
    {
        if (!eventMode) return;
        _msgBox?.Proc();
        var boxRunning = _msgBox?.isRunning ?? false;
        waitTime -= Runtime.Time.FixedDeltaTime;
        if (waitTime > MsgBox.TimeTolerance) return;
        waitTime = 0f;
        if (boxRunning) return;
        if (scriptParser.Next()) return;
        eventMode = false;
        // The box does not outlast its script: one left open to continue would swap the next event's first message
        // in place instead of opening for it.
        _msgBox?.CloseContinued();
        // A script that ended without unlocking (cut short, as a jump loop is) still takes its overlay out.
        if (eventLock) EndEvent();
        eventLock = false;
        _eventEndCallback?.Invoke();
    }

    public void Draw() => _msgBox?.Draw();

    /// <summary>
    /// Runs the script "Event/{filename}". With story events switched off in the settings the end action runs at
    /// once. A script that is missing is logged and treated the same way, so the caller's sequence goes on.
    /// </summary>
    public void LoadEvent(string filename, Action? eventEndCallback)
    {
        if (Config.Instance is { EventView: 0 } || ReadScript(filename) is not { } text)
        {
            eventMode = false;
            eventLock = false;
            eventEndCallback?.Invoke();
            return;
        }
        scriptParser.LoadDirectly(text);
        _englishMessages = EnglishMessages(filename, text);
        eventMode = true;
        _eventEndCallback = eventEndCallback;
    }

    /// <summary>Runs a script given as text, whatever the settings say; the stored end action stays as it was.</summary>
    public void LoadEventDirectly(string eventdata)
    {
        scriptParser.LoadDirectly(eventdata);
        _englishMessages = new Dictionary<string, string>();
        eventMode = true;
    }

    private string? ReadScript(string filename)
    {
        var path = ScriptFolder + filename + ScriptExtension;
        try
        {
            if (Runtime.Content.Exists(path)) return Runtime.Content.ReadText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Runtime.Log.Error($"Event script '{path}' cannot be read: {ex.Message}");
            return null;
        }
        Runtime.Log.Error($"Event script '{path}' is missing; the event is skipped.");
        return null;
    }

    /// <summary>
    /// The English of the script's messages from its English version; none (the messages stay Japanese, logged)
    /// when that version is missing or its commands differ from the script's.
    /// </summary>
    private IReadOnlyDictionary<string, string> EnglishMessages(string filename, string japanese)
    {
        var path = StoryTranslation.EnglishFolder + filename + ScriptExtension;
        try
        {
            if (!Runtime.Content.Exists(path))
            {
                Runtime.Log.Warning($"Event script '{path}' is missing; the event's messages stay in Japanese.");
                return new Dictionary<string, string>();
            }
            var (messages, problem) = StoryTranslation.Pair(japanese, Runtime.Content.ReadText(path));
            if (messages != null) return messages;
            Runtime.Log.Warning($"Event script '{path}' is not used: {problem}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Runtime.Log.Warning($"Event script '{path}' cannot be read: {ex.Message}");
        }
        return new Dictionary<string, string>();
    }

    public void ShowMessage(string identifier, string msg) =>
        (_msgBox ?? throw new ScriptLineException("the event runner has no message box")).Show(identifier, msg, _englishMessages.GetValueOrDefault(msg));

    /// <summary>Brings the overlay in and grows the letterbox bars.</summary>
    public void BeginEvent()
    {
        // An event that starts while the last one is still closing keeps its overlay.
        if (_closing is { IsRunning: true }) Runtime.Routines.Stop(_closing);
        mainSceneEvent?.MoveLocalX(0f, 0);
        foreach (var bar in Bars())
        {
            Runtime.Tweens.KillAll(bar);
            bar.SizeTo(new Vector2(Display.DesignWidth, 0f), 0);
            bar.SizeTo(new Vector2(Display.DesignWidth, BarHeight), BarTime);
        }
    }

    /// <summary>Shrinks the bars and takes the overlay out; returns at once.</summary>
    public void EndEvent() => _closing = StartRoutine(_coEndEvent());

    private IEnumerator _coEndEvent()
    {
        mainSceneEvent?.MoveLocalX(0f, 0);
        foreach (var bar in Bars()) bar.SizeTo(new Vector2(Display.DesignWidth, 0f), BarTime);
        yield return new WaitSeconds(BarTime);
        mainSceneEvent?.MoveLocalX(ParkedX, 0);
    }

    private IEnumerable<UIRect> Bars()
    {
        foreach (var key in new[] { "UP", "DOWN" })
            if (images.GetValueOrDefault(key) is { } bar) yield return bar.Rect;
    }
}
