using System.Numerics;

namespace Engine;

/// <summary>
/// A widget the pointer operates, and the keys and pad through the focus (see <see cref="UINavigator"/>). Not
/// interactable: it still stops rays but ignores presses and takes no focus.
/// </summary>
public abstract class UISelectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Set while the pointer went down on this widget and is still held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Takes the focus first when its window appears.</summary>
    public bool DefaultFocus { get; set; }

    /// <summary>The back move presses it, as the window's close or "no" button.</summary>
    public bool Cancel { get; set; }

    /// <summary>Takes the focus only while other widgets can too (a corner button beside the windows, never alone over the game).</summary>
    public bool FocusWithOthers { get; set; }

    /// <summary>Where the focus goes from here, where the layout would mislead; unset follows the layout.</summary>
    public UISelectable? NavUp { get; set; }
    public UISelectable? NavDown { get; set; }
    public UISelectable? NavLeft { get; set; }
    public UISelectable? NavRight { get; set; }

    internal virtual void PointerDown(Vector2 canvasPoint) { }
    internal virtual void PointerDrag(Vector2 canvasPoint) { }
    internal virtual void PointerClick() { }

    /// <summary>The confirm move on the focused widget.</summary>
    internal virtual void Submit() => PointerClick();

    /// <summary>Left (−1) or right (+1) on the focused widget; false when it moves the focus instead.</summary>
    internal virtual bool Adjust(int direction) => false;

    /// <summary>Up (+1) or down (−1) on the focused widget; false when it moves the focus instead.</summary>
    internal virtual bool Scroll(int direction) => false;
}

public sealed class UIButton : UISelectable
{
    public UIEvent onClick = new();
    internal override void PointerClick() => onClick.Invoke();
}

/// <summary>Keeps exactly one of its toggles on (unless switching all off is allowed).</summary>
public sealed class UIToggleGroup : Component
{
    public bool AllowSwitchOff { get; set; }
    private readonly List<UIToggle> _toggles = new();

    internal void Register(UIToggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(UIToggle t) => _toggles.Remove(t);

    internal IReadOnlyList<UIToggle> Toggles => _toggles;

    internal void NotifyOn(UIToggle on)
    {
        foreach (var t in _toggles) if (t != on && t.IsOn) t.IsOn = false;
    }
}

public sealed class UIToggle : UISelectable
{
    private bool _isOn;
    private UIToggleGroup? _group;
    private UIGraphic? _checkmark;

    public UIEvent onValueChanged = new();

    /// <summary>Shown while the toggle is on.</summary>
    public UIGraphic? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; ShowState(); }
    }

    // Scene files bind fields in any order, so the look is set again once everything is bound.
    protected override void Awake() => ShowState();

    private void ShowState()
    {
        if (_checkmark != null) _checkmark.Alpha = _isOn ? 1f : 0f;
        if (_label != null) _label.Color = _isOn ? LabelOnColor : LabelOffColor;
    }

    private UIText? _label;

    /// <summary>A label coloured by the state, so that it reads on the checkmark as well as on the plain toggle.</summary>
    public UIText? Label
    {
        get => _label;
        set { _label = value; ShowState(); }
    }

    public Color LabelOnColor { get; set; } = Color.White;
    public Color LabelOffColor { get; set; } = Color.White;

    public UIToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
        }
    }

    /// <summary>Setting the value raises <see cref="onValueChanged"/> when it changes; turning on switches the group's others off.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowState();
            if (value) _group?.NotifyOn(this);
            onValueChanged.Invoke(value);
        }
    }

    internal override void PointerClick()
    {
        if (_isOn && _group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
    }

    /// <summary>A toggle of a group passes left and right to its neighbours (the navigator turns them on); a lone one flips.</summary>
    internal override bool Adjust(int direction)
    {
        if (_group != null) return false;
        IsOn = !_isOn;
        return true;
    }

    /// <summary>The group's toggles, for the navigator to choose among.</summary>
    internal IReadOnlyList<UIToggle> GroupToggles => _group?.Toggles ?? [this];
}

/// <summary>A horizontal slider whose value runs 0 … 1 across its rectangle.</summary>
public sealed class UISlider : UISelectable
{
    private float _value;
    private UIRect? _fill;
    public UIEvent onValueChanged = new();

