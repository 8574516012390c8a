using Engine;

namespace Game.TitleScene;

/// <summary>
/// Shows the text of the input field it sits in (on a child with a text): what was typed with a blinking caret
/// while the field has focus (its end, when longer than the field shows), else the typed text or, when empty, the
/// placeholder.
/// </summary>
public sealed class InputFieldText : Component
{
    public string placeholder = "";
    /// <summary>Characters that fit the field; 0 shows every one.</summary>
    public int visibleCharacters;

    private UIInputField? _field;
    private UIText? _text;

    protected override void Awake()
    {
        _field = GetComponentInParent<UIInputField>();
        _text = GetComponent<UIText>();
    }

    protected override void Update()
    {
        if (_field is null || _text is null) return;
        var caret = _field.IsFocused && Runtime.Time.FrameCount / 30 % 2 == 0 ? "|" : "";
        var typed = _field.Text;
        // While typing, the end of a long name stays in sight.
        if (_field.IsFocused && visibleCharacters > 1 && typed.Length > visibleCharacters)
        {
            var from = typed.Length - (visibleCharacters - 1);
            if (char.IsLowSurrogate(typed[from])) from++;
            typed = "…" + typed[from..];
        }
        var showsPlaceholder = _field.Text.Length == 0 && !_field.IsFocused;
        _text.Text = showsPlaceholder ? placeholder : typed + caret;
        // A typed name is the player's, never a word to translate.
        _text.Translated = showsPlaceholder;
    }
}
