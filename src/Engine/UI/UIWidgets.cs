using System.Numerics;

namespace Engine;

/// <summary>A widget the pointer operates. Not interactable: it still stops rays but ignores presses.</summary>
public abstract class UISelectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Set while the pointer went down on this widget and is still held.</summary>
    public bool IsPressed { get; internal set; }

    internal virtual void PointerDown(Vector2 canvasPoint) { }
    internal virtual void PointerDrag(Vector2 canvasPoint) { }
    internal virtual void PointerClick() { }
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

    internal void Type(string typed, bool backspace, bool submit)
    {
        if (backspace && _text.Length > 0) _text = _text[..^1];
        if (typed.Length > 0) Text = _text + typed;
        if (submit) Runtime.UI.Focus(null);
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
        var overflow = MathF.Max(0f, Content.Size.Y - view.Size.Y);
        var top = (view.Size.Y - Content.Size.Y) / 2f;
        var y = Math.Clamp(_grabContentY + canvasPoint.Y - _grabY, top, top + overflow);
        Content.LocalPosition = new Vector2(Content.LocalPosition.X, y);
    }

    /// <summary>Moves the content to its top.</summary>
    public void ScrollToTop()
    {
        if (Content is null || GameObject.GetComponent<UIRect>() is not { } view) return;
        Content.LocalPosition = new Vector2(Content.LocalPosition.X, (view.Size.Y - Content.Size.Y) / 2f);
    }
}