    /// <summary>A bar that grows from the slider's left edge with the value.</summary>
    public UIRect? Fill
    {
        get => _fill;
        set { _fill = value; ShowValue(); }
    }

    protected override void Awake() => ShowValue();

    private UIRect? _handle;
    private UIText? _valueText;

    /// <summary>A knob that sits on the track at the value.</summary>
    public UIRect? Handle
    {
        get => _handle;
        set { _handle = value; ShowValue(); }
    }

    /// <summary>Shows the value in whole percent, cut as a percentage setting stores it.</summary>
    public UIText? ValueText
    {
        get => _valueText;
        set { _valueText = value; ShowValue(); }
    }

    private void ShowValue()
    {
        if (_valueText != null) _valueText.Text = ((int)(_value * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (GameObject.GetComponent<UIRect>() is not { } track) return;
        var width = track.Size.X * _value;
        if (_fill != null)
        {
            _fill.Size = _fill.Size with { X = width };
            _fill.LocalPosition = _fill.LocalPosition with { X = (width - track.Size.X) / 2f };
        }
        if (_handle != null) _handle.LocalPosition = _handle.LocalPosition with { X = width - track.Size.X / 2f };
    }

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            ShowValue();
            onValueChanged.Invoke(v);
        }
    }

    internal override void PointerDown(Vector2 canvasPoint) => PointerDrag(canvasPoint);

    internal override void PointerDrag(Vector2 canvasPoint)
    {
        var rect = GameObject.GetComponent<UIRect>();
        if (rect is null || !Matrix3x2.Invert(rect.CanvasMatrix, out var inverse)) return;
        Value = Vector2.Transform(canvasPoint, inverse).X + 0.5f;
    }

    /// <summary>Whole percent the keys and pad move the value by; a value between steps goes to the next step.</summary>
    public const int KeyStepPercent = 5;

    internal override bool Adjust(int direction)
    {
        var percent = _value * 100f;
        var step = direction > 0 ? MathF.Floor(percent / KeyStepPercent + 1e-3f) + 1 : MathF.Ceiling(percent / KeyStepPercent - 1e-3f) - 1;
        Value = step * KeyStepPercent / 100f;
        return true;
    }

    internal override void Submit() { }
}

/// <summary>A one-line text field; typed characters arrive from the backend's keyboard while it has focus.</summary>
public sealed class UIInputField : UISelectable
{
    private string _text = "";
    public int CharacterLimit { get; set; }
    public bool IsFocused { get; internal set; }
    public UIEvent onEndEdit = new();

    public string Text
    {
        get => _text;
        set => _text = CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;
    }

    internal override void PointerClick() => Runtime.UI.Focus(this);

    /// <summary>The characters the pad steps through at the end of the text, in order.</summary>
    public string PadCharacters { get; set; } = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 -_.!?";

    /// <summary>The text when editing began, for a cancel.</summary>
    private string _textBeforeEdit = "";

    internal void BeginEdit() => _textBeforeEdit = _text;

    /// <summary>Back while editing: the text goes back to what it was and the editing ends unchanged.</summary>
    internal void CancelEdit() => _text = _textBeforeEdit;

    internal void Type(string typed, bool backspace, bool submit)
    {
        if (backspace && _text.Length > 0) _text = _text[..^1];
        if (typed.Length > 0) Text = _text + typed;
        if (submit) Runtime.UI.Focus(null);
    }

    /// <summary>The pad's letter picking: up and down step the last character, right adds one, left takes one away.</summary>
    internal void PickCharacter(MenuMove move)
    {
        if (PadCharacters.Length == 0) return;
        switch (move)
        {
            case MenuMove.Right:
                Text = _text + PadCharacters[0];
                break;
            case MenuMove.Left when _text.Length > 0:
                _text = _text[..^(char.IsLowSurrogate(_text[^1]) && _text.Length > 1 ? 2 : 1)];
                break;
            case MenuMove.Up or MenuMove.Down when _text.Length == 0:
                Text = PadCharacters[0].ToString();
                break;
            case MenuMove.Up or MenuMove.Down:
                var at = PadCharacters.IndexOf(_text[^1]);
                var step = move == MenuMove.Up ? 1 : -1;
                var next = at < 0 ? 0 : (at + step + PadCharacters.Length) % PadCharacters.Length;
                _text = _text[..^1] + PadCharacters[next];
                break;
        }
    }

