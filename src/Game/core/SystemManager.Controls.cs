using Engine;

namespace Game;

/// <summary>
/// The controls window over the settings: each action's two keys and its pad button. Pressing a slot (a click, or
/// the confirm key on the focused slot) waits for the key or button to put there; Backspace empties the slot, the
/// pointer or the other device's input gives up. A key or button another action needs is refused and its slot shown.
/// The engine's focus walks the slots as it walks every window.
/// </summary>
public sealed partial class SystemManager
{
    private const string ControlsWindowPath = "Canvas/OverlayMenu/ControlsWindow";

    /// <summary>Two key slots and the pad slot per row, in that order; the arguments of the slot buttons count them so.</summary>
    private const int SlotsPerRow = ControlBindings.KeySlots + 1;
    private const int PadColumn = ControlBindings.PadSlot;

    private static readonly int Rows = ControlActions.All.Count;

    private static readonly Color SlotColor = Color.Parse("#2c3561");
    private static readonly Color ListeningColor = Color.Parse("#f0cd72");
    private static readonly Color ClashColor = Color.Parse("#b8404f");
    private static readonly Color LabelColor = Color.Parse("#f4ecd8");
    private static readonly Color ListeningLabelColor = Color.Parse("#2a1a30");

    private enum Capture { None, Listening, Releasing }

    private bool _controlsOpen;
    private Capture _capture;
    private (ControlAction Action, int Column) _captureSlot;
    private long _listeningSince;

    /// <summary>The slot that holds the key or button just refused.</summary>
    private (ControlAction Action, int Column)? _clash;

    /// <summary>Whether the controls window is waiting for a key or button (or for it to be let go): no action is read meanwhile.</summary>
    public static bool IsListeningForControl => Instance is { _capture: not Capture.None };

    public static bool IsControlsWindowOpen => Instance?._controlsOpen ?? false;

    /// <summary>The menu moves as the saved bindings make them; called at start-up and after every change.</summary>
    private void ApplyMenuBindings() => ApplyMenuBindings(Runtime);

    /// <summary>The engine's menu moves follow the bindings read now (the player's, or a replay's while it plays).</summary>
    internal static void ApplyMenuBindings(Runtime runtime) => runtime.Menu.Bindings = ControlBindings.Current.ForMenus();

    public void evClickControls()
    {
        if (!isConfigMode || configLock || _controlsOpen) return;
        PlaySystemSE("CursorOK");
        _controlsOpen = true;
        _clash = null;
        SetNotice("");
        Runtime.Find(ControlsWindowPath, includeInactive: true)?.GetComponent<UIRect>()?.MoveLocalX(0, 0);
        ShowBindings();
    }

    public void evClickControlsClose()
    {
        if (!_controlsOpen) return;
        PlaySystemSE("CursorCancel");
        StopListening();
        _controlsOpen = false;
        Runtime.Find(ControlsWindowPath, includeInactive: true)?.GetComponent<UIRect>()?.MoveLocalX(400, 0);
    }

    /// <summary>Every action back to its default keys and button, saved at once.</summary>
    public void evClickControlsReset()
    {
        if (!_controlsOpen) return;
        PlaySystemSE("CursorMove");
        StopListening();
        ControlBindings.Current.Reset();
        SaveBindings();
        _clash = null;
        SetNotice("初期設定に戻しました");
        ShowBindings();
    }

    /// <param name="slot">Row × 3 + column: the first key, the second key, the pad button.</param>
    public void evClickBindSlot(int slot)
    {
        if (!_controlsOpen || slot < 0 || slot >= Rows * SlotsPerRow) return;
        PlaySystemSE("CursorOK");
        _captureSlot = (ControlActions.All[slot / SlotsPerRow], slot % SlotsPerRow);
        _capture = Capture.Listening;
        _listeningSince = Runtime.Time.FrameCount;
        _clash = null;
        SetNotice(_captureSlot.Column == PadColumn ? "ボタンを押してください（Backspaceで空にする）" : "キーを押してください（Backspaceで空にする）");
        Runtime.Menu.Bindings = ControlBindings.NoMenuKeys;
        ShowBindings();
    }

    /// <summary>Each frame: the key or button to bind, then waiting for it to be let go (the window may have closed meanwhile).</summary>
    private void HandleControlsWindow()
    {
        switch (_capture)
        {
            case Capture.Listening when Runtime.Time.FrameCount > _listeningSince:
                TakeBinding();
                break;
            case Capture.Releasing when NothingHeld():
                // Only now, or the key just bound would make a fresh menu move as the menu keys come back.
                _capture = Capture.None;
                ApplyMenuBindings();
                break;
        }
    }

    private void TakeBinding()
    {
        var (keys, pad) = (Runtime.Keyboard, Runtime.Gamepad);
        var key = Enum.GetValues<Key>().Where(keys.IsPressed).Cast<Key?>().FirstOrDefault();
        var button = Enum.GetValues<PadButton>().Where(pad.IsPressed).Cast<PadButton?>().FirstOrDefault();
        var (action, column) = _captureSlot;
        if (Runtime.Input.IsDown) GiveUp();
        else if (key == Key.Backspace) Bind(column == PadColumn ? ControlBindings.Current.BindButton(action, null) : ControlBindings.Current.BindKey(action, column, null), "");
        else if (column == PadColumn && button is { } b) Bind(ControlBindings.Current.BindButton(action, b), ControlLabels.Of(b));
        else if (column != PadColumn && key is { } k) Bind(ControlBindings.Current.BindKey(action, column, k), ControlLabels.Of(k));
        else if (key != null || button != null) GiveUp();
        Runtime.Menu.MarkUsed();
    }

    private void Bind((ControlAction Action, int Column)? takenBy, string label)
    {
        if (takenBy is { } slot)
        {
            PlaySystemSE("CursorCancel");
            _clash = slot;
            SetNotice($"「{label}」はほかの操作に使われています");
        }
        else
        {
            PlaySystemSE("CursorMove");
            SaveBindings();
            SetNotice("");
        }
        StopListening();
        ShowBindings();
    }

    private void GiveUp()
    {
        SetNotice("");
        StopListening();
        ShowBindings();
    }

    private void StopListening()
    {
        if (_capture == Capture.Listening) _capture = Capture.Releasing;
        if (_capture == Capture.Releasing && NothingHeld())
        {
            _capture = Capture.None;
            ApplyMenuBindings();
        }
    }

    private bool NothingHeld() =>
        !Enum.GetValues<Key>().Any(Runtime.Keyboard.IsHeld) && !Enum.GetValues<PadButton>().Any(Runtime.Gamepad.IsHeld);

    private void SaveBindings()
    {
        ControlBindings.Current.Save(ControlBindings.PathIn(Runtime.Storage), Runtime.Log);
        if (_capture == Capture.None) ApplyMenuBindings();
    }

    private static string SlotLabel(ControlAction action, int column)
    {
        var bindings = ControlBindings.Current;
        if (column == PadColumn) return bindings.ButtonOf(action) is { } b ? ControlLabels.Of(b) : ControlLabels.Empty;
        return bindings.KeyAt(action, column) is { } k ? ControlLabels.Of(k) : ControlLabels.Empty;
    }

    private static readonly string[] SlotNames = ["Key0", "Key1", "Pad"];

    /// <summary>Every slot's key or button, the slot waiting for input and the slot of a refused key.</summary>
    private void ShowBindings()
    {
        foreach (var action in ControlActions.All)
        {
            for (var column = 0; column < SlotsPerRow; column++)
            {
                if (Runtime.Find($"{ControlsWindowPath}/Rows/{action}/{SlotNames[column]}", includeInactive: true) is not { } slot) continue;
                var listening = _capture == Capture.Listening && _captureSlot == (action, column);
                if (slot.GetComponent<UIImage>() is { } plate)
                    plate.Color = listening ? ListeningColor : _clash == (action, column) ? ClashColor : SlotColor;
                if (Runtime.Find($"{ControlsWindowPath}/Rows/{action}/{SlotNames[column]}/Label", includeInactive: true)?.GetComponent<UIText>() is { } label)
                {
                    label.Text = listening ? "…" : SlotLabel(action, column);
                    label.Color = listening ? ListeningLabelColor : LabelColor;
                }
            }
        }
    }

    private void SetNotice(string text)
    {
        if (Runtime.Find(ControlsWindowPath + "/Notice", includeInactive: true)?.GetComponent<UIText>() is { } notice) notice.Text = text;
    }
}