    internal void EndEdit() => onEndEdit.Invoke(_text);
}

/// <summary>Scrolls its content child vertically by dragging; the content is clipped to this rectangle.</summary>
public sealed class UIScrollView : UISelectable
{
    public UIRect? Content { get; set; }
    private float _grabY;
    private float _grabContentY;

    internal override void PointerDown(Vector2 canvasPoint)
    {
        _grabY = canvasPoint.Y;
        _grabContentY = Content?.LocalPosition.Y ?? 0f;
    }

    internal override void PointerDrag(Vector2 canvasPoint)
    {
        if (Content is null || GameObject.GetComponent<UIRect>() is not { } view) return;
        var (top, bottom) = ScrollRange(Content, view);
        var y = Math.Clamp(_grabContentY + canvasPoint.Y - _grabY, top, bottom);
        Content.LocalPosition = new Vector2(Content.LocalPosition.X, y);
    }

    /// <summary>The content's local Y with its top at the view's top, and with its bottom at the view's bottom.</summary>
    private static (float Top, float Bottom) ScrollRange(UIRect content, UIRect view)
    {
        var top = (view.Size.Y - content.Size.Y) / 2f;
        return (top, top + MathF.Max(0f, content.Size.Y - view.Size.Y));
    }

    /// <summary>Whether the content is taller than the view (a page the keys can scroll).</summary>
    public bool Overflows => Content is not null && GameObject.GetComponent<UIRect>() is { } view && Content.Size.Y > view.Size.Y + 0.5f;

    /// <summary>The share of the view's height a key or pad step scrolls: half a page, so a long list passes in a few presses.</summary>
    public const float KeyScrollShare = 0.5f;

    /// <summary>Up and down scroll the page; at its end the focus moves on.</summary>
    internal override bool Scroll(int direction)
    {
        if (Content is null || GameObject.GetComponent<UIRect>() is not { } view) return false;
        var (top, bottom) = ScrollRange(Content, view);
        var y = Math.Clamp(Content.LocalPosition.Y - direction * view.Size.Y * KeyScrollShare, top, bottom);
        if (MathF.Abs(y - Content.LocalPosition.Y) < 1e-3f) return false;
        Content.LocalPosition = new Vector2(Content.LocalPosition.X, y);
        return true;
    }

    /// <summary>Scrolls just far enough that <paramref name="item"/> (inside the content) is wholly in view.</summary>
    public void ScrollIntoView(UIRect item)
    {
        if (Content is null || GameObject.GetComponent<UIRect>() is not { } view) return;
        var viewM = view.CanvasMatrix;
        var itemM = item.CanvasMatrix;
        var scale = MathF.Abs(viewM.M22) / MathF.Max(view.Size.Y, 1e-3f);
        var viewTop = viewM.M32 + MathF.Abs(viewM.M22) / 2f;
        var viewBottom = viewM.M32 - MathF.Abs(viewM.M22) / 2f;
        var itemTop = itemM.M32 + MathF.Abs(itemM.M22) / 2f;
        var itemBottom = itemM.M32 - MathF.Abs(itemM.M22) / 2f;
        var shift = itemTop > viewTop ? itemTop - viewTop : itemBottom < viewBottom ? itemBottom - viewBottom : 0f;
        if (shift == 0f) return;
        var (top, bottom) = ScrollRange(Content, view);
        var y = Math.Clamp(Content.LocalPosition.Y - shift / MathF.Max(scale, 1e-3f), top, bottom);
        Content.LocalPosition = new Vector2(Content.LocalPosition.X, y);
    }

    /// <summary>Moves the content to its top.</summary>
    public void ScrollToTop()
    {
        if (Content is null || GameObject.GetComponent<UIRect>() is not { } view) return;
        Content.LocalPosition = new Vector2(Content.LocalPosition.X, (view.Size.Y - Content.Size.Y) / 2f);
    }
}
